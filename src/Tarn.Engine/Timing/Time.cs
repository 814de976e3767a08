/*
 * Forwards each read to the clock of the world that World.Require returns at that moment; nothing
 * is cached here.
 */
using Tarn.Engine.Core;

namespace Tarn.Engine.Timing;

/// <summary>Static view of the current world's clock, for component code.</summary>
public static class Time
{
    private static Clock Clock => World.Require().Clock;

    /// <summary>
    /// Inside a physics step this is the fixed step, not the frame time.
    /// </summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float UnscaledDeltaTime => Clock.RealDeltaTime;
    public static float TimeSinceStart => Clock.Time;
    public static float RealTimeSinceStart => Clock.RealTime;
    public static int FrameCount => Clock.FrameCount;
}
