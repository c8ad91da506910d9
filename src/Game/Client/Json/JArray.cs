/*
 * Implements the JSON array as a growable list over a backing array of slots, of which only the
 * first _count hold elements. Adds and inserts double the storage when it is full; removals close
 * the gap and empty the freed slot. Element reads and writes pass through a check against _count,
 * and numeric names are turned into indexes so that dotted paths can step into an array. Copy and
 * Merge work recursively and clone what they take in, so the result shares no element with its
 * source.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Clingshot.Client.Json;

/// <summary>An ordered list of tokens. It never holds a null reference: a null stored into it becomes <see cref="JNull"/>.</summary>
public sealed class JArray : JCollection, IList<JToken>
{
    private TokenSlot[] _items;
    /// <summary>
    /// Slots from this position on are empty and must not be read: after a fifth Add the storage
    /// has 8 slots but only 5 elements.
    /// </summary>
    private int _count;

    public JArray() => _items = [];

    /// <summary>An array of the sequence's elements, each made a token by <see cref="JToken.Create"/>.</summary>
    public JArray(IEnumerable? sequence) : this() => AddRange(sequence);

    /// <summary>
    /// Reserves room only; the count stays 0 until elements are added or, as in Copy, set by hand.
    /// </summary>
    internal JArray(int capacity) => _items = capacity == 0 ? [] : new TokenSlot[capacity];

    public override JType Type => JType.Array;
    public override int Count => _count;
    public bool IsReadOnly => false;

    public JToken? First => _count > 0 ? _items[0].Value : null;
    public JToken? Last => _count > 0 ? _items[_count - 1].Value : null;

    [AllowNull]
    public override JToken this[int index]
    {
        get
        {
            CheckIndex(index);
            return _items[index].Value;
        }
        set
        {
            CheckIndex(index);
            _items[index].Value = value ?? new JNull();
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

    /// <summary>
    /// Accepts digits with an optional sign and no spaces. "1" gives index 1; "-1" also parses, so
    /// it ends in the index error rather than in the base class's handling of names.
    /// </summary>
    private static bool TryIndex(string name, out int index) =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out index);

    /// <summary>
    /// The runtime's own bounds check would let an index between _count and the capacity through to
    /// an empty slot.
    /// </summary>
    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _count) throw new JIndexOutOfRangeException(this, index);
    }

    public void Add(JToken? item)
    {
        if (_count == _items.Length) Grow();
        _items[_count++].Value = item ?? new JNull();
    }

    public void Insert(int index, JToken? item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        // An index equal to _count is allowed and appends.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _count);
        if (_count == _items.Length) Grow();
        Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index].Value = item ?? new JNull();
        _count++;
    }

    public bool Remove(JToken item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
        _count--;
        Array.Copy(_items, index + 1, _items, index, _count - index);
        // Empties the slot left over after the shift, so the array no longer keeps that token
        // alive.
        _items[_count] = default;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>The first element equal to <paramref name="item"/> by token equality, or -1.</summary>
    public int IndexOf(JToken item)
    {
        for (int i = 0; i < _count; i++)
            if (_items[i].Value == item) return i;
        return -1;
    }

    public bool Contains(JToken item) => IndexOf(item) >= 0;

    public void CopyTo(JToken[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int i = 0; i < _count; i++) array[arrayIndex + i] = _items[i].Value;
    }

    /// <summary>Appends each element made a token by <see cref="JToken.Create"/>; a null sequence adds nothing.</summary>
    public void AddRange(IEnumerable? sequence)
    {
        if (sequence is null) return;
        foreach (var item in sequence) Add(Create(item));
    }

    private void Grow() => Array.Resize(ref _items, _items.Length == 0 ? 4 : _items.Length * 2);

    // The parser's construction: it never hands in null.
    internal static JArray FromParsed(ReadOnlySpan<TokenSlot> items) =>
        items.Length == 0 ? new JArray() : new JArray(items.ToArray());

    /// <summary>
    /// Takes over the given array without copying it, and counts every slot as filled; FromParsed
    /// therefore passes a fresh copy of its span.
    /// </summary>
    private JArray(TokenSlot[] items)
    {
        _items = items;
        _count = items.Length;
    }

    public override JArray AsArray() => this;
    public override JArray? GetArray() => this;
    public override JArray? OptArray(JArray? def) => this;

    public override JToken Copy()
    {
        var copy = new JArray(_count);
        for (int i = 0; i < _count; i++) copy._items[i].Value = _items[i].Value.Copy();
        copy._count = _count;
        return copy;
    }

    /// <summary>
    /// Merges by position: objects into objects and arrays into arrays, any other pair replaced by a copy of the
    /// incoming element; extra incoming elements are appended; elements past the incoming length stay.
    /// </summary>
    public JArray Merge(JArray? other)
    {
        if (other is null || ReferenceEquals(other, this)) return this;
        for (int i = 0; i < other._count; i++)
        {
            var incoming = other._items[i].Value;
            // Copies, because storing the incoming token itself would let later changes to one
            // array show in the other.
            if (i >= _count) { Add(incoming.Copy()); continue; }
            var held = _items[i].Value;
            if (held is JObject ho && incoming is JObject io) ho.Merge(io);
            else if (held is JArray ha && incoming is JArray ia) ha.Merge(ia);
            else _items[i].Value = incoming.Copy();
        }
        return this;
    }

    public override void Write(JsonWriter writer)
    {
        writer.WriteStartArray();
        for (int i = 0; i < _count; i++) _items[i].Value.Write(writer);
        writer.WriteEndArray();
    }

    public override IEnumerator<JToken> GetEnumerator()
    {
        // The count is read again at each step and changes are not detected, so removing the
        // current element while looping skips the one after it.
        for (int i = 0; i < _count; i++) yield return _items[i].Value;
    }

    /// <summary>
    /// Valid JSON of another kind, such as an object, gives null here, and the fallback in the
    /// OptParse methods.
    /// </summary>
    public static new JArray? Parse(string? text) => JToken.Parse(text) as JArray;
    public static JArray OptParse(string? text) => OptParse(text, null) ?? new JArray();
    public static JArray? OptParse(string? text, JArray? def) => JToken.OptParse(text, null) as JArray ?? def;
}
