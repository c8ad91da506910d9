using System.Net.Http.Headers;
using System.Text;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Platform;

/// <summary>
/// The game's HTTP client. Every request answers with an <see cref="HttpResult"/> (never an exception) at the start
/// of a later frame, on the game loop: the task completes there and the callback forms are called there. A request
/// gives up after its time-out (<see cref="DefaultTimeout"/> unless given), and ending the runtime cancels whatever
/// is still outstanding. Only http and https addresses are requested.
/// </summary>
public static class Http
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>POSTs a URL-encoded form, its fields in the order given.</summary>
    public static Task<HttpResult> PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null) =>
        Start(url, FormRequest(fields), null, timeout, null);

    public static void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult> onDone, TimeSpan? timeout = null) =>
        Start(url, FormRequest(fields), null, timeout, onDone ?? throw new ArgumentNullException(nameof(onDone)));

    /// <summary>
    /// POSTs JSON text as "application/json" in UTF-8. With <paramref name="deflate"/> the body is raw DEFLATE and
    /// says so in "Content-Encoding: deflate".
    /// </summary>
    public static Task<HttpResult> PostJson(string url, string json, TimeSpan? timeout = null, bool deflate = false) =>
        Start(url, JsonRequest(json, deflate), null, timeout, null);

    public static void PostJson(string url, string json, Action<HttpResult> onDone, TimeSpan? timeout = null, bool deflate = false) =>
        Start(url, JsonRequest(json, deflate), null, timeout, onDone ?? throw new ArgumentNullException(nameof(onDone)));

    /// <summary>GETs a resource into memory (<see cref="HttpResult.Body"/>).</summary>
    public static Task<HttpResult> Get(string url, TimeSpan? timeout = null) =>
        Start(url, GetRequest, null, timeout, null);

    public static void Get(string url, Action<HttpResult> onDone, TimeSpan? timeout = null) =>
        Start(url, GetRequest, null, timeout, onDone ?? throw new ArgumentNullException(nameof(onDone)));

    /// <summary>
    /// GETs a file to <paramref name="path"/> (its folder is made when missing). The file appears whole or not at
    /// all: the body goes to a file beside it that is renamed over it once complete, so a failed, refused (non-2xx)
    /// or cancelled download leaves what was there before.
    /// </summary>
    public static Task<HttpResult> Download(string url, string path, TimeSpan? timeout = null) =>
        Start(url, GetRequest, path ?? "", timeout, null);

    public static void Download(string url, string path, Action<HttpResult> onDone, TimeSpan? timeout = null) =>
        Start(url, GetRequest, path ?? "", timeout, onDone ?? throw new ArgumentNullException(nameof(onDone)));

    private static Task<HttpResult> Start(string url, Func<Uri, HttpRequestMessage> request, string? downloadPath,
        TimeSpan? timeout, Action<HttpResult>? onDone) =>
        Runtime.Require().GetSystem<HttpSystem>().Start(url, request, downloadPath, timeout, onDone);

    private static HttpRequestMessage GetRequest(Uri uri) => new(HttpMethod.Get, uri);

    private static Func<Uri, HttpRequestMessage> FormRequest(IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        // Read now: the caller may reuse its list once the call returns.
        var pairs = fields.Select(f => new KeyValuePair<string?, string?>(f.Key ?? "", f.Value ?? "")).ToArray();
        return uri => new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(pairs) };
    }

    private static Func<Uri, HttpRequestMessage> JsonRequest(string json, bool deflate)
    {
        ArgumentNullException.ThrowIfNull(json);
        var bytes = Encoding.UTF8.GetBytes(json);
        if (deflate) bytes = Deflate.Compress(bytes);
        return uri =>
        {
            var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            if (deflate) content.Headers.ContentEncoding.Add("deflate");
            return new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        };
    }
}
