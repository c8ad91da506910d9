/*
 * Holds an immutable JSON boolean whose strict, nullable and defaulted boolean reads all return
 * the stored value, ignoring any default.
 */
namespace Clingshot.Client.Json;

public sealed class JBool(bool value) : JValue
{
    public new bool Value { get; } = value;
    protected override object BoxedValue => Value;

    public override JType Type => JType.Bool;
    public override JToken Copy() => new JBool(Value);

    public override bool AsBool() => Value;
    public override bool? GetBool() => Value;
    public override bool OptBool(bool def) => Value;
    /// <summary>
    /// Gives .NET's capitalised text, not a JSON literal; JSON output goes through Write.
    /// </summary>
    public override string? OptString(string? def) => Value ? "True" : "False";

    public override void Write(JsonWriter writer) => writer.WriteBool(Value);
    public override string ToString() => Value ? "True" : "False";
    public override bool Equals(object? obj) => obj is JBool b && b.Value == Value;
    public override int GetHashCode() => Value.GetHashCode();
}
