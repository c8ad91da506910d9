/*
 * Runs a real DevServer for one test and talks to it over HTTP. StartAsync builds the options,
 * starts the server and pairs it with the list its logger fills; Api and Post send requests
 * through one client, and Json reads the replies. DisposeAsync closes the client, then the server,
 * then removes the data folder. The log list is shared between the server's threads and the test,
 * so both sides lock it.
 */
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Clingshot.Tools.DevServices.Tests;

/// <summary>A DevServices of the test's own on a free loopback port, with a fresh data folder and its log lines kept.</summary>
internal sealed class Served : IAsyncDisposable
{
    public DevServer Server { get; }
    public HttpClient Http { get; } = new();
    private readonly List<string> _log;

    private Served(DevServer server, List<string> log)
    {
        Server = server;
        _log = log;
    }

    public static async Task<Served> StartAsync(Action<DevOptions>? configure = null)
    {
        var log = new List<string>();
        var dir = Path.Combine(Path.GetTempPath(), "devservices-tests", Guid.NewGuid().ToString("N"));
        var options = new DevOptions { DataDir = dir, Logging = b => b.AddProvider(new ListLogger(log)) };
        // Runs after the defaults are set, so a test can override them; one that replaces Logging
        // without a ListLogger gets an empty Logged.
        configure?.Invoke(options);
        return new Served(await DevServer.StartAsync(options), log);
    }

    /// <summary>Every line the services have logged so far.</summary>
    public IReadOnlyList<string> Logged { get { lock (_log) return _log.ToList(); } }

    public string Url(string path) => Server.BaseUrl + path;

    /// <summary>A platform API request as the game sends it: {"P": params}, raw DEFLATE, "Content-Encoding: deflate".</summary>
    public Task<HttpResponseMessage> Api(string path, JsonObject p) => Post(path, Deflate(new JsonObject { ["P"] = p.DeepClone() }.ToJsonString()), "deflate");

    public async Task<HttpResponseMessage> Post(string path, byte[] body, string? encoding = null, string contentType = "application/json")
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (encoding is not null) content.Headers.ContentEncoding.Add(encoding);
        return await Http.PostAsync(Url(path), content);
    }

    public static byte[] Deflate(string text)
    {
        using var ms = new MemoryStream();
        // Disposing the stream writes the last compressed block, so it has to happen before
        // ToArray, which still works on the MemoryStream closed along with it.
        using (var d = new DeflateStream(ms, CompressionLevel.Optimal)) d.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    /// <summary>
    /// Throws when the body is not JSON, or when its root is an array, string or number.
    /// </summary>
    public static async Task<JsonObject> Json(HttpResponseMessage r) => (JsonObject)JsonNode.Parse(await r.Content.ReadAsStringAsync())!;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // Goes before the delete, since a running server could still write into the folder.
        await Server.DisposeAsync();
        try { Directory.Delete(Server.Options.DataDir, recursive: true); }
        catch (IOException) { }
    }

    private sealed class ListLogger(List<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Requests can log from several threads at once and List is not thread-safe. An
            // exception's text joins its message, so one call adds one entry.
            lock (lines) lines.Add(formatter(state, exception) + (exception is null ? "" : " " + exception));
        }
        public void Dispose() { }
    }
}
