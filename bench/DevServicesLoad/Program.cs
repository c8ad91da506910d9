/*
 * Drives a local server with a closed loop of clients: each sends its next request only after the
 * last one was answered. Clients draw round numbers from one shared counter, and the number alone
 * decides the kind and content of the request. Every request goes through one sender, which queues
 * its latency, while interlocked counters hold what was sent and what failed. Once all clients
 * finish, the counters are compared with the server's database, and the outcome becomes the exit
 * code.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Clingshot.Tools.DevServices;

// Starts DevServices in-process on a free loopback port, then sends a fixed number of mixed requests from a number
// of concurrent clients: report uploads (deflated, like the game's), heartbeats, order lists, new orders and pay
// results. With --ack each new order is also confirmed (as the store would) and every pay result that hands out
// orders is followed by their acknowledgement, as the game does. It prints HTTP requests per second and latency
// percentiles per request, and checks that every report record sent was stored exactly once (and with --ack that
// every order ends delivered).
//   dotnet run -c Release --project bench/DevServicesLoad -- [--clients 50] [--requests 10000] [--ack]

int clients = 50, total = 10_000;
bool ack = false;
// An option given last without its value fails its guard and falls to the usage message, exit code
// 2.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--clients" when i + 1 < args.Length: clients = int.Parse(args[++i]); break;
        case "--requests" when i + 1 < args.Length: total = int.Parse(args[++i]); break;
        case "--ack": ack = true; break;
        default:
            Console.Error.WriteLine("usage: DevServicesLoad [--clients N] [--requests N] [--ack]");
            return 2;
    }
}

// A new folder per run, so the record and order counts read back later hold this run's data only.
var data = Path.Combine(Path.GetTempPath(), "devservices-load", Guid.NewGuid().ToString("N"));
await using var server = await DevServer.StartAsync(new DevOptions { DataDir = data });
// A client has one request in flight at a time, so a connection per client keeps waiting for a
// free one out of the latencies.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { Timeout = TimeSpan.FromSeconds(30) };

static byte[] Deflate(string text)
{
    using var ms = new MemoryStream();
    // The deflate stream must be closed before the bytes are taken, since closing writes its last
    // block; ToArray still works on the closed memory stream.
    using (var d = new DeflateStream(ms, CompressionLevel.Fastest)) d.Write(Encoding.UTF8.GetBytes(text));
    return ms.ToArray();
}

var timings = new System.Collections.Concurrent.ConcurrentQueue<(string Kind, double Ms)>();

// Wraps the payload under "P" and counts the answer as good only on a success status with a JSON
// object that has no "E". The time spans compressing, sending and parsing; a request that throws
// is never queued. The payload gets a parent here, and a JSON node can have only one, so callers
// clone any object they use again.
async Task<(bool Ok, string Kind, JsonObject? Answer)> Send(string path, JsonObject p)
{
    var start = Stopwatch.GetTimestamp();
    var content = new ByteArrayContent(Deflate(new JsonObject { ["P"] = p }.ToJsonString()));
    content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
    content.Headers.ContentEncoding.Add("deflate");
    using var r = await http.PostAsync(server.BaseUrl + path, content);
    var answer = JsonNode.Parse(await r.Content.ReadAsStringAsync()) as JsonObject;
    timings.Enqueue((path, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
    return (r.IsSuccessStatusCode && answer is not null && !answer.ContainsKey("E"), path, answer);
}

// Starts at -1 so that the first increment yields round 0.
int next = -1, recordsSent = 0, errors = 0, ordersMade = 0;
var clock = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
{
    var who = new JsonObject { ["appId"] = "load", ["pkgType"] = "bench", ["udid"] = $"device-{c}", ["uid"] = $"user-{c}" };
    int n;
    // Each round goes to exactly one client. Every client overshoots once to stop: with 10,000
    // rounds and 50 clients the counter ends at 10,049.
    while ((n = Interlocked.Increment(ref next)) < total)
    {
        (bool Ok, string Kind, JsonObject? Answer) result;
        try
        {
            switch (n % 10)
            {
                case < 5:   // half of the traffic: uploads of 1 to 50 records
                    // Only rounds ending in 0 to 4 get here, so the sizes are 1–5, 11–15 and so on
                    // up to 41–45; round 44 sends 45.
                    int count = 1 + n % 50;
                    var logs = new JsonArray();
                    for (int i = 0; i < count; i++)
                        logs.Add(new JsonObject { ["type"] = i == 0 ? "open" : "login", ["sid"] = $"s{n}", ["time"] = 1_800_000_000 + i, ["uid"] = $"u{i}", ["name"] = "none" });
                    // Counted before sending, so an upload that gets lost leaves the stored count
                    // short.
                    Interlocked.Add(ref recordsSent, count);
                    result = await Send("/api/report/upload", new JsonObject { ["logs"] = logs, ["time"] = 1_800_000_000 });
                    break;
                case 5 or 6:
                    result = await Send("/api/report/alive", new JsonObject { ["sessionId"] = $"s{c}" });
                    break;
                case 7:
                    result = await Send("/api/order/getlist", (JsonObject)who.DeepClone());
                    break;
                case 8:
                    var order = (JsonObject)who.DeepClone();
                    // Cycles through ids 1 to 3: round 8 gives 3, round 18 gives 1, round 28 gives
                    // 2.
                    order["id"] = 1 + n % 3;
                    order["count"] = 1;
                    order["payType"] = "bench";
                    result = await Send("/api/order/createorder", order);
                    if (ack && result.Ok)
                    {
                        Interlocked.Increment(ref ordersMade);
                        var orderId = (string)result.Answer!["P"]!["orderId"]!;
                        // Replaces the creation's result, so a failed confirmation makes the round
                        // an error.
                        result = await Send("/api/order/confirm", new JsonObject { ["orderId"] = orderId, ["secret"] = server.Options.DevSecret });
                    }
                    break;
                default:
                    result = await Send("/api/order/getpayresult", (JsonObject)who.DeepClone());
                    if (ack && result.Ok && result.Answer!["P"] is JsonArray { Count: > 0 } paid)
                    {
                        var ids = (JsonObject)who.DeepClone();
                        // Going through string makes new nodes; those in the answer already have a
                        // parent.
                        ids["orderIds"] = new JsonArray(paid.Select(o => (JsonNode)(string)o!["orderId"]!).ToArray());
                        result = await Send("/api/order/ack", ids);
                    }
                    break;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // HttpClient reports its timeout as TaskCanceledException, so a slow answer ends as
            // one error, not as a crash.
            result = (false, e.GetType().Name, null);
        }
        if (!result.Ok) Interlocked.Increment(ref errors);
    }
}));
clock.Stop();

// Nearest rank: the median of 5 values takes index ceil(2.5) - 1 = 2, the third smallest.
double Pct(IEnumerable<double> xs, double q)
{
    var sorted = xs.Order().ToArray();
    return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}

int stored = PlatformApi.StoredRecords(server.Db).Count;
// Copied before the closing acknowledgement round, whose requests therefore stay out of the
// figures.
var all = timings.ToArray();
var latencies = all.Select(t => t.Ms).ToArray();
Console.WriteLine($"{all.Length} HTTP requests ({total} rounds{(ack ? ", with confirm and acknowledgement" : "")}) from {clients} clients in " +
                  $"{clock.Elapsed.TotalSeconds:0.00} s: {all.Length / clock.Elapsed.TotalSeconds:0} requests/s");
Console.WriteLine($"latency ms: p50 {Pct(latencies, 0.50):0.0}  p90 {Pct(latencies, 0.90):0.0}  p99 {Pct(latencies, 0.99):0.0}  max {latencies.Max():0.0}");
foreach (var g in all.GroupBy(t => t.Kind).OrderBy(g => g.Key))
    Console.WriteLine($"  {g.Key,-24} {g.Count(),6} requests  p99 {Pct(g.Select(t => t.Ms), 0.99):0.0} ms");
Console.WriteLine($"errors: {errors}; report records sent {recordsSent}, stored {stored}");
// Stays 0 without --ack, so the exit check ignores orders then.
int undelivered = 0;
if (ack)
{
    // A last round of pay results and acknowledgements for every client, then no order may be left paid.
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
    {
        var who = new JsonObject { ["appId"] = "load", ["pkgType"] = "bench", ["udid"] = $"device-{c}", ["uid"] = $"user-{c}" };
        var r = await Send("/api/order/getpayresult", (JsonObject)who.DeepClone());
        if (r.Answer?["P"] is JsonArray { Count: > 0 } paid)
        {
            who["orderIds"] = new JsonArray(paid.Select(o => (JsonNode)(string)o!["orderId"]!).ToArray());
            // The result is not added to the errors; a failure here shows as an undelivered order
            // below.
            await Send("/api/order/ack", who);
        }
    }));
    undelivered = server.Db.Read(c =>
    {
        using var cmd = DevDb.Command(c, "SELECT COUNT(*) FROM orders WHERE state <> 'delivered'");
        return Convert.ToInt32(cmd.ExecuteScalar());
    });
    Console.WriteLine($"orders made {ordersMade}, not delivered at the end {undelivered}");
}
// The server is disposed only when the program ends and may still hold files here; a failed delete
// does not change the result.
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return errors == 0 && stored == recordsSent && undelivered == 0 ? 0 : 1;
