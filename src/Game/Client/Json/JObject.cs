using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Clingshot.Client.Json;

/// <summary>
/// Members by name, kept in insertion order; storing under an existing name replaces the value in place.
/// A missing member reads as a <see cref="JNone"/> named after the key (not stored).
/// </summary>
public sealed class JObject : JCollection, IToJson
{
    // Most objects are small records: a linear scan over the names beats a dictionary there, and the index is
    // only built once an object grows past a handful of members. Names are kept apart from the tokens because a
    // token's Name follows its latest store, which may be into another object.
    private const int IndexThreshold = 12;

    // A struct per member: one array per object, and storing into it needs no covariance check.
    private struct Entry
    {
        public string Key;
        public JToken Value;
    }

    private Entry[] _entries;
    private int _count;
    private Dictionary<string, int>? _index;

    public JObject() => _entries = [];

    private JObject(int capacity) => _entries = new Entry[capacity];

    public override JType Type => JType.Object;
    public override int Count => _count;

    public IEnumerable<string> Keys
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return _entries[i].Key;
        }
    }

    [AllowNull]
    public override JToken this[string name]
    {
        get
        {
            int i = Find(name);
            return i >= 0 ? _entries[i].Value : new JNone(name);
        }
        set
        {
            var token = value ?? new JNull();
            token.Name = name;
            Store(name, token);
        }
    }

    [AllowNull]
    public override JToken this[int index]
    {
        get => this[index.ToString(CultureInfo.InvariantCulture)];
        set => this[index.ToString(CultureInfo.InvariantCulture)] = value;
    }

    public void Add(string name, JToken? value) => this[name] = value;

    public bool Remove(string name)
    {
        int i = Find(name);
        if (i < 0) return false;
        _count--;
        Array.Copy(_entries, i + 1, _entries, i, _count - i);
        _entries[_count] = default;
        if (_index is not null) BuildIndex();
        return true;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _index = null;
    }

    public bool ContainsKey(string name) => Find(name) >= 0;

    private int Find(string name)
    {
        if (_index is not null) return _index.TryGetValue(name, out var found) ? found : -1;
        for (int i = 0; i < _count; i++)
            if (string.Equals(_entries[i].Key, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Store(string name, JToken token)
    {
        int i = Find(name);
        if (i >= 0)
        {
            _entries[i].Value = token;
            return;
        }
        if (_count == _entries.Length) Array.Resize(ref _entries, _count == 0 ? 4 : _count * 2);
        _entries[_count].Key = name;
        _entries[_count].Value = token;
        _count++;
        if (_index is not null) _index[name] = _count - 1;
        else if (_count > IndexThreshold) BuildIndex();
    }

    // The parser's construction: members in text order, a repeated name keeping its first position.
    internal static JObject FromParsed(ReadOnlySpan<TokenSlot> members)
    {
        if (members.Length == 0) return new JObject();
        var obj = new JObject(members.Length);
        if (members.Length > IndexThreshold)
        {
            foreach (ref readonly var m in members) obj.Store(m.Value.Name!, m.Value);
            return obj;
        }
        // Repeated names are rare: a bit per name (from its length and ends) rules most of them out without
        // comparing it to every member before it.
        var entries = obj._entries;
        ulong seen = 0;
        int count = 0;
        foreach (ref readonly var m in members)
        {
            var name = m.Value.Name!;
            ulong bit = 1UL << (name.Length == 0 ? 0 : (name.Length * 7 + name[0] + name[^1] * 3) & 63);
            if ((seen & bit) != 0)
            {
                int i = obj.Find(name);
                if (i >= 0)
                {
                    entries[i].Value = m.Value;
                    continue;
                }
            }
            seen |= bit;
            entries[count].Key = name;
            entries[count].Value = m.Value;
            obj._count = ++count;
        }
        return obj;
    }

    private void BuildIndex()
    {
        if (_count <= IndexThreshold) { _index = null; return; }
        _index = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
        for (int i = 0; i < _count; i++) _index[_entries[i].Key] = i;
    }

    public override JObject AsObject() => this;
    public override JObject? GetObject() => this;
    public override JObject? OptObject(JObject? def) => this;

    public JObject ToJson() => this;

    public override JToken Copy()
    {
        var copy = new JObject();
        for (int i = 0; i < _count; i++) copy[_entries[i].Key] = _entries[i].Value.Copy();
        return copy;
    }

    /// <summary>
    /// Merges <paramref name="other"/> into this object, member by member: objects into objects and arrays into
    /// arrays; anything else replaces (or adds) the member with a copy. Returns this object.
    /// </summary>
    public JObject Merge(JObject? other)
    {
        if (other is null || ReferenceEquals(other, this)) return this;
        for (int n = 0; n < other._count; n++)
        {
            var (name, incoming) = (other._entries[n].Key, other._entries[n].Value);
            int i = Find(name);
            var held = i >= 0 ? _entries[i].Value : null;
            if (held is JObject ho && incoming is JObject io) ho.Merge(io);
            else if (held is JArray ha && incoming is JArray ia) ha.Merge(ia);
            else this[name] = incoming.Copy();
        }
        return this;
    }

    public override void Write(JsonWriter writer)
    {
        writer.WriteStartObject();
        for (int i = 0; i < _count; i++)
        {
            var token = _entries[i].Value;
            writer.WritePropertyName(token.Name);
            token.Write(writer);
        }
        writer.WriteEndObject();
    }

    public override IEnumerator<JToken> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return _entries[i].Value;
    }

    public static new JObject? Parse(string? text) => JToken.Parse(text) as JObject;
    public static JObject OptParse(string? text) => OptParse(text, null) ?? new JObject();
    public static JObject? OptParse(string? text, JObject? def) => JToken.OptParse(text, null) as JObject ?? def;

    public static explicit operator JObject?(string? text) => Parse(text);
}
