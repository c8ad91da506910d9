/*
 * Plays the small level pieces in a headless game and checks what each does to the ragdoll, the
 * camera or the game state. The constructor starts level 7 from the JSON in Pieces; a test then
 * places the ragdoll or builds its own objects, steps the host and reads the result. Time scale
 * and gravity are static and so shared by the process, and tests of one xUnit collection do not
 * run in parallel, so the "Client" collection keeps them from disturbing one another.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.Game.Level;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game;

/// <summary>The smaller pieces of play: the pause control, the progress marker, the push zone, the bounce box, the followers.</summary>
[Collection("Client")]
public sealed class PlayPiecesTests : IDisposable
{
    /// <summary>
    /// The tests repeat these positions as plain numbers, so change both together. The end marker
    /// is at x 50, the push zone spans x 28 to 32, and the bounce box has its top at y 0.5.
    /// ChangeTag refers to its target by name, so "Plank" must stay the same in both places.
    /// </summary>
    private const string Pieces = """
        { "name": "Level_7", "children": [
          { "name": "LevelEnd", "position": [50, 0], "components": [ { "type": "LevelEndDistance" } ] },
          { "name": "Wind", "position": [30, 0], "components": [
            { "type": "BoxCollider2D", "Size": [4, 4], "IsTrigger": true }, { "type": "RectNoViscousAddHorForce" } ] },
          { "name": "Bounce", "position": [-30, 0], "components": [
            { "type": "BoxCollider2D", "Size": [2, 1] }, { "type": "ShockBox", "ReflectForce": 14, "ChangeTag": [ { "ref": "Plank" } ] } ] },
          { "name": "Plank", "position": [-30, 5], "components": [ { "type": "BoxCollider2D", "Size": [2, 0.5] } ] } ] }
        """;

    /// <summary>
    /// The path has to name the level that Start(7) loads. xUnit creates the class anew for each
    /// test, so each gets a fresh level and ragdoll.
    /// </summary>
    private readonly PlayHost _play = new(("Level_Prefabs/Level_7", Pieces));

    public PlayPiecesTests() => _play.Start(7);

    public void Dispose() => _play.Dispose();

    /// <summary>Puts the whole ragdoll, at rest, so that its trunk is at <paramref name="at"/>.</summary>
    private void Move(Vector2 at)
    {
        // The bodies leave the simulation before the move and rejoin it after, so no physics acts
        // on a half-moved ragdoll.
        var bodies = _play.Player.GetComponentsInChildren<Rigidbody2D>();
        foreach (var rb in bodies) rb.Simulated = false;
        // A hold would keep the ragdoll tied to its starting place. DestroyImmediate removes it
        // before the bodies are simulated again, without waiting for a step.
        foreach (var hold in _play.Holds) EngineObject.DestroyImmediate(hold);
        _play.Player.Transform.SetPositionAndRotation(at, 0);
        foreach (var rb in bodies)
        {
            rb.Simulated = true;
            rb.Velocity = Vector2.Zero;
        }
    }

    [Fact]
    public void A_press_on_the_pause_control_blocks_launch_input_and_pauses_the_game()
    {
        int pauses = 0;
        EventCenter.AddListener(EventDefine.GamePause, () => pauses++);
        var canvas = new GameObject("Board");
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Pause");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();
        button.AddComponent<UIPointerDetection>();
        _play.Host.Step();

        // The pointer goes down and is not released, so the launch input meets the same press as
        // the control in the next step.
        _play.Host.PointerDown(button.GetComponent<RectTransform>()!.ScreenCenter);
        _play.Host.Step();

        Assert.True(_play.Logic.down_pause_button);
        Assert.Equal(1, pauses);
        Assert.False(_play.Role.if_has_fixedJoint, "the press on the control armed a launch");
    }

    [Fact]
    public void The_progress_marker_reads_0_at_the_start_a_half_halfway_and_1_at_the_marker()
    {
        var marker = _play.Logic.LevelEndDistance!;
        Assert.NotNull(marker);
        float startX = _play.Player.Transform.Position.X;
        _play.Host.Step();
        Assert.Equal(0f, marker.Distance, 2);
        // The expected reading is (x - startX) / (50 - startX). Ten units behind the start it is
        // slightly negative, which shows that the marker does not clamp at 0.
        foreach (var (x, reads) in new[] { (startX + (50 - startX) / 2, 0.5f), (50f, 1f), (startX - 10, -10 / (50 - startX)) })
        {
            // With the bodies simulated, the step could carry the ragdoll away from x before the
            // marker is read.
            foreach (var rb in _play.Player.GetComponentsInChildren<Rigidbody2D>()) rb.Simulated = false;
            _play.Player.Transform.Position = new Vector2(x, 1.6f);
            _play.Host.Step();
            Assert.Equal(reads, marker.Distance, 3);
        }
    }

    [Fact]
    public void The_push_zone_pushes_every_part_inside_leftward_each_step()
    {
        // Without gravity the zone is what changes the momentum. One step passes before the
        // baseline is taken, and the push is the difference over the next five.
        Physics2D.Gravity = Vector2.Zero;
        Move(new Vector2(30, 0));
        _play.Host.Step();
        var before = _play.Momentum();
        _play.Host.Step(5);
        var pushed = _play.Momentum() - before;
        Assert.True(pushed.X < -20, $"pushed by {pushed}");
        // Mostly sideways is enough: a push of -40 in X allows less than 10 in Y.
        Assert.True(Math.Abs(pushed.Y) < Math.Abs(pushed.X) / 4, $"pushed by {pushed}");
    }

    [Fact]
    public void The_bounce_box_throws_the_part_that_hits_it_straight_up_and_turns_its_planks_into_holds()
    {
        // From this height the ragdoll drops onto the box, whose top is at y 0.5.
        Move(new Vector2(-30, 2.1f));
        var plank = _play.Logic.CurLevel!.Transform.Find("Plank")!.GameObject;
        Assert.False(plank.CompareTag("Obstacle"));
        // The loop ends on the step that changes the tag, so the speeds below are read right at
        // the hit, before gravity wears them down. The limit of 60 steps ends the wait if nothing
        // hits.
        for (int i = 0; i < 60 && !plank.CompareTag("Obstacle"); i++) _play.Host.Step();
        Assert.True(plank.CompareTag("Obstacle"));
        Assert.Contains(_play.Player.GetComponentsInChildren<Rigidbody2D>(), rb => rb.Velocity.Y > 10);
    }

    [Fact]
    public void The_smoothing_follower_eases_toward_the_targets_x_only_in_game_time()
    {
        var target = new GameObject("t");
        target.Transform.Position = new Vector2(10, 30);
        var follower = new GameObject("f").AddComponent<CameraFollow>();
        follower.follow_target = target.Transform;
        follower.Transform.Position = new Vector2(0, 0);
        _play.Host.Step();
        float x1 = follower.Transform.Position.X;
        // Strictly between 0 and 10: the follower has moved but has not snapped to the target.
        Assert.InRange(x1, 0.1f, 9.9f);
        Time.TimeScale = 0;
        _play.Host.Step(10);
        // Exact equality is intended: at time scale 0 ten steps must not move it at all.
        Assert.Equal(x1, follower.Transform.Position.X);
        Time.TimeScale = 1;
        _play.Host.RunFor(3);
        Assert.Equal(10f, follower.Transform.Position.X, 2);
    }

    [Fact]
    public void A_background_picture_smaller_than_the_screen_is_grown_to_cover_its_height()
    {
        var go = new GameObject("Backdrop");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Clingshot.Engine.Content.Resources.Load<Sprite>("Level/Surfaces#start_platform");   // 3 x 1.2 units
        var scaler = go.AddComponent<BackgroundScaler>();
        var view = scaler.sizeInWorld;
        // Guards the premise: the view has to be taller than the 1.2 unit picture. No step runs
        // before these checks, so the scale must be set without waiting for a frame.
        Assert.True(view.Y > 1.2f);
        // For example, a view 12 units high needs a scale of 10, plus Offset.
        Assert.Equal(view.Y / 1.2f + BackgroundScaler.Offset, go.Transform.LocalScale.Y, 3);
    }
}
