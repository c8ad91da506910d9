/*
 * Checks the level generator from seed to written template: planning is repeatable, layouts keep
 * to their level's limits, and shipped motifs and decorations have the contents they need. The
 * layout tests share one path: SubSeed takes a seed, a level and an attempt number, Plan turns the
 * result into a layout, Write turns layout and coins into text, and LayoutSignature.Of reduces
 * that text to something comparable. Range checks repeat over many attempts, since a single draw
 * would say little about the rule. The proof test works in a temporary copy of the content, made
 * by CopyContent, which other test classes call too.
 */
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab.Tests;

public class GeneratorTests
{
    [Theory]
    [InlineData(22)]
    [InlineData(30)]
    [InlineData(137)]
    [InlineData(263)]
    [InlineData(400)]
    public void The_same_seed_writes_the_same_bytes_and_another_seed_another_layout(int level)
    {
        Vector2[] coins = [new(3.25f, 4.5f), new(7, 5.75f)];
        // Level, coins and attempt 0 are fixed here, so the seed alone varies. It goes in twice:
        // through SubSeed into the plan, and directly into Write.
        string Make(ulong seed) => LevelGenerator.Write(LevelGenerator.Plan(level, LevelGenerator.SubSeed(seed, level, 0)), coins, seed);

        var a = Make(7);
        Assert.Equal(a, Make(7));
        // Signatures are compared, not texts: Write is also given the seed, so a difference in
        // text would not by itself show a different layout.
        Assert.NotEqual(LayoutSignature.Of(a), LayoutSignature.Of(Make(8)));
        // The next attempt at the same level is a new layout too, not the same one drawn again.
        var retry = LevelGenerator.Write(LevelGenerator.Plan(level, LevelGenerator.SubSeed(7, level, 1)), coins, 7);
        // Seed and coins match those of the first text; only the attempt number given to SubSeed
        // went from 0 to 1.
        Assert.NotEqual(LayoutSignature.Of(a), LayoutSignature.Of(retry));
    }

    [Fact]
    public void Proving_a_level_twice_with_one_seed_gives_the_same_template_and_replay()
    {
        using var dir = Lab.Temp();
        // The proof's template and replay are read back from this folder, so it runs on a copy and
        // the shipped levels stay as they are.
        CopyContent(LevelFiles.Default.ContentDir, dir.Path);
        var files = new LevelFiles(dir.Path);

        var first = new LevelProof(files, 3).Prove(21);
        // Must hold before the files are read: the comparison below is meant for a level that was
        // kept, and Why tells the reason if it was not.
        Assert.True(first.Kept, first.Why);
        var template = File.ReadAllBytes(files.TemplateFor("21"));
        // Both files are read into memory before the second proof, which uses the same paths.
        var replay = File.ReadAllBytes(files.FileFor("21"));

        // A new LevelProof carries nothing over from the first, but the folder still holds the
        // first run's files, so the result must not depend on them either.
        var second = new LevelProof(files, 3).Prove(21);
        // Seconds is set to 0 on both sides because equality compares it too, and running time
        // differs from run to run.
        Assert.Equal(first with { Seconds = 0 }, second with { Seconds = 0 });
        Assert.Equal(template, File.ReadAllBytes(files.TemplateFor("21")));
        Assert.Equal(replay, File.ReadAllBytes(files.FileFor("21")));

        // Plays the proved replay through the command line against the same folder, so the files
        // must work outside the prover as well.
        var played = Lab.Run("play", "21", "--replay", files.FileFor("21"), "--content", dir.Path);
        Assert.True(played.ExitCode == LabCommands.Ok, played.Output + played.Error);
        Assert.InRange(first.Bits, LevelCurve.Band(21).Min, LevelCurve.Band(21).Max);
    }

    [Fact]
    public void Each_motif_is_introduced_once_in_order_on_a_level_that_is_not_a_rest()
    {
        var seen = new HashSet<int>();
        // Starts at 1, so motif 0 gets no checks of its own, but IntroLevel(0) is still asked for
        // when k is 1, as the level to come after.
        for (int k = 1; k < Motifs.All.Length; k++)
        {
            int n = LevelCurve.IntroLevel(k);
            Assert.False(LevelCurve.IsRest(n), $"motif {Motifs.All[k].Name} is introduced on rest level {n}");
            Assert.True(seen.Add(n), $"two motifs are introduced on level {n}");
            // Introduces must undo IntroLevel: index to level and back gives the same index.
            Assert.Equal(k, LevelCurve.Introduces(n));
            // Strictly rising levels make the order of Motifs.All the order of introduction, so
            // moving an entry in that list moves its level too.
            Assert.True(n > LevelCurve.IntroLevel(k - 1));
            Assert.InRange(n, LevelCurve.First, LevelCurve.Last);
            // Not known the level before, known from then on.
            Assert.True(LevelCurve.Known(n - 1) <= k);
            // Known acts as a count from the front of the list. For k = 3 it is at most 3 on the
            // level before, covering indexes 0 to 2, and at least 4 here, which takes in index 3.
            Assert.True(LevelCurve.Known(n) > k);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(15)]
    [InlineData(19)]
    [InlineData(21)]
    public void An_introduction_uses_its_new_motif_alone_with_plain_pillars(int k)
    {
        // The theory's numbers are indexes into Motifs.All, not levels; the level is looked up, so
        // it follows the curve if that changes.
        int n = LevelCurve.IntroLevel(k);
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var layout = LevelGenerator.Plan(n, LevelGenerator.SubSeed(1, n, attempt));
            // Needed beside the next check, which a layout of nothing but pillars would pass.
            Assert.Contains(layout.Parts, p => p.Motif == Motifs.All[k].Name);
            Assert.All(layout.Parts, p => Assert.True(p.Motif == Motifs.All[k].Name || p.Motif == "pillar", $"level {n} has a {p.Motif}"));
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(215)]
    [InlineData(400)]
    public void A_rest_level_is_short_and_plain(int n)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var layout = LevelGenerator.Plan(n, LevelGenerator.SubSeed(1, n, attempt));
            Assert.InRange(layout.Parts.Count, 1, 2);
            Assert.All(layout.Parts, p => Assert.Contains(p.Motif, new[] { "pillar", "ledge" }));
        }
        // Only the upper ends are compared, so the two bands may still overlap. The band depends
        // on the level alone, which is why this stands outside the loop.
        Assert.True(LevelCurve.Band(n).Max < LevelCurve.Band(n - 1).Max, "the rest asks for as much as the level before it");
    }

    [Theory]
    [InlineData(21)]
    [InlineData(99)]
    [InlineData(250)]
    [InlineData(399)]
    public void Holds_are_a_fling_apart_in_view_and_the_goal_is_close_past_the_last(int n)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var layout = LevelGenerator.Plan(n, LevelGenerator.SubSeed(5, n, attempt));
            // The walk starts at x = 0 on the start platform, so the first hold must itself lie
            // between 4 and 10.25.
            float x = 0, y = LevelGenerator.StartTop;
            foreach (var p in layout.Parts)
            {
                var m = Motifs.Named(p.Motif);
                // Skipped parts do not move x, so a gap runs from hold to hold. With holds at 6
                // and 14 and a wall at 10, the gap checked is 8, not 4 twice. As the least gap is
                // positive, holds must also be listed from left to right.
                if (m.Role == MotifRole.Between) continue;
                // A full drag carries about 9 units forward; a gap may ask a little more, which the solver then proves.
                Assert.InRange(p.X - x, 4.0f, 10.25f);
                Assert.InRange(p.Y, LevelGenerator.MinY, LevelGenerator.MaxY);
                x = p.X;
                y = p.Y;
            }
            Assert.InRange(layout.Goal.X - x, 4.25f, 8.75f);
            // Limits the goal's height only upwards: after a last hold at y = 1 it may be at 3.26
            // at most, but any distance lower passes here.
            Assert.True(layout.Goal.Y <= y + 2.26f, $"level {n}: the goal at {layout.Goal} is out of view above the last hold at ({x}, {y})");
        }
    }

    [Fact]
    public void The_signature_ignores_coins_and_sees_a_moved_hold()
    {
        var layout = LevelGenerator.Plan(120, LevelGenerator.SubSeed(1, 120, 0));
        var plain = LayoutSignature.Of(LevelGenerator.Write(layout, [], 1));
        Assert.Equal(plain, LayoutSignature.Of(LevelGenerator.Write(layout, [new Vector2(4, 4), new Vector2(9, 5)], 1)));

        // A copied list keeps the planned layout unchanged, since the goal check below starts from
        // it again.
        var parts = layout.Parts.ToList();
        parts[0] = parts[0] with { X = parts[0].X + 1 };
        Assert.NotEqual(plain, LayoutSignature.Of(LevelGenerator.Write(layout with { Parts = parts }, [], 1)));
        // The parts are the planned ones here, so the moved goal alone must change the signature.
        Assert.NotEqual(plain, LayoutSignature.Of(LevelGenerator.Write(layout with { Goal = layout.Goal + new Vector2(0, 1) }, [], 1)));
    }

    [Fact]
    public void First_attempts_meet_every_motif_prop_and_soft_body_part_in_well_over_ten_levels()
    {
        // A level may be kept on a later attempt, with another layout, or missed: the first attempts leave room for that.
        var levels = Enumerable.Range(LevelCurve.First, LevelCurve.Last - LevelCurve.First + 1).Where(n => n % 10 != 0);
        // The sequence is lazy: levels are planned and written only as Uses reads it. Multiples of
        // ten were left out above.
        var texts = levels.Select(n => LevelGenerator.Write(LevelGenerator.Plan(n, LevelGenerator.SubSeed(1, n, 0)), [], 1));
        var uses = PropCensus.Uses(texts, LevelFiles.Default.ContentDir);
        // One failure prints the counts of all uses, which shows whether a single piece is short
        // or the whole mix has shifted.
        var report = string.Join(", ", uses.Select(u => $"{u.Key} {u.Value}"));
        Assert.All(uses, u => Assert.True(u.Value >= 15, $"{u.Key} is in {u.Value} levels ({report})"));
    }

    [Theory]
    [InlineData(46)]
    [InlineData(94)]
    [InlineData(177)]
    [InlineData(333)]
    public void Decorations_hold_nothing_stand_off_the_line_and_leave_the_signature_alone(int n)
    {
        for (int attempt = 0; attempt < 30; attempt++)
        {
            var layout = LevelGenerator.Plan(n, LevelGenerator.SubSeed(2, n, attempt));
            var holds = layout.Parts.Where(p => Motifs.Named(p.Motif).Role == MotifRole.Hold).ToList();
            foreach (var d in layout.Decor)
            {
                Assert.True(Decorations.IsDecoration(d.Motif), d.Motif);
                // But for a chandelier's own glow and a flyer's shadow on the water under it, each keeps two units clear of every hold.
                if (d.Motif != Decorations.Shadow && !(d.Motif == Decorations.Glow && holds.Any(h => h.Motif == "Chandelier" && h.X == d.X)))
                    Assert.All(holds, h => Assert.True(Vector2.Distance(new Vector2(h.X, h.Y), new Vector2(d.X, d.Y)) >= 2,
                        $"{d.Motif} at ({d.X}, {d.Y}) is on the {h.Motif} at ({h.X}, {h.Y})"));
                // The order of cases matters: the guarded Glow case comes before the general one.
                // With a chandelier in the layout a glow skips the sky range; without one it falls
                // to the case shared with Sun.
                switch (d.Motif)
                {
                    case Decorations.Shadow:
                        // X is compared exactly, with no tolerance, so the generator must give the
                        // shadow the flyer's very X and not a rounded one.
                        Assert.Contains(layout.Parts, p => Motifs.Named(p.Motif).Flyer && p.X == d.X);
                        Assert.Equal(Decorations.ShadowY, d.Y);
                        break;
                    case Decorations.Glow when layout.Parts.Any(p => p.Motif == "Chandelier"):
                        break;
                    case Decorations.Sun or Decorations.Glow:
                        // In the sky over the whole line: above the highest hold and its barrier (a chandelier's hinge at 7.1).
                        Assert.InRange(d.Y, 7.5f, 11.5f);
                        break;
                    case Decorations.Restart:
                        // Off the screen (half the view is 5.06 units wide, the button's radius 0.5) from the far edge of the goal's ground.
                        Assert.True(d.X - (layout.Goal.X + 2.5f) > 5.06f + 0.5f, $"the restart button at {d.X} is in view from the goal at {layout.Goal}");
                        break;
                    default:
                        // By the goal: the sparkles beside it, the sign above it.
                        Assert.InRange(d.X, layout.Goal.X - 2, layout.Goal.X + 2);
                        Assert.True(d.Y > layout.Goal.Y, $"{d.Motif} under the goal");
                        break;
                }
            }
            var with = LayoutSignature.Of(LevelGenerator.Write(layout, [], 2));
            // Coins and seed are the same on both sides, so only the decorations could make the
            // signatures differ.
            Assert.Equal(LayoutSignature.Of(LevelGenerator.Write(layout with { Decor = [] }, [], 2)), with);
        }
    }

    [Fact]
    public void Decoration_templates_have_no_body_and_no_collider_but_the_restart_trigger()
    {
        var dir = Path.Combine(LevelFiles.Default.ContentDir, "Level", "Props");
        foreach (var name in Decorations.All)
        {
            var components = PropCensus.Components(File.ReadAllText(Path.Combine(dir, name + ".json")), LevelFiles.Default.ContentDir);
            Assert.DoesNotContain("Rigidbody2D", components);
            Assert.DoesNotContain("BoxCollider2D", components);
            Assert.DoesNotContain("PolygonCollider2D", components);
            // A search in the raw text, so it depends on the template's spelling, including the
            // single space after the colon. The restart button is the one decoration that may have
            // a circle collider.
            if (name == Decorations.Restart) Assert.Contains("\"IsTrigger\": true", File.ReadAllText(Path.Combine(dir, name + ".json")));
            else Assert.DoesNotContain("CircleCollider2D", components);
        }
    }

    [Fact]
    public void Every_motif_names_a_shipped_template_or_builds_a_shape_and_an_unknown_name_is_an_error()
    {
        foreach (var m in Motifs.All)
        {
            // Named must return the very object in the list, so two different motifs sharing a
            // name would fail here.
            Assert.Same(m, Motifs.Named(m.Name));
            // A motif without a template is a shape, and then Before must be set, as there is no
            // file to place.
            if (m.Template is { } path)
                Assert.True(File.Exists(Path.Combine(LevelFiles.Default.ContentDir, path + ".json")), $"{m.Name}: no template {path}");
            else
                Assert.True(m.Before is not null, $"{m.Name} is a shape with nothing to build");
        }
        // A misspelt piece used to be built at offset 0 from a template that does not exist.
        var layout = new Layout(21, 0, [new Placed("SpinAxisCros", 6, 1)], new Vector2(12, 1));
        // Throws accepts exactly ArgumentException, not a type derived from it.
        Assert.Throws<ArgumentException>(() => LevelGenerator.Write(layout, [], 1));
    }

    /// <summary>
    /// The target should be a fresh folder: File.Copy without its overwrite argument throws when a
    /// file is already there.
    /// </summary>
    internal static void CopyContent(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
