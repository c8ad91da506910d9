using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// What the dialogs ask of the level flow, the in-game board and the background. Those parts install their calls
/// here; until they do, each call logs that it went nowhere and play goes on.
/// </summary>
public static class LevelFlowSeam
{
    private static Action<string> NoOp(string what) => detail => Debug.Log($"[Dialogs] no level flow is installed; {what} {detail}");

    /// <summary>Shows the in-game board for a level (the level chooser's play and cell taps).</summary>
    public static Action<int> ShowGameBoard { get; set; } = level => NoOp("in-game board for level")(level.ToString());

    /// <summary>Starts the highest level reached.</summary>
    public static Action StartGame { get; set; } = () => NoOp("start")("");

    /// <summary>Starts a chosen level.</summary>
    public static Action<int> StartGameById { get; set; } = level => NoOp("start of level")(level.ToString());

    /// <summary>Restarts the level being played (after the trial offer).</summary>
    public static Action ReStartCurLevel { get; set; } = () => NoOp("restart")("");

    /// <summary>Counts a level end towards the next interstitial, with the kind of interstitial.</summary>
    public static Action<int> CountLevelEnd { get; set; } = interType => NoOp("level end of kind")(interType.ToString());

    /// <summary>Starts a trial of a skin for the next spawns.</summary>
    public static Action<int, int> StartTrial { get; set; } = (skinNo, times) => NoOp("trial of skin")($"{skinNo} x{times}");

    /// <summary>Turns the launch direction round (true) or back to the classic one.</summary>
    public static Action<bool> SetInverseLaunch { get; set; } = inverse => NoOp("launch direction, inverse =")(inverse.ToString());

    /// <summary>The level background's picture and its top and bottom tints; null while there is none.</summary>
    public static Func<(Sprite Picture, Color Top, Color Bottom)?> Background { get; set; } = () => null;

    /// <summary>Coins fly from a point into a button, then <c>done</c> runs; without the coin animation it runs at once.</summary>
    public static Action<Vector2, Action> FlyCoins { get; set; } = (_, done) => done();

    internal static void ResetForTests()
    {
        ShowGameBoard = level => NoOp("in-game board for level")(level.ToString());
        StartGame = () => NoOp("start")("");
        StartGameById = level => NoOp("start of level")(level.ToString());
        ReStartCurLevel = () => NoOp("restart")("");
        CountLevelEnd = interType => NoOp("level end of kind")(interType.ToString());
        StartTrial = (skinNo, times) => NoOp("trial of skin")($"{skinNo} x{times}");
        SetInverseLaunch = inverse => NoOp("launch direction, inverse =")(inverse.ToString());
        Background = () => null;
        FlyCoins = (_, done) => done();
    }
}
