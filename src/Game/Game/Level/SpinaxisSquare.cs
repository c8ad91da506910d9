namespace Clingshot.Game.Level;

/// <summary>A barrier turning on its own hinge (see <see cref="SpinBarrier"/>).</summary>
public sealed class SpinaxisSquare : SpinBarrier;
