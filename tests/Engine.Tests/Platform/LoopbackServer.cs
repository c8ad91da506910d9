/*
 * Gives the HTTP tests a real server whose misbehaviour they can choose. The constructor starts an
 * accept loop, and each connection is served on its own: the request is read and recorded, the
 * test's function picks a reply, and the reply is sent, cut short or held back. A held connection
 * is watched until the client closes it, which raises the count of abandoned ones. Requests and
 * that count are read by the test while connections are served, so they are a concurrent queue and
 * an interlocked number.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Clingshot.Engine.Tests.Platform;

/// <summary>A request as the loopback server read it.</summary>
internal sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// A missing header gives empty text. Names match in any letter case because Read builds the
    /// dictionary that way.
    /// </summary>
    public string Header(string name) => Headers.TryGetValue(name, out var v) ? v : "";
    public string Text => Encoding.UTF8.GetString(Body);
}

/// <summary>What the loopback server answers: a status and body, or a stall, or a body cut short.</summary>
internal sealed record Reply(int Status = 200, string Reason = "OK", byte[]? Body = null)
{
    /// <summary>Send nothing and hold the connection until the client lets go.</summary>
    public bool Stall { get; init; }

    /// <summary>Declare this Content-Length, send the body, then stall (or close, with <see cref="CloseEarly"/>).</summary>
    public int? DeclaredLength { get; init; }
    /// <summary>
    /// Matters only when DeclaredLength is larger than the body; otherwise the connection is closed
    /// after the reply anyway.
    /// </summary>
    public bool CloseEarly { get; init; }

    /// <summary>More header lines, e.g. "Content-Encoding: deflate".</summary>
    public string[] Headers { get; init; } = [];

    public static Reply Text(string text, int status = 200) => new(status, status == 200 ? "OK" : "Error", Encoding.UTF8.GetBytes(text));
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a port the system picks; one request per connection. It records what it
/// received and notices when a client gives up on a connection it holds.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Reply> _answer;
    private readonly CancellationTokenSource _stop = new();
    private int _abandoned;

    public LoopbackServer(Func<ReceivedRequest, Reply> answer)
    {
        _answer = answer;
        _listener.Start();
        // The listener is bound to port 0, so the real port is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Connections the client closed while the server still held them (a stalled answer given up).</summary>
    public int Abandoned => Volatile.Read(ref _abandoned);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener surfaces here as an exception, and any exception
            // ends the loop quietly.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection that is being held does not keep the next one from
            // being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await Read(stream);
                if (request is null) return;
                // Recorded before the reply is chosen, so a stalled request is visible to the test
                // and an answered one is there before the client has its result.
                Requests.Enqueue(request);
                var reply = _answer(request);
                if (reply.Stall)
                {
                    await HoldUntilClientLeaves(stream);
                    return;
                }
                var body = reply.Body ?? [];
                var extra = string.Concat(reply.Headers.Select(h => h + "\r\n"));
                // DeclaredLength replaces the true length, which is how a body is made to look
                // unfinished.
                var head = $"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Length: {reply.DeclaredLength ?? body.Length}\r\n{extra}Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body);
                await stream.FlushAsync();
                // Holds on only while the client is still owed bytes, such as 10 sent of 1000
                // declared. In other cases the method ends and disposing the client closes the
                // connection.
                if (reply.DeclaredLength is { } declared && declared > body.Length && !reply.CloseEarly)
                    await HoldUntilClientLeaves(stream);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        }
    }

    /// <summary>
    /// Reads and drops whatever arrives until the client leaves. A read of 0 bytes is an orderly
    /// close and an IOException a broken connection; both count as abandoned. Stopping the server
    /// cancels the read instead, which is not counted and is caught in Serve.
    /// </summary>
    private async Task HoldUntilClientLeaves(NetworkStream stream)
    {
        var buffer = new byte[256];
        try
        {
            while (await stream.ReadAsync(buffer, _stop.Token) > 0) { }
            Interlocked.Increment(ref _abandoned);
        }
        catch (IOException) { Interlocked.Increment(ref _abandoned); }
    }

    private static async Task<ReceivedRequest?> Read(NetworkStream stream)
    {
        var data = new List<byte>();
        var buffer = new byte[4096];
        int headerEnd;
        while ((headerEnd = IndexOfBlankLine(data)) < 0)
        {
            int n = await stream.ReadAsync(buffer);
            // The client left before its headers were complete, so there is no request to record.
            if (n == 0) return null;
            data.AddRange(buffer.AsSpan(0, n));
        }
        var lines = Encoding.ASCII.GetString(data.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        // The blank line takes four bytes. What follows it came in with the headers and is already
        // the start of the body.
        var body = data.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(buffer);
            // A client that closes early leaves a body shorter than it declared, and the request
            // is still recorded.
            if (n == 0) break;
            body.AddRange(buffer.AsSpan(0, n));
        }
        return new ReceivedRequest(first[0], first[1], headers, body.ToArray());
    }

    private static int IndexOfBlankLine(List<byte> data)
    {
        // Searches from the start after each read, so a blank line split across two reads is still
        // found. The result is the index of its first byte: 1 for "A\r\n\r\n", and -1 if there is
        // none yet.
        for (int i = 0; i + 3 < data.Count; i++)
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept and the held connections. Nothing here waits for the
        // serving tasks to finish.
        _stop.Cancel();
        _listener.Stop();
    }
}
