using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Integration;

/// <summary>The slice played headless: the level template, the ragdoll, the controls, the interface, in the real loop.</summary>
public class SliceTests
{
    private static float KineticEnergy(SliceWorld w) =>
        w.Play.Parts.Sum(rb => 0.5f * rb.Mass * rb.Velocity.LengthSquared() + 0.5f * rb.Inertia * MathF.Pow(rb.AngularVelocity * PhysicsMath.Deg2Rad, 2));

    /// <summary>The hinge that has come apart most (its two anchors in world space) and by how much.</summary>
    private static (string Name, float Gap) WorstHinge(SliceWorld w) =>
        w.Ragdoll.GetComponentsInChildren<HingeJoint2D>()
            .Select(h => (h.Name, Vector2.Distance(h.Transform.TransformPoint(h.Anchor), h.ConnectedBody!.Transform.TransformPoint(h.ConnectedAnchor))))
            .MaxBy(x => x.Item2);

    /// <summary>
    /// No NaN, no hinge pulled apart, no limb far past its limit. At rest the joints hold tight. Landing and sticking
    /// stop a part at once and the rest of the body pulls through its light ankle: measured up to 8.6 cm of hinge
    /// stretch and 54 degrees past an ankle's limit for a frame or two, so flights allow that much and no more.
    /// </summary>
    private static readonly (float Limit, float Gap) Rest = (10, 0.02f), Flight = (70, 0.15f);

    private static void AssertSane(SliceWorld w) => AssertSane(w, Rest);

    private static void AssertSane(SliceWorld w, (float Limit, float Gap) slack)
    {
        foreach (var rb in w.Play.Parts)
            Assert.False(float.IsNaN(rb.Position.X) || float.IsNaN(rb.Position.Y) || float.IsNaN(rb.Rotation), rb.Name + " went NaN");
        var (name, gap) = WorstHinge(w);
        Assert.True(gap < slack.Gap, $"{name} came apart by {gap}");
        foreach (var h in w.Ragdoll.GetComponentsInChildren<HingeJoint2D>())
        {
            Assert.True(h.JointAngle >= h.Limits.Min - slack.Limit && h.JointAngle <= h.Limits.Max + slack.Limit,
                $"{h.Name} at {h.JointAngle} beyond [{h.Limits.Min}, {h.Limits.Max}], held by {w.Play.Hold?.Name}");
        }
    }

    [Fact]
    public void The_ragdoll_drops_onto_the_start_pad_sticks_by_a_foot_and_settles()
    {
        using var w = new SliceWorld();
        w.Host.Step(120);
        AssertSane(w);
        Assert.Equal(1, w.Play.Sticks);
        Assert.True(w.Play.Hold is { } h && h && h.CompareTag("down_body"), "held by a lower-body part");
        var energy = new List<float>();
        for (int i = 0; i < 300; i++) { w.Host.Step(); energy.Add(KineticEnergy(w)); AssertSane(w); }
        // Hanging by one foot it sways like a pendulum; friction and the joints' damping wear that down.
        float early = energy.Take(60).Max(), late = energy.TakeLast(60).Max();
        Assert.True(early < 2f, $"kinetic energy {early}: the ragdoll exploded");
        Assert.True(late < 0.1f && late < early / 5, $"not settling: kinetic energy {early} early, {late} five seconds later");
        Assert.InRange(w.Part("body").Position.Y, 0.6f, 1.6f);   // on the pad (top at 0.35), not through it
    }

    [Fact]
    public void A_drag_aims_in_slow_motion_the_release_flings_to_the_pillar_and_the_next_reaches_the_goal()
    {
        using var w = new SliceWorld();
        w.Host.Step(60);
        var startBody = w.Part("body").Position;

        // Hold the press: slow motion and the aim line pointing along the drag.
        w.Fling(new Vector2(3, 2), held: () =>
        {
            Assert.Equal(0.1f, Time.TimeScale);
            Assert.Equal(0.002f, Time.FixedDeltaTime, 6);
            Assert.True(w.AimLine.Enabled);
            Assert.Equal(w.Part("body").GetComponent<Rigidbody2D>()!.Position, w.AimLine.GetPosition(0));   // the copy's trunk
            var aim = w.AimLine.GetPosition(1) - w.AimLine.GetPosition(0);
            Assert.True(aim.X > 0 && aim.Y > 0 && MathF.Abs(aim.Y / aim.X - 2f / 3) < 0.01f, $"aim {aim}");
            Assert.Equal(0, w.Play.Launches);
        });
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        Assert.False(w.AimLine.Enabled);
        Assert.Equal(1, w.Play.Launches);
        Assert.True(w.Ragdoll.GetComponent<Clingshot.Engine.Audio.AudioSource>()!.IsPlaying, "the launch sound plays");

        for (int i = 0; i < 60; i++) { w.Host.Step(); AssertSane(w, Flight); }
        Assert.Equal(2, w.Play.Sticks);
        var hold = w.Play.Hold!;
        Assert.True(hold.ConnectedBody is null, "held to the static pillar, a point of the world");
        Assert.InRange(hold.Transform.Position.X, 3.3f, 5.7f);
        Assert.Single(w.Ragdoll.GetComponentsInChildren<FixedJoint2D>());   // the pad's hold was let go
        Assert.Equal(1, w.Play.Coins);
        Assert.Equal("1", w.CoinText.Value);                              // counted up by a tween
        Assert.Equal(Vector2.One, w.CoinText.Transform.LocalScale);       // and its bounce has ended where it began
        Assert.Null(w.Level.Transform.Find("Coin"));
        Assert.True(w.Camera.Transform.Position.X > startBody.X + 2, "the camera followed the ragdoll");

        w.Fling(new Vector2(0.1f, 1));   // nearly straight up from the pillar top, down into the goal
        w.Host.RunUntil(() => { AssertSane(w, Flight); return w.Play.Passes > 0; }, 240);
        w.Host.Step(60);
        AssertSane(w, Flight);
        Assert.Equal(1, w.Play.Passes);
        Assert.Equal(0, w.Play.Fails);
        Assert.Equal(1, w.Play.Coins);
    }

    [Fact]
    public void The_goal_passes_once_when_several_parts_enter_in_the_same_step()
    {
        using var w = new SliceWorld(spawn: false);
        w.Spawn(ragdollAt: new Vector2(8, 3.5f));   // over the goal: both feet come down together
        w.Host.RunUntil(() => w.Goal.Passed, 120);
        w.Host.Step(30);
        var firstStep = w.Goal.Entries.GroupBy(e => e.At).First();
        Assert.True(firstStep.Count() >= 2, "parts entering in one step: " + string.Join(", ", firstStep));
        Assert.Equal(1, w.Play.Passes);
    }

    [Fact]
    public void Falling_into_the_water_fails_once_and_stops_the_controls()
    {
        using var w = new SliceWorld();
        w.Host.Step(60);
        w.Fling(new Vector2(-3, 1));
        w.Host.RunUntil(() => w.Play.Fails > 0, 300);
        w.Host.Step(60);
        Assert.Equal(1, w.Play.Fails);
        Assert.False(w.Play.Enabled);
        Assert.Equal(0, w.Play.Passes);
    }

    [Fact]
    public void A_press_on_the_pause_button_never_launches_nor_slows_time()
    {
        using var w = new SliceWorld();
        w.Host.Step(60);
        var button = w.PauseButtonCentre();
        // 100 units, 20 from the top-right corner, on the 720x1280 layout shown at 540x960 (scale 0.75).
        Assert.True(Vector2.Distance(new Vector2(540 - 15 - 37.5f, 960 - 15 - 37.5f), button) < 0.01f, $"button at {button}");
        Assert.Same(w.PauseButton.GameObject, Clingshot.Engine.UI.UISystem.Get().Raycast(button)?.GameObject);
        w.Host.Click(button);
        Assert.Equal(1, w.PausePresses);
        w.Host.Drag(button, new Vector2(100, 100), 8);   // press on the button and drag away across the level
        Assert.Equal(0, w.Play.Launches);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(w.Play.Hold is { } h && h, "still held");
        w.Fling(new Vector2(3, 2));                      // a press elsewhere still launches
        Assert.Equal(1, w.Play.Launches);
    }

    [Fact]
    public void A_drag_that_starts_on_the_level_and_ends_on_the_pause_button_still_launches_and_restores_time()
    {
        using var w = new SliceWorld();
        w.Host.Step(60);
        w.Host.Drag(new Vector2(270, 480), w.PauseButtonCentre(), 8);
        Assert.Equal(1, w.Play.Launches);
        Assert.Equal(0, w.PausePresses);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Loading_the_scene_again_takes_the_old_level_and_ragdoll_out_of_the_world()
    {
        using var w = new SliceWorld(spawn: false);
        SceneManager.Register("SliceScene", _ => w.Spawn());
        SceneManager.Register("SliceEmpty", _ => { });
        w.Host.LoadScene("SliceEmpty");
        w.Host.Step(2);
        int empty = w.Physics.BodyCount;
        w.Host.LoadScene("SliceScene");
        w.Host.Step(30);
        int live = w.Physics.BodyCount;
        Assert.Equal(empty + 12 + 7, live);
        var first = w.Ragdoll;
        w.Host.LoadScene("SliceScene");
        w.Host.Step(30);
        Assert.True(first == null, "the first ragdoll is gone");
        Assert.Equal(live, w.Physics.BodyCount);
        Assert.Equal(1, w.Play.Sticks);                  // the new ragdoll lands and holds on like the first
        Assert.True(w.Camera && w.Rig.Follow == w.Part("body"), "the kept camera follows the new ragdoll");
        w.Host.LoadScene("SliceEmpty");
        w.Host.Step(2);
        Assert.Equal(empty, w.Physics.BodyCount);
    }

    /// <summary>Every part's position and rotation, as bits, for every frame of a two-launch run that passes.</summary>
    private static List<int> TraceRun()
    {
        using var w = new SliceWorld();
        var trace = new List<int>();
        void Record(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                w.Host.Step();
                foreach (var rb in w.Play.Parts)
                {
                    trace.Add(BitConverter.SingleToInt32Bits(rb.Position.X));
                    trace.Add(BitConverter.SingleToInt32Bits(rb.Position.Y));
                    trace.Add(BitConverter.SingleToInt32Bits(rb.Rotation));
                }
            }
        }
        Record(60);
        w.Fling(new Vector2(3, 2));
        Record(60);
        w.Fling(new Vector2(0.1f, 1));
        Record(200);
        trace.Add(w.Play.Passes);
        return trace;
    }

    private static string Digest(List<int> trace) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(trace.SelectMany(BitConverter.GetBytes).ToArray()));

    internal static int PrintTrace(string[] args)
    {
        Console.WriteLine("trace " + Digest(TraceRun()));
        return 0;
    }

    [Fact]
    public void The_whole_run_is_bitwise_the_same_twice_and_in_a_fresh_process()
    {
        var a = TraceRun();
        var b = TraceRun();
        Assert.Equal(1, a[^1]);
        Assert.Equal(a, b);

        var child = Rendering.ChildProcess.Run(typeof(SliceTests), nameof(PrintTrace), []);
        Assert.True(child.ExitCode == 0, child.Output);
        Assert.Contains("trace " + Digest(a), child.Output);
    }

    [Fact]
    public void Destroying_and_copying_the_level_and_ragdoll_again_leaves_no_bodies_behind()
    {
        using var w = new SliceWorld(spawn: false);
        w.Host.Step();
        int bodies = w.Physics.BodyCount, joints = w.Physics.JointCount;
        w.Spawn();
        w.Host.Step(60);
        int live = w.Physics.BodyCount, liveJoints = w.Physics.JointCount;
        Assert.Equal(bodies + 12 + 7, live);             // twelve parts, seven level pieces
        Assert.Equal(joints + 11 + 1, liveJoints);       // eleven hinges, the hold
        for (int round = 0; round < 2; round++)
        {
            w.Fling(new Vector2(3, 2));
            w.Host.Step(30);
            w.Despawn();
            w.Host.Step(2);
            Assert.Equal(bodies, w.Physics.BodyCount);
            Assert.Equal(joints, w.Physics.JointCount);
            w.Spawn();
            w.Host.Step(60);
            Assert.Equal(live, w.Physics.BodyCount);
            Assert.Equal(liveJoints, w.Physics.JointCount);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(45)]
    public void A_skin_dresses_every_part_from_its_own_sheet_with_the_same_frames(int skin)
    {
        using var w = new SliceWorld();
        var before = w.Ragdoll.GetComponentsInChildren<SpriteRenderer>().ToDictionary(r => r.GameObject.Name, r => r.Sprite!);
        w.Ragdoll.GetComponent<SliceSkin>()!.Dress(skin);
        var atlas = Clingshot.Engine.Content.Resources.Load<SpriteAtlas>($"RoleAtlas/Role_{skin}")!;
        var renderers = w.Ragdoll.GetComponentsInChildren<SpriteRenderer>();
        Assert.Equal(12, renderers.Length);
        foreach (var r in renderers)
        {
            Assert.Same(atlas.GetSprite(r.GameObject.Name), r.Sprite);
            Assert.Equal(before[r.GameObject.Name].Size, r.Sprite!.Size);
            Assert.Equal(before[r.GameObject.Name].Pivot, r.Sprite.Pivot);
        }
        w.Host.Step(60);
        AssertSane(w);
    }
}
