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
            var names = scratch.Names;
            string? name = null;
            while (reader.Read())
            {
                JToken value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        name = ReadString(ref reader, names);
                        continue;
                    case JsonTokenType.StartObject:
                        scratch.Open(name, isObject: true);
                        name = null;
                        continue;
                    case JsonTokenType.StartArray:
                        scratch.Open(name, isObject: false);
                        name = null;
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        value = scratch.Close(out name);
                        break;
                    case JsonTokenType.String: value = new JString(ReadString(ref reader, names)); break;
                    case JsonTokenType.Number: value = ReadNumber(reader.ValueSpan); break;
                    case JsonTokenType.True: value = new JBool(true); break;
                    case JsonTokenType.False: value = new JBool(false); break;
                    case JsonTokenType.Null: value = new JNull(); break;
                    default: throw new JsonException($"Unexpected JSON token {reader.TokenType}");
                }
                if (scratch.Depth == 0) return Finish(ref reader, value);
                // A member is named as it is gathered; an element is left unnamed.
                if (name is not null)
                {
                    value.Name = name;
                    name = null;
                }
                scratch.Push(value);
            }
            throw new JsonException("The JSON text ends inside a value");
        }
        finally
        {
            Scratch.Return(scratch);
        }
    }

    /// <summary>The values of the containers still open, innermost last (a member carries its name already); one per thread, reused.</summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? _cached;

        /// <summary>The string cache; it lives with the scratch stack so one thread-local lookup serves a whole text.</summary>
        public readonly Names Names = new();

        private TokenSlot[] _members = new TokenSlot[64];
        private int _count;
        private int _peak;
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
            // Containers leave their values behind when they close; they are let go here, once per text.
            Array.Clear(s._members, 0, Math.Max(s._peak, s._count));
            s._peak = 0;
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

        public void Push(JToken value)
        {
            if (_count == _members.Length) Array.Resize(ref _members, _count * 2);
            _members[_count++].Value = value;
        }

        /// <summary>The container that just ended, and the member name it goes under in its parent.</summary>
        public JToken Close(out string? name)
        {
            var (start, isObject, ownName) = _frames[--_depth];
            _frames[_depth] = default;
            int n = _count - start;
            var gathered = _members.AsSpan(start, n);
            JToken container = isObject ? JObject.FromParsed(gathered) : JArray.FromParsed(gathered);
            if (_count > _peak) _peak = _count;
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

    // Powers of ten that a float holds exactly (5^10 still fits its 24-bit significand).
    private static readonly float[] FloatPowers = [1e0f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];

    // The reader has checked the grammar already: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?
    private static JToken ReadNumber(ReadOnlySpan<byte> text)
    {
        bool negative = text[0] == '-';
        int i = negative ? 1 : 0;
        ulong digits = 0;
        int count = 0;
        for (; i < text.Length; i++)
        {
            uint d = (uint)(text[i] - '0');
            if (d > 9) break;
            digits = digits * 10 + d;
            count++;
        }
        if (i == text.Length)
        {
            // Up to 19 digits cannot overflow the accumulator; longer integers are beyond 64 bits anyway.
            if (count > 19) return new JDouble(ParseDouble(text));
            if (negative)
            {
                if (digits <= 1UL << 31) return new JInt(unchecked((int)(0 - (uint)digits)));
                if (digits <= 1UL << 63) return new JLong(unchecked((long)(0 - digits)));
            }
            else
            {
                if (digits <= int.MaxValue) return new JInt((int)digits);
                if (digits <= long.MaxValue) return new JLong((long)digits);
            }
            // Integers beyond 64 bits keep their magnitude as a double.
            return new JDouble(ParseDouble(text));
        }
        return TryShortFloat(text, i, negative, digits, count, out var quick) ? new JFloat(quick) : ReadDecimal(text);
    }

    // Most decimals in configuration are short ("12.5", "0.35"). When the digits, read as an integer, fit the
    // float's significand and the power of ten is exact too, one float multiply or divide rounds correctly, so
    // this gives the very value that float parsing gives, without its general machinery.
    private static bool TryShortFloat(ReadOnlySpan<byte> text, int i, bool negative, ulong digits, int count, out float value)
    {
        value = 0;
        int scale = 0;
        if (text[i] == '.')
        {
            for (i++; i < text.Length; i++)
            {
                uint d = (uint)(text[i] - '0');
                if (d > 9) break;
                digits = digits * 10 + d;
                count++;
                scale--;
            }
        }
        if (count > 19 || digits > 1UL << 24) return false;
        if (i < text.Length)
        {
            // An exponent: e or E, an optional sign, then digits.
            i++;
            bool down = text[i] == '-';
            if (text[i] is (byte)'-' or (byte)'+') i++;
            int exp = 0;
            for (; i < text.Length; i++)
            {
                if (exp > 100) return false;
                exp = exp * 10 + (text[i] - '0');
            }
            scale += down ? -exp : exp;
        }
        if (scale < -10 || scale > 10) return false;
        float f = digits;
        f = scale < 0 ? f / FloatPowers[-scale] : f * FloatPowers[scale];
        value = negative ? -f : f;
        return true;
    }

    private static JToken ReadDecimal(ReadOnlySpan<byte> text)
    {
        // A float only when it holds the value: not when it overflows to infinity or underflows to zero.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            && float.IsFinite(f) && (f != 0 || IsZero(text)))
            return new JFloat(f);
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
    /// through a small cache per thread instead of being decoded again for every record. The key is the raw text
    /// between the quotes, escapes and all, which decodes to one string only.
    /// </summary>
    private sealed class Names
    {
        private const int Slots = 512;
        private const int MaxLength = 32;

        // Keys live side by side in one buffer, so a miss copies bytes instead of allocating a key.
        private readonly byte[] _keys = new byte[Slots * MaxLength];
        private readonly byte[] _lengths = new byte[Slots];
        private readonly string?[] _texts = new string?[Slots];

        public string Get(ReadOnlySpan<byte> raw, bool escaped)
        {
            if (raw.Length > MaxLength) return Decode(raw, escaped);
            int slot = (int)(Hash(raw) & (Slots - 1));
            var key = _keys.AsSpan(slot * MaxLength, MaxLength);
            var text = _texts[slot];
            if (text is not null && _lengths[slot] == raw.Length && raw.SequenceEqual(key[..raw.Length])) return text;
            text = Decode(raw, escaped);
            raw.CopyTo(key);
            _lengths[slot] = (byte)raw.Length;
            _texts[slot] = text;
            return text;
        }

        private static string Decode(ReadOnlySpan<byte> raw, bool escaped) =>
            escaped ? Unescape(raw) : Encoding.UTF8.GetString(raw);

        // Only picks a slot, so a cheap mix of the length and the two ends of the text is enough.
        private static uint Hash(ReadOnlySpan<byte> s)
        {
            ulong h;
            if (s.Length >= 8)
            {
                h = BinaryPrimitives.ReadUInt64LittleEndian(s) * 0x9E3779B97F4A7C15UL
                    ^ BinaryPrimitives.ReadUInt64LittleEndian(s[^8..]);
            }
            else if (s.Length >= 4)
            {
                h = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(s) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(s[^4..]);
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

    private static string ReadString(ref Utf8JsonReader reader, Names names) => names.Get(reader.ValueSpan, reader.ValueIsEscaped);

    // The reader has checked the escapes already. Done by hand because the reader's own unescaping refuses
    // lone surrogates such as "\ud800", which RFC 8259 text may hold.
    private static string Unescape(ReadOnlySpan<byte> raw)
    {
        char[]? rented = null;
        Span<char> dest = raw.Length <= 256 ? stackalloc char[raw.Length] : (rented = ArrayPool<char>.Shared.Rent(raw.Length));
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
