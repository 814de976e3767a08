/*
 * Tests an array for null or zero length in one call, which also works on a null reference.
 */
namespace Tarn;

public static class ArrayExtensions
{
    public static bool IsNullOrEmpty<T>(this T[]? array) => array is null || array.Length == 0;
}
