using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

/// <summary>
/// The interface layout of an object: a rectangle placed by anchors inside its parent's rectangle.
/// <para>Design: the object's <see cref="Core.Transform"/> stays the one placement that drawing, hit tests and
/// tweens read. This component owns the rectangle (anchors, pivot, size delta) and writes the pivot's place into
/// <c>Transform.LocalPosition</c>; rotation and scale stay the transform's own. Canvas units are the transform's
/// local units, so the canvas's transform (scaled by the scaler) turns them into screen pixels or world units.</para>
/// <para>The anchored position is the pivot's offset from the anchor reference point. Anyone may move the
/// transform directly (a tween of the local position, a re-parent that keeps the world placement): the next layout
/// adopts that position as the new anchored position. When the parent's rectangle changes, the anchored position is
/// kept and the local position follows.</para>
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);
    [SerializeField] private Vector2 _anchoredPosition;

    // Runtime: what was last written into the transform, and the reference point it was measured from.
    private Vector2 _written;
    private bool _synced;
    private Vector2 _size;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Apply(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Apply(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { Adopt(); _pivot = value; Apply(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { Adopt(); _sizeDelta = value; Apply(); } } }

    public Vector2 AnchoredPosition
    {
        get { Adopt(); return _anchoredPosition; }
        set { Adopt(); _anchoredPosition = value; Apply(); }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { var p = AnchoredPosition; return p - _sizeDelta * _pivot; }
        set
        {
            var off = value - OffsetMin;
            _sizeDelta -= off;
            _anchoredPosition += off * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { var p = AnchoredPosition; return p + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var off = value - OffsetMax;
            _sizeDelta += off;
            _anchoredPosition += off * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local units, around the pivot.</summary>
    public Rect Rect
    {
        get
        {
            if (!_synced) Apply();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent has none.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Stretches the rectangle over its parent's (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Apply();
    }

    /// <summary>Sets the size along one axis, as seen from the anchors (0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners", nameof(corners));
        var r = Rect;
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector2(r.XMin, r.YMin));
        corners[1] = t.TransformPoint(new Vector2(r.XMin, r.YMax));
        corners[2] = t.TransformPoint(new Vector2(r.XMax, r.YMax));
        corners[3] = t.TransformPoint(new Vector2(r.XMax, r.YMin));
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>
    /// The screen-pixel box (origin bottom-left) the rectangle covers, through its canvas's scaler and camera; the
    /// bounding box when it is rotated. With no canvas above it, its world units are taken as pixels.
    /// </summary>
    public Rect ScreenRect => UISystem.ScreenRect(this, CanvasCamera());

    /// <summary>The rectangle's centre in screen pixels (origin bottom-left): where a press lands on it.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var world = Transform.TransformPoint(Rect.Center);
            return CanvasCamera() is { } cam ? cam.WorldToScreenPoint(world) : world;
        }
    }

    private Rendering.Camera? CanvasCamera()
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return null;
        return UISystem.CameraOf(canvas.RootCanvas, Hosting.Runtime.Current?.FindSystem<Rendering.RenderSystem>());
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(Transform.InverseTransformPoint(world));

    // ---- layout ----

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    private Vector2 Reference(out Vector2 size)
    {
        var pr = ParentRect;
        Rect parent = pr is null ? default : pr.Rect;
        var aMin = parent.Min + parent.Size * _anchorMin;
        var aMax = parent.Min + parent.Size * _anchorMax;
        size = aMax - aMin + _sizeDelta;
        return aMin + (aMax - aMin) * _pivot;
    }

    // Someone moved the transform since the last layout: that is the new anchored position.
    private void Adopt()
    {
        if (!_synced) return;
        var local = Transform.LocalPosition;
        if (local == _written) return;
        var reference = Reference(out _);
        _anchoredPosition = local - reference;
        _written = local;
    }

    /// <summary>Recomputes the rectangle and the transform's local position; children follow a size change.</summary>
    internal void Apply()
    {
        Adopt();
        var reference = Reference(out var size);
        var local = reference + _anchoredPosition;
        _written = local;
        _synced = true;
        if (Transform.LocalPosition != local) Transform.LocalPosition = local;
        if (size == _size) return;
        _size = size;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponent<RectTransform>()?.Apply();
    }

    protected override void Awake() => Apply();

    protected override void OnCloned(Component original)
    {
        _synced = false;
        Apply();
    }

    protected override void OnTransformParentChanged()
    {
        // A re-parent that kept the world placement changed the local position: adopt it. One that kept the local
        // placement left it alone: the anchored position stays and the new parent's rectangle places it.
        Adopt();
        Apply();
    }
}
