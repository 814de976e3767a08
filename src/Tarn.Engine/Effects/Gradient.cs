/*
 * Evaluates a colour gradient, used to tint particles over their age. The keys constructor sorts a
 * copy, leaving the caller's array as it was, and Evaluate blends the two keys around t.
 */
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Effects;

public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colour (alpha included) blended linearly between keys over 0..1; held flat outside them.</summary>
public sealed class Gradient
{
    public GradientKey[] Keys = [new(0f, Color.White), new(1f, Color.White)];

    public Gradient() { }

    public Gradient(params GradientKey[] keys)
    {
        var copy = (GradientKey[])keys.Clone();
        // Array.Sort is not stable, so keys that share a time may end up in either order.
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        Keys = copy;
    }

    public static Gradient Between(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>The colour kept, its alpha fading from 1 to 0.</summary>
    public static Gradient FadeOut(Color color) => Between(color, color.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        var keys = Keys;
        // White serves as the neutral tint, since Shade multiplies the start colour by this
        // result.
        if (keys is null || keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }
}
