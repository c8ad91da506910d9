using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Framework;

/// <summary>
/// Keeps the portrait layout inside a band of screen shapes: bars above and below on screens taller than
/// <see cref="Tall"/>, left and right on screens wider than <see cref="Wide"/>, and a safe panel fitted into the
/// platform's safe area. Rates are height over width. The canvas must fit the design inside the screen (the
/// scaler's Expand mode), so one canvas unit is 1 / k pixels.
/// </summary>
public sealed class ScreenFit : Component
{
    public const string TallBelowWideError = "ScreenFit: Tall rate < Wide rate!";

    public static ScreenFit? Ins { get; private set; }

    public Canvas? Canvas;
    public Vector2 Tall = new(1125, 2436);
    public Vector2 Wide = new(3, 4);
    public bool BottomMargin;
    public RectTransform? GameArea;
    public RectTransform? SafeArea;
    public RectTransform? LeftEdge, RightEdge, TopEdge, BottomEdge;
    [NonSerialized] public Vector2 lastSize;
    [NonSerialized] public bool fited;

    public float TallRate => Tall.Y / Tall.X;
    public float WideRate => Wide.Y / Wide.X;

    /// <summary>The design size in canvas units: the canvas scaler's reference resolution.</summary>
    public Vector2 Reference => Canvas.Alive()?.GetComponent<CanvasScaler>()?.ReferenceResolution ?? new Vector2(720, 1280);

    protected override void Awake() => Ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    protected override void OnEnable()
    {
        // A refit on the next frame: the window may have changed while this was off.
        if (fited) StartCoroutine(NextFrame());
    }

    private System.Collections.IEnumerator NextFrame()
    {
        yield return null;
        Resize();
    }

    protected override void Update()
    {
        if (!fited)
        {
            if (Check()) { Resize(); fited = true; }
            return;
        }
        // Returns at once unless the pixel size changed (rotation, window resize).
        Resize();
    }

    public bool Check()
    {
        if (Canvas is null || GameArea is null || LeftEdge is null || RightEdge is null || TopEdge is null || BottomEdge is null)
            return false;
        if (TallRate < WideRate)
        {
            Debug.LogError(TallBelowWideError);
            return false;
        }
        return !float.IsNaN(Screen.SafeArea.Width);
    }

    public Vector2 GetMainGameViewSize() => new(Screen.Width, Screen.Height);

    public void Resize()
    {
        var size = GetMainGameViewSize();
        if (size == lastSize) return;
        lastSize = size;
        var (w, h) = (size.X, size.Y);
        var design = Reference;
        float rw = design.X, rh = design.Y, q = h / w;
        foreach (var bar in new[] { LeftEdge, RightEdge, TopEdge, BottomEdge }) bar.Alive()?.GameObject.SetActive(false);
        float k;
        if (q > rh / rw)
        {
            k = rw / w;
            var scaled = new Vector2(rw, h * k);
            if (q < TallRate) SetSize(GameArea, scaled);
            else
            {
                float allowed = rw * TallRate;
                float bar = MathF.Ceiling((h * k - allowed) / 2);
                ShowBar(TopEdge, 1, bar);
                ShowBar(BottomEdge, 1, bar);
                SetSize(GameArea, new Vector2(rw, allowed));
            }
        }
        else
        {
            k = rh / h;
            var scaled = new Vector2(w * k, rh);
            if (q >= WideRate) SetSize(GameArea, scaled);
            else
            {
                float allowed = rh / WideRate;
                float bar = MathF.Ceiling((w * k - allowed) / 2);
                ShowBar(LeftEdge, 0, bar);
                ShowBar(RightEdge, 0, bar);
                SetSize(GameArea, new Vector2(allowed, rh));
            }
        }
        if (SafeArea is null || GameArea is null) return;
        var game = GameArea.SizeDelta;
        var gameRect = new Rect(-game.X / 2, -game.Y / 2, game.X, game.Y);
        var s = GetSafeAreaRect(k, gameRect);
        SafeArea.AnchorMin = SafeArea.AnchorMax = new Vector2(0.5f);
        SafeArea.AnchoredPosition = s.Center;
        if (s.Width < rw || s.Height < rh)
        {
            float sx = s.Width / rw, sy = s.Height / rh;
            if (sx < sy)
            {
                SafeArea.Transform.LocalScale = new Vector2(sx);
                SafeArea.SizeDelta = new Vector2(rw, sx <= 0 ? rh : s.Height / sx);
            }
            else
            {
                SafeArea.Transform.LocalScale = new Vector2(sy);
                SafeArea.SizeDelta = new Vector2(sy <= 0 ? rw : s.Width / sy, rh);
            }
        }
        else
        {
            SafeArea.Transform.LocalScale = Vector2.One;
            SafeArea.SizeDelta = s.Size;
        }
    }

    private static void SetSize(RectTransform? area, Vector2 size)
    {
        if (area is null) return;
        area.AnchorMin = area.AnchorMax = new Vector2(0.5f);
        area.SizeDelta = size;
    }

    private static void ShowBar(RectTransform? bar, int axis, float thickness)
    {
        if (bar is null) return;
        var d = bar.SizeDelta;
        if (axis == 0) d.X = thickness; else d.Y = thickness;
        bar.SizeDelta = d;
        bar.GameObject.SetActive(true);
    }

    /// <summary>The safe area in canvas units around the screen's centre, cut to the game area.</summary>
    public Rect GetSafeAreaRect(float scale, Rect gameRect)
    {
        var safe = Screen.SafeArea;
        Debug.Log($"SafeArea: {safe}");
        if (!BottomMargin && safe.Y > 0) safe = new Rect(safe.X, 0, safe.Width, safe.Y + safe.Height);
        var half = GetMainGameViewSize() / 2;
        var r = new Rect((safe.X - half.X) * scale, (safe.Y - half.Y) * scale, safe.Width * scale, safe.Height * scale);
        float xMin = Math.Max(r.XMin, gameRect.XMin), xMax = Math.Min(r.XMax, gameRect.XMax);
        float yMin = Math.Max(r.YMin, gameRect.YMin), yMax = Math.Min(r.YMax, gameRect.YMax);
        if (xMax <= xMin || yMax <= yMin) return new Rect(0, 0, 0, 0);
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    internal static void ResetForTests() => Ins = null;
}
