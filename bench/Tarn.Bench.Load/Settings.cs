using Tarn.LocalPortal;

namespace Tarn.Bench.Load;

internal static class Settings
{
    /// <summary>Settings the load run needs beyond the defaults.</summary>
    public static void Apply(LocalPortalOptions options)
    {
    }
}
