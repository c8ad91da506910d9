using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tweening;

/// <summary>
/// Runs the tweens of a runtime after Update and routines (before LateUpdate): game-time tweens by the scaled
/// frame time, real-time ones by the unscaled one (the clock real-time waits read). A tween whose target object is
/// destroyed is killed, so the tweens of a scene's objects go with the scene; tweens with no object for a target
/// belong to the scene that was active when they were made and are killed when another scene loads. Tweens made
/// during a frame start on the next one.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();

    public override int Order => 150;

    protected internal override void Initialize() => Runtime.Scenes.Loaded_ += _ => KillSceneTweens();

    private void KillSceneTweens()
    {
        foreach (var list in new[] { _tweens, _added })
            foreach (var t in list.ToArray())
                if (t.IsActive && t.Target is not Core.EngineObject) t.Kill();
    }

    /// <summary>Tweens running or waiting (not those inside sequences).</summary>
    public int Count => _tweens.Count + _added.Count;

    internal T Add<T>(T t) where T : Tween
    {
        t.System = this;
        t.CreatedFrame = Runtime.Time.FrameCount;
        (Runtime.InFrame ? _added : _tweens).Add(t);
        return t;
    }

    internal void Detach(Tween t)
    {
        if (!_tweens.Remove(t)) _added.Remove(t);
        t.System = null;
    }

    protected internal override void AfterUpdate()
    {
        double scaled = Runtime.Time.DeltaTime, real = Runtime.Time.UnscaledDeltaTime;
        int frame = Runtime.Time.FrameCount;
        if (_added.Count > 0)
        {
            // Made during an earlier frame (after this phase): they run from now on.
            int k = 0;
            for (int i = 0; i < _added.Count; i++)
            {
                if (_added[i].CreatedFrame != frame) _tweens.Add(_added[i]);
                else _added[k++] = _added[i];
            }
            _added.RemoveRange(k, _added.Count - k);
        }
        // Index loop: callbacks may add tweens (they go to _added) or kill any tween.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.TargetDead) { t.Kill(); continue; }
            t.Advance(t.IsRealTime ? real : scaled);
        }
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && !(t.IsComplete && t.AutoKill)) _tweens[w++] = t;
            else if (!t.IsActive) t.System = null;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills the running tweens of the same target and property as <paramref name="newcomer"/>.</summary>
    internal void Replace(Tween newcomer)
    {
        if (newcomer.Target is not { } target) return;
        foreach (var list in new[] { _tweens, _added })
            foreach (var t in list.ToArray())
                if (t != newcomer && t.IsActive && !Contains(t, newcomer) && Equals(t.Target, target) && t.Property == newcomer.Property)
                    t.BeReplaced();
    }

    private static bool Contains(Tween outer, Tween inner)
    {
        for (var p = inner.Parent; p is not null; p = p.Parent)
            if (p == outer) return true;
        return false;
    }

    /// <summary>Kills the tweens of a target (an object, a component, or any id object); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { _tweens, _added })
            foreach (var t in list.ToArray())
                if (t.IsActive && (Equals(t.Target, target) || Equals(t.Id, target) || OwnedBy(t.Target, target)))
                {
                    t.Kill(complete);
                    n++;
                }
        return n;
    }

    // A tween of a component belongs to its object too.
    private static bool OwnedBy(object? tweenTarget, object target) =>
        tweenTarget is Component c && target is GameObject go && !c.Destroyed && c.GameObject == go;

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
        foreach (var t in _added.ToArray()) t.Kill(complete);
    }

    /// <summary>Whether some live tween has this target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens) if (t.IsActive && !t.IsComplete && Equals(t.Target, target)) return true;
        foreach (var t in _added) if (t.IsActive && Equals(t.Target, target)) return true;
        return false;
    }

    protected internal override void Shutdown() => KillAll();
}
