using System.Security.Cryptography;
using System.Text;

namespace Tarn.LocalPortal;

/// <summary>Salted PBKDF2-SHA256; the clear password is never kept.</summary>
internal static class PasswordHasher
{
    public const int SaltSize = 16;
    public const int HashSize = 32;
    public const int MinIterations = 1_000;

    // used when the login ID is unknown, so that a miss costs as much as a wrong password
    private static readonly byte[] DummySalt = RandomNumberGenerator.GetBytes(SaltSize);

    public static (byte[] Salt, byte[] Hash) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        return (salt, Derive(password, salt, iterations));
    }

    public static bool Verify(string password, byte[] salt, byte[] expected, int iterations)
    {
        var actual = Derive(password, salt, iterations);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    public static void SpendEqualTime(string password, int iterations) => Derive(password, DummySalt, iterations);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashSize);
}
