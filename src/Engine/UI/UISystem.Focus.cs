using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Engine.UI;

/// <summary>A move of the keyboard or gamepad focus.</summary>
public enum FocusMove { Up, Down, Left, Right, Next, Previous }

// Keyboard and gamepad focus: arrows, Tab, the d-pad and the left stick move a visible focus over the controls a
// click could reach; Enter, Space and the pad's A press the focused one.
public sealed partial class UISystem
{
    private Selectable? _focus;
    private bool _focusShown;
    private readonly KeyRepeater _navRepeat = new();
    private FocusMove? _padMoveHeld;
    private float _padHeldFor, _padNextRepeat;
    private readonly List<Selectable> _reachable = new();
    private readonly HashSet<Selectable> _seen = new();
    private readonly List<List<Selectable>> _rows = new();
    private static readonly Keys[] NavKeys = [Keys.Up, Keys.Down, Keys.Left, Keys.Right, Keys.Tab];

    /// <summary>Play has the arrows (a level being aimed): no focus moves and nothing is pressed by key.</summary>
    public bool NavigationSuspended { get; set; }

    /// <summary>The control the keyboard or gamepad would press, or null.</summary>
    public Selectable? FocusedControl => _focus is not null && _focus && _focus.IsActiveAndEnabled ? _focus : null;

    /// <summary>Whether the focus ring shows (the keys or the pad were used since the pointer last moved).</summary>
    public bool FocusShown => _focusShown && FocusedControl is not null;

    /// <summary>Gives the focus to a control (null takes it away).</summary>
    public void SetFocus(Selectable? control)
    {
        if (ReferenceEquals(control, _focus)) return;
        var old = FocusedControl;
        _focus = control;
        old?.SetFocused(false);
        control?.SetFocused(true);
    }

    /// <summary>
    /// The controls a click could press now, in reading order (top row first, left to right): interactable, and hit
    /// by the pointer at their centre, so that what a dialog covers is left out.
    /// </summary>
    public IReadOnlyList<Selectable> FocusOrder()
    {
        Build(false);
        _reachable.Clear();
        _seen.Clear();
        foreach (var u in _sorted)
        {
            if (!u.Hittable) continue;
            foreach (var it in u.Items)
            {
                if (!it.Blocks || it.Graphic.Destroyed) continue;
                var sel = SelectableOf(it.Graphic.GameObject);
                if (sel is null || !_seen.Add(sel) || !IsReachable(sel)) continue;
                _reachable.Add(sel);
            }
        }
        // Rows, top first: a control joins the row of the one above it when their middles are within half the
        // smaller height; each row reads left to right.
        _reachable.Sort((a, b) => ScreenRectOf(b).Center.Y.CompareTo(ScreenRectOf(a).Center.Y));
        _rows.Clear();
        var row = new List<Selectable>();
        Rect first = default;
        foreach (var s in _reachable)
        {
            var r = ScreenRectOf(s);
            if (row.Count > 0 && first.Center.Y - r.Center.Y > Math.Min(first.Height, r.Height) / 2)
            {
                _rows.Add(row);
                row = new List<Selectable>();
            }
            if (row.Count == 0) first = r;
            row.Add(s);
        }
        if (row.Count > 0) _rows.Add(row);
        _reachable.Clear();
        foreach (var r in _rows)
        {
            r.Sort((a, b) => ScreenRectOf(a).Center.X.CompareTo(ScreenRectOf(b).Center.X));
            _reachable.AddRange(r);
        }
        return _reachable;
    }

    private static Selectable? SelectableOf(GameObject go)
    {
        var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go) ?? ExecuteEvents.GetEventHandler<IPointerDownHandler>(go);
        return handler?.GetComponent<Selectable>();
    }

    private bool IsReachable(Selectable s)
    {
        if (!s || !s.IsActiveAndEnabled || !s.IsInteractable() || s.RectTransform is not { } rt) return false;
        var center = ScreenRectOf(s).Center;
        if (center.X < 0 || center.Y < 0 || center.X > Runtime.Screen.Width || center.Y > Runtime.Screen.Height) return false;
        var hit = Raycast(center, out _);
        return hit is not null && SelectableOf(hit.GameObject) == s;
    }

    private Rect ScreenRectOf(Selectable s)
    {
        if (s.RectTransform is not { } rt) return default;
        var canvas = s.GameObject.GetComponentInParent<Canvas>();
        var cam = canvas is null ? null : CameraOf(canvas.RootCanvas, _render);
        return ScreenRect(rt, cam);
    }

    /// <summary>Moves the focus as a key would; with nothing focused yet, the first control in reading order takes it.</summary>
    public void MoveFocus(FocusMove move)
    {
        var order = FocusOrder();
        if (order.Count == 0) { SetFocus(null); return; }
        _focusShown = true;
        var current = FocusedControl;
        int at = current is null ? -1 : IndexOf(order, current);
        if (at < 0) { SetFocus(order[0]); return; }
        switch (move)
        {
            case FocusMove.Next: SetFocus(order[(at + 1) % order.Count]); return;
            case FocusMove.Previous: SetFocus(order[(at - 1 + order.Count) % order.Count]); return;
        }
        // Along a scrolling grid the next row's cell comes first, scrolled into view: the grid is left at its end only.
        if (GridStep(current!, move) is { } inGrid) { SetFocus(inGrid); return; }
        var from = ScreenRectOf(current!).Center;
        var dir = move switch
        {
            FocusMove.Up => new Vector2(0, 1),
            FocusMove.Down => new Vector2(0, -1),
            FocusMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in order)
        {
            if (s == current) continue;
            var d = ScreenRectOf(s).Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float across = Math.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats nearer but off to the side.
            float score = along + 2 * across;
            if (score < bestScore) (best, bestScore) = (s, score);
        }
        if (best is not null) SetFocus(best);
    }

    private Selectable? GridStep(Selectable current, FocusMove move)
    {
        if (current.GetComponent<GridCellHolder>() is not { Owner: { } grid } holder || holder.Index < 0) return null;
        int perRow = Math.Max(1, grid.CellsPerRow);
        int rows = (grid.IsVertical, move) switch
        {
            (true, FocusMove.Down) or (false, FocusMove.Right) => 1,
            (true, FocusMove.Up) or (false, FocusMove.Left) => -1,
            _ => 0,
        };
        int target = holder.Index + rows * perRow;
        if (rows == 0 || target < 0 || target >= grid.DataCount) return null;
        if (CellOf(grid, target) is { } inView) return inView;
        grid.ScrollRows(rows);
        _builtFrame = -1;
        return CellOf(grid, target);
    }

    private Selectable? CellOf(GridScrollView grid, int index)
    {
        foreach (var cell in grid.ActiveCells)
        {
            if (cell.Index != index) continue;
            var sel = cell.GetComponent<Selectable>() ?? cell.GetComponentInChildren<Selectable>();
            if (sel is not null && IsReachable(sel)) return sel;
        }
        return null;
    }

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == s) return i;
        return -1;
    }

    /// <summary>Presses the focused control as a click would (down, up, click); false when nothing is focused.</summary>
    public bool PressFocused()
    {
        var s = FocusedControl;
        if (s is null || !s.IsInteractable()) return false;
        var go = s.GameObject;
        var d = _data;
        d.Position = ScreenRectOf(s).Center;
        d.PressPosition = d.Position;
        d.EligibleForClick = true;
        d.ClickCount = 1;
        ExecuteEvents.Execute(go, d, ExecuteEvents.PointerDown);
        ExecuteEvents.Execute(go, d, ExecuteEvents.PointerUp);
        ExecuteEvents.Execute(go, d, ExecuteEvents.PointerClick);
        d.EligibleForClick = false;
        return true;
    }

    private void RouteNavigation()
    {
        var input = Runtime.Input;
        // The pointer moved or pressed: the mouse is in use, the ring hides (the focus stays for the next key).
        if (input.Down || input.Delta != Vector2.Zero) _focusShown = false;
        if (_focus is not null && !_focus) _focus = null;
        if (NavigationSuspended) { _navRepeat.Reset(); _padMoveHeld = null; return; }
        // A text field being edited keeps its keys, but Tab: it leaves the field for the next control.
        if (SelectedObject?.GetComponent<InputField>() is not null)
        {
            if (!input.KeyDown(Keys.Tab)) return;
            SetSelectedGameObject(null);
        }

        float dt = (float)Runtime.Time.UnscaledDeltaTime;
        FocusMove? move = null;
        if (_navRepeat.Update(input, dt, NavKeys) is { } key)
        {
            bool shift = input.KeyHeld(Keys.LeftShift) || input.KeyHeld(Keys.RightShift);
            move = key switch
            {
                Keys.Up => FocusMove.Up,
                Keys.Down => FocusMove.Down,
                Keys.Left => FocusMove.Left,
                Keys.Right => FocusMove.Right,
                _ => shift ? FocusMove.Previous : FocusMove.Next,
            };
        }
        move ??= PadMove(input, dt);
        bool submit = input.KeyDown(Keys.Enter) || input.KeyDown(Keys.Space) || input.PadDown(PadButton.A);
        if (move is null && !submit)
        {
            // A dialog opened over the focused control while the keys are in use: its first control takes the focus.
            if (_focusShown && FocusedControl is { } f && !IsReachable(f)) MoveFocus(FocusMove.Next);
            return;
        }
        var order = FocusOrder();
        if (order.Count == 0) return;
        input.TakeNavigation();
        if (move is { } m)
        {
            if (FocusedControl is Slider slider && IndexOf(order, slider) >= 0 && m is FocusMove.Left or FocusMove.Right)
            {
                _focusShown = true;
                slider.Step(m == FocusMove.Right ? 1 : -1);
            }
            else MoveFocus(m);
        }
        if (submit)
        {
            if (FocusedControl is not { } focused || IndexOf(order, focused) < 0) MoveFocus(FocusMove.Next);
            else { _focusShown = true; PressFocused(); }
        }
    }

    // The d-pad and the stick move the focus one step, then repeat while held, as a held arrow key does.
    private FocusMove? PadMove(InputState input, float dt)
    {
        FocusMove? now = null;
        var stick = input.LeftStick;
        if (input.PadHeld(PadButton.DPadUp) || stick.Y > 0.5f) now = FocusMove.Up;
        else if (input.PadHeld(PadButton.DPadDown) || stick.Y < -0.5f) now = FocusMove.Down;
        else if (input.PadHeld(PadButton.DPadLeft) || stick.X < -0.5f) now = FocusMove.Left;
        else if (input.PadHeld(PadButton.DPadRight) || stick.X > 0.5f) now = FocusMove.Right;
        if (now is null) { _padMoveHeld = null; return null; }
        if (now != _padMoveHeld)
        {
            _padMoveHeld = now;
            _padHeldFor = 0;
            _padNextRepeat = _navRepeat.Delay;
            return now;
        }
        _padHeldFor += dt;
        if (_padHeldFor < _padNextRepeat) return null;
        _padNextRepeat = _padHeldFor + 0.12f;
        return now;
    }

    private void DrawFocusRing(DrawBatch batch)
    {
        if (!FocusShown || FocusedControl is not { } s) return;
        var r = ScreenRectOf(s);
        const float w = 4, pad = 4;
        // Kept on screen: a control as large as the screen (a tap-anywhere cover) shows its ring at the edges.
        float sw = Runtime.Screen.Width, sh = Runtime.Screen.Height;
        var outer = Rect.MinMax(Math.Max(0, r.XMin - pad - w), Math.Max(0, r.YMin - pad - w),
            Math.Min(sw, r.XMax + pad + w), Math.Min(sh, r.YMax + pad + w));
        var color = new Color(255, 214, 64);
        var uv = new Vector4(0, 0, 1, 1);
        var world = Matrix.Identity;
        batch.DrawQuad(null, world, Rect.MinMax(outer.XMin, outer.YMin, outer.XMax, outer.YMin + w), uv, color);
        batch.DrawQuad(null, world, Rect.MinMax(outer.XMin, outer.YMax - w, outer.XMax, outer.YMax), uv, color);
        batch.DrawQuad(null, world, Rect.MinMax(outer.XMin, outer.YMin + w, outer.XMin + w, outer.YMax - w), uv, color);
        batch.DrawQuad(null, world, Rect.MinMax(outer.XMax - w, outer.YMin + w, outer.XMax, outer.YMax - w), uv, color);
    }
}
