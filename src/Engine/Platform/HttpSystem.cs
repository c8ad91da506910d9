using System.Net;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Platform;

/// <summary>
/// A runtime's requests in flight. Answers are handed to the loop (the runtime's next frame); disposing the runtime
/// cancels what is still outstanding, so nothing answers into a game that has ended.
/// </summary>
internal sealed class HttpSystem : EngineSystem
{
    // One client for the whole process: it pools connections; each request carries its own time-out.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    internal const string CancelledText = "Request cancelled: the game is shutting down";
    internal const string OfflineText = "The network is not reachable";

    private readonly CancellationTokenSource _shutdown = new();
    private readonly object _gate = new();
    private readonly HashSet<TaskCompletionSource<HttpResult>> _waiting = new();

    /// <summary>Requests whose answer has not reached the loop yet.</summary>
    internal int Outstanding { get { lock (_gate) return _waiting.Count; } }

    public Task<HttpResult> Start(string url, Func<Uri, HttpRequestMessage> request, string? downloadPath,
        TimeSpan? timeout, Action<HttpResult>? onDone)
    {
        if (_shutdown.IsCancellationRequested) return Task.FromResult(HttpResult.Failed(CancelledText));
        var done = new TaskCompletionSource<HttpResult>();
        lock (_gate) _waiting.Add(done);
        var work = Begin(url, request, downloadPath, timeout ?? Http.DefaultTimeout);
        // Even an answer known at once arrives on a later frame, like every other: callers need no second path.
        work.ContinueWith(t => Runtime.Post(() =>
        {
            lock (_gate) _waiting.Remove(done);
            done.TrySetResult(t.Result);
            onDone?.Invoke(t.Result);
        }), TaskContinuationOptions.ExecuteSynchronously);
        return done.Task;
    }

    private Task<HttpResult> Begin(string url, Func<Uri, HttpRequestMessage> request, string? downloadPath, TimeSpan limit)
    {
        if (!Browser.TryParseWebAddress(url, out var uri)) return Failed($"Not an http or https address: {url}");
        if (limit <= TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan) return Failed($"Not a time-out: {limit}");
        if (downloadPath is not null && string.IsNullOrWhiteSpace(downloadPath)) return Failed("A download needs a file path");
        if (Runtime.GetSystem<DeviceSettings>().Reachability == NetworkReachability.NotReachable) return Failed(OfflineText);
        HttpRequestMessage message;
        try { message = request(uri); }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException) { return Failed(e.Message); }
        return Task.Run(() => Send(message, downloadPath, limit, _shutdown.Token));

        static Task<HttpResult> Failed(string error) => Task.FromResult(HttpResult.Failed(error));
    }

    private static async Task<HttpResult> Send(HttpRequestMessage message, string? downloadPath, TimeSpan timeout, CancellationToken shutdown)
    {
        using var request = message;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
        if (timeout != Timeout.InfiniteTimeSpan) limit.CancelAfter(timeout);
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                byte[] reason = [];
                try { reason = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false); }
                catch (Exception e) when (e is HttpRequestException or IOException) { }
                return new HttpResult(status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd(), reason);
            }
            if (downloadPath is null)
                return new HttpResult(status, null, await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false));
            await WriteAtomically(response.Content, downloadPath, limit.Token).ConfigureAwait(false);
            return new HttpResult(status, null, []);
        }
        catch (OperationCanceledException) when (shutdown.IsCancellationRequested)
        {
            return HttpResult.Failed(CancelledText);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return HttpResult.Failed($"Timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // Errors are answers: whatever the transport or the file system threw reaches the caller as text.
            return HttpResult.Failed(e.Message);
        }
    }

    /// <summary>Streams the body to a file beside the target, replacing the target once it is whole.</summary>
    private static Task WriteAtomically(HttpContent content, string path, CancellationToken token)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return AtomicFile.WriteAsync(path, (file, t) => content.CopyToAsync(file, t), token);
    }

    protected internal override void Shutdown()
    {
        _shutdown.Cancel();
        TaskCompletionSource<HttpResult>[] waiting;
        lock (_gate)
        {
            waiting = _waiting.ToArray();
            _waiting.Clear();
        }
        // Completed off the loop: a continuation waiting for the loop is dropped with it, and none runs inside the
        // runtime's disposal. Callbacks are not called: the game they would answer has ended.
        if (waiting.Length > 0)
            Task.Run(() => { foreach (var w in waiting) w.TrySetResult(HttpResult.Failed(CancelledText)); });
    }
}
