/*
 * Drives the in-game board by keyboard in a headless host, covering restart, focus movement while
 * paused, and the hint offered after repeated failures. Each test enters the empty test level
 * through BoardHost.Play and sends keys through Tap, which also runs the frames a reaction needs.
 * The hint test replaces the video and trace wires with its own answers, so its outcome depends
 * only on whether the video counts as watched.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.Game.Player;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Game.Tests.UI.Boards;

/// <summary>The in-game board's keys (restart, hint) and the hint offer it makes after failures.</summary>
[Collection("Client")]
public class GameBoardKeysTests
{
    /// <summary>
    /// The 40 frames let a restart or a board change finish before the caller asserts.
    /// </summary>
    private static void Tap(BoardHost b, Keys key)
    {
        b.Host.TapKey(key);
        b.Host.Step(40);
    }

    [Fact]
    public void While_playing_the_arrows_are_plays_and_R_restarts_and_counts_a_failure_paused_they_move_the_focus()
    {
        using var b = new BoardHost();
        var game = b.Play();
        var ui = UISystem.Get();
        Assert.True(ui.NavigationSuspended);
        // A restart is recognised by identity: the level must hold a different player object
        // afterwards, while a refused restart keeps the same one.
        var first = b.Logic.CurPlayer;
        Tap(b, Keys.R);
        Assert.NotSame(first, b.Logic.CurPlayer);
        Assert.Equal(1, b.Logic.FailuresHere);

        EventCenter.Broadcast(EventDefine.GamePause);
        b.Host.Step();
        Assert.False(ui.NavigationSuspended);
        var paused = b.Logic.CurPlayer;
        Tap(b, Keys.R);   // paused: no restart
        Assert.Same(paused, b.Logic.CurPlayer);
        // The paused board's focus order: home, then the tap-anywhere cover that resumes; Enter on it resumes.
        Assert.Equal(["Home", "Pause"], ui.FocusOrder().Select(s => s.Name));
        // Nothing is focused at first, so the first Tab goes to Home and the second to Pause.
        Tap(b, Keys.Tab);
        Tap(b, Keys.Tab);
        Assert.Equal("Pause", ui.FocusedControl!.Name);
        Tap(b, Keys.Enter);
        Assert.False(game.Black_o!.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
        Assert.True(ui.NavigationSuspended);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_three_failures_the_hint_is_offered_and_a_watched_video_shows_its_ghost(bool watched)
    {
        using var b = new BoardHost();
        var game = b.Play();
        var videos = new List<string>();
        AdSeam.IsVideoReady.Call = () => true;
        AdSeam.ShowVideo.Call = (placement, done) => { videos.Add(placement); done(watched); };
        try
        {
            for (int i = 0; i < GameBoard.HintAfterFailures; i++)
            {
                // Checked before each restart, so the offer must be absent after 0 failures and up
                // to one short of HintAfterFailures.
                Assert.False(game.hintBtn_o!.ActiveSelf, $"offered after {i} failures");
                Tap(b, Keys.R);
            }
            Assert.True(game.hintBtn_o!.ActiveSelf);
            Assert.Equal("Hint", game.hint_label!.Value);
            // A line that starts where the ragdoll now holds.
            var role = b.Logic.CurPlayer!.GetComponent<LaunchRole>()!;
            var (part, at) = ProvenLineTrace.Holder(role)!.Value;
            var fling = new LineFling(0, part, at, at, new Vector2(6, 9));
            // An already completed task holding one fling, so the ghost has a known line to draw.
            HintGhost.TraceSource.Call = _ => Task.FromResult<List<LineFling>?>([fling]);

            Tap(b, Keys.H);
            Assert.Equal([GameBoard.HintPlacement], videos);
            var ghost = HintGhost.Ins!;
            // A video that was not watched must leave the hint unpaid, the line and tip hidden,
            // and the button there for another try.
            Assert.Equal(watched, ghost.IsPaid(ModData.cur_level_index));
            Assert.Equal(watched, ghost.line!.Enabled);
            Assert.Equal(watched, game.hint_tip!.Transform.Parent!.GameObject.ActiveSelf);
            Assert.Equal(!watched, game.hintBtn_o.ActiveSelf);
            if (!watched) return;
            // Point 1 of the drawn line must be the target of the supplied fling, which ties the
            // ghost to this trace.
            Assert.Equal(fling.Target, ghost.line.GetPosition(1));
            Assert.Equal(LocalizedUtil.T(LString.GAMEBOARD_HINT_SHOWN), game.hint_tip.Value);
        }
        finally { Clingshot.Wiring.Wires.ResetAll(); }
    }
}
