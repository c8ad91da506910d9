/*
 * Checks the default choice between real and game time for tweens, and that `SetUpdate` overrides
 * it. `Make` builds one kind of target per `Subject` and starts a tween on it, lasting 0.5 s in
 * total. The theory pairs the subjects with the expected clock and runs them with time stopped and
 * slowed, where the two clocks give clearly different results.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.UI;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Tweening;

/// <summary>
/// Which clock a tween follows when it is not told: interface objects (under a canvas, or with a rectangle) animate
/// in real time, so buttons and boards move while the game is paused or slowed; everything else in game time.
/// </summary>
public class TweenClockTests
{
    public enum Subject
    {
        ImageUnderCanvas,
        PlainChildOfCanvas,
        RectWithoutCanvas,
        GrandchildOfCanvasWithNoRect,
        SceneObject,
        InterfaceToldGameTime,
        SceneObjectToldRealTime,
        LooseValue,
        SequenceOfInterfaceTweens,
        SequenceOfSceneTweens,
    }

    private static Tween Make(Subject subject)
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        // Adds no rectangle, so a child's link to the interface is the canvas above it.
        Transform Child(Transform parent)
        {
            var go = new GameObject("child");
            go.Transform.SetParent(parent, false);
            return go.Transform;
        }
        var scene = new GameObject("thing").Transform;
        // Captured by the getter and setter of the loose tween, which has no scene object to take
        // a clock from and falls back to game time.
        float loose = 0;
        switch (subject)
        {
            case Subject.ImageUnderCanvas:
                return UiKit.Add<Image>(canvas, "img", new Vector2(50, 50)).FadeTo(0, 0.5f);
            case Subject.PlainChildOfCanvas:
                return Child(canvas.Transform).ScaleTo(2, 0.5f);
            case Subject.RectWithoutCanvas:
                var rect = new GameObject("rect").AddComponent<RectTransform>();
                return rect.AnchorPosTo(new Vector2(10, 0), 0.5f);
            case Subject.GrandchildOfCanvasWithNoRect:
                // The canvas is two levels up, so looking at the direct parent would not find it.
                return Child(Child(canvas.Transform)).RotateTo(90, 0.5f);
            case Subject.SceneObject:
                return scene.MoveTo(new Vector2(3, 0), 0.5f);
            case Subject.InterfaceToldGameTime:
                // Under a canvas this would run in real time; the explicit false has to win.
                return Child(canvas.Transform).ScaleTo(2, 0.5f).SetUpdate(false);
            case Subject.SceneObjectToldRealTime:
                return scene.MoveTo(new Vector2(3, 0), 0.5f).SetUpdate(true);
            case Subject.LooseValue:
                return Tweens.To(() => loose, v => loose = v, 1f, 0.5f);
            case Subject.SequenceOfInterfaceTweens:
                // The sequence itself is told nothing and must take its clock from the tweens
                // appended to it. Two parts of 0.25 s keep the total at 0.5 s.
                return Tweens.Sequence().Append(Child(canvas.Transform).ScaleTo(2, 0.25f)).Append(canvas.Transform.RotateTo(5, 0.25f));
            // Handles `SequenceOfSceneTweens`, and would also catch a new subject added without a
            // case of its own.
            default:
                return Tweens.Sequence().Append(scene.ScaleTo(2, 0.25f)).Append(scene.RotateTo(5, 0.25f));
        }
    }

    [Theory]
    [InlineData(Subject.ImageUnderCanvas, true)]
    [InlineData(Subject.PlainChildOfCanvas, true)]
    [InlineData(Subject.RectWithoutCanvas, true)]
    [InlineData(Subject.GrandchildOfCanvasWithNoRect, true)]
    [InlineData(Subject.SceneObject, false)]
    [InlineData(Subject.InterfaceToldGameTime, false)]
    [InlineData(Subject.SceneObjectToldRealTime, true)]
    [InlineData(Subject.LooseValue, false)]
    [InlineData(Subject.SequenceOfInterfaceTweens, true)]
    [InlineData(Subject.SequenceOfSceneTweens, false)]
    public void Tweens_pick_their_clock_from_their_target_unless_told(Subject subject, bool realTime)
    {
        foreach (float scale in new[] { 0f, 0.1f })
        {
            // A new host for each scale, created before the objects, so the second round starts
            // without the first one's tweens.
            using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
            var tween = Make(subject);
            // Set after the tween exists, so the scale acts on one already started.
            Time.TimeScale = scale;
            // Runs as long as the tween lasts, so a real-time tween finishes whatever the scale.
            host.RunFor(0.5);
            Assert.Equal(realTime, tween.IsRealTime);
            // A game-time tween advances by the scaled time instead: 0.5 * 0 = 0 when paused and
            // 0.5 * 0.1 = 0.05 when slowed.
            if (realTime) Assert.True(tween.IsComplete, $"{subject} at time scale {scale}");
            else Assert.Equal(0.5f * scale, tween.Elapsed, 4);
        }
    }
}
