using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>
/// A small push of the level's view that dies away on real time, for a hard landing. Only the picture moves: the
/// camera stays put, so a press or a drag during the nudge aims exactly as it would without it.
/// </summary>
public sealed class CameraNudge : Component
{
    /// <summary>Seconds for a push to fade to a hundredth.</summary>
    public float settle = 0.25f;
    public Camera? view;

    /// <summary>The view's offset now, in world units.</summary>
    [NonSerialized] public Vector2 offset;

    public void Kick(Vector2 push) => offset += push;

    protected override void LateUpdate()
    {
        if (!view) return;
        view!.DrawOffset = offset;
        if (offset == Vector2.Zero) return;
        // Real time: a landing in slow motion must not leave the view shaken for ten times as long.
        offset *= MathF.Exp(-4.6f * Time.UnscaledDeltaTime / settle);
        if (offset.LengthSquared() < 1e-6f) offset = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        offset = Vector2.Zero;
        if (view) view!.DrawOffset = Vector2.Zero;
    }
}
