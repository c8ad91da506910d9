using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Clingshot.Client.Json;

/// <summary>
/// Turns RFC 8259 text into tokens with System.Text.Json's reader: no comments, no trailing commas, no single
/// quotes, no raw control characters. The first value is the result; whatever follows it must be whitespace or
/// further well-formed values, so a stream of values reads as its first one but garbage after a value is an error.
/// </summary>
internal static class JsonParser
{
    /// <summary>Deepest nesting accepted; deeper text is refused rather than risking the stack of the recursive writers.</summary>
    public const int MaxDepth = 1000;

    private const int StackBytes = 512;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
        AllowMultipleValues = true,
    };

    public static JToken? Parse(string? text)
    {
        if (text is null) return null;
        var chars = text.AsSpan();
        if (chars.Length > 0 && chars[0] == '\uFEFF') chars = chars[1..];

        int max = Encoding.UTF8.GetMaxByteCount(chars.Length);
        byte[]? rented = null;
        Span<byte> buffer = max <= StackBytes ? stackalloc byte[StackBytes] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int n = Encoding.UTF8.GetBytes(chars, buffer);
            return ParseUtf8(buffer[..n]);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static JToken? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        return ParseUtf8(utf8);
    }

    private static JToken? ParseUtf8(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IndexOfAnyExcept(" \t\r\n"u8) < 0) return null;
        try
        {
            return Build(utf8);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    // Containers are made when they end, from the values gathered for them on a scratch stack, so every object
    // and array is allocated once at its final size.
    private static JToken Build(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        var scratch = Scratch.Rent();
        try
        {
            string? name = null;
            while (reader.Read())
            {
                JToken value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        name = reader.ValueIsEscaped ? Unescape(reader.ValueSpan) : Names.Get(reader.ValueSpan);
                        continue;
                    case JsonTokenType.StartObject:
                        scratch.Open(name, isObject: true);
                        continue;
                    case JsonTokenType.StartArray:
                        scratch.Open(name, isObject: false);
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        value = scratch.Close(out name);
                        break;
                    case JsonTokenType.String: value = new JString(ReadString(ref reader)); break;
                    case JsonTokenType.Number: value = ReadNumber(ref reader); break;
                    case JsonTokenType.True: value = new JBool(true); break;
                    case JsonTokenType.False: value = new JBool(false); break;
                    case JsonTokenType.Null: value = new JNull(); break;
                    default: throw new JsonException($"Unexpected JSON token {reader.TokenType}");
                }
                if (scratch.Depth == 0) return Finish(ref reader, value);
                scratch.Push(name, value);
            }
            throw new JsonException("The JSON text ends inside a value");
        }
        finally
        {
            Scratch.Return(scratch);
        }
    }

    /// <summary>A value gathered for an open container, with its member name when the container is an object.</summary>
    internal struct Member
    {
        public string? Name;
        public JToken Value;
    }

    /// <summary>The values of the containers still open, innermost last; one per thread, reused.</summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? _cached;

        private Member[] _members = new Member[64];
        private int _count;
        private (int Start, bool IsObject, string? Name)[] _frames = new (int, bool, string?)[16];
        private int _depth;

        public int Depth => _depth;

        public static Scratch Rent()
        {
            var s = _cached ?? new Scratch();
            _cached = null;
            return s;
        }

        public static void Return(Scratch s)
        {
            Array.Clear(s._members, 0, s._count);
            for (int i = 0; i < s._depth; i++) s._frames[i] = default;
            s._count = 0;
            s._depth = 0;
            _cached = s;
        }

        public void Open(string? name, bool isObject)
        {
            if (_depth == _frames.Length) Array.Resize(ref _frames, _depth * 2);
            _frames[_depth++] = (_count, isObject, name);
        }

        public void Push(string? name, JToken value)
        {
            if (_count == _members.Length) Array.Resize(ref _members, _count * 2);
            ref var m = ref _members[_count++];
            m.Name = name;
            m.Value = value;
        }

        /// <summary>The container that just ended, and the member name it goes under in its parent.</summary>
        public JToken Close(out string? name)
        {
            var (start, isObject, ownName) = _frames[--_depth];
            _frames[_depth] = default;
            int n = _count - start;
            var gathered = _members.AsSpan(start, n);
            JToken container = isObject ? JObject.FromParsed(gathered) : JArray.FromParsed(gathered);
            gathered.Clear();
            _count = start;
            name = ownName;
            return container;
        }
    }

    // Reads the rest so that malformed text after the first value is still refused.
    private static JToken Finish(ref Utf8JsonReader reader, JToken first)
    {
        while (reader.Read()) { }
        return first;
    }

    private static JToken ReadNumber(ref Utf8JsonReader reader)
    {
        var text = reader.ValueSpan;
        if (text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0)
        {
            // A float only when it holds the value: not when it overflows to infinity or underflows to zero.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                && float.IsFinite(f) && (f != 0 || IsZero(text)))
                return new JFloat(f);
            return new JDouble(ParseDouble(text));
        }
        if (reader.TryGetInt32(out var i)) return new JInt(i);
        if (reader.TryGetInt64(out var l)) return new JLong(l);
        // Integers beyond 64 bits keep their magnitude as a double.
        return new JDouble(ParseDouble(text));
    }

    // Magnitudes beyond the double range read as infinity (as a browser's JSON reader does) rather than failing the
    // whole text; the writer turns them into null.
    private static double ParseDouble(ReadOnlySpan<byte> text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        throw new JsonException($"The number {Encoding.UTF8.GetString(text)} cannot be read");
    }

    private static bool IsZero(ReadOnlySpan<byte> number)
    {
        foreach (var b in number)
        {
            if (b is (byte)'e' or (byte)'E') break;
            if (b is >= (byte)'1' and <= (byte)'9') return false;
        }
        return true;
    }

    /// <summary>
    /// Member names, and many short values, repeat across the records of a document; short ones are shared
    /// through a small cache per thread instead of being decoded again for every record.
    /// </summary>
    private static class Names
    {
        private const int Slots = 512;
        private const int MaxLength = 32;

        [ThreadStatic] private static (byte[] Utf8, string Text)[]? _slots;

        public static string Get(ReadOnlySpan<byte> utf8)
        {
            if (utf8.Length > MaxLength) return Encoding.UTF8.GetString(utf8);
            var slots = _slots ??= new (byte[], string)[Slots];
            ref var slot = ref slots[Hash(utf8) & (Slots - 1)];
            if (slot.Utf8 is not null && utf8.SequenceEqual(slot.Utf8)) return slot.Text;
            var text = Encoding.UTF8.GetString(utf8);
            slot = (utf8.ToArray(), text);
            return text;
        }

        // Only picks a slot, so a cheap mix of the length and the two ends of the text is enough.
        private static uint Hash(ReadOnlySpan<byte> s)
        {
            ulong h;
            if (s.Length >= 8)
            {
                h = BinaryPrimitives.ReadUInt64LittleEndian(s) * 0x9E3779B97F4A7C15UL
                    ^ BinaryPrimitives.ReadUInt64LittleEndian(s[^8..]);
            }
            else
            {
                h = 0;
                foreach (var b in s) h = (h << 8) | b;
            }
            h ^= (ulong)s.Length * 0xC2B2AE3D27D4EB4FUL;
            h ^= h >> 29;
            h *= 0x9E3779B97F4A7C15UL;
            return (uint)(h >> 40);
        }
    }

    private static string ReadString(ref Utf8JsonReader reader)
    {
        var raw = reader.ValueSpan;
        return reader.ValueIsEscaped ? Unescape(raw) : Names.Get(raw);
    }

    // The reader has checked the escapes already. Done by hand because the reader's own unescaping refuses
    // lone surrogates such as "\ud800", which RFC 8259 text may hold.
    private static string Unescape(ReadOnlySpan<byte> raw)
    {
        char[]? rented = null;
        Span<char> dest = raw.Length <= 256 ? stackalloc char[256] : (rented = ArrayPool<char>.Shared.Rent(raw.Length));
        try
        {
            int n = 0;
            while (raw.Length > 0)
            {
                int slash = raw.IndexOf((byte)'\\');
                var plain = slash < 0 ? raw : raw[..slash];
                n += Encoding.UTF8.GetChars(plain, dest[n..]);
                if (slash < 0) break;
                byte kind = raw[slash + 1];
                int used = 2;
                dest[n++] = kind switch
                {
                    (byte)'"' => '"',
                    (byte)'\\' => '\\',
                    (byte)'/' => '/',
                    (byte)'b' => '\b',
                    (byte)'f' => '\f',
                    (byte)'n' => '\n',
                    (byte)'r' => '\r',
                    (byte)'t' => '\t',
                    (byte)'u' => Hex(raw.Slice(slash + 2, 4), out used),
                    _ => throw new JsonException($"Invalid escape \\{(char)kind}"),
                };
                raw = raw[(slash + used)..];
            }
            return new string(dest[..n]);
        }
        finally
        {
            if (rented is not null) ArrayPool<char>.Shared.Return(rented);
        }
    }

    private static char Hex(ReadOnlySpan<byte> digits, out int used)
    {
        used = 6;
        int v = 0;
        foreach (var b in digits)
        {
            int d = b switch
            {
                >= (byte)'0' and <= (byte)'9' => b - '0',
                >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
                _ => throw new JsonException("Invalid \\u escape"),
            };
            v = v * 16 + d;
        }
        return (char)v;
    }
}
