/*
 * Builds one JSON document as characters in a pooled array. Each value or name first goes through
 * BeforeValue, which decides on the comma and line break from three pieces of state: _depth,
 * _needComma and _afterName. The text then lands at _length, with Ensure or Grow making room.
 * Callers pair each start with its end, write a name before each object member, and read ToString
 * before Dispose, which empties the text.
 */
using System.Buffers;
using System.Globalization;

namespace Clingshot.Client.Json;

/// <summary>
/// Writes JSON text the way the game's host and services expect it: pure ASCII (every character above 126 as a
/// \u escape), floats in general format with 7 significant digits and doubles with 15, and ".0" after a
/// floating value that would otherwise read as an integer. Compact or indented by two spaces. The text buffer comes
/// from the shared pool; dispose the writer to give it back.
/// </summary>
public sealed class JsonWriter : IDisposable
{
    // Characters that go out as they are: printable ASCII except the quote and the backslash.
    private static readonly SearchValues<char> Plain = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    private const string HexDigits = "0123456789abcdef";

    private readonly bool _indented;
    /// <summary>
    /// Only the first _length characters are output. A rented array may be longer than asked and
    /// hold old characters beyond that.
    /// </summary>
    private char[] _buffer;
    private int _length;
    private int _depth;
    /// <summary>
    /// True once the open container has an element. One flag serves all levels, because a container
    /// that has just closed is itself an element of its parent.
    /// </summary>
    private bool _needComma;
    /// <summary>
    /// Set by a name, so the value after it gets neither comma nor line break.
    /// </summary>
    private bool _afterName;

    public JsonWriter(bool indented = false, int capacity = 256)
    {
        _indented = indented;
        _buffer = ArrayPool<char>.Shared.Rent(Math.Max(capacity, 16));
    }

    public void Dispose()
    {
        // The field is emptied before the array goes back, so a second Dispose cannot return the
        // same array twice.
        var buffer = _buffer;
        _buffer = [];
        _length = 0;
        if (buffer.Length > 0) ArrayPool<char>.Shared.Return(buffer);
    }

    public bool Indented => _indented;

    public void WriteStartObject() => Open('{');
    public void WriteEndObject() => Close('}');
    public void WriteStartArray() => Open('[');
    public void WriteEndArray() => Close(']');

    public void WritePropertyName(string? name)
    {
        BeforeValue();
        WriteQuoted(name ?? "");
        Append(':');
        if (_indented) Append(' ');
        _afterName = true;
    }

    public void WriteNull()
    {
        BeforeValue();
        Append("null");
    }

    public void WriteBool(bool value)
    {
        BeforeValue();
        Append(value ? "true" : "false");
    }

    public void WriteInt(int value)
    {
        BeforeValue();
        // The longest int, -2147483648, takes 11 characters, so one Grow(16) is enough.
        int n;
        while (!value.TryFormat(Free, out n, default, CultureInfo.InvariantCulture)) Grow(16);
        _length += n;
    }

    public void WriteLong(long value)
    {
        BeforeValue();
        int n;
        while (!value.TryFormat(Free, out n, default, CultureInfo.InvariantCulture)) Grow(24);
        _length += n;
    }

    public void WriteFloat(float value)
    {
        // The invariant culture matters because Localization sets the process culture, and German,
        // for example, would write a decimal comma.
        BeforeValue();
        if (!float.IsFinite(value)) { Append("null"); return; }
        int n;
        while (!value.TryFormat(Free, out n, "G7", CultureInfo.InvariantCulture)) Grow(32);
        EndFloating(n);
    }

    public void WriteDouble(double value)
    {
        BeforeValue();
        if (!double.IsFinite(value)) { Append("null"); return; }
        int n;
        while (!value.TryFormat(Free, out n, "G15", CultureInfo.InvariantCulture)) Grow(32);
        EndFloating(n);
    }

    public void WriteString(string? value)
    {
        BeforeValue();
        if (value is null) Append("null");
        else WriteQuoted(value);
    }

    public override string ToString() => new(_buffer, 0, _length);

    private Span<char> Free => _buffer.AsSpan(_length);

    // Non-finite values have no JSON text; they are written as null above so the output stays valid JSON.
    private void EndFloating(int n)
    {
        // Checks only the digits just formatted: 1 becomes 1.0, while 0.5 and 1E+10 stay as they
        // are.
        var text = _buffer.AsSpan(_length, n);
        _length += n;
        if (text.IndexOfAny('.', 'E') < 0) Append(".0");
    }

    private void Open(char bracket)
    {
        // Runs before _depth rises, so the comma and indentation are those of the parent.
        BeforeValue();
        Append(bracket);
        _depth++;
        _needComma = false;
    }

    private void Close(char bracket)
    {
        // Lowered first so that the bracket lines up with its opening line. An empty container
        // skips the line break and stays {} or [].
        _depth--;
        if (_indented && _needComma) NewLine();
        Append(bracket);
        _needComma = true;
    }

    private void BeforeValue()
    {
        // In {"a":1,"b":2} the comma comes from the name b; both numbers return here.
        if (_afterName) { _afterName = false; return; }
        if (_depth == 0) return;
        if (_needComma) Append(',');
        if (_indented) NewLine();
        _needComma = true;
    }

    private void NewLine()
    {
        Append('\n');
        int spaces = _depth * 2;
        Ensure(spaces);
        _buffer.AsSpan(_length, spaces).Fill(' ');
        _length += spaces;
    }

    private void WriteQuoted(ReadOnlySpan<char> s)
    {
        Ensure(s.Length + 2);
        _buffer[_length++] = '"';
        while (true)
        {
            // Copies whole runs of plain characters and escapes the one between: a"b goes out as
            // a, \", b. No match, as with empty text, ends the loop.
            int i = s.IndexOfAnyExcept(Plain);
            if (i < 0) { Append(s); break; }
            Append(s[..i]);
            Escape(s[i]);
            s = s[(i + 1)..];
        }
        Append('"');
    }

    private void Escape(char c)
    {
        switch (c)
        {
            case '"': Append("\\\""); break;
            case '\\': Append("\\\\"); break;
            case '\b': Append("\\b"); break;
            case '\t': Append("\\t"); break;
            case '\n': Append("\\n"); break;
            case '\f': Append("\\f"); break;
            case '\r': Append("\\r"); break;
            default:
                Ensure(6);
                _buffer[_length++] = '\\';
                _buffer[_length++] = 'u';
                _buffer[_length++] = HexDigits[(c >> 12) & 0xF];
                _buffer[_length++] = HexDigits[(c >> 8) & 0xF];
                _buffer[_length++] = HexDigits[(c >> 4) & 0xF];
                _buffer[_length++] = HexDigits[c & 0xF];
                break;
        }
    }

    private void Append(char c)
    {
        if (_length == _buffer.Length) Grow(1);
        _buffer[_length++] = c;
    }

    private void Append(ReadOnlySpan<char> s)
    {
        // Must come before the slice below, since growing replaces _buffer.
        Ensure(s.Length);
        s.CopyTo(_buffer.AsSpan(_length));
        _length += s.Length;
    }

    private void Ensure(int extra)
    {
        if (_buffer.Length - _length < extra) Grow(extra);
    }

    private void Grow(int extra)
    {
        // Doubling keeps repeated appends cheap; the second term covers a large extra and the
        // empty array left by Dispose.
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + extra));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        if (_buffer.Length > 0) ArrayPool<char>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
