using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Clingshot.Util.UI;

/// <summary>A button that shifts under the pointer: offsets from its rest position for hover and press.</summary>
public sealed class UIButtonOffset : UIButtonFeedback<Vector2>
{
    public Vector3 hover = Vector3.Zero;
    public Vector3 pressed = new(2, -2, 0);
    public float duration = 0.2f;

    /// <summary>The target's local position on the first frame.</summary>
    [NonSerialized] public Vector2 mPos;

    protected override float Duration => duration;
    protected override Vector2 Rest => mPos;
    protected override Vector2 HoverValue => mPos + new Vector2(hover.X, hover.Y);
    protected override Vector2 PressedValue => mPos + new Vector2(pressed.X, pressed.Y);
    protected override void Remember(Transform target) => mPos = target.LocalPosition;
    protected override Tweener<Vector2> TweenTo(Transform target, Vector2 value, float d) => target.LocalMoveTo(value, d);
    protected override void Set(Transform target, Vector2 value) => target.LocalPosition = value;
}
