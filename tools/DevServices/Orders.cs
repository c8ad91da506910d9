/*
 * Keeps a product catalogue and the orders made from it in the dev database, and maps the HTTP
 * calls that move an order along. MapOrders runs once at start-up: it creates the tables, seeds
 * the products, then registers handlers that share nothing in memory but the database and the
 * options. An order's state column carries the whole flow: createorder writes 'created', confirm
 * turns that into 'paid', getpayresult lists paid rows without changing them, and ack turns 'paid'
 * into 'delivered'. Each step names the state it starts from in its SQL, so calls that are
 * repeated or out of order change nothing.
 */
using System.Text.Json.Nodes;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// The order service of the platform API: the product list, creating an order, the pay results and their
/// acknowledgement. An order becomes paid when the store's notification arrives ("/api/order/confirm" stands in for
/// the store's server call and needs the services' dev secret). "Order.GetPayResult" hands out every paid order
/// again and again until the game acknowledges it ("Order.Ack") after its goods are saved: an answer lost on the
/// way, or a game killed before it saved, loses no order.
/// </summary>
public static class Orders
{
    /// <summary>
    /// State holds 'created', 'paid' or 'delivered', and created_at is in Unix seconds. A missing
    /// uid is stored as an empty string, because the column refuses NULL and the later lookups
    /// compare with "=". IF NOT EXISTS leaves existing tables as they are, so a column added here
    /// does not reach a database that already has them.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS products (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            payload TEXT NOT NULL,
            info TEXT NOT NULL,
            us_price REAL NOT NULL,
            cn_price REAL NOT NULL,
            sort_order INTEGER NOT NULL,
            store_id TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS orders (
            order_id TEXT PRIMARY KEY,
            product_id INTEGER NOT NULL REFERENCES products(id),
            count INTEGER NOT NULL,
            pay_type TEXT NOT NULL,
            app_id TEXT NOT NULL,
            udid TEXT NOT NULL,
            uid TEXT NOT NULL,
            state TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        """;

    /// <summary>The catalogue a fresh database starts with.</summary>
    private static readonly (int Id, string Name, string Payload, string Info, double Us, double Cn, int Order, string Store)[] Seed =
    [
        (1, "coins_small", """[{"type":"coin","count":500}]""",
            """{"name":"500 coins","desc":"A bag of coins","img":"coin_bag_1","type":0}""", 0.99, 6, 2, "clingshot.coins.500"),
        (2, "coins_large", """[{"type":"coin","count":3000}]""",
            """{"name":"3000 coins","desc":"A chest of coins","img":"coin_bag_3","type":0}""", 4.99, 30, 3, "clingshot.coins.3000"),
        (3, "remove_ads", """[{"type":"noads","count":1}]""",
            """{"name":"No ads","desc":"Removes interstitials and banners","img":"no_ads","type":1}""", 2.99, 18, 1, "clingshot.noads"),
    ];

    public static void MapOrders(this WebApplication app, DevDb db, DevOptions options)
    {
        // The tables must exist before the seeding below inserts into them.
        db.EnsureSchema(Schema);
        db.Write(c =>
        {
            foreach (var s in Seed)
            {
                // OR IGNORE skips a product whose id is already there, so restarting on an old
                // database neither fails nor overwrites edited rows. For the same reason a price
                // changed in Seed shows up only in a database that lacks that id.
                using var cmd = DevDb.Command(c,
                    "INSERT OR IGNORE INTO products (id, name, payload, info, us_price, cn_price, sort_order, store_id) " +
                    "VALUES ($id, $name, $payload, $info, $us, $cn, $order, $store)",
                    ("$id", s.Id), ("$name", s.Name), ("$payload", s.Payload), ("$info", s.Info), ("$us", s.Us),
                    ("$cn", s.Cn), ("$order", s.Order), ("$store", s.Store));
                cmd.ExecuteNonQuery();
            }
            // Write hands back its callback's result; there is nothing to report here, so the 0 is
            // dropped.
            return 0;
        });

        app.MapPost("/api/order/getlist", async (HttpContext ctx) =>
        {
            var (_, p) = await PlatformApi.ReadParamsAsync(ctx, options);
            // Missing identity is a service error, answered 200 with "E", unlike an unreadable
            // body, for which ReadParamsAsync throws.
            if (Identity(p) is { } problem) return Envelope.ServiceError(problem);
            return Envelope.Payload(db.Read(c =>
            {
                // Rows come by id, not by display position: the seeded products go out as 1, 2, 3
                // while their "order" members read 2, 3, 1.
                using var cmd = DevDb.Command(c,
                    "SELECT id, name, payload, info, us_price, cn_price, sort_order, store_id FROM products ORDER BY id");
                using var r = cmd.ExecuteReader();
                var list = new JsonArray();
                // Payload and info are stored as JSON text and parsed here, so they nest as real
                // arrays and objects instead of quoted strings. A row whose text is not valid JSON
                // would make the whole list call throw.
                while (r.Read())
                    list.Add(new JsonObject
                    {
                        ["id"] = r.GetInt32(0),
                        ["name"] = r.GetString(1),
                        ["payload"] = JsonNode.Parse(r.GetString(2)),
                        ["info"] = JsonNode.Parse(r.GetString(3)),
                        ["usPrice"] = r.GetDouble(4),
                        ["cnPrice"] = r.GetDouble(5),
                        ["order"] = r.GetInt32(6),
                        ["googlePlayID"] = r.GetString(7),
                    });
                return list;
            }));
        });

        app.MapPost("/api/order/createorder", async (HttpContext ctx) =>
        {
            var (_, p) = await PlatformApi.ReadParamsAsync(ctx, options);
            if (Identity(p) is { } problem) return Envelope.ServiceError(problem);
            if (!TryInt(p["id"], out int productId)) return Envelope.ServiceError("\"id\" is not a whole number");
            // TryInt runs first, so the range test sees a parsed number; 0, 100 and 2.5 all end in
            // this error.
            if (!TryInt(p["count"], out int count) || count < 1 || count > 99)
                return Envelope.ServiceError("\"count\" must be a whole number from 1 to 99");
            var payType = PlatformApi.Str(p["payType"]) ?? "";
            // The id is 32 hex digits without hyphens. It is made before the write because the
            // answer, its "ext" member and the stored row must carry the same one.
            string orderId = Guid.NewGuid().ToString("N");
            var answer = db.Write<JsonObject?>(c =>
            {
                using var q = DevDb.Command(c, "SELECT us_price, cn_price, store_id FROM products WHERE id = $id", ("$id", productId));
                using var r = q.ExecuteReader();
                // A null result means an unknown product; nothing has been inserted by then, and
                // the caller turns it into a service error.
                if (!r.Read()) return null;
                // Prices are the unit price times the count: two of product 1 give 0.99 * 2 = 1.98
                // and 6 * 2 = 12. They go only into the answer; the order row keeps the product id
                // and count, not the amount.
                var result = new JsonObject
                {
                    ["orderId"] = orderId,
                    ["usPrice"] = r.GetDouble(0) * count,
                    ["cnPrice"] = r.GetDouble(1) * count,
                    ["storeID"] = r.GetString(2),
                    ["ext"] = new JsonObject { ["orderId"] = orderId, ["payType"] = payType },
                };
                // The values needed are already in the result, so the reader is finished before
                // the same connection runs the insert.
                r.Close();
                // Identity has shown appId and udid to be non-empty strings, while uid may be
                // absent and falls back to an empty string. Together udid and uid mark the buyer
                // that getpayresult and ack later match on.
                using var ins = DevDb.Command(c,
                    "INSERT INTO orders (order_id, product_id, count, pay_type, app_id, udid, uid, state, created_at) " +
                    "VALUES ($o, $p, $n, $t, $app, $udid, $uid, 'created', $at)",
                    ("$o", orderId), ("$p", productId), ("$n", count), ("$t", payType),
                    ("$app", PlatformApi.Str(p["appId"])), ("$udid", PlatformApi.Str(p["udid"])),
                    ("$uid", PlatformApi.Str(p["uid"]) ?? ""), ("$at", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
                ins.ExecuteNonQuery();
                return result;
            });
            return answer is null ? Envelope.ServiceError($"No product with id {productId}") : Envelope.Payload(answer);
        });

        app.MapPost("/api/order/confirm", async (HttpContext ctx) =>
        {
            var (_, p) = await PlatformApi.ReadParamsAsync(ctx, options);
            // This call is made by the store's side, so it checks the secret instead of a buyer's
            // identity. A wrong or missing secret is thrown with status 403 rather than answered
            // as "E".
            if (!SecretMatches(PlatformApi.Str(p["secret"]), options.DevSecret))
                throw new BadRequestException("Only the store confirms a payment: \"secret\" must be the services' dev secret",
                    StatusCodes.Status403Forbidden);
            if (PlatformApi.Str(p["orderId"]) is not { Length: > 0 } orderId) return Envelope.ServiceError("\"orderId\" is missing");
            int changed = db.Write(c =>
            {
                // The state condition lets an order be paid once only: a second confirm finds no
                // 'created' row, and a delivered order cannot go back to 'paid' and be handed out
                // again.
                using var cmd = DevDb.Command(c, "UPDATE orders SET state = 'paid' WHERE order_id = $o AND state = 'created'",
                    ("$o", orderId));
                return cmd.ExecuteNonQuery();
            });
            // The order id is the primary key, so the count is 1 or 0; 0 covers an unknown order
            // as well as one already paid or delivered.
            return changed == 1 ? Envelope.Payload(new JsonObject { ["orderId"] = orderId })
                : Envelope.ServiceError($"No unpaid order {orderId}");
        });

        app.MapPost("/api/order/getpayresult", async (HttpContext ctx) =>
        {
            var (_, p) = await PlatformApi.ReadParamsAsync(ctx, options);
            if (Identity(p) is { } problem) return Envelope.ServiceError(problem);
            var udid = PlatformApi.Str(p["udid"])!;
            var uid = PlatformApi.Str(p["uid"]) ?? "";
            var results = db.Read(c =>
            {
                // Both udid and uid must match, so an order made without a uid is listed only for
                // requests without one. Orders made within the same second are sorted by id, which
                // keeps the list in the same order from call to call.
                using var q = DevDb.Command(c,
                    "SELECT o.order_id, o.product_id, o.count, pr.payload FROM orders o JOIN products pr ON pr.id = o.product_id " +
                    "WHERE o.state = 'paid' AND o.udid = $udid AND o.uid = $uid ORDER BY o.created_at, o.order_id",
                    ("$udid", udid), ("$uid", uid));
                var list = new JsonArray();
                using var r = q.ExecuteReader();
                // The payload describes one unit and is not multiplied: two of product 1 give
                // "count" 2 beside a payload of 500 coins.
                while (r.Read())
                    list.Add(new JsonObject
                    {
                        ["orderId"] = r.GetString(0),
                        ["id"] = r.GetInt32(1),
                        ["count"] = r.GetInt32(2),
                        ["payload"] = JsonNode.Parse(r.GetString(3)),
                    });
                return list;
            });
            // The hold comes after the read, so the answer shows the orders as they were before
            // the wait, whatever is confirmed or acknowledged meanwhile.
            if (options.Faults.HoldPayResultAnswer is { } hold) await hold.Task;
            return Envelope.Payload(results);
        });

        // The game saved the goods of these orders: they are delivered and handed out no more. An id already
        // delivered to the same buyer counts as acknowledged again, so a repeat after a lost answer succeeds.
        app.MapPost("/api/order/ack", async (HttpContext ctx) =>
        {
            var (_, p) = await PlatformApi.ReadParamsAsync(ctx, options);
            if (options.Faults.HoldOrderAck is { } hold)
            {
                // The hold sits before any change, so a client that disconnects while waiting
                // leaves its orders 'paid' and gets them again. WaitAsync then throws; the
                // abandoned call is counted, with Interlocked because requests run in parallel,
                // and the exception goes on so that nothing below runs.
                try { await hold.Task.WaitAsync(ctx.RequestAborted); }
                catch (OperationCanceledException) { Interlocked.Increment(ref options.Faults.AbandonedHeldAcks); throw; }
            }
            if (Identity(p) is { } problem) return Envelope.ServiceError(problem);
            // One bad entry refuses the whole list before the database is touched, and an empty
            // list is an error too.
            if (p["orderIds"] is not JsonArray list || list.Count == 0 || list.Any(n => PlatformApi.Str(n) is not { Length: > 0 }))
                return Envelope.ServiceError("\"orderIds\" must be a list of order ids");
            var udid = PlatformApi.Str(p["udid"])!;
            var uid = PlatformApi.Str(p["uid"]) ?? "";
            var acknowledged = db.Write(c =>
            {
                var done = new JsonArray();
                // Distinct keeps an id sent twice from appearing twice in the answer.
                foreach (var id in list.Select(n => PlatformApi.Str(n)!).Distinct())
                {
                    using var u = DevDb.Command(c,
                        "UPDATE orders SET state = 'delivered' WHERE order_id = $o AND udid = $udid AND uid = $uid AND state = 'paid'",
                        ("$o", id), ("$udid", udid), ("$uid", uid));
                    u.ExecuteNonQuery();
                    // The update's row count would be 0 for an order delivered earlier, so the
                    // state is read back instead; that covers both a fresh delivery and a repeated
                    // one.
                    using var q = DevDb.Command(c,
                        "SELECT 1 FROM orders WHERE order_id = $o AND udid = $udid AND uid = $uid AND state = 'delivered'",
                        ("$o", id), ("$udid", udid), ("$uid", uid));
                    // Ids that are unknown, unpaid or another buyer's are left out without an
                    // error. If A is paid and B only created, sending both answers with A alone.
                    if (q.ExecuteScalar() is not null) done.Add(id);
                }
                return done;
            });
            return Envelope.Payload(new JsonObject { ["acknowledged"] = acknowledged });
        });
    }

    /// <summary>The state of an order ("created", "paid", "delivered"), or null when there is none; for tests.</summary>
    public static string? StateOf(DevDb db, string orderId) => db.Read(c =>
    {
        using var q = DevDb.Command(c, "SELECT state FROM orders WHERE order_id = $o", ("$o", orderId));
        return q.ExecuteScalar() as string;
    });

    /// <summary>
    /// Compares the UTF-8 bytes in a time that does not depend on where they differ. A missing
    /// secret or one of another length gives false.
    /// </summary>
    private static bool SecretMatches(string? given, string secret) =>
        given is not null && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(given), System.Text.Encoding.UTF8.GetBytes(secret));

    /// <summary>The identity members every order request carries; null when present.</summary>
    private static string? Identity(JsonObject p)
    {
        // Reports the first missing key only. Str accepts only JSON strings, so a numeric udid
        // counts as missing, as does an empty one.
        foreach (var key in new[] { "appId", "udid" })
            if (PlatformApi.Str(p[key]) is not { Length: > 0 }) return $"\"{key}\" is missing";
        return null;
    }

    /// <summary>
    /// True only for a JSON number that fits an int: the string "3", 2.5 and 3000000000 all give
    /// false.
    /// </summary>
    private static bool TryInt(JsonNode? n, out int v)
    {
        // Needed because the type test below can fail before TryGetValue assigns the out
        // parameter.
        v = 0;
        return n is JsonValue j && j.TryGetValue(out v);
    }
}
