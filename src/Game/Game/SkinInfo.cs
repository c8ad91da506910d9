namespace Clingshot.Game;

/// <summary>A skin of the catalogue with the player's ownership of it.</summary>
public sealed class SkinInfo
{
    /// <summary>The skin number, from 1.</summary>
    public int skinNo;
    public bool isLocked;
    public int skinLevel;
    /// <summary>The text key of its display name, "Role_{skinNo}".</summary>
    public string name = "";
    /// <summary>Gained just now (the skin screens mark it).</summary>
    public bool isnew;
}
