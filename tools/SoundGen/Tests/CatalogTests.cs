/*
 * Runs each catalog recipe through the renderer and checks the resulting PCM against the level
 * rules, then checks the catalog's paths as a set. The theory takes its cases from the paths, so a
 * new recipe is tested without editing this code. Each case looks its recipe up again by path,
 * renders it and measures the samples.
 */
using Clingshot.Tools.SoundGen.Analysis;

namespace Clingshot.Tools.SoundGen.Tests;

public class CatalogTests
{
    public static TheoryData<string> Paths => new(Catalog.All.Select(c => c.Path));

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_clip_meets_its_level_without_clipping_and_renders_the_same_twice(string path)
    {
        // Single throws if two recipes share a path, so a duplicate fails here too.
        var recipe = Catalog.All.Single(c => c.Path == path);
        var first = Render.Run(recipe);
        var again = Render.Run(recipe);
        Assert.Equal(first.Pcm, again.Pcm);

        var m = Measurement.Of(first.Pcm, recipe.SampleRate);
        Assert.Equal(0, m.ClippedSamples);
        Assert.True(m.PeakDbfs <= Levels.PeakCeilingDbfs + 0.01, $"peak {m.PeakDbfs:F2} dBFS");
        // Precision 0 compares values rounded to whole numbers; a peak-limited clip may instead
        // fall up to 3 below target.
        if (!first.PeakLimited) Assert.Equal(Levels.TargetLufs(recipe.Category), m.Lufs, 0);
        else Assert.InRange(m.Lufs, Levels.TargetLufs(recipe.Category) - 3, Levels.TargetLufs(recipe.Category));

        if (recipe.Loops)
        {
            Assert.InRange(m.Seconds, 20, 40);
            Assert.True(m.SeamJump < m.TypicalStep / 4, $"loop seam jump {m.SeamJump} against a typical step of {m.TypicalStep}");
        }
        else
        {
            // One-shots start and end in silence, so no click at either end.
            Assert.InRange(Math.Abs((int)first.Pcm[0]), 0, 64);
            Assert.InRange(Math.Abs((int)first.Pcm[^1]), 0, 64);
        }
    }

    [Fact]
    public void Paths_are_unique_and_name_files_below_the_content_root()
    {
        var paths = Catalog.All.Select(c => c.Path).ToList();
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.All(paths, p => Assert.Matches("^[A-Za-z]+(/[A-Za-z0-9]+)+$", p));
        Assert.Contains("SoundEffect/fs/1", paths);
        Assert.Contains("Audio/btndown", paths);
    }
}
