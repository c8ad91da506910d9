using Clingshot.Engine.Core;

namespace Clingshot.Game;

/// <summary>
/// Starts a level on the scene's first frame: the one asked for on the command line, else the highest unlocked one.
/// Stands in for the main menu's play button until the menu exists.
/// </summary>
public sealed class LevelStarter : Component
{
    /// <summary>The level number to start; 0 starts <see cref="ModData.Cur_Max_Level"/>.</summary>
    public int level;

    /// <summary>A bonus template (0 to 4) to play instead of a numbered level; -1 for none.</summary>
    public int bonus = -1;

    protected override void Start()
    {
        var logic = ModLogic.Ins;
        if (logic is null) return;
        if (bonus >= 0)
        {
            logic.StartBonus(bonus);
            return;
        }
        int n = level > 0 ? level : ModData.Cur_Max_Level;
        ModData.cur_level_index = n;
        logic.StartGameById(n);
    }
}
