namespace Clingshot.Game.Level;

/// <summary>A coin's idle animation, which a pickup ends.</summary>
public interface ICoinHover
{
    void StopHover();
}
