/*
 * Checks the fling from press to flight in the real scene, with a scripted pointer and a ragdoll
 * that hangs from the start platform by one joint. A drag arms the launch, slows time and shows
 * the aim line; the release removes the hold, restores time and pushes the body. Strength is read
 * from the drag length, limited to 10 to 20 units, and the push is measured as a change of
 * momentum. Other tests cover what must block or alter this path: the pause control, a win, a
 * press in flight, reversed controls and the part that holds on.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game;

/// <summary>The fling, headless in the real scene: the ragdoll held on the start platform, the pointer scripted.</summary>
[Collection("Client")]
public sealed class LaunchTests : IDisposable
{
    private readonly PlayHost _play = new();

    /// <summary>
    /// Every test relies on starting from the held state, since a press without a hold arms
    /// nothing.
    /// </summary>
    public LaunchTests() => _play.StartHeld();

    public void Dispose() => _play.Dispose();

    private LaunchRole Role => _play.Role;
    private ModLogic Logic => _play.Logic;

    /// <summary>Momentum the release gave the ragdoll: after the release frame, less what gravity added meanwhile.</summary>
    private Vector2 LaunchMomentum(Action release)
    {
        var before = _play.Momentum();
        double t0 = Time.FixedTime;
        release();
        // Fixed time advances only with physics steps, so this is exactly the span over which
        // gravity acted, even if the release frame ran several steps or none.
        float dt = (float)(Time.FixedTime - t0);
        return _play.Momentum() - before - Physics2D.Gravity * _play.Mass * dt;
    }

    [Fact]
    public void The_ragdoll_lands_on_the_start_platform_and_holds_on_by_one_part()
    {
        Assert.Single(_play.Holds);
        Assert.True(Logic.is_stop_detection);
        Assert.True(Role.IsExistFixedJoint());
    }

    [Fact]
    public void Hanging_from_its_hold_the_ragdolls_joints_stay_within_a_few_degrees_of_their_limits()
    {
        float worst = 0;
        string name = "";
        for (int i = 0; i < 180; i++)
        {
            _play.Host.Step();
            foreach (var h in _play.Player.GetComponentsInChildren<HingeJoint2D>())
            {
                // Positive only outside the limits: with limits -10 to 30, an angle of 33 gives
                // max(-43, 3) = 3. Since the worst value starts at 0, joints inside their limits
                // are never recorded.
                float over = Math.Max(h.Limits.Min - h.JointAngle, h.JointAngle - h.Limits.Max);
                if (over > worst) (worst, name) = (over, h.Name);
            }
        }
        Assert.True(worst < 4, $"{name} {worst} degrees past its limit");
    }

    /// <summary>
    /// Strength is the drag's place in the window from 10 to 20, clamped to 0 to 1: 15 gives 0.5,
    /// 19.5 gives 0.95, and 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, false)]      // under the window: the least strength, the palest line
    [InlineData(15f, 0.5f, false)]
    [InlineData(19.5f, 0.95f, false)]
    [InlineData(26f, 1f, true)]      // past the cap: red, and the track's end lights up
    public void The_aim_line_reads_where_the_drag_sits_in_the_strength_window_and_when_it_is_capped(float drag, float strength, bool capped)
    {
        var dir = Vector2.Normalize(new Vector2(1, 0.6f));
        _play.PressAndDrag(dir * drag);
        var gauge = Logic.LineRenderer!.GetComponent<AimGauge>()!;
        var line = Logic.LineRenderer!;
        Assert.Equal(strength, gauge.strength, 1);
        Assert.Equal(capped, gauge.atCap);
        Assert.True(gauge.track!.Enabled && gauge.startTick!.Enabled && gauge.capTick!.Enabled);
        // The track spans the whole window from where the push starts; the line stops where the strength is.
        var from = line.GetPosition(0);
        Assert.Equal(LaunchRole.MaxLength, Vector2.Distance(from, gauge.track.GetPosition(1)), 2);
        // At strength 0.5 the line should be 10 + 0.5 * 10 = 15 units long, so even the weakest
        // aim draws 10 units.
        Assert.InRange(Vector2.Distance(from, line.GetPosition(1)) - (LaunchRole.MinLength + strength * (LaunchRole.MaxLength - LaunchRole.MinLength)), -0.1f, 0.1f);
        // The colour runs in two halves that meet at Middle: strength 0.95 blends (0.95 - 0.5) * 2
        // = 0.9 of the way to Strong. At the cap it switches to a colour of its own.
        var expected = capped ? AimGauge.Capped : strength < 0.5f
            ? Color.Lerp(AimGauge.Weak, AimGauge.Middle, strength * 2) : Color.Lerp(AimGauge.Middle, AimGauge.Strong, (strength - 0.5f) * 2);
        Assert.InRange(Math.Abs(line.StartColor.R - expected.R) + Math.Abs(line.StartColor.G - expected.G), 0, 12);
        Assert.Equal(capped, gauge.capTick.StartColor == AimGauge.Capped);

        _play.Release();
        _play.Host.Step();
        Assert.False(line.Enabled);
        Assert.False(gauge.track.Enabled || gauge.startTick.Enabled || gauge.capTick.Enabled);
    }

    [Theory]
    [InlineData(3f, 10f)]     // a short drag still gives the least strength
    [InlineData(14f, 14f)]
    [InlineData(50f, 20f)]    // a long one is capped
    public void The_launch_strength_follows_the_drag_length_between_10_and_20(float drag, float strength)
    {
        var dir = Vector2.Normalize(new Vector2(1, 1));
        _play.PressAndDrag(dir * drag);
        Assert.Equal(strength, Role.force_value, 1);   // the view drifts a little while aiming
        Assert.Equal(0.1f, Time.TimeScale);
        // The physics step shrinks with the time scale, 0.02 * 0.1 = 0.002, so slow motion keeps
        // as many steps per frame; the release must restore both together.
        Assert.Equal(0.002f, Time.FixedDeltaTime, 6);

        var p = LaunchMomentum(_play.Release);

        Assert.Empty(_play.Holds);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        // The push is an impulse of strength times force_ratio, so a drag of 50 gives the same
        // momentum as one of 20. The 3% margin below leaves room for the drift of the view.
        float expected = strength * Role.force_ratio;
        Assert.InRange(p.Length(), expected * 0.97f, expected * 1.03f);
        Assert.InRange(Vector2.Dot(Vector2.Normalize(p), dir), 0.99f, 1.00001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_aim_line_and_the_flight_follow_the_drag_or_go_against_it_with_reversed_controls(bool reversed)
    {
        Logic.is_inverse_launch_dir = reversed;
        // Length 13 lies inside the window from 10 to 20, so the aim line must show it unchanged.
        var drag = new Vector2(12, 5);
        _play.PressAndDrag(drag);
        var line = Logic.LineRenderer!;
        Assert.True(line.Enabled);
        var aim = line.GetPosition(1) - line.GetPosition(0);
        // Reversed controls turn the cosine to about -1; multiplying by the sign lets one range
        // check serve both cases.
        float sign = reversed ? -1 : 1;
        // Two unit vectors in float can have a cosine a rounding step above 1 when they are parallel.
        Assert.InRange(Vector2.Dot(Vector2.Normalize(aim), Vector2.Normalize(drag)) * sign, 0.999f, 1.00001f);
        Assert.Equal(13f, aim.Length(), 2);

        var p = LaunchMomentum(_play.Release);

        Assert.False(line.Enabled);
        Assert.InRange(Vector2.Dot(Vector2.Normalize(p), Vector2.Normalize(drag)) * sign, 0.99f, 1.00001f);
    }

    [Fact]
    public void A_press_and_release_without_moving_drops_the_ragdoll_from_its_hold_with_no_push()
    {
        _play.PressAndDrag(Vector2.Zero, frames: 0);
        var p = LaunchMomentum(_play.Release);
        Assert.Empty(_play.Holds);
        Assert.True(p.Length() < 0.5f, $"pushed by {p}");
        Assert.True(Logic.is_pause_detection, "sticking is suspended right after the release");
        // The suspension is brief and ends by itself within 0.15 seconds; without it the ragdoll
        // could stick again right where it let go.
        _play.Host.RunFor(0.15);
        Assert.False(Logic.is_pause_detection);
    }

    [Fact]
    public void While_the_pause_control_holds_the_pointer_nothing_aims_or_fires_and_the_armed_launch_survives()
    {
        _play.Host.PointerDown(PlayHost.Centre);
        // Set before the first step, so the game never sees a frame in which the press is an
        // ordinary one.
        Logic.down_pause_button = true;   // the press went to the pause control
        _play.Host.Step();
        _play.Host.PointerMove(PlayHost.Centre + new Vector2(300, 300));
        _play.Host.Step(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Logic.LineRenderer!.Enabled);
        _play.Release();
        Assert.Single(_play.Holds);
        Assert.True(Role.if_has_fixedJoint, "the launch stays armed");

        Logic.down_pause_button = false;   // play resumes
        // A fresh press and drag must fling normally, which shows that the ignored one left
        // nothing behind.
        _play.PressAndDrag(new Vector2(10, 10));
        var p = LaunchMomentum(_play.Release);
        Assert.Empty(_play.Holds);
        Assert.True(p.Length() > 50, $"no launch: {p}");
    }

    [Fact]
    public void After_a_win_the_pointer_changes_nothing_not_even_the_time_scale()
    {
        // 0.2 is neither the 0.1 of aiming nor the 1 of a release, so a change by either would be
        // noticed.
        ModTime.Ins!.SetTimeScale(0.2f, true);
        Logic.is_in_win_state = true;
        _play.PressAndDrag(new Vector2(10, 10));
        _play.Release();
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Single(_play.Holds);
        Assert.False(Logic.LineRenderer!.Enabled);
    }

    [Fact]
    public void A_press_in_flight_arms_nothing_but_its_release_restores_full_speed()
    {
        _play.PressAndDrag(new Vector2(0, 12));
        _play.Release();
        _play.Host.Step(5);
        // Again a value that neither aiming nor normal play uses: the press must leave it alone
        // and the release must set it to 1.
        Time.TimeScale = 0.5f;
        var before = _play.Momentum();
        _play.PressAndDrag(new Vector2(10, 0));
        Assert.False(Role.if_has_fixedJoint);
        Assert.Equal(0.5f, Time.TimeScale);
        _play.Release();
        Assert.Equal(1f, Time.TimeScale);
        // Only the sideways part is compared, because gravity keeps changing the vertical part
        // during the flight.
        Assert.True(Math.Abs(_play.Momentum().X - before.X) < 5, "pushed sideways by a press in flight");
    }

    [Theory]
    [InlineData("head", ForceMode.down)]
    [InlineData("upper_arm_1", ForceMode.down)]
    [InlineData("foot_2", ForceMode.up)]
    [InlineData("thigh_1", ForceMode.up)]
    public void The_push_goes_to_the_end_of_the_body_away_from_the_hold(string holdBy, ForceMode mode)
    {
        // The natural hold is removed at once and replaced by a joint on the chosen part; the step
        // then lets the game take notice before the press.
        foreach (var hold in _play.Holds) EngineObject.DestroyImmediate(hold);
        _play.Part(holdBy).GameObject.AddComponent<FixedJoint2D>();
        _play.Host.Step();
        _play.PressAndDrag(new Vector2(5, 5), frames: 1);
        Assert.Equal(mode, Role.CurForceMode);
        // A hold by the head or an arm pushes one of the lower points, a hold by a leg or foot an
        // upper one. For the upper end it must be the first point of the list.
        var points = mode == ForceMode.down ? Role.down_body_points : Role.up_body_points;
        Assert.Contains(Role.add_force_point!, points);
        if (mode == ForceMode.up) Assert.Same(Role.up_body_points[0], Role.add_force_point);
        Assert.Equal(new Vector3(Role.add_force_point!.Transform.Position, 0), Role.center_pos);
    }
}
