/*
 * Plays the game from menu to menu in a child process and checks the order of the steps it
 * reports. The test runs PlayLoop through ChildProcess and sees only its exit code and printed
 * lines. PlayLoop opens a WindowHost whose pointer comes from LoopScript.Next. That method is a
 * state machine: _step names the last thing done, a case fires once the screen it waits for is
 * ready, and Go or Click enters the next step and prints it.
 */
using Clingshot.Engine.Tests.Rendering;
using System.Globalization;
using Clingshot.Client;
using Clingshot.Game.Tests.Client.Services;
using Clingshot.DesktopHost;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Boards;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;
using Clingshot.Startup;

namespace Clingshot.Game.Tests.UI.Boards;

/// <summary>
/// The whole loop in a real window (a child process: one game window per process), with the mouse: the main menu's play button, level 1 played by its replay, the
/// level complete board's continue button, pause and resume in level 2, then home. The pointer aims at each button where the
/// window shows it.
/// </summary>
public sealed class WindowLoopTests
{
    [Fact]
    public void Menu_play_win_continue_and_home_with_the_mouse()
    {
        // The offscreen video driver and the null audio driver let the child run without a display
        // or a sound device, and the time limit ends a child that hangs.
        var result = ChildProcess.Run(typeof(WindowLoopTests), nameof(PlayLoop), ["en-US"],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" }, timeoutSeconds: 240);
        // Checked before the steps, because its message carries the child's whole output,
        // including the line that says where the script gave up.
        Assert.True(result.ExitCode == 0, result.Output);
        // Keeps the second word: "step play frame 90" gives "play". A carriage return at the end
        // of a line does no harm, since the step is not the last word.
        var steps = result.Output.Split('\n').Where(l => l.StartsWith("step ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).ToList();
        Assert.Equal(["menu", "play", "level", "win", "continue", "next", "pause", "resume", "home", "back"], steps);
    }

    /// <summary>
    /// Args: the system language, and optionally a step name and a PNG path: the window is saved a second after that
    /// step and the loop ends there.
    /// </summary>
    internal static int PlayLoop(string[] args)
    {
        // The process id keeps the save data of runs going on at the same time apart.
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-board-tests", "loop-" + Environment.ProcessId);
        var content = HostOptions.DefaultContentRoot();
        var replay = Replay.Load(Path.Combine(content, "replays", "Level_1.replay"));
        var script = new LoopScript(replay, args.Length > 1 ? args[1] : null);
        // Window size, frame time and, below, the seed come from the replay, because its recorded
        // pointer positions lead to the same play only under the conditions they were recorded in.
        var window = new WindowOptions
        {
            Width = replay.ScreenWidth, Height = replay.ScreenHeight, VSync = false,
            FixedFrameTime = replay.FrameTime, PointerSource = script.Next,
        };
        if (args.Length > 2)
        {
            window.ScreenshotPath = args[2];
            // Holds the screenshot back until the script reaches the requested step and sets the
            // real frame through Shoot.
            window.ScreenshotFrame = int.MaxValue;
            script.Shoot = frame => window.ScreenshotFrame = frame;
        }
        var options = new HostOptions { DataDir = dir, ContentRoot = content, SystemLanguage = args[0], Seed = replay.Seed };
        using var host = new WindowHost(options, window, _ =>
        {
            DesktopNativeHost.Install(NativeModule.ActivityClassName);
            MenuScene.Register();
            GameWiring.Install();
            MenuScene.StartOnLoad.Call = null;
            SceneManager.LoadScene(MenuScene.Name);
        });
        host.Run();
        // A screenshot run ends before the script is through, so a written picture counts as
        // success as well.
        return script.Done || (args.Length > 2 && host.ScreenshotWritten) ? 0 : 1;
    }

    /// <summary>Where the pointer is each frame: it waits for each screen, then presses its button for a few frames.</summary>
    private sealed class LoopScript(Replay replay, string? shootAfter)
    {
        /// <summary>
        /// All three count frames: how long a screen is left to settle before it is clicked, how
        /// long a press is held, and when a stuck loop ends, which is after 5400 frames.
        /// </summary>
        private const int Settle = 60, Press = 4, GiveUp = 60 * 90;
        private string _step = "start";
        /// <summary>
        /// _frame counts from the start and _since from the last step; _replayFrame stays at -1
        /// until the level is up.
        /// </summary>
        private int _frame, _since, _replayFrame = -1;
        private Vector2 _at = new(1, 1);

        public bool Done { get; private set; }
        public Action<int>? Shoot;

        /// <summary>
        /// Takes at most one step per call. When a case's guard fails, control drops to the last
        /// line, which keeps the pointer on its last target, so a screen that is not ready just
        /// means waiting until GiveUp. Null is returned only when the loop is quitting.
        /// </summary>
        public (Vector2 Position, bool Pressed)? Next()
        {
            _frame++;
            _since++;
            if (_frame > GiveUp) { Console.WriteLine($"gave up at {_step}"); Application.Quit(); return null; }
            var menu = ModMenu.Ins;
            switch (_step)
            {
                case "start" when Top<MainBoard>(menu) is { } main && main.playbBtn:
                    return Go("menu");
                case "menu" when _since > Settle:
                    return Click(Top<MainBoard>(menu)!.playbBtn!.GameObject, "play");
                case "play" when ModLogic.Ins?.CurPlayer is not null && Top<GameBoard>(menu) is not null:
                    _replayFrame = 0;
                    return Go("level");
                case "level":
                    // Looked for before the next replay frame, so the recording stops as soon as
                    // the win board is up. If the recording ends first, the pointer rests
                    // unpressed until then.
                    if (Top<GameWinBoard>(menu) is not null) return Go("win");
                    if (_replayFrame < replay.FrameCount) return replay.At(_replayFrame++);
                    return (_at, false);
                case "win" when Top<GameWinBoard>(menu) is { } win && win.continueBtn is { ActiveSelf: true } c
                                && c.Transform.LocalScale.X > 0.99f && _since > Settle:
                    return Click(c, "continue");
                // The board alone would prove nothing, as level 1 was played on the same one; the
                // level number tells that level 2 has arrived.
                case "continue" when Top<GameBoard>(menu) is { } board && board.cur_level_index == 2:
                    return Go("next");
                case "next" when _since > Settle:
                    return Click(Top<GameBoard>(menu)!.pauseBtn_o!, "pause");
                // _since counts calls, not game time, so the wait goes on while the time scale is
                // 0.
                case "pause" when Top<GameBoard>(menu)!.Black_o!.ActiveSelf && Time.TimeScale == 0 && _since > Settle:
                    return Click(Top<GameBoard>(menu)!.Black_o!, "resume");
                case "resume" when !Top<GameBoard>(menu)!.Black_o!.ActiveSelf && Time.TimeScale == 1 && _since > Settle:
                    return Click(Find(Top<GameBoard>(menu)!, "Home"), "home");
                case "home" when Top<MainBoard>(menu) is not null && menu!.Pages.Count == 1 && ModLogic.Ins?.CurLevel is null:
                    return Go("back");
                case "back" when _since > Settle:
                    Done = true;
                    Application.Quit();
                    return null;
            }
            // The call that made the click returned the pointer unpressed, so the button first
            // sees it hover. The following calls press while the count reads 4, 3, 2 and 1, and
            // release at 0, unless a new step comes sooner.
            return (_at, _pressFrames-- > 0);
        }

        private int _pressFrames;

        /// <summary>
        /// Restarts the settling count, prints the line the test parses, and sets the screenshot 60
        /// frames ahead if this is the step asked for.
        /// </summary>
        private (Vector2, bool) Go(string step)
        {
            _step = step;
            _since = 0;
            Console.WriteLine($"step {step} frame {_frame.ToString(CultureInfo.InvariantCulture)}");
            if (step == shootAfter) Shoot?.Invoke(Time.FrameCount + Settle);
            return (_at, false);
        }

        /// <summary>
        /// Reads the target's centre at this moment, so the callers wait for the button to come to
        /// rest first.
        /// </summary>
        private (Vector2, bool) Click(GameObject target, string step)
        {
            _at = target.GetComponent<RectTransform>()!.ScreenCenter;
            _pressFrames = Press;
            Go(step);
            return (_at, false);
        }

        private static GameObject Find(Component board, string name) => board.Transform.Find(name)!.GameObject;

        /// <summary>
        /// Looks through the groups of the top page only and takes the last match, so covered pages
        /// are not seen. It gives null while there is no menu or page, which lets the guards above
        /// call it at any time.
        /// </summary>
        private static T? Top<T>(ModMenu? menu) where T : Component =>
            menu is null || menu.Pages.Count == 0 ? null
                : menu.Pages.Peek().Groups.SelectMany(g => g.Items).Select(i => i.Instance?.GetComponent<T>()).LastOrDefault(c => c is not null);
    }
}
