using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using Font = Clingshot.Engine.UI.Font;

namespace Clingshot.DesktopHost;

/// <summary>Small builders for the host's own screens, laid out on the interface's 720 x 1280 reference.</summary>
internal static class OverlayUi
{
    /// <summary>A root canvas kept across loads, drawn above the game at <paramref name="order"/>.</summary>
    public static GameObject Root(string name, int order)
    {
        var root = new GameObject(name);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = order;
        // Fitted inside the window as the game's own screens are: matched to the width alone, a landscape window
        // (full screen on a wide display) made the banner and the dialogs taller than the game's buttons they cover.
        root.AddComponent<CanvasScaler>().ScreenMatchMode = ScreenMatchMode.Expand;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    public static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    public static Text Label(GameObject parent, string name, string value, Vector2 anchor, Vector2 size, int fontSize, Color? color = null)
    {
        var text = Child<Text>(parent, name);
        var rect = text.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        text.Value = value;
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.RaycastTarget = false;
        if (Font() is { } font) text.Font = font;
        return text;
    }

    /// <summary>A flat button with a centred label, placed by its anchor and offset.</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 pivot, Vector2 offset,
        Vector2 size, Color fill, Color labelColor)
    {
        var image = Child<Image>(parent, name);
        image.Color = fill;
        var rect = image.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        Label(image.GameObject, "Label", label, new Vector2(0.5f, 0.5f), size, 32, labelColor);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>The text font the game's own labels use.</summary>
    public const string GameFontPath = "Fonts/ClingshotText-Regular";

    /// <summary>
    /// The game's text font when the content has it, the very copy its labels use (so the 2 MB face is read once and
    /// its glyphs share one atlas); otherwise whatever default the interface uses.
    /// </summary>
    public static Font? Font()
    {
        try { return Resources.Load<Font>(GameFontPath) ?? Text.DefaultFont; }
        catch (IOException) { return Text.DefaultFont; }
    }
}
