/*
 * Checks the contact sheet, which draws each level with the path its replay flies. One test looks
 * at what ContactSheet.Capture collects for level 1, one runs the sheet command and checks the
 * pages and cells, and one draws a path with points that are huge or not finite. Drawn content is
 * judged by counting pixels: RedIn finds the replay path and GreenIn the holds, both through
 * Count, which looks at one cell of the grid.
 */
using Clingshot.Game;
using SkiaSharp;

namespace Clingshot.LevelLab.Tests;

public class SheetTests
{
    [Fact]
    public void Level_1_is_captured_with_its_goal_holds_and_a_path_that_ends_at_the_goal()
    {
        var files = LevelFiles.Default;
        // Capture plays the replay in the real level, so the shapes, launches and path below come
        // from one run.
        var picture = ContactSheet.Capture("1", Replay.Load(files.FileFor("1")), files.ContentDir);
        Assert.True(picture.Passed);
        var goal = Assert.Single(picture.Shapes, s => s.Kind == ShapeKind.Goal);
        Assert.Contains(picture.Shapes, s => s.Kind == ShapeKind.Hold);
        Assert.Single(picture.Shapes, s => s.Kind == ShapeKind.Water);
        // Nothing of the ragdoll: its parts are not level shapes.
        Assert.DoesNotContain(picture.Shapes, s => s.Name is "Player" or "head" || s.Name.StartsWith("thigh_", StringComparison.Ordinal) || s.Name.StartsWith("foot_", StringComparison.Ordinal));
        Assert.Single(picture.Launches);
        var end = picture.Path[^1];
        // The path may end up to 1.5 units to either side of the goal's outline, since the trunk
        // need not be inside the goal when another part touches it.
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
        var pages = ContactSheet.Pages(png, levels.Count, ContactSheet.PerPage);
        // Both lists are sorted because the file system gives no fixed order. Equality also shows
        // that no page is missing and no stray picture was written.
        Assert.Equal(pages.Order(), Directory.EnumerateFiles(dir.Path, "*.png").Order());
        for (int page = 0; page < pages.Count; page++)
        {
            var onPage = levels.Skip(page * ContactSheet.PerPage).Take(ContactSheet.PerPage).ToList();
            using var bitmap = SKBitmap.Decode(pages[page]);
            Assert.NotNull(bitmap);
            // Division rounded up, so a part-filled last row still gets its height: with 4
            // columns, 5 levels give (5 + 3) / 4 = 2 rows.
            int rows = (onPage.Count + ContactSheet.Columns - 1) / ContactSheet.Columns;
            Assert.Equal(ContactSheet.CellWidth * ContactSheet.Columns, bitmap.Width);
            Assert.Equal(ContactSheet.CellHeight * rows, bitmap.Height);
            for (int i = 0; i < onPage.Count; i++)
                Assert.True(RedIn(bitmap, i) > 50, $"level {onPage[i]}'s cell on page {page + 1} shows no replay path");
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(7.7e20f)]
    [InlineData(float.PositiveInfinity)]
    public void A_path_that_blows_up_after_the_level_is_still_drawn_with_the_level(float blownTo)
    {
        // As on levels 93 and 132 on the physics of their day: the trunk's position goes to 10^20 or NaN late in the
        // replay, and one such point used to make the whole cell empty.
        var files = LevelFiles.Default;
        var real = ContactSheet.Capture("1", Replay.Load(files.FileFor("1")), files.ContentDir);
        // A copy of the real picture with three more points, two of them bad and the last finite
        // again, so drawing has to cope with bad points in the middle of a path as well as after
        // it.
        var blown = real with { Path = [.. real.Path, new(blownTo, 3), new(blownTo, blownTo), new(2, 3)] };
        using var dir = Lab.Temp();
        var png = dir.File("blown.png");
        // Both pictures go on one sheet, the untouched one as cell 0 and the blown one as cell 1,
        // so they are drawn under the same conditions and can be compared.
        ContactSheet.Write([real, blown], png, files.ContentDir);
        using var bitmap = SKBitmap.Decode(png);
        int before = RedIn(bitmap, 0), after = RedIn(bitmap, 1);
        Assert.True(before > 50, "level 1's own path is not drawn");
        // The same level and path, less a few pixels where the trail breaks off: nothing of it was lost.
        Assert.InRange(after, before * 0.8, before * 1.5);
        // The holds must keep their size too: had the bad points stretched the cell's bounds, the
        // level would shrink and this count would drop.
        Assert.InRange(GreenIn(bitmap, 1), GreenIn(bitmap, 0) * 0.9, GreenIn(bitmap, 0) * 1.1);
    }

    /// <summary>
    /// The limits are loose, so that blended edge pixels of the path count as well.
    /// </summary>
    private static int RedIn(SKBitmap bitmap, int cell) =>
        Count(bitmap, cell, c => c.Red > 200 && c.Green < 140 && c.Blue < 140);

    // The holds' outline colour.
    private static int GreenIn(SKBitmap bitmap, int cell) =>
        Count(bitmap, cell, c => c.Green > 200 && c.Red is > 140 and < 190 && c.Blue is > 140 and < 190);

    private static int Count(SKBitmap bitmap, int cell, Func<SKColor, bool> match)
    {
        // Cells fill row by row: with 4 columns, cell 5 is in column 1 of row 1.
        int x0 = cell % ContactSheet.Columns * ContactSheet.CellWidth, y0 = cell / ContactSheet.Columns * ContactSheet.CellHeight;
        int n = 0;
        // The title strip is skipped so that its text cannot match. Steps of 2 both ways look at a
        // quarter of the pixels, so a count of 50 stands for about 200.
        for (int y = y0 + ContactSheet.Title; y < y0 + ContactSheet.CellHeight; y += 2)
        for (int x = x0; x < x0 + ContactSheet.CellWidth; x += 2)
            if (match(bitmap.GetPixel(x, y))) n++;
        return n;
    }
}
