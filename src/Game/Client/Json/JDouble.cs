/*
 * Parsing falls back to this kind outside float or 64-bit integer range, e.g. 1e300.
 */
namespace Clingshot.Client.Json;

/// <summary>A 64-bit float.</summary>
public sealed class JDouble(double value) : JNumber<double>(value)
{
    public override JToken Copy() => new JDouble(Value);
    public override void Write(JsonWriter writer) => writer.WriteDouble(Value);
}
