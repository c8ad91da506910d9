using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Physics;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Game.Tests.Game;

/// <summary>Aiming with the arrow keys and the left stick, headless in the real scene, against the pointer's drag.</summary>
[Collection("Client")]
public sealed class KeyAimTests : IDisposable
{
    private PlayHost _play = new();

    public KeyAimTests() => _play.StartHeld();

    public void Dispose() => _play.Dispose();

    private (Vector2 Momentum, Vector2 Aim, float TimeScale) Fling(Action aim, Action release)
    {
        aim();
        var line = _play.Logic.LineRenderer!;
        Assert.True(line.Enabled, "the aim line shows while aiming");
        var shown = line.GetPosition(1) - line.GetPosition(0);
        float scale = Time.TimeScale;
        var before = _play.Momentum();
        double t0 = Time.FixedTime;
        release();
        float dt = (float)(Time.FixedTime - t0);
        Assert.False(line.Enabled);
        Assert.Empty(_play.Holds);
        return (_play.Momentum() - before - Physics2D.Gravity * _play.Mass * dt, new Vector2(shown.X, shown.Y), scale);
    }

    /// <summary>Holds each group of keys (added to those held) for its frames; the first key may come up early.</summary>
    private void HoldKeys((Keys[] Keys, int Frames)[] steps, int lastKeyLate)
    {
        foreach (var (keys, frames) in steps)
        {
            foreach (var k in keys) _play.Host.KeyDown(k);
            _play.Host.Step(frames);
        }
        if (lastKeyLate == 0) return;
        _play.Host.KeyUp(steps[0].Keys[0]);
        _play.Host.Step(lastKeyLate);
    }

    private void ReleaseKeys()
    {
        foreach (var k in new[] { Keys.Left, Keys.Right, Keys.Up, Keys.Down }) _play.Host.KeyUp(k);
        _play.Host.Step();
    }

    /// <summary>The same fling by the pointer, from the same start, on a fresh scene.</summary>
    private (Vector2 Momentum, Vector2 Aim, float TimeScale) DragFling(Vector2 drag)
    {
        _play.Dispose();
        _play = new PlayHost();
        _play.StartHeld();
        return Fling(() => _play.PressAndDrag(drag), _play.Release);
    }

    // The arrows move the drag's end 20 world units a second (1/3 a frame at 60 frames a second).
    private static readonly float Diagonal = MathF.Sqrt(0.5f) * 5;   // a quarter second of both keys of a diagonal

    public static TheoryData<string, float, float> KeyCases => new()
    {
        // keys held (KEYS:FRAMES, added in turn; "late" lets the first key up 3 frames before the rest), drag expected
        { "Right:1", 1 / 3f, 0 },                            // a tap: the least strength, straight that way
        { "Up:45", 0, 15 },                                  // three quarters of a second: 15 units up
        { "Left+Up:90", -MathF.Sqrt(200), MathF.Sqrt(200) }, // longer than a second: the longest drag, no longer
        { "Right+Down:61 late", MathF.Sqrt(200), -MathF.Sqrt(200) },  // the diagonal survives its keys coming up apart
        // a second to the right, then a quarter second of up as well: the full-length drag turns towards it
        { "Right:60 Up:15", 20 + Diagonal, Diagonal },
    };

    private static (Keys[], int)[] Steps(string script, out int late)
    {
        late = script.EndsWith(" late", StringComparison.Ordinal) ? 3 : 0;
        return script.Replace(" late", "").Split(' ').Select(step =>
        {
            var parts = step.Split(':');
            return (parts[0].Split('+').Select(Enum.Parse<Keys>).ToArray(), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray();
    }

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Arrow_keys_fling_with_the_same_slow_motion_aim_line_and_impulse_as_the_equivalent_drag(string script, float x, float y)
    {
        var steps = Steps(script, out int late);
        var keyed = Fling(() => HoldKeys(steps, late), ReleaseKeys);
        var drag = new Vector2(x, y);
        float length = Math.Clamp(drag.Length(), LaunchRole.MinLength, LaunchRole.MaxLength);

        Assert.Equal(0.1f, keyed.TimeScale);
        Assert.Equal(length, keyed.Aim.Length(), 1);
        Assert.InRange(Vector2.Dot(Vector2.Normalize(keyed.Aim), Vector2.Normalize(drag)), 0.999f, 1.00001f);
        Assert.Equal(1f, Time.TimeScale);

        var dragged = DragFling(drag);
        Assert.Equal(dragged.TimeScale, keyed.TimeScale);
        Assert.Equal(dragged.Aim.Length(), keyed.Aim.Length(), 1);
        Assert.InRange((keyed.Momentum - dragged.Momentum).Length(), 0, dragged.Momentum.Length() * 0.03f);
    }

    [Theory]
    [InlineData(1f, 0f, 20f)]        // pushed all the way
    [InlineData(0f, 0.625f, 15f)]    // half-way past the dead zone
    public void The_left_stick_aims_by_how_far_it_is_pushed_and_a_spring_back_keeps_the_push(float x, float y, float length)
    {
        // No pad plugged in: nothing it could say counts. Plugged in mid-game, it works from its next frame.
        _play.Host.Stick(new Vector2(x, y));
        _play.Host.Step(5);
        Assert.False(_play.Logic.LineRenderer!.Enabled);
        _play.Host.Stick(Vector2.Zero);
        _play.Host.PlugPad();
        var keyed = Fling(() =>
        {
            _play.Host.Stick(new Vector2(x, y));
            _play.Host.Step(20);
            // The stick springs back to the middle through weaker pushes.
            _play.Host.Stick(new Vector2(x, y) * 0.6f);
            _play.Host.Step();
        }, () =>
        {
            _play.Host.Stick(Vector2.Zero);
            _play.Host.Step();
        });
        var drag = Vector2.Normalize(new Vector2(x, y)) * length;
        var dragged = DragFling(drag);
        Assert.InRange((keyed.Momentum - dragged.Momentum).Length(), 0, dragged.Momentum.Length() * 0.03f);
        Assert.InRange(Vector2.Dot(Vector2.Normalize(keyed.Momentum), Vector2.Normalize(drag)), 0.99f, 1.00001f);
    }

    [Fact]
    public void With_reversed_controls_the_keys_fling_against_their_direction_as_a_drag_does()
    {
        _play.Logic.is_inverse_launch_dir = true;
        var keyed = Fling(() => HoldKeys([([Keys.Right], 40)], 0), ReleaseKeys);
        Assert.True(keyed.Aim.X < -9, $"aim {keyed.Aim}");
        Assert.True(keyed.Momentum.X < -50, $"momentum {keyed.Momentum}");
    }

    [Fact]
    public void A_pointer_drag_begun_first_keeps_the_fling_while_keys_are_pressed_and_the_keys_aim_nothing_in_flight()
    {
        _play.PressAndDrag(new Vector2(0, 12));
        _play.Host.KeyDown(Keys.Left);
        _play.Host.Step(10);
        var line = _play.Logic.LineRenderer!;
        var aim = line.GetPosition(1) - line.GetPosition(0);
        Assert.InRange(aim.X, -0.5f, 0.5f);   // still the pointer's straight-up aim
        _play.Release();
        Assert.Empty(_play.Holds);
        _play.Host.KeyUp(Keys.Left);
        _play.Host.Step(3);
        // In flight nothing holds: keys arm nothing and leave the speed alone.
        _play.Host.KeyDown(Keys.Right);
        _play.Host.Step(5);
        Assert.False(_play.Role.if_has_fixedJoint);
        Assert.False(line.Enabled);
        Assert.Equal(1f, Time.TimeScale);
    }
}
