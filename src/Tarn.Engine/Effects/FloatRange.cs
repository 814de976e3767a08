namespace Tarn.Engine.Effects;

/// <summary>A value picked uniformly between Min and Max; a plain float converts to a constant range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    internal float Sample(ref ParticleRandom rng) => Min == Max ? Min : Min + (Max - Min) * rng.NextFloat();
}
