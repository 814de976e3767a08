using Tarn.Engine.Core;
using Tarn.Engine.Input;

namespace Tarn.Engine.Hosting;

/// <summary>
/// Runs a world without a window: time advances a fixed step per frame rather than with the
/// wall clock, so tests and bots run as fast as the machine allows and always the same way.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f, ScriptedInputSource? input = null)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        World = world;
        FrameTime = frameTime;
        Input = input ?? new ScriptedInputSource();
        var system = world.GetSystem<InputSystem>() ?? world.AddSystem(new InputSystem());
        system.Source = Input;
    }

    /// <summary>Makes a new world, lets <paramref name="boot"/> build the root scene in it, and hosts it.</summary>
    public static HeadlessHost Start(Action<World> boot, float frameTime = 1f / 60f, ScriptedInputSource? input = null)
    {
        var world = new World();
        var host = new HeadlessHost(world, frameTime, input);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.MainContext);
        try { boot(world); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        return host;
    }

    public World World { get; }

    /// <summary>The scripted input the world reads each frame.</summary>
    public ScriptedInputSource Input { get; }

    public float FrameTime { get; set; }

    public int FramesRun { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++)
        {
            World.Frame(FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Runs at least the given engine seconds, in whole frames.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when the engine time runs out.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        float end = World.Clock.Time + timeoutSeconds;
        while (true)
        {
            if (condition()) return true;
            if (World.Clock.Time >= end || World.QuitRequested) return condition();
            Step();
        }
    }

    /// <summary>Runs a step inside the world's main-thread context (for code that starts async work).</summary>
    public T Run<T>(Func<T> action)
    {
        World.MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.MainContext);
        try { return action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    public void Run(Action action) => Run(() => { action(); return 0; });
}
