using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

// Hit testing across every canvas, and the one pointer router with press capture.
public sealed partial class UISystem
{
    /// <summary>Seconds between two presses that still count as one multi-click.</summary>
    public const float MultiClickTime = 0.3f;

    private readonly PointerEventData _data = new();
    private GameObject? _hover;
    private GameObject? _press;
    private GameObject? _drag;
    private GameObject? _lastClickTarget;
    private float _lastPressTime = float.NegativeInfinity;
    private int _clickCount;
    private GameObject? _selected;

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element the pointer is over (after the last routing), or null.</summary>
    public GameObject? HoveredObject => _hover;

    /// <summary>The element that has the keyboard focus (a text field being edited), or null.</summary>
    public GameObject? SelectedObject => _selected is not null && _selected ? _selected : null;

    /// <summary>Moves the keyboard focus: the old object is told it lost it, the new one that it has it.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go is not null && !go) go = null;
        var old = SelectedObject;
        if (go == old) return;
        _selected = go;
        if (old is not null) ExecuteEvents.Execute(old, _data, ExecuteEvents.Deselect);
        if (go is not null && _selected == go) ExecuteEvents.Execute(go, _data, ExecuteEvents.Select);
    }

    /// <summary>The element that holds the current press.</summary>
    public GameObject? PressedObject => _press;

    /// <summary>The topmost element that catches the pointer at a screen point, across all canvases.</summary>
    public Graphic? Raycast(Vector2 screen) => Raycast(screen, out _);

    /// <summary>A hit test of the tree as it is now, not as this frame's routing saw it (objects made since count).</summary>
    internal Graphic? RaycastNow(Vector2 screen)
    {
        _builtFrame = -1;
        return Raycast(screen, out _);
    }

    private Graphic? Raycast(Vector2 screen, out Camera? camera)
    {
        Build(false);
        camera = null;
        // Overlay units lie above every camera.
        for (int ui = _sorted.Count - 1; ui >= 0; ui--)
        {
            var u = _sorted[ui];
            if (!u.Hittable || u.Camera is not null) continue;
            var g = HitInUnit(u, screen);
            if (g is not null) return g;
        }
        return RaycastCameraUnits(screen, out camera);
    }

    private Graphic? RaycastCameraUnits(Vector2 screen, out Camera? camera)
    {
        camera = null;
        var cams = _render!.Cameras;
        for (int ci = cams.Count - 1; ci >= 0; ci--)
        {
            var cam = cams[ci];
            for (int ui = _sorted.Count - 1; ui >= 0; ui--)
            {
                var u = _sorted[ui];
                if (!u.Hittable || u.Camera != cam) continue;
                var g = HitInUnit(u, screen);
                if (g is not null) { camera = cam; return g; }
            }
        }
        return null;
    }

    private static Graphic? HitInUnit(CanvasUnit u, Vector2 screen)
    {
        Vector2 world = u.Camera is null ? screen : u.Camera.ScreenToWorldPoint(screen);
        for (int i = u.Items.Count - 1; i >= 0; i--)
        {
            var it = u.Items[i];
            var g = it.Graphic;
            if (!it.Blocks || !g.RaycastTarget || g.Destroyed || !g.IsActiveAndEnabled) continue;
            if (it.HasClip && !it.Clip.Contains(screen)) continue;
            var local = g.Transform.InverseTransformPoint(world);
            if (!g.RectTransform.Rect.Contains(local)) continue;
            if (!g.IsRaycastLocationValid(local)) continue;
            return g;
        }
        return null;
    }

    // ---- pointer routing ----

    protected internal override void EarlyUpdate()
    {
        RoutePointer();
        RouteNavigation();
    }

    private void RoutePointer()
    {
        var input = Runtime.Input;
        var pos = input.PointerPosition;
        var hitGraphic = Raycast(pos, out var cam);
        var hit = hitGraphic?.GameObject;
        var d = _data;
        d.Position = pos;
        d.Delta = input.Delta;
        d.PointerCurrentRaycast = hit;
        d.ScrollDelta = 0;
        d.Used = false;

        if (_press is not null && !_press) _press = null;
        if (_drag is not null && !_drag) { _drag = null; d.Dragging = false; }

        UpdateHover(hit, cam);

        if (input.Down)
        {
            if (hit is not null) input.Consume();
            // A press anywhere but on the focused element (or inside it) takes the focus away.
            if (SelectedObject is { } selected && ExecuteEvents.GetEventHandler<ISelectHandler>(hit) != selected)
                SetSelectedGameObject(null);
            d.PressPosition = pos;
            d.EligibleForClick = true;
            d.Dragging = false;
            d.PressEventCamera = cam;
            // The count is settled before the down event, so a press handler sees its own press's count.
            var downHandler = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit);
            var pressed = downHandler ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            float now = (float)Runtime.Time.Realtime;
            if (pressed is not null && pressed == _lastClickTarget && now - _lastPressTime < MultiClickTime) _clickCount++;
            else _clickCount = 1;
            _lastPressTime = now;
            _lastClickTarget = pressed;
            d.ClickCount = _clickCount;
            d.ClickTime = now;
            if (downHandler is not null) ExecuteEvents.Execute(downHandler, d, ExecuteEvents.PointerDown);
            _press = pressed;
            d.PointerPress = pressed;
            _drag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
            d.PointerDrag = _drag;
            if (_drag is not null) ExecuteEvents.Execute(_drag, d, ExecuteEvents.InitializePotentialDrag);
        }
        else if (input.Held)
        {
            if (_drag is not null)
            {
                if (!d.Dragging && (pos - d.PressPosition).Length() >= DragThreshold)
                {
                    ExecuteEvents.Execute(_drag, d, ExecuteEvents.BeginDrag);
                    d.Dragging = true;
                    if (_press is not null && _press != _drag)
                    {
                        ExecuteEvents.Execute(_press, d, ExecuteEvents.PointerUp);
                        _press = null;
                        d.PointerPress = null;
                    }
                    d.EligibleForClick = false;
                }
                if (d.Dragging && d.Delta != Vector2.Zero) ExecuteEvents.Execute(_drag, d, ExecuteEvents.Drag);
            }
        }

        if (input.Up)
        {
            if (_press is not null)
            {
                ExecuteEvents.Execute(_press, d, ExecuteEvents.PointerUp);
                var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
                if (clickHandler == _press && d.EligibleForClick) ExecuteEvents.Execute(_press, d, ExecuteEvents.PointerClick);
            }
            if (_drag is not null && d.Dragging)
            {
                ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.Drop);
                ExecuteEvents.Execute(_drag, d, ExecuteEvents.EndDrag);
            }
            _press = null;
            _drag = null;
            d.PointerPress = null;
            d.PointerDrag = null;
            d.Dragging = false;
            d.EligibleForClick = false;
        }

        if (input.ScrollDelta != 0 && hit is not null)
        {
            d.ScrollDelta = input.ScrollDelta;
            ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.Scroll);
        }
    }

    // Enter and exit go to the hovered object and its ancestors that the old and new ones do not share.
    private void UpdateHover(GameObject? hit, Camera? cam)
    {
        if (_hover is not null && !_hover) _hover = null;
        if (hit == _hover) return;
        var d = _data;
        var common = CommonAncestor(_hover, hit);
        for (var t = _hover?.Transform; t is not null && t != common; t = t.Parent)
            ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerExit);
        _hover = hit;
        d.PointerEnter = hit;
        d.EnterEventCamera = cam;
        for (var t = hit?.Transform; t is not null && t != common; t = t.Parent)
            ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerEnter);
    }

    private static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            for (var y = b.Transform; y is not null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    /// <summary>Whether the pointer is over an element that catches it.</summary>
    public bool IsPointerOverUI => _hover is not null;
}
