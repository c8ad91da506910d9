/*
 * Runs AtomicFile against real files and checks after each write both the content and the folder's
 * listing, since a leftover temporary file shows only in the listing. xUnit builds a new instance
 * for each test case, so the constructor gives each case its own GUID-named folder and Dispose
 * removes it. The cases cover a finished write, a fill that throws or is cancelled, a failure just
 * before the replace, and nine writers competing for one path.
 */
using System.Text;
using Clingshot.Engine.Platform;

namespace Clingshot.Engine.Tests.Platform;

/// <summary>A file written through <see cref="AtomicFile"/> holds the old content or the new one, never a mix.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "clingshot-atomic-tests", Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Bare names in sorted order, so a test can compare the whole folder with a literal list and a
    /// stray file fails it.
    /// </summary>
    private string[] Names() => Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void A_write_replaces_the_file_flushes_the_folder_and_writes_over_a_temporary_file_left_by_a_kill()
    {
        var file = Path.Combine(_dir, "save");
        File.WriteAllText(file, "old");
        File.WriteAllText(AtomicFile.TempFor(file), "half of an earlier wri");

        bool folderFlushed = AtomicFile.Write(file, "new"u8);

        Assert.Equal("new", File.ReadAllText(file));
        Assert.Equal(["save"], Names());
        // The result is expected to be false on Windows and true elsewhere.
        Assert.Equal(!OperatingSystem.IsWindows(), folderFlushed);
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("cancelled")]
    public async Task A_fill_that_does_not_finish_leaves_the_old_file_and_no_temporary_file(string how)
    {
        var file = Path.Combine(_dir, "picture");
        File.WriteAllText(file, "old");
        using var cancel = new CancellationTokenSource();

        var write = AtomicFile.WriteAsync(file, async (s, token) =>
        {
            // Bytes go into the stream before the failure, so there is partial content that must
            // not reach the target.
            await s.WriteAsync("the first half"u8.ToArray(), token);
            if (how == "throws") throw new IOException("connection reset");
            await cancel.CancelAsync();
            token.ThrowIfCancellationRequested();
        }, cancel.Token);

        var e = await Assert.ThrowsAnyAsync<Exception>(() => write);
        // IsType wants the exact type, so a TaskCanceledException would fail the cancelled case
        // although ThrowsAnyAsync accepts it.
        Assert.IsType(how == "throws" ? typeof(IOException) : typeof(OperationCanceledException), e);
        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal(["picture"], Names());
    }

    [Fact]
    public void A_refused_rename_leaves_the_old_file_and_no_temporary_file()
    {
        var file = Path.Combine(_dir, "prefs");
        File.WriteAllText(file, "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(file, "new"u8, beforeReplace: () => throw new IOException("killed")));

        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal(["prefs"], Names());
    }

    [Fact]
    public async Task Writers_of_the_same_file_at_once_leave_one_whole_content()
    {
        var file = Path.Combine(_dir, "shared");
        // Each writer streams its own letter in pieces, yielding between them, so unguarded writers would interleave
        // in the one temporary file or find it taken.
        var contents = "ABCDEFGH".Select(c => new string(c, 64 * 1024)).ToList();
        var writes = contents.Select(text => Task.Run(() => AtomicFile.WriteAsync(file, async (s, token) =>
        {
            var bytes = Encoding.ASCII.GetBytes(text);
            // 64 KiB in 4096-byte pieces is exactly 16 writes, so the fixed slice length never
            // runs past the array.
            for (int at = 0; at < bytes.Length; at += 4096)
            {
                await s.WriteAsync(bytes.AsMemory(at, 4096), token);
                await Task.Yield();
            }
        }, CancellationToken.None))).ToList();
        // The synchronous Write joins as a ninth writer, so both entry points compete for the same
        // path.
        writes.Add(Task.Run(() => AtomicFile.Write(file, Encoding.ASCII.GetBytes(new string('Z', 64 * 1024)))));

        await Task.WhenAll(writes);

        Assert.Contains(File.ReadAllText(file), contents.Append(new string('Z', 64 * 1024)));
        Assert.Equal(["shared"], Names());
    }
}
