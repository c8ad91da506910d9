/*
 * Checks the table command, which writes a CSV row for each level and measures only the range
 * asked for. The main test runs it three times on one file: the second run must reproduce the
 * bytes, and the third must measure level 2 without touching level 1's row. Others check that bad
 * options and foreign files are refused without a write. The last two test the helpers: Contents
 * reads mechanisms and coins from a template, and FlingStarts splits a replay into its flings.
 */
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab.Tests;

public class TableTests
{
    [Fact]
    public void The_table_measures_the_levels_asked_for_keeps_the_others_and_gives_the_same_bytes_again()
    {
        using var dir = Lab.Temp();
        var csv = dir.File("levels.csv");
        var r = Lab.Run("table", "--out", csv, "--from", "1", "--to", "1", "--jobs", "1", "--samples", "4");
        Assert.True(r.ExitCode == LabCommands.Ok, r.Output + r.Error);
        var first = File.ReadAllText(csv);
        var lines = first.TrimEnd('\n').Split('\n');
        Assert.Equal(TableRow.Header, lines[0]);
        var bonus = LevelFiles.Default.Levels().Count(l => l.StartsWith("bonus:", StringComparison.Ordinal));
        // One header, one row for each numbered level and one for each bonus level, although only
        // level 1 was measured.
        Assert.Equal(1 + ModLogic.LevelCount + bonus, lines.Length);
        Assert.Equal(Enumerable.Range(1, ModLogic.LevelCount).Select(n => n.ToString()), lines.Skip(1).Take(ModLogic.LevelCount).Select(l => l.Split(',')[0]));

        // Level 1 is passed by its one fling; one hold, four random flings from it.
        var one = lines[1].Split(',');
        Assert.Equal(["1", "1", "passed", "1"], one[..4]);
        // Four samples were asked for, so the field reads successes out of 4. The number of
        // successes is left open, as it depends on the random flings.
        Assert.Matches("^[0-4]/4$", one[4]);
        Assert.True(double.Parse(one[6], System.Globalization.CultureInfo.InvariantCulture) > 0);
        // The expected coins are read from the same template rather than written here, so a change
        // to level 1 does not break the test.
        var (_, coins) = TableCommand.Contents(LevelFiles.Default.TemplateFor("1"));
        Assert.Equal(coins.ToString(), one[9]);
        // The rest are there with what their templates hold, not measured.
        Assert.StartsWith("2,1,unmeasured,", lines[2]);

        // The file now exists, so this run reads it and merges into it; the bytes must still come
        // out the same.
        r = Lab.Run("table", "--out", csv, "--from", "1", "--to", "1", "--jobs", "1", "--samples", "4");
        Assert.True(r.ExitCode == LabCommands.Ok, r.Output + r.Error);
        Assert.Equal(first, File.ReadAllText(csv));

        // Measuring level 2 into the same table keeps level 1's row as it was.
        r = Lab.Run("table", "--out", csv, "--from", "2", "--to", "2", "--jobs", "1", "--samples", "4");
        Assert.True(r.ExitCode == LabCommands.Ok, r.Output + r.Error);
        var again = File.ReadAllText(csv).Split('\n');
        // Row 1 is outside the range asked for and must be carried over as text, while row 2 turns
        // from unmeasured to passed.
        Assert.Equal(lines[1], again[1]);
        Assert.StartsWith("2,1,passed,", again[2]);
    }

    [Theory]
    [InlineData("--samples", "0", "--samples 0")]
    [InlineData("--jobs", "0", "--jobs 0")]
    [InlineData("--from", "401", "--from 401")]
    public void A_bad_value_is_refused_by_name(string option, string value, string named)
    {
        using var dir = Lab.Temp();
        var r = Lab.Run("table", "--out", dir.File("t.csv"), option, value);
        Assert.Equal(LabCommands.BadInput, r.ExitCode);
        Assert.Contains(named, r.Error);
        Assert.False(File.Exists(dir.File("t.csv")));
    }

    [Fact]
    public void A_file_that_is_not_a_table_is_refused_and_left_as_it_was()
    {
        using var dir = Lab.Temp();
        // The header differs from TableRow.Header, which marks the file as something else that
        // must not be overwritten.
        var csv = dir.Write("notes.csv", "level,score\n1,3\n");
        var r = Lab.Run("table", "--out", csv, "--from", "1", "--to", "1", "--jobs", "1", "--samples", "1");
        Assert.Equal(LabCommands.BadInput, r.ExitCode);
        Assert.Contains(csv, r.Error);
        Assert.Equal("level,score\n1,3\n", File.ReadAllText(csv));
    }

    [Fact]
    public void Contents_names_barrier_kinds_and_props_once_and_counts_coins_at_any_depth()
    {
        using var dir = Lab.Temp();
        // SpringBall appears twice to test that names are not repeated, and one coin is nested
        // inside gust to test the depth. The hill, the colliders and the renderer are there to be
        // ignored.
        var template = dir.Write("Level_9.json", """
            {
              "name": "Level_9",
              "components": [ { "type": "LevelWinTrigger" }, { "type": "BoxCollider2D" } ],
              "children": [
                { "template": "Level/Barriers/SpringBall", "position": [3, 0] },
                { "template": "Level/Barriers/SpringBall", "position": [6, 0] },
                { "template": "Level/Backgrounds/Hill" },
                { "name": "gust", "components": [ { "type": "RectNoViscousAddHorForce" }, { "type": "SpriteRenderer" } ],
                  "children": [ { "name": "coin", "components": [ { "type": "GoldAction" }, { "type": "CircleCollider2D" } ] } ] },
                { "name": "coin", "components": [ { "type": "GoldAction" } ] }
              ]
            }
            """);
        var (mechanisms, coins) = TableCommand.Contents(template);
        // The names come out in alphabetical order, not in the template's, where SpringBall is
        // first.
        Assert.Equal("RectNoViscousAddHorForce+SpringBall", mechanisms);
        Assert.Equal(2, coins);
    }

    [Fact]
    public void Each_fling_starts_where_the_flight_before_it_ends_or_at_its_press_if_that_comes_first()
    {
        var c = ReplaySearch.Centre;
        var frames = new List<(Vector2, bool)>();
        // The pointer stays at the centre throughout, so only the pressed flag tells the flings
        // apart.
        void Add(int count, bool pressed) => frames.AddRange(Enumerable.Repeat((c, pressed), count));
        Add(10, true); Add(190, false); // released at 10: its flight ends at 160, before the press at 200
        Add(10, true); Add(50, false);  // released at 210: the press at 260 comes before 360
        Add(10, true); Add(40, false);
        var starts = TableCommand.FlingStarts(ReplaySearch.Make("1", frames));
        // The first fling starts at 0. The second starts at 10 + 150 = 160, where the first flight
        // ends, before the press at 200. The third starts at its own press at 260, because the
        // second flight would last until 360.
        Assert.Equal([0, 10 + ReplaySearch.Flight, 260], starts);
    }
}
