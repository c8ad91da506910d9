using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct RectOffset(int left, int right, int top, int bottom)
{
    public int Left = left, Right = right, Top = top, Bottom = bottom;
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its object (before drawing and hit tests, each frame). Children with a
/// <see cref="LayoutElement"/> whose IgnoreLayout is set are left alone.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    private RectTransform? _rect;
    private readonly List<RectTransform> _children = new();

    public RectTransform RectTransform => _rect ??= GameObject.GetOrAddComponent<RectTransform>();

    internal int Depth
    {
        get
        {
            int d = 0;
            for (var t = Transform.Parent; t is not null; t = t.Parent) d++;
            return d;
        }
    }

    protected override void Awake() => _ = RectTransform;
    // A copied or activated screen wakes as one batch, parents first: each group places its children at once.
    protected override void OnEnable()
    {
        if (Hosting.Runtime.Current?.GetSystem<UISystem>() is not { } ui) return;
        ui.Register(this);
        SetLayout();
    }
    protected override void OnDisable() => Hosting.Runtime.Current?.FindSystem<UISystem>()?.Unregister(this);

    /// <summary>The children that take part, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        var list = Transform.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i].GameObject;
            if (!go.ActiveSelf) continue;
            if (go.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            if (go.GetComponent<RectTransform>() is { } rt) _children.Add(rt);
        }
        return _children;
    }

    /// <summary>Places a child with its top-left corner at (x, y) from the group's top-left (y grows downwards).</summary>
    protected void PlaceChild(RectTransform child, float x, float y, Vector2 size)
    {
        var r = RectTransform.Rect;
        child.AnchorMin = child.AnchorMax = new Vector2(0.5f);
        child.SizeDelta = size;
        // Anchors at the parent's centre: the reference point is the centre, so measure from there.
        var topLeft = new Vector2(r.XMin, r.YMax) - r.Center;
        var pivotOffset = new Vector2(child.Pivot.X * size.X, -(1 - child.Pivot.Y) * size.Y);
        child.AnchoredPosition = topLeft + new Vector2(x, -y) + pivotOffset;
    }

    /// <summary>Offset that aligns content of <paramref name="content"/> size inside <paramref name="space"/>.</summary>
    protected Vector2 AlignmentOffset(Vector2 content, Vector2 space)
    {
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        return new Vector2((space.X - content.X) * col * 0.5f, (space.Y - content.Y) * row * 0.5f);
    }

    /// <summary>Places the children.</summary>
    protected internal abstract void SetLayout();
}

/// <summary>Size hints of a child of a layout group.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    /// <summary>Preferred size along each axis; a negative value takes the child's current size.</summary>
    public float PreferredWidth = -1, PreferredHeight = -1;
}

/// <summary>Shared by the row and column groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;
    public bool ChildControlWidth;
    public bool ChildControlHeight;

    protected void Lay(bool horizontal)
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var r = RectTransform.Rect;
        var space = new Vector2(r.Width - Padding.Horizontal, r.Height - Padding.Vertical);
        int axis = horizontal ? 0 : 1;
        float total = 0;
        Span<Vector2> sizes = kids.Count <= 256 ? stackalloc Vector2[kids.Count] : new Vector2[kids.Count];
        for (int i = 0; i < kids.Count; i++)
        {
            var s = kids[i].Size;
            if (kids[i].GameObject.GetComponent<LayoutElement>() is { } le)
            {
                if (le.PreferredWidth >= 0) s.X = le.PreferredWidth;
                if (le.PreferredHeight >= 0) s.Y = le.PreferredHeight;
            }
            if (horizontal ? ChildControlHeight && ChildForceExpandHeight : ChildControlWidth && ChildForceExpandWidth)
            {
                if (horizontal) s.Y = space.Y; else s.X = space.X;
            }
            sizes[i] = s;
            total += axis == 0 ? s.X : s.Y;
        }
        total += Spacing * (kids.Count - 1);
        bool expandMain = horizontal ? ChildControlWidth && ChildForceExpandWidth : ChildControlHeight && ChildForceExpandHeight;
        if (expandMain)
        {
            float extra = ((axis == 0 ? space.X : space.Y) - total) / kids.Count;
            for (int i = 0; i < kids.Count; i++)
                if (axis == 0) sizes[i].X += extra; else sizes[i].Y += extra;
            total = axis == 0 ? space.X : space.Y;
        }
        float pos = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = sizes[i];
            var cross = horizontal ? new Vector2(total, s.Y) : new Vector2(s.X, total);
            var off = AlignmentOffset(cross, space);
            float x = Padding.Left + (horizontal ? off.X + pos : off.X);
            float y = Padding.Top + (horizontal ? off.Y : off.Y + pos);
            PlaceChild(kids[i], x, y, s);
            pos += (axis == 0 ? s.X : s.Y) + Spacing;
        }
    }
}

/// <summary>Lines its children up left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected internal override void SetLayout() => Lay(true);
}

/// <summary>Stacks its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected internal override void SetLayout() => Lay(false);
}

/// <summary>Puts its children on a grid of equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public Constraint ConstraintMode;
    public int ConstraintCount = 2;

    /// <summary>Columns the grid uses for its current width and constraint.</summary>
    public int Columns(int count)
    {
        var r = RectTransform.Rect;
        return ConstraintMode switch
        {
            Constraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            Constraint.FixedRowCount => Math.Max(1, (count + ConstraintCount - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)((r.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    protected internal override void SetLayout()
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        int cols = Columns(kids.Count);
        int rows = (kids.Count + cols - 1) / cols;
        var r = RectTransform.Rect;
        var content = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var off = AlignmentOffset(content, new Vector2(r.Width - Padding.Horizontal, r.Height - Padding.Vertical));
        for (int i = 0; i < kids.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            PlaceChild(kids[i], Padding.Left + off.X + cx * (CellSize.X + Spacing.X), Padding.Top + off.Y + cy * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
