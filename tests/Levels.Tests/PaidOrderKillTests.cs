/*
 * Runs the built game as a child process against an in-process DevServer, kills it at a chosen
 * point while a purchase is being delivered, and checks the saved coins and the server's order
 * state. The test writes saves with a fixed device id and pays an order for that same id. A
 * TaskCompletionSource in the server's fault options then keeps one answer back, which pins down
 * the moment of the kill. Between the two runs the faults are cleared and the held answer is let
 * go. The nested Game class owns the process, gathers its output and polls for conditions.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Hosting;
using Clingshot.LevelLab;
using Clingshot.Tools.DevServices;
using Xunit.Abstractions;

namespace Clingshot.Levels.Tests;

/// <summary>
/// The executable in an offscreen window against a DevServices on loopback (port 0) with a paid order waiting: the
/// game is killed with SIGKILL after the pay results were asked for and before the order was acknowledged, then
/// started again. The order's coins are in the saves exactly once.
/// </summary>
public class PaidOrderKillTests(DesktopBuild desktop, ITestOutputHelper output) : IClassFixture<DesktopBuild>
{
    /// <summary>
    /// Prepare writes this id into the saves and PaidOrder sends it as udid and uid; the two must
    /// agree, since the game is told nothing else about the order.
    /// </summary>
    private const string Device = "paid-kill-device";
    /// <summary>
    /// ChestCoins must match what the order made in PaidOrder grants; the saves then end at 7 +
    /// 3000 = 3007.
    /// </summary>
    private const int CoinsBefore = 7, ChestCoins = 3000;

    /// <summary>
    /// With true, the saves hold 3007 after the first kill and the second run logs no grant. With
    /// false, they still hold 7 and the second run logs one grant.
    /// </summary>
    [Theory]
    [InlineData(true)]    // the goods are saved; the acknowledgement is on its way (held by the service)
    [InlineData(false)]   // the service has read the results; its answer is on its way (held)
    public void A_kill_between_the_pay_results_and_their_acknowledgement_leaves_the_coins_counted_once(bool afterGrant)
    {
        var root = Path.Combine(Path.GetTempPath(), "clingshot-paid-kill-tests", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // Asynchronous continuations keep SetResult from running the held request's remaining work
        // inline on the test's thread.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var options = new DevOptions { DataDir = Path.Combine(root, "services") };
        // Just one answer is held. For a kill after the grant, the pay results must still get
        // through, or the game would have nothing to grant.
        if (afterGrant) options.Faults.HoldOrderAck = hold;
        else options.Faults.HoldPayResultAnswer = hold;
        var server = DevServer.StartAsync(options).GetAwaiter().GetResult();
        try
        {
            Prepare(data);
            var orderId = PaidOrder(server);

            using (var first = Game.Start(desktop, data, server.BaseUrl, output))
            {
                var held = afterGrant ? "/api/order/ack" : "/api/order/getpayresult";
                // The request is counted while its answer is held, so the kill falls inside the
                // exchange without relying on a sleep.
                first.WaitFor(() => server.RequestCount(held) > 0, $"a request to {held}");
                if (afterGrant) Assert.Contains(first.Seen, l => l.Contains($"[IAPModule] Order {orderId} granted"));
                first.Kill();
            }
            // Neither kill may leave the order delivered: it has to be open still for the second
            // run to finish it.
            Assert.Equal("paid", Orders.StateOf(server.Db, orderId));
            Assert.Equal(afterGrant ? CoinsBefore + ChestCoins : CoinsBefore, SavedCoins(data));
            // The faults go before the second start so that its requests are answered, and the
            // hold is completed so that the first run's request does not stay pending.
            options.Faults.HoldOrderAck = null;
            options.Faults.HoldPayResultAnswer = null;
            hold.SetResult();

            using (var second = Game.Start(desktop, data, server.BaseUrl, output))
            {
                // The server's own record is polled, since delivery ends there and not with a line
                // the game prints.
                second.WaitFor(() => Orders.StateOf(server.Db, orderId) == "delivered", "the order to be acknowledged");
                Assert.Equal(afterGrant ? 0 : 1, second.Seen.Count(l => l.Contains($"[IAPModule] Order {orderId} granted")));
                second.Kill();
            }
            Assert.Equal(CoinsBefore + ChestCoins, SavedCoins(data));
        }
        finally
        {
            // The server stops first because its data folder lies under root. A folder that still
            // cannot be deleted does not fail the test.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Saves of a player who has played before, on a device of a known id.</summary>
    private static void Prepare(string data)
    {
        // The saves are reached through process-wide statics, so they are reset before and after,
        // to keep one test's state out of the next.
        LevelRun.ResetStatics();
        var host = new HeadlessHost(new HostOptions { ContentRoot = HostOptions.DefaultContentRoot(), DataDir = data, RethrowHookExceptions = true });
        try
        {
            // The id goes through the encrypted store and the coins through the plain one, which
            // lets SavedCoins find "Coins" by name in the JSON.
            PlayerPrefsAES.SetString(Defines.SettingUDID, Device);
            PlayerPrefs.SetInt("Coins", CoinsBefore);
            host.Step();
        }
        finally
        {
            host.Dispose();
            LevelRun.ResetStatics();
        }
    }

    /// <summary>
    /// Reads the file itself and not the game's classes, so just what reached the disk counts. A
    /// missing key throws and fails the test.
    /// </summary>
    private static int SavedCoins(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PrefsStore.FileName)));
        return doc.RootElement.GetProperty("values").GetProperty("Coins").GetProperty("int").GetInt32();
    }

    /// <summary>A chest of coins bought on the device and confirmed by the store's stand-in.</summary>
    private static string PaidOrder(DevServer server)
    {
        using var http = new HttpClient();
        // Wraps the payload in "P" and returns the whole reply: results are under its "P", an
        // error under "E".
        JsonObject Call(string path, JsonObject p)
        {
            var r = http.PostAsync(server.BaseUrl + path, JsonContent.Create(new JsonObject { ["P"] = p })).GetAwaiter().GetResult();
            return (JsonObject)JsonNode.Parse(r.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        }
        var created = Call("/api/order/createorder", new JsonObject
        {
            ["appId"] = "clingshot-desktop", ["pkgType"] = "desktop", ["udid"] = Device, ["uid"] = Device,
            ["id"] = 2, ["count"] = 1, ["payType"] = "test",
        });
        var orderId = (string)created["P"]!["orderId"]!;
        var paid = Call("/api/order/confirm", new JsonObject { ["orderId"] = orderId, ["secret"] = server.Options.DevSecret });
        // The indexer gives null for an absent key, so this passes when the reply carries no
        // error.
        Assert.Null(paid["E"]);
        return orderId;
    }

    /// <summary>The executable on the saves, offscreen, with its output collected.</summary>
    private sealed class Game : IDisposable
    {
        private readonly Process _process;
        private readonly ITestOutputHelper _output;
        /// <summary>
        /// The output handlers add lines on other threads while the test reads them.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();

        private Game(Process process, ITestOutputHelper output)
        {
            _process = process;
            _output = output;
        }

        /// <summary>
        /// Each call copies the queue, so a caller can enumerate it while lines still arrive.
        /// </summary>
        public IReadOnlyList<string> Seen => _lines.ToArray();

        public static Game Start(DesktopBuild desktop, string data, string services, ITestOutputHelper output)
        {
            var start = desktop.Offscreen(data, "--no-vsync", "--dev-services", services);
            var game = new Game(Process.Start(start)!, output);
            // Both streams are drained, as a full pipe would block the game. A null Data marks the
            // end of a stream and is dropped.
            game._process.OutputDataReceived += (_, e) => { if (e.Data is not null) game._lines.Enqueue(e.Data); };
            game._process.ErrorDataReceived += (_, e) => { if (e.Data is not null) game._lines.Enqueue(e.Data); };
            game._process.BeginOutputReadLine();
            game._process.BeginErrorReadLine();
            return game;
        }

        /// <summary>
        /// The condition is tested before the exit check, so one that is already met passes even if
        /// the game has ended.
        /// </summary>
        public void WaitFor(Func<bool> condition, string what)
        {
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (!condition())
            {
                Assert.False(_process.HasExited, $"the game ended before {what}:\n" + string.Join("\n", Seen));
                Assert.True(DateTime.UtcNow < deadline, $"no {what} in 90 s; the game printed:\n" + string.Join("\n", Seen));
                Thread.Sleep(20);
            }
        }

        /// <summary>SIGKILL: no pause, quit or destroy hook runs.</summary>
        public void Kill()
        {
            _process.Kill();
            Assert.True(_process.WaitForExit(10_000), "the killed game did not end");
            // 137 is 128 + 9, the number of SIGKILL: the game was killed and did not end by
            // itself.
            Assert.Equal(137, _process.ExitCode);
        }

        public void Dispose()
        {
            // After Kill the process has exited and this is skipped; it matters when an assertion
            // failed while the game was running.
            if (!_process.HasExited) _process.Kill(true);
            // Without a timeout this also waits for the redirected output to end, so the lines
            // written next are complete.
            _process.WaitForExit();
            _output.WriteLine(string.Join("\n", Seen));
            _process.Dispose();
        }
    }
}
