using System.Collections;
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

/// <summary>A cell's view of its data: called whenever a recycled cell is given an item to show.</summary>
public interface IGridCell
{
    void UpdateCell(GridCellHolder holder, object? data);
}

/// <summary>The root of one cell instance of a <see cref="GridScrollView"/>: which item it shows now.</summary>
public sealed class GridCellHolder : Component
{
    /// <summary>The item's index in the data list (-1 while parked).</summary>
    [NonSerialized] public int Index = -1;
    [NonSerialized] public object? Data;
    [NonSerialized] public GridScrollView? Owner;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();
}

/// <summary>
/// The paged grid: a list of items shown as cells made from <see cref="CellTemplate"/>, <see cref="CellsPerRow"/>
/// items per row (a row runs across the scroll direction: a row of a vertical grid, a page of a horizontal one).
/// Only the rows in view (plus one each side) have cells; cells leaving the view are recycled for the rows coming
/// in and told their new item through <see cref="IGridCell.UpdateCell"/>. Sits beside a <see cref="ScrollRect"/>
/// that scrolls one way; it lays out the scroll view's content itself.
/// <para>Offsets: <see cref="ScrollTo"/> puts the start edge of a row (its top, or its left) at a fraction of the
/// view's length from the view's start edge, within the content's limits.</para>
/// </summary>
public sealed class GridScrollView : Component
{
    public GameObject? CellTemplate;
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public int CellsPerRow = 1;
    /// <summary>Empty space before the first row and after the last, in canvas units.</summary>
    public float EdgePadding;
    /// <summary>Seconds a <see cref="ScrollTo"/> takes when animated (real time).</summary>
    public float ScrollDuration = 0.3f;

    /// <summary>Raised when the content moves (drag, coasting, scroll-to).</summary>
    public UIEvent OnScrolled = new();
    /// <summary>Raised when the row in the middle of the view changes.</summary>
    public UIEvent<int> OnMiddleChanged = new();

    private IList? _data;
    private readonly List<GridCellHolder> _active = new();
    private readonly List<GridCellHolder> _parked = new();
    private readonly List<IGridCell> _cellViews = new();
    private ScrollRect? _scroll;
    private int _first = 0, _last = -1;
    private int _middle = -1;
    private bool _animating;
    private float _animFrom, _animTo, _animTime, _animDuration;

    /// <summary>Raised when an animated scroll-to has arrived.</summary>
    internal event Action? ScrollFinished;

    public ScrollRect ScrollRect
    {
        get
        {
            if (_scroll is not null) return _scroll;
            // Found on first use, so the two may be added in either order.
            _scroll = Require<ScrollRect>();
            _scroll.ContentMoved += OnContentMoved;
            _scroll.DragStarted += () => _animating = false;
            return _scroll;
        }
    }
    private bool Vertical => ScrollRect.Vertical || !ScrollRect.Horizontal;

    public int DataCount => _data?.Count ?? 0;
    public IList? Data => _data;

    /// <summary>Rows (pages, for a horizontal grid) needed for the data.</summary>
    public int RowCount => (DataCount + Math.Max(1, CellsPerRow) - 1) / Math.Max(1, CellsPerRow);

    /// <summary>The cells that show items now.</summary>
    public IReadOnlyList<GridCellHolder> ActiveCells => _active;

    public bool IsAnimating => _animating;

    private float RowLength => Vertical ? CellSize.Y : CellSize.X;
    private float RowStride => RowLength + (Vertical ? Spacing.Y : Spacing.X);
    private float ViewLength => Vertical ? ScrollRect.ViewRect.Rect.Height : ScrollRect.ViewRect.Rect.Width;
    private float ContentLength => RowCount == 0 ? 0 : EdgePadding * 2 + RowCount * RowStride - (Vertical ? Spacing.Y : Spacing.X);

    /// <summary>The farthest the content can scroll.</summary>
    public float MaxScroll => Math.Max(0, ContentLength - ViewLength);

    /// <summary>How far the content has scrolled from its start, in canvas units (0 = first row at the start edge).</summary>
    public float ScrollDistance
    {
        get
        {
            var c = ScrollRect.Content;
            if (c is null) return 0;
            return Vertical ? c.AnchoredPosition.Y : -c.AnchoredPosition.X;
        }
        set
        {
            var c = ScrollRect.Content;
            if (c is null) return;
            var p = c.AnchoredPosition;
            c.AnchoredPosition = Vertical ? new Vector2(p.X, value) : new Vector2(-value, p.Y);
        }
    }

    /// <summary>The row (page) whose centre is nearest the view's centre.</summary>
    public int MiddleIndex
    {
        get
        {
            if (RowCount == 0) return -1;
            float centre = ScrollDistance + ViewLength / 2 - EdgePadding - RowLength / 2;
            return Math.Clamp((int)MathF.Round(centre / RowStride), 0, RowCount - 1);
        }
    }

    protected override void Awake() { if (GetComponent<ScrollRect>() is not null) _ = ScrollRect; }
    protected override void Start() => _ = ScrollRect;

    protected override void OnDestroy()
    {
        if (_scroll is not null) _scroll.ContentMoved -= OnContentMoved;
    }

    /// <summary>Shows a new list: the content is sized for it and the visible cells are filled again.</summary>
    public void SetData(IList? data)
    {
        _data = data;
        _animating = false;
        var sr = ScrollRect;
        if (sr.Content is { } content)
        {
            if (Vertical)
            {
                content.AnchorMin = new Vector2(0, 1);
                content.AnchorMax = new Vector2(1, 1);
                content.Pivot = new Vector2(0.5f, 1);
                content.SizeDelta = new Vector2(0, ContentLength);
            }
            else
            {
                content.AnchorMin = new Vector2(0, 0);
                content.AnchorMax = new Vector2(0, 1);
                content.Pivot = new Vector2(0, 0.5f);
                content.SizeDelta = new Vector2(ContentLength, 0);
            }
            ScrollDistance = Math.Clamp(ScrollDistance, 0, MaxScroll);
        }
        foreach (var h in _active) Park(h);
        _active.Clear();
        _first = 0; _last = -1;
        Refresh();
    }

    /// <summary>Fills the cells of the rows in view again (after the items changed in place).</summary>
    public void RefreshCells()
    {
        foreach (var h in _active) Fill(h, h.Index);
    }

    /// <summary>
    /// Scrolls so that the start edge of <paramref name="row"/> stands <paramref name="normalizedOffset"/> view
    /// lengths from the view's start edge (0.1 = a tenth of the view below the top), kept within the limits.
    /// </summary>
    public void ScrollTo(int row, float normalizedOffset = 0, bool animated = true)
    {
        if (RowCount == 0) return;
        row = Math.Clamp(row, 0, RowCount - 1);
        float target = EdgePadding + row * RowStride - normalizedOffset * ViewLength;
        target = Math.Clamp(target, 0, MaxScroll);
        ScrollRect.StopMovement();
        if (!animated || ScrollDuration <= 0)
        {
            _animating = false;
            ScrollDistance = target;
            Refresh();
            ScrollFinished?.Invoke();
            return;
        }
        _animating = true;
        _animFrom = ScrollDistance;
        _animTo = target;
        _animTime = 0;
        _animDuration = ScrollDuration;
    }

    /// <summary>Scrolls by whole rows at once (keys stepping past the view's edge), kept within the limits.</summary>
    public void ScrollRows(int rows)
    {
        if (RowCount == 0) return;
        ScrollRect.StopMovement();
        _animating = false;
        ScrollDistance = Math.Clamp(ScrollDistance + rows * RowStride, 0, MaxScroll);
        Refresh();
    }

    /// <summary>Whether rows run top to bottom (else left to right).</summary>
    public bool IsVertical => Vertical;

    /// <summary>The offset that centres a row in the view (for <see cref="ScrollTo"/>).</summary>
    public float CentredOffset => ViewLength <= 0 ? 0 : 0.5f - RowLength / (2 * ViewLength);

    protected override void LateUpdate()
    {
        if (_animating)
        {
            _animTime += Core.Time.UnscaledDeltaTime;
            float t = Math.Clamp(_animTime / _animDuration, 0, 1);
            float e = 1 - (1 - t) * (1 - t) * (1 - t);
            ScrollRect.StopMovement();
            ScrollDistance = t >= 1 ? _animTo : MathHelper.Lerp(_animFrom, _animTo, e);
            if (t >= 1)
            {
                _animating = false;
                Refresh();
                ScrollFinished?.Invoke();
            }
        }
        Refresh();
    }

    private void OnContentMoved() => Refresh();

    /// <summary>Makes sure the rows in view have cells showing the right items.</summary>
    public void Refresh()
    {
        int rows = RowCount;
        int first = 0, last = -1;
        if (rows > 0 && CellTemplate is not null && ScrollRect.Content is not null)
        {
            float s = ScrollDistance - EdgePadding;
            first = Math.Clamp((int)MathF.Floor(s / RowStride) - 1, 0, rows - 1);
            last = Math.Clamp((int)MathF.Floor((s + ViewLength) / RowStride) + 1, 0, rows - 1);
        }
        if (first != _first || last != _last)
        {
            // Park cells whose rows left the view, then give the free ones the rows that came in.
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                int r = _active[i].Index / Math.Max(1, CellsPerRow);
                if (r < first || r > last || _active[i].Index >= DataCount) { Park(_active[i]); _active.RemoveAt(i); }
            }
            int per = Math.Max(1, CellsPerRow);
            for (int r = first; r <= last; r++)
            {
                if (r >= _first && r <= _last) continue;
                for (int k = 0; k < per; k++)
                {
                    int index = r * per + k;
                    if (index >= DataCount) break;
                    var h = Take();
                    Place(h, r, k);
                    Fill(h, index);
                    _active.Add(h);
                }
            }
            _first = first; _last = last;
        }
        OnScrolled.Invoke();
        int mid = MiddleIndex;
        if (mid != _middle)
        {
            _middle = mid;
            OnMiddleChanged.Invoke(mid);
        }
    }

    private GridCellHolder Take()
    {
        GridCellHolder h;
        if (_parked.Count > 0)
        {
            h = _parked[^1];
            _parked.RemoveAt(_parked.Count - 1);
            h.GameObject.SetActive(true);
        }
        else
        {
            var go = EngineObject.Instantiate(CellTemplate!, ScrollRect.Content!.Transform, false);
            h = go.GetOrAddComponent<GridCellHolder>();
            h.Owner = this;
            go.SetActive(true);   // templates are often kept switched off
        }
        return h;
    }

    private void Park(GridCellHolder h)
    {
        h.Index = -1;
        h.Data = null;
        if (h) h.GameObject.SetActive(false);
        _parked.Add(h);
    }

    private void Place(GridCellHolder h, int row, int k)
    {
        var rt = h.RectTransform;
        var content = ScrollRect.Content!.Rect;
        int per = Math.Max(1, CellsPerRow);
        rt.SizeDelta = CellSize;
        if (Vertical)
        {
            // Rows from the top; the cells of a row centred across the content's width.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            float across = per * CellSize.X + (per - 1) * Spacing.X;
            float x0 = (content.Width - across) / 2;
            float x = x0 + k * (CellSize.X + Spacing.X) + rt.Pivot.X * CellSize.X;
            float y = EdgePadding + row * RowStride + (1 - rt.Pivot.Y) * CellSize.Y;
            rt.AnchoredPosition = new Vector2(x, -y);
        }
        else
        {
            // Pages from the left; the cells of a page stacked from the top, centred down the content's height.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            float across = per * CellSize.Y + (per - 1) * Spacing.Y;
            float y0 = (content.Height - across) / 2;
            float x = EdgePadding + row * RowStride + rt.Pivot.X * CellSize.X;
            float y = y0 + k * (CellSize.Y + Spacing.Y) + (1 - rt.Pivot.Y) * CellSize.Y;
            rt.AnchoredPosition = new Vector2(x, -y);
        }
    }

    private void Fill(GridCellHolder h, int index)
    {
        h.Index = index;
        h.Data = _data is not null && index < _data.Count ? _data[index] : null;
        h.GameObject.GetComponentsInChildren(_cellViews, includeInactive: true);
        foreach (var v in _cellViews) v.UpdateCell(h, h.Data);
        _cellViews.Clear();
    }
}
