/*
 * Shows one level in the chooser's grid and starts it when clicked. UpdateCell stores the lock
 * state and number that OnButtonClick later acts on, so a click follows the data last bound.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>One level of the level chooser: its number when unlocked, a lock and a tip when not.</summary>
public sealed class LevelCell : Component, IGridCell
{
    public Text? no;
    public GameObject? unLocked;
    public GameObject? locked;
    [NonSerialized] public bool isLocked;
    [NonSerialized] public int level;

    public void UpdateCell(GridCellHolder holder, object? data)
    {
        // Other data, null included, leaves the cell showing its previous level.
        if (data is not LevelInfo info) return;
        isLocked = info.isLocked;
        level = info.levelNo;
        locked.Alive()?.SetActive(isLocked);
        unLocked.Alive()?.SetActive(!isLocked);
        if (!isLocked && no is not null) no.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnButtonClick()
    {
        if (isLocked)
        {
            CommonTip.Show(LocalizedUtil.T(LString.LEVELCELL_ONBUTTONCLICK));
            return;
        }
        // Goes back first, while the chooser is still on top of the stack, and only then brings up
        // the board.
        ModMenu.Ins.Alive()?.Back(true);
        LevelFlowSeam.ShowGameBoard.Call(level);
        LevelFlowSeam.StartGameById.Call(level);
        ModData.cur_level_index = level;
    }
}
