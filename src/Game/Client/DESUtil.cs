using System.Security.Cryptography;
using System.Text;

namespace Clingshot.Client;

/// <summary>
/// DES in CBC mode with PKCS #7 padding, text in and out as Base64. The default key and vector belong to the
/// build (the "ClientConfig" resource is encrypted with them), never to the code.
/// </summary>
public static class DESUtil
{
    public static string DefaultKey => BuildSettings.Require("ClientConfigDesKey");
    public static string DefaultIV => BuildSettings.Require("ClientConfigDesIV");

    public static string DefaultEncrypt(string text) => Encrypt(text, DefaultKey, DefaultIV);
    public static string DefaultDecrypt(string base64) => Decrypt(base64, DefaultKey, DefaultIV);

    /// <summary>Base64 of the DES cipher text of the UTF-8 text; key and vector are 8 ASCII characters each.</summary>
    public static string Encrypt(string text, string key, string iv)
    {
        using var des = Create(key, out var ivBytes, iv);
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(text), ivBytes, PaddingMode.PKCS7));
    }

    /// <summary>The UTF-8 text of a Base64 DES cipher text. Bad Base64 or a wrong key raises the platform's error.</summary>
    public static string Decrypt(string base64, string key, string iv)
    {
        using var des = Create(key, out var ivBytes, iv);
        return Encoding.UTF8.GetString(des.DecryptCbc(Convert.FromBase64String(base64), ivBytes, PaddingMode.PKCS7));
    }

    private static DES Create(string key, out byte[] ivBytes, string iv)
    {
        var keyBytes = Encoding.ASCII.GetBytes(key);
        ivBytes = Encoding.ASCII.GetBytes(iv);
        if (keyBytes.Length != 8 || ivBytes.Length != 8)
            throw new CryptographicException("A DES key and vector are 8 ASCII characters each");
        var des = DES.Create();
        des.Key = keyBytes;
        return des;
    }
}
