using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game.Level;

/// <summary>Marks its sprite as a shadow for the shader, on its own material copy so other sprites keep theirs.</summary>
public sealed class IsShadow : Component
{
    public const float Strength = 0.9f;

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.Material.SetFloat(Material.IsShadow, Strength);
    }
}
