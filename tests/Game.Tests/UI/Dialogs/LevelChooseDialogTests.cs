/*
 * Drives the level-choosing dialog as a player would: saved progress is set, the dialog is shown
 * in a DialogHost, simulated time runs, and the tests read the cells, counter and scroll position
 * or click by screen position. Open does the setup and Cell finds one level's cell in the grid.
 * Level starts go to delegates placed in LevelFlowSeam, so no real level runs. Progress and seams
 * are static, so a test must set progress before the dialog opens and its delegates before the
 * click that needs them.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using ModData = Clingshot.Game.ModData;

namespace Clingshot.Game.Tests.UI.Dialogs;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because they
/// write the same static state.
/// </summary>
[Collection("Client")]
public class LevelChooseDialogTests
{
    /// <summary>
    /// Hands the host back undisposed, so the caller has to wrap it in a using block. Progress is
    /// written before Show, since the grid picks its opening row from it.
    /// </summary>
    private static (DialogHost Host, LevelChooseDialog Dialog, GridScrollView Grid) Open(int curMaxLevel)
    {
        var d = new DialogHost();
        ModData.Cur_Max_Level = curMaxLevel;
        LevelChooseDialog.Show();
        d.Host.RunFor(1.2);                                  // the fade, the 0.1 s wait and the scroll
        var dialog = d.Top<LevelChooseDialog>();
        return (d, dialog, dialog.LevelScroller!);
    }

    /// <summary>
    /// Searches active cells only. Single throws when the level has no active cell, so ask only for
    /// levels near the current scroll position.
    /// </summary>
    private static LevelCell Cell(GridScrollView grid, int level) =>
        grid.ActiveCells.Select(h => h.GetComponent<LevelCell>()!).Single(c => c.level == level);

    /// <summary>
    /// The expected rows count from 0 and fit max(0, level / 5 - 3) in whole numbers: 16 gives 0,
    /// 20 gives 1 and 400 gives 77. Level 450 gives 87, past the last row, 79, so CurRow does not
    /// cap its result.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 0)]
    [InlineData(16, 0)]
    [InlineData(20, 1)]
    [InlineData(400, 77)]
    [InlineData(450, 87)]
    public void The_grid_opens_on_the_row_of_the_highest_level_reached(int curMaxLevel, int row)
    {
        Assert.Equal(row, LevelChooseDialog.CurRow(curMaxLevel));
        var (d, _, grid) = Open(curMaxLevel);
        using (d)
        {
            float stride = grid.CellSize.Y + grid.Spacing.Y;
            float view = grid.ScrollRect.ViewRect.Rect.Height;
            // The row is capped to the last one here, and the clamp below then covers both ends:
            // an early row would ask for less than 0, a late one for more than MaxScroll.
            float wanted = grid.EdgePadding + Math.Min(row, grid.RowCount - 1) * stride - LevelChooseDialog.RowOffset * view;
            Assert.Equal(Math.Clamp(wanted, 0, grid.MaxScroll), grid.ScrollDistance, 1);
            Assert.Equal(400, grid.DataCount);
            Assert.Equal(80, grid.RowCount);
            // The cells of that row are in view.
            int first = Math.Min(row, grid.RowCount - 1) * 5 + 1;
            // Levels count from 1 with five to a row, so row 77 starts at 386, and 87 is cut to
            // 79, which starts at 396.
            Assert.Contains(grid.ActiveCells, h => h.GetComponent<LevelCell>()!.level == first);
        }
    }

    [Fact]
    public void Past_the_last_level_the_counter_shows_the_real_number_and_every_cell_is_open()
    {
        var (d, dialog, grid) = Open(450);
        using (d)
        {
            Assert.Equal("450/400", dialog.levelInfo!.Value);
            Assert.Equal(grid.MaxScroll, grid.ScrollDistance, 1);     // kept to the grid's end
            // Assert.All also passes on an empty list; the check for level 400 below rules that
            // out.
            Assert.All(grid.ActiveCells.Select(h => h.GetComponent<LevelCell>()!), c =>
            {
                Assert.False(c.isLocked);
                Assert.Equal(c.level.ToString(), c.no!.Value);
            });
            Assert.Contains(grid.ActiveCells, h => h.GetComponent<LevelCell>()!.level == 400);
        }
    }

    [Fact]
    public void A_first_player_can_play_level_1_and_gets_the_tip_for_level_2()
    {
        var (d, dialog, grid) = Open(1);
        using (d)
        {
            // Null means the seam was never called, which is how the locked tap is told from a
            // start.
            int? started = null, board = null;
            LevelFlowSeam.StartGameById.Call = level => started = level;
            LevelFlowSeam.ShowGameBoard.Call = level => board = level;
            Assert.Equal("1/400", dialog.levelInfo!.Value);
            Assert.Equal(0, grid.ScrollDistance);
            var two = Cell(grid, 2);
            Assert.True(two.locked!.ActiveSelf);
            Assert.False(two.unLocked!.ActiveSelf);

            d.Host.Click(two.GetComponent<RectTransform>()!.ScreenCenter);
            d.Host.Step();
            Assert.Equal(LocalizedUtil.T(LString.LEVELCELL_ONBUTTONCLICK), d.Tip);
            Assert.Null(started);
            Assert.True(d.Showing<LevelChooseDialog>());

            // Any value but 1 will do, so that the 1 read later must have been written by the
            // click.
            ModData.cur_level_index = 9;
            d.Host.Click(Cell(grid, 1).GetComponent<RectTransform>()!.ScreenCenter);
            d.Host.Step();
            Assert.Equal(1, started);
            Assert.Equal(1, board);
            Assert.Equal(1, ModData.cur_level_index);
            Assert.False(d.Showing<LevelChooseDialog>());
        }
    }

    [Fact]
    public void Leaving_for_the_main_page_fades_for_a_second_and_the_mask_catches_taps_meanwhile()
    {
        var (d, dialog, _) = Open(30);
        using (d)
        {
            Assert.False(dialog.mask!.GameObject.ActiveSelf);     // the opening fade has cleared
            var home = dialog.Transform.Find("Panel/Home")!.GameObject.GetComponent<RectTransform>()!;
            var skins = dialog.Transform.Find("Panel/Skins")!.GameObject.GetComponent<RectTransform>()!;

            d.Host.Click(home.ScreenCenter);
            d.Host.RunFor(0.5);
            Assert.True(d.Showing<LevelChooseDialog>());
            Assert.InRange(dialog.mask.Alpha, 0.4f, 0.6f);
            d.Host.Click(skins.ScreenCenter);                  // lands on the mask
            d.Host.RunFor(0.3);
            Assert.True(d.Showing<LevelChooseDialog>());

            // 0.5 + 0.3 s leaves the dialog open; this last 0.3 s passes the one-second mark.
            d.Host.RunFor(0.3);
            Assert.False(d.Showing<LevelChooseDialog>());
            Assert.False(d.Showing<SkinChooseDialog>());
        }
    }

    [Fact]
    public void Play_starts_the_highest_level_reached_and_a_resume_reflects_new_progress()
    {
        var (d, dialog, grid) = Open(12);
        using (d)
        {
            var other = new GameObject("OtherScreen");
            other.SetActive(false);
            other.AddComponent<RectTransform>();
            d.Menu.Cover(new[] { other }, false, null);       // another screen covers it, then goes
            // Progress changes while the dialog is covered, so 13 can appear only if resuming
            // reads it again.
            ModData.Cur_Max_Level = 13;
            d.Menu.Back(true);
            d.Host.RunFor(1.2);
            Assert.Equal("13/400", dialog.levelInfo!.Value);
            Assert.False(Cell(grid, 13).isLocked);

            bool started = false;
            // The index is compared inside the call, which proves it is set before the game starts
            // and not after.
            LevelFlowSeam.StartGame.Call = () => started = ModData.cur_level_index == 13;
            dialog.OnButtonPlayClick();
            Assert.True(started);
            Assert.False(d.Showing<LevelChooseDialog>());
        }
    }
}
