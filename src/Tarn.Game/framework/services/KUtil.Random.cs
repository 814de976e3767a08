namespace Tarn;

// Random values, points and shuffles, all drawn from one generator that tests may seed.
public static partial class KUtil
{
    /// <summary>The generator behind every random operation; replace it with a seeded one for a repeatable run.</summary>
    public static Random random = new();

    /// <summary><paramref name="count"/> distinct integers from min (inclusive) to max (exclusive), in random order.</summary>
    public static int[] RandomValues(int count, int min, int max)
    {
        if (max - min < count) throw new ArgumentException($"RandomValues: {count} distinct values do not fit in {min}..{max}.", nameof(count));
        var pool = Enumerable.Range(min, max - min).ToArray();
        for (int i = 0; i < count; i++)
        {
            int j = random.Next(i, pool.Length);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        return pool[..count];
    }

    /// <summary>From <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive); min when they are equal.</summary>
    public static int RandomRange(int min, int max)
    {
        if (min == max) return min;
        if (min > max) (min, max) = (max, min);
        return random.Next(min, max);
    }

    public static long RandomRange(long min, long max)
    {
        if (min == max) return min;
        if (min > max) (min, max) = (max, min);
        return random.NextInt64(min, max);
    }

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float RandomRange(float min, float max) => Math.Clamp(min + (max - min) * random.NextSingle(), MathF.Min(min, max), MathF.Max(min, max));

    public static double RandomRange(double min, double max) => Math.Clamp(min + (max - min) * random.NextDouble(), Math.Min(min, max), Math.Max(min, max));

    /// <summary>Between the range's x and y.</summary>
    public static float RandomRange(Vector2 range) => RandomRange(range.X, range.Y);

    public static Vector2 RandomRange(Vector2 min, Vector2 max) => new(RandomRange(min.X, max.X), RandomRange(min.Y, max.Y));

    public static Vector3 RandomRange(Vector3 min, Vector3 max) =>
        new(RandomRange(min.X, max.X), RandomRange(min.Y, max.Y), RandomRange(min.Z, max.Z));

    /// <summary>Each component from -range to range.</summary>
    public static Vector3 RandomVector3(float range) => RandomRange(new Vector3(-range), new Vector3(range));

    /// <summary>A point inside the box.</summary>
    public static Vector3 RandomVector3(Bounds box) => RandomRange(box.Min, box.Max);

    /// <summary>A point on the ground plane (y 0) within <paramref name="radius"/> of the origin, evenly over the disc.</summary>
    public static Vector3 RandomVectorXZ(float radius) => RandomVectorXZ(Vector3.Zero, 0f, radius);

    public static Vector3 RandomVectorXZ(Vector3 center, float radius) => RandomVectorXZ(center, 0f, radius);

    /// <summary>A point at the centre's height between the two radii of it, evenly over the ring.</summary>
    public static Vector3 RandomVectorXZ(Vector3 center, float minRadius, float maxRadius)
    {
        float angle = RandomRange(0f, TWO_PI);
        float r = MathF.Sqrt(RandomRange(minRadius * minRadius, maxRadius * maxRadius));
        return center + new Vector3(MathF.Sin(angle) * r, 0f, MathF.Cos(angle) * r);
    }

    public static Vector3 RandomVectorXZ(float minX, float maxX, float minZ, float maxZ) =>
        new(RandomRange(minX, maxX), 0f, RandomRange(minZ, maxZ));

    /// <summary>A point of the box's ground rectangle at the box's centre height.</summary>
    public static Vector3 RandomVectorXZ(Bounds box) =>
        new(RandomRange(box.Min.X, box.Max.X), box.Center.Y, RandomRange(box.Min.Z, box.Max.Z));

    /// <summary>True with the chance <paramref name="rate"/> (0..1).</summary>
    public static bool RandomRate(float rate) => random.NextSingle() < rate;

    /// <summary>True with the chance <paramref name="percent"/> out of 100.</summary>
    public static bool RandomRate(int percent) => random.Next(100) < percent;

    public static void Shuffle<T>(T[] array) => Shuffle((IList<T>)array, random);

    public static void Shuffle<T>(List<T> list) => Shuffle((IList<T>)list, random);

    public static void Shuffle<T>(IList<T> list) => Shuffle(list, random);

    /// <summary>Fisher–Yates in place, every order equally likely.</summary>
    public static void Shuffle<T>(IList<T> list, Random rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
