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
        var (level, bonus) = cl.Level is { } text ? Replay.ParseLevel(text) : (0, -1);
        MenuScene.StartOnLoad = starter =>
        {
            // Until the main menu exists the scene starts straight into play: the level asked for, else the highest unlocked.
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
