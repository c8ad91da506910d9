/*
 * Checks how requests are sent, how answers and failures come back, and on which thread. Each test
 * starts a loopback server with a canned answer, issues a request through Http and steps a
 * headless host until the task completes, because results are delivered inside the host's frames.
 * The server's recorded requests then show what was really sent. Failures are expected as results
 * with an error text, not as exceptions.
 */
using System.Text;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;
using Clingshot.Engine.Tests.Hosting;

namespace Clingshot.Engine.Tests.Platform;

/// <summary>The game's HTTP client against a loopback server of the test's own.</summary>
public class HttpTests
{
    private static HeadlessHost Host() => new();

    /// <summary>
    /// Splits before unescaping, so an escaped &amp; or = inside a value does not break it apart. A
    /// plus sign becomes a blank first, because after unescaping it could no longer be told from a
    /// real plus: "a%3D1%2B2%25" reads as "a=1+2%". Every field must contain an equals sign.
    /// </summary>
    private static List<(string Name, string Value)> ParseForm(string body) =>
        body.Split('&').Select(p => p.Split('=')).Select(kv =>
            (Uri.UnescapeDataString(kv[0].Replace('+', ' ')), Uri.UnescapeDataString(kv[1].Replace('+', ' ')))).ToList();

    [Fact]
    public void A_form_is_posted_with_its_fields_in_order_and_answered_on_the_loop()
    {
        // The answer starts with a UTF-8 byte order mark, which must not turn up in the result's
        // text.
        using var server = new LoopbackServer(_ => new Reply(Body: [0xEF, 0xBB, 0xBF, .. "{\"code\":0}"u8.ToArray()]));
        using var host = Host();
        var task = Http.PostForm(server.Url("/ucenter/user/login_with_visitor"),
            [new("username", "li lei&co"), new("pwd", "a=1+2%"), new("appid", "实名认证"), new("empty", "")]);
        (int Thread, Runtime? Runtime, bool InFrame)? completedAt = null;
        // Runs synchronously on whichever thread completes the task, so the values it records tell
        // where the completion happened. Without that option it could be queued to a pool thread
        // and record the wrong one.
        task.ContinueWith(_ => completedAt = (Environment.CurrentManagedThreadId, Runtime.Current, Runtime.Current?.InFrame ?? false),
            TaskContinuationOptions.ExecuteSynchronously);

        var result = host.StepUntilDone(task);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(200, result.Status);
        Assert.Equal("{\"code\":0}", result.Text);
        // The task has to complete on the test's own thread, which steps the host, with that
        // host's runtime current and a frame in progress.
        Assert.Equal((Environment.CurrentManagedThreadId, host.Runtime, true), completedAt!.Value);
        var got = Assert.Single(server.Requests);
        Assert.Equal("POST", got.Method);
        Assert.Equal("/ucenter/user/login_with_visitor", got.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", got.Header("Content-Type"));
        Assert.Equal([("username", "li lei&co"), ("pwd", "a=1+2%"), ("appid", "实名认证"), ("empty", "")], ParseForm(got.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Json_is_posted_as_application_json_and_deflated_raw_when_asked(bool deflate)
    {
        const string json = "{\"P\":{\"logs\":[{\"type\":\"open\",\"sid\":\"会话\"}],\"time\":1766650000}}";
        using var server = new LoopbackServer(_ => Reply.Text("{\"P\":{}}"));
        using var host = Host();

        var result = host.StepUntilDone(Http.PostJson(server.Url("/api/report/upload"), json, deflate: deflate));

        Assert.True(result.Ok, result.Error);
        var got = Assert.Single(server.Requests);
        Assert.Equal("application/json", got.Header("Content-Type"));
        // Header gives empty text for a missing header, so the plain case expects that none was
        // sent.
        Assert.Equal(deflate ? "deflate" : "", got.Header("Content-Encoding"));
        // Deflate reads raw data only, so a body in a zlib wrapper would fail here.
        Assert.Equal(json, deflate ? Deflate.DecompressText(got.Body) : got.Text);
    }

    [Theory]
    [InlineData("deflate", "raw")]
    [InlineData("deflate", "zlib")]
    [InlineData("gzip", "gzip")]
    public void A_compressed_answer_reads_as_plain_text(string encoding, string form)
    {
        const string json = "{\"P\":{\"hbTime\":30,\"config\":{\"名\":1}}}";
        var plain = Encoding.UTF8.GetBytes(json);
        var packed = new MemoryStream();
        // The packing stream is disposed at the end of this statement, which writes out its last
        // bytes; the server copies the buffer only when a request arrives. "deflate" is tried both
        // raw and in a zlib wrapper, as the one encoding name has to cover both.
        using (Stream z = form switch
               {
                   "raw" => new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Optimal, true),
                   "zlib" => new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, true),
                   _ => new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, true),
               })
            z.Write(plain);
        using var server = new LoopbackServer(_ => new Reply(Body: packed.ToArray()) { Headers = [$"Content-Encoding: {encoding}"] });
        using var host = Host();

        var result = host.StepUntilDone(Http.PostJson(server.Url("/api/report/upload"), "{}", deflate: true));

        Assert.True(result.Ok, result.Error);
        Assert.Equal(json, result.Text);
    }

    [Theory]
    [InlineData(204, true)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void A_status_outside_2xx_is_an_error_that_keeps_the_body(int status, bool ok)
    {
        // A 204 answer may not carry a body, so it is given empty text.
        using var server = new LoopbackServer(_ => Reply.Text(status == 204 ? "" : "{\"msg\":\"no\"}", status));
        using var host = Host();

        var result = host.StepUntilDone(Http.Get(server.Url("/x")));

        Assert.Equal(status, result.Status);
        Assert.Equal(ok, result.Ok);
        if (!ok)
        {
            Assert.Contains(status.ToString(), result.Error);
            Assert.Equal("{\"msg\":\"no\"}", result.Text);
        }
    }

    [Fact]
    public void A_refused_connection_is_an_error_result_not_an_exception()
    {
        int port;
        // Borrows a port from the system and closes the listener again, which leaves an address
        // where a connection is refused.
        using (var closed = new LoopbackServer(_ => new Reply())) port = closed.Port;
        using var host = Host();

        var result = host.StepUntilDone(Http.Get($"http://127.0.0.1:{port}/gone", TimeSpan.FromSeconds(10)));

        Assert.False(result.Ok);
        // Status 0 stands for no HTTP answer at all.
        Assert.Equal(0, result.Status);
        Assert.Contains($"127.0.0.1:{port}", result.Error);   // says where it failed
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/api/relative")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Anything_but_an_http_address_is_refused_without_a_request(string url)
    {
        using var host = Host();
        string? called = null;
        // The callback form is started first and is expected to have run by the time the second
        // request is done, so both forms are checked for the same error.
        Http.Get(url, r => called = r.Error);
        var result = host.StepUntilDone(Http.PostForm(url, [new("a", "b")]));

        Assert.False(result.Ok);
        Assert.Equal($"Not an http or https address: {url}", result.Error);
        Assert.Equal(result.Error, called);
    }

    [Fact]
    public void While_the_runtime_pretends_to_be_offline_requests_fail_at_once_and_reach_no_server()
    {
        using var server = new LoopbackServer(_ => Reply.Text("{}"));
        using var host = Host();
        Device.ReachabilityOverride = NetworkReachability.NotReachable;

        var result = host.StepUntilDone(Http.Get(server.Url("/x")));

        Assert.Equal("The network is not reachable", result.Error);
        Assert.Empty(server.Requests);

        // With the override gone the same address works, which shows that the override and not the
        // server caused the failure.
        Device.ReachabilityOverride = null;
        Assert.True(host.StepUntilDone(Http.Get(server.Url("/x"))).Ok);
    }

    [Fact]
    public void A_request_that_outlives_its_time_out_fails_and_lets_go_of_the_connection()
    {
        using var server = new LoopbackServer(_ => new Reply { Stall = true });
        using var host = Host();

        var result = host.StepUntilDone(Http.PostForm(server.Url("/slow"), [new("a", "1")], TimeSpan.FromMilliseconds(300)));

        Assert.Equal(0, result.Status);
        Assert.Equal("Timed out after 0.3 s", result.Error);
        // The server notices the closed connection on a task of its own, a little after the client
        // gives up, so this is waited for rather than asserted at once.
        HostSteps.WaitFor(() => server.Abandoned == 1, "the server seeing the connection closed");
    }

    [Fact]
    public void Ending_the_runtime_cancels_outstanding_requests_and_calls_back_no_one()
    {
        using var server = new LoopbackServer(_ => new Reply { Stall = true });
        // Disposed by hand further down, since ending the runtime is the step being tested.
        var host = Host();
        bool called = false;
        var task = Http.Get(server.Url("/held"));
        Http.PostJson(server.Url("/held"), "{}", _ => called = true);
        // Both requests must be held by the server before the shutdown. One cancelled earlier
        // might never connect, and the count of abandoned connections would not reach two.
        host.StepUntil(() => server.Requests.Count == 2, "both requests reaching the server");

        host.Dispose();

        HostSteps.WaitFor(() => server.Abandoned == 2, "the server seeing both connections closed");
        // The host can no longer be stepped, so the task has to complete without a frame. Waiting
        // first also keeps the read of Result from blocking for good.
        HostSteps.WaitFor(() => task.IsCompleted, "the cancelled request's task completing");
        Assert.Equal("Request cancelled: the game is shutting down", task.Result.Error);
        Assert.False(called);
    }

    [Fact]
    public void A_callback_runs_once_on_the_loop_and_its_exception_is_logged_not_thrown_out_of_the_frame()
    {
        using var server = new LoopbackServer(_ => Reply.Text("pong"));
        using var host = Host();
        using var log = Debug.Capture();
        var calls = new List<(string Text, bool InFrame)>();
        Http.Get(server.Url("/ping"), r =>
        {
            calls.Add((r.Text, Runtime.Current?.InFrame ?? false));
            throw new InvalidOperationException("game code failed");
        });

        host.StepUntil(() => calls.Count > 0);
        // Three more frames give a second call the chance to happen; the list must still hold one
        // entry. They also show that the loop goes on after the exception.
        host.Step(3);

        Assert.Equal([("pong", true)], calls);
        Assert.Contains(log.Errors, e => e.Contains("game code failed"));
    }
}
