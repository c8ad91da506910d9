/*
 * Runs particle effects in a headless engine and checks emission counts, lifetimes, stopping,
 * coordinate spaces, seeding and drawing. Effects are driven in two ways: by the host's frames of
 * 0.02 s, which follow the time scale, or by direct calls to Simulate, which advance an effect and
 * its children by a given time and leave it paused until Play. Make builds each effect, and most
 * expected counts are simply rate times elapsed time plus bursts, less the particles whose
 * lifetime has passed.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowHookExceptions = true }, frameTime: 0.02);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is inactive while setup runs, so the effect first becomes active with all its
    /// settings in place and cannot begin with default values.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Rate_and_bursts_emit_the_expected_counts_and_particles_die_at_their_lifetime()
    {
        var ps = Make(p =>
        {
            // At 50 a second and 0.02 s a frame, one particle is emitted per frame.
            p.RateOverTime = 50;
            // The lifetime lies between the frames at 0.44 and 0.46 s, so no particle dies right
            // on a frame boundary.
            p.StartLifetimeMin = p.StartLifetimeMax = 0.45f;
            // Two cycles 0.05 s apart mean the second burst fires at 0.1 and again at 0.15 s.
            p.Bursts = [new ParticleBurst { Time = 0, Count = 7 }, new ParticleBurst { Time = 0.1f, Count = 3, Cycles = 2, Interval = 0.05f }];
            // Longer than the 0.5 s tested, so the effect does not loop and repeat its bursts.
            p.Duration = 1;
        });

        _host.Step(10);   // 0.2 s: 10 by rate, 7 + 3 + 3 by bursts

        Assert.Equal(23, ps.ParticleCount);
        _host.Step(15);   // 0.5 s: the first burst and the first three frames' particles have died
        // By rate 25 were emitted and 3 have died, leaving 22; the burst of 7 is gone and both
        // bursts of 3 remain.
        Assert.Equal(22 + 3 + 3, ps.ParticleCount);
    }

    [Fact]
    public void Simulate_runs_the_effect_while_the_game_is_stopped_and_the_frame_loop_does_not()
    {
        var ps = Make(p => { p.RateOverTime = 100; p.StartLifetimeMin = p.StartLifetimeMax = 10; });
        // With the time scale at 0, frames pass but the effect gets no time from them.
        Time.TimeScale = 0;
        _host.Step(10);
        Assert.Equal(0, ps.ParticleCount);

        for (int i = 0; i < 10; i++)
        {
            // Ten calls of 0.02 s at 100 a second give 20 particles. The host steps in between
            // must add none, or the count would be higher.
            ps.Simulate(0.02f, withChildren: true, restart: false);
            _host.Step();
        }

        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        Time.TimeScale = 1;
        _host.Step(5);
        Assert.Equal(20, ps.ParticleCount);     // paused by Simulate until played again
        // Play lifts the pause and keeps the existing particles: five frames add 10 to the 20.
        ps.Play();
        _host.Step(5);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Simulate_with_restart_starts_over_and_reaches_children()
    {
        var parent = Make(p => { p.RateOverTime = 10; p.StartLifetimeMin = p.StartLifetimeMax = 10; });
        var child = Make(p => { p.RateOverTime = 20; p.StartLifetimeMin = p.StartLifetimeMax = 10; });
        child.Transform.SetParent(parent.Transform);
        _host.Step(50);
        Assert.Equal(10, parent.ParticleCount);

        // Children and restart are both on by default. Without the restart the counts would be 15
        // and 30; with it they are 0.5 s at 10 and at 20 a second.
        parent.Simulate(0.5f);

        Assert.Equal(5, parent.ParticleCount);
        Assert.Equal(10, child.ParticleCount);
    }

    [Fact]
    public void Simulating_an_effect_and_its_children_every_frame_makes_no_garbage()
    {
        // A rate of 50 and a lifetime of 0.2 s settle at about 10 living particles, so the stores
        // have no reason to grow once they are warm.
        var parent = Make(p => { p.RateOverTime = 50; p.StartLifetimeMin = p.StartLifetimeMax = 0.2f; });
        var child = Make(p => { p.RateOverTime = 50; p.StartLifetimeMin = p.StartLifetimeMax = 0.2f; });
        child.Transform.SetParent(parent.Transform);
        Time.TimeScale = 0.1f;
        // Warm: the particle stores reach the size that a steady rate and lifetime keep.
        for (int i = 0; i < 30; i++) parent.Simulate(0.02f, withChildren: true, restart: false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool alive = true;
        for (int i = 0; i < 60; i++)
        {
            parent.Simulate(0.02f, withChildren: true, restart: false);
            // Collected in a flag and asserted later, because an assert inside the loop could
            // allocate and spoil the measurement.
            alive &= parent.IsEffectAlive();
        }
        // Read before the asserts for the same reason. The counter covers this thread only, so
        // work on other threads does not disturb it.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(alive);
        // Still the whole family, every time: both effects kept their steady count.
        Assert.InRange(parent.ParticleCount, 9, 11);
        Assert.InRange(child.ParticleCount, 9, 11);
    }

    /// <summary>Plays the effect above it again when its own effect switches its object off at the end.</summary>
    private sealed class ReplayParentOnDisable : Component
    {
        [NonSerialized] public ParticleSystem? Parent;
        [NonSerialized] public int Replays;

        protected override void OnDisable()
        {
            Replays++;
            // Play comes before the nested simulation, which continues without a restart, so the
            // particles the parent already has are kept.
            Parent!.Play();
            Parent.Simulate(0.1f, withChildren: true, restart: false);
        }
    }

    [Fact]
    public void An_effect_ending_inside_a_simulation_may_play_its_parent_again_without_breaking_the_walk()
    {
        var parent = Make(p => { p.RateOverTime = 10; p.StartLifetimeMin = p.StartLifetimeMax = 10; });
        var child = Make(p =>
        {
            p.Looping = false;
            // The child emits its only burst at the start and its particles live 0.1 s, so it ends
            // well inside the 0.5 s simulation and then disables its own object.
            p.Duration = 0.05f;
            p.RateOverTime = 0;
            p.Bursts = [new ParticleBurst { Count = 2 }];
            p.StartLifetimeMin = p.StartLifetimeMax = 0.1f;
            p.StopAction = ParticleSystemStopAction.Disable;
        });
        child.Transform.SetParent(parent.Transform);
        var hook = child.GameObject.AddComponent<ReplayParentOnDisable>();
        // Must be set before the simulation starts, because the hook uses the parent as soon as
        // the child ends.
        hook.Parent = parent;
        // Added after the child, so the family walk still has an effect to reach once the hook has
        // run.
        var third = Make(p => { p.RateOverTime = 10; p.StartLifetimeMin = p.StartLifetimeMax = 10; });
        third.Transform.SetParent(parent.Transform);

        // The child ends in the middle of its parent's walk over the family; the walk goes on to the third effect.
        parent.Simulate(0.5f, withChildren: true, restart: false);

        // The child is already inactive during the nested simulation, so it does not end a second
        // time.
        Assert.Equal(1, hook.Replays);
        Assert.False(child.GameObject.ActiveSelf);
        // Each has its own 0.5 s and the 0.1 s of the hook's simulation, at 10 a second.
        Assert.Equal(6, parent.ParticleCount);
        Assert.Equal(6, third.ParticleCount);
    }

    [Fact]
    public void A_one_shot_effect_ends_and_destroys_its_object_when_asked()
    {
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.RateOverTime = 0;
            p.Bursts = [new ParticleBurst { Count = 5 }];
            p.StartLifetimeMin = p.StartLifetimeMax = 0.3f;
            p.StopAction = ParticleSystemStopAction.Destroy;
        });

        // At 0.2 s the duration of 0.1 s is over, so the effect no longer counts as playing, but
        // its particles live to 0.3 s and keep it alive.
        _host.Step(10);
        Assert.True(ps.IsEffectAlive());
        Assert.False(ps.IsPlaying);
        Assert.Equal(5, ps.ParticleCount);
        // At 0.42 s the last particles are gone, and only then does the stop action destroy the
        // object.
        _host.Step(11);
        Assert.False(ps.GameObject);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_ride_with_it()
    {
        ParticleSystem Emitter(ParticleSystemSimulationSpace space) => Make(p =>
        {
            p.SimulationSpace = space;
            p.RateOverTime = 0;
            // Without speed a particle stays where it was emitted, so any difference below comes
            // from the space alone.
            p.StartSpeedMin = p.StartSpeedMax = 0;
            p.Bursts = [new ParticleBurst { Count = 1 }];
        });
        var world = Emitter(ParticleSystemSimulationSpace.World);
        var local = Emitter(ParticleSystemSimulationSpace.Local);
        _host.Step();

        // The emitters move after the particle exists and no further frame runs. Positions are
        // reported in world coordinates, so the local particle shows the move at once.
        world.Transform.Position = new Vector2(5, 0);
        local.Transform.Position = new Vector2(5, 0);

        Assert.Equal(Vector2.Zero, world.GetParticlePositions()[0]);
        Assert.Equal(new Vector2(5, 0), local.GetParticlePositions()[0]);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_the_same_seed_repeats_the_same_effect()
    {
        // Builds a fresh effect on each call, so equal results can come only from the seed and not
        // from state left by an earlier run.
        Vector2[] Run(uint seed)
        {
            var ps = Make(p =>
            {
                p.AutoRandomSeed = false;
                p.Seed = seed;
                p.GravityModifier = 1;
                p.ShapeAngle = 60;
                p.StartSpeedMin = 1; p.StartSpeedMax = 3;
                p.Bursts = [new ParticleBurst { Count = 20 }];
                p.RateOverTime = 0;
            });
            ps.Simulate(1f);
            return ps.GetParticlePositions();
        }

        var a = Run(7);
        // Both halves are needed: an effect that ignored its seed and always ran the same way
        // would pass the first check and fail the second.
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        // Launched upwards at most 3 units/s, after 1 s of gravity every particle is falling below its start.
        Assert.All(a, p => Assert.True(p.Y < 0, $"y was {p.Y}"));
    }

    [Fact]
    public void Particles_pick_sprites_of_one_sheet_and_still_draw_in_one_run()
    {
        new GameObject("Cam").AddComponent<Camera>().ClearFlags = CameraClearFlags.Nothing;
        var sheet = new Texture(8, 4, new byte[8 * 4 * 4], "Drops");
        // The sprites differ in shape, 4 x 4 and 4 x 2 pixels, but share a texture, which is what
        // allows a single draw call.
        var drops = new[] { new Sprite(sheet, new Rect(0, 0, 4, 4), new Vector2(0.5f)), new Sprite(sheet, new Rect(4, 0, 4, 2), new Vector2(0.5f)) };
        var ps = Make(p =>
        {
            p.RandomSprites = drops;
            p.RateOverTime = 0;
            p.StartSpeedMin = p.StartSpeedMax = 0;
            p.StartSizeMin = p.StartSizeMax = 1;
            p.AngularVelocityMin = p.AngularVelocityMax = 90;
            // Forty picks make it very unlikely that one of the two sprites is never chosen.
            p.Bursts = [new ParticleBurst { Count = 40 }];
        });
        _host.Step();

        var render = _host.Runtime.GetSystem<RenderSystem>();
        render.Render(null);

        Assert.Equal(1, render.DrawCallsLastFrame);
        // Two triangles for each of the 40 particles.
        Assert.Equal(80, render.Batch.Triangles);
        // Both shapes were picked: the 2:1 drop draws twice as wide as the square one.
        var batch = new DrawBatch(null);
        ps.Render(batch, Camera.Main!);
        var v = batch.PendingVertices.ToArray();
        // Each particle takes four vertices, and the first two span its width. The distance
        // between them is used because it does not change when the particle spins. Size 1 sets the
        // height, so the widths are 1 for the square and 2 for the 4 x 2 sprite.
        var widths = Enumerable.Range(0, v.Length / 4)
            .Select(q => MathF.Round(Vector3.Distance(v[q * 4].Position, v[q * 4 + 1].Position), 3)).Distinct().Order().ToArray();
        Assert.Equal([1f, 2f], widths);
    }
}
