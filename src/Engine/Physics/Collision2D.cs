namespace Clingshot.Engine.Physics;

/// <summary>Placeholder until the physics module lands.</summary>
public sealed class Collision2D
{
}
