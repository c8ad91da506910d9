using System.Text;

namespace Clingshot.Client;

/// <summary>Whole files through the store's cipher: the file holds the raw cipher bytes.</summary>
public static class AESFileUtil
{
    public static void WriteAllBytes(string path, byte[] data) => File.WriteAllBytes(path, AESUtil.DefaultEncrypt(data));
    public static byte[] ReadAllBytes(string path) => AESUtil.DefaultDecrypt(File.ReadAllBytes(path));

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    public static string ReadAllText(string path) => Encoding.UTF8.GetString(ReadAllBytes(path));
}
