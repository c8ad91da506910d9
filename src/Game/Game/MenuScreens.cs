using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;

namespace Clingshot.Game;

/// <summary>
/// The interface half of the "Menu" scene: the main screen stack (which runs the client launch on its first frame),
/// the tip stack, the flying-coin canvas and the ad pacing, wired to the level controller.
/// </summary>
public static class MenuScreens
{
    /// <summary>Shows the main board once the client has started; null shows nothing.</summary>
    public static Action? ShowMainBoard { get; set; } = MainBoard.Show;

    /// <summary>The launch's loading overlay.</summary>
    public const string LoadingPath = "UI/Loading";

    public static void Add(Scene scene, ModLogic logic)
    {
        // Set before any screen exists: a template's text that names no font is drawn with this one.
        GameFonts.SetDefault(LaunchSequence.ChooseLanguage());
        Spawn("UI/ModMenu");
        Spawn("UI/ModTip");
        // The waiting indicator and the fade layer hide themselves; the account, cross-promotion and fading screens
        // show them.
        Spawn(WaitTip.TemplatePath);
        Spawn(Black.TemplatePath);
        logic.UiCanvasPool = Spawn("UI/CanvasPool");
        ModLogic.Screens.ShowGameWinBoard = GameWinBoard.Show;
        ModLogic.Screens.Back = () => ModMenu.Ins?.Back(true);
        new GameObject("ModAd").AddComponent<ModAd>();

        ModMenu.Launch = menu =>
        {
            // Shown by the launch while the client starts, so a native host that is slow to answer shows it.
            var launch = new LaunchSequence { ShowMainBoard = ShowMainBoard, goLoading = Spawn(LoadingPath) };
            menu.ApplicationPaused += launch.OnApplicationPause;
            menu.Destroying += launch.OnMenuDestroyed;
            launch.Run();
        };
        ModLogic.Ads.ShowInterWithCd = (placement, cd, finish) =>
        {
            if (ModAd.Ins is { } ads && ads) ads.ShowInterWithCd(placement, cd, finish);
            else finish();
        };
        ModAd.SetLevelInterCd = on =>
        {
            if (ModLogic.Ins is { } level && level) level.is_in_inter_cd = on;
        };
        ModLogic.Stats.Start = (key, _) => StatEvent.Start.TriggerLevel(key);
        ModLogic.Stats.Fail = (key, _) => StatEvent.Fail.TriggerLevel(key);
        LevelFlowSeam.InstallScreens();
        LevelFlowSeam.ShowGameBoard = GameBoard.Show;
        DataStorage.ConfigSource = () => Clingshot.Client.Client.Ins is { } client && client ? client.Config : DataStorage.DefaultConfig();
    }

    private static GameObject? Spawn(string path)
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Debug.LogError($"[MenuScreens] The template \"{path}\" is missing");
            return null;
        }
        return EngineObject.Instantiate(template);
    }
}
