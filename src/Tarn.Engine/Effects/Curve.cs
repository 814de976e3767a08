/*
 * Evaluates a piecewise-linear curve, used to scale particle size over age. The keys constructor
 * stores a sorted copy, and Evaluate finds the first key at or after t and blends towards it from
 * the key before.
 */
namespace Tarn.Engine.Effects;

public readonly record struct CurveKey(float Time, float Value);

/// <summary>A piecewise-linear curve over 0..1 (normalised age); held flat outside its keys.</summary>
public sealed class Curve
{
    /// <summary>Keys in increasing time order.</summary>
    public CurveKey[] Keys = [new(0f, 1f), new(1f, 1f)];

    public Curve() { }

    public Curve(params CurveKey[] keys) => Keys = Sorted(keys);

    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    public static Curve Linear(float from, float to) => new(new CurveKey(0f, from), new CurveKey(1f, to));

    public float Evaluate(float t)
    {
        var keys = Keys;
        // Without keys the result is 1, which leaves a multiplied value unchanged.
        if (keys is null || keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            // With keys (0, 0) and (1, 10), t = 0.25 gives 0 + 10 * 0.25 = 2.5.
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
        }
        return keys[^1].Value;
    }

    private static CurveKey[] Sorted(CurveKey[] keys)
    {
        var copy = (CurveKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}
