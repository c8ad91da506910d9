namespace Clingshot.Engine.Platform;

/// <summary>
/// Asks the system whether the network is up at most once per interval: the question costs about a quarter of a
/// millisecond, too much for code that asks every frame.
/// </summary>
internal sealed class ReachabilityProbe(Func<bool> ask, Func<long> clock, long interval)
{
    private readonly object _gate = new();
    private bool _asked;
    private long _askedAt;
    private bool _available = true;

    public bool Available
    {
        get
        {
            lock (_gate)
            {
                long now = clock();
                if (_asked && now - _askedAt < interval) return _available;
                try { _available = ask(); }
                catch (System.Net.NetworkInformation.NetworkInformationException) { _available = true; }   // unknown: let requests find out
                _asked = true;
                _askedAt = now;
                return _available;
            }
        }
    }
}
