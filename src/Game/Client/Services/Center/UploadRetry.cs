using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>
/// Uploads while the service is away: after a transport failure the next try waits, the wait doubling from
/// <see cref="FirstDelay"/> to <see cref="LastDelay"/> seconds, and the log says so once per outage (the first
/// failure's "[KorvoCenter] Report failed: " line) and once when an upload gets through again.
/// </summary>
public sealed class UploadRetry
{
    public const int FirstDelay = 5, LastDelay = 300;

    private long _retryAt;

    /// <summary>Transport failures in a row.</summary>
    public int Failures { get; private set; }

    public bool MayTry(long now) => now >= _retryAt;

    public void Failed(long now, string error)
    {
        Failures++;
        if (Failures == 1) Debug.LogError("[KorvoCenter] Report failed: " + error);
        long wait = Math.Min(LastDelay, FirstDelay * (1L << Math.Min(Failures - 1, 16)));
        _retryAt = now + wait;
    }

    /// <summary>The service answered (with the batch taken or refused): it is back.</summary>
    public void Answered()
    {
        if (Failures > 0) Debug.Log($"[KorvoCenter] Report delivered again after {Failures} failed tries");
        Failures = 0;
        _retryAt = 0;
    }
}
