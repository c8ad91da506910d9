/*
 * Parsing yields this kind for integers needing more than 32 bits, e.g. 2147483648.
 */
namespace Clingshot.Client.Json;

/// <summary>A signed 64-bit integer.</summary>
public sealed class JLong(long value) : JNumber<long>(value)
{
    public override JToken Copy() => new JLong(Value);
    public override void Write(JsonWriter writer) => writer.WriteLong(Value);
}
