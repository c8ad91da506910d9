/*
 * Checks the text that JSON tokens write: scalars alone and inside an array, nested containers in
 * compact and indented layout, member names, and a parse and write round trip. On a container
 * ToString gives the compact form and ToFormatString the indented one. A scalar's own ToString
 * gives its bare value instead, so a string comes out without quotes.
 */
using System.Globalization;
using Clingshot.Client.Json;

namespace Clingshot.Game.Tests.Client.Json;

public class JsonWriteTests
{
    public static TheoryData<JToken, string> ScalarTexts => new()
    {
        { new JDouble(3), "3.0" },
        { new JFloat(2.5f), "2.5" },
        { new JFloat(0.1f), "0.1" },
        { new JDouble(0.1), "0.1" },
        { new JFloat(1234567f), "1234567.0" },
        { new JFloat(12345678f), "1.234568E+07" },
        { new JDouble(1.0 / 3), "0.333333333333333" },
        { new JDouble(1e20), "1E+20" },
        { new JDouble(1e-7), "1E-07" },
        { new JFloat(-0f), "-0.0" },
        { new JDouble(double.NaN), "null" },
        { new JFloat(float.PositiveInfinity), "null" },
        { new JInt(-42), "-42" },
        { new JLong(long.MaxValue), "9223372036854775807" },
        { new JBool(true), "true" },
        { new JNull(), "null" },
        { new JNone(), "null" },
        { new JString(null), "null" },
        { new JString("中"), "\"\\u4e2d\"" },
        { new JString("a\"b\\c/d"), "\"a\\\"b\\\\c/d\"" },
        { new JString("\b\t\n\f\r"), "\"\\b\\t\\n\\f\\r\"" },
        { new JString("\u0001\u001f\u007f~ "), "\"\\u0001\\u001f\\u007f~ \"" },
        { new JString("é😀"), "\"\\u00e9\\ud83d\\ude00\"" },
    };

    [Theory]
    [MemberData(nameof(ScalarTexts))]
    public void Each_kind_writes_its_text(JToken token, string json)
    {
        // The array brings out the JSON form, because ToString on a lone string token would return
        // its raw text.
        Assert.Equal("[" + json + "]", new JArray { token }.ToString());
        Assert.Equal(json, token.ToFormatString());
    }

    [Fact]
    public void Float_text_does_not_follow_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            // French writes 0,5, and inside an array that comma would split one number into two
            // elements.
            Assert.Equal("[0.5,1.5]", new JArray { 0.5f, 1.5 }.ToString());
            Assert.Equal("0.5", new JFloat(0.5f).OptString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Scalars_give_their_own_text_from_ToString()
    {
        // This is .NET's spelling of a bool, not JSON's lower-case "true".
        Assert.Equal("True", new JBool(true).ToString());
        Assert.Equal("raw \"text\"", new JString("raw \"text\"").ToString());
        Assert.Equal("null", new JNone().ToString());
        Assert.Equal("null", new JNull().ToString());
        Assert.Equal("7", new JInt(7).ToString());
    }

    [Fact]
    public void Compact_and_indented_layouts()
    {
        var obj = JObject.Parse("""{"a":1,"b":[true,{"c":null}],"e":{},"f":[]}""")!;
        Assert.Equal("""{"a":1,"b":[true,{"c":null}],"e":{},"f":[]}""", obj.ToString());
        // Empty containers stay on one line, and line ends are "\n" on any platform.
        Assert.Equal(
            "{\n  \"a\": 1,\n  \"b\": [\n    true,\n    {\n      \"c\": null\n    }\n  ],\n  \"e\": {},\n  \"f\": []\n}",
            obj.ToFormatString());
    }

    [Fact]
    public void Written_text_parses_back_to_the_same_values()
    {
        const string text = """{"s":"中\u0001\"","i":-5,"l":4294967296,"f":0.25,"d":1e-300,"b":false,"n":null,"a":[[],{}]}""";
        var first = JObject.Parse(text)!;
        var again = JObject.Parse(first.ToString())!;
        Assert.Equal(first.ToString(), again.ToString());
        Assert.Equal(first.ToString(), JObject.Parse(first.ToFormatString())!.ToString());
        Assert.Equal("中\u0001\"", again["s"].AsString());
        // Types are not written, so the parser picks them from the digits: 4294967296 is 2^32, too
        // big for an int.
        Assert.IsType<JDouble>(again["d"]);
        Assert.IsType<JLong>(again["l"]);
    }

    [Fact]
    public void Member_names_are_escaped_like_strings()
    {
        var obj = new JObject { { "k\"中", 1 } };
        Assert.Equal("{\"k\\\"\\u4e2d\":1}", obj.ToString());
    }
}
