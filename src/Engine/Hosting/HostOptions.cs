namespace Clingshot.Engine.Hosting;

/// <summary>How a host sets up its runtime.</summary>
public sealed class HostOptions
{
    /// <summary>The content folder; defaults to "Content" beside the running program.</summary>
    public string ContentRoot { get; set; } = DefaultContentRoot();

    /// <summary>More content folders, searched in order after <see cref="ContentRoot"/> (e.g. a test's own fixtures).</summary>
    public List<string> ExtraContentRoots { get; set; } = new();

    /// <summary>Every content folder, the main one first.</summary>
    public IEnumerable<string> ContentRoots
    {
        get
        {
            yield return ContentRoot;
            foreach (var r in ExtraContentRoots) yield return r;
        }
    }

    /// <summary>The folder for saved data; the window host defaults to $XDG_DATA_HOME/clingshot.</summary>
    public string DataDir { get; set; } = "";

    public ulong Seed { get; set; } = 20261223;

    /// <summary>Overrides the operating system's interface language (a culture name).</summary>
    public string? SystemLanguage { get; set; }

    public string Platform { get; set; } = "Desktop";
    public string Version { get; set; } = "1.0.0";

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>
    /// Pixels of the screen's left, bottom, right and top edges that are not safe (a notch, a status bar).
    /// The desktop has none; a setting insets the safe area so that screen fitting can be tried and tested.
    /// </summary>
    public (float Left, float Bottom, float Right, float Top) SafeInsets { get; set; }

    /// <summary>Rethrow exceptions from component hooks instead of logging them (tests fail fast).</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>How web pages are opened; the window host opens the system browser.</summary>
    public Func<Uri, bool> OpenUrl { get; set; } = _ => false;

    public static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>$XDG_DATA_HOME/clingshot, or ~/.local/share/clingshot (the system's app-data folder elsewhere).</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "clingshot");
        if (OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "clingshot");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "clingshot");
    }
}
