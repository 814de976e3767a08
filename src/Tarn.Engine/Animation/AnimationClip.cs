using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Animation;

/// <summary>One part of a clip: the named child it moves and how.</summary>
public sealed record ClipChannel(string Part, PoseFunction Pose);

/// <summary>
/// A procedural animation: for each named part of a model, a function from time to a pose offset.
/// Build clips completely before an animator first plays them.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly List<ClipChannel> _channels = new();

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length > 0f ? length : 1f;
    }

    public string Name { get; }

    /// <summary>Seconds; a looping state wraps at this length, a one-shot holds its last pose.</summary>
    public float Length { get; }

    public IReadOnlyList<ClipChannel> Channels => _channels;

    /// <summary>Adds a part's pose function; returns the clip for chaining.</summary>
    public AnimationClip Part(string partName, PoseFunction pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(partName);
        ArgumentNullException.ThrowIfNull(pose);
        _channels.Add(new ClipChannel(partName, pose));
        return this;
    }

    /// <summary>A swing about a local axis: <paramref name="degrees"/> either way, <paramref name="cyclesPerSecond"/> full swings a second.</summary>
    public static PoseFunction Swing(Vector3 axis, float degrees, float cyclesPerSecond, float phase = 0f)
    {
        var a = Vector3.Normalize(axis);
        float amp = degrees * MathUtil.Deg2Rad;
        return t => new PartPose(Quaternion.CreateFromAxisAngle(a, amp * MathF.Sin((t * cyclesPerSecond + phase) * MathF.Tau)), Vector3.Zero);
    }

    /// <summary>A rotation about a local axis that eases from 0 to <paramref name="degrees"/> over <paramref name="seconds"/> and holds.</summary>
    public static PoseFunction Raise(Vector3 axis, float degrees, float seconds)
    {
        var a = Vector3.Normalize(axis);
        float rad = degrees * MathUtil.Deg2Rad;
        return t =>
        {
            float k = seconds > 0f ? Math.Clamp(t / seconds, 0f, 1f) : 1f;
            k = k * k * (3f - 2f * k);
            return new PartPose(Quaternion.CreateFromAxisAngle(a, rad * k), Vector3.Zero);
        };
    }

    /// <summary>A rotation about a local axis that goes out to <paramref name="degrees"/> and back over <paramref name="seconds"/>.</summary>
    public static PoseFunction Pulse(Vector3 axis, float degrees, float seconds)
    {
        var a = Vector3.Normalize(axis);
        float rad = degrees * MathUtil.Deg2Rad;
        return t =>
        {
            float k = seconds > 0f ? Math.Clamp(t / seconds, 0f, 1f) : 1f;
            return new PartPose(Quaternion.CreateFromAxisAngle(a, rad * MathF.Sin(k * MathF.PI)), Vector3.Zero);
        };
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s, {_channels.Count} parts)";
}
