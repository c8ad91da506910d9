namespace Clingshot.Client.Json;

/// <summary>A record that can export itself as a JSON object.</summary>
public interface IToJson
{
    JObject ToJson();
}
