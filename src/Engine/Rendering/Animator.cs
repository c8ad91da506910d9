using System.Reflection;
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

/// <summary>A value an animation curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, Rotation, ScaleX, ScaleY,
    /// <summary>Channels of the object's <see cref="IColorTarget"/> (sprite renderer, interface picture), 0..1.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The object is active while the value is 0.5 or more (never interpolated).</summary>
    Active,
    /// <summary>The float <see cref="AnimationCurveBinding.MaterialProperty"/> of the object's renderer's own material.</summary>
    MaterialFloat,
}

[Serializable]
public sealed class AnimationKey
{
    public float Time;
    public float Value;
}

/// <summary>Key frames of one property of one object; <see cref="Path"/> names a descendant ("" = the animator's object).</summary>
[Serializable]
public sealed class AnimationCurveBinding
{
    public string Path = "";
    public AnimatedProperty Property;
    public string MaterialProperty = "";
    public AnimationKey[] Keys = [];
    /// <summary>Hold each key's value until the next key instead of blending.</summary>
    public bool Step;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time >= keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Step || Property == AnimatedProperty.Active || b.Time <= a.Time) return a.Value;
            return MathHelper.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
        }
        return keys[^1].Value;
    }
}

/// <summary>At <see cref="Time"/> seconds into its clip, calls <see cref="FunctionName"/> on the animator's object's components.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public string StringParameter = "";
    public float FloatParameter;
    public int IntParameter;
}

[Serializable]
public sealed class AnimationClip
{
    public string Name = "";
    /// <summary>Seconds; 0 takes the last key or event time.</summary>
    public float Length;
    public bool Loop;
    public AnimationCurveBinding[] Curves = [];
    public AnimationEvent[] Events = [];

    public float Duration
    {
        get
        {
            if (Length > 0) return Length;
            float end = 0;
            foreach (var c in Curves) if (c.Keys.Length > 0) end = Math.Max(end, c.Keys[^1].Time);
            foreach (var e in Events) end = Math.Max(end, e.Time);
            return end;
        }
    }
}

/// <summary>A state plays one clip; a finished clip that does not loop moves on to <see cref="Next"/> when set.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    public string Clip = "";
    public float Speed = 1f;
    public string Next = "";
}

/// <summary>When <see cref="Trigger"/> is set while in <see cref="From"/> ("" = any state), go to <see cref="To"/>.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string From = "";
    public string To = "";
    public string Trigger = "";
}

/// <summary>
/// A small animation player: states that play key-framed clips (position, rotation, scale, colour, active,
/// material floats) on the object and its descendants, named triggers that switch states (a trigger stays set
/// until a transition uses it), and events that call a method by name on the object's components. Turning the
/// component off freezes it where it is; turning it on resumes.
/// </summary>
public sealed class Animator : Component
{
    public AnimationClip[] Clips = [];
    public AnimatorState[] States = [];
    public AnimatorTransition[] Transitions = [];
    /// <summary>The state entered first ("" = the first state).</summary>
    public string DefaultState = "";
    public float Speed = 1f;
    public bool UseUnscaledTime;

    [NonSerialized] private AnimatorState? _state;
    [NonSerialized] private AnimationClip? _clip;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _entered;
    [NonSerialized] private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    public string CurrentStateName => EnsureState()?.Name ?? "";
    public float StateTime => _time;
    public float NormalizedTime => _clip is { } c && c.Duration > 0 ? _time / c.Duration : 0;
    public bool IsInState(string name) => CurrentStateName == name;
    public bool GetTrigger(string name) => _triggers.Contains(name);

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Switches to a state now, at <paramref name="normalizedTime"/> of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = States.FirstOrDefault(s => s.Name == stateName) ?? throw new ArgumentException($"{GameObject.Name}: the animator has no state '{stateName}'", nameof(stateName));
        Enter(state);
        if (_clip is not null) _time = normalizedTime * _clip.Duration;
        Apply();
    }

    private AnimatorState? EnsureState()
    {
        if (_state is not null || States.Length == 0) return _state;
        var first = DefaultState.Length > 0 ? States.FirstOrDefault(s => s.Name == DefaultState) : null;
        Enter(first ?? States[0]);
        return _state;
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _clip = Clips.FirstOrDefault(c => c.Name == state.Clip);
        _time = 0;
        _entered = true;
    }

    protected override void Update() => Tick(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: transitions, time, events, then the pose.</summary>
    public void Tick(float deltaTime)
    {
        var state = EnsureState();
        if (state is null) return;
        foreach (var t in Transitions)
        {
            if (t.Trigger.Length == 0 || !_triggers.Contains(t.Trigger)) continue;
            if (t.From.Length > 0 && t.From != state.Name) continue;
            var to = States.FirstOrDefault(s => s.Name == t.To);
            if (to is null) continue;
            _triggers.Remove(t.Trigger);
            Enter(to);
            state = to;
            break;
        }
        var clip = _clip;
        if (clip is null) return;
        float length = clip.Duration;
        float from = _time;
        float to2 = from + deltaTime * Speed * state.Speed;
        bool zero = _entered;
        _entered = false;
        if (clip.Loop && length > 0)
        {
            // Fire the events of every pass the clock makes over the loop.
            float t0 = from;
            int guard = 0;
            while (to2 >= length && guard++ < 1000)
            {
                FireEvents(clip, t0, length, zero);
                zero = true;
                t0 = 0;
                to2 -= length;
            }
            FireEvents(clip, t0, to2, zero);
            _time = to2;
            Apply();
            return;
        }
        float end = Math.Min(to2, length);
        FireEvents(clip, from, end, zero);
        _time = end;
        Apply();
        if (to2 >= length && state.Next.Length > 0 && ReferenceEquals(state, _state) && !Destroyed)
        {
            var next = States.FirstOrDefault(s => s.Name == state.Next);
            if (next is not null) Enter(next);
        }
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        foreach (var e in clip.Events)
        {
            bool hit = e.Time > from && e.Time <= to || includeStart && e.Time == from;
            if (!hit) continue;
            if (Destroyed || !GameObject.ActiveInHierarchy) return;
            Send(e);
        }
    }

    private void Send(AnimationEvent e)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool received = false;
        foreach (var c in GameObject.Components.ToArray())
        {
            if (c is Transform || c.Destroyed) continue;
            foreach (var m in c.GetType().GetMethods(flags))
            {
                if (m.Name != e.FunctionName || m.IsGenericMethod) continue;
                var ps = m.GetParameters();
                object?[]? args = ps.Length switch
                {
                    0 => [],
                    1 when ps[0].ParameterType == typeof(string) => [e.StringParameter],
                    1 when ps[0].ParameterType == typeof(float) => [e.FloatParameter],
                    1 when ps[0].ParameterType == typeof(int) => [e.IntParameter],
                    1 when ps[0].ParameterType == typeof(AnimationEvent) => [e],
                    _ => null,
                };
                if (args is null) continue;
                received = true;
                try { m.Invoke(c, args); }
                catch (TargetInvocationException ex) { Core.Debug.LogException(ex.InnerException ?? ex); }
                break;
            }
        }
        if (!received) Core.Debug.LogWarning($"{GameObject.Name}: animation event '{e.FunctionName}' has no receiver");
    }

    /// <summary>Poses the objects as the current clip says at the current time.</summary>
    private void Apply()
    {
        if (_clip is null || Destroyed) return;
        foreach (var curve in _clip.Curves)
        {
            var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
            if (target is null) continue;
            float v = curve.Evaluate(_time);
            var tr = target;
            switch (curve.Property)
            {
                case AnimatedProperty.PositionX: tr.LocalPosition = tr.LocalPosition with { X = v }; break;
                case AnimatedProperty.PositionY: tr.LocalPosition = tr.LocalPosition with { Y = v }; break;
                case AnimatedProperty.Rotation: tr.LocalRotation = v; break;
                case AnimatedProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
                case AnimatedProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
                case AnimatedProperty.Active: tr.GameObject.SetActive(v >= 0.5f); break;
                case AnimatedProperty.MaterialFloat:
                    if (tr.GameObject.GetComponent<Renderer>() is { } r && curve.MaterialProperty.Length > 0) r.Material.SetFloat(curve.MaterialProperty, v);
                    break;
                default:
                    if (tr.GameObject.GetComponent<IColorTarget>() is { } ct)
                    {
                        var c = ct.Color.ToVector4();
                        int channel = curve.Property - AnimatedProperty.ColorR;
                        c = channel switch { 0 => c with { X = v }, 1 => c with { Y = v }, 2 => c with { Z = v }, _ => c with { W = v } };
                        ct.Color = new Color(c);
                    }
                    break;
            }
        }
    }
}
