/*
 * Pins the numeric results of the easing curves, the lerp helper built for stepped transitions and
 * the bit-mask helpers. The curve tests go through KUtil.GetEaseCurveValue with an enumeration
 * value and a rate, checking the two ends, the midpoint, the clamping, the fallback and the
 * optional custom terms. The mask tests run the same rules over int and long flags and over an
 * enumeration. No state is shared between the tests.
 */
namespace Tarn.Game.Tests.Services;

public sealed class EasingTests
{
    // expected values from the published formulas, worked out in double precision
    [Theory]
    [InlineData(eEaseCurveType.EaseInSine, 0.2928932f)]
    [InlineData(eEaseCurveType.EaseOutSine, 0.7071068f)]
    [InlineData(eEaseCurveType.EaseInOutSine, 0.5f)]
    [InlineData(eEaseCurveType.EaseInQuad, 0.25f)]
    [InlineData(eEaseCurveType.EaseOutQuad, 0.75f)]
    [InlineData(eEaseCurveType.EaseInOutQuad, 0.5f)]
    [InlineData(eEaseCurveType.EaseInCubic, 0.125f)]
    [InlineData(eEaseCurveType.EaseOutCubic, 0.875f)]
    [InlineData(eEaseCurveType.EaseInOutCubic, 0.5f)]
    [InlineData(eEaseCurveType.EaseInQuart, 0.0625f)]
    [InlineData(eEaseCurveType.EaseOutQuart, 0.9375f)]
    [InlineData(eEaseCurveType.EaseInOutQuart, 0.5f)]
    [InlineData(eEaseCurveType.EaseInQuint, 0.03125f)]
    [InlineData(eEaseCurveType.EaseOutQuint, 0.96875f)]
    [InlineData(eEaseCurveType.EaseInOutQuint, 0.5f)]
    [InlineData(eEaseCurveType.EaseInExpo, 0.03125f)]
    [InlineData(eEaseCurveType.EaseOutExpo, 0.96875f)]
    [InlineData(eEaseCurveType.EaseInOutExpo, 0.5f)]
    [InlineData(eEaseCurveType.EaseInCirc, 0.1339746f)]
    [InlineData(eEaseCurveType.EaseOutCirc, 0.8660254f)]
    [InlineData(eEaseCurveType.EaseInOutCirc, 0.5f)]
    [InlineData(eEaseCurveType.EaseInBack, -0.0876975f)]
    [InlineData(eEaseCurveType.EaseOutBack, 1.087697f)]
    [InlineData(eEaseCurveType.EaseInOutBack, 0.5f)]
    [InlineData(eEaseCurveType.EaseInElastic, -0.015625f)]
    [InlineData(eEaseCurveType.EaseOutElastic, 1.015625f)]
    [InlineData(eEaseCurveType.EaseInOutElastic, 0.5f)]
    [InlineData(eEaseCurveType.EaseInBounce, 0.234375f)]
    [InlineData(eEaseCurveType.EaseOutBounce, 0.765625f)]
    [InlineData(eEaseCurveType.EaseInOutBounce, 0.5f)]
    public void Every_curve_runs_from_exactly_0_to_exactly_1_through_its_published_midpoint(eEaseCurveType curve, float half)
    {
        // The ends use the overload without a precision, so they must be exact. A bare 2^(10t-10)
        // for EaseInExpo would give about 0.001 at 0 and fail here, while its midpoint 2^-5 =
        // 0.03125 would still pass.
        Assert.Equal(0f, KUtil.GetEaseCurveValue(curve, 0f));
        Assert.Equal(half, KUtil.GetEaseCurveValue(curve, 0.5f), 5);
        Assert.Equal(1f, KUtil.GetEaseCurveValue(curve, 1f));
    }

    /// <summary>
    /// The rate is clamped before the formula runs: an unclamped 1.7 would give 1.7 * 1.7 = 2.89
    /// for EaseInQuad, and -0.5 would give 0.25.
    /// </summary>
    [Theory]
    [InlineData(eEaseCurveType.EaseInQuad, 1.7f, 1f)]
    [InlineData(eEaseCurveType.EaseOutBack, 3f, 1f)]
    [InlineData(eEaseCurveType.EaseInQuad, -0.5f, 0f)]
    [InlineData(eEaseCurveType.EaseOutElastic, -2f, 0f)]
    public void The_rate_is_clamped_to_0_to_1(eEaseCurveType curve, float rate, float expected) =>
        Assert.Equal(expected, KUtil.GetEaseCurveValue(curve, rate));

    [Fact]
    public void Values_off_the_list_give_the_sine_in_curve()
    {
        // Max is a declared member and 99 is not, yet both must take the same fallback instead of
        // throwing.
        Assert.Equal(KUtil.GetEaseCurveValue(eEaseCurveType.EaseInSine, 0.3f), KUtil.GetEaseCurveValue(eEaseCurveType.Max, 0.3f));
        Assert.Equal(KUtil.GetEaseCurveValue(eEaseCurveType.EaseInSine, 0.3f), KUtil.GetEaseCurveValue((eEaseCurveType)99, 0.3f));
    }

    [Fact]
    public void The_quartic_types_are_quartic_not_cubic()
    {
        // At 0.5 the cubic curve gives 0.125 and the quartic 0.0625, so a mix-up of the two shows
        // up at once.
        Assert.Equal(0.0625f, KUtil.GetEaseCurveValue(eEaseCurveType.EaseInQuart, 0.5f), 6);
        Assert.Equal(KUtil.EaseInOutQuart(0.3f), KUtil.GetEaseCurveValue(eEaseCurveType.EaseInOutQuart, 0.3f), 6);
        Assert.NotEqual(KUtil.GetEaseCurveValue(eEaseCurveType.EaseInCubic, 0.3f), KUtil.GetEaseCurveValue(eEaseCurveType.EaseInQuart, 0.3f));
    }

    [Fact]
    public void The_custom_terms_scale_the_time_and_offset_the_result_and_the_inverse_mirrors()
    {
        // XCustom multiplies the rate before the curve: (0.5 * 0.5) squared is 0.0625.
        Assert.Equal(0.0625f, KUtil.GetEaseCurveValue(eEaseCurveType.EaseInQuad, 0.5f, XCustom: 0.5f), 6);
        // YCustom is added after the curve, 0.25 + 1, and the sum is not clamped back to 1.
        Assert.Equal(1.25f, KUtil.GetEaseCurveValue(eEaseCurveType.EaseInQuad, 0.5f, YCustom: 1f), 6);
        // EaseOutBounce gives 0.765625 at 0.5, and the inverse gives 1 minus that, which is also
        // EaseInBounce at 0.5.
        Assert.Equal(0.234375f, KUtil.GetEaseCurveInverseValue(eEaseCurveType.EaseOutBounce, 0.5f), 6);
    }

    [Fact]
    public void LerpHelper_adds_fractions_of_the_transition_and_stops_at_the_target()
    {
        var lerp = new LerpHelper();
        lerp.SetTarget(0f, 10f);

        // Each call adds to the progress so far: 0.25 of the way from 0 to 10 is 2.5. The next
        // call brings the sum to 1.25, which is held at the target.
        Assert.Equal(2.5f, lerp.Lerp(0.25f));
        Assert.Equal(10f, lerp.Lerp(1f));
        Assert.Equal(10f, lerp.Value);

        // A new target has to restart the progress. From 10 towards 4, half the way is 7; progress
        // kept from the first transition would give 4.
        lerp.SetTarget(10f, 4f);
        Assert.Equal(7f, lerp.Lerp(0.5f));
    }

    /// <summary>
    /// 0b0110 and 0b0011 share one bit, which is not enough. A zero flag is never set, even in zero
    /// flags. The last row uses the sign bit, so a test of the masked value for being above zero
    /// would fail it.
    /// </summary>
    [Theory]
    [InlineData(0b0110, 0b0010, true)]
    [InlineData(0b0110, 0b0110, true)]
    [InlineData(0b0110, 0b0011, false)]
    [InlineData(0b0110, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, int.MinValue, true)]
    public void IsMaskSet_needs_every_bit_of_a_non_empty_flag(int flags, int flag, bool expected)
    {
        Assert.Equal(expected, KBitMask.IsMaskSet(flags, flag));
        Assert.Equal(expected, KBitMask.IsMaskSet((long)flags, (long)flag));
    }

    [Flags]
    private enum Doors { None = 0, Front = 1, Back = 2, Roof = 1 << 40 }

    [Fact]
    public void Flags_set_and_unset_by_value_and_by_enumeration()
    {
        // Setting ORs the bits in, giving 0b1011. Unsetting clears 0b1001 from that and leaves
        // 0b0010.
        int flags = 0b1000;
        KBitMask.SetMask(ref flags, 0b0011);
        KBitMask.UnsetMask(ref flags, 0b1001);
        Assert.Equal(0b0010, flags);

        long wide = 0;
        KBitMask.Set(ref wide, Doors.Roof);
        KBitMask.Set(ref wide, Doors.Front);
        Assert.True(KBitMask.IsSet(wide, Doors.Roof));
        // Unsetting one member must leave the other in place, which the check of Front below
        // relies on.
        KBitMask.Unset(ref wide, Doors.Roof);
        Assert.False(KBitMask.Compare(wide, Doors.Roof));
        Assert.True(KBitMask.Compare(wide, Doors.Front));
        // None is zero, so it follows the same rule as an empty flag in IsMaskSet and reads as not
        // set.
        Assert.False(KBitMask.IsSet(wide, Doors.None));
    }
}
