namespace Clingshot.Client.Json;

/// <summary>A 32-bit float: what a decimal number of the text becomes when it fits one.</summary>
public sealed class JFloat(float value) : JNumber<float>(value)
{
    public override JToken Copy() => new JFloat(Value);
    public override void Write(JsonWriter writer) => writer.WriteFloat(Value);
}
