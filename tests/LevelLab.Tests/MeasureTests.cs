/*
 * Checks how a level is measured: the small changes made to a replay's last fling, the family read
 * from a level's shape, and the removal of mechanisms from a template. The first test finds the
 * last drag itself and sorts each change by its effect, so it does not rely on the order in which
 * changes are returned. The family test writes hand-made layouts as level 21 into a copied content
 * folder and captures them, while the other two read shipped files.
 */
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab.Tests;

public class MeasureTests
{
    [Fact]
    public void The_ten_changes_touch_only_the_last_fling_by_one_percent_one_degree_or_one_pixel()
    {
        var replay = Replay.Load(Lab.Shipped("2"));
        var changes = MeasureCommand.Perturbations(replay);
        Assert.Equal(10, changes.Count);

        // The first unpressed frame after the last press. If frames 30 to 50 are pressed, release
        // is 51 and press, found next, is 30. The range starts at 1 because each test looks one
        // frame back.
        int release = Enumerable.Range(1, replay.FrameCount - 1).Last(i => !replay.Frames[i].Pressed && replay.Frames[i - 1].Pressed);
        int press = Enumerable.Range(0, release).Last(i => replay.Frames[i].Pressed && (i == 0 || !replay.Frames[i - 1].Pressed));
        var at = replay.Frames[press].Position;
        // Runs to the frame before the release, the last one with the pointer down.
        var drag = replay.Frames[release - 1].Position - at;
        var seen = new List<string>();
        foreach (var c in changes)
        {
            Assert.Equal(replay.FrameCount, c.FrameCount);
            // Everything up to the last press, and every press and release, as it was.
            Assert.Equal(replay.Frames.Take(press + 1), c.Frames.Take(press + 1));
            Assert.Equal(replay.Frames.Select(f => f.Pressed), c.Frames.Select(f => f.Pressed));
            var moved = c.Frames[release - 1].Position - at;
            float ratio = moved.Length() / drag.Length();
            float turn = MathHelper.ToDegrees(MathF.Atan2(moved.Y, moved.X) - MathF.Atan2(drag.Y, drag.X));
            float shift = Vector2.Distance(c.Frames[release - 1].Position, replay.Frames[release - 1].Position);
            // The limits are half the expected 1 percent and 1 degree. A one-pixel shift along the
            // drag changes the ratio by 1 / length, so it counts as moved only if the drag is at
            // least 200 pixels long.
            if (MathF.Abs(ratio - 1) > 0.005f) seen.Add(ratio > 1 ? "stronger" : "weaker");
            else if (MathF.Abs(turn) > 0.5f) seen.Add(turn > 0 ? "turned left" : "turned right");
            else
            {
                Assert.Equal(1, shift, 3);
                // The release point moves, the drag before it does not.
                Assert.Equal(replay.Frames[release - 2].Position, c.Frames[release - 2].Position);
                seen.Add("moved");
            }
            // The sorting above used loose limits; this and the next check hold the change to its
            // actual size.
            if (seen[^1] is "stronger" or "weaker") Assert.Equal(0.01f, MathF.Abs(ratio - 1), 3);
            if (seen[^1].StartsWith("turned", StringComparison.Ordinal)) Assert.Equal(1, MathF.Abs(turn), 2);
        }
        // The found names are sorted, so this list must stay in sorted order too.
        Assert.Equal(["moved", "moved", "moved", "moved", "moved", "moved", "stronger", "turned left", "turned right", "weaker"], seen.Order());
    }

    public static TheoryData<string, Placed[], float, float> Layouts() => new()
    {
        // A plain row of pillars, the goal a little higher at the right.
        { "row", [new("pillar", 6, 0.5f), new("pillar", 12, 1)], 18, 1.5f },
        // A metal wall that holds nothing stands between two pillars.
        { "wall", [new("pillar", 6, 0.5f), new("wall", 10, 0.5f), new("pillar", 14, 0.5f)], 20, 0.5f },
        // The goal four units over the start.
        { "climb", [new("pillar", 5, 2), new("pillar", 9, 3.5f)], 13, 4.5f },
        // The goal behind the start.
        { "backtrack", [new("pillar", 6, 1), new("pillar", 1.75f, 3.5f)], -5, 3 },
        // Two holds one over the other.
        { "tower", [new("pillar", 6, -1.5f), new("ledge", 6.5f, 2.5f)], 12, 1 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_level_s_family_comes_from_its_shape(string family, Placed[] parts, float goalX, float goalY)
    {
        using var dir = Lab.Temp();
        // The layout below replaces level 21's template, so this needs its own copy of the
        // content.
        GeneratorTests.CopyContent(LevelFiles.Default.ContentDir, dir.Path);
        var files = new LevelFiles(dir.Path);
        var text = LevelGenerator.Write(new Layout(21, 0, parts, new Vector2(goalX, goalY)), [], 1);
        File.WriteAllText(files.TemplateFor("21"), text);

        var picture = ContactSheet.Capture("21", null, dir.Path);
        // The family needs two sources: the shapes in the captured scene and the holds designed in
        // the text.
        var (found, signature) = LayoutFamily.Of(picture.Shapes, LayoutFamily.DesignedHolds(text));
        Assert.True(family == found, $"{found} ({signature})");
        // Parts of other roles do not count: the "wall" layout has three parts but two designed
        // holds.
        Assert.Equal(parts.Count(p => Motifs.Named(p.Motif).Role == MotifRole.Hold), LayoutFamily.DesignedHolds(text).Count);
    }

    [Theory]
    [InlineData("109")]
    [InlineData("251")]
    public void Taking_the_mechanisms_out_leaves_the_plain_holds_the_goal_and_the_coins(string level)
    {
        var text = File.ReadAllText(LevelFiles.Default.TemplateFor(level));
        var (without, removed) = ProofCommand.WithoutMechanisms(text);
        // The generator names the pieces in its first line: the barriers and props among them are the mechanisms.
        var named = text[..text.IndexOf('\n')].Split(':')[^1].Split(',').Select(p => p.Trim()).Where(p => Motifs.TryNamed(p, out _)).ToList();
        // Compares names in order, repeats included, so the removal must list pieces in the order
        // of the template's first line.
        Assert.Equal(named.Where(p => Motifs.Named(p).Source != MotifSource.Shape), removed);
        // Two empty lists would pass the check above, so the level must really have mechanisms.
        Assert.NotEmpty(removed);
        Assert.DoesNotContain("\"template\": \"Level/Barriers/", without);
        // Removed barriers leave the count alone and removed holds lower it: 5 designed holds with
        // 2 taken out must leave 3.
        Assert.Equal(LayoutFamily.DesignedHolds(text).Count - removed.Count(r => Motifs.Named(r).Role == MotifRole.Hold), LayoutFamily.DesignedHolds(without).Count);
        Assert.Equal(TableCommand.Contents(LevelFiles.Default.TemplateFor(level)).Coins, System.Text.RegularExpressions.Regex.Count(without, "\"GoldAction\""));
        Assert.Contains("LevelWinTrigger", without);
    }
}
