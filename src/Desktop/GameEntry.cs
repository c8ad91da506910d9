namespace Clingshot.Desktop;

/// <summary>Registers the game's scenes, templates and loaders with the engine.</summary>
internal static class GameEntry
{
    public static void Register()
    {
        // The game registers its "Menu" scene here once its screens exist.
    }
}
