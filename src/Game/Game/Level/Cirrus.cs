namespace Clingshot.Game.Level;

/// <summary>A hanging vine, swinging on its hinge if its template gives it one (see <see cref="HingedBarrier"/>).</summary>
public sealed class Cirrus : HingedBarrier;
