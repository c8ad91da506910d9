namespace Clingshot.Client.Json;

/// <summary>Base of every error of the JSON model; the reader raises it itself for malformed text.</summary>
public class JsonException : ApplicationException
{
    public JsonException(string message) : base(message) { }
    public JsonException(string message, Exception? inner) : base(message, inner) { }
}
