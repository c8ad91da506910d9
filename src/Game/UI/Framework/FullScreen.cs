using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Framework;

/// <summary>
/// Sizes a panel to the fitted safe panel of <see cref="ScreenFit"/>; a side whose flag is set reaches the game
/// area's edge instead (a backdrop under a notch). Follows every refit.
/// </summary>
public sealed class FullScreen : Component
{
    public bool ExtendToTop, ExtendToBottom, ExtendToLeft, ExtendToRight;

    private Vector2 _fitSize = new(-1);
    private Vector2 _ownSize = new(-1);

    protected override void OnEnable() => Fit();

    // Runs again whenever the fit or the panel's own rectangle changed since the last time.
    protected override void LateUpdate()
    {
        var fit = ScreenFit.Ins;
        var own = GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        if (fit is not null && (fit.lastSize != _fitSize || own != _ownSize)) Fit();
    }

    public void Fit()
    {
        var fit = ScreenFit.Ins;
        var self = GetComponent<RectTransform>();
        var parent = Transform.Parent;
        if (fit is null || !fit || fit.GameArea is not { } area || self is null || parent is null) return;
        var game = area.Rect;
        float xMin = game.XMin, xMax = game.XMax, yMin = game.YMin, yMax = game.YMax;
        if (fit.SafeArea is { } safe)
        {
            var scale = safe.Transform.LocalScale;
            var centre = safe.Transform.LocalPosition;
            var size = safe.SizeDelta * scale;
            if (!ExtendToLeft) xMin = centre.X - size.X / 2;
            if (!ExtendToRight) xMax = centre.X + size.X / 2;
            if (!ExtendToBottom) yMin = centre.Y - size.Y / 2;
            if (!ExtendToTop) yMax = centre.Y + size.Y / 2;
        }
        var middle = new Vector2((xMin + xMax) / 2, (yMin + yMax) / 2);
        var world = area.Transform.TransformPoint(middle);
        var local = parent.InverseTransformPoint(world);
        var extent = new Vector2(xMax - xMin, yMax - yMin);
        var ownVector = Transform.InverseTransformVector(area.Transform.TransformVector(extent));
        self.AnchorMin = self.AnchorMax = new Vector2(0.5f);
        self.SizeDelta = new Vector2(MathF.Abs(ownVector.X), MathF.Abs(ownVector.Y));
        Transform.LocalPosition = local;
        _fitSize = fit.lastSize;
        _ownSize = self.Size;
    }
}
