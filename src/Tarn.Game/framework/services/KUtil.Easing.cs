/*
 * Turns a progress rate into an eased value with pure arithmetic that holds no state, so calls may
 * come in any order. GetEaseCurveValue clamps the rate, scales it and hands it to Ease, which
 * picks one formula by curve type; the three bounce types share OutBounce. The float methods at
 * the end repeat the quartic formulas directly, without the clamp, scale or offset.
 */
namespace Tarn;

// Easing curves: the common published forms at t in 0..1.
public static partial class KUtil
{
    public const float PI = 3.1415927f;
    public const float HALF_PI = 1.5707964f;
    public const float TWO_PI = 6.2831855f;
    public const float QUARTER_PI = 0.7853982f;
    public const float OVER_SIX_PI = 0.5235988f;

    /// <summary>
    /// Equals d1 squared (2.75 * 2.75), which lets each bounce arc in OutBounce meet the next at
    /// height 1; change the two together.
    /// </summary>
    public const float n1 = 7.5625f;
    public const float d1 = 2.75f;
    public const float c1 = 1.70158f;
    public const float c2 = 2.5949094f;
    /// <summary>
    /// Must stay c1 + 1: EaseInBack ends at c3 - c1 = 1, and EaseOutBack starts at 1 - c3 + c1 = 0.
    /// </summary>
    public const float c3 = 2.70158f;
    public const float c4 = 2.0943952f;
    public const float c5 = 1.3962635f;

    /// <summary>
    /// The curve at <paramref name="fRate"/> clamped to 0..1. <paramref name="XCustom"/> scales
    /// the time inside the formula and <paramref name="YCustom"/> is added to the result; an
    /// unknown type gives <see cref="eEaseCurveType.EaseInSine"/>.
    /// </summary>
    public static float GetEaseCurveValue(eEaseCurveType curveType, float fRate, float XCustom = 1f, float YCustom = 0f)
    {
        // NaN fails both comparisons and so becomes 0.
        double t = fRate > 1f ? 1.0 : fRate > 0f ? fRate : 0.0;
        // Scaling follows the clamp, so the time can pass 1: EaseInQuad at rate 1 with XCustom 2
        // gives 4.
        t *= XCustom;
        // The result is not clamped, since the back and elastic curves overshoot 0..1 on purpose.
        return (float)(Ease(curveType, t) + YCustom);
    }

    /// <summary>
    /// Flips the curve's height and does not solve for the time: EaseInQuad at 0.5 gives 1 - 0.25 =
    /// 0.75. YCustom is therefore subtracted here.
    /// </summary>
    public static float GetEaseCurveInverseValue(eEaseCurveType curveType, float fRate, float XCustom = 1f, float YCustom = 0f) =>
        1f - GetEaseCurveValue(curveType, fRate, XCustom, YCustom);

    // Computed in double so that the ends come out exact once rounded to float.
    private static double Ease(eEaseCurveType type, double t) => type switch
    {
        eEaseCurveType.EaseOutSine => Math.Sin(t * Math.PI / 2),
        eEaseCurveType.EaseInOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
        eEaseCurveType.EaseInQuad => t * t,
        eEaseCurveType.EaseOutQuad => 1 - (1 - t) * (1 - t),
        eEaseCurveType.EaseInOutQuad => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
        eEaseCurveType.EaseInCubic => t * t * t,
        eEaseCurveType.EaseOutCubic => 1 - Math.Pow(1 - t, 3),
        eEaseCurveType.EaseInOutCubic => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
        eEaseCurveType.EaseInQuart => t * t * t * t,
        eEaseCurveType.EaseOutQuart => 1 - Math.Pow(1 - t, 4),
        eEaseCurveType.EaseInOutQuart => t < 0.5 ? 8 * t * t * t * t : 1 - Math.Pow(-2 * t + 2, 4) / 2,
        eEaseCurveType.EaseInQuint => t * t * t * t * t,
        eEaseCurveType.EaseOutQuint => 1 - Math.Pow(1 - t, 5),
        eEaseCurveType.EaseInOutQuint => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2,
        eEaseCurveType.EaseInExpo => t == 0 ? 0 : Math.Pow(2, 10 * t - 10),
        eEaseCurveType.EaseOutExpo => t == 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        eEaseCurveType.EaseInOutExpo => t == 0 ? 0 : t == 1 ? 1
            : t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        eEaseCurveType.EaseInCirc => 1 - Math.Sqrt(1 - t * t),
        eEaseCurveType.EaseOutCirc => Math.Sqrt(1 - (t - 1) * (t - 1)),
        eEaseCurveType.EaseInOutCirc => t < 0.5
            ? (1 - Math.Sqrt(1 - Math.Pow(2 * t, 2))) / 2
            : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
        eEaseCurveType.EaseInBack => c3 * t * t * t - c1 * t * t,
        eEaseCurveType.EaseOutBack => 1 + c3 * Math.Pow(t - 1, 3) + c1 * Math.Pow(t - 1, 2),
        eEaseCurveType.EaseInOutBack => t < 0.5
            ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
            : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2,
        eEaseCurveType.EaseInElastic => t == 0 ? 0 : t == 1 ? 1
            : -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * c4),
        eEaseCurveType.EaseOutElastic => t == 0 ? 0 : t == 1 ? 1
            : Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * c4) + 1,
        eEaseCurveType.EaseInOutElastic => t == 0 ? 0 : t == 1 ? 1
            : t < 0.5
                ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * c5)) / 2
                : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * c5) / 2 + 1,
        eEaseCurveType.EaseInBounce => 1 - OutBounce(1 - t),
        eEaseCurveType.EaseOutBounce => OutBounce(t),
        eEaseCurveType.EaseInOutBounce => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
        _ => 1 - Math.Cos(t * Math.PI / 2),
    };

    /// <summary>
    /// Four parabolas with the same steepness, split at about 0.364, 0.727 and 0.909. Each later
    /// one is shifted to its own lowest point and lifted, so neighbours meet at 1 and t = 1 gives
    /// 1.
    /// </summary>
    private static double OutBounce(double t)
    {
        // The cast keeps the division in double; an int over a float would be rounded to float.
        if (t < 1 / (double)d1) return n1 * t * t;
        if (t < 2 / (double)d1)
        {
            // Centres the arc at about 0.545; at either edge the offset is 0.5 / d1, giving 0.25 +
            // 0.75 = 1.
            t -= 1.5 / d1;
            return n1 * t * t + 0.75;
        }
        if (t < 2.5 / d1)
        {
            t -= 2.25 / d1;
            return n1 * t * t + 0.9375;
        }
        t -= 2.625 / d1;
        return n1 * t * t + 0.984375;
    }

    // the plain curves, for callers that want them by name

    public static float EaseInQuart(float t) => t * t * t * t;

    /// <summary>
    /// Unclamped, and the even power turns the curve back down past 1: t = 2 gives 0.
    /// </summary>
    public static float EaseOutQuart(float t) => 1f - MathF.Pow(1f - t, 4f);

    /// <summary>
    /// Both halves give 0.5 at t = 0.5, so the curve has no jump there.
    /// </summary>
    public static float EaseInOutQuart(float t) => t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
}
