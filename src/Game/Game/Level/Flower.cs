namespace Clingshot.Game.Level;

/// <summary>A flower on a stalk, swinging on its hinge if its template gives it one (see <see cref="HingedBarrier"/>).</summary>
public sealed class Flower : HingedBarrier;
