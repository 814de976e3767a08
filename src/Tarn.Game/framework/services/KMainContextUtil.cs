namespace Tarn;

/// <summary>The main thread's synchronisation context, recorded once at start-up.</summary>
public static class KMainContextUtil
{
    public static SynchronizationContext? MainSynchronizationContext { get; private set; }

    public static int MainThreadId { get; private set; }

    /// <summary>Called once on the main thread when the application starts.</summary>
    public static void Install()
    {
        MainSynchronizationContext = SynchronizationContext.Current;
        MainThreadId = Environment.CurrentManagedThreadId;
    }
}
