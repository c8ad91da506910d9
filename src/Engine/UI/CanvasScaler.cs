using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen as <see cref="CanvasScaler.ScreenMatchMode"/> says.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference resolution fits inside the screen (the canvas grows along the free axis).</summary>
    Expand,
    /// <summary>The screen fits inside the reference resolution (the canvas is cut along one axis).</summary>
    Shrink,
}

/// <summary>Sizes a root canvas for the screen: the portrait design size maps onto whatever window the player has.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(720, 1280);
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height; between blends them in log space.</summary>
    public float MatchWidthOrHeight;
    public float ScaleFactor = 1f;

    // A scaler added after its canvas woke refits it at once.
    protected override void OnEnable()
    {
        if (GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
            Hosting.Runtime.Current?.FindSystem<UISystem>()?.FitNow(c);
    }

    /// <summary>Pixels per canvas unit for a screen (or camera view) of this size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor;
        float sx = screen.X / ReferenceResolution.X, sy = screen.Y / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(sx, sy),
            ScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ => MathF.Pow(2, MathHelper.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }
}
