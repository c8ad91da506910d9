/*
 * Covers the tween engine through its public calls: landing values, clocks, sequences, loops,
 * kills, coroutines, tween components and scene changes. A headless host stands in for the game
 * loop and advances 1/60 s per step, so a duration translates into a known number of frames. Many
 * tweens read and write a local variable through a pair of lambdas, which lets a test read the
 * progress directly; others drive transforms or interface elements. Tweens.Count serves as the
 * leak check, since a finished or killed tween must leave the running set.
 */
using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Tweening;

public class TweenTests
{
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    /// <summary>
    /// Takes the eases from the enum itself, so a newly added one is tested without touching this
    /// list. Ease.Custom is left out; a tween shaped by its own curve has a separate test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) if (e != Ease.Custom) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_tween_lands_exactly_on_its_end_value_at_its_duration(Ease ease)
    {
        using var host = Host();
        float v = 0.1f;
        // Starting at 0.1 makes rounding matter: start plus the scaled difference may miss 0.7 by
        // a bit, so the exact comparison below needs the end value itself to be written on the
        // last frame.
        var t = Tweens.To(() => v, x => v = x, 0.7f, 0.5f).SetEase(ease);
        host.Step(29);                                // 29/60 s: not there yet
        Assert.True(t.IsActive);
        Assert.False(t.IsComplete);
        host.Step();                                  // 30/60 s = 0.5 s
        Assert.Equal(0.7f, v);                        // exactly, not within a tolerance
        Assert.False(t.IsActive);
        // Both ends of the ease function must be exact as well, because a curve that ends slightly
        // off 1 would make the last frame jump.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1));
    }

    [Fact]
    public void Placements_and_colours_land_exactly_too()
    {
        using var host = Host();
        var go = new GameObject("thing");
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var img = new GameObject("img").AddComponent<Image>();
        img.Transform.SetParent(canvas.Transform, false);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        // OutBack overshoots its target before settling, so landing exactly is checked for a path
        // that comes back to the end from beyond it.
        go.Transform.MoveTo(new Vector2(1.1f, -2.3f), 0.25f).SetEase(Ease.OutBack);
        go.Transform.ScaleTo(0.95f, 0.1f).SetEase(Ease.Linear);
        go.Transform.RotateTo(-33.3f, 0.2f);
        // At 0.3 s this is the longest of the tweens, so it has to land on the very last frame of
        // the run below.
        img.RectTransform.AnchorPosTo(new Vector2(7.7f, 3.3f), 0.3f);
        img.ColorTo(new Color(10, 200, 30, 40), 0.2f);
        group.FadeTo(0.3f, 0.2f).SetEase(Ease.InOutSine);
        host.RunFor(0.3);
        Assert.Equal(new Vector2(1.1f, -2.3f), go.Transform.Position);
        Assert.Equal(new Vector2(0.95f), go.Transform.LocalScale);
        Assert.Equal(-33.3f, go.Transform.LocalRotation);
        Assert.Equal(new Vector2(7.7f, 3.3f), img.RectTransform.AnchoredPosition);
        Assert.Equal(new Color(10, 200, 30, 40), img.Color);
        Assert.Equal(0.3f, group.Alpha);
    }

    [Fact]
    public void At_time_scale_zero_game_time_tweens_stand_still_and_real_time_ones_run()
    {
        using var host = Host();
        float game = 0, real = 0;
        Tweens.To(() => game, x => game = x, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on real time; the one above keeps to the scaled game
        // clock.
        Tweens.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.Step(6);
        float before = game;
        Assert.True(before > 0);
        Time.TimeScale = 0;
        host.Step(30);
        Assert.Equal(before, game);
        // The real-time tween has run through both stretches: 6 + 30 frames = 36/60 s = 0.6 on a
        // linear ease. The game-time one kept the 0.1 s it had before the pause.
        Assert.Equal(0.6f, real, 3);
        Time.TimeScale = 1;
        host.RunFor(1.0);
        Assert.Equal(1f, game);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void A_sequence_runs_its_parts_in_order_with_joins_inserts_and_callbacks()
    {
        using var host = Host();
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        var seq = Tweens.Sequence();
        // The timeline is a from 0 to 0.5 s, then b from 0.5 to 1.0. Join lets c start together
        // with b and end at 0.75. The interval follows b, the longer of the two, so the whole
        // takes 1.0 + 0.25 = 1.25 s.
        seq.Append(Tweens.To(() => a, x => a = x, 1f, 0.5f).OnComplete(() => log.Add($"a done b={b}")))
           .AppendCallback(() => log.Add($"call a={a}"))
           .Append(Tweens.To(() => b, x => b = x, 1f, 0.5f).OnStart(() => log.Add($"b starts a={a}")))
           .Join(Tweens.To(() => c, x => c = x, 2f, 0.25f).OnComplete(() => log.Add($"c done b<1:{b < 1}")))
           .AppendInterval(0.25f)
           .AppendCallback(() => log.Add("end"));
        seq.OnComplete(() => log.Add("seq done"));
        Assert.Equal(1.25f, seq.Duration, 4);
        host.RunFor(0.25);
        Assert.True(a > 0 && a < 1);
        Assert.Equal(0f, b);
        host.RunFor(1.1);
        // Several events share the instant 0.5 s, and the log fixes their order: a completes, the
        // callback runs, then b starts and already sees a at 1. The callback placed at the very
        // end still runs before the sequence reports its own completion.
        Assert.Equal(["a done b=0", "call a=1", "b starts a=1", "c done b<1:True", "end", "seq done"], log);
        Assert.Equal((1f, 1f, 2f), (a, b, c));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Delays_and_loops_restart_yoyo_and_add_up()
    {
        using var host = Host();
        float r = 0, y = 0, inc = 0;
        int steps = 0;
        // Runs from 0.5 to 1.0 s: the delay is waited out once, then two loops of 0.25 s follow.
        // Each loop begins again at 0, so the result is 1 and not 2.
        Tweens.To(() => r, x => r = x, 1f, 0.25f).SetLoops(2).SetEase(Ease.Linear).SetDelay(0.5f).OnStepComplete(() => steps++);
        Tweens.To(() => y, x => y = x, 1f, 0.25f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        Tweens.To(() => inc, x => inc = x, 1f, 0.25f).SetLoops(3, LoopType.Incremental).SetEase(Ease.Linear);
        host.RunFor(0.45);
        Assert.Equal(0f, r);                          // still waiting
        host.Step(3);
        Assert.Equal(0f, y);                          // there and back
        // Half a second holds two loops of 0.25 s, each adding 1 to where the last one ended. The
        // third brings the value to 3 at 0.75 s.
        Assert.Equal(2f, inc, 4);
        host.RunFor(0.5);
        Assert.Equal(1f, r);
        Assert.Equal(2, steps);
        Assert.Equal(3f, inc);
        Assert.Equal(0, Tweens.Count);

        float forever = 0;
        // A loop count of -1 repeats without end: after 2 s it has played about twenty legs and is
        // still active. Killing it with complete set must end it even though it has no last loop
        // to run to.
        var t = Tweens.To(() => forever, x => forever = x, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo);
        host.RunFor(2.0);
        Assert.True(t.IsActive);
        t.Kill(complete: true);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Destroying_the_target_object_kills_its_tweens_without_completing_them()
    {
        using var host = Host();
        var go = new GameObject("coin");
        bool completed = false, killed = false;
        var move = go.Transform.LocalMoveTo(new Vector2(0, 5), 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        var shake = go.Transform.ShakeScale(2f);
        host.Step(10);
        EngineObject.Destroy(go);
        // Destroy is followed by frames before the asserts, which gives the destruction time to
        // take effect and end the tweens.
        host.Step(2);
        Assert.False(move.IsActive);
        Assert.False(shake.IsActive);
        Assert.True(killed);
        Assert.False(completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Kill_by_target_with_or_without_completing()
    {
        using var host = Host();
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.LocalMoveTo(new Vector2(10, 0), 1f);
        b.Transform.LocalMoveTo(new Vector2(10, 0), 1f);
        host.Step(3);
        // Kill returns how many tweens it ended. With complete set, the object jumps to the end
        // value at once, without another frame; without it, the object stays where the tween had
        // brought it.
        Assert.Equal(1, Tweens.Kill(a.Transform, complete: true));
        Assert.Equal(1, Tweens.Kill(b));                       // a tween of a component belongs to its object
        Assert.Equal(new Vector2(10, 0), a.Transform.LocalPosition);
        var bx = b.Transform.LocalPosition.X;
        Assert.True(bx > 0 && bx < 10);
        host.Step(3);
        Assert.Equal(bx, b.Transform.LocalPosition.X);
    }

    private sealed class Waiter : Component
    {
        public List<string> Log = new();
        public float Value;
        public IEnumerator Run()
        {
            Log.Add("start");
            // The routine resumes after the tween has finished, so Value already holds 1 when the
            // next line logs it.
            yield return Tweens.To(() => Value, v => Value = v, 1f, 0.5f).WaitForCompletion();
            Log.Add($"after {Value}");
        }
    }

    [Fact]
    public void A_routine_waits_for_a_tween_to_complete()
    {
        using var host = Host();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Run());
        host.RunFor(0.4);
        Assert.Equal(["start"], w.Log);
        host.RunFor(0.2);
        Assert.Equal(["start", "after 1"], w.Log);
    }

    [Fact]
    public void Shakes_end_where_they_started()
    {
        using var host = Host();
        var go = new GameObject("gift");
        go.Transform.LocalScale = new Vector2(1, 1);
        var s = go.Transform.ShakeScale(0.5f, new Vector2(0.5f, 0.5f), vibrato: 7, randomness: 0);
        bool moved = false;
        // The scale ends where it began, so the end value alone would also pass for a shake that
        // did nothing. This records whether it left its rest value on the way.
        s.OnUpdate(() => moved |= go.Transform.LocalScale != Vector2.One);
        host.RunFor(0.5);
        Assert.True(moved);
        Assert.Equal(Vector2.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Tween_components_play_on_enable_and_replay_from_the_beginning()
    {
        using var host = Host();
        var go = new GameObject("panel");
        // The object is switched off while the component is set up, because enabling it starts the
        // play; the values must be in place by then.
        go.SetActive(false);
        var tp = go.AddComponent<TweenPosition>();
        tp.From = new Vector2(0, -100);
        tp.To = new Vector2(0, 50);
        tp.Duration = 0.5f;
        tp.StartDelay = 0.25f;
        tp.Ease = Ease.OutCubic;
        int finished = 0;
        tp.OnFinished.AddListener(() => finished++);
        go.SetActive(true);
        host.RunFor(0.2);
        // During the 0.25 s start delay the object already stands at From, not where it was
        // before.
        Assert.Equal(new Vector2(0, -100), go.Transform.LocalPosition);
        host.RunFor(0.6);
        Assert.Equal(new Vector2(0, 50), go.Transform.LocalPosition);
        Assert.Equal(1, finished);

        tp.ResetToBeginning();
        // The reset shows at once, with no frame in between; playing again then takes the delay
        // plus the duration, 0.75 s, within the 0.8 s run.
        Assert.Equal(new Vector2(0, -100), go.Transform.LocalPosition);
        tp.PlayForward();
        host.RunFor(0.8);
        Assert.Equal(new Vector2(0, 50), go.Transform.LocalPosition);
        tp.PlayReverse();
        host.RunFor(0.8);
        Assert.Equal(new Vector2(0, -100), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_custom_curve_eases_a_tween()
    {
        using var host = Host();
        float v = 0;
        // The curve reaches 1 at half time and ends at 1, so the value is 10 after 0.5 s, where a
        // linear ease would give 5.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 1));
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(curve);
        host.RunFor(0.5);
        Assert.Equal(10f, v, 2);
        host.RunFor(0.5);
        Assert.Equal(10f, v);
    }
}

public class TweenSceneTests
{
    /// <summary>
    /// Three tweens differ in what they belong to: nothing, an object of the old scene, and an
    /// object kept across loads. The last must survive the change and also go on to reach its end
    /// value.
    /// </summary>
    [Fact]
    public void Loading_a_scene_ends_its_loose_tweens_and_keeps_those_of_kept_objects()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        SceneManager.Register("TweenSceneTests.Next", _ => { });
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var local = new GameObject("local");
        float loose = 0;
        var looseTween = Tweens.To(() => loose, v => loose = v, 1f, 1f);
        var keptTween = kept.Transform.LocalMoveTo(new Vector2(5, 0), 1f);
        var localTween = local.Transform.LocalMoveTo(new Vector2(5, 0), 1f);
        host.Step(5);
        SceneManager.LoadScene("TweenSceneTests.Next");
        host.Step(2);
        Assert.False(looseTween.IsActive);
        Assert.False(localTween.IsActive);
        Assert.True(keptTween.IsActive);
        host.RunFor(1);
        Assert.Equal(new Vector2(5, 0), kept.Transform.LocalPosition);
    }
}
