using Clingshot.Client.Json;
using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>A product record of the platform center's order service, and the order service's three requests.</summary>
public sealed class KorvoPayOrder
{
    public int ID;
    public string Name;
    public JArray Payload;
    public JObject Info;
    public float UsPrice;
    public float CnPrice;
    public int OrderIndex;
    public string StoreID;
    public bool isOffine;

    /// <summary>Reads a record strictly: a member of the wrong kind throws, naming it.</summary>
    public KorvoPayOrder(JObject o, bool offline = false)
    {
        ID = o["id"].AsInt();
        Name = o["name"].AsString();
        Payload = o["payload"].AsArray();
        Info = o["info"].AsObject();
        UsPrice = o["usPrice"].AsFloat();
        CnPrice = o["cnPrice"].AsFloat();
        OrderIndex = o["order"].AsInt();
        StoreID = o["googlePlayID"].OptString();
        isOffine = offline;
    }

    public JObject ToJson() => new()
    {
        { "id", ID },
        { "name", Name },
        { "storeID", StoreID },
        { "uid", KorvoCenter.CurUid },
        { "usPrice", UsPrice },
        { "cnPrice", CnPrice },
    };

    /// <summary>{"appId", "pkgType", "udid", "uid"}: who asks, on every order request.</summary>
    public static JObject Identity() => new()
    {
        { "appId", KorvoCenter.AppConfig?.AppID ?? "" },
        { "pkgType", KorvoCenter.AppConfig?.PkgType ?? "" },
        { "udid", KorvoCenter.AppConfig?.UDID ?? "" },
        { "uid", KorvoCenter.CurUid },
    };

    /// <summary>
    /// The products: from <paramref name="offineIAP"/> when the build carries a list (no request), else from the
    /// order service. <paramref name="cb"/> gets null when the service could not be asked or answered wrongly;
    /// a record that does not read is left out with an error naming it.
    /// </summary>
    public static void GetOrderList(Action<List<KorvoPayOrder>?> cb, string? offineIAP)
    {
        if (!string.IsNullOrEmpty(offineIAP))
        {
            var list = JArray.OptParse(offineIAP, null);
            if (list is null) Debug.LogError("[KorvoPayOrder] The offline product list \"OfflineIAP\" is not a JSON array");
            cb(ReadRecords(list ?? new JArray(), offline: true, "\"OfflineIAP\""));
            return;
        }
        KorvoCenter.RequestAPI("Order.GetList", Identity(), (transport, service, payload) =>
        {
            if (Failed("Order.GetList", transport, service)) { cb(null); return; }
            if (payload?.GetArray() is not { } records)
            {
                Debug.LogError("[KorvoPayOrder] Order.GetList answered without a list of products");
                cb(null);
                return;
            }
            cb(ReadRecords(records, offline: false, "Order.GetList"));
        });
    }

    private static List<KorvoPayOrder> ReadRecords(JArray records, bool offline, string source)
    {
        var list = new List<KorvoPayOrder>();
        for (int i = 0; i < records.Count; i++)
        {
            try
            {
                list.Add(new KorvoPayOrder(records[i].AsObject(), offline));
            }
            catch (JInvalidTypeException e)
            {
                Debug.LogError($"[KorvoPayOrder] Product {i} of {source} is left out: {e.Message}");
            }
        }
        return list;
    }

    /// <summary>
    /// Starts buying <paramref name="count"/> units: an offline record goes to the host at once; an online one first
    /// gets an order from the service, and without one <paramref name="cb"/> gets null and the host is not asked.
    /// </summary>
    public void StartPay(int count, JObject otherInfo, Action<JObject, Action<JObject?>> nativePayFunc, Action<JObject?> cb)
    {
        if (isOffine)
        {
            nativePayFunc(PayObject(count, otherInfo, UsPrice, CnPrice), cb);
            return;
        }
        var p = Identity();
        p["id"] = ID;
        p["count"] = count;
        p["payType"] = otherInfo["payType"].OptString();
        KorvoCenter.RequestAPI("Order.CreateOrder", p, (transport, service, payload) =>
        {
            if (Failed("Order.CreateOrder", transport, service) || payload?.GetObject() is not { } order)
            {
                cb(null);
                return;
            }
            var pay = PayObject(count, otherInfo, order["usPrice"].OptFloat(UsPrice), order["cnPrice"].OptFloat(CnPrice));
            pay["orderId"] = order["orderId"].OptString();
            pay["ext"] = order["ext"].OptObject();
            nativePayFunc(pay, cb);
        });
    }

    private JObject PayObject(int count, JObject otherInfo, float usPrice, float cnPrice) => new()
    {
        { "id", ID },
        { "name", Name },
        { "storeID", StoreID },
        { "uid", KorvoCenter.CurUid },
        { "usPrice", usPrice },
        { "cnPrice", cnPrice },
        { "count", count },
        { "desc", otherInfo["desc"].OptString() },
        { "type", otherInfo["productType"].OptInt(0) },
    };

    /// <summary>The paid orders not yet handed out, each with its "payload" goods and "count"; null on a failure.</summary>
    public static void GetPayResult(Action<JArray?>? cb)
    {
        KorvoCenter.RequestAPI("Order.GetPayResult", Identity(), (transport, service, payload) =>
        {
            if (Failed("Order.GetPayResult", transport, service)) { cb?.Invoke(null); return; }
            cb?.Invoke(payload?.GetArray() ?? new JArray());
        });
    }

    private static bool Failed(string method, string? transport, string? service)
    {
        if (transport is not null) Debug.LogError($"[KorvoPayOrder] {method} failed: {transport}");
        else if (service is not null) Debug.LogError($"[KorvoPayOrder] {method} error: {service}");
        else return false;
        return true;
    }
}
