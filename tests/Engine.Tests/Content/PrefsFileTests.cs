/*
 * Runs the game host against prefs files and data folders that are damaged, unreadable or not
 * writable. A typical test prepares the disk, captures the log, opens a host, sets values through
 * PlayerPrefs and disposes the host; it then checks the log and the files, often with a second
 * host that reads back what was saved. PlayerPrefs is static and serves the host that is open, so
 * its calls belong inside a host's using block. Each test has its own root folder, removed in
 * Dispose.
 */
using System.Text;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.Core;

namespace Clingshot.Engine.Tests.Content;

/// <summary>
/// Prefs files and data folders that the disk will not hand over as expected: the game must start, keep playing, say
/// what went wrong in the log (without flooding it), and never write over a file it could not read.
/// </summary>
public sealed class PrefsFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "clingshot-prefs-files", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Folders a test has made unwritable; Dispose releases them before deleting the root, since
    /// their contents could not be removed otherwise.
    /// </summary>
    private readonly List<UnwritableFolder> _locked = new();

    public PrefsFileTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        foreach (var l in _locked) l.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string DataDir => Path.Combine(_root, "data");
    private string PrefsFile => Path.Combine(DataDir, PrefsStore.FileName);

    private static HeadlessHost Host(string dataDir) => new(new HostOptions { DataDir = dataDir, RethrowHookExceptions = true });

    /// <summary>
    /// Lists entries of all kinds, because what was moved aside may be a folder or a link and not
    /// just a file.
    /// </summary>
    private static string[] Aside(string dir) =>
        Directory.GetFileSystemEntries(dir, PrefsStore.FileName + ".corrupt-*");

    // Sets a value every frame, as a game does while the player plays.
    private static void PlayFrames(HeadlessHost host, int frames, string key = "Tick")
    {
        var ticker = new GameObject("Ticker").AddComponent<Act>();
        int n = 0;
        // The value is the frame count, so after the run the key holds exactly the number of
        // frames asked for.
        ticker.OnUpdate = () => PlayerPrefs.SetInt(key, ++n);
        host.Step(frames);
        // Cleared before the extra step below, which is there to process the destroy and must not
        // write one more value.
        ticker.OnUpdate = null;
        EngineObject.Destroy(ticker.GameObject);
        host.Step();
    }

    /// <summary>
    /// All of these are valid JSON with the wrong shape: a null or an unquoted number for a float,
    /// a null int, a bare number in place of a typed entry, an array for the values, and a root
    /// that is an array or null.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"MusicVolume\":{\"float\":null}}}")]
    [InlineData("{\"version\":1,\"values\":{\"MusicVolume\":{\"float\":0.5}}}")]
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"int\":null}}}")]
    [InlineData("{\"version\":1,\"values\":{\"Coins\":7}}")]
    [InlineData("{\"version\":1,\"values\":[]}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void A_value_of_the_wrong_shape_moves_the_file_aside_and_the_game_starts_fresh(string content)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsFile, content);
        using var log = Debug.Capture();
        using (var host = Host(DataDir))
        {
            Assert.False(PlayerPrefs.HasKey("MusicVolume"));
            Assert.False(PlayerPrefs.HasKey("Coins"));
            PlayerPrefs.SetInt("Coins", 3);
        }
        Assert.Contains(log.Errors, e => e.Contains(PrefsFile) && e.Contains("moved it to"));
        var aside = Assert.Single(Aside(DataDir));
        // The moved file must be unchanged, so that the player's data can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllText(aside));
        // A second host reads from disk, which proves that the fresh file was really written.
        using (Host(DataDir)) Assert.Equal(3, PlayerPrefs.GetInt("Coins"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_as_it_stands()
    {
        Directory.CreateDirectory(DataDir);
        var json = "{\"version\":1,\"values\":{\"Coins\":{\"int\":42},\"lang\":{\"string\":\"zh\"},\"MusicVolume\":{\"float\":\"0.25\"}}}";
        // GetBytes adds no byte order mark, so the preamble is put in front by hand. The float is
        // stored as a string here, the form the reader accepts.
        File.WriteAllBytes(PrefsFile, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(json)]);
        using var log = Debug.Capture();
        using (Host(DataDir))
        {
            Assert.Equal(42, PlayerPrefs.GetInt("Coins"));
            Assert.Equal("zh", PlayerPrefs.GetString("lang"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("MusicVolume"));
        }
        Assert.Empty(log.Errors);
        Assert.Empty(Aside(DataDir));
    }

    /// <summary>
    /// Ways in which something can hold the prefs file's name and still not be readable as a file.
    /// The two cases that link into /proc depend on Linux.
    /// </summary>
    public enum Unreadable { FolderInItsPlace, LinkToAFileTheSystemRefuses, LinkToAFileThatFailsToRead, DanglingLink }

    private void MakeUnreadable(Unreadable kind)
    {
        Directory.CreateDirectory(DataDir);
        switch (kind)
        {
            case Unreadable.FolderInItsPlace:
                Directory.CreateDirectory(PrefsFile);
                // Lets the test see that the folder was moved with its contents.
                File.WriteAllText(Path.Combine(PrefsFile, "inside.txt"), "kept");
                break;
            // Write-only for root too: reading it gives "access denied".
            case Unreadable.LinkToAFileTheSystemRefuses:
                File.CreateSymbolicLink(PrefsFile, "/proc/sys/vm/drop_caches");
                break;
            // Reading it at offset 0 is an input/output error.
            case Unreadable.LinkToAFileThatFailsToRead:
                File.CreateSymbolicLink(PrefsFile, "/proc/self/mem");
                break;
            case Unreadable.DanglingLink:
                // The target is never created, so opening the link fails although an entry with
                // the prefs file's name exists.
                File.CreateSymbolicLink(PrefsFile, Path.Combine(_root, "gone.json"));
                break;
        }
    }

    [Theory]
    [InlineData(Unreadable.FolderInItsPlace)]
    [InlineData(Unreadable.LinkToAFileTheSystemRefuses)]
    [InlineData(Unreadable.LinkToAFileThatFailsToRead)]
    [InlineData(Unreadable.DanglingLink)]
    public void A_prefs_file_the_game_cannot_read_is_moved_aside_and_saving_goes_on(Unreadable kind)
    {
        MakeUnreadable(kind);
        using var log = Debug.Capture();
        using (var host = Host(DataDir))
        {
            PlayerPrefs.SetInt("Coins", 5);
            PlayFrames(host, 5);
        }
        Assert.Contains(log.Errors, e => e.Contains(PrefsFile) && e.Contains("moved it to"));
        var aside = Assert.Single(Aside(DataDir));
        // For a link, the link itself must have been moved: the entry set aside still has a
        // target.
        if (kind == Unreadable.FolderInItsPlace)
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else
            Assert.NotNull(new FileInfo(aside).LinkTarget);
        // The new file must be a regular one; saving through the old link would have written to
        // its target instead.
        Assert.True(File.Exists(PrefsFile) && new FileInfo(PrefsFile).LinkTarget is null);
        using (Host(DataDir))
        {
            Assert.Equal(5, PlayerPrefs.GetInt("Coins"));
            // Five frames ran, so the last value set inside a frame was saved as well as the one
            // set before them.
            Assert.Equal(5, PlayerPrefs.GetInt("Tick"));
        }
    }

    [Fact]
    public void A_damaged_file_in_a_folder_the_game_cannot_write_is_kept_as_it_is_and_the_game_plays_on()
    {
        // The JSON breaks off in the middle of an entry, as after an interrupted write.
        const string damaged = "{\"version\":1,\"values\":{\"Cur_Max_Level\":{\"int\":";
        // The callback puts the damaged file in place as part of creating the folder, as a later
        // write would be refused.
        var folder = UnwritableFolder.Create(_root, dir => File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), damaged));
        _locked.Add(folder);
        var file = Path.Combine(folder.Path, PrefsStore.FileName);

        using var log = Debug.Capture();
        using (var host = Host(folder.Path))
        {
            PlayerPrefs.SetInt("Coins", 9);          // outside a frame: written at once, or tried
            PlayerPrefs.Save();
            PlayFrames(host, 120);
            // The values are served from memory, although none of them could be saved.
            Assert.Equal(9, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(120, PlayerPrefs.GetInt("Tick"));
        }
        Assert.Contains(log.Errors, e => e.Contains(file) && e.Contains("kept"));
        // Moving the file aside needs a writable folder too. As that is impossible here, the file
        // must keep its name and its bytes, and nothing may be saved over it.
        Assert.Equal(damaged, File.ReadAllText(file));
        Assert.Empty(Aside(folder.Path));
        // Two seconds of play: the first failure and a few retries, not one line a frame.
        Assert.InRange(log.Errors.Count(), 1, 6);

        // Once the folder can be written, the damaged file goes aside before anything is saved over it.
        folder.Unlock();
        // The name for the moved file is longer than the file's own. If the folder's path is
        // already so long that the sum reaches 4095, the move would fail even in an unlocked
        // folder, so the rest is not checked.
        if (folder.Path.Length + ".corrupt-".Length + PrefsStore.FileName.Length + 20 >= 4095) return; // deep fallback: names stay too long
        // This host meets the damaged file again, moves it aside and saves 10 under the usual
        // name; the last host reads that back.
        using (Host(folder.Path)) PlayerPrefs.SetInt("Coins", 10);
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Aside(folder.Path))));
        using (Host(folder.Path)) Assert.Equal(10, PlayerPrefs.GetInt("Coins"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_runs_the_game_without_saving_and_says_so_once()
    {
        var plainFile = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(plainFile, "x");
        // The parent is a plain file, so creating this folder fails for root too, without any
        // change of permissions.
        var dataDir = Path.Combine(plainFile, "clingshot");

        using var log = Debug.Capture();
        using (var host = Host(dataDir))
        {
            PlayerPrefs.SetString("lang", "en");
            PlayerPrefs.Save();
            PlayFrames(host, 300);
            Assert.Equal("en", PlayerPrefs.GetString("lang"));
            Assert.Equal(300, PlayerPrefs.GetInt("Tick"));
        }
        // Errors and warnings together must come to one line, even after an explicit Save and 300
        // frames that each set a value.
        var line = Assert.Single(log.Errors.Concat(log.Warnings));
        Assert.Contains(dataDir, line);
        Assert.Equal("x", File.ReadAllText(plainFile));
    }

    [Fact]
    public void A_disk_that_refuses_writes_is_logged_with_back_off_and_the_latest_values_land_once_it_recovers()
    {
        using var log = Debug.Capture();
        using var host = Host(DataDir);
        PlayerPrefs.SetInt("Coins", 1);
        // A folder where the temporary file goes: every write is refused, for root too.
        var blocker = PrefsFile + ".tmp";
        // The inner folder keeps the blocker from being empty, so a plain delete or a rename over
        // it cannot clear the way.
        Directory.CreateDirectory(Path.Combine(blocker, "x"));

        PlayFrames(host, 600);                        // ten seconds at 60 frames a second
        int failures = log.Errors.Count(e => e.Contains(PrefsFile));
        // All 600 frames set a value, so trying and logging on each would give hundreds of lines;
        // spaced retries give a handful.
        Assert.InRange(failures, 1, 8);
        // The save made before the blocker was there is still readable: a failed write leaves the
        // old file in place.
        Assert.Contains("\"int\": 1", File.ReadAllText(PrefsFile));

        Directory.Delete(blocker, recursive: true);
        // Nothing sets values any more, so 600 can only come from a retry that writes what memory
        // holds. The limit is 70 seconds of frames, which leaves room for a long wait between
        // retries.
        host.RunUntil(() => File.ReadAllText(PrefsFile).Contains("\"int\": 600"), maxFrames: 60 * 70);
        // No failure may be logged after the blocker is gone; the recovery itself is reported once
        // as a message.
        Assert.Equal(failures, log.Errors.Count(e => e.Contains(PrefsFile)));
        Assert.Contains(log.Messages, l => l.Contains(PrefsFile) && l.Contains("again"));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename_so_the_new_name_survives_a_power_cut()
    {
        using var host = Host(DataDir);
        var flushed = new List<(string Dir, string OnDisk, bool TmpLeft)>();
        // Set after the host has started, so only the save below is recorded. The callback reads
        // the disk at the moment of the flush, which shows what had already happened by then.
        host.Runtime.Prefs.FolderFlushed = dir =>
            flushed.Add((dir, File.ReadAllText(PrefsFile), File.Exists(PrefsFile + ".tmp")));

        PlayerPrefs.SetInt("Coins", 77);

        // The value is set outside a frame and so written at once: the single flush has already
        // been recorded here.
        var (dir, onDisk, tmpLeft) = Assert.Single(flushed);
        Assert.Equal(Path.GetFullPath(DataDir), Path.GetFullPath(dir));
        Assert.Contains("77", onDisk);                // the rename came first
        // The temporary file is gone at the time of the flush, because the rename turned it into
        // the prefs file.
        Assert.False(tmpLeft);
    }
}
