using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>A purchasable product, built from an order-service record.</summary>
public sealed class IAPProduct
{
    public int ID;
    public string Name;
    public string Desc;
    public string ImgName;
    public IAPProductType Type;
    public JArray Goods;
    public float CNPrice, USPrice;
    public int OrderIndex;
    public string StoreID;
    public bool IsAvailable;
    public KorvoPayOrder? PayOrder;
    public JObject OtherInfo;

    public IAPProduct(KorvoPayOrder order)
    {
        PayOrder = order;
        ID = order.ID;
        Name = order.Info["name"].OptString();
        Desc = order.Info["desc"].OptString();
        ImgName = order.Info["img"].OptString();
        Type = order.Info["type"].OptEnum(IAPProductType.Consumable);
        Goods = order.Payload;
        CNPrice = order.CnPrice;
        USPrice = order.UsPrice;
        OrderIndex = order.OrderIndex;
        StoreID = order.StoreID;
        OtherInfo = new JObject
        {
            { "productType", (int)Type },
            { "desc", Desc },
            { "payType", Client.Ins.Alive()?.Config.TypeName ?? "" },
        };
    }

    private static NativeModule Native =>
        Client.Ins.Alive()?.Native ?? throw new InvalidOperationException("Purchases need a running client with its native bridge");

    /// <summary>The host's price text for the store id when it sent one, else the list price in the player's currency.</summary>
    public string LocalPrice
    {
        get
        {
            string price = Localization.Language == LanguageEnum.zh
                ? "￥" + CNPrice.ToString(CultureInfo.InvariantCulture)
                : "$" + USPrice.ToString(CultureInfo.InvariantCulture);
            if (Client.Ins.Alive()?.Config["IAPPrice"].GetObject() is { } prices && prices[StoreID].IsValid)
                price = prices[StoreID].OptString(price)!;
            return price;
        }
    }

    /// <summary>Buys one unit; <paramref name="callback"/> gets the goods granted, or null when nothing was bought.</summary>
    public void Consumable(Action<JArray?> callback, bool isOnline)
    {
        var order = PayOrder;
        if (order is null) { callback(null); return; }
        order.StartPay(1, OtherInfo, (info, cb) => Native.Order(info, cb), answer =>
        {
            // Null means nothing was bought, so an online purchase answers with an empty list
            // instead. The last case refreshes the catalogue before answering, which puts new
            // objects in Products; this one may no longer be among them when the callback runs.
            if (answer is null) callback(null);
            else if (order.isOffine) callback(order.Payload);
            else if (isOnline) callback(new JArray());
            else
                Client.Ins!.IAP.QueryResults(results =>
                {
                    if (results is null) callback(null);
                    else Client.Ins!.IAP.UpdateProducts(() => callback(results));
                });
        });
    }

    public void Restore(Action<JObject?> callback)
    {
        if (Type == IAPProductType.Consumable)
        {
            Debug.Log("This Product is Consumable, can not restore!");
            callback(null);
            return;
        }
        Native.Restore(PayOrder?.ToJson() ?? new JObject(), callback);
    }

    public void CheckSubscription(Action<bool> callback)
    {
        if (Type != IAPProductType.Subscription || PayOrder is null)
        {
            callback(false);
            return;
        }
        Native.CheckSubscription(PayOrder.ToJson(), answer =>
        {
            // A missing answer or flag counts as not available.
            IsAvailable = answer?["IsAvailable"].OptBool(false) ?? false;
            callback(IsAvailable);
        });
    }
}
