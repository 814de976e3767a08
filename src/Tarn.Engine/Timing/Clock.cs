namespace Tarn.Engine.Timing;

/// <summary>The world's clock. The engine's own time scale is always 1.</summary>
public sealed class Clock
{
    private double _physicsAccumulator;
    private float _frameDelta;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps per frame; time beyond them is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Frame time in seconds; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Frame time in seconds, even inside a physics step.</summary>
    public float FrameDeltaTime => _frameDelta;

    /// <summary>Real (wall) time of the last frame; the same as the frame time on a headless host.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Engine seconds since start, at the beginning of the current frame.</summary>
    public float Time { get; private set; }

    public double TimeAsDouble { get; private set; }

    public float RealTime { get; private set; }

    /// <summary>Frames completed before the current one.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float dt, float realDt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt)) dt = 0f;
        _frameDelta = dt;
        RealDeltaTime = realDt;
        TimeAsDouble += dt;
        Time = (float)TimeAsDouble;
        RealTime += realDt;
        _physicsAccumulator += dt;
    }

    internal int TakePhysicsSteps()
    {
        int steps = 0;
        double step = FixedDeltaTime;
        while (_physicsAccumulator >= step - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > step)
            _physicsAccumulator = 0;
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
        return steps;
    }

    internal void EndFrame() => FrameCount++;
}
