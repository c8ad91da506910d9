/*
 * Routes the strict, nullable and lenient object reads of a scalar to one hook, BoxedValue, which
 * concrete kinds supply.
 */
namespace Clingshot.Client.Json;

/// <summary>A scalar: bool, number or string. Every scalar reads as its boxed value.</summary>
public abstract class JValue : JToken
{
    /// <summary>The scalar, boxed.</summary>
    public object Value => BoxedValue;

    protected abstract object BoxedValue { get; }

    public override object AsValue() => BoxedValue;
    public override object? GetValue() => BoxedValue;
    /// <summary>
    /// The default goes unused, even when BoxedValue is null.
    /// </summary>
    public override object? OptValue(object? def) => BoxedValue;

    public static implicit operator JValue(bool value) => new JBool(value);
    public static implicit operator JValue(int value) => new JInt(value);
    public static implicit operator JValue(long value) => new JLong(value);
    public static implicit operator JValue(float value) => new JFloat(value);
    public static implicit operator JValue(double value) => new JDouble(value);
    /// <summary>
    /// Null becomes a JString holding null, whereas converting to JToken gives a JNull, so the
    /// target type decides the kind.
    /// </summary>
    public static implicit operator JValue(string? value) => new JString(value);
}
