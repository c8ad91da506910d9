using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Clingshot.Game.Player;
using Clingshot.Wiring;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>
/// The hint of a level, once paid for: while the ragdoll holds where a fling of the level's proven line starts (the
/// same body part, within <see cref="Tolerance"/>), a faint ghost of that fling's aim line shows the way. Holding
/// anywhere else, it says the hint is there after a restart. It only draws: the fling stays the player's.
/// </summary>
public sealed class HintGhost : Singleton<HintGhost>
{
    /// <summary>How near the holding part must be to where the line's part held, in world units.</summary>
    public const float Tolerance = 0.6f;

    public enum State { Off, Waiting, Shown, Elsewhere }

    /// <summary>
    /// Where the flings of a proven line come from: the game's state is process-wide, so the desktop game traces the
    /// line in a process of its own; a test hands over a trace it made. Null: no hint can be had.
    /// </summary>
    public static readonly Wire<Func<Replay, Task<List<LineFling>?>>> TraceSource = new(NoTracer);

    private static Task<List<LineFling>?> NoTracer(Replay replay)
    {
        Debug.Log($"[Hint] nothing traces proven lines here; level {replay.Level} has no hint");
        return Task.FromResult<List<LineFling>?>(null);
    }

    public LineRenderer? line;

    [NonSerialized] private int _paidLevel = -1;
    [NonSerialized] private List<LineFling>? _flings;
    [NonSerialized] private int _tracedLevel = -1;
    [NonSerialized] private Task<List<LineFling>?>? _tracing;

    public State Current { get; private set; }

    /// <summary>The fling the ghost shows, while it shows.</summary>
    public LineFling? Showing { get; private set; }

    /// <summary>Whether the hint of <paramref name="level"/> was paid for.</summary>
    public bool IsPaid(int level) => _paidLevel == level;

    /// <summary>Starts tracing the level's proven line, ahead of the video that pays for it.</summary>
    public void Prepare(int level)
    {
        if (_tracedLevel == level && (_tracing is not null || _flings is not null)) return;
        _tracedLevel = level;
        _flings = null;
        _tracing = null;
        if (LevelStars.ProvenLine(level.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not { } replay)
        {
            Debug.LogError($"No hint for level {level}: it has no proven line");
            return;
        }
        _tracing = TraceSource.Call(replay);
    }

    /// <summary>The video was watched: the hint of <paramref name="level"/> shows from now on, until another level.</summary>
    public void Pay(int level)
    {
        Prepare(level);
        _paidLevel = level;
    }

    protected override void LateUpdate()
    {
        if (_tracing is { IsCompleted: true } done)
        {
            _tracing = null;
            if (done.IsCompletedSuccessfully && done.Result is { } flings) _flings = flings;
            else Debug.LogError($"The proven line of level {_tracedLevel} could not be traced: {done.Exception?.GetBaseException().Message ?? "no flings"}");
        }
        var next = Evaluate(out var fling);
        Current = next;
        Showing = next == State.Shown ? fling : null;
        if (!line) return;
        line!.Enabled = next == State.Shown;
        if (next != State.Shown) return;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(fling.Center, 0));
        line.SetPosition(1, new Vector3(fling.Target, 0));
    }

    private State Evaluate(out LineFling fling)
    {
        fling = default;
        var logic = ModLogic.Ins;
        if (logic is null || logic.is_in_win_state || _paidLevel != ModData.cur_level_index) return State.Off;
        if (_flings is null) return _tracing is null ? State.Off : State.Waiting;
        if (logic.CurPlayer.Alive()?.GetComponent<LaunchRole>() is not { Enabled: true } role) return State.Off;
        if (ProvenLineTrace.Holder(role) is not { } hold) return Current == State.Elsewhere ? State.Elsewhere : State.Off;
        float best = Tolerance;
        bool found = false;
        // Several flings may start from one spot (a line that came back): the latest of them leads on.
        foreach (var f in _flings)
        {
            if (f.HoldPart != hold.Part) continue;
            float d = Vector2.Distance(f.HoldAt, hold.At);
            if (d > Tolerance || d > best && found) continue;
            (fling, best, found) = (f, Math.Min(best, d), true);
        }
        return found ? State.Shown : State.Elsewhere;
    }
}
