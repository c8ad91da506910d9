using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.UI;

/// <summary>
/// The interface module of the frame loop. In EarlyUpdate it fits the root canvases to the screen, runs the layout
/// groups and routes the pointer through one router across every canvas (topmost unit first, pointer capture while
/// pressed); a press that an element catches is consumed, so the game never sees it. It draws camera canvases
/// right after their camera and screen-overlay canvases after all cameras.
/// </summary>
public sealed class UISystem : EngineSystem
{
    /// <summary>Seconds between two presses that still count as one multi-click.</summary>
    public const float MultiClickTime = 0.3f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layouts = new();
    private readonly List<CanvasUnit> _units = new();
    private readonly List<CanvasUnit> _unitPool = new();
    private readonly List<CanvasUnit> _sorted = new();
    private int _nextId;
    private int _builtFrame = -1;
    private bool _builtForDraw;
    private RenderSystem? _render;

    private readonly PointerEventData _data = new();
    private GameObject? _hover;
    private GameObject? _press;
    private GameObject? _drag;
    private GameObject? _lastClickTarget;
    private float _lastPressTime = float.NegativeInfinity;
    private int _clickCount;

    public override int Order => 200;

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element the pointer is over (after the last routing), or null.</summary>
    public GameObject? HoveredObject => _hover;

    /// <summary>The element that holds the current press.</summary>
    public GameObject? PressedObject => _press;

    /// <summary>Graphics drawn in the last frame (screen-overlay and camera canvases).</summary>
    public int GraphicsDrawnLastFrame { get; private set; }

    public static UISystem Get() => Runtime.Current!.GetSystem<UISystem>();

    protected internal override void Initialize()
    {
        _render = Runtime.GetSystem<RenderSystem>();
        _render.AfterCamera += DrawCameraCanvases;
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationId = ++_nextId;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(LayoutGroup g) { if (!_layouts.Contains(g)) _layouts.Add(g); }
    internal void Unregister(LayoutGroup g) => _layouts.Remove(g);

    // ---- layout ----

    /// <summary>Fits the root canvases to the screen (or their camera) and runs the layout groups.</summary>
    public void UpdateLayout()
    {
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            FitCanvas(c, screen);
        }
        // Outer groups first: an inner group sizes itself inside the place the outer one gave it.
        if (_layouts.Count > 1) _layouts.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (int i = 0; i < _layouts.Count; i++)
            if (_layouts[i].IsActiveAndEnabled) _layouts[i].SetLayout();
    }

    private static void FitCanvas(Canvas c, Vector2 screen)
    {
        var scaler = c.GameObject.GetComponent<CanvasScaler>();
        var rt = c.RectTransform;
        var t = c.Transform;
        switch (c.RenderMode)
        {
            case RenderMode.ScreenSpaceCamera when c.WorldCamera is { } cam && cam.IsActiveAndEnabled:
            {
                var px = cam.PixelRect;
                var view = new Vector2(px.Width, px.Height);
                float scale = scaler?.ScaleFor(view) ?? c.ScaleFactor;
                var world = cam.WorldRect;
                float unitsPerPixel = px.Height <= 0 ? 1 : world.Height / px.Height;
                Place(rt, t, view / scale, world.Center, cam.Transform.Rotation, scale * unitsPerPixel);
                break;
            }
            case RenderMode.WorldSpace:
                break;
            default:
            {
                float scale = scaler?.ScaleFor(screen) ?? c.ScaleFactor;
                if (scale <= 0) scale = 1;
                Place(rt, t, screen / scale, screen / 2, 0, scale);
                break;
            }
        }
    }

    // A root canvas may sit under a plain object (a holder kept across scenes): place it in world terms.
    private static void Place(RectTransform rt, Transform t, Vector2 size, Vector2 center, float rotation, float scale)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        var parent = t.Parent;
        var local = parent is null ? center : parent.InverseTransformPoint(center);
        float localRotation = parent is null ? rotation : rotation - parent.Rotation;
        var ps = parent?.LossyScale ?? Vector2.One;
        var localScale = new Vector2(ps.X == 0 ? scale : scale / ps.X, ps.Y == 0 ? scale : scale / ps.Y);
        if (Vector2.DistanceSquared(t.LocalPosition, local) > 1e-10f) t.LocalPosition = local;   // the layout adopts it
        if (t.LocalRotation != localRotation) t.LocalRotation = localRotation;
        if (t.LocalScale != localScale) t.LocalScale = localScale;
        _ = rt.AnchoredPosition;
    }

    // ---- drawing units ----

    internal struct Item
    {
        public Graphic Graphic;
        public float Alpha;
        public bool Blocks;
        public bool HasClip;
        public Rect Clip;          // screen pixels, origin bottom-left
    }

    internal sealed class CanvasUnit
    {
        public Canvas Canvas = null!;
        public Camera? Camera;
        public int Layer, Order, Sequence;
        public bool Hittable;
        public bool Hidden;
        public float PixelsPerUnit = 1;
        public readonly List<Item> Items = new();
    }

    private void Build(bool forDraw)
    {
        int frame = Runtime.Time.FrameCount;
        if (_builtFrame == frame && _builtForDraw == forDraw) return;
        _builtFrame = frame;
        _builtForDraw = forDraw;
        UpdateLayout();
        foreach (var u in _units) { u.Items.Clear(); _unitPool.Add(u); }
        _units.Clear();
        int seq = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var unit = NewUnit(c, ref seq, true);
            Visit(c.Transform, unit, 1f, true, default, false, ref seq, isUnitRoot: true);
        }
        _sorted.Clear();
        _sorted.AddRange(_units);
        _sorted.Sort(static (a, b) =>
        {
            if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            return a.Sequence.CompareTo(b.Sequence);
        });
    }

    private CanvasUnit NewUnit(Canvas c, ref int seq, bool hittable)
    {
        CanvasUnit u;
        if (_unitPool.Count > 0) { u = _unitPool[^1]; _unitPool.RemoveAt(_unitPool.Count - 1); }
        else u = new CanvasUnit();
        var root = c.RootCanvas;
        u.Canvas = c;
        u.Hidden = false;
        u.Camera = root.RenderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
        if (u.Camera is not { IsActiveAndEnabled: true }) u.Camera = null;
        if (root.RenderMode == RenderMode.WorldSpace)
        {
            // World units need a camera: the main one when none is named; with no camera at all it is not shown.
            u.Camera ??= _render!.MainCamera;
            u.Hidden = u.Camera is null;
        }
        u.Layer = c.SortingLayerValue;
        u.Order = c.SortingOrder;
        u.Sequence = seq++;
        var ray = c.GameObject.GetComponent<GraphicRaycaster>();
        u.Hittable = hittable && (ray is null || ray.Enabled) && !u.Hidden;
        u.PixelsPerUnit = 1;
        if (u.Camera is { } cam)
        {
            var world = cam.WorldRect;
            u.PixelsPerUnit = world.Height <= 0 ? 1 : cam.PixelRect.Height / world.Height;
        }
        _units.Add(u);
        return u;
    }

    private void Visit(Transform t, CanvasUnit unit, float alpha, bool blocks, Rect clip, bool hasClip, ref int seq, bool isUnitRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var list = go.ComponentList;
        Graphic? graphic = null;
        RectMask2D? mask = null;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.Destroyed) continue;
            switch (comp)
            {
                case Canvas nested when !isUnitRoot && nested.Enabled && nested.OverrideSorting:
                    unit = NewUnit(nested, ref seq, unit.Hittable);
                    break;
                case Canvas nested when !isUnitRoot && nested.Enabled:
                    // Drawn as part of its parent; a disabled raycaster lets pointers through its subtree.
                    if (nested.GameObject.GetComponent<GraphicRaycaster>() is { Enabled: false }) blocks = false;
                    break;
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case RectMask2D m when m.Enabled:
                    mask = m;
                    break;
                case Graphic gr when gr.Enabled:
                    graphic = gr;
                    break;
            }
        }
        if (graphic is not null)
        {
            bool hidden = mask is Mask { ShowMaskGraphic: false };
            unit.Items.Add(new Item { Graphic = graphic, Alpha = hidden ? 0 : alpha, Blocks = blocks, HasClip = hasClip, Clip = clip });
        }
        if (mask is not null)
        {
            var r = ScreenRect(mask.RectTransform, unit.Camera);
            clip = hasClip ? Intersect(clip, r) : r;
            hasClip = true;
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], unit, alpha, blocks, clip, hasClip, ref seq, false);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.XMin, b.XMin), y0 = Math.Max(a.YMin, b.YMin);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    /// <summary>The screen-pixel bounding box of a rectangle on a canvas drawn by <paramref name="camera"/> (null: overlay).</summary>
    internal static Rect ScreenRect(RectTransform rt, Camera? camera)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = camera is null ? c[i] : camera.WorldToScreenPoint(c[i]);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    // ---- hit testing ----

    /// <summary>The topmost element that catches the pointer at a screen point, across all canvases.</summary>
    public Graphic? Raycast(Vector2 screen) => Raycast(screen, out _);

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

    protected internal override void EarlyUpdate() => RoutePointer();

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
            d.PressPosition = pos;
            d.EligibleForClick = true;
            d.Dragging = false;
            d.PressEventCamera = cam;
            var pressed = ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.PointerDown)
                          ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            float now = (float)Runtime.Time.Realtime;
            if (pressed is not null && pressed == _lastClickTarget && now - _lastPressTime < MultiClickTime) _clickCount++;
            else _clickCount = 1;
            _lastPressTime = now;
            _lastClickTarget = pressed;
            d.ClickCount = _clickCount;
            d.ClickTime = now;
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

    // ---- drawing ----

    protected internal override void Draw(GraphicsDevice device) => Render(device);

    /// <summary>Draws the screen-overlay canvases; with no device only the batching runs (benchmarks).</summary>
    public void Render(GraphicsDevice? device)
    {
        Build(true);
        var batch = _render!.Batch;
        if (device is null && !batch.IsHeadless) return;
        int drawn = 0;
        batch.Begin(DrawBatch.Orthographic(0, Runtime.Screen.Width, 0, Runtime.Screen.Height));
        for (int i = 0; i < _sorted.Count; i++)
            if (_sorted[i].Camera is null && !_sorted[i].Hidden) drawn += DrawUnit(_sorted[i], batch, Runtime.Screen.Height);
        batch.End();
        GraphicsDrawnLastFrame = drawn + _cameraDrawn;
        _cameraDrawn = 0;
    }

    private int _cameraDrawn;

    private void DrawCameraCanvases(Camera camera, DrawBatch batch)
    {
        Build(true);
        int targetH = camera.TargetSize.Y;
        for (int i = 0; i < _sorted.Count; i++)
            if (_sorted[i].Camera == camera) _cameraDrawn += DrawUnit(_sorted[i], batch, targetH);
    }

    private static int DrawUnit(CanvasUnit u, DrawBatch batch, int targetHeight)
    {
        int n = 0;
        for (int i = 0; i < u.Items.Count; i++)
        {
            var it = u.Items[i];
            var g = it.Graphic;
            if (g.Destroyed || !g.IsActiveAndEnabled || it.Alpha <= 0) continue;
            if (it.HasClip)
            {
                if (it.Clip.Width <= 0 || it.Clip.Height <= 0) continue;
                int x = (int)MathF.Floor(it.Clip.X), y = (int)MathF.Floor(targetHeight - it.Clip.YMax);
                int w = (int)MathF.Ceiling(it.Clip.XMax) - x, h = (int)MathF.Ceiling(targetHeight - it.Clip.Y) - y;
                batch.Scissor = new Rectangle(x, y, Math.Max(0, w), Math.Max(0, h));
            }
            else batch.Scissor = null;
            var t = g.Transform;
            float ppu = u.PixelsPerUnit * Math.Abs(t.LossyScale.Y);
            try { g.Draw(new UIDrawContext(batch, t.WorldMatrix, it.Alpha, ppu)); }
            catch (Exception e) { Core.Debug.LogError($"{t.GetPath()} [{g.GetType().Name}] draw: {e.Message}"); }
            batch.Blend = BlendMode.Alpha;
            n++;
        }
        batch.Scissor = null;
        return n;
    }

    protected internal override void Shutdown()
    {
        if (_render is not null) _render.AfterCamera -= DrawCameraCanvases;
    }
}
