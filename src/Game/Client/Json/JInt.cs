/*
 * Parsing picks this kind for integers from -2147483648 to 2147483647; wider ones become JLong.
 */
namespace Clingshot.Client.Json;

/// <summary>A signed 32-bit integer.</summary>
public sealed class JInt(int value) : JNumber<int>(value)
{
    public override JToken Copy() => new JInt(Value);
    public override void Write(JsonWriter writer) => writer.WriteInt(Value);
}
