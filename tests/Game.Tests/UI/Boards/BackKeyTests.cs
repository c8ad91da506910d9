/*
 * Presses the back key on the real boards and dialogs in a headless host and checks what is left
 * on the screen stack. Each test builds its own BoardHost, opens screens, taps a key and steps
 * frames before it asserts, since input and transitions take effect as frames run. The number of
 * open groups shows how much a press closed, and Top shows which screen remains.
 */
using Clingshot.Engine.Core;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Game.Tests.UI.Boards;

/// <summary>The back key (Escape, and the mouse's back button, which the window feeds as BrowserBack) on the real screens.</summary>
[Collection("Client")]
public class BackKeyTests
{
    /// <summary>
    /// Sums over all pages, so a group closed anywhere on the stack changes the number. Needs a
    /// live BoardHost, which brings up the menu.
    /// </summary>
    private static int Groups => ModMenu.Ins!.Pages.Sum(p => p.Groups.Count);

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.BrowserBack)]
    public void One_press_closes_the_top_dialog_only_and_on_the_main_board_alone_does_nothing(Keys key)
    {
        using var b = new BoardHost();
        var main = b.ShowMain();
        b.Host.TapKey(key);
        // Several frames are run so that a close arriving a little late would still be caught.
        b.Host.Step(3);
        Assert.Equal(1, Groups);
        Assert.Same(main, b.Top<MainBoard>());

        VolumeSetDialog.Show();
        b.Host.Step();
        NoADDialog.Show();
        b.Host.Step();
        // The main board and the two dialogs; each press below must take off exactly one, 3 to 2
        // to 1.
        Assert.Equal(3, Groups);

        b.Host.TapKey(key);
        b.Host.Step();
        Assert.Equal(2, Groups);
        Assert.NotNull(b.Top<VolumeSetDialog>());
        Assert.Null(b.Top<NoADDialog>());

        b.Host.TapKey(key);
        b.Host.Step();
        Assert.Equal(1, Groups);
        b.Host.TapKey(key);
        b.Host.Step(3);
        Assert.Equal(1, Groups);
        Assert.True(main);
    }

    [Fact]
    public void In_a_level_it_pauses_and_from_the_pause_resumes_leaving_the_board_in_place()
    {
        using var b = new BoardHost();
        var game = b.Play();
        b.Host.TapKey(Keys.Escape);
        b.Host.Step();
        // A time scale of zero is the pause itself; the host can still step frames, so the second
        // press gets through.
        Assert.Equal(0, Time.TimeScale);
        Assert.True(game.Black_o!.ActiveSelf);
        Assert.False(game.pauseBtn_o!.ActiveSelf);

        b.Host.TapKey(Keys.Escape);
        b.Host.Step();
        Assert.Equal(1, Time.TimeScale);
        Assert.False(game.Black_o.ActiveSelf);
        Assert.True(game.pauseBtn_o.ActiveSelf);
        Assert.Same(game, b.Top<GameBoard>());
        Assert.Equal(2, Groups);                       // the main board below, the in-game board on top
    }

    [Theory]
    [InlineData("level")]
    [InlineData("skin")]
    public void A_chooser_leaves_through_its_own_transition_and_presses_during_it_close_nothing_more(string chooser)
    {
        using var b = new BoardHost();
        var main = b.ShowMain();
        if (chooser == "level") LevelChooseDialog.Show(); else SkinChooseDialog.Show();
        // Gives the chooser time to finish opening before the key is pressed.
        b.Host.RunFor(1.5);
        Assert.Equal(2, Groups);

        b.Host.TapKey(Keys.Escape);
        b.Host.Step();
        Assert.Equal(2, Groups);                       // the fade or the ring runs first
        // This press lands while the chooser is still leaving. Were it to count as a new one, it
        // could act on the board below.
        b.Host.TapKey(Keys.Escape);
        b.Host.Step();
        // Long enough for the transition to end, after which only the main board may remain.
        b.Host.RunFor(2);
        Assert.Equal(1, Groups);
        Assert.Same(main, b.Top<MainBoard>());
    }
}
