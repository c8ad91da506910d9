using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Game;
using Clingshot.UI.Framework;

namespace Clingshot.Client.Services;

/// <summary>
/// Grants the goods of paid orders exactly once. The order service hands out every paid order until it is
/// acknowledged; the goods and the order's id go into the saves together and reach the disk in one atomic write,
/// and only then is the order acknowledged. A kill before the write leaves the order to be handed out again; a kill
/// after it, or a second answer naming the same order, finds the id in the saves and grants nothing.
/// </summary>
public static class PaidOrders
{
    /// <summary>The saved list of order ids whose goods were granted (a JSON array of texts).</summary>
    public const string GrantedKey = "IAP_Granted_Orders";

    /// <summary>Goods kinds of an order's "payload": coins, the permanent removal of ads, a skin by number.</summary>
    public const string Coin = "coin", NoAds = "noads", Skin = "skin";

    /// <summary>
    /// Grants what is new in <paramref name="results"/> (answers of "Order.GetPayResult"), saves, then acknowledges
    /// every order whose goods are on disk. True when goods were granted now. <paramref name="atStart"/> shows the
    /// "purchase restored" tip for goods that arrive with the start-up's query.
    /// </summary>
    public static bool Deliver(JArray results, bool atStart)
    {
        var granted = GrantedIds();
        var acknowledge = new List<string>();
        int fresh = 0;
        foreach (var result in results)
        {
            var orderId = result["orderId"].OptString();
            if (orderId.Length == 0)
            {
                Debug.LogError("[IAPModule] A pay result without an \"orderId\" is left alone: " + result);
                continue;
            }
            if (granted.Contains(orderId))
            {
                acknowledge.Add(orderId);   // granted before (its acknowledgement was lost, or this is a repeat)
                continue;
            }
            if (ReadGoods(result, out var problem) is not { } goods)
            {
                // Not acknowledged: the order stays with the service until a build that knows its goods grants it.
                Debug.LogError($"[IAPModule] Order {orderId} is not granted: {problem}");
                continue;
            }
            foreach (var (kind, amount) in goods) Grant(kind, amount);
            granted.Add(orderId);
            acknowledge.Add(orderId);
            fresh++;
            Debug.Log($"[IAPModule] Order {orderId} granted: {string.Join(", ", goods.Select(g => $"{g.Kind} {g.Amount}"))}");
        }
        if (fresh > 0) PlayerPrefs.SetString(GrantedKey, new JArray(granted.Select(id => (object)id)).ToString());
        if (acknowledge.Count == 0) return false;
        if (!PlayerPrefs.Save())
        {
            // The goods are in memory; the next query finds them granted and acknowledges once the disk takes them.
            Debug.LogError($"[IAPModule] The saves could not be written; {acknowledge.Count} order(s) are acknowledged later");
            return fresh > 0;
        }
        Acknowledge(acknowledge);
        if (fresh > 0 && atStart && ModTip.Ins is { } tips && tips) CommonTip.Show(LocalizedUtil.T(LString.IAP_PURCHASE_RESTORED));
        return fresh > 0;
    }

    /// <summary>The granted order ids in the saves; an unreadable list is kept as it is and read as none.</summary>
    public static HashSet<string> GrantedIds()
    {
        var text = PlayerPrefs.GetString(GrantedKey, "");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (text.Length == 0) return ids;
        if (JArray.OptParse(text, null) is not { } list)
        {
            Debug.LogError($"[IAPModule] The saved \"{GrantedKey}\" is not a list of order ids");
            return ids;
        }
        foreach (var id in list)
            if (id.GetString() is { Length: > 0 } s) ids.Add(s);
        return ids;
    }

    /// <summary>
    /// The goods of one result: its payload's entries times its "count". Null (with the reason) when any entry is of
    /// a kind or amount this build cannot grant, so an order is granted whole or not at all.
    /// </summary>
    private static List<(string Kind, int Amount)>? ReadGoods(JToken result, out string problem)
    {
        problem = "";
        int units = result["count"].OptInt(1);
        if (units < 1) { problem = $"\"count\" {units} is not a positive number"; return null; }
        if (result["payload"].GetArray() is not { } payload) { problem = "it has no \"payload\" list of goods"; return null; }
        var goods = new List<(string, int)>();
        for (int i = 0; i < payload.Count; i++)
        {
            var good = payload[i];
            var kind = good["type"].OptString();
            switch (kind)
            {
                case Coin:
                    long coins = (long)good["count"].OptInt(0) * units;
                    if (coins < 1 || coins > int.MaxValue) { problem = $"goods {i}: {coins} coins"; return null; }
                    goods.Add((Coin, (int)coins));
                    break;
                case NoAds:
                    goods.Add((NoAds, 1));
                    break;
                case Skin:
                    int skin = good["id"].OptInt(0);
                    int skins = DataStorage.Instance.Alive()?.SkinInfo.Count ?? 0;
                    if (skin < 1 || skin > skins) { problem = $"goods {i}: there is no skin {skin} (skins 1 to {skins})"; return null; }
                    goods.Add((Skin, skin));
                    break;
                default:
                    problem = $"goods {i} are of the unknown kind \"{kind}\"";
                    return null;
            }
        }
        return goods;
    }

    private static void Grant(string kind, int amount)
    {
        switch (kind)
        {
            case Coin:
                ModData.Coins = (int)Math.Min(int.MaxValue, (long)ModData.Coins + amount);
                break;
            case NoAds:
                ModData.AdsBought = true;
                if (ModAd.Ins is { } ads && ads) ads.HideBanner();
                break;
            case Skin:
                DataStorage.Instance!.GainSkin(amount);
                break;
        }
    }

    private static void Acknowledge(List<string> orderIds)
    {
        var p = KorvoPayOrder.Identity();
        p["orderIds"] = new JArray(orderIds.Select(id => (object)id));
        KorvoCenter.RequestAPI("Order.Ack", p, (transport, service, payload) =>
        {
            if (transport is not null) Debug.LogError($"[IAPModule] Order.Ack failed: {transport}; the orders are acknowledged at the next query");
            else if (service is not null) Debug.LogError($"[IAPModule] Order.Ack error: {service}");
            else Debug.Log($"[IAPModule] Acknowledged {payload?["acknowledged"].GetArray()?.Count.ToString(CultureInfo.InvariantCulture) ?? "0"} order(s)");
        });
    }
}
