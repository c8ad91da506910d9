using System.Globalization;
using System.Numerics;

namespace Clingshot.Client.Json;

/// <summary>
/// The numbers' common body: every kind reads as every other, converted as a C# cast does (an integer wraps, a
/// float saturates), and writes itself as the invariant text of its own kind.
/// </summary>
public abstract class JNumber<T>(T value) : JValue where T : struct, INumber<T>
{
    public new T Value { get; } = value;
    protected override object BoxedValue => Value;

    public override JType Type => JType.Number;

    public override int AsInt() => int.CreateTruncating(Value);
    public override long AsLong() => long.CreateTruncating(Value);
    public override float AsFloat() => float.CreateTruncating(Value);
    public override double AsDouble() => double.CreateTruncating(Value);
    public override int? GetInt() => AsInt();
    public override long? GetLong() => AsLong();
    public override float? GetFloat() => AsFloat();
    public override double? GetDouble() => AsDouble();
    public override int OptInt(int def) => AsInt();
    public override long OptLong(long def) => AsLong();
    public override float OptFloat(float def) => AsFloat();
    public override double OptDouble(double def) => AsDouble();
    public override string? OptString(string? def) => ToString();

    // Text for logs, keys and the native host: the same on every device, whatever its language.
    public override string ToString() => Value.ToString(null, CultureInfo.InvariantCulture);
    // Only the same kind is equal: 1 read as an int and 1 read as a float are different tokens.
    public override bool Equals(object? obj) => obj is JNumber<T> other && other.Value.Equals(Value);
    public override int GetHashCode() => Value.GetHashCode();
}
