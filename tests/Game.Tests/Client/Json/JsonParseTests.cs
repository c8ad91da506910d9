using Clingshot.Client.Json;

namespace Clingshot.Game.Tests.Client.Json;

public class JsonParseTests
{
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
        Assert.Equal(long.MinValue, JToken.Parse("-9223372036854775808")!.AsLong());
        Assert.Equal(1e-50, JToken.Parse("1e-50")!.AsDouble());
        Assert.Equal(9223372036854775808.0, JToken.Parse("9223372036854775808")!.AsDouble());
        Assert.Equal(1000f, JToken.Parse("1e3")!.AsFloat());
        Assert.True(double.IsPositiveInfinity(JToken.Parse("1e400")!.AsDouble()));
        Assert.True(double.IsNegativeInfinity(JToken.Parse("-" + new string('9', 400))!.AsDouble()));
        Assert.Equal("[null]", JToken.Parse("[1e400]")!.ToString());
    }

    [Theory]
    [InlineData("""  {"a" : [ true , false , null ] }  """)]
    [InlineData("\t\r\n[1]\n")]
    [InlineData("\"\"")]
    [InlineData("\"\\u00e9\\uD83D\\uDE00\"")]
    [InlineData("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"")]
    [InlineData("\"\\ud800\"")]
    [InlineData("\"é中😀\"")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("[[],[{}],{\"\":{}}]")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("-1.5E+10")]
    [InlineData("\uFEFF{\"bom\":1}")]
    [InlineData("[1] [2]")]
    public void Valid_text_is_accepted(string text) => Assert.NotNull(JToken.Parse(text));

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
        static string Nested(int depth) => new string('[', depth) + new string(']', depth);
        var deep = JToken.Parse(Nested(1000))!;
        Assert.Equal(Nested(1000), deep.ToString());
        Assert.Throws<JsonException>(() => JToken.Parse(Nested(1001)));
    }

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
        Assert.Equal(3, JToken.Parse("3 4")!.AsInt());
    }

    [Fact]
    public void Names_that_share_their_ends_and_length_stay_distinct_across_records()
    {
        const string text = """[{"abcdefghXijklmnop":1,"abcdefghYijklmnop":2,"a":"v","b":"v"},{"abcdefghYijklmnop":3,"abcdefghXijklmnop":4}]""";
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
        var obj = JObject.Parse("""{"a":1,"b":2,"a":3}""")!;
        Assert.Equal("""{"a":3,"b":2}""", obj.ToString());
    }

    [Fact]
    public void Parsed_members_carry_their_names_and_elements_none()
    {
        var obj = JObject.Parse("""{"list":[{"id":1}]}""")!;
        Assert.Equal("list", obj["list"].Name);
        Assert.Null(obj["list"][0].Name);
        Assert.Equal("id", obj.Get("list.0.id").Name);
    }

    [Fact]
    public void Typed_parse_forms_fall_back_by_kind()
    {
        Assert.Null(JObject.Parse("[1]"));
        Assert.Empty(JObject.OptParse("[1]"));
        Assert.Empty(JObject.OptParse("{"));
        var def = new JObject();
        Assert.Same(def, JObject.OptParse("[1]", def));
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
        var bytes = "\uFEFF{\"k\":\"中\"}"u8.ToArray();
        Assert.Equal("中", JToken.Parse(bytes)!["k"].AsString());
    }
}
