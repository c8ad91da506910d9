using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Game;

namespace Clingshot.Desktop;

/// <summary>Registers the game's scenes, templates and loaders with the engine.</summary>
internal static class GameEntry
{
    public static void Register(CommandLine cl)
    {
        MenuScene.Register();
        MenuScene.AddScreens = MenuScreens.Add;
        StandInScreens();
        var (level, bonus) = cl.Level is { } text ? Replay.ParseLevel(text) : (0, -1);
        MenuScene.StartOnLoad = starter =>
        {
            // Until the main menu exists the scene starts straight into play: the level asked for, else the highest unlocked.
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

    /// <summary>
    /// Until the level complete board and the trial dialog exist, a won level goes on to the next one after a moment
    /// and a fall-out that would offer a trial skin restarts at once, so the game plays on with the mouse alone.
    /// </summary>
    private static void StandInScreens()
    {
        ModLogic.Screens.ShowGameWinBoard = () =>
        {
            if (ModLogic.Ins is not { is_in_win_state: true } logic) return;
            logic.StartCoroutine(ContinueLater(logic));
        };
        ModLogic.Screens.ShowTrySkinDialog = _ =>
        {
            if (ModLogic.Ins is not { } logic) return;
            logic.InterType = 0;
            logic.InterCounter = logic.InterCounter + 1;
            logic.ReStartCurLevel();
        };
    }

    private static IEnumerator ContinueLater(ModLogic logic)
    {
        yield return new WaitForSecondsRealtime(1.2f);
        if (!logic.is_in_win_state) yield break;
        ModTime.Ins?.SetTimeScale(1, true);
        logic.ChangeLevel();
    }
}
