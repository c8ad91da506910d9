using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Clingshot.Util.UI;

/// <summary>
/// A button that turns under the pointer. Hover and press are Euler angles in degrees; the interface is flat, so
/// only the turn about z (the third value) moves it.
/// </summary>
public sealed class UIButtonRotation : UIButtonFeedback<float>
{
    public Vector3 hover = Vector3.Zero;
    public Vector3 pressed = Vector3.Zero;
    public float duration = 0.2f;

    /// <summary>The target's local rotation on the first frame, degrees.</summary>
    [NonSerialized] public float mRot;

    protected override float Duration => duration;
    protected override float Rest => mRot;
    protected override float HoverValue => mRot + hover.Z;
    protected override float PressedValue => mRot + pressed.Z;
    protected override void Remember(Transform target) => mRot = target.LocalRotation;
    protected override Tweener<float> TweenTo(Transform target, float value, float d) => target.RotateTo(value, d);
    protected override void Set(Transform target, float value) => target.LocalRotation = value;
}
