using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Clingshot.Client.Json;

/// <summary>
/// A JSON value. Reads come in three strengths: strict (<c>As…</c>, throws on the wrong kind), nullable
/// (<c>Get…</c>) and lenient (<c>Opt…(def)</c>), so loosely shaped data reads in one line. A missing member
/// reads as a <see cref="JNone"/> named after it rather than failing.
/// </summary>
public abstract class JToken
{
    /// <summary>The member name under which this token was last stored into an object (or the looked-up name of a none).</summary>
    public string? Name { get; internal set; }

    public abstract JType Type { get; }

    // ---- navigation (root behaviour: the kind does not support it) ----

    [AllowNull]
    public virtual JToken this[int index]
    {
        get => throw new JInvalidTypeException(this, "Get[int]");
        set => throw new JInvalidTypeException(this, "Set[int]");
    }

    [AllowNull]
    public virtual JToken this[string name]
    {
        get => throw new JInvalidTypeException(this, "Get[string]");
        set => throw new JInvalidTypeException(this, "Set[string]");
    }

    /// <summary>Walks a dot-separated path ("a.b.0"); a scalar answers with a none named after the path.</summary>
    public virtual JToken Get(string path) => new JNone(path);

    public virtual int Count => throw new JInvalidTypeException(this, "Count");

    /// <summary>A deep copy.</summary>
    public abstract JToken Copy();

    // ---- strict reads ----

    public virtual object AsValue() => throw new JInvalidTypeException(this, nameof(AsValue));
    public virtual bool AsBool() => throw new JInvalidTypeException(this, nameof(AsBool));
    public virtual int AsInt() => throw new JInvalidTypeException(this, nameof(AsInt));
    public virtual long AsLong() => throw new JInvalidTypeException(this, nameof(AsLong));
    public virtual float AsFloat() => throw new JInvalidTypeException(this, nameof(AsFloat));
    public virtual double AsDouble() => throw new JInvalidTypeException(this, nameof(AsDouble));
    /// <summary>The string of a <see cref="JString"/> (null only for a string token made from an absent string).</summary>
    public virtual string AsString() => throw new JInvalidTypeException(this, nameof(AsString));
    public virtual JCollection AsCollection() => throw new JInvalidTypeException(this, nameof(AsCollection));
    public virtual JArray AsArray() => throw new JInvalidTypeException(this, nameof(AsArray));
    public virtual JObject AsObject() => throw new JInvalidTypeException(this, nameof(AsObject));

    // ---- nullable reads ----

    public virtual object? GetValue() => null;
    public virtual bool? GetBool() => null;
    public virtual int? GetInt() => null;
    public virtual long? GetLong() => null;
    public virtual float? GetFloat() => null;
    public virtual double? GetDouble() => null;
    public virtual string? GetString() => null;
    public virtual JCollection? GetCollection() => null;
    public virtual JArray? GetArray() => null;
    public virtual JObject? GetObject() => null;

    // ---- lenient reads ----

    public virtual object? OptValue(object? def) => def;
    public virtual bool OptBool(bool def) => def;
    public virtual int OptInt(int def) => def;
    public virtual long OptLong(long def) => def;
    public virtual float OptFloat(float def) => def;
    public virtual double OptDouble(double def) => def;
    public virtual string? OptString(string? def) => def;
    public virtual JCollection? OptCollection(JCollection? def) => def;
    public virtual JArray? OptArray(JArray? def) => def;
    public virtual JObject? OptObject(JObject? def) => def;

    /// <summary>The text, or the empty string when the token has none.</summary>
    public string OptString() => OptString(null) ?? "";
    public JCollection OptCollection() => OptCollection(null) ?? new JArray();
    public JArray OptArray() => OptArray(null) ?? new JArray();
    public JObject OptObject() => OptObject(null) ?? new JObject();

    public T AsEnum<T>() where T : struct, Enum => (T)Enum.ToObject(typeof(T), AsInt());
    public T OptEnum<T>(T def) where T : struct, Enum =>
        (T)Enum.ToObject(typeof(T), OptInt(Convert.ToInt32(def, System.Globalization.CultureInfo.InvariantCulture)));

    // ---- kind tests ----

    public bool Is(JType type) => Type == type;
    public bool IsNone => Type == JType.None;
    public bool IsNull => Type == JType.Null;
    public bool IsBool => Type == JType.Bool;
    public bool IsNumber => Type == JType.Number;
    public bool IsString => Type == JType.String;
    public bool IsObject => Type == JType.Object;
    public bool IsArray => Type == JType.Array;
    /// <summary>Any real value, containers included: neither none nor null.</summary>
    public bool IsValid => Type > JType.Null;
    public bool IsValue => this is JValue;

    // ---- text ----

    public abstract void Write(JsonWriter writer);

    /// <summary>The JSON text laid out over lines with indentation.</summary>
    public string ToFormatString()
    {
        using var w = new JsonWriter(indented: true);
        Write(w);
        return w.ToString();
    }

    // ---- parsing ----

    /// <summary>The first JSON value of the text; absent for a text with no value. Malformed text throws <see cref="JsonException"/>.</summary>
    public static JToken? Parse(string? text) => JsonParser.Parse(text);

    /// <summary>The first JSON value of UTF-8 text (a byte-order mark is skipped).</summary>
    public static JToken? Parse(ReadOnlySpan<byte> utf8) => JsonParser.Parse(utf8);

    /// <summary><see cref="Parse(string?)"/>, with <paramref name="def"/> for any failure.</summary>
    public static JToken? OptParse(string? text, JToken? def)
    {
        try { return Parse(text); }
        catch (Exception) { return def; }
    }

    // ---- construction ----

    /// <summary>The token for a plain value: scalars become their kind, sequences arrays, tokens stay themselves.</summary>
    public static JToken Create(object? value) => value switch
    {
        null => new JNull(),
        JToken t => t,
        string s => new JString(s),
        bool b => new JBool(b),
        int i => new JInt(i),
        float f => new JFloat(f),
        long l => new JLong(l),
        double d => new JDouble(d),
        IEnumerable e => new JArray(e),
        _ => throw new JInvalidTypeException(value, typeof(JToken)),
    };

    public static implicit operator JToken(bool value) => new JBool(value);
    public static implicit operator JToken(int value) => new JInt(value);
    public static implicit operator JToken(long value) => new JLong(value);
    public static implicit operator JToken(float value) => new JFloat(value);
    public static implicit operator JToken(double value) => new JDouble(value);
    public static implicit operator JToken(string? value) => value is null ? new JNull() : new JString(value);
    public static implicit operator JToken(bool? value) => value is { } v ? new JBool(v) : new JNull();
    public static implicit operator JToken(int? value) => value is { } v ? new JInt(v) : new JNull();
    public static implicit operator JToken(long? value) => value is { } v ? new JLong(v) : new JNull();
    public static implicit operator JToken(float? value) => value is { } v ? new JFloat(v) : new JNull();
    public static implicit operator JToken(double? value) => value is { } v ? new JDouble(v) : new JNull();

    public static explicit operator bool(JToken token) => token.AsBool();
    public static explicit operator int(JToken token) => token.AsInt();
    public static explicit operator long(JToken token) => token.AsLong();
    public static explicit operator float(JToken token) => token.AsFloat();
    public static explicit operator double(JToken token) => token.AsDouble();
    public static explicit operator string(JToken token) => token.AsString();
    public static explicit operator bool?(JToken token) => token.GetBool();
    public static explicit operator int?(JToken token) => token.GetInt();
    public static explicit operator long?(JToken token) => token.GetLong();
    public static explicit operator float?(JToken token) => token.GetFloat();
    public static explicit operator double?(JToken token) => token.GetDouble();

    // ---- equality: scalars by kind and value, none with none, null with null, containers by identity ----

    public static bool operator ==(JToken? left, JToken? right) =>
        ReferenceEquals(left, right) || (left is not null && right is not null && left.Equals(right));

    public static bool operator !=(JToken? left, JToken? right) => !(left == right);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
