using Clingshot.Client.Json;
using Clingshot.Engine.Core;

namespace Clingshot.Game;

/// <summary>
/// The skin rows and coin-gift cool-downs of the catalogue resource: an object whose members "skinInfo" and
/// "CoinGift" each hold "Values", an array of rows; element 1 of a skin row is the skin's level, element 1 of a gift
/// row the cool-down in seconds after that gift. A resource that cannot serve is reported by name and replaced by
/// <see cref="Fallback"/>, so the game still runs; a single bad row is reported and given a safe value.
/// </summary>
public sealed class Catalogue
{
    /// <summary>The two skin masks hold 64 skins.</summary>
    public const int MaxSkins = 64;

    /// <summary>Cool-down of the stand-in gift table, long enough that a broken build gives no stream of coins.</summary>
    public const int FallbackGiftSeconds = 3600;

    public Catalogue(int[] skinLevels, int[] giftSeconds, bool isFallback = false)
    {
        SkinLevels = skinLevels;
        GiftSeconds = giftSeconds;
        IsFallback = isFallback;
    }

    public int[] SkinLevels { get; }
    public int[] GiftSeconds { get; }

    /// <summary>True for the stand-in of an unusable resource: saved skin choices must not be "repaired" against it.</summary>
    public bool IsFallback { get; }

    /// <summary>One plain skin and one long cool-down.</summary>
    public static Catalogue Fallback() => new([1], [FallbackGiftSeconds], isFallback: true);

    /// <summary>Reads the catalogue text; every problem is logged with <paramref name="name"/> in the message.</summary>
    public static Catalogue Read(string? text, string name)
    {
        try
        {
            if (text is null) throw new InvalidDataException("the resource is missing");
            JToken? root;
            try { root = JToken.Parse(text); }
            catch (JsonException e) { throw new InvalidDataException($"not valid JSON ({e.Message})"); }
            if (root is not JObject obj) throw new InvalidDataException("the text is not a JSON object");
            var skins = Rows(obj, "skinInfo");
            var gifts = Rows(obj, "CoinGift");
            if (skins.Count > MaxSkins)
            {
                Debug.LogError($"Catalogue \"{name}\": {skins.Count} skin rows, but the skin masks hold {MaxSkins}; the rows after {MaxSkins} are left out");
                skins = skins.Take(MaxSkins).ToList();
            }
            var levels = skins.Select((row, i) => Element1(row, name, "skinInfo", i, min: 1, safe: 1)).ToArray();
            var cooldowns = gifts.Select((row, i) => Element1(row, name, "CoinGift", i, min: 0, safe: FallbackGiftSeconds)).ToArray();
            return new Catalogue(levels, cooldowns);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"Catalogue \"{name}\" cannot be used: {e.Message}; running with one skin and a {FallbackGiftSeconds} s coin gift");
            return Fallback();
        }
    }

    private static List<JToken> Rows(JObject root, string member)
    {
        var values = (root[member] as JObject)?["Values"];
        if (values is not JArray rows) throw new InvalidDataException($"\"{member}\".\"Values\" is not an array");
        if (rows.Count == 0) throw new InvalidDataException($"\"{member}\".\"Values\" has no rows");
        return rows.ToList();
    }

    private static int Element1(JToken row, string name, string member, int index, int min, int safe)
    {
        var value = row is JArray { Count: > 1 } a ? a[1] : null;
        if (value?.GetInt() is int v && value.GetDouble() == v && v >= min) return v;
        Debug.LogError($"Catalogue \"{name}\": \"{member}\" row {index} has no whole number of at least {min} at element 1 ({Compact(row)}); using {safe}");
        return safe;
    }

    private static string Compact(JToken token)
    {
        using var w = new JsonWriter(indented: false);
        token.Write(w);
        return w.ToString();
    }
}
