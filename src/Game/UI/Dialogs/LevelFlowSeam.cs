using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Game;
using Microsoft.Xna.Framework;
using Clingshot.Wiring;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// What the dialogs ask of the level flow (<see cref="ModLogic"/>), the background (<see cref="BGController"/>) and
/// the in-game board. A test puts its own calls here. Without a level controller in the scene a call logs that it
/// went nowhere and play goes on. The in-game board is a sibling of the dialogs, so its call is wired at start-up;
/// alone, it only logs.
/// </summary>
public static class LevelFlowSeam
{
    private static ModLogic? Logic => ModLogic.Ins is { } logic && logic ? logic : null;

    private static void Missing(string what) => Debug.Log($"[Dialogs] no level controller in the scene; {what} went nowhere");

    /// <summary>Shows the in-game board for a level (the level chooser's play and cell taps).</summary>
    public static readonly Wire<Action<int>> ShowGameBoard = new(DefaultShowGameBoard);

    /// <summary>Starts the highest level reached.</summary>
    public static readonly Wire<Action> StartGame = new(DefaultStartGame);

    /// <summary>Starts a chosen level.</summary>
    public static readonly Wire<Action<int>> StartGameById = new(DefaultStartGameById);

    /// <summary>Restarts the level being played (after the trial offer).</summary>
    public static readonly Wire<Action> ReStartCurLevel = new(DefaultReStartCurLevel);

    /// <summary>Counts a level end towards the next interstitial, with the kind of interstitial.</summary>
    public static readonly Wire<Action<int>> CountLevelEnd = new(DefaultCountLevelEnd);

    /// <summary>Starts a trial of a skin for the next spawns.</summary>
    public static readonly Wire<Action<int, int>> StartTrial = new(DefaultStartTrial);

    /// <summary>Turns the launch direction round (true) or back to the classic one.</summary>
    public static readonly Wire<Action<bool>> SetInverseLaunch = new(DefaultSetInverseLaunch);

    /// <summary>The level background's picture and its top and bottom tints; null while there is none.</summary>
    public static readonly Wire<Func<(Sprite Picture, Color Top, Color Bottom)?>> Background = new(DefaultBackground);

    private static void DefaultShowGameBoard(int level) => Debug.Log($"[Dialogs] no in-game board wired; level {level} starts without it");

    private static void DefaultStartGame()
    {
        if (Logic is { } l) l.StartGame(); else Missing("the start");
    }

    private static void DefaultStartGameById(int level)
    {
        if (Logic is { } l) l.StartGameById(level); else Missing($"the start of level {level}");
    }

    private static void DefaultReStartCurLevel()
    {
        if (Logic is { } l) l.ReStartCurLevel(); else Missing("the restart");
    }

    private static void DefaultCountLevelEnd(int interType)
    {
        if (Logic is not { } l) { Missing("a level end"); return; }
        l.InterType = interType;
        l.InterCounter += 1;
    }

    private static void DefaultStartTrial(int skinNo, int times)
    {
        if (Logic is not { } l) { Missing($"the trial of skin {skinNo}"); return; }
        l.shiyongid = skinNo;
        l.shiyongTimes = times;
        l.isshiyong = true;
    }

    private static void DefaultSetInverseLaunch(bool inverse)
    {
        if (Logic is { } l) l.is_inverse_launch_dir = inverse; else Missing("the launch direction");
    }

    private static (Sprite, Color, Color)? DefaultBackground() =>
        BGController.Ins is { } bg && bg && bg.CulSp is { } picture ? (picture, bg.C1, bg.C2) : null;
}
