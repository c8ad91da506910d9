using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Game;
using Clingshot.Startup;

namespace Clingshot.Desktop;

/// <summary>Registers the game's scenes, templates and loaders with the engine.</summary>
internal static class GameEntry
{
    public static void Register(CommandLine cl)
    {
        MenuScene.Register();
        // The host's stand-in ads speak the game's language, not the system's.
        Clingshot.DesktopHost.HostTexts.Language = () => Clingshot.Client.Localization.Language.ToString();
        // The game starts into the main menu; a level asked for, a replay or a recording starts straight into play
        // under the in-game board alone. The main menu stays out: its preview and gift shake draw on the game's
        // random numbers at a moment that depends on how long the client takes to start, and a launch's push point
        // is drawn from the same numbers, so a replay would no longer fly as it was recorded.
        bool intoPlay = cl.Level is not null || cl.RecordPath is not null;
        GameWiring.Install(straightIntoPlay: intoPlay);
        if (!intoPlay)
        {
            MenuScene.StartOnLoad.Call = null;
            return;
        }
        var (level, bonus) = cl.Level is { } text ? Replay.ParseLevel(text) : (0, -1);
        MenuScene.StartOnLoad.Call = starter =>
        {
            starter.level = level;
            starter.bonus = bonus;
            // Level 10, 20, … is first met as a bonus level; asked for by number, its own template is meant
            // (bonus:K names a bonus level), as in the level tests and LevelLab.
            if (level > 0 && bonus < 0 && ModLogic.JudgeLevelIsBonus(level))
                Clingshot.Engine.Content.PlayerPrefs.SetInt(ModLogic.BonusKey(level), level);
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
