/*
 * Exercises the reporting and order endpoints of the development server over HTTP, then looks into
 * its database to confirm what was stored. The order tests follow one life cycle: createorder
 * makes an order in state "created", confirm with the dev secret makes it "paid", getpayresult
 * hands it out, and ack by its buyer makes it "delivered". The small helpers below wrap those
 * calls, so a test can bring an order to the state it needs. A service error arrives in the
 * answer's "E" member, a result in "P".
 */
using System.Text.Json.Nodes;

namespace Clingshot.Tools.DevServices.Tests;

public sealed class PlatformApiTests
{
    /// <summary>
    /// Builds one log record. Without a uid the member is left out altogether instead of being
    /// written as null.
    /// </summary>
    private static JsonObject Rec(string type, string sid, long time, string? uid = null)
    {
        var o = new JsonObject { ["type"] = type, ["sid"] = sid, ["time"] = time };
        if (uid is not null) o["uid"] = uid;
        return o;
    }

    [Fact]
    public async Task An_upload_is_stored_as_received_answered_with_the_heartbeat_and_configuration_and_a_repeat_adds_nothing()
    {
        await using var s = await Served.StartAsync(o =>
        {
            o.HbTime = 25;
            o.ServerConfig = new JsonObject { ["showInterTimes"] = 3 };
        });
        var p = new JsonObject { ["logs"] = new JsonArray(Rec("open", "s1", 100), Rec("login", "s1", 101, "u1")), ["time"] = 102 };

        var first = await Served.Json(await s.Api("/api/report/upload", p));
        var again = await Served.Json(await s.Api("/api/report/upload", p));   // its answer was lost: sent once more

        Assert.Equal("""{"P":{"hbTime":25,"config":{"showInterTimes":3}}}""", first.ToJsonString());
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        // Two different counts: both uploads are kept, with two records apiece, yet the record
        // store holds two and not four. The repeat is therefore dropped record by record, not by
        // refusing the upload.
        Assert.Equal([2, 2], PlatformApi.UploadSizes(s.Server.Db));
        Assert.Equal(2, PlatformApi.StoredRecords(s.Server.Db).Count);
        // Reads the first upload's text straight from its table, since the point is the stored
        // body itself and not a parsed view of it.
        var body = s.Server.Db.Read(c =>
        {
            using var cmd = DevDb.Command(c, "SELECT body FROM report_uploads ORDER BY id LIMIT 1");
            return (string)cmd.ExecuteScalar()!;
        });
        // The clone is needed because a JsonNode can have only one parent, and the comparison is
        // of exact text, so member order counts too.
        Assert.Equal(new JsonObject { ["P"] = p.DeepClone() }.ToJsonString(), body);
    }

    /// <summary>
    /// Records are numbered from 0 in the messages. In the third row record 0 is good and record 1
    /// is not, which shows that one bad record keeps the good one from being stored as well.
    /// </summary>
    [Theory]
    [InlineData("""{"time":1}""", "\"logs\" is missing or not an array")]
    [InlineData("""{"logs":[5]}""", "Log record 0: not an object")]
    [InlineData("""{"logs":[{"type":"open","sid":"a","time":1},{"type":"jump","sid":"a","time":1}]}""", "Log record 1: \"type\" is not open, close or login")]
    [InlineData("""{"logs":[{"type":"open","sid":"a","time":"soon"}]}""", "Log record 0: \"time\" is not a whole number")]
    [InlineData("""{"logs":[{"type":"close","time":4}]}""", "Log record 0: \"sid\" is missing")]
    public async Task An_upload_with_a_bad_record_is_a_service_error_and_stores_nothing(string p, string error)
    {
        await using var s = await Served.StartAsync();

        var r = await s.Api("/api/report/upload", (JsonObject)JsonNode.Parse(p)!);

        Assert.True(r.IsSuccessStatusCode);                      // a service error, not a transport one: the client drops it
        Assert.Equal(error, (string)(await Served.Json(r))["E"]!);
        Assert.Empty(PlatformApi.UploadSizes(s.Server.Db));
    }

    /// <summary>
    /// Returns a new object on each call, because callers add their own fields to it. Only the uid
    /// can vary, so two buyers in these tests share the same app and device.
    /// </summary>
    private static JsonObject Who(string uid = "u1") => new() { ["appId"] = "app", ["pkgType"] = "p", ["udid"] = "d1", ["uid"] = uid };

    /// <summary>
    /// Leaves the order unpaid; a test that needs a paid one must call Confirm with the returned
    /// id.
    /// </summary>
    private static async Task<string> CreateOrder(Served s, int product = 1, int count = 1)
    {
        var create = Who();
        create["id"] = product;
        create["count"] = count;
        create["payType"] = "test";
        var order = (JsonObject)(await Served.Json(await s.Api("/api/order/createorder", create)))["P"]!;
        return (string)order["orderId"]!;
    }

    /// <summary>
    /// Reads only the JSON answer. A test that needs the HTTP status has to call the endpoint
    /// itself.
    /// </summary>
    private static async Task<JsonObject> Confirm(Served s, string orderId, string? secret) =>
        await Served.Json(await s.Api("/api/order/confirm", new JsonObject { ["orderId"] = orderId, ["secret"] = secret }));

    private static async Task<List<string>> PaidIds(Served s, string uid = "u1") =>
        ((JsonArray)(await Served.Json(await s.Api("/api/order/getpayresult", Who(uid))))["P"]!).Select(r => (string)r!["orderId"]!).ToList();

    /// <summary>
    /// Adds the ids to the object passed in, so pass a fresh Who() each time. The cast turns each
    /// string into a JsonNode, which the array's constructor takes.
    /// </summary>
    private static async Task<JsonObject> Ack(Served s, JsonObject who, params string[] ids)
    {
        who["orderIds"] = new JsonArray(ids.Select(i => (JsonNode)i).ToArray());
        return await Served.Json(await s.Api("/api/order/ack", who));
    }

    [Fact]
    public async Task A_paid_order_is_handed_out_to_its_own_buyer_on_every_call_until_that_buyer_acknowledges_it()
    {
        await using var s = await Served.StartAsync();
        var create = Who();
        create["id"] = 1;
        create["count"] = 2;
        create["payType"] = "test";
        var order = (JsonObject)(await Served.Json(await s.Api("/api/order/createorder", create)))["P"]!;
        var orderId = (string)order["orderId"]!;
        // The prices are totals for the order, not per piece: with a count of 2, 0.99 becomes
        // 1.98, and 12.0 is likewise for both.
        Assert.Equal((0.99 * 2, 12.0), ((double)order["usPrice"]!, (double)order["cnPrice"]!));

        Assert.Empty(await PaidIds(s));                                              // not paid yet
        var confirm = await Confirm(s, orderId, s.Server.Options.DevSecret);
        Assert.Equal(orderId, (string)confirm["P"]!["orderId"]!);
        // The first confirmation has already moved the order out of the unpaid state, so a second
        // finds nothing to confirm.
        Assert.StartsWith("No unpaid order", (string)(await Confirm(s, orderId, s.Server.Options.DevSecret))["E"]!);

        // The device is the same and only the uid differs, so this shows that orders are matched
        // by user and not by device alone.
        Assert.Empty(await PaidIds(s, "someone-else"));
        var results = (JsonArray)(await Served.Json(await s.Api("/api/order/getpayresult", Who())))["P"]!;
        var paid = Assert.Single(results)!;
        Assert.Equal((orderId, 1, 2), ((string)paid["orderId"]!, (int)paid["id"]!, (int)paid["count"]!));
        Assert.Equal([orderId], await PaidIds(s));                                   // the answer may have been lost: again

        var stranger = await Ack(s, Who("someone-else"), orderId);                    // only its buyer can acknowledge it
        // A stranger's acknowledgement is not an error; it comes back with an empty list, and the
        // order stays "paid" for its buyer.
        Assert.Empty((JsonArray)stranger["P"]!["acknowledged"]!);
        Assert.Equal("paid", Orders.StateOf(s.Server.Db, orderId));

        var ack = await Ack(s, Who(), orderId);
        Assert.Equal([orderId], ((JsonArray)ack["P"]!["acknowledged"]!).Select(n => (string)n!));
        Assert.Equal("delivered", Orders.StateOf(s.Server.Db, orderId));
        Assert.Empty(await PaidIds(s));
        // The order is already "delivered", yet its id is listed again, so a client that missed
        // the first answer can stop retrying.
        var again = await Ack(s, Who(), orderId);                                     // a repeat after a lost answer succeeds
        Assert.Equal([orderId], ((JsonArray)again["P"]!["acknowledged"]!).Select(n => (string)n!));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("guessed")]
    public async Task Only_the_dev_secret_confirms_a_payment_so_the_game_cannot_mark_its_own_orders_paid(string? secret)
    {
        await using var s = await Served.StartAsync();
        var orderId = await CreateOrder(s);

        // Called directly and not through Confirm, because the 403 status is checked here as well
        // as the body.
        var r = await s.Api("/api/order/confirm", new JsonObject { ["orderId"] = orderId, ["secret"] = secret });

        Assert.Equal(403, (int)r.StatusCode);
        Assert.Equal(-1, (int)(await Served.Json(r))["code"]!);
        Assert.Equal("created", Orders.StateOf(s.Server.Db, orderId));
        // Asked from the buyer's side too: the refused confirmation must not make the order show
        // up among the paid ones.
        Assert.Empty(await PaidIds(s));
        Assert.Contains("Refused forbidden: POST /api/order/confirm (403)", s.Logged);
        Assert.DoesNotContain(s.Logged, l => l.Contains(s.Server.Options.DevSecret));
    }

    /// <summary>
    /// Covers an empty list, a value that is no list, a list with one wrong element and no member
    /// at all. In the third row "a" is a string, but the 5 beside it refuses the whole list.
    /// </summary>
    [Theory]
    [InlineData("""{"orderIds":[]}""", "\"orderIds\" must be a list of order ids")]
    [InlineData("""{"orderIds":"abc"}""", "\"orderIds\" must be a list of order ids")]
    [InlineData("""{"orderIds":["a",5]}""", "\"orderIds\" must be a list of order ids")]
    [InlineData("""{}""", "\"orderIds\" must be a list of order ids")]
    public async Task An_acknowledgement_without_a_list_of_order_ids_is_refused_and_changes_nothing(string fields, string error)
    {
        await using var s = await Served.StartAsync();
        var orderId = await CreateOrder(s);
        await Confirm(s, orderId, s.Server.Options.DevSecret);
        var p = Who();
        // Lays the row's fields over a valid identity, so the list is the only fault. Values are
        // cloned because they still belong to the parsed object; the last row adds nothing.
        foreach (var (k, v) in (JsonObject)JsonNode.Parse(fields)!) p[k] = v!.DeepClone();

        Assert.Equal(error, (string)(await Served.Json(await s.Api("/api/order/ack", p)))["E"]!);
        // The order is still handed out, so the refused call did not mark it delivered.
        Assert.Equal([orderId], await PaidIds(s));
    }

    /// <summary>
    /// The counts 0 and 100 lie just outside the accepted range of 1 to 99, so a limit that is off
    /// by one at either end would show.
    /// </summary>
    [Theory]
    [InlineData("""{"id":99,"count":1}""", "No product with id 99")]
    [InlineData("""{"id":"one","count":1}""", "\"id\" is not a whole number")]
    [InlineData("""{"id":1,"count":0}""", "\"count\" must be a whole number from 1 to 99")]
    [InlineData("""{"id":1,"count":100}""", "\"count\" must be a whole number from 1 to 99")]
    public async Task An_order_for_no_product_or_a_bad_count_is_refused(string fields, string error)
    {
        await using var s = await Served.StartAsync();
        var p = Who();
        foreach (var (k, v) in (JsonObject)JsonNode.Parse(fields)!) p[k] = v!.DeepClone();

        var answer = await Served.Json(await s.Api("/api/order/createorder", p));

        Assert.Equal(error, (string)answer["E"]!);
    }

    [Fact]
    public async Task Order_requests_without_the_apps_identity_are_refused()
    {
        await using var s = await Served.StartAsync();
        // With appId given, the message names udid as the first member found lacking.
        var answer = await Served.Json(await s.Api("/api/order/getlist", new JsonObject { ["appId"] = "app" }));
        Assert.Equal("\"udid\" is missing", (string)answer["E"]!);
    }
}
