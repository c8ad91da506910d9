using Clingshot.Engine.Core;

namespace Clingshot.Engine.UI;

/// <summary>
/// Snaps a <see cref="GridScrollView"/> so that one row (or page) stands in the middle of the view: when a drag
/// ends (the release speed carries it on a little first) and when an animated scroll-to arrives. Tells the
/// snapped row through <see cref="OnSnapped"/> when it changes.
/// </summary>
public sealed class ScrollSnapper : Component
{
    /// <summary>Seconds of the release speed that count towards the row picked.</summary>
    public float Carry = 0.15f;

    public UIEvent<int> OnSnapped = new();

    private GridScrollView? _grid;
    private int _current = -1;
    private bool _snapping;

    public GridScrollView Grid
    {
        get
        {
            if (_grid is not null) return _grid;
            // Found on first use, so the components may be added in any order.
            _grid = Require<GridScrollView>();
            _grid.ScrollRect.DragEnded += OnDragEnded;
            _grid.ScrollFinished += OnScrollFinished;
            return _grid;
        }
    }

    /// <summary>The row in the middle of the view now.</summary>
    public int CurrentIndex => Grid.MiddleIndex;

    /// <summary>The row the last snap settled on.</summary>
    public int SnappedIndex => _current;

    protected override void Awake() { if (GetComponent<GridScrollView>() is not null) _ = Grid; }
    protected override void Start() => _ = Grid;

    protected override void OnDestroy()
    {
        if (_grid is null) return;
        _grid.ScrollRect.DragEnded -= OnDragEnded;
        _grid.ScrollFinished -= OnScrollFinished;
    }

    private void OnDragEnded()
    {
        var g = Grid;
        if (g.RowCount == 0) return;
        var v = g.ScrollRect.Velocity;
        float along = g.ScrollRect.Vertical ? v.Y : -v.X;
        float projected = g.ScrollDistance + along * Carry;
        float stride = g.CellSize.Y;
        if (!g.ScrollRect.Vertical) stride = g.CellSize.X;
        stride += g.ScrollRect.Vertical ? g.Spacing.Y : g.Spacing.X;
        float viewLen = g.ScrollRect.Vertical ? g.ScrollRect.ViewRect.Rect.Height : g.ScrollRect.ViewRect.Rect.Width;
        float rowLen = g.ScrollRect.Vertical ? g.CellSize.Y : g.CellSize.X;
        int row = (int)MathF.Round((projected + viewLen / 2 - g.EdgePadding - rowLen / 2) / stride);
        SnapTo(Math.Clamp(row, 0, g.RowCount - 1));
    }

    private void OnScrollFinished()
    {
        if (_snapping) { _snapping = false; Report(); return; }
        var g = Grid;
        if (g.RowCount == 0) return;
        SnapTo(g.MiddleIndex);
    }

    /// <summary>Scrolls (animated) so that <paramref name="row"/> is centred.</summary>
    public void SnapTo(int row)
    {
        var g = Grid;
        _snapping = true;
        g.ScrollTo(row, g.CentredOffset, animated: true);
    }

    private void Report()
    {
        int now = Grid.MiddleIndex;
        if (now == _current) return;
        _current = now;
        OnSnapped.Invoke(now);
    }
}
