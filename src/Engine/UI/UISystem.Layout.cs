using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

// Layout: root canvases fitted to the screen or their camera, then the layout groups, outer first.
public sealed partial class UISystem
{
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

    /// <summary>Fits one root canvas now (as it wakes), rather than at the next frame's layout.</summary>
    internal void FitNow(Canvas c)
    {
        if (!c.IsActiveAndEnabled || !c.IsRootCanvas) return;
        FitCanvas(c, new Vector2(Runtime.Screen.Width, Runtime.Screen.Height));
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
}
