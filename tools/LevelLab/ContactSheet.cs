using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;
using SkiaSharp;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>What a collider is to the player, which decides its colour on the sheet.</summary>
public enum ShapeKind { Hold, Wall, Goal, Coin, Gust, Water, Other }

/// <summary>One collider of a spawned level, in world units: a closed outline, or a circle.</summary>
public sealed record LevelShape(ShapeKind Kind, string Name, Vector2[] Outline, Vector2 Centre, float Radius);

/// <summary>A level as spawned headless: its collider shapes and the path the trunk takes under its replay.</summary>
public sealed record LevelPicture(string Level, IReadOnlyList<LevelShape> Shapes, IReadOnlyList<Vector2> Path,
    IReadOnlyList<Vector2> Launches, bool Passed, string? Problem);

/// <summary>Draws every level side by side in one PNG: outlines, holds, the goal, coins, and the replay's path.</summary>
public static class ContactSheet
{
    public const int CellWidth = 640, CellHeight = 360, Columns = 2, Title = 28;

    /// <summary>Levels on one page: all 405 on one PNG would be 73 000 pixels tall.</summary>
    public const int PerPage = 50;

    /// <summary>
    /// <c>sheet</c>: the levels from..to, drawn in pages of <paramref name="perPage"/>: one page is written to
    /// <paramref name="outPath"/>, more to NAME-1.png, NAME-2.png, … beside it.
    /// </summary>
    public static int Run(LevelFiles files, string outPath, int from, int to, int perPage, IAnsiConsole console)
    {
        if (perPage < 1) throw new LabInputException($"--per-page {perPage}: give at least 1");
        var levels = CheckCommand.InRange(files, from, to);
        if (levels.Count == 0) throw new LabInputException($"--from {from} --to {to}: no levels under {files.ContentDir}");
        var pages = Pages(outPath, levels.Count, perPage);
        for (int page = 0; page < pages.Count; page++)
        {
            var pictures = new List<LevelPicture>();
            foreach (var level in levels.Skip(page * perPage).Take(perPage))
            {
                Replay? replay = null;
                string? problem = null;
                var file = files.FileFor(level);
                if (File.Exists(file))
                {
                    try { replay = Replay.Load(file); }
                    catch (FormatException bad) { problem = "replay refused: " + bad.Message; }
                }
                var picture = Capture(level, replay, files.ContentDir, problem);
                pictures.Add(picture);
                console.MarkupLine($"{Markup.Escape(level)}: {picture.Shapes.Count} shapes, " +
                                   (replay is null ? "no replay" : picture.Passed ? "passed by its replay" : "[red]not passed by its replay[/]"));
            }
            Write(pictures, pages[page], files.ContentDir);
            console.MarkupLine($"levels {Markup.Escape(pictures[0].Level)} to {Markup.Escape(pictures[^1].Level)} drawn to {Markup.Escape(pages[page])}");
        }
        return LabCommands.Ok;
    }

    /// <summary>The files of the pages: the path itself for one page, else NAME-1.png, NAME-2.png, ….</summary>
    public static List<string> Pages(string outPath, int levels, int perPage)
    {
        int count = Math.Max(1, (levels + perPage - 1) / perPage);
        if (count == 1) return [outPath];
        var stem = Path.Combine(Path.GetDirectoryName(outPath) ?? "", Path.GetFileNameWithoutExtension(outPath));
        var ext = Path.GetExtension(outPath) is { Length: > 0 } e ? e : ".png";
        return Enumerable.Range(1, count).Select(k => $"{stem}-{k}{ext}").ToList();
    }

    /// <summary>Spawns the level, collects its colliders (not the ragdoll's) and plays its replay, noting the trunk's path.</summary>
    public static LevelPicture Capture(string level, Replay? replay, string contentRoot, string? problem = null)
    {
        using var run = replay is null ? new LevelRun(level, contentRoot: contentRoot) : LevelRun.For(replay, contentRoot);
        var player = run.Player.Transform;
        var shapes = new List<LevelShape>();
        foreach (var c in EngineObject.FindObjectsOfType<Collider2D>())
        {
            if (c.Transform == player || c.Transform.IsChildOf(player)) continue;
            if (ShapeOf(c) is { } shape) shapes.Add(shape);
        }
        var path = new List<Vector2>();
        var launches = new List<Vector2>();
        bool passed = false;
        if (replay is not null)
        {
            var start = run.Player;
            int seen = 0;
            // The same frames as check plays (the replay and the default wait after it), judged as it judges them.
            run.Play(replay, onFrame: () =>
            {
                if (run.Logic.CurPlayer != start) return;
                if (run.Launches > seen) { seen = run.Launches; launches.Add(run.Trunk.Position); }
                var p = run.Trunk.Position;
                path.Add(p);
            });
            passed = run.Verdict == Verdict.Passed;
        }
        return new LevelPicture(level, shapes, path, launches, passed, problem);
    }

    private static LevelShape? ShapeOf(Collider2D c)
    {
        var go = c.GameObject;
        var kind = go.GetComponent<LevelWinTrigger>() is not null ? ShapeKind.Goal
            : go.GetComponent<GoldAction>() is not null ? ShapeKind.Coin
            : go.GetComponent<PlayerDropOver>() is not null ? ShapeKind.Water
            : go.GetComponent<RectNoViscousAddHorForce>() is not null ? ShapeKind.Gust
            : c.IsTrigger ? ShapeKind.Other
            : go.CompareTag("Obstacle") ? ShapeKind.Hold
            : ShapeKind.Wall;
        var t = c.Transform;
        switch (c)
        {
            case BoxCollider2D box:
            {
                var h = box.Size / 2;
                Vector2[] local = [box.Offset + new Vector2(-h.X, -h.Y), box.Offset + new Vector2(h.X, -h.Y),
                    box.Offset + new Vector2(h.X, h.Y), box.Offset + new Vector2(-h.X, h.Y)];
                return new LevelShape(kind, go.Name, local.Select(t.TransformPoint).ToArray(), Vector2.Zero, 0);
            }
            case CircleCollider2D circle:
            {
                var s = t.LossyScale;
                return new LevelShape(kind, go.Name, [], t.TransformPoint(circle.Offset), circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
            }
            case PolygonCollider2D poly:
                return new LevelShape(kind, go.Name, poly.Points.Select(p => t.TransformPoint(p + poly.Offset)).ToArray(), Vector2.Zero, 0);
            case EdgeCollider2D edge:
                return new LevelShape(kind, go.Name, edge.Points.Select(p => t.TransformPoint(p + edge.Offset)).ToArray(), Vector2.Zero, 0);
            default:
            {
                // Capsules and anything else: their world box.
                var b = c.Bounds;
                return new LevelShape(kind, go.Name, [b.Min, new Vector2(b.XMax, b.YMin), b.Max, new Vector2(b.XMin, b.YMax)], Vector2.Zero, 0);
            }
        }
    }

    public static void Write(IReadOnlyList<LevelPicture> levels, string path, string contentRoot)
    {
        int rows = (levels.Count + Columns - 1) / Columns;
        var info = new SKImageInfo(CellWidth * Columns, Math.Max(1, rows) * CellHeight);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x1E, 0x22, 0x2A));
        // The game's own text font: Skia's built-in lookup finds no system fonts on a bare machine.
        using var typeface = SKTypeface.FromFile(Path.Combine(contentRoot, "Fonts", "ClingshotText-Regular.ttf"))
                             ?? SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf") ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 18);
        for (int i = 0; i < levels.Count; i++)
        {
            canvas.Save();
            canvas.Translate(i % Columns * CellWidth, i / Columns * CellHeight);
            DrawCell(canvas, font, levels[i]);
            canvas.Restore();
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void DrawCell(SKCanvas canvas, SKFont font, LevelPicture level)
    {
        using var frame = new SKPaint { Color = new SKColor(0x44, 0x4A, 0x55), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        canvas.DrawRect(0.5f, 0.5f, CellWidth - 1, CellHeight - 1, frame);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        // The view is the level itself, widened by the path only where the path stays near it: a ragdoll blown up by
        // the physics leaves points out at 10^20 or NaN, which would shrink the level to a dot or make every
        // coordinate NaN, and nothing at all would be drawn.
        var solid = level.Shapes.Where(s => s.Kind != ShapeKind.Water)
            .SelectMany(s => s.Outline.Length > 0 ? s.Outline : [s.Centre - new Vector2(s.Radius), s.Centre + new Vector2(s.Radius)])
            .Where(Finite).ToList();
        var around = solid.Count > 0 ? solid : level.Path.Where(Finite).ToList();
        if (around.Count == 0) around.Add(Vector2.Zero);
        float aMinX = around.Min(q => q.X) - Margin, aMaxX = around.Max(q => q.X) + Margin;
        float aMinY = around.Min(q => q.Y) - Margin, aMaxY = around.Max(q => q.Y) + Margin;
        bool Near(Vector2 p) => Finite(p) && p.X >= aMinX && p.X <= aMaxX && p.Y >= aMinY && p.Y <= aMaxY;
        var near = level.Path.Select(Near).ToArray();
        bool leftLevel = near.Any(n => !n);

        string title = (level.Level.StartsWith("bonus:", StringComparison.Ordinal) ? "bonus " + level.Level[6..] : "level " + level.Level)
                       + (level.Problem is not null ? "  (" + level.Problem + ")" : level.Path.Count == 0 ? "  (no replay)"
                           : level.Passed ? $"  passed, {level.Launches.Count} launch" + (level.Launches.Count == 1 ? "" : "es") : "  NOT passed by its replay")
                       + (leftLevel ? "; the ragdoll was blown off the level" : "");
        canvas.DrawText(title, 10, 20, SKTextAlign.Left, font, text);

        var points = solid.Concat(level.Path.Where((_, i) => near[i])).ToList();
        if (points.Count == 0) return;
        float minX = points.Min(p => p.X) - 1, maxX = points.Max(p => p.X) + 1;
        float minY = points.Min(p => p.Y) - 1, maxY = points.Max(p => p.Y) + 1;
        // Show the water's surface too: how far a fall is matters when looking at a level.
        foreach (var w in level.Shapes.Where(s => s.Kind == ShapeKind.Water && s.Outline.Length > 0))
            minY = MathF.Min(minY, w.Outline.Max(p => p.Y) - 0.5f);
        float scale = MathF.Min((CellWidth - 20) / (maxX - minX), (CellHeight - Title - 10) / (maxY - minY));
        float ox = 10 + (CellWidth - 20 - (maxX - minX) * scale) / 2, oy = Title + (CellHeight - Title - 10 - (maxY - minY) * scale) / 2;
        SKPoint P(Vector2 w) => new(ox + (w.X - minX) * scale, oy + (maxY - w.Y) * scale);

        canvas.Save();
        canvas.ClipRect(new SKRect(1, Title, CellWidth - 1, CellHeight - 1));
        foreach (var kind in new[] { ShapeKind.Water, ShapeKind.Gust, ShapeKind.Other, ShapeKind.Wall, ShapeKind.Hold, ShapeKind.Goal, ShapeKind.Coin })
        foreach (var s in level.Shapes.Where(s => s.Kind == kind))
        {
            var (fill, line) = Colours(kind);
            using var fillPaint = new SKPaint { Color = fill, Style = SKPaintStyle.Fill, IsAntialias = true };
            using var linePaint = new SKPaint { Color = line, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, IsAntialias = true };
            if (s.Outline.Length == 0)
            {
                var c = P(s.Centre);
                canvas.DrawCircle(c, s.Radius * scale, fillPaint);
                canvas.DrawCircle(c, s.Radius * scale, linePaint);
                continue;
            }
            using var outline = new SKPath();
            outline.MoveTo(P(s.Outline[0]));
            foreach (var p in s.Outline.Skip(1)) outline.LineTo(P(p));
            if (s.Outline.Length > 2) outline.Close();
            if (s.Outline.Length > 2) canvas.DrawPath(outline, fillPaint);
            canvas.DrawPath(outline, linePaint);
        }
        if (level.Path.Count > 1)
        {
            using var pathPaint = new SKPaint { Color = new SKColor(0xFF, 0x6B, 0x6B), Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
            using var trail = new SKPath();
            // The trail breaks where the path leaves the level and starts again where it comes back.
            bool drawing = false;
            for (int i = 0; i < level.Path.Count; i++)
            {
                if (!near[i]) { drawing = false; continue; }
                if (drawing) trail.LineTo(P(level.Path[i])); else trail.MoveTo(P(level.Path[i]));
                drawing = true;
            }
            canvas.DrawPath(trail, pathPaint);
            using var dot = new SKPaint { Color = SKColors.White, IsAntialias = true };
            foreach (var l in level.Launches.Where(Near)) canvas.DrawCircle(P(l), 4, dot);
        }
        canvas.Restore();
    }

    /// <summary>How far past the level's shapes the path may go and still be drawn (and widen the view).</summary>
    public const float Margin = 12;

    private static bool Finite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    private static (SKColor Fill, SKColor Line) Colours(ShapeKind kind) => kind switch
    {
        ShapeKind.Hold => (new SKColor(0x5C, 0xB8, 0x5C, 0xC0), new SKColor(0xA8, 0xF0, 0xA8)),
        ShapeKind.Wall => (new SKColor(0x88, 0x90, 0x9C, 0xC0), new SKColor(0xD0, 0xD6, 0xE0)),
        ShapeKind.Goal => (new SKColor(0xFF, 0xC8, 0x3C, 0x70), new SKColor(0xFF, 0xD8, 0x60)),
        ShapeKind.Coin => (new SKColor(0xFF, 0xE0, 0x40, 0xE0), new SKColor(0xB0, 0x90, 0x20)),
        ShapeKind.Gust => (new SKColor(0x80, 0xD8, 0xFF, 0x40), new SKColor(0x80, 0xD8, 0xFF)),
        ShapeKind.Water => (new SKColor(0x30, 0x60, 0xC0, 0x60), new SKColor(0x50, 0x80, 0xE0)),
        _ => (new SKColor(0xC0, 0x80, 0xFF, 0x30), new SKColor(0xC0, 0x80, 0xFF)),
    };
}
