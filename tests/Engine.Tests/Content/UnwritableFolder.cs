using System.Diagnostics;

namespace Clingshot.Engine.Tests.Content;

/// <summary>
/// A folder in which no new name can be made and no name moved, even by root (tests run as root, which ignores
/// permission bits). The folder is made immutable (chattr +i); where the file system or the process cannot do that,
/// the folder sits so deep that any name longer than "prefs.json" passes the system's path limit, which refuses the
/// same operations. Dispose makes it writable again so it can be deleted.
/// </summary>
internal sealed class UnwritableFolder : IDisposable
{
    private const int PathMax = 4096;
    private bool _immutable;

    private UnwritableFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>Creates the folder with <paramref name="fill"/> run inside it first, then locks it.</summary>
    public static UnwritableFolder Create(string parent, Action<string> fill)
    {
        var dir = System.IO.Path.Combine(parent, "locked");
        Directory.CreateDirectory(dir);
        fill(dir);
        if (Chattr("+i", dir))
            return new UnwritableFolder(dir) { _immutable = true };

        // "<deep>/prefs.json" fits the limit, "<deep>/prefs.json.tmp" and every moved-aside name do not.
        string deep = dir;
        int target = PathMax - 1 - "/prefs.json".Length - 2;
        while (deep.Length < target)
        {
            int room = Math.Min(200, target - deep.Length - 1);
            if (room < 1) break;
            deep = System.IO.Path.Combine(deep, new string('d', room));
        }
        Directory.CreateDirectory(deep);
        fill(deep);
        return new UnwritableFolder(deep);
    }

    /// <summary>Makes the folder writable again (deep folders always were; only their names are too long).</summary>
    public void Unlock()
    {
        if (_immutable) Chattr("-i", Path);
        _immutable = false;
    }

    public void Dispose() => Unlock();

    private static bool Chattr(string flag, string dir)
    {
        try
        {
            var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(flag);
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            if (p.ExitCode != 0) return false;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
        // Only trust the lock if the system really refuses a new name now.
        if (flag == "-i") return true;
        try
        {
            File.WriteAllText(System.IO.Path.Combine(dir, "probe"), "");
            File.Delete(System.IO.Path.Combine(dir, "probe"));
            Chattr("-i", dir);
            return false;
        }
        catch (UnauthorizedAccessException) { return true; }
        catch (IOException) { return true; }
    }
}
