using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Util.UI;

/// <summary>A picture whose opacity pulses between two limits, by a step each frame.</summary>
public sealed class AutoShine : Component
{
    /// <summary>Opacity change per frame; its sign flips at the limits.</summary>
    public float speed;
    public Image? ima;
    /// <summary>x: lowest opacity, y: highest.</summary>
    public Vector2 limit;

    protected override void Update()
    {
        if (ima is null) return;
        float a = ima.Alpha + speed;
        if (a >= limit.Y || a <= limit.X) speed = -speed;
        ima.Alpha = a;
    }
}
