using Tarn.LocalPortal;

namespace Tarn.Bench.Load;

internal static class Settings
{
    /// <summary>Settings the load run needs beyond the defaults: all clients come from one address, so no per-client limit.</summary>
    public static void Apply(LocalPortalOptions options) => options.ClientRequestsPerSecond = 0;
}
