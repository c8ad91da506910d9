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

    public static void Add(Scene scene, ModLogic logic)
    {
        Spawn("UI/ModMenu");
        Spawn("UI/ModTip");
        logic.UiCanvasPool = Spawn("UI/CanvasPool");
        new GameObject("ModAd").AddComponent<ModAd>();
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
