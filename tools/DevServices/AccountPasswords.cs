using System.Security.Cryptography;
using System.Text;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// Salted PBKDF2 (SHA-256) hashes: the only form in which a password is kept. Each hash carries its own salt and
/// iteration count, so the count can be raised later without locking out older accounts.
/// </summary>
public static class AccountPasswords
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;
    public const int DefaultIterations = 100_000;

    public static (byte[] Salt, byte[] Hash) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    /// <summary>Compares in constant time, so the answer's timing says nothing about how much of it matched.</summary>
    public static bool Verify(string password, byte[] salt, byte[] hash, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    /// <summary>A new session token (returned to the client once) and the digest under which it is kept.</summary>
    public static (string Token, string Digest) NewToken()
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return (token, TokenDigest(token));
    }

    /// <summary>Tokens are looked up by their SHA-256, so a copy of the database holds no usable session.</summary>
    public static string TokenDigest(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
