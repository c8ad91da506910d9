/*
 * Drives a whole headless game against its own loopback service and checks when a paid order's
 * goods reach the player, the save file and the service. An order is usually created and confirmed
 * over HTTP before the game starts; the launch then asks for pay results, grants them, saves and
 * sends the acknowledgement. Fault options hold one service answer open, so a test can look at the
 * state between two of those steps. Game state is static and process-wide, so these tests share
 * one xUnit collection, which keeps them from running in parallel.
 */
using System.Text.Json.Nodes;
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Game;
using Clingshot.Tools.DevServices;
using Clingshot.UI.Framework;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// Paid orders against a real DevServices on loopback: their goods are granted once, saved with the order's id before
/// the order is acknowledged, whatever is lost or killed on the way.
/// </summary>
[Collection("Client")]
public sealed class PaidOrderTests
{
    /// <summary>
    /// PaidOrder buys one of product 2 by default, so a second grant of the same order would show
    /// as 6000.
    /// </summary>
    private const int ChestCoins = 3000;   // product 2 of the service's catalogue

    /// <summary>
    /// Turns true when the service has received the request, even while its answer is held, so it
    /// means sent and not yet delivered.
    /// </summary>
    private static bool Acked(ShopGame game) => game.Server.RequestCount("/api/order/ack") > 0;

    [Theory]
    [InlineData("en", "Purchase restored")]
    [InlineData("zh", "购买已恢复")]
    [InlineData("zht", "已取回付費物品")]
    public void An_order_paid_while_away_is_granted_at_start_saved_with_its_id_before_the_acknowledgement_and_a_tip_says_so(
        string lang, string tip)
    {
        // Continuations run asynchronously so that SetResult, called on the test's thread, does
        // not run the service's waiting code inline.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var game = new ShopGame(o => o.Faults.HoldOrderAck = hold);
        var orderId = game.PaidOrder();

        game.Start(lang);
        game.StepUntil(() => Acked(game), "the acknowledgement to be sent");

        // When the acknowledgement leaves, the goods and the order's id are on disk together.
        Assert.Equal(ChestCoins, game.SavedInt("Coins"));
        // The exact text of the JSON array shows that this id, and no other, was recorded.
        Assert.Equal($"[\"{orderId}\"]", game.SavedString(PaidOrders.GrantedKey));
        Assert.Equal(ChestCoins, ModData.Coins);
        Assert.Equal(tip, CommonTip.Ins!.Content!.Value);
        // The held acknowledgement keeps the order at "paid", which proves that the disk was read
        // before delivery.
        Assert.Equal("paid", Orders.StateOf(game.Server.Db, orderId));

        // Once released, the acknowledgement completes; the coins are read again because delivery
        // itself must add nothing.
        hold.SetResult();
        game.StepUntil(() => Orders.StateOf(game.Server.Db, orderId) == "delivered", "the order to be delivered");
        Assert.Equal(ChestCoins, ModData.Coins);
    }

    [Fact]
    public void Stopped_between_the_grant_and_the_acknowledgement_the_next_start_grants_nothing_and_acknowledges()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var game = new ShopGame(o => o.Faults.HoldOrderAck = hold);
        var orderId = game.PaidOrder();
        game.Start();
        game.StepUntil(() => Acked(game), "the acknowledgement to be sent");

        game.Stop();                                           // gone while the acknowledgement is held
        // The service notices the dropped connection on its own threads. No game is running to
        // step, so the counter is polled in real time for up to ten seconds.
        var given = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref game.Server.Options.Faults.AbandonedHeldAcks) == 0 && DateTime.UtcNow < given) Thread.Sleep(5);
        Assert.Equal(1, Volatile.Read(ref game.Server.Options.Faults.AbandonedHeldAcks));
        Assert.Equal("paid", Orders.StateOf(game.Server.Db, orderId));
        // The hold is never completed in this test, so the next start's acknowledgement would wait
        // on it too if it stayed set.
        game.Server.Options.Faults.HoldOrderAck = null;

        // Capturing begins after the first run, so only the second start's messages are searched
        // for a grant.
        using var log = Debug.Capture();
        game.Start();
        game.StepUntil(() => Orders.StateOf(game.Server.Db, orderId) == "delivered", "the order to be delivered");

        Assert.Equal(ChestCoins, ModData.Coins);                // once
        Assert.Equal(ChestCoins, game.SavedInt("Coins"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("granted"));
        Assert.True(CommonTip.Ins is null || CommonTip.Ins.Content!.Value != "Purchase restored");
    }

    [Fact]
    public void A_lost_pay_result_answer_grants_nothing_and_the_next_query_grants_the_order_once()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var game = new ShopGame(o => o.Faults.HoldPayResultAnswer = hold);
        var orderId = game.PaidOrder();
        using var log = Debug.Capture();

        // Start runs beforeLaunch after its reset and before the launch, so the one-second limit
        // already applies to the start-up query.
        game.Start(beforeLaunch: () => KorvoCenter.RequestTimeout = TimeSpan.FromSeconds(1));
        game.StepUntil(() => log.Errors.Any(e => e.StartsWith("[KorvoPayOrder] Order.GetPayResult failed")), "the query to time out");
        Assert.Equal(0, ModData.Coins);
        Assert.Equal("paid", Orders.StateOf(game.Server.Db, orderId));

        // The option is cleared first so that later queries are answered at once; only then is the
        // waiting one let go.
        game.Server.Options.Faults.HoldPayResultAnswer = null;
        hold.SetResult();                                       // the answer the game gave up on goes nowhere
        // This host event makes the game ask for pay results again, without a restart.
        game.InFrame(() => game.Client.Native.OnEvent(Defines.IAPResultEvent, "{}"));
        game.StepUntil(() => Orders.StateOf(game.Server.Db, orderId) == "delivered", "the order to be delivered");
        Assert.Equal(ChestCoins, ModData.Coins);

        // The baseline makes the wait below end on a new query only. The count rises on the
        // request, so a few more frames follow before the coins are checked.
        int queries = game.Server.RequestCount("/api/order/getpayresult");
        game.InFrame(() => game.Client.Native.OnEvent(Defines.IAPResultEvent, "{}"));
        game.StepUntil(() => game.Server.RequestCount("/api/order/getpayresult") > queries, "another query");
        game.Host.Step(5);
        Assert.Equal(ChestCoins, ModData.Coins);
    }

    [Fact]
    public void A_replayed_answer_and_a_second_answer_for_the_same_order_grant_nothing()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var game = new ShopGame(o => o.Faults.HoldOrderAck = hold);
        var orderId = game.PaidOrder();
        game.Start();
        game.StepUntil(() => Acked(game), "the acknowledgement to be sent");

        // The service still hands the order out (its acknowledgement is held): a second, real answer.
        JArray? second = null;
        // The callback only keeps the array, so the very same object can be handed to Deliver
        // below.
        game.InFrame(() => game.Client.IAP.QueryResults(r => second = r));
        game.StepUntil(() => second is not null, "the second answer");
        Assert.Equal(orderId, Assert.Single(second!)["orderId"].AsString());
        Assert.Equal(ChestCoins, ModData.Coins);

        // Starts as true so that the assertion passes only if Deliver really ran and returned
        // false.
        bool grantedAgain = true;
        game.InFrame(() => grantedAgain = PaidOrders.Deliver(second!, atStart: true));   // the same answer replayed
        Assert.False(grantedAgain);
        Assert.Equal(ChestCoins, ModData.Coins);
        Assert.Equal(ChestCoins, game.SavedInt("Coins"));
        // Lets the held request finish before the service is disposed.
        hold.SetResult();
    }

    /// <summary>
    /// Coins are multiplied by the result's count of 2: 500 gives 1000 and 1 gives 2, while a skin
    /// or the ad removal is simply owned. One entry that cannot be granted voids the whole payload,
    /// so ten coins beside a gem give nothing, not 20.
    /// </summary>
    public static TheoryData<string, string> Goods => new()
    {
        // payload of one pay result (count 2), what the player has after it
        { """[{"type":"coin","count":500}]""", "coins 1000" },
        { """[{"type":"noads","count":1}]""", "no ads" },
        { """[{"type":"skin","id":7},{"type":"coin","count":1}]""", "skin 7, coins 2" },
        { """[{"type":"coin","count":10},{"type":"gem","count":5}]""", "nothing" },    // an unknown kind: none of it
        { """[{"type":"skin","id":999}]""", "nothing" },
        { """[{"type":"coin","count":-5}]""", "nothing" },
    };

    [Theory]
    [MemberData(nameof(Goods))]
    public void Goods_are_granted_by_their_kind_whole_or_not_at_all(string payload, string expected)
    {
        using var game = new ShopGame();
        game.Start();
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // payload.
        var result = JObject.Parse($$"""{"orderId":"o-1","id":9,"count":2,"payload":{{payload}}}""")!;
        using var log = Debug.Capture();

        bool granted = false;
        game.InFrame(() => granted = PaidOrders.Deliver(new JArray { result }, atStart: false));

        var store = DataStorage.Instance!;
        var have = new List<string>();
        // The first skin is skipped, so only a later one that has been unlocked counts as granted.
        // Skin, coins and ads are added in the order the expected texts use.
        if (store.SkinInfo.Skip(1).FirstOrDefault(s => !s.isLocked) is { } skin) have.Add($"skin {skin.skinNo}");
        if (ModData.Coins > 0) have.Add($"coins {ModData.Coins}");
        if (ModData.AdsBought) have.Add("no ads");
        Assert.Equal(expected, have.Count == 0 ? "nothing" : string.Join(", ", have));
        Assert.Equal(expected != "nothing", granted);
        // A refused order must not be recorded as granted, so the id list has to agree with
        // Deliver's return value.
        Assert.Equal(granted, PaidOrders.GrantedIds().Contains("o-1"));
        if (!granted) Assert.Contains(log.Errors, e => e.StartsWith("[IAPModule] Order o-1 is not granted"));
        else Assert.Contains("\"o-1\"", game.SavedString(PaidOrders.GrantedKey));   // on disk with the goods
    }

    [Fact]
    public void The_package_version_reported_through_the_real_launch_is_the_version_code_and_no_patch()
    {
        using var game = new ShopGame();
        game.Start();
        game.StepUntil(() => PlatformApi.UploadSizes(game.Server.Db).Count > 0, "the first report upload");

        // Reads the oldest upload straight from the service's database, so the check is on what
        // arrived and not on what the game believes it sent.
        var body = game.Server.Db.Read(c =>
        {
            using var cmd = DevDb.Command(c, "SELECT body FROM report_uploads ORDER BY id LIMIT 1");
            return (string)cmd.ExecuteScalar()!;
        });
        var p = JsonNode.Parse(body)!["P"]!;
        Assert.Equal(100, game.Client.Config.VersionCode);       // the shipped configuration
        // Version code 100 is followed by ".0", the form a package without a patch reports.
        Assert.Equal("100.0", (string)p["pkgVersion"]!);
        Assert.Equal(game.Client.Config.VersionCode, UpdateManager.Ins.VersionCode);   // the launch gave the service its code
    }
}
