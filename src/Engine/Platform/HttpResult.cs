using System.Text;

namespace Clingshot.Engine.Platform;

/// <summary>
/// The answer to an <see cref="Http"/> request. <see cref="Error"/> is null on success; otherwise it says what went
/// wrong: no answer at all (<see cref="Status"/> 0: refused, unreachable, timed out, cancelled) or an answer whose
/// status is not 2xx (its body is kept, services put their reasons there).
/// </summary>
public sealed class HttpResult(int status, string? error, byte[] body)
{
    private string? _text;

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public int Status { get; } = status;

    public string? Error { get; } = error;

    public byte[] Body { get; } = body ?? [];

    public bool Ok => Error is null;

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text => _text ??= DecodeUtf8(Body);

    internal static HttpResult Failed(string error, int status = 0) => new(status, error, []);

    private static string DecodeUtf8(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Ok ? $"HTTP {Status}, {Body.Length} bytes" : $"HTTP {Status}: {Error}";
}
