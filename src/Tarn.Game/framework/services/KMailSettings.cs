using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Tarn;

/// <summary>Where <see cref="KUtil.SendEMail"/> sends mail; set by the application from its configuration.</summary>
public sealed record KMailSettings
{
    public const string HostKey = "Mail:Host";
    public const string PortKey = "Mail:Port";
    public const string UserKey = "Mail:User";
    public const string PasswordKey = "Mail:Password";
    public const string FromKey = "Mail:From";

    public string Host { get; init; } = "";
    public int Port { get; init; } = 587;
    public string User { get; init; } = "";
    public string Password { get; init; } = "";
    public string From { get; init; } = "";

    /// <summary>Settings from configuration; nothing when no host is configured.</summary>
    public static KMailSettings? FromConfiguration(IConfiguration configuration) => FromSettings(key => configuration[key]);

    public static KMailSettings? FromSettings(Func<string, string?> setting)
    {
        string host = setting(HostKey) ?? "";
        if (string.IsNullOrWhiteSpace(host)) return null;
        return new KMailSettings
        {
            Host = host.Trim(),
            Port = int.TryParse(setting(PortKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int port) ? port : 587,
            User = setting(UserKey) ?? "",
            Password = setting(PasswordKey) ?? "",
            From = setting(FromKey) ?? "",
        };
    }

    // the password stays out of logs and test output
    public override string ToString() => $"KMailSettings {{ Host = {Host}, Port = {Port}, User = {User}, From = {From} }}";
}
