using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;

namespace Clingshot.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards.</summary>
    Yoyo,
    /// <summary>Each loop goes on from where the last ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// Something that changes over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// A tween starts on the frame after it is made, waits its delay, then runs its loops. Unless told otherwise
/// (<c>SetUpdate</c>), a tween of an interface object (one with a <see cref="RectTransform"/> or under a
/// <see cref="Canvas"/>) advances by real time, so buttons and boards move while the game is paused or slowed, and
/// any other tween by game time (stopped at time scale 0). On the frame its time reaches the end it shows exactly
/// its end value, then runs its completion callback and is gone. It belongs to its target: when the target (an
/// engine object) is destroyed, the tween is killed without completing. Told to replace (<c>SetReplace</c>), it
/// kills the running tweens of the same target and <see cref="Property"/> when it starts.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? System;
    internal Sequence? Parent;
    internal int CreatedFrame = -1;
    private double _position;          // seconds into the loops (delay excluded)
    private double _delayLeft;
    private int _completedLoops;
    private Action? _onComplete, _onUpdate, _onStart, _onKill, _onStepComplete;
    private bool? _realTime;            // as told; null follows the target
    private bool? _targetsInterface;    // looked up once, again after the target or the parts change

    public object? Target { get; private set; }
    public object? Id { get; set; }

    /// <summary>What of the target this tween writes ("Position", "Scale", ...; null for a custom value): tweens that
    /// replace match on target and property.</summary>
    public string? Property { get; set; }
    public float Delay { get; private set; }
    /// <summary>Loops to run; -1 runs for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public AnimationCurve? Curve { get; private set; }
    /// <summary>Whether the tween advances by real time: as told, or else whether its target is an interface object.</summary>
    public bool IsRealTime => _realTime ?? (_targetsInterface ??= TargetsInterface());

    /// <summary>Whether, when it starts, it kills the running tweens of the same target and property.</summary>
    public bool Replaces { get; private set; }
    public bool AutoKill { get; private set; } = true;

    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of all loops (infinity when looping for ever), without the delay.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Math.Max(1, Loops);

    /// <summary>Seconds played so far (without the delay).</summary>
    public float Elapsed => (float)_position;

    public int CompletedLoops => _completedLoops;

    // ---- settings (chainable through TweenSettings, which keeps the tween's own type) ----

    internal void SetTargetCore(object? target) { Target = target; _targetsInterface = null; }
    internal void SetIdCore(object? id) => Id = id;
    internal void SetDelayCore(float seconds) { Delay = Math.Max(0, seconds); _delayLeft = Delay; }
    internal void SetLoopsCore(int loops, LoopType type) { Loops = loops == 0 ? 1 : loops; LoopType = type; }
    internal void SetEaseCore(Ease ease) { Ease = ease; Curve = null; }
    internal void SetEaseCore(AnimationCurve curve) { Ease = Ease.Custom; Curve = curve; }
    internal void SetUpdateCore(bool realTime) => _realTime = realTime;
    internal void SetReplaceCore(bool replace) => Replaces = replace;
    internal void ForgetClock() => _targetsInterface = null;
    internal void SetAutoKillCore(bool autoKill) => AutoKill = autoKill;
    internal void OnCompleteCore(Action? a) => _onComplete = a;
    internal void OnUpdateCore(Action? a) => _onUpdate = a;
    internal void OnStartCore(Action? a) => _onStart = a;
    internal void OnKillCore(Action? a) => _onKill = a;
    internal void OnStepCompleteCore(Action? a) => _onStepComplete = a;

    // ---- control ----

    public void Pause() => IsPlaying = false;
    public void Play() { if (IsActive) IsPlaying = true; }
    public void TogglePause() { if (IsPlaying) Pause(); else Play(); }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete) Complete(kill: false);
        IsActive = false;
        IsPlaying = false;
        SafeCall(_onKill);
    }

    /// <summary>Jumps to the end (of the last loop; infinite loops end their current one) and completes.</summary>
    public void Complete() => Complete(kill: AutoKill);

    private void Complete(bool kill)
    {
        if (!IsActive || IsComplete) return;
        double end = Loops < 0 ? Math.Ceiling((_position + 1e-9) / Math.Max(1e-9, Duration)) * Duration : FullDuration;
        Goto(end, finish: true);
        if (kill && IsActive) { IsActive = false; IsPlaying = false; SafeCall(_onKill); }
    }

    /// <summary>Goes back to the start and plays again (the delay is waited again).</summary>
    public void Restart()
    {
        if (!IsActive) return;
        Rewind();
        IsPlaying = true;
    }

    /// <summary>Goes back to the start values and pauses.</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        if (IsStarted) ApplyAt(0, 0, false);
        _position = 0;
        _completedLoops = 0;
        _delayLeft = Delay;
        IsComplete = false;
        IsPlaying = false;
    }

    /// <summary>A wait for routines: <c>yield return tween.WaitForCompletion();</c> ends when it completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitForTween(this);

    private sealed class WaitForTween(Tween t) : CustomYieldInstruction
    {
        public override bool KeepWaiting => t.IsActive && !t.IsComplete;
    }

    // ---- running ----

    /// <summary>Whether the target has been destroyed (engine objects only).</summary>
    internal bool TargetDead => Target is EngineObject eo && !eo.IsAlive;

    /// <summary>Advances by <paramref name="dt"/> seconds (the system and sequences call this).</summary>
    internal void Advance(double dt)
    {
        if (!IsActive || !IsPlaying || IsComplete) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 1e-7) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        Goto(_position + dt, finish: false);
    }

    /// <summary>Shows the tween at a time into its loops; reaching the end completes it.</summary>
    internal void Goto(double position, bool finish)
    {
        if (!IsStarted)
        {
            IsStarted = true;
            // Before reading start values, so a punch starts from the rest the replaced one returns to.
            if (Replaces) RootSystem?.Replace(this);
            Startup();
            SafeCall(_onStart);
        }
        double full = FullDuration;
        bool infinite = double.IsInfinity(full);
        float dur = Duration;
        bool ends = finish || (!infinite && position >= full - 1e-6) || dur <= 0;
        if (ends && !infinite) position = full;
        _position = Math.Max(0, position);
        int loop;
        float inLoop;
        if (dur <= 0) { loop = Math.Max(0, Loops - 1); inLoop = 0; }
        else if (ends) { loop = Math.Max(0, (int)Math.Round(_position / dur) - 1); inLoop = dur; }
        else
        {
            loop = (int)Math.Floor(_position / dur + 1e-9);
            inLoop = (float)Math.Max(0, _position - loop * (double)dur);
        }
        ApplyAt(inLoop, loop, ends);
        int done = ends ? Math.Max(1, loop + 1) : loop;
        while (_completedLoops < done)
        {
            _completedLoops++;
            SafeCall(_onStepComplete);
        }
        SafeCall(_onUpdate);
        if (ends)
        {
            IsComplete = true;
            IsPlaying = false;
            SafeCall(_onComplete);
            if (AutoKill && Parent is null && IsActive) { IsActive = false; SafeCall(_onKill); }
        }
    }

    private TweenSystem? RootSystem
    {
        get
        {
            Tween t = this;
            while (t.Parent is not null) t = t.Parent;
            return t.System;
        }
    }

    /// <summary>Whether the tween ends on the value it started from (there and back), so being replaced puts it there.</summary>
    internal virtual bool ReturnsToStart => LoopType == LoopType.Yoyo && (Loops < 0 || Loops % 2 == 0);

    /// <summary>Ends this tween because another of the same target and property starts: silently, no completion.</summary>
    internal void BeReplaced()
    {
        if (!IsActive) return;
        if (IsStarted && !IsComplete && ReturnsToStart) ApplyAt(0, 0, false);
        Kill();
    }

    /// <summary>Whether the target is an interface object: it has a rectangle, or a canvas is above it.</summary>
    internal virtual bool TargetsInterface()
    {
        var go = Target switch
        {
            Component { Destroyed: false } c => c.GameObject,
            GameObject { IsAlive: true } g => g,
            _ => null,
        };
        return go is not null && (go.GetComponent<RectTransform>() is not null || go.GetComponentInParent<Canvas>(includeInactive: true) is not null);
    }

    /// <summary>The progress of one loop, eased, with yoyo loops reversed.</summary>
    protected float EasedProgress(float timeInLoop, int loop)
    {
        float dur = Duration;
        float t = dur <= 0 ? 1 : timeInLoop / dur;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        return Ease == Ease.Custom && Curve is not null ? Curve.Evaluate(t) : EaseFunctions.Evaluate(Ease, t);
    }

    /// <summary>Reads start values (first time the tween runs).</summary>
    protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="timeInLoop"/> of loop <paramref name="loop"/>.</summary>
    protected abstract void ApplyAt(float timeInLoop, int loop, bool atEnd);

    private void SafeCall(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e)
        {
            Core.Debug.LogException(e);
            if (Runtime.Current?.Options.RethrowHookExceptions == true) throw;
        }
    }
}
