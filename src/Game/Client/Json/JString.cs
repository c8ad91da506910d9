/*
 * Holds text as a scalar token: string reads return it unchanged, while lenient numeric and bool
 * reads parse it on every call and fall back to the caller's default.
 */
using System.Globalization;

namespace Clingshot.Client.Json;

/// <summary>A string. Lenient numeric and bool reads parse it, so "800" reads as 800 and "true" as true.</summary>
public sealed class JString(string? value) : JValue
{
    public new string? Value { get; } = value;
    protected override object BoxedValue => Value!;

    public override JType Type => JType.String;
    public override JToken Copy() => new JString(Value);

    public override string AsString() => Value!;
    public override string? GetString() => Value;
    /// <summary>
    /// The default is ignored, so a token holding null yields null here.
    /// </summary>
    public override string? OptString(string? def) => Value;

    public override bool OptBool(bool def) => bool.TryParse(Value, out var v) ? v : def;
    /// <summary>
    /// Accepts surrounding whitespace and a leading sign, but "12.5" or the out-of-range
    /// "3000000000" gives def; OptLong reads the latter.
    /// </summary>
    public override int OptInt(int def) =>
        int.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;
    public override long OptLong(long def) =>
        long.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;
    public override float OptFloat(float def) =>
        float.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : def;
    public override double OptDouble(double def) =>
        double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : def;

    public override void Write(JsonWriter writer) => writer.WriteString(Value);
    public override string ToString() => Value ?? "";
    /// <summary>
    /// Two tokens holding null are equal, but a JString never equals a number token, even for "800"
    /// and 800.
    /// </summary>
    public override bool Equals(object? obj) => obj is JString s && string.Equals(s.Value, Value, StringComparison.Ordinal);
    /// <summary>
    /// Ordinal like Equals, so equal tokens hash alike.
    /// </summary>
    public override int GetHashCode() => Value is null ? 0 : Value.GetHashCode(StringComparison.Ordinal);
}
