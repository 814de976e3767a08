using System.Collections.Concurrent;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Timing;

/// <summary>
/// The main thread's synchronisation context. Posted work runs when the world pumps it, once per
/// frame; work posted while pumping waits for the next frame, so an awaited load resumes later.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    /// <summary>How long <see cref="Send"/> from another thread waits for the main thread.</summary>
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(30);

    public int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int Pending => _queue.Count;

    internal void BindToCurrentThread() => MainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { failure = ex; }
            finally { done.Set(); }
        }, null);
        // a loop that stopped pumping must not hang the sender for ever
        if (!done.Wait(SendTimeout)) throw new TimeoutException("The main thread did not run the sent work in time.");
        if (failure is not null) throw new InvalidOperationException("Work sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; failures go to the engine log.</summary>
    public void Pump()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { Log.Error($"A main-thread continuation failed: {ex}"); }
        }
    }
}

public static class TaskExtensions
{
    /// <summary>Lets a task run without waiting for it; a failure goes to the engine log.</summary>
    public static void Forget(this Task task, string? what = null)
    {
        if (task.IsCompleted) { Report(task, what); return; }
        task.ContinueWith(static (t, w) => Report(t, (string?)w), what, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t, string? what)
    {
        if (t.IsFaulted)
            Log.Error($"{what ?? "A background task"} failed: {t.Exception?.GetBaseException()}");
    }
}
