/*
 * Tests drawing from end to end by comparing pixels of a saved screenshot with a known scene. The
 * test starts `DrawScene` in a child process and passes it the screenshot path; the child opens
 * the window, builds the scene with `BuildScene` and reports success through its exit code. The
 * parent then decodes the picture and samples it, using `Px` to turn world units into pixels.
 * Positions in `BuildScene` and sample points in the test depend on each other, so a change to one
 * needs the other checked.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Clingshot.Engine.Tests.Rendering;

/// <summary>
/// A real window (SDL's offscreen driver, a real GPU device) draws a small scene and saves a screenshot that the
/// test reads back. Runs in a child process: a process holds one game window.
/// </summary>
public sealed class WindowSceneTests
{
    /// <summary>
    /// `Px` relies on this height and on an orthographic size of 5: 480 / 10 = 48 pixels per unit.
    /// Rows count downwards, so world (0, 1.5) is pixel (135, 168).
    /// </summary>
    public const int Width = 270, Height = 480;

    // The main camera shows 5.625 x 10 units: 48 pixels per unit, the world origin at the centre.
    private static (int X, int Y) Px(float wx, float wy) => ((int)(Width / 2 + 48 * wx), (int)(Height / 2 - 48 * wy));

    [Fact]
    public void Two_cameras_sorted_sprites_a_line_particles_and_a_gradient_reach_the_screen()
    {
        // A unique name keeps a picture from an earlier or parallel run from being taken for this
        // one.
        var shot = Path.Combine(Path.GetTempPath(), "clingshot-render-tests", $"scene-{Guid.NewGuid():N}.png");
        var result = ChildProcess.Run(typeof(WindowSceneTests), nameof(DrawScene), [shot],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" });
        // The child's output goes into the failure message, since its errors happen in another
        // process.
        Assert.True(result.ExitCode == 0 && File.Exists(shot), $"exit {result.ExitCode}\n{result.Output}");

        ImageResult img;
        // Four channels are requested whatever the file holds, which the `* 4` in `At` depends on.
        using (var fs = File.OpenRead(shot)) img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (img.Width, img.Height));
        Color At((int X, int Y) p) { int i = (p.Y * img.Width + p.X) * 4; return new Color(img.Data[i], img.Data[i + 1], img.Data[i + 2]); }

        var top = At((Width / 2, 4));
        var bottom = At((Width / 2, Height - 4));
        Assert.True(top.R > 200 && top.B < 50, $"gradient top {top}");
        Assert.True(bottom.B > 200 && bottom.R < 50, $"gradient bottom {bottom}");
        // The squares are 2 units wide, green from x = -0.4 to 1.6 and white from -1.6 to 0.4. At
        // x = 0 they overlap and the sorting order decides; x = -1.3 lies in the white one alone.
        Assert.Equal(new Color(0, 255, 0), At(Px(0, 1.5f)));          // the green sprite sorts above the white one
        Assert.Equal(new Color(255, 255, 255), At(Px(-1.3f, 1.5f)));
        var line = At(Px(1.5f, -1f));
        Assert.True(line.R > 240 && line.G > 240 && line.B < 20, $"line {line}");
        // The burst fans out upwards from (0, -3): bright dots between half a unit and a unit above it.
        int bright = 0;
        // The higher world y comes first because it is the smaller row: the corners are pixels
        // (96, 336) and (173, 374).
        var (x0, y0) = Px(-0.8f, -2f);
        var (x1, y1) = Px(0.8f, -2.8f);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = At((x, y));
                if (c.R > 200 && c.G > 200 && c.B > 200) bright++;
            }
        Assert.True(bright > 150, $"{bright} bright pixels where the particles are");
        var below = At(Px(0, -3.3f));
        Assert.True(below.R < 150, $"below the emitter {below}");
        // The corner camera covers the right 30 percent and the top 20 percent, columns from 189
        // and rows down to 96, so this pixel lies inside it.
        Assert.Equal(new Color(255, 0, 255), At((Width - 4, 4)));       // the corner camera's clear colour
        // Material effects: a scroll by half a repeat swaps the picture's halves, a shadow darkens, a ring cuts a hole.
        Assert.Equal(new Color(255, 255, 255), At(Px(1.25f, -3.5f)));
        Assert.Equal(new Color(0, 0, 0), At(Px(1.75f, -3.5f)));
        var shadow = At(Px(1.5f, -4.4f));
        Assert.True(shadow.R is > 15 and < 35 && shadow.G == shadow.R, $"shadow {shadow}");
        // The ring's centre shows the background, which at y = 3.5 is 85 percent of the way up and
        // so mostly red. The white sample further down is 0.1 units in from the square's lower
        // left edges.
        var hole = At(Px(-1.5f, 3.5f));
        Assert.True(hole.R > 150 && hole.G < 60, $"through the ring's hole {hole}");
        Assert.Equal(new Color(255, 255, 255), At(Px(-2.15f, 2.85f)));
        // A preview camera drew into a render texture that a sprite shows: orange in its top half only, upright.
        Assert.Equal(new Color(255, 128, 0), At(Px(2.2f, -2.0f)));
        // The picture spans y = -2.6 to -1.8 and its halves meet at -2.2, so this sample is in the
        // lower half and the orange one above was in the upper. A flipped render texture would
        // swap them.
        var previewBottom = At(Px(2.2f, -2.4f));
        Assert.True(previewBottom.B > 100 && previewBottom.G < 60, $"the preview's transparent half shows the background: {previewBottom}");
        // The masked square spans x = -2.5 to -0.5 and the mask -3 to -1.5, so x = -2 is covered
        // by both and x = -1 by the square alone.
        Assert.Equal(new Color(0, 255, 255), At(Px(-2f, -3.5f)));       // inside the mask
        var outside = At(Px(-1f, -3.5f));
        Assert.True(outside.G < 50, $"outside the mask {outside}");
        // Reached when all checks pass; a failed check leaves the screenshot on disk to look at.
        File.Delete(shot);
    }

    /// <summary>The child: opens the window, builds the scene, saves frame 5.</summary>
    internal static int DrawScene(string[] args)
    {
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "clingshot-render-tests", "data") };
        var window = new WindowOptions { Width = Width, Height = Height, VSync = false, ScreenshotPath = args[0], ScreenshotFrame = 5 };
        // The scene is handed over as a callback, so the host decides when it is built.
        using var host = new WindowHost(options, window, _ => BuildScene());
        host.Run();
        // The exit code is what tells the parent whether the picture was written.
        return host.ScreenshotWritten ? 0 : 1;
    }

    internal static void BuildScene()
    {
        // Layers separate what the cameras see: a culling mask has one bit per layer, so `1 << 8`
        // shows the background alone and the `~` masks show everything but these two layers.
        const int backgroundLayer = 8, previewLayer = 9;
        var white = Texture.FromColors(4, 4, Enumerable.Repeat(Color.White, 16).ToArray(), "White4");

        var bgCam = new GameObject("BackgroundCamera").AddComponent<Camera>();
        // Depth sets the drawing order: preview at -2, background at -1, the corner at 1 over the
        // main picture.
        bgCam.Depth = -1;
        bgCam.OrthographicSize = 5;
        bgCam.BackgroundColor = Color.Black;
        bgCam.CullingMask = 1 << backgroundLayer;
        var bg = new GameObject("Background") { Layer = backgroundLayer }.AddComponent<SpriteRenderer>();
        bg.Sprite = Sprite.Create(white);
        bg.DrawMode = SpriteDrawMode.Sliced;
        // Wider than the 5.625 units in view and exactly as tall, so the gradient runs from the
        // top edge of the screen to the bottom.
        bg.Size = new Vector2(8, 10);
        bg.Material.SetColor(Material.GradientTop, new Color(255, 0, 0));
        bg.Material.SetColor(Material.GradientBottom, new Color(0, 0, 255));

        var main = new GameObject("MainCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.OrthographicSize = 5;
        // Clearing here would wipe out the background camera's gradient.
        main.ClearFlags = CameraClearFlags.Nothing;
        main.CullingMask = ~(1 << backgroundLayer | 1 << previewLayer);

        SpriteRenderer Square(string name, Color color, Vector2 at, int order)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.Transform.LocalScale = new Vector2(50);   // a 4-pixel sprite at 100 px/unit is 0.04 units
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Create(white);
            r.Color = color;
            r.SortingOrder = order;
            return r;
        }
        Square("Green", new Color(0, 255, 0), new Vector2(0.6f, 1.5f), 2);
        Square("White", Color.White, new Vector2(-0.6f, 1.5f), 1);

        var line = new GameObject("AimLine").AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(-2, -1), new Vector2(2, -1)]);
        line.StartWidth = line.EndWidth = 0.3f;
        line.StartColor = line.EndColor = new Color(255, 255, 0);

        var fx = new GameObject("Burst");
        fx.Transform.Position = new Vector2(0, -3);
        // The object stays inactive until the system is configured, so it does not start with
        // settings half made.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0;
        ps.Bursts = [new ParticleBurst { Count = 30 }];
        ps.ShapeAngle = 35;
        ps.StartSpeedMin = 1.2f;
        ps.StartSpeedMax = 1.6f;
        ps.StartSizeMin = 0.2f;
        ps.StartSizeMax = 0.35f;
        // Long enough that no particle expires before the screenshot frame.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 100;
        fx.SetActive(true);
        // Moves the burst on by half a second at once: speeds of 1.2 to 1.6 carry the dots 0.6 to
        // 0.8 units from the emitter, into the area the test counts.
        ps.Simulate(0.5f);

        var masked = Square("Masked", new Color(0, 255, 255), new Vector2(-1.5f, -3.5f), 3);
        masked.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var maskGo = new GameObject("Mask");
        maskGo.Transform.Position = new Vector2(-2.25f, -3.5f);
        maskGo.Transform.LocalScale = new Vector2(37.5f, 50);   // 1.5 x 2 units: covers the masked square's left half
        maskGo.AddComponent<SpriteMask>().Sprite = Sprite.Create(white);

        var halves = Texture.FromColors(2, 1, [Color.Black, Color.White], "Halves");
        // Point filtering keeps a hard edge between the two texels, so the samples can expect pure
        // black and white.
        halves.FilterMode = FilterMode.Point;
        var scrolled = Square("Scrolled", Color.White, new Vector2(1.5f, -3.5f), 4);
        scrolled.Sprite = Sprite.Create(halves);
        scrolled.Transform.LocalScale = new Vector2(50, 100);   // 1 x 1 unit
        // Half a repeat: the left half, black in the texture, now shows white.
        scrolled.Material.SetFloat(Material.OffsetX, 0.5f);
        var shadow = Square("Shadow", Color.White, new Vector2(1.5f, -4.4f), 4);
        // 1 x 0.5 units, from y = -4.65 to -4.15, which keeps it clear of the scrolled square
        // ending at -4.
        shadow.Transform.LocalScale = new Vector2(25, 12.5f);
        shadow.Material.SetFloat(Material.IsShadow, 0.9f);
        var ring = Square("Ring", Color.White, new Vector2(-1.5f, 3.5f), 4);
        ring.Transform.LocalScale = new Vector2(37.5f);          // 1.5 units
        ring.Material.SetFloat(Material.Slider, 0.5f);
        ring.Material.SetVector(Material.Center, Vector4.Zero);

        var corner = new GameObject("CornerCamera").AddComponent<Camera>();
        corner.Depth = 1;
        corner.Rect = new Rect(0.7f, 0.8f, 0.3f, 0.2f);
        corner.BackgroundColor = new Color(255, 0, 255);
        corner.CullingMask = ~(1 << backgroundLayer | 1 << previewLayer);

        var preview = new GameObject("PreviewCamera").AddComponent<Camera>();
        // Drawn before the main camera, whose scene shows the resulting texture.
        preview.Depth = -2;
        preview.Transform.Position = new Vector2(100, 100);
        // Shows 2 units of height around y = 100, from 99 to 101. The subject covers 100 to 101,
        // and the rest stays at the transparent clear colour.
        preview.OrthographicSize = 1;
        preview.BackgroundColor = Color.Transparent;
        preview.CullingMask = 1 << previewLayer;
        preview.TargetTexture = new RenderTexture(64, 64, "Preview");
        var subject = Square("Subject", new Color(255, 128, 0), new Vector2(100, 100.5f), 0);
        // `Square` leaves the layer alone, so it is set here to make the preview camera the one
        // that sees the subject.
        subject.GameObject.Layer = previewLayer;
        subject.Transform.LocalScale = new Vector2(50, 25);    // 2 x 1 units: the top half of the preview
        var shown = new GameObject("PreviewPicture").AddComponent<SpriteRenderer>();
        shown.Sprite = Sprite.Create(preview.TargetTexture);
        shown.Transform.Position = new Vector2(2.2f, -2.2f);
        shown.Transform.LocalScale = new Vector2(1.25f);       // 64 px at 100 px/unit: 0.8 units
        // Looks at the subject's place, but its mask leaves out the preview layer, so the sampled
        // corner shows the clear colour.
        corner.Transform.Position = new Vector2(100, 100);
    }
}
