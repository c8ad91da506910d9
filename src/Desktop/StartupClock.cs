using Process = System.Diagnostics.Process;
using System.Globalization;
using Clingshot.Engine.Core;
using Clingshot.UI.Framework;
using ClientHost = Clingshot.Client.Client;

namespace Clingshot.Desktop;

/// <summary>
/// Says once in the log how long the process took from its start to the first frame on which the player can act:
/// with the menu scene, the first frame after the client has started and the main board is up; before
/// the game has a menu, the first frame of the first scene. Frames the game runs while its window is still opening do
/// not count: nothing can take input there. Start-up can so be measured from outside the process.
/// </summary>
internal sealed class StartupClock : Component
{
    public const string LogPrefix = "Start-up: ";

    /// <summary>The operating system's start time of this process.</summary>
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    [NonSerialized] public string FirstScene = "";

    /// <summary>Closes the window on that frame (for timing the start-up from outside).</summary>
    [NonSerialized] public bool QuitWhenInteractive;

    [NonSerialized] private bool _logged;

    /// <summary>A clock on an object of its own that outlives scene loads.</summary>
    public static StartupClock Start(string firstScene, bool quitWhenInteractive)
    {
        var go = new GameObject("StartupClock");
        DontDestroyOnLoad(go);
        var clock = go.AddComponent<StartupClock>();
        clock.FirstScene = firstScene;
        clock.QuitWhenInteractive = quitWhenInteractive;
        return clock;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart => (DateTime.UtcNow - ProcessStart).TotalMilliseconds;

    protected override void Update()
    {
        if (_logged || !IsInteractive()) return;
        _logged = true;
        Debug.Log(LogPrefix + SinceProcessStart.ToString("0", CultureInfo.InvariantCulture) +
                  $" ms from process start to the first frame that takes input (scene \"{FirstScene}\", frame {Time.FrameCount})");
        if (QuitWhenInteractive) Application.Quit();
        Destroy(GameObject);
    }

    private bool IsInteractive()
    {
        // Frames run before the window has opened; nothing takes input there.
        if (Clingshot.Engine.Hosting.Runtime.Current?.Graphics is null) return false;
        if (SceneManager.ActiveScene.Name != FirstScene) return false;
        // The main board shown and active: its buttons take the next click.
        return ClientHost.IsInited && ModMenu.Ins is { } menu && menu
            && FindObjectOfType<Clingshot.UI.Boards.MainBoard>() is { } board && board.IsActiveAndEnabled;
    }
}
