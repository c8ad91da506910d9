using Clingshot.Util.Audio;

namespace Clingshot.Game;

/// <summary>The game's process-wide state, for tools and benchmarks that start the real scene more than once.</summary>
internal static class GameState
{
    /// <summary>Puts every singleton and store of play back to a first start.</summary>
    internal static void ResetForTests()
    {
        EventCenter.ResetForTests();
        ModData.ResetForTests();
        Singleton<ModTime>.ResetForTests();
        Singleton<ModLogic>.ResetForTests();
        Singleton<BGController>.ResetForTests();
        DataStorage.ResetForTests();
        AudioManager.ResetForTests();
        ModLogic.Screens.ResetForTests();
        ModData.cur_level_index = 1;
    }
}
