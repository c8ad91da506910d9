using Clingshot.Client.Json;
using Clingshot.Engine.Content;

namespace Clingshot.Client;

/// <summary>
/// The key and vector of the encrypted settings store, held by the game's "AESKey" resource (not by the code).
/// Loaded by name at each use; the content layer caches the file.
/// </summary>
public sealed class AESKey
{
    public const string ResourceName = "AESKey";

    public string Key { get; }
    public string IV { get; }

    public AESKey(string key, string iv)
    {
        Key = key;
        IV = iv;
    }

    public static string DefaultKey => Load().Key;
    public static string DefaultIV => Load().IV;

    /// <summary>The asset; a build without it cannot use the store at all.</summary>
    public static AESKey Load()
    {
        var asset = Resources.Load<TextAsset>(ResourceName)
            ?? throw new InvalidOperationException($"The \"{ResourceName}\" resource is missing from this build");
        var json = JObject.OptParse(asset.Text);
        return new AESKey(json["Key"].OptString(), json["IV"].OptString());
    }
}
