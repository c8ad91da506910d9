using Clingshot.Client.Json;

namespace Clingshot.Client.Services;

/// <summary>
/// Play sessions: a session goes on across a restart or a pause within <see cref="Interval"/> seconds of its last
/// sign of life ("korvo/session"'s "last", rewritten while the game runs); after a longer gap the old one is closed
/// at that time and a new one opened. Opening and closing become log records.
/// </summary>
public sealed class CenterSessions
{
    public const int Interval = 30;

    private readonly CenterFiles _files;
    private readonly Action<JObject> _log;
    private readonly Func<long> _now;

    public CenterSessions(CenterFiles files, Action<JObject> log, Func<long> now)
    {
        _files = files;
        _log = log;
        _now = now;
    }

    /// <summary>32 lowercase hexadecimal digits of a random GUID.</summary>
    public string Id { get; private set; } = "";

    /// <summary>Unix seconds.</summary>
    public long Start { get; private set; }

    /// <summary>Continues the stored session, or closes it and opens a new one for <paramref name="uid"/>.</summary>
    public void Resume(string uid)
    {
        var stored = _files.ReadObject(_files.SessionPath);
        var se = stored?["se"].OptString() ?? "";
        if (se.Length == 0)
        {
            Open(uid);
            return;
        }
        long start = stored!["start"].OptLong(0), last = stored["last"].OptLong(0), now = _now();
        if (last < start || last > now)
        {
            Open(uid);   // the clock went back, or the file is not one this center wrote
            return;
        }
        if (now - last > Interval)
        {
            _log(new JObject { { "type", "close" }, { "sid", se }, { "time", last } });
            Open(uid);
            return;
        }
        Id = se;
        Start = start;
    }

    /// <summary>Closes the current session now and opens a new one (a change of account).</summary>
    public void Restart(string uid)
    {
        _log(new JObject { { "type", "close" }, { "sid", Id }, { "time", _now() } });
        Open(uid);
    }

    public void Open(string uid)
    {
        Id = Guid.NewGuid().ToString("N");
        Start = _now();
        MarkAlive(Start);
        var open = new JObject { { "type", "open" }, { "sid", Id }, { "time", Start } };
        if (!string.IsNullOrEmpty(uid)) open["uid"] = uid;
        _log(open);
    }

    /// <summary>Rewrites the session file with <paramref name="last"/> as its last sign of life.</summary>
    public void MarkAlive(long last) =>
        _files.WriteText(_files.SessionPath, new JObject { { "se", Id }, { "start", Start }, { "last", last } }.ToString());
}
