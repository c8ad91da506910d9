/*
 * Checks what SetReplace does to tweens that are already running. The tests start one or more
 * tweens, let a headless host advance some frames, then start a tween marked to replace and read
 * which tweens are still active. The takeover happens when the new tween starts, not when it is
 * created, so the host is stepped before the asserts. StartValue then shows whether the old tween
 * was left where it stood or first put back to its rest value.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.UI;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Tweening;

/// <summary>A tween told to replace ends the running tweens of the same target and property when it starts.</summary>
public class TweenReplaceTests
{
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    /// <summary>
    /// Each click starts a punch of two 0.1 s legs, up to 1.2 and back. Its updates add the current
    /// X scale to the list handed out through peaks, which goes on filling after this method
    /// returns.
    /// </summary>
    private static Button PunchingButton(out List<float> peaks)
    {
        var canvas = UiKit.Canvas("canvas");
        var button = UiKit.Add<Button>(canvas, "play", new Vector2(200, 80));
        button.GameObject.AddComponent<Image>();
        // A lambda cannot capture an out parameter, so the listener writes to this local and peaks
        // gets the same list.
        var seen = new List<float>();
        button.OnClick.AddListener(() =>
            button.Transform.ScaleTo(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetReplace()
                .OnUpdate(() => seen.Add(button.Transform.LocalScale.X)));
        peaks = seen;
        return button;
    }

    [Theory]
    [InlineData(1)]     // the second press lands while the first punch grows
    [InlineData(6)]     // near its peak
    [InlineData(9)]     // on its way back
    public void Pressing_a_button_again_mid_punch_does_not_stack_and_it_comes_to_rest_at_its_size(int framesBetween)
    {
        using var host = Host();
        var button = PunchingButton(out var scales);
        host.Click(UiKit.Screen(Vector2.Zero));
        host.Step(framesBetween);
        host.Click(UiKit.Screen(Vector2.Zero));
        Time.TimeScale = 0;                            // a paused game: the interface still settles
        host.RunFor(0.5);
        // A yoyo ends at the value it started from, so a rest size of exactly 1 means the second
        // punch did not take a half-grown scale, say 1.1, as its start.
        Assert.Equal(Vector2.One, button.Transform.LocalScale);
        Assert.Equal(0, Tweens.Count);
        Assert.All(scales, s => Assert.InRange(s, 1f, 1.2f));
    }

    [Fact]
    public void A_one_way_tween_is_taken_over_from_where_it_stands()
    {
        using var host = Host();
        var go = new GameObject("board");
        bool firstCompleted = false;
        Vector2? killedAt = null;
        var first = go.Transform.LocalMoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => firstCompleted = true).OnKill(() => killedAt = go.Transform.LocalPosition);
        host.RunFor(0.5);
        var second = go.Transform.LocalMoveTo(new Vector2(0, 10), 0.5f).SetEase(Ease.Linear).SetReplace();
        host.Step();
        Assert.False(first.IsActive);
        Assert.False(firstCompleted);
        Assert.NotNull(killedAt);
        // Linear motion covers 10 / 60 = 0.17 units a frame: 0.5 s gives 5, and one more frame
        // before the takeover gives 5.17.
        Assert.InRange(killedAt.Value.X, 4.9f, 5.2f);  // about half way: it was not sent to its end
        Assert.Equal(killedAt.Value, second.StartValue);
        host.RunFor(1);
        Assert.Equal(new Vector2(0, 10), go.Transform.LocalPosition);
        Assert.False(firstCompleted);
    }

    [Fact]
    public void A_shake_being_replaced_first_returns_to_its_rest_value()
    {
        using var host = Host();
        var go = new GameObject("coin");
        go.Transform.LocalScale = new Vector2(2);
        go.Transform.ShakeScale(1f, 0.5f, randomness: 0);
        host.Step(7);
        Assert.NotEqual(new Vector2(2), go.Transform.LocalScale);
        var grow = go.Transform.ScaleTo(3, 0.2f).SetReplace();
        host.Step();
        Assert.Equal(new Vector2(2), grow.StartValue);
        // The shake would have lasted 1 s; running past that shows it no longer pulls the scale
        // back to 2.
        host.RunFor(1.2);
        Assert.Equal(new Vector2(3), go.Transform.LocalScale);
    }

    [Fact]
    public void Only_the_same_target_and_property_are_replaced()
    {
        using var host = Host();
        var a = new GameObject("a");
        var b = new GameObject("b");
        float value = 0;
        var moveA = a.Transform.LocalMoveTo(new Vector2(5, 0), 1f);
        var scaleB = b.Transform.ScaleTo(2, 1f);
        // SetTarget ties this getter and setter tween to the same transform, but it counts as a
        // different property from position and scale.
        var valueOfA = Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(a.Transform);
        var scaleA = a.Transform.ScaleTo(3, 1f);
        var replacer = a.Transform.ScaleTo(0.5f, 1f).SetReplace();
        host.Step(2);
        Assert.True(replacer.IsActive);
        Assert.False(scaleA.IsActive);                 // same object, same property
        Assert.True(moveA.IsActive);                   // same object, another property
        Assert.True(valueOfA.IsActive);                // a custom value of the same object
        Assert.True(scaleB.IsActive);                  // same property, another object
        // A custom value tween replaces custom value tweens of its target.
        var valueAgain = Tweens.To(() => value, v => value = v, -1f, 0.2f).SetTarget(a.Transform).SetReplace();
        host.Step(2);
        Assert.False(valueOfA.IsActive);
        Assert.True(valueAgain.IsActive);
        Assert.True(replacer.IsActive);
    }

    [Fact]
    public void A_delayed_replacement_lets_the_running_tween_go_on_until_it_starts()
    {
        using var host = Host();
        var go = new GameObject("panel");
        bool firstCompleted = false;
        go.Transform.LocalMoveTo(new Vector2(4, 0), 0.25f).OnComplete(() => firstCompleted = true);
        var later = go.Transform.LocalMoveTo(new Vector2(0, 4), 0.25f).SetDelay(0.5f).SetReplace();
        host.RunFor(0.4);
        Assert.True(firstCompleted);
        Assert.Equal(new Vector2(4, 0), go.Transform.LocalPosition);
        host.RunFor(0.5);
        // The start value is read after the delay: when this tween was created, the first one had
        // not yet moved the panel.
        Assert.Equal(new Vector2(4, 0), later.StartValue);
        Assert.Equal(new Vector2(0, 4), go.Transform.LocalPosition);
    }
}
