using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.DesktopHost;

/// <summary>A stand-in for a banner ad: a strip along the bottom of the window, over the game as a phone's banner is.</summary>
public sealed class BannerStrip : Component
{
    /// <summary>
    /// One thousand below the ad and confirm overlays, so either of them covers the banner.
    /// </summary>
    public const int SortingOrder = 29000;
    public const float Height = 100;                                   // reference pixels of the 720 x 1280 layout

    [NonSerialized] public string Placement = "";

    public static BannerStrip Show(string placement)
    {
        var root = OverlayUi.Root("DesktopHost Banner", SortingOrder);

        var stripGo = new GameObject("Strip");
        stripGo.Transform.SetParent(root.Transform, false);
        var rect = stripGo.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, Height);
        rect.AnchoredPosition = Vector2.Zero;
        var strip = stripGo.AddComponent<Image>();
        strip.Color = new Color(236, 240, 246, 245);
        // A stand-in that does nothing when tapped: a press over it reaches the game (a drag can start there).
        strip.RaycastTarget = false;

        var labelGo = new GameObject("Label");
        labelGo.Transform.SetParent(stripGo.Transform, false);
        labelGo.AddComponent<RectTransform>().StretchToParent();
        var label = labelGo.AddComponent<Text>();
        label.Value = LabelFor(placement);
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontSize = 30;
        label.Color = new Color(60, 66, 80);
        label.RaycastTarget = false;
        if (OverlayUi.Font() is { } font) label.Font = font;

        var banner = root.AddComponent<BannerStrip>();
        banner.Placement = placement;
        banner.Label = label;
        return banner;
    }

    [NonSerialized] public Text? Label;

    private static string LabelFor(string placement)
    {
        string word = HostTexts.T("Advertisement");
        return placement.Length > 0 ? $"{word} · {placement}" : word;
    }

    /// <summary>Says it again in the game's language (a language switch restarts the game under the same banner).</summary>
    public void Refresh()
    {
        if (Label) Label!.Value = LabelFor(Placement);
    }

    public void Hide() => Destroy(GameObject);
}
