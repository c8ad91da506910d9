namespace Clingshot.UI.Framework;

/// <summary>The first movement of flying coins.</summary>
public enum JumpType
{
    /// <summary>No first movement: straight to the counter.</summary>
    None = 0,
    /// <summary>Scatter in a little jump first.</summary>
    Around = 1,
}
