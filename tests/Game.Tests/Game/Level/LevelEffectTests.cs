/*
 * Checks line, scale, shadow and restart components by building objects in code, stepping headless
 * frames and reading back their state. xUnit makes a new instance of the class for a test, so each
 * one has its own LevelWorld and disposes it afterwards. LevelWorld also clears AttachAction's
 * static fields, which is why the class belongs to the "Attach" collection: tests in one
 * collection do not run side by side. Components act only when the host steps, so a step must come
 * between a change and its assertion.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game.Level;

/// <summary>Level effects that act once or follow along: lines, scales, shadows, the restart prop.</summary>
[Collection("Attach")]
public sealed class LevelEffectTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_connecting_line_follows_both_of_its_ends()
    {
        var start = new GameObject("Hook");
        start.Transform.Position = new Vector2(1, 2);
        var end = _w.Part("Weight", new Vector2(1, 0));
        var line = start.AddComponent<LineRenderer>();
        start.AddComponent<LineConnect>().lineEnd = end.Transform;
        // Only the weight has a body, so in this half second it falls from y 0 while the hook
        // stays until it is moved by hand below.
        _w.Run(0.5);
        start.Transform.Position = new Vector2(3, 2);
        _w.Host.Step();

        Assert.Equal(2, line.PositionCount);
        Assert.Equal(new Vector2(3, 2), line.GetPosition(0));
        Assert.Equal(end.Transform.Position, line.GetPosition(1));
        Assert.True(line.GetPosition(1).Y < -0.5f, "the end should have fallen and the line with it");
    }

    [Fact]
    public void Scale_resets_and_shadow_settings_act_at_the_first_frame_on_the_object_alone()
    {
        var shared = new Material();
        var a = new GameObject("A");
        a.Transform.LocalScale = new Vector2(3, 3);
        // The three values differ so a mix-up would show; the 7 is a Z value and has no place in
        // the two-dimensional scale expected below.
        a.AddComponent<ResetScale>().scale = new Vector3(0.5f, 2, 7);
        var sa = a.AddComponent<SpriteRenderer>();
        sa.SharedMaterial = shared;
        a.AddComponent<IsShadow>();
        var b = new GameObject("B");
        b.Transform.LocalScale = new Vector2(3, 3);
        b.AddComponent<AutoScale>();
        var sb = b.AddComponent<SpriteRenderer>();
        sb.SharedMaterial = shared;
        // Switched off before its first frame, so the coming step must leave this object's scale
        // and shadow flags unprepared until it is activated.
        b.SetActive(false);
        b.AddComponent<ShadowPrepare>();
        _w.Host.Step();

        Assert.Equal(new Vector2(0.5f, 2), a.Transform.LocalScale);
        Assert.Equal(IsShadow.Strength, sa.Material.GetFloat(Material.IsShadow));
        // Both renderers were given this material, so a strength written here instead of to a's
        // own Material would reach b too.
        Assert.Equal(0f, shared.GetFloat(Material.IsShadow));
        Assert.False(sb.CastShadows);

        b.SetActive(true);
        _w.Host.Step();
        Assert.Equal(Vector2.One, b.Transform.LocalScale);
        Assert.True(sb.CastShadows);
        Assert.True(sb.ReceiveShadows);
    }

    [Fact]
    public void Clicking_the_restart_prop_reloads_the_scene_and_a_click_beside_it_does_not()
    {
        // Counts runs of the scene builder, so a reload shows as one more build.
        int builds = 0;
        SceneManager.Register("Scratch", _ =>
        {
            builds++;
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().OrthographicSize = 5;
            var button = new GameObject("Again");
            button.Transform.Position = new Vector2(2, 2);
            button.AddComponent<BoxCollider2D>().Size = Vector2.One;
            button.AddComponent<Restart>();
        });
        _w.Host.LoadScene("Scratch");
        _w.Host.Step();
        Assert.Equal(1, builds);
        var camera = Camera.Main!;

        // The button covers 1.5 to 2.5 on both axes: x -2 misses it, while the later click at
        // (2.3, 2.2) is off centre but inside.
        _w.Host.Click(camera.WorldToScreenPoint(new Vector2(-2, 2)));
        _w.Host.Step(2);
        Assert.Equal(1, builds);

        _w.Host.Click(Camera.Main!.WorldToScreenPoint(new Vector2(2.3f, 2.2f)));
        _w.Host.Step(2);
        Assert.Equal(2, builds);

        // Three fingers anywhere, or on a mouse the middle button anywhere; two fingers or the right button do nothing.
        foreach (var (fingers, right, middle, after) in new[] { (2, false, false, 2), (0, true, false, 2), (3, false, false, 3), (0, false, true, 4) })
        {
            // This point is off the button, so only the gesture can reload. The camera is looked
            // up anew because a reload builds another one.
            _w.Host.PointerMove(Camera.Main!.WorldToScreenPoint(new Vector2(-2, -2)));
            if (fingers > 0) _w.Host.PointerDown(Camera.Main!.WorldToScreenPoint(new Vector2(-2, -2)));
            _w.Host.Fingers(fingers);
            _w.Host.RightButton(right);
            _w.Host.MiddleButton(middle);
            _w.Host.Step();
            // Lets go of every input so the next row starts with nothing held; the expected counts
            // are running totals, not builds per row.
            _w.Host.PointerUp();
            _w.Host.Fingers(0);
            _w.Host.RightButton(false);
            _w.Host.MiddleButton(false);
            _w.Host.Step(2);
            Assert.Equal(after, builds);
        }
    }
}
