using System.Runtime.CompilerServices;

namespace Tarn;

/// <summary>Awaiter of a <see cref="WaitForMainThread"/>; the awaited result is nothing.</summary>
public sealed class KMainThreadAwaiter : INotifyCompletion
{
    private Action? _continuation;

    public KMainThreadAwaiter(WaitForMainThread input) => Input = input;

    public WaitForMainThread Input { get; }

    public bool IsCompleted { get; private set; }

    public void OnCompleted(Action continuation)
    {
        _continuation = continuation;
        // a zero delay may be awaited off the main thread, so it goes through the static
        // hand-off rather than the scheduler's scene object
        if (Input.Delay <= 0f) KScheduler.RunOnMainScheduler(Run);
        else KScheduler.Instance.Schedule(Input.Delay, Run);
    }

    public void GetResult()
    {
    }

    private void Run()
    {
        IsCompleted = true;
        _continuation?.Invoke();
    }
}
