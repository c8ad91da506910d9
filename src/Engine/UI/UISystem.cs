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
/// <para>The class is split by concern: this file keeps the registry and the drawing units that hit tests and
/// drawing share; UISystem.Layout.cs fits canvases and runs layout groups, UISystem.Routing.cs hit-tests and routes
/// the pointer, UISystem.Drawing.cs draws the units.</para>
/// </summary>
public sealed partial class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layouts = new();
    private readonly List<CanvasUnit> _units = new();
    private readonly List<CanvasUnit> _unitPool = new();
    private readonly List<CanvasUnit> _sorted = new();
    private int _nextId;
    private int _builtFrame = -1;
    private bool _builtForDraw;
    private RenderSystem? _render;

    public override int Order => 200;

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
        u.Camera = CameraOf(root, _render);
        u.Hidden = u.Camera is null && root.RenderMode == RenderMode.WorldSpace;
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

    /// <summary>The camera that draws a root canvas; null for a screen overlay (or a camera canvas whose camera is
    /// off, which falls back to one).</summary>
    internal static Camera? CameraOf(Canvas root, RenderSystem? render)
    {
        var cam = root.RenderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
        if (cam is not { IsActiveAndEnabled: true }) cam = null;
        // World units need a camera: the main one when none is named; with no camera at all it is not shown.
        if (root.RenderMode == RenderMode.WorldSpace) cam ??= render?.MainCamera;
        return cam;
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
        return ScreenBounds(c, camera);
    }

    /// <summary>The screen-pixel bounding box of a rectangle in <paramref name="t"/>'s local units.</summary>
    internal static Rect ScreenRect(Transform t, Rect local, Camera? camera)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = t.TransformPoint(new Vector2(local.XMin, local.YMin));
        c[1] = t.TransformPoint(new Vector2(local.XMin, local.YMax));
        c[2] = t.TransformPoint(new Vector2(local.XMax, local.YMax));
        c[3] = t.TransformPoint(new Vector2(local.XMax, local.YMin));
        return ScreenBounds(c, camera);
    }

    private static Rect ScreenBounds(Span<Vector2> c, Camera? camera)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = camera is null ? c[i] : camera.WorldToScreenPoint(c[i]);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    protected internal override void Shutdown()
    {
        if (_render is not null) _render.AfterCamera -= DrawCameraCanvases;
    }
}
