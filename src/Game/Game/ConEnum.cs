namespace Clingshot.Game;

/// <summary>Control sets: <see cref="REVERSE"/> launches against the drag.</summary>
public enum ConEnum
{
    CLASSIC = 0,
    REVERSE = 1,
}
