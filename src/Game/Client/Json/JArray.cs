using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Clingshot.Client.Json;

/// <summary>An ordered list of tokens. It never holds a null reference: a null stored into it becomes <see cref="JNull"/>.</summary>
public sealed class JArray : JCollection, IList<JToken>
{
    private readonly List<JToken> _items;

    public JArray() => _items = new List<JToken>();

    /// <summary>An array of the sequence's elements, each made a token by <see cref="JToken.Create"/>.</summary>
    public JArray(IEnumerable? sequence) : this() => AddRange(sequence);

    internal JArray(int capacity) => _items = new List<JToken>(capacity);

    public override JType Type => JType.Array;
    public override int Count => _items.Count;
    public bool IsReadOnly => false;

    public JToken? First => _items.Count > 0 ? _items[0] : null;
    public JToken? Last => _items.Count > 0 ? _items[^1] : null;

    [AllowNull]
    public override JToken this[int index]
    {
        get
        {
            CheckIndex(index);
            return _items[index];
        }
        set
        {
            CheckIndex(index);
            _items[index] = value ?? new JNull();
        }
    }

    [AllowNull]
    public override JToken this[string name]
    {
        get => TryIndex(name, out var i) ? this[i] : base[name];
        set
        {
            if (TryIndex(name, out var i)) this[i] = value;
            else base[name] = value;
        }
    }

    private static bool TryIndex(string name, out int index) =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out index);

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _items.Count) throw new JIndexOutOfRangeException(this, index);
    }

    public void Add(JToken? item) => _items.Add(item ?? new JNull());
    public void Insert(int index, JToken? item) => _items.Insert(index, item ?? new JNull());
    public bool Remove(JToken item) => _items.Remove(item);
    public void RemoveAt(int index) => _items.RemoveAt(index);
    public void Clear() => _items.Clear();
    public int IndexOf(JToken item) => _items.IndexOf(item);
    public bool Contains(JToken item) => _items.Contains(item);
    public void CopyTo(JToken[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>Appends each element made a token by <see cref="JToken.Create"/>; a null sequence adds nothing.</summary>
    public void AddRange(IEnumerable? sequence)
    {
        if (sequence is null) return;
        foreach (var item in sequence) _items.Add(Create(item));
    }

    // The parser's append: it never hands in null.
    internal void AddParsed(JToken item) => _items.Add(item);

    public override JArray AsArray() => this;
    public override JArray? GetArray() => this;
    public override JArray? OptArray(JArray? def) => this;

    public override JToken Copy()
    {
        var copy = new JArray(_items.Count);
        foreach (var item in _items) copy._items.Add(item.Copy());
        return copy;
    }

    /// <summary>
    /// Merges by position: objects into objects and arrays into arrays, any other pair replaced by a copy of the
    /// incoming element; extra incoming elements are appended; elements past the incoming length stay.
    /// </summary>
    public JArray Merge(JArray? other)
    {
        if (other is null || ReferenceEquals(other, this)) return this;
        for (int i = 0; i < other._items.Count; i++)
        {
            var incoming = other._items[i];
            if (i >= _items.Count) { _items.Add(incoming.Copy()); continue; }
            var held = _items[i];
            if (held is JObject ho && incoming is JObject io) ho.Merge(io);
            else if (held is JArray ha && incoming is JArray ia) ha.Merge(ia);
            else _items[i] = incoming.Copy();
        }
        return this;
    }

    public override void Write(JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var item in _items) item.Write(writer);
        writer.WriteEndArray();
    }

    public override IEnumerator<JToken> GetEnumerator() => _items.GetEnumerator();

    public static new JArray? Parse(string? text) => JToken.Parse(text) as JArray;
    public static JArray OptParse(string? text) => OptParse(text, null) ?? new JArray();
    public static JArray? OptParse(string? text, JArray? def) => JToken.OptParse(text, null) as JArray ?? def;
}
