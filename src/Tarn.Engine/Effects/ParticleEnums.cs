namespace Tarn.Engine.Effects;

/// <summary>Where new particles start and which way they fly (along the object's +z unless said otherwise).</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in a random direction.</summary>
    Point,
    /// <summary>Inside a sphere of ShapeRadius, flying outwards.</summary>
    Sphere,
    /// <summary>On a disc of ShapeRadius across +z, spreading up to ShapeAngle degrees from +z.</summary>
    Cone,
    /// <summary>Inside a box of ShapeBoxSize, flying along +z.</summary>
    Box,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleCullingMode { AlwaysSimulate, PauseWhenInvisible }

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,
    /// <summary>No new particles, and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

/// <summary>A number of particles emitted at once, at a time in each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
