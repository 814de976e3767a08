using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Tarn.LocalPortal;

/// <summary>
/// A teacher who may open /teacher. The settings should hold <see cref="PasswordHash"/>
/// (made with the portal's "hash-password" command); a clear <see cref="Password"/> is hashed at
/// start and never kept, as the pupils' are.
/// </summary>
public sealed class PortalTeacherAccount
{
    public const string HashPrefix = "pbkdf2-sha256";

    public string LoginId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Password { get; set; } = "";
    public string PasswordHash { get; set; } = "";

    internal static PortalTeacherAccount FromConfiguration(IConfiguration section) => new()
    {
        LoginId = section["LoginId"] ?? "",
        Name = section["Name"] ?? "",
        Password = section["Password"] ?? "",
        PasswordHash = section["PasswordHash"] ?? "",
    };

    /// <summary>The stored form of a password: "pbkdf2-sha256$iterations$salt$hash" (base64).</summary>
    public static string HashPassword(string password, int iterations)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        var (salt, hash) = PasswordHasher.Hash(password, iterations);
        return string.Join('$', HashPrefix, iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Reads a stored form; false when it is not one this portal makes.</summary>
    internal static bool TryParseHash(string text, out byte[] salt, out byte[] hash, out int iterations)
    {
        salt = hash = [];
        iterations = 0;
        var parts = text.Split('$');
        if (parts.Length != 4 || parts[0] != HashPrefix
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
            || iterations < PasswordHasher.MinIterations)
            return false;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        return salt.Length >= 8 && hash.Length == PasswordHasher.HashSize;
    }
}
