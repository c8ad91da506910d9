/*
 * Checks the plot command from CSV table to PNG, and the two steps in between, PlotCommand.Read
 * and PlotCommand.RunningMean, on their own. The image is judged by counting pixels in the rest
 * marker's colour and comparing with a second plot whose table has no rests. Table builds the CSV
 * text, Decode runs the command and loads the picture. The last tests give bad or missing tables
 * and expect a refusal that names the file.
 */
using SkiaSharp;

namespace Clingshot.LevelLab.Tests;

public class PlotTests
{
    /// <summary>
    /// Builds one row for each level with fixed filler; only the level, its bits and the rest flag
    /// vary. The flag comes from LevelCurve.IsRest, so callers choose rests by choosing level
    /// numbers.
    /// </summary>
    private static string Table(IEnumerable<(int Level, string Bits)> rows)
    {
        var lines = new List<string> { TableRow.Header };
        foreach (var (level, bits) in rows)
            lines.Add($"{level},1,passed,2,3/32,0.09,{bits},{(LevelCurve.IsRest(level) ? 1 : 0)},SpringBall,4,4");
        // A bonus row ends each table, so each test that uses it also shows that bonus levels do
        // no harm to the plot or the reading.
        lines.Add("bonus:0,1,passed,1,9/32,0.28,1.80,0,,12,12");
        return string.Join('\n', lines) + "\n";
    }

    // The rest marker's fill.
    private static readonly SKColor RestGreen = new(0x2E, 0xA0, 0x43);

    /// <summary>
    /// Only exact matches count, so edge pixels blended with the background are left out of the
    /// number.
    /// </summary>
    private static int Count(SKBitmap b, SKColor colour)
    {
        int n = 0;
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
                if (b.GetPixel(x, y) == colour) n++;
        return n;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_plot_is_a_png_of_the_table_with_rests_marked_only_where_there_are_rests(bool withRests)
    {
        using var dir = Lab.Temp();
        // Levels 21 to 60, with the rest levels filtered out in the second case.
        var levels = Enumerable.Range(21, 40).Where(n => withRests || !LevelCurve.IsRest(n));
        // Rests get 1.50 and other levels a quarter of their number, so level 22 gets 5.50. The
        // invariant culture matters: a decimal comma would split the field in two.
        var csv = dir.Write("levels.csv", Table(levels.Select(n => (n, LevelCurve.IsRest(n) ? "1.50" : (n / 4.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))));
        var png = dir.File("plot.png");
        var r = Lab.Run("plot", "--csv", csv, "--out", png);
        Assert.True(r.ExitCode == LabCommands.Ok, r.Output + r.Error);
        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        Assert.Equal((PlotCommand.Width, PlotCommand.Height), (bitmap.Width, bitmap.Height));
        // The legend shows one diamond; each rest in the table adds its own.
        int green = Count(bitmap, RestGreen);
        // The same levels without rests leave only the legend's diamond in green, which gives the
        // base count to compare with.
        using var legendOnly = Decode(dir, Table(levels.Where(n => !LevelCurve.IsRest(n)).Select(n => (n, "2.00"))));
        int legend = Count(legendOnly, RestGreen);
        // Eight rests must add more than 160 pixels, over 20 for each; without rests the counts
        // must be equal, as any extra green would be a marker with no rest behind it.
        if (withRests) Assert.True(green > legend + 8 * 20, $"{green} green pixels with 8 rests, {legend} for the legend alone");
        else Assert.Equal(legend, green);
    }

    private static SKBitmap Decode(TempDir dir, string table)
    {
        var csv = dir.Write("other.csv", table);
        var png = dir.File("other.png");
        var r = Lab.Run("plot", "--csv", csv, "--out", png);
        Assert.True(r.ExitCode == LabCommands.Ok, r.Output + r.Error);
        return SKBitmap.Decode(png);
    }

    [Fact]
    public void Read_skips_bonus_levels_and_levels_with_no_template_and_sorts_by_level()
    {
        using var dir = Lab.Temp();
        // Level 30 comes before 21 to make the sorting show, and level 22 has an empty bits field,
        // so it has no difficulty to plot.
        var table = Table([(30, "3.00"), (21, "7.25")]) + "22,0,,,,,,0,,,\n";
        var points = PlotCommand.Read(dir.Write("t.csv", table));
        Assert.Equal([new PlotCommand.Point(21, 7.25, false), new PlotCommand.Point(30, 3.0, true)], points);
    }

    [Fact]
    public void The_running_mean_covers_the_last_ten_levels_or_as_many_as_there_are()
    {
        // Each level's difficulty equals its number, so the means are easy to check: at level 2 it
        // is (1 + 2) / 2 = 1.5, and at level 12 it covers levels 3 to 12, 75 / 10 = 7.5.
        var points = Enumerable.Range(1, 12).Select(n => new PlotCommand.Point(n, n, false)).ToList();
        var mean = PlotCommand.RunningMean(points);
        Assert.Equal((1, 1.0), mean[0]);
        Assert.Equal((2, 1.5), mean[1]);
        Assert.Equal((10, 5.5), mean[9]);
        Assert.Equal((12, 7.5), mean[11]);
    }

    /// <summary>
    /// The cases are a missing column, a row shorter than the header, bits that are no number, NaN,
    /// which parses as a float but cannot be plotted, a table with only a bonus level, and an empty
    /// file.
    /// </summary>
    [Theory]
    [InlineData("level,bits\n1,2\n", "no 'rest' column")]
    [InlineData("level,bits,rest\n1,2\n", ":2: 2 fields")]
    [InlineData("level,bits,rest\n1,hard,0\n", "bits 'hard'")]
    [InlineData("level,bits,rest\n1,NaN,0\n", "bits 'NaN'")]
    [InlineData("level,bits,rest\nbonus:0,2,0\n", "no level with a difficulty")]
    [InlineData("", "empty")]
    public void A_bad_table_is_refused_naming_the_file_and_what_is_wrong(string text, string why)
    {
        using var dir = Lab.Temp();
        var csv = dir.Write("bad.csv", text);
        var r = Lab.Run("plot", "--csv", csv, "--out", dir.File("p.png"));
        Assert.Equal(LabCommands.BadInput, r.ExitCode);
        Assert.Contains(csv, r.Error);
        Assert.Contains(why, r.Error);
        // A refused table must leave no picture behind, not even an empty one.
        Assert.False(File.Exists(dir.File("p.png")));
    }

    [Fact]
    public void A_missing_table_is_refused_by_name()
    {
        using var dir = Lab.Temp();
        var r = Lab.Run("plot", "--csv", dir.File("none.csv"), "--out", dir.File("p.png"));
        Assert.Equal(LabCommands.BadInput, r.ExitCode);
        Assert.Contains("none.csv", r.Error);
    }
}
