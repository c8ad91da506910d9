using System.Globalization;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Core;

/// <summary>The running application: its data folder, language, focus, quitting, links.</summary>
public static class Application
{
    private static Runtime R => Runtime.Require();

    /// <summary>The folder for the player's saved data.</summary>
    public static string PersistentDataPath => R.Options.DataDir;

    /// <summary>The folder the game's content is read from.</summary>
    public static string ContentPath => R.Options.ContentRoot;

    /// <summary>The interface language of the operating system as a culture name ("zh-CN", "en-US").</summary>
    public static string SystemLanguage => R.Options.SystemLanguage ?? DetectSystemLanguage();

    public static string Platform => R.Options.Platform;

    public static string Version => R.Options.Version;

    public static bool IsFocused => R.IsFocused;

    public static bool IsPaused => R.IsPaused;

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => R.RequestQuit();

    /// <summary>Opens a web page in the system browser; only http and https addresses are opened.</summary>
    public static bool OpenUrl(string url) => Clingshot.Engine.Platform.Browser.OpenUrl(url);

    internal static string DetectSystemLanguage()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(v) || v is "C" or "POSIX") continue;
            var first = v.Split(':')[0];
            var culture = first.Split('.', '@')[0].Replace('_', '-');
            if (culture.Length >= 2) return culture;
        }
        var ui = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(ui) ? "en-US" : ui;
    }
}

/// <summary>The size of the drawing surface in pixels and the part of it that is safe from notches and bars.</summary>
public static class Screen
{
    private static ScreenState S => Runtime.Require().Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;

    /// <summary>In pixels, origin bottom-left. The whole window unless the host insets it.</summary>
    public static Rect SafeArea => S.SafeArea;

    public static bool FullScreen { get => S.FullScreen; set => S.RequestFullScreen(value); }

    /// <summary>
    /// Saves the next frame the window draws as a PNG at <paramref name="path"/>; <paramref name="done"/> hears
    /// whether it was written, right after that frame was drawn (so what the frame drew can still be asked about).
    /// A host without a window draws nothing and never answers.
    /// </summary>
    public static void Capture(string path, Action<bool>? done = null) => S.RequestCapture(path, done);
}

public sealed class ScreenState
{
    private Rect? _safeInsets;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public float Dpi { get; set; } = 96;
    public bool FullScreen { get; internal set; }
    internal Action<bool>? FullScreenRequested;

    /// <summary>Insets from the left, bottom, right and top edges (a notch or a status bar), in pixels.</summary>
    public (float Left, float Bottom, float Right, float Top) SafeInsets
    {
        get => _safeInsets is { } r ? (r.X, r.Y, r.Width, r.Height) : (0, 0, 0, 0);
        set => _safeInsets = new Rect(value.Left, value.Bottom, value.Right, value.Top);
    }

    public Rect SafeArea
    {
        get
        {
            var (l, b, r, t) = SafeInsets;
            return new Rect(l, b, Math.Max(0, Width - l - r), Math.Max(0, Height - b - t));
        }
    }

    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Resized?.Invoke();
    }

    internal void RequestFullScreen(bool value) => FullScreenRequested?.Invoke(value);

    private (string Path, Action<bool>? Done)? _capture;

    /// <summary>See <see cref="Screen.Capture"/>; a second request before the frame is drawn replaces the first.</summary>
    public void RequestCapture(string path, Action<bool>? done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _capture = (path, done);
    }

    /// <summary>The capture asked for, taken by the host that draws the next frame.</summary>
    internal (string Path, Action<bool>? Done)? TakeCapture()
    {
        var c = _capture;
        _capture = null;
        return c;
    }
}
