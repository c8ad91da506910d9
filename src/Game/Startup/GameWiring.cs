using Clingshot.Engine.Core;
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Game;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Clingshot.Wiring;

namespace Clingshot.Startup;

/// <summary>
/// Who answers each <see cref="Wire{T}"/> of the game: every cross-module call is set here, once, at start-up. A wire
/// not named here answers with its module's own default (a dialog's call into the level controller, for one, needs
/// nothing from above). <see cref="Wires.ResetAll"/> (through <c>GameState.ResetForTests</c>) puts them all back.
/// </summary>
public static class GameWiring
{
    /// <summary>
    /// Wires the game. <paramref name="straightIntoPlay"/>: a level, replay or recording starts under the in-game board
    /// alone, instead of the main board.
    /// </summary>
    public static void Install(bool straightIntoPlay = false)
    {
        // The scene builds its screens here; the launch sequence runs on the main stack's first frame.
        MenuScene.AddScreens.Call = MenuScreens.Add;
        MenuScreens.ShowMainBoard.Call = straightIntoPlay ? () => GameBoard.Show(ModData.cur_level_index) : MainBoard.Show;
        ModMenu.Launch.Call = menu =>
        {
            // Shown by the launch while the client starts, so a native host that is slow to answer shows it.
            var launch = new LaunchSequence { ShowMainBoard = MenuScreens.ShowMainBoard.Call, goLoading = MenuScreens.Spawn(MenuScreens.LoadingPath) };
            menu.ApplicationPaused += launch.OnApplicationPause;
            menu.Destroying += launch.OnMenuDestroyed;
            launch.Run();
        };

        // The level controller's calls into the screens, the ad pacing and the analytics.
        ModLogic.Screens.ShowGameWinBoard.Call = GameWinBoard.Show;
        ModLogic.Screens.Back.Call = () => ModMenu.Ins.Alive()?.Back(true);
        ModLogic.Screens.ShowNoADDialog.Call = NoADDialog.Show;
        ModLogic.Screens.ShowTrySkinDialog.Call = TrySkinDialog.Show;
        ModLogic.Ads.ShowInterWithCd.Call = (placement, cd, finish) =>
        {
            if (ModAd.Ins is { } ads && ads) ads.ShowInterWithCd(placement, cd, finish);
            else finish();
        };
        ModLogic.Stats.Start.Call = (key, _) => StatEvent.Start.TriggerLevel(key);
        ModLogic.Stats.Fail.Call = (key, _) => StatEvent.Fail.TriggerLevel(key);

        // The ad pacing's cool-down holds the level's interstitials back.
        ModAd.SetLevelInterCd.Call = on =>
        {
            if (ModLogic.Ins is { } level && level) level.is_in_inter_cd = on;
        };

        // The dialogs open the in-game board, a sibling of theirs.
        LevelFlowSeam.ShowGameBoard.Call = GameBoard.Show;

        // A TV shows a web page's address as a QR code, on a dialog of the screens.
        NativeModule.ShowQRCode.Call = QRCodeDialog.Show;

        // Tuning values come from the client's configuration once it has one.
        DataStorage.ConfigSource.Call = () => Client.Client.Ins is { } client && client ? client.Config : DataStorage.DefaultConfig();
    }
}
