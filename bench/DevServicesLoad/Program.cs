/*
 * Measures DevServices under a closed load: each client sends its next request only after the last
 * one was answered or failed. The clients draw request numbers from one shared counter, and the
 * number alone decides the kind of request, its size and its slot in the result arrays, so the mix
 * is the same on every run whichever client sends what. Once all clients are done, the stored
 * records are counted and compared with those sent. The exit code is 0 for a clean run, 1 for
 * errors or a wrong count, and 2 for bad arguments.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Clingshot.Tools.DevServices;

// Starts DevServices in-process on a free loopback port, then sends a fixed number of mixed requests from a number
// of concurrent clients: report uploads (deflated, like the game's), heartbeats, order lists, new orders and pay
// results. It prints requests per second and latency percentiles, and checks that every report record sent was
// stored exactly once.
//   dotnet run -c Release --project bench/DevServicesLoad -- [--clients 50] [--requests 10000]

int clients = 50, total = 10_000;
for (int i = 0; i < args.Length; i++)
{
    // An option given last, without its value, fails its guard and falls through to the usage
    // text.
    switch (args[i])
    {
        case "--clients" when i + 1 < args.Length: clients = int.Parse(args[++i]); break;
        case "--requests" when i + 1 < args.Length: total = int.Parse(args[++i]); break;
        default:
            Console.Error.WriteLine("usage: DevServicesLoad [--clients N] [--requests N]");
            return 2;
    }
}

// A new folder for each run: the final check counts every report record in the database, so
// records from an earlier run would spoil it.
var data = Path.Combine(Path.GetTempPath(), "devservices-load", Guid.NewGuid().ToString("N"));
await using var server = await DevServer.StartAsync(new DevOptions { DataDir = data });
// One connection per client keeps requests from queueing inside HttpClient, which would show up as
// server latency. A timeout arrives as TaskCanceledException and counts as an error.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { Timeout = TimeSpan.FromSeconds(30) };

static byte[] Deflate(string text)
{
    using var ms = new MemoryStream();
    // The inner using must close before ToArray, because closing writes the last compressed block.
    using (var d = new DeflateStream(ms, CompressionLevel.Fastest)) d.Write(Encoding.UTF8.GetBytes(text));
    return ms.ToArray();
}

async Task<(bool Ok, string Kind)> Send(string path, JsonObject p)
{
    var content = new ByteArrayContent(Deflate(new JsonObject { ["P"] = p }.ToJsonString()));
    content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
    content.Headers.ContentEncoding.Add("deflate");
    using var r = await http.PostAsync(server.BaseUrl + path, content);
    var answer = JsonNode.Parse(await r.Content.ReadAsStringAsync()) as JsonObject;
    // An answer can fail with a success status: an "E" key in its body also marks an error.
    return (r.IsSuccessStatusCode && answer is not null && !answer.ContainsKey("E"), path);
}

// Starts at -1 because Increment returns the new value, so the first request is number 0.
int next = -1, recordsSent = 0, errors = 0;
var latencies = new double[total];
var kinds = new string[total];
var clock = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
{
    var who = new JsonObject { ["appId"] = "load", ["pkgType"] = "bench", ["udid"] = $"device-{c}", ["uid"] = $"user-{c}" };
    int n;
    // Each number goes to exactly one client, so the array slots written below need no lock.
    while ((n = Interlocked.Increment(ref next)) < total)
    {
        var start = Stopwatch.GetTimestamp();
        (bool Ok, string Kind) result;
        try
        {
            switch (n % 10)
            {
                case < 5:   // half of the traffic: uploads of 1 to 50 records
                    // Only numbers ending in 0 to 4 get here, so the counts run 1 to 5, 11 to 15
                    // and so on up to 45; n = 123 sends 24.
                    int count = 1 + n % 50;
                    var logs = new JsonArray();
                    // The session differs by request and the time and user by record, so no two
                    // records of a run are alike.
                    for (int i = 0; i < count; i++)
                        logs.Add(new JsonObject { ["type"] = i == 0 ? "open" : "login", ["sid"] = $"s{n}", ["time"] = 1_800_000_000 + i, ["uid"] = $"u{i}", ["name"] = "none" });
                    // Counted before sending, so an upload that fails still leaves the totals
                    // unequal.
                    Interlocked.Add(ref recordsSent, count);
                    result = await Send("/api/report/upload", new JsonObject { ["logs"] = logs, ["time"] = 1_800_000_000 });
                    break;
                case 5 or 6:
                    result = await Send("/api/report/alive", new JsonObject { ["sessionId"] = $"s{c}" });
                    break;
                case 7:
                    // Send puts the object under a new parent, and a JsonNode can have only one,
                    // so each request needs its own clone.
                    result = await Send("/api/order/getlist", (JsonObject)who.DeepClone());
                    break;
                case 8:
                    var order = (JsonObject)who.DeepClone();
                    order["id"] = 1 + n % 3;
                    order["count"] = 1;
                    order["payType"] = "bench";
                    result = await Send("/api/order/createorder", order);
                    break;
                default:
                    result = await Send("/api/order/getpayresult", (JsonObject)who.DeepClone());
                    break;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // The exception's name becomes the kind, which gives failures their own line in the
            // summary.
            result = (false, e.GetType().Name);
        }
        latencies[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        kinds[n] = result.Kind;
        if (!result.Ok) Interlocked.Increment(ref errors);
    }
}));
clock.Stop();

double Pct(IEnumerable<double> xs, double q)
{
    var sorted = xs.Order().ToArray();
    // Nearest rank: for 10 values and q = 0.90 the index is 9 - 1 = 8, the ninth smallest. q must
    // be above 0.
    return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}

int stored = PlatformApi.StoredRecords(server.Db).Count;
Console.WriteLine($"{total} requests from {clients} clients in {clock.Elapsed.TotalSeconds:0.00} s: {total / clock.Elapsed.TotalSeconds:0} requests/s");
Console.WriteLine($"latency ms: p50 {Pct(latencies, 0.50):0.0}  p90 {Pct(latencies, 0.90):0.0}  p99 {Pct(latencies, 0.99):0.0}  max {latencies.Max():0.0}");
foreach (var g in Enumerable.Range(0, total).GroupBy(i => kinds[i]).OrderBy(g => g.Key))
    Console.WriteLine($"  {g.Key,-24} {g.Count(),6} requests  p99 {Pct(g.Select(i => latencies[i]), 0.99):0.0} ms");
Console.WriteLine($"errors: {errors}; report records sent {recordsSent}, stored {stored}");
// Best effort: an IOException leaves the folder behind without changing the exit code.
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return errors == 0 && stored == recordsSent ? 0 : 1;
