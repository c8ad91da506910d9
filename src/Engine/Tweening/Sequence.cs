namespace Clingshot.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one time line: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> beside the last one appended, <see cref="Insert"/> at a time; intervals and callbacks fill
/// the rest. Tweens inside read their start values when the time line first reaches them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _duration;
    private float _lastAppendAt;
    private float _time;              // time within the current loop, last applied
    private int _lastLoop;

    private struct Entry
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
    }

    public override float Duration => _duration;

    public Sequence Append(Tween t) { _lastAppendAt = _duration; return Insert(_duration, t); }
    public Sequence Join(Tween t) => Insert(_lastAppendAt, t);
    public Sequence Prepend(Tween t)
    {
        float d = (float)Length(t);
        for (int i = 0; i < _entries.Count; i++) { var e = _entries[i]; e.At += d; _entries[i] = e; }
        _duration += d;
        _lastAppendAt = 0;
        return Insert(0, t);
    }

    public Sequence Insert(float at, Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.Parent is not null) throw new InvalidOperationException("A tween can be in one sequence only");
        if (t.Loops < 0) t.SetLoops(1, t.LoopType);
        t.System?.Detach(t);
        t.Parent = this;
        _entries.Add(new Entry { At = at, Tween = t });
        ForgetClock();
        _duration = Math.Max(_duration, at + (float)Length(t));
        return this;
    }

    public Sequence AppendInterval(float seconds) { _duration += Math.Max(0, seconds); return this; }
    public Sequence PrependInterval(float seconds)
    {
        for (int i = 0; i < _entries.Count; i++) { var e = _entries[i]; e.At += seconds; _entries[i] = e; }
        _duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action a) => InsertCallback(_duration, a);
    public Sequence InsertCallback(float at, Action a)
    {
        _entries.Add(new Entry { At = at, Callback = a });
        _duration = Math.Max(_duration, at);
        return this;
    }

    private static double Length(Tween t) => t.Delay + t.FullDuration;

    // A time line of interface tweens is interface animation: it follows real time unless told.
    internal override bool TargetsInterface()
    {
        if (base.TargetsInterface()) return true;
        foreach (var e in _entries)
            if (e.Tween is { } t && t.TargetsInterface()) return true;
        return false;
    }

    // Its parts decide where they end; a replaced time line stops where it is.
    internal override bool ReturnsToStart => false;

    protected override void Startup()
    {
        _time = -1;
        _lastLoop = 0;
        // Stable by time, then by insertion.
        var sorted = _entries.Select((e, i) => (e, i)).OrderBy(x => x.e.At).ThenBy(x => x.i).Select(x => x.e).ToList();
        _entries.Clear();
        _entries.AddRange(sorted);
    }

    protected override void ApplyAt(float timeInLoop, int loop, bool atEnd)
    {
        if (loop != _lastLoop)
        {
            // A new loop: finish the previous one, then go back to the start (or hand the end over, yoyo style).
            Run(_time, LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1 ? 0 : _duration);
            if (LoopType == LoopType.Restart || LoopType == LoopType.Incremental)
            {
                for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.Rewind();
                _time = -1;
            }
            _lastLoop = loop;
        }
        float t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? _duration - timeInLoop : timeInLoop;
        Run(_time, t);
        _time = t;
    }

    private void Run(float from, float to)
    {
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (e.At > from && e.At <= to || (from < 0 && e.At == 0 && to >= 0)) e.Callback();
                    continue;
                }
                if (to < e.At) continue;
                var tw = e.Tween!;
                double local = to - e.At - tw.Delay;
                if (local < 0 && !tw.IsStarted) continue;
                if (tw.IsComplete && local >= tw.FullDuration) continue;
                tw.Goto(Math.Min(Math.Max(0, local), tw.FullDuration), finish: local >= tw.FullDuration - 1e-6);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween is not { IsStarted: true } tw) continue;
                double local = Math.Clamp(to - e.At - tw.Delay, 0, tw.FullDuration);
                tw.Goto(local, finish: false);
            }
        }
    }
}
