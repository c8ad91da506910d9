using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Game;
using Clingshot.UI.Boards;

namespace Clingshot.Desktop;

/// <summary>Registers the game's scenes, templates and loaders with the engine.</summary>
internal static class GameEntry
{
    public static void Register(CommandLine cl)
    {
        MenuScene.Register();
        MenuScene.AddScreens = MenuScreens.Add;
        MenuScreens.ShowMainBoard = MainBoard.Show;
        // The game starts into the main menu; a level asked for, a replay or a recording starts straight into play,
        // with the in-game board over the main menu as if play had been pressed.
        if (cl.Level is null && cl.RecordPath is null)
        {
            MenuScene.StartOnLoad = null;
            return;
        }
        var (level, bonus) = cl.Level is { } text ? Replay.ParseLevel(text) : (0, -1);
        MenuScreens.ShowMainBoard = () =>
        {
            MainBoard.Show();
            GameBoard.Show(ModData.cur_level_index);
        };
        MenuScene.StartOnLoad = starter =>
        {
            starter.level = level;
            starter.bonus = bonus;
            if (cl.RecordPath is { } path)
            {
                var recorder = new GameObject("ReplayRecorder").AddComponent<ReplayRecorder>();
                recorder.Path = path;
                recorder.Replay = new Replay { Level = cl.Level ?? "", Seed = cl.Seed ?? new HostOptions().Seed, ScreenWidth = cl.Width, ScreenHeight = cl.Height };
            }
            return true;
        };
    }
}
