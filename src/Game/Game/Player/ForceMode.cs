namespace Clingshot.Game.Player;

/// <summary>Where the launch pushes: at the upper body, or at one of the lower-body points.</summary>
public enum ForceMode
{
    up = 0,
    down = 1,
}
