/*
 * Feeds JSON text to JToken, JObject and JArray and checks the kind, value, name and written form
 * of what comes back. Most tests are tables of edge cases: each row is parsed once and compared
 * either with a literal or with what the .NET number parsers return for the same text. The Parse
 * forms throw JsonException on malformed text, while the OptParse forms return a default, so
 * several tests check both sides of that split. Two helpers carry shared work: one writes a token
 * back to text, the other decides whether a decimal must be a float or a double. No state passes
 * between the tests, so they can run in any order.
 */
using System.Globalization;
using System.Text;
using Clingshot.Client.Json;

namespace Clingshot.Game.Tests.Client.Json;

public class JsonParseTests
{
    /// <summary>
    /// Whole numbers take the narrowest of int and long that holds them, and turn into a double
    /// past the long range. Decimals are floats unless the float overflows or a non-zero value
    /// becomes zero, so 3.5e38 and 1e-50 are doubles while 0e-50 stays a float. Only range counts,
    /// not precision: 123456789.123456789 is a float although it loses digits.
    /// </summary>
    [Theory]
    [InlineData("0", typeof(JInt))]
    [InlineData("-0", typeof(JInt))]
    [InlineData("2147483647", typeof(JInt))]
    [InlineData("-2147483648", typeof(JInt))]
    [InlineData("2147483648", typeof(JLong))]
    [InlineData("-2147483649", typeof(JLong))]
    [InlineData("9223372036854775807", typeof(JLong))]
    [InlineData("-9223372036854775808", typeof(JLong))]
    [InlineData("9223372036854775808", typeof(JDouble))]
    [InlineData("0.1", typeof(JFloat))]
    [InlineData("1e3", typeof(JFloat))]
    [InlineData("1E-3", typeof(JFloat))]
    [InlineData("-0.0", typeof(JFloat))]
    [InlineData("3.4028235e38", typeof(JFloat))]
    [InlineData("3.5e38", typeof(JDouble))]
    [InlineData("1e-50", typeof(JDouble))]
    [InlineData("0e-50", typeof(JFloat))]
    [InlineData("1.7976931348623157e308", typeof(JDouble))]
    [InlineData("1e400", typeof(JDouble))]
    [InlineData("123456789.123456789", typeof(JFloat))]
    public void Number_kinds_follow_the_text_and_the_range(string text, Type kind) =>
        Assert.IsType(kind, JToken.Parse(text));

    [Fact]
    public void Number_values_survive_parsing()
    {
        // long.MinValue has no positive counterpart in a long, so a reader that collects the
        // digits first and negates afterwards would overflow here.
        Assert.Equal(long.MinValue, JToken.Parse("-9223372036854775808")!.AsLong());
        Assert.Equal(1e-50, JToken.Parse("1e-50")!.AsDouble());
        // This is 2^63, one more than long.MaxValue, and a power of two is exact as a double, so
        // equality can be strict.
        Assert.Equal(9223372036854775808.0, JToken.Parse("9223372036854775808")!.AsDouble());
        Assert.Equal(1000f, JToken.Parse("1e3")!.AsFloat());
        // Magnitudes beyond the double range become an infinity of the right sign instead of an
        // error, whether they come from an exponent or from 400 plain digits.
        Assert.True(double.IsPositiveInfinity(JToken.Parse("1e400")!.AsDouble()));
        Assert.True(double.IsNegativeInfinity(JToken.Parse("-" + new string('9', 400))!.AsDouble()));
        // JSON has no spelling for infinity, so such a number is written as null. Parsing 1e400
        // and writing it again therefore does not round-trip.
        Assert.Equal("[null]", JToken.Parse("[1e400]")!.ToString());
    }

    /// <summary>
    /// Writes the token through a JsonWriter, so the comparison is with JSON text. The token must
    /// not be null: the literal null passes because it parses to a token object, unlike empty text,
    /// which parses to a C# null.
    /// </summary>
    private static string Compact(JToken token)
    {
        using var writer = new JsonWriter();
        token.Write(writer);
        return writer.ToString();
    }

    /// <summary>
    /// Whitespace around values and a leading byte order mark are dropped on the way through. The
    /// last row stops after the first value, but what follows must still look like JSON, since "[1]
    /// x" and "[1]]" are refused in the table of invalid texts.
    /// </summary>
    [Theory]
    [InlineData("""  {"a" : [ true , false , null ] }  """, """{"a":[true,false,null]}""")]
    [InlineData("\t\r\n[1]\n", "[1]")]
    [InlineData("{}", "{}")]
    [InlineData("[]", "[]")]
    [InlineData("[[],[{}],{\"\":{}}]", "[[],[{}],{\"\":{}}]")]
    [InlineData("null", "null")]
    [InlineData("true", "true")]
    [InlineData("-1.5E+10", "-1.5E+10")]
    [InlineData("\uFEFF{\"bom\":1}", "{\"bom\":1}")]
    [InlineData("[1] [2]", "[1]")]
    public void Valid_text_is_accepted_with_its_value(string text, string value) =>
        Assert.Equal(value, Compact(JToken.Parse(text)!));

    [Theory]
    [InlineData("\"\"", "")]
    [InlineData("\"\\u00e9\\uD83D\\uDE00\"", "\u00e9\U0001F600")]
    [InlineData("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"", "\"\\/\b\f\n\r\t")]
    [InlineData("\"é中😀\"", "é中😀")]
    public void Valid_strings_read_their_escapes(string text, string value) =>
        Assert.Equal(value, JToken.Parse(text)!.AsString());

    // A lone surrogate does not survive the test table's own transport, so it stands on its own.
    [Fact]
    public void A_lone_surrogate_escape_is_kept_as_it_is() =>
        Assert.Equal("\ud800", JToken.Parse("\"\\ud800\"")!.AsString());

    /// <summary>
    /// These are mostly forms that lenient readers let through: single quotes, comments, bare
    /// names, trailing commas, raw control characters in strings, leading zeros and NaN. The last
    /// row starts with a no-break space, which .NET counts as white space but JSON does not.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{'a':1}")]
    [InlineData("['x']")]
    [InlineData("// c\n1")]
    [InlineData("[1 /* c */]")]
    [InlineData("{a:1}")]
    [InlineData("\"tab\there\"")]
    [InlineData("\"line\nbreak\"")]
    [InlineData("\"\\x41\"")]
    [InlineData("\"\\u12\"")]
    [InlineData("01")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("+1")]
    [InlineData("1e")]
    [InlineData("-")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("tru")]
    [InlineData("nul")]
    [InlineData("[1] x")]
    [InlineData("[1]]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":1 \"b\":2}")]
    [InlineData("[1 2]")]
    [InlineData("\"unterminated")]
    [InlineData("\u00a0[1]")]
    public void Invalid_text_is_refused(string text)
    {
        // The same text goes through both forms, because the strict one must throw and the
        // optional one must hand back the very instance it was given, not an equal copy.
        Assert.Throws<JsonException>(() => JToken.Parse(text));
        var fallback = new JInt(-1);
        Assert.Same(fallback, JToken.OptParse(text, fallback));
    }

    [Fact]
    public void Escapes_and_surrogates_decode_to_the_same_characters()
    {
        Assert.Equal("é😀", JToken.Parse("\"\\u00e9\\uD83D\\uDE00\"")!.AsString());
        Assert.Equal("\"\\/\b\f\n\r\t", JToken.Parse("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"")!.AsString());
        Assert.Equal("\ud800", JToken.Parse("\"\\ud800\"")!.AsString());
        Assert.Equal("中", JToken.Parse("\"中\"")!.AsString());
        Assert.Equal("a中b", JToken.Parse("{\"k\\u4e2d\":\"a\\u4e2db\"}")!["k中"].AsString());
    }

    [Fact]
    public void Nesting_is_accepted_to_the_reader_limit_and_refused_beyond()
    {
        // Builds depth opening brackets followed by as many closing ones, so Nested(2) is "[[]]".
        // The accepted depth is exactly 1000, and one level more must throw JsonException.
        static string Nested(int depth) => new string('[', depth) + new string(']', depth);
        var deep = JToken.Parse(Nested(1000))!;
        Assert.Equal(Nested(1000), deep.ToString());
        Assert.Throws<JsonException>(() => JToken.Parse(Nested(1001)));
    }

    /// <summary>
    /// No value at all gives a C# null rather than an exception or a null token. A text holding
    /// only whitespace or a byte order mark counts as empty.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \r\n\t ")]
    [InlineData("\uFEFF")]
    public void Text_without_a_value_gives_absent(string? text) => Assert.Null(JToken.Parse(text));

    [Fact]
    public void First_value_of_a_stream_is_taken()
    {
        Assert.Equal("[1]", JToken.Parse("[1] [2]")!.ToString());
        // A bare number has no closing mark, so the space alone must end it: the result is 3, not
        // 34 and not an error.
        Assert.Equal(3, JToken.Parse("3 4")!.AsInt());
    }

    [Fact]
    public void Names_that_share_their_ends_and_length_stay_distinct_across_records()
    {
        // The two long names have 17 characters and differ only in the ninth, so a comparison or
        // hash that looked at just the length and the ends would merge them. The second record
        // swaps their order, so a guess by position would fail too.
        const string text = """[{"abcdefghXijklmnop":1,"abcdefghYijklmnop":2,"a":"v","b":"v"},{"abcdefghYijklmnop":3,"abcdefghXijklmnop":4}]""";
        // The second round parses the same text again, so anything remembered from the first parse
        // would have to give the same names.
        for (int round = 0; round < 2; round++)
        {
            var list = JArray.Parse(text)!;
            Assert.Equal(["abcdefghXijklmnop", "abcdefghYijklmnop", "a", "b"], list[0].AsObject().Keys);
            Assert.Equal(2, list[0]["abcdefghYijklmnop"].AsInt());
            Assert.Equal(4, list[1]["abcdefghXijklmnop"].AsInt());
            Assert.Equal("v", list[0]["b"].AsString());
        }
    }

    [Fact]
    public void Repeated_member_keeps_the_last_value_in_the_first_position()
    {
        // The later value replaces the earlier one in place: a is set to 1, b is added, then a
        // becomes 3 but keeps its place ahead of b.
        var obj = JObject.Parse("""{"a":1,"b":2,"a":3}""")!;
        Assert.Equal("""{"a":3,"b":2}""", obj.ToString());
    }

    [Fact]
    public void Parsed_members_carry_their_names_and_elements_none()
    {
        var obj = JObject.Parse("""{"list":[{"id":1}]}""")!;
        Assert.Equal("list", obj["list"].Name);
        Assert.Null(obj["list"][0].Name);
        // A dotted path steps through objects by name and through arrays by index, so "list.0.id"
        // is member list, element 0, member id.
        Assert.Equal("id", obj.Get("list.0.id").Name);
    }

    [Fact]
    public void Typed_parse_forms_fall_back_by_kind()
    {
        // Valid JSON of the wrong kind gives null from Parse, whereas malformed text throws, as
        // the "{" case below shows. OptParse treats both alike and returns an empty container when
        // no default is passed.
        Assert.Null(JObject.Parse("[1]"));
        Assert.Empty(JObject.OptParse("[1]"));
        Assert.Empty(JObject.OptParse("{"));
        var def = new JObject();
        Assert.Same(def, JObject.OptParse("[1]", def));
        // An explicit null default is returned as null and is not replaced by an empty object, so
        // the caller can tell a failure from an empty result.
        Assert.Null(JObject.OptParse("nope", null));
        Assert.Throws<JsonException>(() => JObject.Parse("{"));
        Assert.NotNull((JObject?)"{\"a\":1}");
        Assert.Null(JArray.Parse("{}"));
        Assert.Empty(JArray.OptParse("{}"));
        Assert.Equal(2, JArray.OptParse("[1,2]").Count);
        var defToken = new JString("d");
        Assert.Same(defToken, JToken.OptParse("{", defToken));
    }

    [Fact]
    public void Utf8_input_with_a_byte_order_mark_parses()
    {
        // In UTF-8 the mark becomes the three bytes EF BB BF ahead of the brace, and the byte
        // overload has to skip them just as the string overload skips U+FEFF.
        var bytes = "\uFEFF{\"k\":\"中\"}"u8.ToArray();
        Assert.Equal("中", JToken.Parse(bytes)!["k"].AsString());
    }

    // The platform's own parsers are the reference: a decimal is a float when float parsing holds it (finite, and
    // not a non-zero value rounded away to zero), else a double; the bits must match, the sign of zero included.
    private static void AssertDecimalAsPlatformReads(string text)
    {
        var token = JToken.Parse(text);
        float f = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        double d = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Looks for a non-zero digit before the exponent only. For "-0e5" the 5 is cut off and the
        // text counts as zero, so a float zero is right; for "1e-50" the float is also zero but
        // the text is not, so a double is expected.
        bool zeroText = !text.Split('e', 'E')[0].Any(c => c is >= '1' and <= '9');
        if (float.IsFinite(f) && (f != 0 || zeroText))
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(Assert.IsType<JFloat>(token).Value));
        else
            Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(Assert.IsType<JDouble>(token).Value));
    }

    /// <summary>
    /// Rows sit on either side of a rounding limit. 16777217 is the first whole number a float
    /// cannot hold, 7e-46 is just under half the smallest float and so must be a double, and
    /// 3.40282357e38 already rounds past the largest float. The long exponents are mostly leading
    /// zeros and simply mean 1 and -1.
    /// </summary>
    [Theory]
    [InlineData("0.0")]
    [InlineData("-0.0")]
    [InlineData("-0e5")]
    [InlineData("0.1")]
    [InlineData("-12.5")]
    [InlineData("16777216.0")]
    [InlineData("16777217.0")]
    [InlineData("1677721.7")]
    [InlineData("0.16777217")]
    [InlineData("16777216e10")]
    [InlineData("16777217e10")]
    [InlineData("1e10")]
    [InlineData("1e11")]
    [InlineData("1e-10")]
    [InlineData("1e-11")]
    [InlineData("1.5E+3")]
    [InlineData("25e-1")]
    [InlineData("0.0000000001")]
    [InlineData("0.00000000001")]
    [InlineData("1234567890123456789.5")]
    [InlineData("12345678901234567890.5")]
    [InlineData("0.3333333333333333333333")]
    [InlineData("1e-45")]
    [InlineData("1.4e-45")]
    [InlineData("7e-46")]
    [InlineData("1.17549435e-38")]
    [InlineData("3.4028234e38")]
    [InlineData("3.40282357e38")]
    [InlineData("3.4028236e38")]
    [InlineData("1e0000000000000000000000000001")]
    [InlineData("1e-0000000000000000000000000001")]
    [InlineData("5e-324")]
    [InlineData("2e-324")]
    [InlineData("-1.7976931348623157e308")]
    [InlineData("1.7976931348623159e308")]
    public void Decimal_edges_read_as_the_platform_parsers_read_them(string text) => AssertDecimalAsPlatformReads(text);

    [Fact]
    public void Short_decimals_of_every_shape_read_as_the_platform_parsers_read_them()
    {
        // A fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int n = 0; n < 4000; n++)
        {
            // The range starts at 1 and the value is not padded, because JSON refuses leading
            // zeros; a lone zero comes from the other branch.
            string whole = rng.Next(4) == 0 ? "0" : rng.NextInt64(1, 100_000_000).ToString(CultureInfo.InvariantCulture);
            var text = new StringBuilder(rng.Next(3) == 0 ? "-" : "").Append(whole);
            // Padding to between one and eight digits puts zeros after the point: 42 with D5
            // becomes .00042.
            if (rng.Next(4) != 0) text.Append('.').Append(rng.NextInt64(0, 10_000_000).ToString("D" + rng.Next(1, 9), CultureInfo.InvariantCulture));
            if (rng.Next(3) == 0 || text.ToString().IndexOf('.') < 0)
                text.Append(rng.Next(2) == 0 ? 'e' : 'E').Append(rng.Next(3) switch { 0 => "-", 1 => "+", _ => "" }).Append(rng.Next(0, 15));
            // By now the text has a point or an exponent, because one was forced on plain whole
            // numbers. Without it the token would be an integer and the helper's type check would
            // fail.
            AssertDecimalAsPlatformReads(text.ToString());
        }
    }

    /// <summary>
    /// 4294967296 is 2^32, whose low 32 bits are zero, so a value cut to an int would show up as 0.
    /// </summary>
    [Theory]
    [InlineData("-0", 0L, typeof(JInt))]
    [InlineData("7", 7L, typeof(JInt))]
    [InlineData("-2147483648", int.MinValue, typeof(JInt))]
    [InlineData("2147483647", int.MaxValue, typeof(JInt))]
    [InlineData("4294967296", 4294967296L, typeof(JLong))]
    [InlineData("-4294967296", -4294967296L, typeof(JLong))]
    [InlineData("-9223372036854775808", long.MinValue, typeof(JLong))]
    [InlineData("9223372036854775807", long.MaxValue, typeof(JLong))]
    [InlineData("1000000000000000000", 1000000000000000000L, typeof(JLong))]
    public void Integers_keep_their_exact_value(string text, long value, Type kind)
    {
        var token = JToken.Parse(text)!;
        Assert.IsType(kind, token);
        Assert.Equal(value, token.AsLong());
    }

    /// <summary>
    /// The number of digits does not decide the kind: 9999999999999999999 has 19 digits, as many as
    /// long.MaxValue, yet is too large. 18446744073709551616 is 2^64, which would wrap to 0 in an
    /// unsigned 64-bit sum.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775808")]
    [InlineData("-9223372036854775809")]
    [InlineData("9999999999999999999")]
    [InlineData("18446744073709551615")]
    [InlineData("18446744073709551616")]
    [InlineData("-99999999999999999999")]
    [InlineData("123456789012345678901234567890")]
    public void Integers_beyond_64_bits_keep_their_magnitude_as_a_double(string text) =>
        Assert.Equal(double.Parse(text, CultureInfo.InvariantCulture), Assert.IsType<JDouble>(JToken.Parse(text)).Value);

    /// <summary>
    /// The long rows vary the length around 32: plain text of 32 and 33 characters, escapes near
    /// the end, and Chinese text whose UTF-8 form takes 32 and 33 bytes.
    /// </summary>
    [Theory]
    [InlineData("\\\"", "\"")]
    [InlineData("b\\n", "b\n")]
    [InlineData("\\u0041", "A")]
    [InlineData("A", "A")]
    [InlineData("\\uD83D\\uDE00", "😀")]
    [InlineData("😀", "😀")]
    [InlineData("é", "é")]
    [InlineData("\\uDBFF\\uDFFF", "\U0010FFFF")]
    [InlineData("x\\u0000y", "x\0y")]
    [InlineData("0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef!", "0123456789abcdef0123456789abcdef!")]
    [InlineData("0123456789abcdef0123456789abcd\\n", "0123456789abcdef0123456789abcd\n")]
    [InlineData("0123456789abcdef0123456789abc\\u4e2d", "0123456789abcdef0123456789abc中")]
    [InlineData("中中中中中中中中中中ab", "中中中中中中中中中中ab")]
    [InlineData("中中中中中中中中中中中", "中中中中中中中中中中中")]
    public void Strings_and_names_decode_the_same_in_every_record(string raw, string expected)
    {
        // Repeated records read the same raw text again, as the records of a real document do.
        var list = JArray.Parse($$"""[{"{{raw}}":"{{raw}}"},{"{{raw}}":"{{raw}}"},"{{raw}}"]""")!;
        // Only the first two elements are objects; the third is the bare string, checked after the
        // loop.
        foreach (var record in list.Take(2))
        {
            Assert.Equal([expected], record.AsObject().Keys);
            Assert.Equal(expected, record[expected].AsString());
        }
        Assert.Equal(expected, list[2].AsString());
    }

    [Fact]
    public void Escaped_and_plain_spellings_of_a_value_are_one_string()
    {
        // In a raw C# literal the backslashes reach the parser untouched, so these are three JSON
        // spellings of one line feed, with the hex digits in either case.
        var list = JArray.Parse("""["a\nb","a\u000ab","a\u000Ab",{"k":"a\nb"}]""")!;
        Assert.All(list.Take(3), t => Assert.Equal("a\nb", t.AsString()));
        Assert.Equal("a\nb", list[3]["k"].AsString());
        // A lone surrogate cannot travel in a test attribute, so it is checked here, as a name and as a value.
        var lone = JArray.Parse("""[{"\udc00x":"\udc00x"},{"\udc00x":"\udc00x"}]""")!;
        Assert.All(lone, r => Assert.Equal("\udc00x", r["\udc00x"].AsString()));
    }

    [Theory]
    [InlineData("""{"a":1,"\u0061":2}""", """{"a":2}""")]
    [InlineData("""{"":1,"x":2,"":3}""", """{"":3,"x":2}""")]
    [InlineData("""{"axb":1,"ayb":2,"axb":3,"ayb":4}""", """{"axb":3,"ayb":4}""")]
    [InlineData("""{"ab":1,"ba":2,"abab":3,"ab":4}""", """{"ab":4,"ba":2,"abab":3}""")]
    [InlineData("""{"k":{"k":1,"k":2},"k":[3]}""", """{"k":[3]}""")]
    public void Repeated_names_are_found_however_they_are_spelled(string text, string written) =>
        Assert.Equal(written, JObject.Parse(text)!.ToString());

    [Fact]
    public void Repeated_names_in_large_objects_keep_the_first_position()
    {
        // Enough members that lookups go through the index rather than a scan, with repeats on both sides of it.
        var names = Enumerable.Range(0, 40).Select(i => "m" + i).ToList();
        var text = "{" + string.Join(",", names.Select((n, i) => $"\"{n}\":{i}"))
            + ",\"m3\":-3,\"m30\":-30,\"m\\u0033\":-33}";
        var obj = JObject.Parse(text)!;
        // Still the 40 names in their first order: the three repeats add no member and move none.
        Assert.Equal(names, obj.Keys);
        Assert.Equal(-33, obj["m3"].AsInt());
        Assert.Equal(-30, obj["m30"].AsInt());
        Assert.Equal(29, obj["m29"].AsInt());
        Assert.Equal("m30", obj["m30"].Name);
    }

    [Fact]
    public void Deep_objects_and_mixed_nesting_read_back_whole()
    {
        // The braces wrap a number, so Objects(2) is {"a":{"a":1}}. Depths 999 and 1001 lie on
        // either side of the limit.
        static string Objects(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        var deep = JToken.Parse(Objects(999))!;
        Assert.Equal(Objects(999), deep.ToString());
        Assert.Equal(1, deep.Get(string.Join(".", Enumerable.Repeat("a", 999))).AsInt());
        Assert.Throws<JsonException>(() => JToken.Parse(Objects(1001)));

        // Each repeat opens three levels, an array, an object and an array, so 200 of them nest
        // 600 deep and stay within the limit.
        var mixed = string.Concat(Enumerable.Repeat("[{\"k\":[1,", 200)) + "2" + string.Concat(Enumerable.Repeat("]}]", 200));
        Assert.Equal(mixed, JToken.Parse(mixed)!.ToString());
    }
}
