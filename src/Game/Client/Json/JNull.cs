/*
 * Represents a null that is present, whereas a missing member reads as JNone.
 */
namespace Clingshot.Client.Json;

/// <summary>The JSON literal null.</summary>
public sealed class JNull : JToken
{
    public override JType Type => JType.Null;
    /// <summary>
    /// The copy carries no Name until an object stores it.
    /// </summary>
    public override JToken Copy() => new JNull();
    public override void Write(JsonWriter writer) => writer.WriteNull();
    public override string ToString() => "null";
    public override bool Equals(object? obj) => obj is JNull;
    public override int GetHashCode() => 0;
}
