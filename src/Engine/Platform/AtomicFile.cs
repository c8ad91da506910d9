using System.Runtime.InteropServices;

namespace Clingshot.Engine.Platform;

/// <summary>
/// Replaces a file whole, so a crash, kill or power cut mid-write leaves the old content or the new, never a mix:
/// the bytes go to <c>NAME.tmp</c> beside the file, are flushed to disk, renamed over the file, and then the folder
/// is flushed, since until the folder is on disk a power cut can bring back the old name. The temporary name is
/// fixed, so one left by a kill is simply written over by the next write; writers of the same file in this process
/// take turns. Errors (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>) reach the caller,
/// with the temporary file removed; the folder it writes in must exist.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    // Writers of one file take turns on its stripe, so one's rename never carries another's half-written bytes.
    private static readonly SemaphoreSlim[] Turns = Enumerable.Range(0, 32).Select(_ => new SemaphoreSlim(1, 1)).ToArray();
    private static int _folderFlushReported;

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempFor(string path) => Path.GetFullPath(path) + TempSuffix;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; true when the folder was flushed too.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, beforeReplace: null);

    /// <param name="beforeReplace">Test seam: runs between the flushed temporary file and the rename.</param>
    internal static bool Write(string path, ReadOnlySpan<byte> bytes, Action? beforeReplace)
    {
        var target = Path.GetFullPath(path);
        var temp = target + TempSuffix;
        var turn = TurnFor(target);
        turn.Wait();
        try
        {
            try
            {
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                beforeReplace?.Invoke();
                File.Move(temp, target, overwrite: true);
            }
            catch
            {
                Remove(temp);
                throw;
            }
            return FlushFolder(Path.GetDirectoryName(target)!);
        }
        finally { turn.Release(); }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="fill"/> writes to the stream it is given (a download,
    /// streamed); nothing replaces the file when it throws or is cancelled. True when the folder was flushed too.
    /// </summary>
    public static async Task<bool> WriteAsync(string path, Func<Stream, CancellationToken, Task> fill, CancellationToken token)
    {
        var target = Path.GetFullPath(path);
        var temp = target + TempSuffix;
        var turn = TurnFor(target);
        await turn.WaitAsync(token).ConfigureAwait(false);
        try
        {
            try
            {
                await using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true))
                {
                    await fill(fs, token).ConfigureAwait(false);
                    await fs.FlushAsync(token).ConfigureAwait(false);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, target, overwrite: true);
            }
            catch
            {
                Remove(temp);
                throw;
            }
            return FlushFolder(Path.GetDirectoryName(target)!);
        }
        finally { turn.Release(); }
    }

    private static SemaphoreSlim TurnFor(string fullPath) =>
        Turns[(int)((uint)StringComparer.Ordinal.GetHashCode(fullPath) % (uint)Turns.Length)];

    private static void Remove(string temp)
    {
        try { File.Delete(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Flushes a folder's entries to disk; false where the system cannot (or has no need to).</summary>
    private static bool FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;   // NTFS journals renames itself; folders cannot be opened for this
        int fd = Open(dir, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            FolderFlushFailed($"Could not open folder {dir} to flush it (error {Marshal.GetLastPInvokeError()})");
            return false;
        }
        try
        {
            if (Fsync(fd) == 0) return true;
            FolderFlushFailed($"Could not flush folder {dir} (error {Marshal.GetLastPInvokeError()})");
            return false;
        }
        finally { Close(fd); }
    }

    // The file itself is whole either way; a system that cannot flush folders is reported once, not on every write.
    private static void FolderFlushFailed(string message)
    {
        if (Interlocked.Exchange(ref _folderFlushReported, 1) == 0) Core.Debug.LogWarning(message);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
