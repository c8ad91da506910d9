using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Clingshot.Client.Json;

/// <summary>
/// Members by name, kept in insertion order; storing under an existing name replaces the value in place.
/// A missing member reads as a <see cref="JNone"/> named after the key (not stored).
/// </summary>
public sealed class JObject : JCollection, IToJson
{
    private readonly OrderedDictionary<string, JToken> _members = new(StringComparer.Ordinal);

    public override JType Type => JType.Object;
    public override int Count => _members.Count;

    public IEnumerable<string> Keys => _members.Keys;

    [AllowNull]
    public override JToken this[string name]
    {
        get => _members.TryGetValue(name, out var v) ? v : new JNone(name);
        set
        {
            var token = value ?? new JNull();
            token.Name = name;
            _members[name] = token;
        }
    }

    [AllowNull]
    public override JToken this[int index]
    {
        get => this[index.ToString(CultureInfo.InvariantCulture)];
        set => this[index.ToString(CultureInfo.InvariantCulture)] = value;
    }

    public void Add(string name, JToken? value) => this[name] = value;
    public bool Remove(string name) => _members.Remove(name);
    public void Clear() => _members.Clear();
    public bool ContainsKey(string name) => _members.ContainsKey(name);

    public override JObject AsObject() => this;
    public override JObject? GetObject() => this;
    public override JObject? OptObject(JObject? def) => this;

    public JObject ToJson() => this;

    public override JToken Copy()
    {
        var copy = new JObject();
        foreach (var (name, token) in _members) copy[name] = token.Copy();
        return copy;
    }

    /// <summary>
    /// Merges <paramref name="other"/> into this object, member by member: objects into objects and arrays into
    /// arrays; anything else replaces (or adds) the member with a copy. Returns this object.
    /// </summary>
    public JObject Merge(JObject? other)
    {
        if (other is null || ReferenceEquals(other, this)) return this;
        foreach (var (name, incoming) in other._members)
        {
            _members.TryGetValue(name, out var held);
            if (held is JObject ho && incoming is JObject io) ho.Merge(io);
            else if (held is JArray ha && incoming is JArray ia) ha.Merge(ia);
            else this[name] = incoming.Copy();
        }
        return this;
    }

    public override void Write(JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var token in _members.Values)
        {
            writer.WritePropertyName(token.Name);
            token.Write(writer);
        }
        writer.WriteEndObject();
    }

    public override IEnumerator<JToken> GetEnumerator() => _members.Values.GetEnumerator();

    public static new JObject? Parse(string? text) => JToken.Parse(text) as JObject;
    public static JObject OptParse(string? text) => OptParse(text, null) ?? new JObject();
    public static JObject? OptParse(string? text, JObject? def) => JToken.OptParse(text, null) as JObject ?? def;

    public static explicit operator JObject?(string? text) => Parse(text);
}
