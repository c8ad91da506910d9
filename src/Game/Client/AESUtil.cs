using System.Security.Cryptography;
using System.Text;

namespace Clingshot.Client;

/// <summary>
/// AES (128-bit blocks) in CBC mode with zero-byte padding; text forms carry the cipher bytes as Base64. Decryption
/// drops every trailing zero byte, so a plain value that itself ends in NUL characters loses them.
/// </summary>
public static class AESUtil
{
    public static string DefaultEncrypt(string text) => Encrypt(text, AESKey.DefaultKey, AESKey.DefaultIV);
    public static string DefaultDecrypt(string base64) => Decrypt(base64, AESKey.DefaultKey, AESKey.DefaultIV);
    public static byte[] DefaultEncrypt(byte[] data) => Encrypt(data, AESKey.DefaultKey, AESKey.DefaultIV);
    public static byte[] DefaultDecrypt(byte[] cipher) => Decrypt(cipher, AESKey.DefaultKey, AESKey.DefaultIV);

    public static string Encrypt(string text, string key, string iv) =>
        Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text), key, iv));

    /// <summary>Bad Base64 raises <see cref="FormatException"/>, a cipher text of a wrong length <see cref="CryptographicException"/>.</summary>
    public static string Decrypt(string base64, string key, string iv) =>
        Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(base64), key, iv));

    public static byte[] Encrypt(byte[] data, string key, string iv)
    {
        using var aes = Create(key);
        return aes.EncryptCbc(data, Encoding.UTF8.GetBytes(iv), PaddingMode.Zeros);
    }

    public static byte[] Decrypt(byte[] cipher, string key, string iv)
    {
        using var aes = Create(key);
        var plain = aes.DecryptCbc(cipher, Encoding.UTF8.GetBytes(iv), PaddingMode.None);
        int end = plain.AsSpan().LastIndexOfAnyExcept((byte)0) + 1;
        return end == plain.Length ? plain : plain[..end];
    }

    private static Aes Create(string key)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }
}
