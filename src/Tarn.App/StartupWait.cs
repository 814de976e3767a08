namespace Tarn.App;

/// <summary>Waits the App makes before its frame loop starts or after it ends, each with a limit.</summary>
internal static class StartupWait
{
    /// <summary>The task's result once it is complete; a task that hangs past the limit is given up.</summary>
    public static T Finish<T>(Task<T> task, TimeSpan limit, string what)
    {
        if (Task.WaitAny([task], limit) < 0) throw new TimeoutException($"{what} did not finish within {limit.TotalSeconds:0} s.");
#pragma warning disable RS0030 // the task is complete: this reads its result (or rethrows its failure) without blocking
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    public static void Finish(Task task, TimeSpan limit, string what) =>
        Finish(task.ContinueWith(t => { if (t.Exception is { } ex) throw ex.GetBaseException(); return true; }, TaskScheduler.Default), limit, what);
}
