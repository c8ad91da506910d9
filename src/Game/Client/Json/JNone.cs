namespace Clingshot.Client.Json;

/// <summary>A value that is not there, such as a missing member; it carries the name that was looked up.</summary>
public sealed class JNone : JToken
{
    public JNone() { }
    public JNone(string? name) => Name = name;

    public override JType Type => JType.None;
    public override JToken Copy() => new JNone();
    public override void Write(JsonWriter writer) => writer.WriteNull();
    public override string ToString() => "null";
    public override bool Equals(object? obj) => obj is JNone;
    public override int GetHashCode() => 0;
}
