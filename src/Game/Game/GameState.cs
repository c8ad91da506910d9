using Clingshot.Util.Audio;
using Clingshot.Wiring;

namespace Clingshot.Game;

/// <summary>The game's process-wide state, for tools and benchmarks that start the real scene more than once.</summary>
internal static class GameState
{
    /// <summary>Puts every singleton, store of play and wire back to a first start.</summary>
    internal static void ResetForTests()
    {
        EventCenter.ResetForTests();
        ModData.ResetForTests();
        Singleton<ModTime>.ResetForTests();
        Singleton<ModLogic>.ResetForTests();
        Singleton<BGController>.ResetForTests();
        DataStorage.ResetForTests();
        AudioManager.ResetForTests();
        Wires.ResetAll();
        ModData.cur_level_index = 1;
        // The attach joint is shared by the whole game; a disposed host does not destroy the last run's joint.
        Level.AttachAction.dj2d = null;
        Level.AttachAction.convertTransform = null;
    }
}
