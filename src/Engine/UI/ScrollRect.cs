/*
 * Scrolls a content rectangle inside a view by changing the content's anchored position. The
 * pointer and wheel handlers move it as events arrive, and LateUpdate then springs it back or lets
 * it coast, samples the drag speed and reports movement. Two unit systems meet here: limits and
 * pointer positions are in view units, while anchored positions and velocity are in the units of
 * the content's parent, so values pass through the ViewToContentParent helpers between them.
 * Notify is the one place that raises the change events, and the position it stores is also the
 * base for the next speed sample.
 */
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

/// <summary>
/// Unrestricted never yields a limit offset, Elastic lets the content pass its limits and springs
/// it back, and Clamped cancels the excess within the same move.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Drags its <see cref="Content"/> inside its <see cref="Viewport"/> (put a <see cref="RectMask2D"/> on the
/// viewport to clip): horizontally and/or vertically, with inertia after a release and elastic edges. Runs in real
/// time, so menus scroll while the game is paused. Normalized positions run 0..1: left to right, bottom to top.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;
    /// <summary>Seconds the elastic edge takes to spring back (roughly).</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 40f;
    public UIEvent<Vector2> OnValueChanged = new();

    /// <summary>
    /// _pointerStart is in view units; the other three are in the content's parent units, with
    /// _velocity per second. _prevPosition is the anchored position at the last Notify.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _velocity, _prevPosition;
    private bool _dragging;
    /// <summary>
    /// False until the first Notify, which therefore reports whatever the position, and no drag
    /// speed is sampled before it.
    /// </summary>
    private bool _hasPrev;

    public bool IsDragging => _dragging;
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Raised once when a drag ends (after the release).</summary>
    internal event Action? DragEnded;

    /// <summary>Raised when a drag starts.</summary>
    internal event Action? DragStarted;

    public RectTransform ViewRect => Viewport ?? GameObject.GetOrAddComponent<RectTransform>();

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- geometry in the viewport's space ----

    private Rect ViewBounds() => ViewRect.Rect;

    /// <summary>
    /// Content box in the view's local space, built from two opposite corners, so it is exact only
    /// while the content is not rotated against the view. Min and Max put the corners back in order
    /// if a negative scale swaps them.
    /// </summary>
    private Rect ContentBounds()
    {
        if (Content is null) return default;
        var r = Content.Rect;
        var view = ViewRect.Transform;
        var a = view.InverseTransformPoint(Content.Transform.TransformPoint(r.Min));
        var b = view.InverseTransformPoint(Content.Transform.TransformPoint(r.Max));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var vb = ViewBounds();
        // The missing length is shared out by pivot: content 100 wide in a 300 view with pivot X 0
        // grows by 200 on its right only. The box is then never smaller than the view, which
        // CalculateOffset relies on.
        var pivot = Content.Pivot;
        // Content smaller than the view behaves as if it filled the view around its pivot.
        if (size.X < vb.Width) { float ex = vb.Width - size.X; min.X -= ex * pivot.X; max.X += ex * (1 - pivot.X); }
        if (size.Y < vb.Height) { float ey = vb.Height - size.Y; min.Y -= ey * pivot.Y; max.Y += ey * (1 - pivot.Y); }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content must move (in view units) to be back inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var c = ContentBounds();
        var v = ViewBounds();
        var min = c.Min + delta;
        var max = c.Max + delta;
        var off = Vector2.Zero;
        if (Horizontal)
        {
            // With a view from 0 to 300 and content starting at 20, a gap shows on the left and
            // the offset is -20. Both edges cannot show a gap at once, because the box is at least
            // as wide as the view.
            if (min.X > v.XMin) off.X = v.XMin - min.X;
            else if (max.X < v.XMax) off.X = v.XMax - max.X;
        }
        if (Vertical)
        {
            if (min.Y > v.YMin) off.Y = v.YMin - min.Y;
            else if (max.Y < v.YMax) off.Y = v.YMax - max.Y;
        }
        return off;
    }

    /// <summary>
    /// Turns an overshoot into the smaller stretch actually shown, which approaches viewSize but
    /// stays below it: 100 past the edge of a 300 view shows as about 46.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretching) * 0.55f / Math.Max(1, viewSize) + 1)) * viewSize * Math.Sign(overStretching);

    // View units to the content's parent units (they differ when something between is scaled).
    private Vector2 ViewToContentParent(Vector2 delta)
    {
        if (Content?.Transform.Parent is not { } parent) return delta;
        var view = ViewRect.Transform;
        // Mapping two points and subtracting them cancels translation, leaving only scale and
        // rotation in the converted delta.
        var w0 = view.TransformPoint(Vector2.Zero);
        var w1 = view.TransformPoint(delta);
        return parent.InverseTransformPoint(w1) - parent.InverseTransformPoint(w0);
    }

    /// <summary>
    /// Keeps the current coordinate on an axis that is switched off, so drags, wheel and coasting
    /// cannot move it.
    /// </summary>
    private void SetContentPosition(Vector2 anchored)
    {
        if (Content is null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) anchored.X = cur.X;
        if (!Vertical) anchored.Y = cur.Y;
        if (anchored != cur) Content.AnchoredPosition = anchored;
    }

    // ---- normalized position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        var c = ContentBounds();
        var v = ViewBounds();
        float hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        // With nothing hidden the division below would be by about zero, so the answer is just 0
        // or 1 by the side the content lies on.
        if (hidden <= 0.0001f) return (axis == 0 ? v.XMin > c.XMin : v.YMin > c.YMin) ? 1 : 0;
        return axis == 0 ? (v.XMin - c.XMin) / hidden : (v.YMin - c.YMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        var c = ContentBounds();
        var v = ViewBounds();
        float hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        // With a view starting at 0, content 900 long and 600 of it hidden, 0.5 puts the content's
        // lower edge at -300. Values outside 0..1 are not limited here.
        float wantMin = (axis == 0 ? v.XMin : v.YMin) - value * hidden;
        float delta = wantMin - (axis == 0 ? c.XMin : c.YMin);
        var d = axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta);
        var pos = Content.AnchoredPosition + ViewToContentParent(d);
        // Written directly rather than through SetContentPosition, so a jump also works on an axis
        // closed to dragging.
        Content.AnchoredPosition = pos;
        Notify();
    }

    /// <summary>Moves the content by a delta in view units, within its limits when it is clamped.</summary>
    internal void MoveContent(Vector2 viewDelta)
    {
        if (Content is null) return;
        if (MovementType == MovementType.Clamped) viewDelta += CalculateOffset(viewDelta);
        SetContentPosition(Content.AnchoredPosition + ViewToContentParent(viewDelta));
    }

    // ---- pointer ----

    private Vector2 PointerInView(PointerEventData e) => PointerInView(e, e.Position);

    private Vector2 PointerInView(PointerEventData e, Vector2 screen)
    {
        // Without a press camera, screen pixels are taken as world units.
        var world = e.PressEventCamera is { } cam ? cam.ScreenToWorldPoint(screen) : screen;
        return ViewRect.Transform.InverseTransformPoint(world);
    }

    /// <summary>
    /// A press stops any coasting before a drag has begun.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        // From the press, not from where the drag threshold was passed: the content stays under the finger.
        _pointerStart = PointerInView(e, e.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        DragStarted?.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        var delta = PointerInView(e) - _pointerStart;
        var pos = _contentStart + ViewToContentParent(delta);
        // CalculateOffset measures from where the content is now, so it gets the step from there
        // to the wanted position, in view units.
        var offset = CalculateOffset(ViewToContentParentInverse(pos - Content.AnchoredPosition));
        if (offset != Vector2.Zero)
        {
            var v = ViewBounds();
            if (MovementType == MovementType.Clamped) pos += ViewToContentParent(offset);
            else if (MovementType == MovementType.Elastic)
            {
                var adjust = Vector2.Zero;
                // The offset points back to the limit and only part of it is applied: at -100 the
                // rubber part is about -46, so the content is pulled back 54 and stays 46 past the
                // edge.
                if (offset.X != 0) adjust.X = offset.X - RubberDelta(offset.X, v.Width);
                if (offset.Y != 0) adjust.Y = offset.Y - RubberDelta(offset.Y, v.Height);
                pos += ViewToContentParent(adjust);
            }
        }
        SetContentPosition(pos);
    }

    private Vector2 ViewToContentParentInverse(Vector2 d)
    {
        if (Content?.Transform.Parent is not { } parent) return d;
        var view = ViewRect.Transform;
        var w0 = parent.TransformPoint(Vector2.Zero);
        var w1 = parent.TransformPoint(d);
        return view.InverseTransformPoint(w1) - view.InverseTransformPoint(w0);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        // Cleared before the event, so listeners see IsDragging false and may start a scroll of
        // their own. The velocity is kept for coasting.
        _dragging = false;
        DragEnded?.Invoke();
    }

    public void OnScroll(PointerEventData e)
    {
        // A positive wheel step moves the content down, towards its top end; when only horizontal
        // scrolling is on, it moves the content right instead.
        var d = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        if (!Vertical && Horizontal) d = new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        MoveContent(d);
    }

    // ---- per frame ----

    protected override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Core.Time.UnscaledDeltaTime;
        // Also protects the division by dt in the speed sample below.
        if (dt <= 0) return;
        var pos = Content.AnchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // Each axis is handled alone: one may spring back while the other coasts. The
                // spring runs even with Inertia off.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // Spring back towards the edge; ends exactly on it.
                    float target = p + ViewToContentParentAxis(off, axis);
                    p = SmoothDamp(p, target, ref vel, Elasticity, dt);
                    if (Math.Abs(target - p) < 0.5f) { p = target; vel = 0; }
                }
                else if (Inertia)
                {
                    // The power of dt makes the decay independent of frame rate: at 0.135, a speed
                    // of 1000 falls to 135 after one second. Speeds under 1 unit per second are
                    // cut to zero so that coasting ends.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (Math.Abs(vel) < 1) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { pos.X = p; _velocity.X = vel; } else { pos.Y = p; _velocity.Y = vel; }
            }
            if (MovementType == MovementType.Clamped)
            {
                var clamp = CalculateOffset(ViewToContentParentInverse(pos - Content.AnchoredPosition));
                pos += ViewToContentParent(clamp);
            }
            SetContentPosition(pos);
        }
        // Must run before Notify, which overwrites _prevPosition. Blending smooths jittery samples
        // (weight 0.2 at dt 0.02), and holding the pointer still lets the speed fade before
        // release.
        if (_dragging && Inertia && _hasPrev)
        {
            var v = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, v, Math.Min(1, dt * 10));
        }
        Notify();
    }

    private float ViewToContentParentAxis(float off, int axis)
    {
        var v = ViewToContentParent(axis == 0 ? new Vector2(off, 0) : new Vector2(0, off));
        return axis == 0 ? v.X : v.Y;
    }

    private void Notify()
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        // An unchanged position raises nothing, so calling this each frame is cheap. The new
        // position is stored before the events, so a listener that sets the same position again
        // does not loop.
        if (_hasPrev && p == _prevPosition) return;
        _prevPosition = p;
        _hasPrev = true;
        OnValueChanged.Invoke(NormalizedPosition);
        ContentMoved?.Invoke();
    }

    /// <summary>Raised whenever the content has moved (after a drag step, coasting, or a jump).</summary>
    internal event Action? ContentMoved;

    /// <summary>
    /// Damped spring step, with a polynomial standing in for the exponential so that long frames
    /// stay stable. From rest 10 units away, with smoothTime 0.1 and dt 0.02, the distance left is
    /// about 9.4.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // A floor on the time keeps an Elasticity of zero from dividing by zero.
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // A step that would cross the target stops on it with no speed left, so the edge does not
        // bounce.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
