using System.Security.Cryptography;
using System.Text;

namespace Clingshot.Client;

public static class MD5Util
{
    /// <summary>The lowercase hexadecimal MD5 digest of the text's UTF-8 bytes (32 characters).</summary>
    public static string GetMD5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
