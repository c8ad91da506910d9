using Clingshot.Engine.Core;

namespace Clingshot.Engine.Physics;

/// <summary>Placeholder until the physics module lands.</summary>
public abstract class Joint2D : Component
{
}
