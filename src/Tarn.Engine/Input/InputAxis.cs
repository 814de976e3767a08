namespace Tarn.Engine.Input;

public enum AxisKind { Keys, MouseX, MouseY, ScrollWheel }

/// <summary>
/// A named axis. Key axes move towards their raw value at <see cref="Sensitivity"/> units a second
/// and fall back to 0 at <see cref="Gravity"/>; with <see cref="Snap"/> a reversal jumps through 0 first.
/// Mouse axes report the pointer movement (pixels × <see cref="Sensitivity"/>) or the wheel.
/// </summary>
public sealed record InputAxis(string Name, Key[] Positive, Key[] Negative)
{
    public AxisKind Kind { get; init; } = AxisKind.Keys;
    public float Gravity { get; init; } = 3f;
    public float Sensitivity { get; init; } = 3f;
    public bool Snap { get; init; } = true;
}
