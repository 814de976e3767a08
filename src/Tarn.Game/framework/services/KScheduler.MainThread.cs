namespace Tarn;

// Hand-off to the main thread: immediate, posted, or after a delay.
public sealed partial class KScheduler
{
    public static WaitForMainThread Wait(float duration) => new(duration);

    public static WaitForMainThread WaitMainThread()
    {
        _ = Instance;
        return new WaitForMainThread();
    }

    public void AddMainThreadCommand(Action fun) => RunOnMainScheduler(fun);

    /// <summary>
    /// Runs at once when called on the main thread's context, otherwise posts to it. Before
    /// <see cref="KMainContextUtil.Install"/> has run, the current world's context stands in.
    /// </summary>
    public static void RunOnMainScheduler(Action action)
    {
        var main = KMainContextUtil.MainSynchronizationContext ?? World.Current?.MainContext;
        if (main is null || SynchronizationContext.Current == main)
        {
            action();
            return;
        }
        main.Post(static state => ((Action)state!)(), action);
    }
}
