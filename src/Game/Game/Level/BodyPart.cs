using Clingshot.Engine.Core;

namespace Clingshot.Game.Level;

/// <summary>The ragdoll's colliders are known by their tags.</summary>
internal static class BodyPart
{
    public const string Up = "up_body", Down = "down_body", Obstacle = "Obstacle";

    public static bool Is(Component c) => c.CompareTag(Up) || c.CompareTag(Down);
    public static bool Is(GameObject go) => go.CompareTag(Up) || go.CompareTag(Down);
}
