using System.Diagnostics;
using Tarn.Engine.Hosting;

namespace Tarn.Game.Tests.Net;

public static class NetSteps
{
    /// <summary>
    /// Steps frames until the condition holds while real network I/O completes; the bound is
    /// wall-clock time because the peer runs on it, not on engine time.
    /// </summary>
    public static bool RunUntilNet(this HeadlessHost host, Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        return host.RunUntil(() =>
        {
            if (condition()) return true;
            if (clock.Elapsed.TotalSeconds > seconds) return true;
            Thread.Sleep(1);
            return false;
        }, float.MaxValue) && condition();
    }

    /// <summary>Runs a task started on the main thread to its end by stepping frames.</summary>
    public static T Await<T>(this HeadlessHost host, Func<Task<T>> start, double seconds = 15)
    {
        var task = host.Run(start);
        Assert.True(host.RunUntilNet(() => task.IsCompleted, seconds), "the task did not finish");
        return task.GetAwaiter().GetResult();
    }
}
