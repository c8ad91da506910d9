using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Clingshot.Util.UI;

/// <summary>A button that grows or shrinks under the pointer: absolute scales for hover and press.</summary>
public sealed class UIButtonScale : UIButtonFeedback<Vector2>
{
    public Vector3 hover = Vector3.One;
    public Vector3 pressed = new(0.95f, 0.95f, 0.95f);
    public float duration = 0.1f;

    /// <summary>The target's local scale on the first frame.</summary>
    [NonSerialized] public Vector2 mScale;

    protected override float Duration => duration;
    protected override Vector2 Rest => mScale;
    protected override Vector2 HoverValue => new(hover.X, hover.Y);
    protected override Vector2 PressedValue => new(pressed.X, pressed.Y);
    protected override void Remember(Transform target) => mScale = target.LocalScale;
    protected override Tweener<Vector2> TweenTo(Transform target, Vector2 value, float d) => target.ScaleTo(value, d);
    protected override void Set(Transform target, Vector2 value) => target.LocalScale = value;
}
