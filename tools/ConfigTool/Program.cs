using Clingshot.Client;
using Clingshot.Client.Json;

namespace Clingshot.Tools.ConfigTool;

/// <summary>
/// Makes the packaged "ClientConfig" resource from its plain JSON form, with the build's DES key:
///   ConfigTool [encrypt] [plain.json] [out.txt]   (defaults: src/Game/Settings/ClientConfig.json -> src/Game/Content/ClientConfig.txt)
///   ConfigTool decrypt [resource.txt]              prints the plain JSON of a resource
/// Run from the repository root. Pass the release key with -p:ClientConfigDesKey=... -p:ClientConfigDesIV=... when
/// building the tool, exactly as for the game.
/// </summary>
public static class Program
{
    private const string DefaultPlain = "src/Game/Settings/ClientConfig.json";
    private const string DefaultResource = "src/Game/Content/ClientConfig.txt";

    public static int Main(string[] args)
    {
        try
        {
            var verb = args.Length > 0 && args[0] is "encrypt" or "decrypt" ? args[0] : "encrypt";
            var rest = args.Length > 0 && args[0] == verb ? args[1..] : args;
            return verb == "decrypt" ? Decrypt(rest) : Encrypt(rest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
                                      or FormatException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine("ConfigTool: " + e.Message);
            return 1;
        }
    }

    private static int Encrypt(string[] args)
    {
        var plainPath = args.Length > 0 ? args[0] : DefaultPlain;
        var outPath = args.Length > 1 ? args[1] : DefaultResource;
        var plain = File.ReadAllText(plainPath);
        // Refuse a text the game would silently read as an empty configuration.
        if (JObject.Parse(plain) is not { } config)
        {
            Console.Error.WriteLine($"ConfigTool: {plainPath} does not hold a JSON object");
            return 1;
        }
        File.WriteAllText(outPath, DESUtil.DefaultEncrypt(config.ToString()) + "\n");
        Console.WriteLine($"{plainPath} -> {outPath} ({config.Count} keys)");
        return 0;
    }

    private static int Decrypt(string[] args)
    {
        var path = args.Length > 0 ? args[0] : DefaultResource;
        var plain = DESUtil.DefaultDecrypt(File.ReadAllText(path).Trim());
        Console.WriteLine(JToken.Parse(plain)?.ToFormatString() ?? plain);
        return 0;
    }
}
