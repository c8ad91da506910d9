namespace Clingshot.Client.Json;

/// <summary>A strict read, an indexer or a conversion met a token or value of the wrong kind.</summary>
public sealed class JInvalidTypeException : JsonException
{
    /// <summary>An operation that the token's kind does not support.</summary>
    public JInvalidTypeException(JToken token, string operation)
        : base($"Try to do {operation}() on {token.Type} token! (name=\"{token.Name}\")") { }

    /// <summary>A value that cannot become (or be read as) <paramref name="target"/>.</summary>
    public JInvalidTypeException(object? value, Type target)
        : base($"Can not cast from {value?.GetType().Name ?? "null"} to {target.Name}!") { }
}
