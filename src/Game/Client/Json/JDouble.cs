/*
 * Holds an immutable JSON number as a double and answers each numeric read by casting it, so
 * defaults passed to the Opt methods are never used.
 */
using System.Globalization;

namespace Clingshot.Client.Json;

/// <summary>A 64-bit float.</summary>
public sealed class JDouble(double value) : JValue
{
    public new double Value { get; } = value;
    protected override object BoxedValue => Value;

    public override JType Type => JType.Number;
    public override JToken Copy() => new JDouble(Value);

    /// <summary>
    /// Integer casts drop the fraction towards zero: 2.9 reads as 2 and -2.9 as -2. They do no
    /// range check, so the value must fit the target type.
    /// </summary>
    public override int AsInt() => (int)Value;
    public override long AsLong() => (long)Value;
    public override float AsFloat() => (float)Value;
    public override double AsDouble() => Value;
    public override int? GetInt() => (int)Value;
    public override long? GetLong() => (long)Value;
    public override float? GetFloat() => (float)Value;
    public override double? GetDouble() => Value;
    public override int OptInt(int def) => (int)Value;
    public override long OptLong(long def) => (long)Value;
    public override float OptFloat(float def) => (float)Value;
    public override double OptDouble(double def) => Value;
    public override string? OptString(string? def) => Value.ToString(CultureInfo.InvariantCulture);

    public override void Write(JsonWriter writer) => writer.WriteDouble(Value);
    // Text for logs, keys and the native host: the same on every device, whatever its language.
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Uses double.Equals rather than ==, so NaN equals NaN, in line with GetHashCode. Only another
    /// JDouble can match.
    /// </summary>
    public override bool Equals(object? obj) => obj is JDouble other && other.Value.Equals(Value);
    public override int GetHashCode() => Value.GetHashCode();
}
