namespace Clingshot.Game;

/// <summary>A game controller that keeps state across runs.</summary>
public interface IMod
{
    void Load();
    void Save();
}
