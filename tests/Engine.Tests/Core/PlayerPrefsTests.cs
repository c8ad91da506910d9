/*
 * Exercises saved preferences across restarts: each using block around a host stands for one run
 * of the game, and the next block reads what the last one left on disk. The hosts of a test share
 * one temporary directory, and the static PlayerPrefs calls act on the host that is open at that
 * moment. Besides plain persistence, the tests cover a failed file replacement, corrupt files and
 * a value too large to store.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tests.Core;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row also gets a directory of
    /// its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "clingshot-prefs-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private HeadlessHost Host() => new(new HostOptions { DataDir = _dir, RethrowHookExceptions = true });

    private string PrefsFile => Path.Combine(_dir, PrefsStore.FileName);

    [Fact]
    public void Values_survive_a_restart_with_their_kinds()
    {
        using (var host = Host())
        {
            var writer = new GameObject().AddComponent<Act>();
            writer.OnUpdate = () =>
            {
                PlayerPrefs.SetInt("Coins", 120);
                PlayerPrefs.SetFloat("MusicVolume", 0.35f);
                PlayerPrefs.SetString("lang", "zh");
                PlayerPrefs.SetString("Emoji", "你好 \u00e9 \"q\"");
                writer.OnUpdate = null;
            };
            host.Step();
            // Written by the end of the frame: a crash after it loses nothing.
            Assert.Contains("Coins", File.ReadAllText(PrefsFile));
        }
        using (Host())
        {
            Assert.Equal(120, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(0.35f, PlayerPrefs.GetFloat("MusicVolume"));
            Assert.Equal("zh", PlayerPrefs.GetString("lang"));
            Assert.Equal("你好 \u00e9 \"q\"", PlayerPrefs.GetString("Emoji"));
            // A key holds one kind: reading it as another gives the default.
            Assert.Equal(7, PlayerPrefs.GetInt("lang", 7));
            Assert.Equal("d", PlayerPrefs.GetString("Coins", "d"));
            Assert.False(PlayerPrefs.HasKey("Missing"));
            PlayerPrefs.DeleteKey("Coins");
        }
        using (Host())
        {
            Assert.False(PlayerPrefs.HasKey("Coins"));
            Assert.True(PlayerPrefs.HasKey("lang"));
        }
    }

    [Fact]
    public void A_kill_between_write_and_rename_leaves_the_old_file_whole()
    {
        using (Host()) PlayerPrefs.SetInt("Cur_Max_Level", 5);
        var before = File.ReadAllBytes(PrefsFile);
        using (var host = Host())
        {
            host.Runtime.Prefs.BeforeReplace = () => throw new IOException("killed");
            // The game plays on: the failed write is logged, never thrown at it.
            using var log = Debug.Capture();
            // Outside a frame the write is attempted inside SetInt itself: the error is expected
            // right after it, with no step between.
            PlayerPrefs.SetInt("Cur_Max_Level", 6);
            Assert.Contains(log.Errors, e => e.Contains(PrefsFile) && e.Contains("killed"));
            Assert.Equal(before, File.ReadAllBytes(PrefsFile));
            // Armed again so that a further save, such as one made when the host closes, fails too
            // and the 6 cannot reach the file.
            host.Runtime.Prefs.BeforeReplace = () => throw new IOException("killed again");
        }
        using (Host())
            Assert.Equal(5, PlayerPrefs.GetInt("Cur_Max_Level"));
    }

    /// <summary>
    /// The rows are broken JSON, an entry with no kind, an empty file, and an int entry that holds
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{}}}")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":\"x\"}}}")]
    public void A_corrupt_file_is_moved_aside_with_a_log_line_and_the_game_starts_fresh(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsFile, content);
        // Capturing starts before the host does, so errors logged during its startup are seen as
        // well.
        using var log = Debug.Capture();
        using (Host())
        {
            Assert.False(PlayerPrefs.HasKey("a"));
            Assert.Contains(log.Errors, e => e.Contains("moved it to"));
            PlayerPrefs.SetInt("Coins", 1);
        }
        var aside = Directory.GetFiles(_dir, PrefsStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        using (Host()) Assert.Equal(1, PlayerPrefs.GetInt("Coins"));
    }

    [Fact]
    public void A_store_that_refuses_a_write_raises_an_error_the_caller_sees()
    {
        using var host = Host();
        var big = new string('x', PrefsStore.MaxBytes / 2);
        // Unlike a failed disk write, which is only logged, a refused value throws at the caller
        // and must leave no key behind.
        Assert.Throws<PlayerPrefsException>(() => PlayerPrefs.SetString("big", big));
        Assert.False(PlayerPrefs.HasKey("big"));
    }
}
