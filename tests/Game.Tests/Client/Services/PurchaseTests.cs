/*
 * Checks the purchase code against a loopback order service and a scripted native host: loading
 * the catalogue, showing prices, restoring and buying. Products come from the service, or from an
 * offline list written into the content folder before start-up. An online purchase creates an
 * order at the service, passes it to the host and, after the host's answer, may ask for pay
 * results; an offline one involves only the host. Many assertions count requests, so a test first
 * waits until the start-up's own catalogue and pay-result traffic has been seen.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// Every test builds its own ServicesGame with its own service, so request counts start from zero
/// each time.
/// </summary>
[Collection("Client")]
public sealed class PurchaseTests
{
    /// <summary>
    /// The order fields run against the listing: 12 has order 1 and 11 has order 2. Product 12 also
    /// lacks a store id and a description, which covers optional fields.
    /// </summary>
    private const string OfflineList = """
        [{"id": 11, "name": "pack", "payload": [{"type": "coin", "count": 50}], "info": {"name": "Pack", "desc": "Fifty", "type": 0},
          "usPrice": 1.5, "cnPrice": 9, "order": 2, "googlePlayID": "store.pack"},
         {"id": 12, "name": "sub", "payload": [], "info": {"name": "Club", "type": 2}, "usPrice": 3, "cnPrice": 20, "order": 1}]
        """;

    /// <summary>Until the start-up's catalogue and its pay-result query are done with.</summary>
    private static void WaitForProducts(ServicesGame game) =>
        game.StepUntil(() => game.Client.IAP.Products.Count > 0 && game.Bridge.Count("updatePrice") > 0
                             && game.Server.RequestCount("/api/order/getpayresult") == 1, "the product list");

    [Fact]
    public void The_catalogue_comes_from_the_order_service_sorted_by_order_and_the_host_learns_the_store_ids()
    {
        using var game = new ServicesGame();
        WaitForProducts(game);

        var list = game.Client.IAP.GetProductList();
        // Ids come out as 3, 1, 2 because the list is sorted by each product's order field and not
        // by id.
        Assert.Equal([3, 1, 2], list.Select(p => p.ID));
        var noAds = list[0];
        Assert.Equal(("No ads", IAPProductType.NonConsumable, "clingshot.noads", 2.99f), (noAds.Name, noAds.Type, noAds.StoreID, noAds.USPrice));
        Assert.Equal("""{"productType":1,"desc":"Removes interstitials and banners","payType":"test"}""", noAds.OtherInfo.ToString());
        // The host receives one JSON object that maps each store id to the number of its product
        // type: 0 for the consumable coins, 1 for the non-consumable ad removal.
        var prices = JObject.Parse((string)game.Bridge.Last("updatePrice").Args[0]!)!;
        Assert.Equal(0, prices["clingshot.coins.500"].AsInt());
        Assert.Equal(1, prices["clingshot.noads"].AsInt());
        Assert.Equal(1, game.Server.RequestCount("/api/order/getlist"));
    }

    [Fact]
    public void A_build_with_an_offline_list_sells_exactly_those_products_and_never_asks_the_order_service()
    {
        using var game = new ServicesGame(OfflineList);
        WaitForProducts(game);

        Assert.Equal([12, 11], game.Client.IAP.GetProductList().Select(p => p.ID));
        Assert.All(game.Client.IAP.Products.Values, p => Assert.True(p.PayOrder!.isOffine));
        // Product 12 has no googlePlayID, which must read as an empty StoreID and not as null.
        Assert.Equal("", game.Client.IAP.Products[12].StoreID);
        Assert.Equal(0, game.Server.RequestCount("/api/order/getlist"));
    }

    [Fact]
    public void A_list_holding_one_id_twice_leaves_the_products_as_they_were_and_a_bad_record_is_left_out()
    {
        // The second record's payload is a string where an array of goods is expected, so it is
        // the one to be dropped.
        const string list = """
            [{"id": 1, "name": "a", "payload": [], "info": {}, "usPrice": 1, "cnPrice": 1, "order": 1},
             {"id": 2, "name": "b", "payload": "not goods", "info": {}, "usPrice": 1, "cnPrice": 1, "order": 2}]
            """;
        using var game = new ServicesGame(list);
        WaitForProducts(game);
        using var log = Debug.Capture();
        // Start-up has already read this list, before the log was captured; updating again makes
        // the error appear in the capture.
        game.InFrame(() => game.Client.IAP.UpdateProducts(null));
        Assert.Equal([1], game.Client.IAP.Products.Keys);
        // The number in the message is the zero-based position in the list: "Product 1" is the
        // record with id 2, while id 1 is kept.
        Assert.Contains(log.Errors, e => e.StartsWith("[KorvoPayOrder] Product 1 of \"OfflineIAP\" is left out"));

        bool done = false;
        // The list's inner text is joined to itself inside one pair of brackets, giving ids 1, 2,
        // 1, 2. The callback must still get a list, and before the frame ends, since done is read
        // right after it.
        game.InFrame(() => KorvoPayOrder.GetOrderList(orders =>
        {
            Assert.NotNull(orders);
            done = true;
        }, "[" + list.Trim()[1..^1] + "," + list.Trim()[1..^1] + "]"));
        Assert.True(done);
        game.InFrame(() => game.Client.IAP.UpdateProducts(null));   // the build's own list again: still one product
        Assert.Equal([1], game.Client.IAP.Products.Keys);
    }

    [Theory]
    [InlineData(LanguageEnum.en, "$2.99")]
    [InlineData(LanguageEnum.zh, "￥18")]
    [InlineData(LanguageEnum.zht, "$2.99")]
    public void The_price_is_in_the_players_currency_until_the_host_sends_its_own_text_which_wins_in_any_language(
        LanguageEnum language, string listPrice)
    {
        using var game = new ServicesGame();
        WaitForProducts(game);
        // The products are already loaded at this point, so LocalPrice has to follow the language
        // in force when it is read.
        Localization.Language = language;
        var noAds = game.Client.IAP.Products[3];
        Assert.Equal(listPrice, noAds.LocalPrice);

        // Each event carries the text of one store id only, so the first product keeps its text
        // only if the second event is merged into the earlier ones.
        game.InFrame(() => game.Client.Native.OnEvent(Defines.IAPUpdateEvent, """{"clingshot.noads": "HK$ 23.00"}"""));
        game.InFrame(() => game.Client.Native.OnEvent(Defines.IAPUpdateEvent, """{"clingshot.coins.500": "HK$ 8.00"}"""));

        Assert.Equal("HK$ 23.00", noAds.LocalPrice);         // the second event merged, it did not replace
        Assert.Equal("HK$ 8.00", game.Client.IAP.Products[1].LocalPrice);
        // The host sent nothing for product 2, so it still shows its list price; the sign in
        // listPrice tells which currency to expect.
        Assert.Equal(listPrice.StartsWith("$") ? "$4.99" : "￥30", game.Client.IAP.Products[2].LocalPrice);
    }

    [Fact]
    public void Restoring_a_consumable_answers_nothing_without_asking_the_host()
    {
        using var game = new ServicesGame();
        WaitForProducts(game);
        // Starts non-null, so a null afterwards proves that the callback ran and passed null.
        JObject? answer = new();
        using var log = Debug.Capture();

        game.InFrame(() => game.Client.IAP.Products[1].Restore(a => answer = a));

        Assert.Null(answer);
        Assert.Equal(0, game.Bridge.Count("restore"));
        Assert.Contains("This Product is Consumable, can not restore!", log.Messages);
    }

    [Theory]
    [InlineData("""{"Status": true}""", """[{"type":"coin","count":50}]""")]
    [InlineData("null", null)]
    public void Buying_an_offline_product_sends_no_order_request_and_yields_its_own_goods_or_nothing(string hostAnswer, string? goods)
    {
        using var game = new ServicesGame(OfflineList);
        WaitForProducts(game);
        bool answered = false;
        JArray? result = null;

        // With isOnline false on an offline product, the goods in the answer come from the
        // product's own payload, and the host's "order" call is already there when the frame ends.
        game.InFrame(() => game.Client.IAP.Products[11].Consumable(g => { answered = true; result = g; }, isOnline: false));
        var pay = JObject.Parse((string)game.Bridge.Last("order").Args[0]!)!;
        // Comparing the whole text pins the key order and the number format too: the list's
        // cnPrice of 9 is sent as 9.0.
        Assert.Equal("""{"id":11,"name":"pack","storeID":"store.pack","uid":"host-device","usPrice":1.5,"cnPrice":9.0,"count":1,"desc":"Fifty","type":0}""",
            pay.ToString());
        // The answer is given outside any frame, so frames are stepped until the game has picked
        // it up.
        game.Bridge.AnswerFromHostThread(game.Bridge.IdOf("order", 1), hostAnswer);
        game.StepUntil(() => answered, "the purchase's answer");

        Assert.Equal(goods, result?.ToString());
        Assert.Equal(0, game.Server.RequestCount("/api/order/createorder"));
        // WaitForProducts saw exactly one such query, so a total of one means the purchase added
        // none.
        Assert.Equal(1, game.Server.RequestCount("/api/order/getpayresult"));   // only the start-up's
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Buying_an_online_product_creates_an_order_and_then_takes_the_goods_from_the_pay_results_unless_online(bool isOnline)
    {
        using var game = new ServicesGame();
        WaitForProducts(game);
        bool answered = false;
        JArray? result = null;

        game.InFrame(() => game.Client.IAP.Products[2].Consumable(g => { answered = true; result = g; }, isOnline));
        // The host is asked only after the service has created the order, which takes real time,
        // unlike the offline purchase.
        game.StepUntil(() => game.Bridge.Count("order") == 1, "the host's purchase flow");
        var pay = JObject.Parse((string)game.Bridge.Last("order").Args[0]!)!;
        var orderId = pay["orderId"].AsString();
        Assert.Matches("^[0-9a-f]{32}$", orderId);
        Assert.Equal((2, 4.99f, "test", 1), (pay["id"].AsInt(), pay["usPrice"].AsFloat(), pay["ext"]["payType"].AsString(), pay["count"].AsInt()));

        // The store tells the order service the order is paid, then the host answers the game.
        using (var http = new HttpClient())
        {
            // The call blocks, and no frame runs meanwhile, so the order is paid at the service
            // before the game hears from the host.
            var confirm = http.PostAsync(game.Server.BaseUrl + "/api/order/confirm",
                JsonContent.Create(new JsonObject { ["P"] = new JsonObject { ["orderId"] = orderId, ["secret"] = game.Server.Options.DevSecret } }))
                .GetAwaiter().GetResult();
            Assert.True(confirm.IsSuccessStatusCode);
        }
        // Taken before the host answers, so any query the purchase itself makes would raise the
        // count above it.
        int resultQueries = game.Server.RequestCount("/api/order/getpayresult");
        game.Bridge.AnswerFromHostThread(game.Bridge.IdOf("order", 1), """{"Status": true}""");
        game.StepUntil(() => answered, "the purchase's answer");

        if (isOnline)
        {
            // An online purchase answers with an empty array and asks for no pay results, so its
            // callback must not be relied on for the goods.
            Assert.Equal("[]", result!.ToString());
            Assert.Equal(resultQueries, game.Server.RequestCount("/api/order/getpayresult"));
            return;
        }
        // Otherwise the answer is the service's pay result, which carries the order id and product
        // id beside the payload, not the bare goods an offline purchase yields.
        var paid = Assert.Single(result!);
        Assert.Equal((orderId, 2, """[{"type":"coin","count":3000}]"""),
            (paid["orderId"].AsString(), paid["id"].AsInt(), paid["payload"].ToString()));
        Assert.Equal(2, game.Server.RequestCount("/api/order/getlist"));             // the catalogue was refreshed
    }

    [Fact]
    public void An_order_the_service_refuses_never_reaches_the_host()
    {
        using var game = new ServicesGame();
        WaitForProducts(game);
        // Built directly from JSON because the service's catalogue has no id 99, which is what
        // makes it refuse the order.
        var ghost = new KorvoPayOrder(JObject.Parse("""{"id": 99, "name": "ghost", "payload": [], "info": {}, "usPrice": 1, "cnPrice": 1, "order": 9}""")!);
        bool answered = false;
        JObject? result = new();
        using var log = Debug.Capture();

        // The third argument is the step that would hand the order to the host, so reaching it
        // fails the test; the last one receives the final result, null on a refusal.
        game.InFrame(() => ghost.StartPay(1, new JObject(), (_, _) => Assert.Fail("the host was asked"), r => { answered = true; result = r; }));
        game.StepUntil(() => answered, "the refusal");

        Assert.Null(result);
        Assert.Contains("[KorvoPayOrder] Order.CreateOrder error: No product with id 99", log.Errors);
    }
}
