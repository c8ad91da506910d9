/*
 * Plays small animation clips on objects in a headless engine and checks the poses, state changes
 * and method calls that result. Each test gives an Animator its clips, then states that refer to
 * those clips by name, steps the host and reads the objects back. Time advances only through the
 * host's steps of 0.1 s, and the expected numbers follow from counting those steps. xUnit builds a
 * new instance of the class for each test, so each one has its own host and disposes it at the
 * end.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowHookExceptions = true }, frameTime: 0.1);

    public void Dispose() => _host.Dispose();

    /// <summary>Removes its object when its animation says so.</summary>
    private sealed class Feather : Component
    {
        public int Calls;
        public string LastWord = "";
        public void DestroyMySelf() { Calls++; Destroy(GameObject); }
        public void Say(string word) => LastWord = word;
    }

    /// <summary>
    /// Counts how often an animation event reaches it; the event finds Tick by its name as a
    /// string, so renaming the method also means changing the clip.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    private static AnimationKey K(float t, float v) => new() { Time = t, Value = v };

    [Fact]
    public void The_Open_trigger_moves_from_idle_to_the_open_clip_which_poses_children()
    {
        var box = new GameObject("Box");
        var lid = new GameObject("Lid");
        lid.Transform.SetParent(box.Transform, false);
        var sprite = lid.AddComponent<SpriteRenderer>();
        var animator = box.AddComponent<Animator>();
        animator.Clips =
        [
            new AnimationClip { Name = "Idle", Loop = true, Length = 1 },
            new AnimationClip
            {
                Name = "Open",
                Curves =
                [
                    new AnimationCurveBinding { Path = "Lid", Property = AnimatedProperty.Rotation, Keys = [K(0, 0), K(0.5f, 90)] },
                    new AnimationCurveBinding { Path = "Lid", Property = AnimatedProperty.ColorA, Keys = [K(0, 1), K(0.5f, 0)] },
                ],
            },
        ];
        animator.States = [new AnimatorState { Name = "Idle", Clip = "Idle" }, new AnimatorState { Name = "Opened", Clip = "Open" }];
        // No source state is named here, and the transition is still taken from Idle once its
        // trigger is set.
        animator.Transitions = [new AnimatorTransition { To = "Opened", Trigger = "Open" }];

        _host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("Open");
        _host.Step();   // enters Open and plays its first 0.1 s

        Assert.Equal("Opened", animator.CurrentStateName);
        // Taking the transition uses the trigger up, so one SetTrigger cannot cause a second move
        // later.
        Assert.False(animator.GetTrigger("Open"));
        // Values run linearly between keys: 0.1 s into a turn of 90 degrees over 0.5 s gives 90 *
        // 0.1 / 0.5 = 18.
        Assert.Equal(18f, lid.Transform.LocalRotation, 3);
        // Nine more frames bring the clip to 1.0 s, well past its last keys at 0.5 s, so this
        // checks that the end values are held and do not wrap round.
        _host.Step(9);
        Assert.Equal(90f, lid.Transform.LocalRotation, 3);
        Assert.Equal(0, sprite.Color.A);
    }

    [Fact]
    public void An_event_calls_the_named_method_on_the_objects_components_once()
    {
        var go = new GameObject("Feather");
        var feather = go.AddComponent<Feather>();
        var animator = go.AddComponent<Animator>();
        animator.Clips = [new AnimationClip
        {
            // The event at 0 has to fire even though playback starts exactly on it. The one at
            // 0.45 lies between the frames at 0.4 and 0.5, so four steps leave the object alive
            // and the fifth destroys it, with no rounding at the boundary.
            Name = "Fall", Length = 1,
            Events = [new AnimationEvent { Time = 0, FunctionName = "Say", StringParameter = "hi" }, new AnimationEvent { Time = 0.45f, FunctionName = "DestroyMySelf" }],
        }];
        animator.States = [new AnimatorState { Name = "Fall", Clip = "Fall" }];

        _host.Step(4);
        Assert.True(go);
        Assert.Equal("hi", feather.LastWord);
        _host.Step();

        Assert.Equal(1, feather.Calls);
        Assert.False(go);
    }

    [Fact]
    public void A_looping_idle_fires_its_events_every_pass_and_stops_while_the_animator_is_off()
    {
        var go = new GameObject("Bags");
        var counter = go.AddComponent<Counter>();
        var animator = go.AddComponent<Animator>();
        animator.Clips = [new AnimationClip
        {
            // The event time falls between two frames, so each pass of 0.3 s crosses it once: at
            // 0.15, 0.45 and 0.75 s in the first nine steps.
            Name = "Shuffle", Loop = true, Length = 0.3f,
            Curves = [new AnimationCurveBinding { Property = AnimatedProperty.PositionX, Keys = [K(0, 0), K(0.3f, 3)] }],
            Events = [new AnimationEvent { Time = 0.15f, FunctionName = "Tick" }],
        }];
        animator.States = [new AnimatorState { Name = "Shuffle", Clip = "Shuffle" }];

        _host.Step(9);   // 0.9 s: three passes
        Assert.Equal(3, counter.Ticks);

        animator.Enabled = false;
        float x = go.Transform.LocalPosition.X;
        // These 0.6 s would hold two more passes if the disabled animator still ran, and the curve
        // would move X as well.
        _host.Step(6);
        Assert.Equal(3, counter.Ticks);
        Assert.Equal(x, go.Transform.LocalPosition.X);

        animator.Enabled = true;
        // Three frames make one full pass, which crosses the event once whether playback resumes
        // or starts over.
        _host.Step(3);
        Assert.Equal(4, counter.Ticks);
    }

    [Fact]
    public void A_finished_clip_moves_on_to_its_next_state_and_active_keys_switch_objects()
    {
        var go = new GameObject("Turnplate");
        var bag = new GameObject("Bag");
        bag.Transform.SetParent(go.Transform, false);
        var animator = go.AddComponent<Animator>();
        // Neither clip sets a Length, so the end of Hide comes from its last key at 0.2 s, which
        // is two frames.
        animator.Clips =
        [
            new AnimationClip { Name = "Hide", Curves = [new AnimationCurveBinding { Path = "Bag", Property = AnimatedProperty.Active, Keys = [K(0, 1), K(0.2f, 0)] }] },
            new AnimationClip { Name = "Show", Curves = [new AnimationCurveBinding { Path = "Bag", Property = AnimatedProperty.Active, Keys = [K(0, 1)] }] },
        ];
        animator.States = [new AnimatorState { Name = "Hiding", Clip = "Hide", Next = "Shown" }, new AnimatorState { Name = "Shown", Clip = "Show" }];

        _host.Step();
        Assert.True(bag.ActiveSelf);
        // The second frame does two things in order: it applies the final key, which hides the
        // bag, and then moves to the next state. Shown does not pose the bag until the following
        // frame, which is why the bag is still inactive here.
        _host.Step();
        Assert.False(bag.ActiveSelf);
        Assert.Equal("Shown", animator.CurrentStateName);
        _host.Step();
        Assert.True(bag.ActiveSelf);
    }
}
