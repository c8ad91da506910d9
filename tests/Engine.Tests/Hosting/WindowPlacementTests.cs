/*
 * Checks two things that outlive a run: the window's saved position and the log files. The
 * placement tests feed saved rectangles through ClampTo, then send one through Save and Load
 * across separate hosts sharing a data folder. The log tests start LogFile repeatedly in one
 * folder and read the rotated files back. Tests that write to a folder create a temporary one and
 * delete it in a finally block, after the hosts or logs using it are disposed.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Hosting;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// Side begins at x = 1920, where Main ends, so a saved x of 2000 lies on Side alone.
    /// </summary>
    private static readonly Rectangle Main = new(0, 0, 1920, 1040), Side = new(1920, 0, 1280, 1000);

    /// <summary>
    /// Pulling in keeps the size: 1700 becomes 1920 - 540 = 1380 and 900 becomes 1040 - 960 = 80.
    /// Centring halves the spare room: (1920 - 540) / 2 = 690. A 100 by 60 window first grows to
    /// 240 by 240, then centres at (840, 400).
    /// </summary>
    public static TheoryData<WindowPlacement, Rectangle[], WindowPlacement> Cases => new()
    {
        // saved, displays now, restored
        { new(100, 50, 540, 960, false), [Main], new(100, 50, 540, 960, false) },                  // fits: as it was
        { new(2000, 20, 540, 960, true), [Main, Side], new(2000, 20, 540, 960, true) },            // on the second display
        { new(2000, 20, 540, 960, false), [Main], new(690, 40, 540, 960, false) },                 // that display is gone: centred on the first
        { new(1700, 900, 540, 960, false), [Main], new(1380, 80, 540, 960, false) },               // half off the edge: pulled in
        { new(10, 10, 3000, 2000, false), [Main], new(0, 0, 1920, 1040, false) },                  // larger than the display: fitted
        { new(int.MinValue, int.MinValue, 100, 60, false), [Main], new(840, 400, 240, 240, false) }, // no place saved, too small
        { new(5000, 5000, 800, 600, false), [], new(5000, 5000, 800, 600, false) },                // no display known: left alone
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_placement_is_restored_onto_a_display_that_exists(WindowPlacement saved, Rectangle[] displays, WindowPlacement expected)
    {
        Assert.Equal(expected, saved.ClampTo(displays));
    }

    [Fact]
    public void The_placement_goes_into_the_saves_and_comes_back_from_a_new_start()
    {
        var dir = Directory.CreateTempSubdirectory("clingshot-placement-").FullName;
        try
        {
            using (new HeadlessHost(new HostOptions { DataDir = dir }))
                Assert.Null(WindowPlacement.Load(Runtime.Current!.Prefs));
            // The block disposes this host before the second one opens the folder, so the
            // placement can only return through what was stored there.
            using (var first = new HeadlessHost(new HostOptions { DataDir = dir }))
            {
                new WindowPlacement(-300, 40, 720, 600, true).Save(first.Runtime.Prefs);
                first.Step();
            }
            using var second = new HeadlessHost(new HostOptions { DataDir = dir });
            Assert.Equal(new WindowPlacement(-300, 40, 720, 600, true), WindowPlacement.Load(second.Runtime.Prefs));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public sealed class LogFileTests
{
    [Fact]
    public void Each_start_writes_its_own_log_and_the_last_five_starts_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("clingshot-log-").FullName;
        try
        {
            for (int start = 1; start <= 7; start++)
            {
                // Disposed at the end of each pass, so the next start rotates a closed file.
                using var log = LogFile.Start(dir);
                Assert.NotNull(log);
                Debug.Log($"start {start}");
                Debug.LogError($"trouble {start}");
            }
            Debug.Log("after the last start closed its file");
            var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
            Assert.Equal(["clingshot.1.log", "clingshot.2.log", "clingshot.3.log", "clingshot.4.log", "clingshot.log"], files);
            for (int n = 0; n < LogFile.Kept; n++)
            {
                var lines = File.ReadAllLines(LogFile.PathOf(dir, n));
                // The unnumbered file is the newest: n = 0 holds start 7 and n = 4 holds start 3;
                // starts 1 and 2 are gone.
                int start = 7 - n;
                Assert.Contains(lines, l => l.EndsWith($" start {start}", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.EndsWith($" [Error] trouble {start}", StringComparison.Ordinal));
                // Disposing a log must also stop it receiving Debug output.
                Assert.DoesNotContain(lines, l => l.Contains("after the last start", StringComparison.Ordinal));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_costs_the_file_only()
    {
        // A path beneath an ordinary file can't become a directory, so Start has to return null
        // instead of throwing.
        var file = Path.GetTempFileName();
        try { Assert.Null(LogFile.Start(Path.Combine(file, "sub"))); }
        finally { File.Delete(file); }
    }
}
