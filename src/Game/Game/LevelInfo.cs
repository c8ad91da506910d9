namespace Clingshot.Game;

/// <summary>A row of the level chooser.</summary>
public sealed class LevelInfo
{
    public int levelNo;
    public bool isLocked;
}
