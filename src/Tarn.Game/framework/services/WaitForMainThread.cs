namespace Tarn;

/// <summary>An awaitable instruction: continue on the main thread, after <see cref="Delay"/> seconds when positive.</summary>
public sealed class WaitForMainThread
{
    public WaitForMainThread()
    {
    }

    public WaitForMainThread(float delay) => Delay = delay;

    public float Delay { get; set; }
}
