using System.Net;

namespace Tarn;

/// <summary>The portal link's deployment settings; the application reads them from its configuration.</summary>
public sealed class PortalSettings
{
    /// <summary>Scheme, host and port of the portal, no path; plain http only on loopback.</summary>
    public string Origin { get; init; } = "";

    public string GuestLoginId { get; init; } = "";

    public string GuestLoginPw { get; init; } = "";

    /// <summary>Engine seconds before the first retry, doubled for each further one; 0 retries in the same frame.</summary>
    public float RetryDelaySeconds { get; init; } = DefaultRetryDelaySeconds;

    /// <summary>The longest pause between two retries.</summary>
    public float RetryMaxDelaySeconds { get; init; } = DefaultRetryMaxDelaySeconds;

    /// <summary>Whole seconds before a request gives up; 0 for no limit.</summary>
    public int RequestTimeoutSeconds { get; init; } = DefaultRequestTimeoutSeconds;

    public const float DefaultRetryDelaySeconds = 1f;
    public const float DefaultRetryMaxDelaySeconds = 30f;
    public const int DefaultRequestTimeoutSeconds = 15;

    /// <summary>Host of the plain-HTTP test server of <see cref="NetworkManager.TempGameConnect"/>; loopback only.</summary>
    public string TestServerHost { get; init; } = "127.0.0.1";

    // the guest password stays out of any log line that prints the settings
    public override string ToString() =>
        $"Origin={Origin}, GuestLoginId={GuestLoginId}, GuestLoginPw=***, RetryDelaySeconds={RetryDelaySeconds}, RetryMaxDelaySeconds={RetryMaxDelaySeconds}, RequestTimeoutSeconds={RequestTimeoutSeconds}";

    /// <summary>
    /// The origin without a trailing "/", or null with the reason. https anywhere; plain http
    /// only to a loopback address, where nothing crosses the network.
    /// </summary>
    public static string? CheckOrigin(string? origin, out string reason)
    {
        reason = "";
        var text = (origin ?? "").Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            reason = $"'{text}' is not an absolute address";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
        {
            reason = $"'{text}' is neither https nor http";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.AbsolutePath != "/")
        {
            reason = $"'{text}' must be a scheme, host and port only";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            reason = $"plain HTTP is accepted only on loopback addresses, and '{uri.Host}' is not one; use https";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Authority);
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
