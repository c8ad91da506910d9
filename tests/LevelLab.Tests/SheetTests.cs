using Clingshot.Game;
using SkiaSharp;

namespace Clingshot.LevelLab.Tests;

public class SheetTests
{
    [Fact]
    public void Level_1_is_captured_with_its_goal_holds_and_a_path_that_ends_at_the_goal()
    {
        var files = LevelFiles.Default;
        var picture = ContactSheet.Capture("1", Replay.Load(files.FileFor("1")), files.ContentDir);
        Assert.True(picture.Passed);
        var goal = Assert.Single(picture.Shapes, s => s.Kind == ShapeKind.Goal);
        Assert.Contains(picture.Shapes, s => s.Kind == ShapeKind.Hold);
        Assert.Single(picture.Shapes, s => s.Kind == ShapeKind.Water);
        // Nothing of the ragdoll: its parts are not level shapes.
        Assert.DoesNotContain(picture.Shapes, s => s.Name is "Player" or "head" || s.Name.StartsWith("thigh_", StringComparison.Ordinal) || s.Name.StartsWith("foot_", StringComparison.Ordinal));
        Assert.Single(picture.Launches);
        var end = picture.Path[^1];
        Assert.InRange(end.X, goal.Outline.Min(p => p.X) - 1.5f, goal.Outline.Max(p => p.X) + 1.5f);
    }

    [Fact]
    public void The_sheet_has_a_cell_for_every_level_each_with_its_replay_path_drawn()
    {
        using var dir = Lab.Temp();
        var png = dir.File("sheet.png");
        var r = Lab.Run("sheet", "--out", png);
        Assert.True(r.ExitCode == LabCommands.Ok, r.Output + r.Error);

        var levels = LevelFiles.Default.Levels().ToList();
        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        int rows = (levels.Count + ContactSheet.Columns - 1) / ContactSheet.Columns;
        Assert.Equal(ContactSheet.CellWidth * ContactSheet.Columns, bitmap.Width);
        Assert.Equal(ContactSheet.CellHeight * rows, bitmap.Height);
        for (int i = 0; i < levels.Count; i++)
        {
            int x0 = i % ContactSheet.Columns * ContactSheet.CellWidth, y0 = i / ContactSheet.Columns * ContactSheet.CellHeight;
            int red = 0;
            for (int y = y0 + ContactSheet.Title; y < y0 + ContactSheet.CellHeight; y += 2)
            for (int x = x0; x < x0 + ContactSheet.CellWidth; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                if (c.Red > 200 && c.Green < 140 && c.Blue < 140) red++;
            }
            Assert.True(red > 50, $"level {levels[i]}'s cell shows no replay path");
        }
    }
}
