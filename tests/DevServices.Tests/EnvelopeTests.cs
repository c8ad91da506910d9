/*
 * Posts broken, oversized, misaddressed and well-formed requests to a development server started
 * for the test, and checks the status, the JSON answer and the log lines together. Tests start a
 * server with Served.StartAsync, adjusting its options where needed, send one or two requests,
 * then read s.Logged, which gathers that server's lines. Because a server belongs to one test run,
 * the log can be compared as a whole list, and an extra line fails the test just as a wrong one
 * does.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Clingshot.Tools.DevServices.Tests;

public sealed class EnvelopeTests
{
    /// <summary>
    /// The order of values in a row must match the parameters of the theory below. Rows differ in
    /// the stage that stops them: encoding, text decoding, JSON syntax, shape, then repeated names.
    /// The UTF-8 row puts two bytes that never occur in UTF-8 between braces, and the deflated row
    /// shows that the repeated-name check also covers inflated bodies. The first row carries the
    /// word the log assertion searches for.
    /// </summary>
    public static TheoryData<string, string, byte[], string?, string, int, string> Malformed => new()
    {
        // name, path, body, content encoding, content type, status, start of the message
        { "not JSON", "/api/report/upload", "password=hunter2"u8.ToArray(), null, "application/json", 400, "The body is not JSON" },
        { "an array", "/api/order/getlist", "[1,2]"u8.ToArray(), null, "application/json", 400, "The body is not a JSON object" },
        { "no P", "/api/order/getlist", """{"Q":{}}"""u8.ToArray(), null, "application/json", 400, "The body has no \"P\" object" },
        { "P not an object", "/api/report/alive", """{"P":[]}"""u8.ToArray(), null, "application/json", 400, "The body has no \"P\" object" },
        { "false deflate", "/api/report/upload", "plain text, not deflated"u8.ToArray(), "deflate", "application/json", 400, "The body is marked \"Content-Encoding: deflate\"" },
        { "gzip", "/api/report/upload", "{}"u8.ToArray(), "gzip", "application/json", 415, "Unsupported \"Content-Encoding: gzip\"" },
        { "not UTF-8", "/api/report/upload", [0x7B, 0xFF, 0xFE, 0x7D], null, "application/json", 400, "The body is not UTF-8 text" },
        { "cut short", "/api/report/upload", Encoding.UTF8.GetBytes("""{"P":{"logs":[{"type":"open","sid":"""), null, "application/json", 400, "The body is not JSON" },
        { "a key twice in P", "/api/order/getlist", """{"P":{"appId":"a","udid":"d","udid":"e"}}"""u8.ToArray(), null, "application/json", 400, "The body names a member twice" },
        { "P twice", "/api/report/alive", """{"P":{"sessionId":"s"},"P":{}}"""u8.ToArray(), null, "application/json", 400, "The body names a member twice" },
        { "a key twice, deflated", "/api/order/getpayresult", Served.Deflate("""{"P":{"appId":"a","appId":"a","udid":"d"}}"""), "deflate", "application/json", 400, "The body names a member twice" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_body_that_cannot_be_read_is_answered_with_the_error_envelope_naming_the_fault_and_no_stack_trace(
        string name, string path, byte[] body, string? encoding, string contentType, int status, string message)
    {
        await using var s = await Served.StartAsync();

        var r = await s.Post(path, body, encoding, contentType);

        Assert.Equal(status, (int)r.StatusCode);
        Assert.StartsWith("application/json", r.Content.Headers.ContentType!.ToString());
        var text = await r.Content.ReadAsStringAsync();
        var e = (JsonObject)JsonNode.Parse(text)!;
        Assert.Equal(-1, (int)e["code"]!);
        Assert.StartsWith(message, (string)e["msg"]!);
        // Both members carry the same text, so a client that reads either one learns the fault.
        Assert.Equal((string)e["msg"]!, (string)e["E"]!);
        // Lines of a .NET stack trace begin with this spacing and word, so finding it would mean
        // exception details had leaked into the answer.
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
        Assert.DoesNotContain(s.Logged, l => l.Contains("hunter2"));
        // One line of the refusal's kind and path; nothing of the exception.
        var kind = status switch { 415 => "unsupported body", _ => "bad request" };
        // Comparing the whole list also proves that nothing else was logged. The gzip row, for
        // example, expects "Refused unsupported body: POST /api/report/upload (415)".
        Assert.Equal([$"Refused {kind}: POST {path} ({status})"], s.Logged);
        // The name only labels the case in the test results; the discard marks the parameter as
        // used.
        _ = name;
    }

    [Theory]
    [InlineData("GET", "/api/report/upload", 405, "Method GET is not allowed on /api/report/upload")]
    [InlineData("POST", "/api/nothing/here", 404, "No such endpoint: /api/nothing/here")]
    [InlineData("GET", "/", 404, "No such endpoint: /")]
    public async Task Unknown_paths_and_methods_get_the_envelope_too(string method, string path, int status, string message)
    {
        await using var s = await Served.StartAsync();

        var r = await s.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), s.Url(path)) { Content = method == "GET" ? null : new StringContent("{}") });

        Assert.Equal(status, (int)r.StatusCode);
        Assert.Equal(message, (string)(await Served.Json(r))["msg"]!);
        // The rows hold just two statuses, so whatever is not 404 is the 405 case.
        Assert.Equal([$"Refused {(status == 404 ? "no such endpoint" : "method not allowed")}: {method} {path} ({status})"], s.Logged);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("https://promo.clingshot.example:8443")]
    public async Task Picture_addresses_come_from_the_configured_public_address_never_from_the_requests_host_header(string? publicUrl)
    {
        await using var s = await Served.StartAsync(o => o.PublicUrl = publicUrl);
        var request = new HttpRequestMessage(HttpMethod.Post, s.Url("/api/Adv/get_adv"))
        {
            Content = new FormUrlEncodedContent([new("app_id", "a"), new("udid", "u1")]),
        };
        // Only the header changes; the connection still goes to the test server. An answer that
        // built the picture address from the header would show this host.
        request.Headers.Host = "evil.example:666";

        var r = await s.Http.SendAsync(request);

        var img = (string)(await Served.Json(r))["data"]!["img"]!;
        Assert.Equal($"{publicUrl ?? s.Server.BaseUrl}{CrossPromoService.PicturePath}1.png", img);
        // The configured address is only a sample that this server does not listen on, so the
        // picture is fetched just for the default.
        if (publicUrl is null)
        {
            var picture = await s.Http.GetAsync(img);                 // the default address is one that answers
            Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
        }
    }

    [Theory]
    [InlineData(false)]   // sent large
    [InlineData(true)]    // sent small, inflating past the limit
    public async Task A_body_over_the_limit_is_refused_before_and_after_inflating(bool deflated)
    {
        // The limit is 65,536 bytes, while the padding alone is 204,800 characters of one byte
        // each.
        await using var s = await Served.StartAsync(o => o.MaxBodyBytes = 64 * 1024);
        var big = "{\"P\":{\"logs\":[],\"pad\":\"" + new string('x', 200 * 1024) + "\"}}";
        var body = deflated ? Served.Deflate(big) : Encoding.UTF8.GetBytes(big);
        // Guards the premise of the deflated case: if the compressed body were itself over the
        // limit, it could be refused by its sent size and the check after inflating would go
        // untested.
        Assert.True(!deflated || body.Length < 64 * 1024);

        var r = await s.Post("/api/report/upload", body, deflated ? "deflate" : null);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        Assert.Contains("larger than", (string)(await Served.Json(r))["msg"]!);
        Assert.Empty(PlatformApi.UploadSizes(s.Server.Db));
    }

    [Fact]
    public async Task Nothing_a_request_carries_reaches_the_log()
    {
        await using var s = await Served.StartAsync();
        // The marked values sit in two places, a field the log records use and an extra member of
        // P, so a line that echoed either would be caught.
        var r = await s.Api("/api/report/upload", new JsonObject
        {
            ["logs"] = new JsonArray(new JsonObject { ["type"] = "open", ["sid"] = "token-abc", ["time"] = 5 }),
            ["secret"] = "card 4111111111111111",
        });
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);            // the well-formed one is stored

        var form = await s.Post("/api/order/createorder", "password=x&card=4111111111111111"u8.ToArray(), null,
            "application/x-www-form-urlencoded");
        Assert.Equal(HttpStatusCode.BadRequest, form.StatusCode);
        // Runs after both requests, so it covers the accepted upload as well as the refused form.
        Assert.DoesNotContain(s.Logged, l => l.Contains("4111111111111111") || l.Contains("token-abc") || l.Contains("password"));
    }
}
