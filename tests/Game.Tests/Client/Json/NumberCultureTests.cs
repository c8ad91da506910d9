using System.Globalization;
using Clingshot.Client.Json;

namespace Clingshot.Game.Tests.Client.Json;

/// <summary>Number tokens give the same text whatever culture the thread runs under.</summary>
public sealed class NumberCultureTests
{
    public static TheoryData<string, JToken, string> Cases()
    {
        var data = new TheoryData<string, JToken, string>();
        // Comma decimals; a U+2212 minus; Arabic decimal separator and direction marks.
        foreach (var culture in new[] { "fr-FR", "sv-SE", "ar-SA" })
        {
            data.Add(culture, new JFloat(-1.5f), "-1.5");
            data.Add(culture, new JDouble(-0.25), "-0.25");
            data.Add(culture, new JDouble(1e20), "1E+20");
            data.Add(culture, new JInt(-3), "-3");
            data.Add(culture, new JLong(-4_000_000_000L), "-4000000000");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ToString_and_OptString_use_the_invariant_culture(string culture, JToken token, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(text, token.ToString());
            Assert.Equal(text, token.OptString());
            // The text parses back to a number that gives the same text.
            Assert.Equal(text, JToken.Parse(text)!.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
