/*
 * Sets, clears and tests bits in caller-owned flag words, passed by reference when they change.
 * The enumeration overloads turn the flag into a number through ToLong and then use the plain
 * integer methods, so the rule for combined or empty flags lives in IsMaskSet alone.
 */
namespace Tarn;

/// <summary>Flag bits in 32- and 64-bit words; an enumeration value stands for its integer value.</summary>
public static class KBitMask
{
    public static void SetMask(ref int flags, int flagValue) => flags |= flagValue;

    public static void SetMask(ref long flags, long flagValue) => flags |= flagValue;

    /// <summary>
    /// Clearing ANDs with the complement, so bits already clear stay clear: 7 without 2 gives 5.
    /// </summary>
    public static void UnsetMask(ref int flags, int flagValue) => flags &= ~flagValue;

    public static void UnsetMask(ref long flags, long flagValue) => flags &= ~flagValue;

    /// <summary>True when <paramref name="flag"/> has bits and all of them are set; an empty flag is never set.</summary>
    public static bool IsMaskSet(int flags, int flag) => flag != 0 && (flags & flag) == flag;

    /// <summary>
    /// A combined flag needs all its bits: flags 6 with flag 3 leaves 2, so the answer is false.
    /// </summary>
    public static bool IsMaskSet(long flags, long flag) => flag != 0 && (flags & flag) == flag;

    public static bool Compare<T>(long flags, T flag) where T : struct, Enum => IsMaskSet(flags, ToLong(flag));

    public static bool IsSet<T>(long flags, T flag) where T : struct, Enum => IsMaskSet(flags, ToLong(flag));

    public static bool Compare<T>(int flags, T flag) where T : struct, Enum => IsMaskSet(flags, (int)ToLong(flag));

    public static bool IsSet<T>(int flags, T flag) where T : struct, Enum => IsMaskSet(flags, (int)ToLong(flag));

    public static void Set<T>(ref int flags, T flag) where T : struct, Enum => SetMask(ref flags, (int)ToLong(flag));

    public static void Set<T>(ref long flags, T flag) where T : struct, Enum => SetMask(ref flags, ToLong(flag));

    public static void Unset<T>(ref int flags, T flag) where T : struct, Enum => UnsetMask(ref flags, (int)ToLong(flag));

    public static void Unset<T>(ref long flags, T flag) where T : struct, Enum => UnsetMask(ref flags, ToLong(flag));

    /// <summary>
    /// Throws OverflowException for a ulong-based value above long.MaxValue.
    /// </summary>
    private static long ToLong<T>(T flag) where T : struct, Enum => Convert.ToInt64(flag, System.Globalization.CultureInfo.InvariantCulture);
}
