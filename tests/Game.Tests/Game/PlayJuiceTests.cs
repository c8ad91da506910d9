using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game;

/// <summary>The goal burst, the landing nudge and the flight trail, in the real scene, with motion allowed and reduced.</summary>
[Collection("Client")]
public sealed class PlayJuiceTests : IDisposable
{
    private readonly PlayHost _play = new();

    public void Dispose() => _play.Dispose();

    private PlayJuice Juice => EngineObject.FindObjectOfType<PlayJuice>()!;

    private static int Count(string name) =>
        EngineObject.FindObjectsOfType<ParticleSystem>().Count(p => p.GameObject.Name == name && p.Transform.Parent is null);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_part_in_the_goal_of_level_1_bursts_confetti_over_it_unless_motion_is_reduced(bool reduce)
    {
        DataStorage.ReduceMotion = reduce;
        _play.Start(1);
        var goal = _play.Logic.CurLevel!.GetComponentInChildren<LevelWinTrigger>()!;
        EventCenter.Broadcast(EventDefine.PassLevel);
        _play.Host.Step(3);
        var bursts = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => p.GameObject.Name == "GoalBurst").ToList();
        if (reduce)
        {
            Assert.Empty(bursts);
            return;
        }
        var burst = Assert.Single(bursts);
        Assert.InRange(Vector2.Distance(burst.Transform.Position, goal.Transform.Position), 0.5f, 1.5f);
        // It plays on real time: the win slows the game to a stop, the confetti still flies.
        Assert.True(burst.ParticleCount > 10, $"{burst.ParticleCount} pieces");
        _play.Host.RunFor(2);
        Assert.Equal(0, Count("GoalBurst"));   // and it is gone again
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hard_landing_nudges_the_camera_a_little_and_it_settles_unless_motion_is_reduced(bool reduce)
    {
        DataStorage.ReduceMotion = reduce;
        _play.Start(7);
        foreach (var rb in _play.Player.GetComponentsInChildren<Rigidbody2D>())
        {
            rb.Position += new Vector2(0, 3);   // from higher up, and fast
            rb.Velocity = new Vector2(0, -16);
        }
        var nudge = Juice.nudge!;
        float biggest = 0;
        for (int i = 0; i < 30 && !_play.Role.IsExistFixedJoint(); i++)
        {
            _play.Host.Step();
            biggest = Math.Max(biggest, nudge.offset.Length());
        }
        Assert.True(_play.Role.IsExistFixedJoint(), "the ragdoll never held on");
        _play.Host.Step();
        biggest = Math.Max(biggest, nudge.offset.Length());
        if (reduce) Assert.Equal(0, biggest);
        else
        {
            Assert.InRange(biggest, 0.03f, PlayJuice.MaxNudge);
            Assert.True(nudge.offset.Y < 0, "the view dips the way the ragdoll landed");
            // Only the picture moves: the camera itself, and so the aim, stays where its rig puts it.
            Assert.NotEqual(Vector2.Zero, _play.Camera.DrawOffset);
            Assert.Equal(_play.Logic.VirtualCam!.State.FinalPosition, _play.Camera.Transform.Position);
        }
        _play.Host.RunFor(0.5);
        Assert.Equal(Vector2.Zero, nudge.offset);
        Assert.Equal(Vector2.Zero, _play.Camera.DrawOffset);
    }

    [Fact]
    public void A_soft_landing_leaves_the_camera_alone()
    {
        _play.StartHeld();   // dropped from the spawn point onto the start platform
        Assert.Equal(Vector2.Zero, Juice.nudge!.offset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flung_ragdoll_draws_a_faint_trail_that_follows_its_trunk_and_goes_when_it_stops(bool reduce)
    {
        DataStorage.ReduceMotion = reduce;
        _play.StartHeld();
        var trail = Juice.trail!;
        Assert.False(trail.Enabled);
        _play.PressAndDrag(new Vector2(10, 12));
        _play.Release();
        float longest = 0;
        int shown = 0;
        for (int i = 0; i < 20; i++)
        {
            _play.Host.Step();
            if (!trail.Enabled) continue;
            shown++;
            Assert.True(Vector2.Distance(trail.GetPosition(trail.PositionCount - 1), _play.Trunk.Position) < 0.01f);
            longest = Math.Max(longest, Vector2.Distance(trail.GetPosition(0), trail.GetPosition(trail.PositionCount - 1)));
        }
        if (reduce)
        {
            Assert.Equal(0, shown);
            return;
        }
        Assert.True(shown >= 15, $"the trail showed in {shown} of 20 frames of flight");
        // Fourteen frames of a fling at full speed: a few units behind the trunk.
        Assert.InRange(longest, 1f, 8f);
        Assert.True(trail.EndColor.A <= 100 && trail.StartColor.A == 0, "the trail is faint and fades to nothing");
        // A new ragdoll starts with no trail behind it.
        _play.Logic.ReStartCurLevel();
        _play.Host.Step();
        Assert.False(trail.Enabled);
    }
}
