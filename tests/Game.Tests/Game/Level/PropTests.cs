/*
 * Checks yo-yos, rotating rigs, pointer dragging, particles and mask reveals over simulated
 * frames, mostly by comparing game time with real time. Each test builds its objects through
 * LevelWorld or the DragRig helper, steps the host, then reads positions, joints or clocks. Press
 * and Release turn one kind of pointer into host input, which takes effect on the next step. The
 * time scale and AttachAction's fields are static, so the class shares the "Attach" collection and
 * does not run beside the other tests in it.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game.Level;

/// <summary>Props that move on their own or follow the pointer, and effects that run on real time.</summary>
[Collection("Attach")]
public sealed class PropTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The expected count follows from game time: 3.5 real seconds at scale 0.5 are 1.75 game
    /// seconds, enough for one drop of 1 second, while at 0.1 they are only 0.35 and no reversal
    /// comes.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.5, 3)]
    [InlineData(0.5f, 3.5, 1)]
    [InlineData(0.1f, 3.5, 0)]
    [InlineData(0f, 5.0, 0)]
    public void A_yoyo_reverses_once_per_drop_time_of_game_time_and_never_while_time_stands_still(float timeScale, double realSeconds, int reversals)
    {
        var go = _w.Box("Yoyo", new Vector2(0, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        go.AddComponent<YOYO>().dropTime = 1;
        Time.TimeScale = timeScale;
        // The physics step shrinks with the time scale, so a slowed frame still gets about as many
        // steps. The floor of 0.05 keeps the step at 0.001 instead of zero when time stands still.
        Time.FixedDeltaTime = 0.02f * MathF.Max(timeScale, 0.05f);
        var rb = go.GetComponent<Rigidbody2D>()!;

        var flips = new List<float>();
        float gravity = 1;
        // The box is built kinematic, and its first frame must make it dynamic before gravity can
        // move it.
        _w.Host.Step();
        Assert.Equal(RigidbodyType2D.Dynamic, rb.BodyType);
        // The host is taken to run 60 frames a second, so 3.5 seconds become 210 frames.
        int frames = (int)Math.Ceiling(realSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            _w.Host.Step();
            // A changed gravity scale is the sign of a reversal; frames without one are skipped,
            // so the velocity check below applies only at the turn.
            if (rb.GravityScale == gravity) continue;
            gravity = rb.GravityScale;
            flips.Add(Time.TimeSinceStart);
            Assert.Equal(Vector2.Zero, rb.Velocity);
        }

        Assert.Equal(reversals, flips.Count);
        // Each reversal restarts the count on the frame after it, so a period is the drop time and one frame.
        for (int i = 0; i < flips.Count; i++) Assert.InRange(flips[i], i + 1f, (i + 1) * (1 + 1 / 60f) + 0.01f);
        // With no reversal the gravity scale must still be the 1 that the loop started comparing
        // from.
        if (reversals == 0) Assert.Equal(1f, rb.GravityScale);
    }

    [Fact]
    public void A_yoyo_falls_stops_and_rises_back()
    {
        var go = _w.Box("Yoyo", new Vector2(0, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        go.AddComponent<YOYO>().dropTime = 1;
        // Ends just after the drop time of 1 second, so the height read next is close to the
        // lowest point.
        _w.Run(1.01);
        float low = go.Transform.Position.Y;
        // Velocity is zeroed at the turn and gravity reversed, so a rise of one second covers the
        // same distance as the fall and ends near the start.
        _w.Run(1.0);
        Assert.True(low < -4, $"it fell only to {low}");
        Assert.InRange(go.Transform.Position.Y, -0.3f, 0.3f);
    }

    [Theory]
    [InlineData(true, 90f, 90f)]
    [InlineData(true, -45f, -45f)]
    [InlineData(false, 90f, 0f)]
    public void An_auto_rotating_rig_turns_by_its_angle_per_second_of_game_time(bool run, float angle, float afterOneSecond)
    {
        var go = _w.Box("Rig", Vector2.Zero, new Vector2(2, 0.3f), RigidbodyType2D.Kinematic);
        var rig = go.AddComponent<AutoRoRig>();
        rig.rig = go.GetComponent<Rigidbody2D>();
        rig.angle = angle;
        rig.run = run;
        // The first frame runs before the start angle is read, so whatever it turns is not
        // measured.
        _w.Host.Step();
        float start = go.GetComponent<Rigidbody2D>()!.Rotation;
        float t0 = Time.FixedTime;
        // Waits on physics time rather than on a number of frames, since the expected angle is per
        // second of that clock. The small margin absorbs float error from summing steps, which
        // could otherwise cost one extra step.
        _w.Host.RunUntil(() => Time.FixedTime - t0 >= 1f - 1e-4f, 120);

        // Precision 0 compares whole degrees, so tiny rounding in the summed rotation does not
        // matter.
        Assert.Equal(afterOneSecond, go.GetComponent<Rigidbody2D>()!.Rotation - start, 0);
    }

    /// <summary>A camera with a drag rig: the dragger carries the spring, the pointer drives it.</summary>
    private (Drag Drag, Camera Camera, SpringJoint2D Spring) DragRig(bool forTouchScreen)
    {
        var cam = new GameObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        var dragger = new GameObject("Dragger");
        // Kinematic, so neither gravity nor the pull of the spring moves the dragger; only the
        // pointer should.
        dragger.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var spring = dragger.AddComponent<SpringJoint2D>();
        spring.Frequency = 5;
        spring.AutoConfigureDistance = false;
        spring.Distance = 0.01f;
        var drag = cam.AddComponent<Drag>();
        drag.dragger = dragger;
        drag.forTouchScreen = forTouchScreen;
        return (drag, camera, spring);
    }

    /// <summary>How a drag is made: the mouse's left button, a finger on a touch screen, or the mouse's right button.</summary>
    public enum Pointer { Left, Finger, Right }

    /// <summary>
    /// Moves the pointer before pressing, so the press begins at the target and not where the
    /// pointer was last. The right button goes without PointerDown, which leaves the left button
    /// up, and a finger is counted before the pointer goes down.
    /// </summary>
    private void Press(Pointer by, Vector2 screen)
    {
        _w.Host.PointerMove(screen);
        if (by == Pointer.Right) _w.Host.RightButton(true);
        else
        {
            if (by == Pointer.Finger) _w.Host.Fingers(1);
            _w.Host.PointerDown(screen);
        }
    }

    /// <summary>
    /// For a finger this lifts only the pointer. The finger count stays at 1 until the caller sets
    /// it to 0, so a test can look at the frame in between.
    /// </summary>
    private void Release(Pointer by)
    {
        if (by == Pointer.Right) _w.Host.RightButton(false);
        else _w.Host.PointerUp();
    }

    [Theory]
    [InlineData(Pointer.Left, false)]
    [InlineData(Pointer.Finger, true)]
    [InlineData(Pointer.Right, true)]   // a mouse's stand-in for the finger: the left button is the fling's
    public void Dragging_grabs_the_first_object_slid_onto_and_no_other_until_release(Pointer by, bool forTouchScreen)
    {
        var (drag, camera, spring) = DragRig(forTouchScreen);
        // Both boxes are kinematic so they stay where they are put; the crate covers x 1.5 to 2.5
        // and the barrel -2.5 to -1.5.
        var crate = _w.Box("Crate", new Vector2(2, 0), Vector2.One, RigidbodyType2D.Kinematic);
        var barrel = _w.Box("Barrel", new Vector2(-2, 0), Vector2.One, RigidbodyType2D.Kinematic);
        _w.Host.Step();
        Vector2 Screen(Vector2 world) => camera.WorldToScreenPoint(world);

        // Empty space: the dragger follows, nothing is grabbed.
        Press(by, Screen(new Vector2(0, 3)));
        _w.Host.Step();
        Assert.InRange(Vector2.Distance(drag.dragger!.Transform.Position, new Vector2(0, 3)), 0, 0.05f);
        Assert.False(drag.dragging);
        Assert.Null(spring.ConnectedBody);

        // Sliding onto the crate while still pressed grabs it, at the point pressed.
        _w.Host.PointerMove(Screen(new Vector2(2.2f, 0.1f)));
        _w.Host.Step();
        Assert.True(drag.dragging);
        Assert.Same(crate.GetComponent<Rigidbody2D>(), spring.ConnectedBody);
        // The anchor is in the crate's own space: pressed at x 2.2 with its centre at 2 gives 0.2.
        Assert.Equal(0.2f, spring.ConnectedAnchor.X, 2);

        // Passing over the barrel does not swap the hold.
        _w.Host.PointerMove(Screen(new Vector2(-2, 0)));
        _w.Host.Step();
        Assert.Same(crate.GetComponent<Rigidbody2D>(), spring.ConnectedBody);

        Release(by);
        _w.Host.Step();
        // Needed for the finger case, where the touch outlasts the lifted pointer; a further step
        // then sees no touch at all.
        _w.Host.Fingers(0);
        _w.Host.Step();
        Assert.False(drag.dragging);
        Assert.Null(spring.ConnectedBody);

        // After the release the next press takes what is under it.
        Press(by, Screen(new Vector2(-2, 0)));
        _w.Host.Step();
        Assert.Same(barrel.GetComponent<Rigidbody2D>(), spring.ConnectedBody);
    }

    [Fact]
    public void In_touch_mode_the_mouses_left_button_drags_nothing_so_it_stays_the_flings()
    {
        var (drag, camera, spring) = DragRig(forTouchScreen: true);
        _w.Box("Crate", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        _w.Host.Step();
        _w.Host.PointerDown(camera.WorldToScreenPoint(Vector2.Zero));
        // Three frames, so that a grab coming later than the first one would be caught too.
        _w.Host.Step(3);
        Assert.False(drag.dragging);
        Assert.Null(spring.ConnectedBody);
    }

    [Fact]
    public void In_touch_mode_the_drag_lasts_through_the_frame_the_finger_lifts_and_with_the_mouse_it_ends_there()
    {
        // The one pointer is both the mouse and the first touch; a lifted finger is still a touch (ended) for
        // that frame, while the mouse button already reads up.
        foreach (var touch in new[] { false, true })
        {
            // Both passes share one world, so each builds its own rig and destroys it at the end;
            // a leftover crate or Drag would answer the next press as well.
            var (drag, camera, spring) = DragRig(touch);
            var crate = _w.Box("Crate", new Vector2(0, 0), Vector2.One, RigidbodyType2D.Kinematic);
            _w.Host.Step();
            Press(touch ? Pointer.Finger : Pointer.Left, camera.WorldToScreenPoint(Vector2.Zero));
            _w.Host.Step();
            Assert.True(drag.dragging);
            _w.Host.PointerUp();
            _w.Host.Step();
            // In this one frame the modes differ: true for touch, false for the mouse.
            Assert.Equal(touch, drag.dragging);
            _w.Host.Fingers(0);
            _w.Host.Step();
            Assert.False(drag.dragging);
            EngineObject.DestroyImmediate(drag.GameObject);
            EngineObject.DestroyImmediate(drag.dragger!);
            EngineObject.DestroyImmediate(crate);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void Particles_with_the_real_time_runner_move_at_real_speed_whatever_the_time_scale(float timeScale)
    {
        ParticleSystem Effect(string name, bool realTime)
        {
            var go = new GameObject(name);
            var ps = go.AddComponent<ParticleSystem>();
            ps.RateOverTime = 20;
            // Equal limits give every particle speed 2, so half a second moves one about 1 unit,
            // well over the 0.5 asked for at the end.
            ps.StartSpeedMin = ps.StartSpeedMax = 2;
            ps.AutoRandomSeed = false;
            if (realTime) go.AddComponent<ParticalSystemIgnoreTimeScale>();
            return ps;
        }
        var real = Effect("Sparks", true);
        var scaled = Effect("Plain", false);
        _w.Host.Step();
        Time.TimeScale = timeScale;
        // At 20 particles a second these six frames, 0.1 seconds, let the real-time effect emit
        // before the first positions are taken, even at time scale 0.
        _w.Host.Step(6);
        float realStart = real.Time, scaledStart = scaled.Time;
        var before = real.GetParticlePositions();
        _w.Host.Step(30);

        // Half a second of real time, neither slowed nor doubled by the effect's own game-time update.
        Assert.Equal(0.5f, real.Time - realStart, 2);
        // The plain effect is the control: at scale 0.1 its clock may advance only 0.05 seconds.
        Assert.Equal(0.5f * timeScale, scaled.Time - scaledStart, 2);
        var after = real.GetParticlePositions();
        Assert.NotEmpty(before);
        // Pairs positions by index and stops at the shorter array, as the number of live particles
        // can change. One pair that moved far enough is sufficient, because indexes need not stay
        // with the same particle.
        Assert.Contains(before.Take(Math.Min(before.Length, after.Length)).Select((p, i) => Vector2.Distance(p, after[i])), d => d > 0.5f);
    }

    [Fact]
    public void A_reveal_uncovers_its_content_in_place_then_hands_over_to_its_animation()
    {
        Resources.RegisterTemplate("Test/Reveal", () =>
        {
            var root = new GameObject("Mask");
            root.AddComponent<Animator>();
            var picture = new GameObject("Picture");
            picture.Transform.SetParent(root.Transform, false);
            var reveal = root.AddComponent<SpriteMaskSizeChange>();
            reveal.time = 0.25f;
            reveal.children = [picture.Transform];
            return root;
        });
        var mask = EngineObject.Instantiate(Resources.Load<GameObject>("Test/Reveal")!);
        var animator = mask.GetComponent<Animator>()!;
        var content = mask.Transform.Find("Picture")!;
        // Checked before any step: the animator must be off from the moment the copy is made, or
        // it could play during the reveal.
        Assert.False(animator.Enabled);

        _w.Host.Step(6);
        Assert.False(animator.Enabled);
        // Six frames are 0.1 seconds, inside the reveal time of 0.25, so the mask should be near y
        // -12. The world is new, so time since start equals the time the reveal has run.
        Assert.Equal(-120 * Time.TimeSinceStart, mask.Transform.Position.Y, 1);
        // The picture is a child of the moving mask, so it keeps its place only if it is shifted
        // back by the same amount.
        Assert.InRange(content.Position.Y, -0.001f, 0.001f);

        _w.Host.Step(30);
        Assert.True(animator.Enabled);
        // The full way is 120 * 0.25 = 30 units down. One frame covers 2 units, so the range lets
        // the mask stop up to a frame short but not run past.
        Assert.InRange(mask.Transform.Position.Y, -120 * 0.25f - 0.01f, -120 * 0.25f + 2.1f);
        Assert.InRange(content.Position.Y, -0.001f, 0.001f);
    }
}
