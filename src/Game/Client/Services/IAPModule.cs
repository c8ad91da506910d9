using Clingshot.Client.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>
/// The catalogue of purchasable products (from the order service, or the build's offline list), the host's price
/// and purchase events, and the pay results.
/// </summary>
public sealed class IAPModule : BaseModule
{
    public const string OfflineListResource = "OfflineIAP";

    public readonly Dictionary<int, IAPProduct> Products = new();

    private static Client Host => Client.Ins.Alive() ?? throw new InvalidOperationException("Purchases need a running client");

    public void Init(Action cb)
    {
        var native = Host.Native;
        native.RegisterEvent(Defines.IAPUpdateEvent, OnPriceUpdate);
        // The store says a purchase went through: its goods come with the pay results.
        native.RegisterEvent(Defines.IAPResultEvent, _ => QueryResults(null));
        cb();
    }

    /// <summary>Prices pushed by the host (store id to price text) join the configuration's "IAPPrice".</summary>
    private static void OnPriceUpdate(JObject? prices)
    {
        var config = Host.Config;
        var merged = ((JObject)config["IAPPrice"].OptObject().Copy()).Merge(prices);
        config.UpdateNativeConfig(new JObject { { "IAPPrice", merged } });
    }

    public void Ready()
    {
        // Orders paid while the game was away (or whose goods a kill kept from the saves) arrive now.
        KorvoPayOrder.GetPayResult(results =>
        {
            if (results is not null) PaidOrders.Deliver(results, atStart: true);
        });
        UpdateProducts(() =>
        {
            var types = new JObject();
            foreach (var p in Products.Values) types[p.StoreID] = (int)p.Type;
            Host.Native.UpdatePrice(types);
        });
    }

    public void Destroy() { }

    /// <summary>
    /// Refills <see cref="Products"/> from the order list, then runs <paramref name="cb"/>. When the list cannot be
    /// had, or holds one id twice, the products stay as they were (and the log says why).
    /// </summary>
    public void UpdateProducts(Action? cb)
    {
        var offline = Resources.Load<TextAsset>(OfflineListResource)?.Text ?? "";
        KorvoPayOrder.GetOrderList(orders =>
        {
            if (orders is not null)
            {
                var fresh = new Dictionary<int, IAPProduct>();
                var duplicate = orders.FirstOrDefault(o => !fresh.TryAdd(o.ID, new IAPProduct(o)));
                if (duplicate is not null)
                    Debug.LogError($"[IAPModule] The product list holds the id {duplicate.ID} twice; the products stay as they were");
                else
                {
                    Products.Clear();
                    foreach (var (id, p) in fresh) Products[id] = p;
                }
            }
            cb?.Invoke();
        }, offline);
    }

    public List<IAPProduct> GetProductList() => Products.Values.OrderBy(p => p.OrderIndex).ToList();

    /// <summary>The pay results; the goods of any order not yet granted are granted (once) before <paramref name="cb"/> runs.</summary>
    public void QueryResults(Action<JArray?>? cb) => KorvoPayOrder.GetPayResult(results =>
    {
        if (results is not null) PaidOrders.Deliver(results, atStart: false);
        cb?.Invoke(results);
    });

    public void UpdateResults(JArray? result, bool isRestore) { }
}
