using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game.Level;

/// <summary>Makes its sprite take and cast shadows whenever it is switched on.</summary>
public sealed class ShadowPrepare : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<SpriteRenderer>() is not { } sr) return;
        sr.ReceiveShadows = true;
        sr.CastShadows = true;
    }
}
