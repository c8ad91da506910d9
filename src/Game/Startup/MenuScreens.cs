using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.UI.Boards;
using Clingshot.UI.Framework;
using Clingshot.Game;
using Clingshot.Wiring;

namespace Clingshot.Startup;

/// <summary>
/// The interface half of the "Menu" scene: the main screen stack (which runs the client launch on its first frame),
/// the tip stack, the flying-coin canvas and the ad pacing. <see cref="GameWiring.Install"/> joins them to the level.
/// </summary>
public static class MenuScreens
{
    /// <summary>Shows the main board once the client has started; null shows nothing.</summary>
    public static readonly Wire<Action?> ShowMainBoard = new(MainBoard.Show);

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
        new GameObject("ModAd").AddComponent<ModAd>();
    }

    internal static GameObject? Spawn(string path)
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
