/*
 * Holds one ConEnum value, CLASSIC (0) unless the constructor is given another.
 */
namespace Clingshot.Game;

/// <summary>The chosen control set.</summary>
public sealed class ConInfo
{
    public ConEnum conEnum;

    public ConInfo() { }
    public ConInfo(ConEnum conEnum) => this.conEnum = conEnum;
}
