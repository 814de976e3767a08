using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Animation;

/// <summary>An offset from a part's rest pose: a rotation after the rest rotation and a shift of its local position.</summary>
public readonly record struct PartPose(Quaternion Rotation, Vector3 Position)
{
    public static PartPose Identity => new(Quaternion.Identity, Vector3.Zero);

    /// <summary>A rotation by Euler degrees (z, then x, then y), no shift.</summary>
    public static PartPose Rotate(float x, float y, float z) => new(MathUtil.FromEulerDegrees(x, y, z), Vector3.Zero);

    public static PartPose Move(Vector3 offset) => new(Quaternion.Identity, offset);

    public static PartPose Lerp(in PartPose a, in PartPose b, float t) =>
        new(Quaternion.Slerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Position, b.Position, t));
}

/// <summary>A part's pose offset at a time in seconds since the clip started.</summary>
public delegate PartPose PoseFunction(float time);
