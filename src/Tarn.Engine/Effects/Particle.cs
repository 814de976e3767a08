using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Effects;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Size and colour now, after the over-lifetime curves.</summary>
    public float Size;
    public Color Color;

    /// <summary>A per-particle number in [0, 1) a backend may use for variety (rotation, frame).</summary>
    public float Seed;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
