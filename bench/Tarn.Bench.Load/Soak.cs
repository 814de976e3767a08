namespace Tarn.Bench.Load;

public static class Soak
{
    public static int Run(long frames, int seed) => 0;
}
