using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShape { Point, Circle, Cone }

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>What happens to the effect's object when it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction { None, Disable, Destroy }

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle of the effect.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
    /// <summary>How many times the burst fires per cycle, <see cref="Interval"/> seconds apart.</summary>
    public int Cycles = 1;
    public float Interval = 0.01f;
}

/// <summary>
/// Particles emitted from the object, moved by their start speed and gravity, tinted and resized over their life,
/// drawn as sprites. Runs on game time (or real time with <see cref="UseUnscaledTime"/>); <see cref="Simulate"/>
/// advances it by hand (for effects that must move while the game is slowed or stopped) and leaves it paused,
/// so that the frame loop does not advance it as well. Random starts come from the effect's own seeded source.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // ---- main ----
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public float StartDelay;
    public float StartLifetimeMin = 5f, StartLifetimeMax = 5f;
    public float StartSpeedMin = 5f, StartSpeedMax = 5f;
    public float StartSizeMin = 1f, StartSizeMax = 1f;
    /// <summary>Degrees.</summary>
    public float StartRotationMin, StartRotationMax;
    public Color StartColor = Color.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax;
    /// <summary>Multiplies the world gravity (0, -9.81).</summary>
    public float GravityModifier;
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;
    public bool UseUnscaledTime;
    public int MaxParticles = 1000;
    public ParticleSystemStopAction StopAction;

    // ---- emission ----
    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = [];

    // ---- shape: particles leave along the object's up direction ----
    public ParticleSystemShape Shape = ParticleSystemShape.Cone;
    /// <summary>Half-angle of the cone in degrees (360 = every direction).</summary>
    public float ShapeAngle = 25f;
    public float ShapeRadius;

    // ---- over lifetime ----
    public bool ColorOverLifetime;
    public Color LifetimeStartColor = Color.White;
    public Color LifetimeEndColor = new(255, 255, 255, 0);
    public bool SizeOverLifetime;
    public float LifetimeStartSize = 1f;
    public float LifetimeEndSize;

    // ---- look ----
    /// <summary>The particle picture (a soft dot when none).</summary>
    public Sprite? Sprite;
    /// <summary>When not empty, each particle takes one of these at random instead of <see cref="Sprite"/>
    /// (sprites of one sheet still draw in one run).</summary>
    public Sprite[] RandomSprites = [];
    /// <summary>Spin in degrees per second, picked per particle.</summary>
    public float AngularVelocityMin, AngularVelocityMax;
    public uint Seed;
    public bool AutoRandomSeed = true;

    public static readonly Vector2 Gravity = new(0, -9.81f);

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, Spin;
        public Color Color;
        public Sprite? Sprite;
    }

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private double _time;
    [NonSerialized] private double _emitCarry;
    [NonSerialized] private bool _playing, _paused, _emitting, _playedOnce;
    [NonSerialized] private RandomSource? _random;
    [NonSerialized] private readonly List<ParticleSystem> _family = new();
    [NonSerialized] private bool _familyOut;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && _count == 0;
    public bool IsEmitting => _playing && _emitting;
    public int ParticleCount => _count;

    /// <summary>Seconds into the effect since it started playing.</summary>
    public float Time => (float)_time;

    /// <summary>True while it (or a child effect) plays or still has particles.</summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        var family = Family(withChildren);
        bool alive = false;
        foreach (var ps in family)
            if (ps._playing || ps._count > 0) { alive = true; break; }
        Return(family);
        return alive;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake && !_playedOnce) Play(false);
    }

    protected override void Update()
    {
        if ((!_playing && _count == 0) || _paused) return;
        float dt = UseUnscaledTime ? Core.Time.UnscaledDeltaTime : Core.Time.DeltaTime;
        if (dt > 0) Advance(dt);
    }

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        var family = Family(withChildren);
        try { foreach (var ps in family) ps.PlaySelf(); }
        finally { Return(family); }
    }

    private void PlaySelf()
    {
        _playedOnce = true;
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        EnsureRandom();
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitCarry = 0;
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        var family = Family(withChildren);
        foreach (var ps in family)
        {
            ps._emitting = false;
            ps._playing = false;
            ps._paused = false;
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps._count = 0;
        }
        Return(family);
    }

    public void Pause(bool withChildren = true)
    {
        var family = Family(withChildren);
        foreach (var ps in family)
            if (ps._playing) ps._paused = true;
        Return(family);
    }

    public void Clear(bool withChildren = true)
    {
        var family = Family(withChildren);
        foreach (var ps in family) ps._count = 0;
        Return(family);
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        EnsureRandom();
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>
    /// Advances the effect by <paramref name="t"/> seconds now, whatever the time scale; with
    /// <paramref name="restart"/> it first starts over. The effect is left paused (call <see cref="Play"/> to let
    /// the frame loop run it again).
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        var family = Family(withChildren);
        try
        {
            foreach (var ps in family) ps.SimulateSelf(t, restart, fixedTimeStep);
        }
        finally { Return(family); }
    }

    private void SimulateSelf(float t, bool restart, bool fixedTimeStep)
    {
        if (restart)
        {
            _count = 0;
            _playing = false;
            _paused = false;
        }
        if (!_playing) PlaySelf();
        _paused = true;
        // Even steps of at most 0.02 s keep a long catch-up as accurate as the same time run frame by frame.
        double total = Math.Max(0, t);
        int steps = fixedTimeStep ? Math.Max(1, (int)Math.Ceiling(total / 0.02 - 1e-9)) : 1;
        double each = total / steps;
        if (each > 0)
            for (int i = 0; i < steps; i++) Advance(each);
    }

    /// <summary>
    /// This effect and, with <paramref name="withChildren"/>, the active ones below it, in a list reused from call to
    /// call (an effect simulated every frame makes no garbage). Give it back with <see cref="Return"/>. A call made
    /// while the list is out (an effect switched off at its end whose object's hooks play the effect again) gets a
    /// list of its own, so the walk in progress is never changed under it.
    /// </summary>
    private List<ParticleSystem> Family(bool withChildren)
    {
        var family = _familyOut ? new List<ParticleSystem>() : _family;
        _familyOut = true;
        family.Clear();
        if (withChildren && !Destroyed) GameObject.GetComponentsInChildren(family, includeInactive: false);
        if (!family.Contains(this)) family.Insert(0, this);
        return family;
    }

    private void Return(List<ParticleSystem> family)
    {
        family.Clear();
        if (ReferenceEquals(family, _family)) _familyOut = false;
    }

    private void EnsureRandom()
    {
        if (_random is not null) return;
        ulong seed = AutoRandomSeed || Seed == 0 ? (Runtime.Current?.GetSystem<RenderSystem>().NextEffectSeed() ?? 1) : Seed;
        _random = new RandomSource(seed);
    }

    // ---- simulation ----

    private void Advance(double step)
    {
        float dt = (float)step;
        if (_playing && _emitting)
        {
            double before = _time - StartDelay;
            _time += step;
            double after = _time - StartDelay;
            if (after > 0) Emit(Math.Max(0, before), after);
            if (!Looping && after >= Duration) _playing = false;
        }
        else if (_playing) _time += step;

        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSystemSimulationSpace.Local && gravity != Vector2.Zero)
            gravity = Transform.InverseTransformVector(gravity);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (!_playing && _count == 0 && StopAction != ParticleSystemStopAction.None && !Destroyed)
        {
            if (StopAction == ParticleSystemStopAction.Destroy) Destroy(GameObject);
            else GameObject.SetActive(false);
        }
    }

    /// <summary>Emission between two times since the start delay (both in seconds of the effect).</summary>
    private void Emit(double from, double to)
    {
        double duration = Math.Max(1e-4, Duration);
        if (!Looping) to = Math.Min(to, duration);
        if (to <= from) return;
        double span = to - from;
        _emitCarry += RateOverTime * (double)span;
        // The tolerance keeps 0.4 + 0.4 + ... from landing a hair below a whole particle.
        int n = (int)(_emitCarry + 1e-4);
        _emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn();

        foreach (var burst in Bursts)
        {
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                double at = burst.Time + c * Math.Max(0, burst.Interval);
                if (at >= duration) break;
                // Fires once for every cycle of the effect whose clock passes its time in [from, to).
                long kMin = Math.Max(0, (long)Math.Ceiling((from - at) / duration));
                long kMax = (long)Math.Ceiling((to - at) / duration) - 1;
                if (!Looping) kMax = Math.Min(kMax, 0);
                for (long k = kMin; k <= kMax; k++)
                    for (int j = 0; j < burst.Count; j++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (_count >= Math.Max(0, MaxParticles)) return;
        if (_particles.Length == _count) Array.Resize(ref _particles, Math.Max(16, Math.Min(Math.Max(1, MaxParticles), _count * 2 + 16)));
        var r = _random!;
        float angle = Shape switch
        {
            ParticleSystemShape.Cone => r.Range(-ShapeAngle, ShapeAngle),
            ParticleSystemShape.Circle => r.Range(0f, 360f),
            _ => 0f,
        };
        var dir = Core.Transform.RotateBy(Vector2.UnitY, angle);
        var offset = Shape == ParticleSystemShape.Point ? Vector2.Zero : dir * (ShapeRadius * r.Value);
        var velocity = dir * r.Range(StartSpeedMin, StartSpeedMax);
        var position = offset;
        if (SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(velocity);
        }
        var color = StartColorMax is { } max ? Color.Lerp(StartColor, max, r.Value) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = Math.Max(1e-3f, r.Range(StartLifetimeMin, StartLifetimeMax)),
            Size = r.Range(StartSizeMin, StartSizeMax),
            Rotation = r.Range(StartRotationMin, StartRotationMax),
            Spin = r.Range(AngularVelocityMin, AngularVelocityMax),
            Color = color,
            Sprite = RandomSprites.Length > 0 ? RandomSprites[r.Range(0, RandomSprites.Length)] : null,
        };
    }

    /// <summary>World positions of the live particles (for tests and tools).</summary>
    public Vector2[] GetParticlePositions()
    {
        var result = new Vector2[_count];
        for (int i = 0; i < _count; i++)
            result[i] = SimulationSpace == ParticleSystemSimulationSpace.World ? _particles[i].Position : Transform.TransformPoint(_particles[i].Position);
        return result;
    }

    // ---- drawing ----

    public override Rect Bounds
    {
        get
        {
            var pos = Transform.Position;
            if (_count == 0) return new Rect(pos.X, pos.Y, 0, 0);
            var min = pos; var max = pos;
            float pad = 0;
            var world = Transform.WorldMatrix;
            for (int i = 0; i < _count; i++)
            {
                var p = SimulationSpace == ParticleSystemSimulationSpace.World ? _particles[i].Position : Vector2.Transform(_particles[i].Position, world);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
                pad = Math.Max(pad, _particles[i].Size);
            }
            return Rect.MinMax(min.X - pad, min.Y - pad, max.X + pad, max.Y + pad);
        }
    }

    private static Texture? s_dot;

    /// <summary>A soft white dot, the particle picture when none is set.</summary>
    public static Texture DefaultDot => s_dot ??= MakeDot(32);

    private static Texture MakeDot(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                float a = Math.Clamp(1.5f - 1.5f * d, 0, 1);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return new Texture(size, size, px, "ParticleDot");
    }

    protected internal override void Render(DrawBatch batch, Camera camera)
    {
        if (_count == 0) return;
        var look = LookOf(Color.White, ActiveMaterial);
        batch.Blend = look.Blend;
        var texture = Sprite?.Texture ?? look.MainTexture ?? DefaultDot;
        var uv = Sprite is null ? new Vector4(0, 0, 1, 1) : DrawBatch.SpriteUv(Sprite);
        var world = Transform.WorldMatrix;
        bool local = SimulationSpace == ParticleSystemSimulationSpace.Local;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            var color = p.Color;
            if (ColorOverLifetime) color = DrawBatch.Multiply(color, Color.Lerp(LifetimeStartColor, LifetimeEndColor, t));
            color = DrawBatch.Multiply(color, look.Color);
            float size = p.Size * (SizeOverLifetime ? MathHelper.Lerp(LifetimeStartSize, LifetimeEndSize, t) : 1f);
            if (size <= 0 || color.A == 0) continue;
            var center = local ? Vector2.Transform(p.Position, world) : p.Position;
            var tex = texture;
            var quv = uv;
            // Size is the height; a sprite keeps its own proportions.
            float hx = size / 2, hy = size / 2;
            if (p.Sprite is { } own)
            {
                tex = own.Texture;
                quv = DrawBatch.SpriteUv(own);
            }
            var shape = p.Sprite ?? Sprite;
            if (shape is not null && shape.Rect.Height > 0) hx = hy * shape.Rect.Width / shape.Rect.Height;
            var ax = Core.Transform.RotateBy(new Vector2(hx, 0), p.Rotation);
            var ay = Core.Transform.RotateBy(new Vector2(0, hy), p.Rotation);
            batch.DrawQuad(tex, center - ax - ay, center + ax - ay, center - ax + ay, center + ax + ay, quv, color, color, color, color);
        }
    }
}
