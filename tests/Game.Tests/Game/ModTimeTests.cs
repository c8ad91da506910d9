/*
 * Checks ModTime, which sets the time scale together with the physics step and raises FreezeDue
 * one game second after a win, and the Timer waits tied to an owner. The host advances real time
 * in 0.05-second frames, so at scale 0.2 that game second takes five real ones. The constructor
 * counts FreezeDue, and each test compares the count just before and just after the expected
 * moment.
 */
using Clingshot.Engine.Core;
using Clingshot.Game;

namespace Clingshot.Game.Tests.Game;

[Collection("Client")]
public sealed class ModTimeTests : IDisposable
{
    // 20 frames per real second, so five real seconds are 100 frames.
    private readonly CoreHost _game = new(frameTime: 0.05);
    private readonly ModTime _time;
    private int _freezes;

    public ModTimeTests()
    {
        _time = new GameObject("ModTime").AddComponent<ModTime>();
        _time.FreezeDue += () => _freezes++;
    }

    public void Dispose() => _game.Dispose();

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The step is 0.02 × scale. At 0.1, one real second is 0.1 game seconds, and 0.1 / 0.002 = 50
    /// steps, the same as at full speed; the range allows one step either way at the edges.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.002f)]   // aiming
    [InlineData(0.2f, 0.004f)]   // won
    [InlineData(1f, 0.02f)]
    public void The_physics_step_follows_the_time_scale_so_physics_keeps_its_real_time_rate(float scale, float step)
    {
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        _time.SetTimeScale(scale, force: true);

        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(step, Time.FixedDeltaTime, 6);
        _game.Host.RunFor(1);
        Assert.InRange(counter.Steps, 49, 51);
    }

    [Fact]
    public void After_a_win_the_ragdoll_freezes_five_real_seconds_later_once()
    {
        _time.SetTimeScaleToZero(0.2f, true);
        Assert.Equal(0.2f, Time.TimeScale);

        // 4.9 real seconds are 0.98 game seconds; another 0.15 make 1.01.
        _game.Host.RunFor(4.9);
        Assert.Equal(0, _freezes);
        _game.Host.RunFor(0.15);
        Assert.Equal(1, _freezes);
        _game.Host.RunFor(10);
        Assert.Equal(1, _freezes);
    }

    [Fact]
    public void Continuing_within_five_seconds_drops_the_freeze_and_runs_at_normal_speed()
    {
        _time.SetTimeScaleToZero(0.2f, true);
        _game.Host.RunFor(3);

        _time.SetTimeScale(1, true);
        _game.Host.RunFor(10);

        Assert.Equal(0, _freezes);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_change_that_is_not_forced_keeps_the_pending_freeze()
    {
        _time.SetTimeScaleToZero(0.2f, true);
        _time.SetTimeScale(1, force: false);
        // The wait survives but now runs at full speed, so its one game second is over after one
        // real second.
        _game.Host.RunFor(1.05);
        Assert.Equal(1, _freezes);
    }

    /// <summary>
    /// The first freeze was due two seconds into the second wait; silence until 4.9 shows it was
    /// replaced.
    /// </summary>
    [Fact]
    public void A_second_win_replaces_the_first_freeze_when_forced()
    {
        _time.SetTimeScaleToZero(0.2f, true);
        _game.Host.RunFor(3);
        _time.SetTimeScaleToZero(0.2f, true);
        _game.Host.RunFor(4.9);
        Assert.Equal(0, _freezes);
        _game.Host.RunFor(0.15);
        Assert.Equal(1, _freezes);
    }

    [Fact]
    public void A_pause_leaves_the_physics_step_and_holds_the_freeze_wait()
    {
        _time.SetTimeScaleToZero(0.2f, true);
        _game.Host.RunFor(2.5);

        // The pause button stops game time directly, without touching the step.
        Time.TimeScale = 0;
        _game.Host.RunFor(30);
        Assert.Equal(0.004f, Time.FixedDeltaTime, 6);
        Assert.Equal(0, _freezes);

        // 2.5 seconds before the pause and 2.4 after make 0.98 game seconds; the paused 30 add
        // nothing.
        Time.TimeScale = 0.2f;
        _game.Host.RunFor(2.4);
        Assert.Equal(0, _freezes);
        _game.Host.RunFor(0.15);
        Assert.Equal(1, _freezes);
    }

    [Fact]
    public void Delayed_work_ends_with_its_owner()
    {
        var owner = new GameObject("owner").AddComponent<StepCounter>();
        var hidden = new GameObject("hidden").AddComponent<StepCounter>();
        // Each callback adds a different power of ten, so the sum tells which ran: 100 means only
        // the one whose owner is still alive and active.
        int done = 0;
        Timer.WaitToDo(owner, 0.5f, () => done++);
        Timer.WaitToDo(hidden, 0.5f, () => done += 10);
        Timer.WaitToDo(_time, 0.5f, () => done += 100);

        EngineObject.Destroy(owner.GameObject);
        hidden.GameObject.SetActive(false);
        _game.Host.RunFor(1);

        Assert.Equal(100, done);
    }
}
