using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using Font = Clingshot.Engine.UI.Font;

namespace Clingshot.DesktopHost;

/// <summary>
/// A full-window stand-in for an ad network's ad: a dark sheet over the game with a countdown and a close control.
/// A rewarded video earns its reward only when it runs to the end; closing it early earns nothing. It counts real
/// time, so it runs on while the game's clock is stopped.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortingOrder = 30000;

    [NonSerialized] public AdKind Kind;
    [NonSerialized] public string Placement = "";
    [NonSerialized] public float Length;
    [NonSerialized] public float Elapsed;
    [NonSerialized] public Button CloseButton = null!;
    [NonSerialized] public Text Countdown = null!;

    private Action<bool>? _onEnd;

    public float Remaining => Math.Max(0, Length - Elapsed);

    public static AdOverlay Show(AdKind kind, string placement, float seconds, Action<bool> onEnd)
    {
        var root = new GameObject("DesktopHost Ad");
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();

        var sheet = Child<Image>(root, "Sheet");
        sheet.Color = new Color(8, 10, 18, 235);
        sheet.GetComponent<RectTransform>()!.StretchToParent();

        var font = OverlayFont();
        var title = Child<Text>(root, "Title");
        title.Value = kind == AdKind.RewardedVideo ? "Rewarded video" : "Advertisement";
        Place(title, new Vector2(0.5f, 0.6f), new Vector2(640, 90), font, 56);
        var name = Child<Text>(root, "Placement");
        name.Value = placement.Length > 0 ? "“" + placement + "”" : "";
        Place(name, new Vector2(0.5f, 0.54f), new Vector2(640, 60), font, 30);

        var overlay = root.AddComponent<AdOverlay>();
        overlay.Kind = kind;
        overlay.Placement = placement;
        overlay.Length = Math.Max(0, seconds);
        overlay._onEnd = onEnd;
        overlay.Countdown = Child<Text>(root, "Countdown");
        Place(overlay.Countdown, new Vector2(0.5f, 0.45f), new Vector2(640, 80), font, 40);

        var closeImage = Child<Image>(root, "Close");
        closeImage.Color = new Color(255, 255, 255, 60);
        var closeRect = closeImage.GetComponent<RectTransform>()!;
        closeRect.AnchorMin = closeRect.AnchorMax = new Vector2(1, 1);
        closeRect.Pivot = new Vector2(1, 1);
        closeRect.SizeDelta = new Vector2(170, 80);
        closeRect.AnchoredPosition = new Vector2(-24, -24);
        var closeLabel = Child<Text>(closeImage.GameObject, "Label");
        closeLabel.Value = "Close ×";
        closeLabel.RaycastTarget = false;
        Place(closeLabel, new Vector2(0.5f, 0.5f), new Vector2(170, 80), font, 32);
        overlay.CloseButton = closeImage.GameObject.AddComponent<Button>();
        overlay.CloseButton.OnClick.AddListener(overlay.Close);

        overlay.Refresh();
        Debug.Log(kind == AdKind.RewardedVideo
            ? $"[DesktopHost] rewarded video \"{placement}\" playing ({overlay.Length:0.#} s)"
            : $"[DesktopHost] interstitial \"{placement}\" shown ({overlay.Length:0.#} s)");
        return overlay;
    }

    protected override void Update()
    {
        if (_onEnd is null) return;
        Elapsed += Time.UnscaledDeltaTime;
        if (Elapsed >= Length) End(earned: true);
        else Refresh();
    }

    /// <summary>The close control: before the end a video earns nothing.</summary>
    public void Close() => End(earned: Elapsed >= Length);

    private void End(bool earned)
    {
        var onEnd = _onEnd;
        if (onEnd is null) return;
        _onEnd = null;
        Destroy(GameObject);
        onEnd(earned);
    }

    // Taken away with every other object (a restart): the ad ends unearned, so its caller still hears of it.
    protected override void OnDestroy() => End(earned: false);

    private void Refresh()
    {
        var left = (int)Math.Ceiling(Remaining);
        Countdown.Value = Kind == AdKind.RewardedVideo ? $"Reward in {left} s" : $"Closes in {left} s";
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    private static void Place(Text text, Vector2 anchor, Vector2 size, Font? font, int fontSize)
    {
        var rect = text.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontSize = fontSize;
        text.Color = Color.White;
        if (font is not null) text.Font = font;
    }

    private static Font? _font;

    /// <summary>The game's text font when the content has it; otherwise whatever default the interface uses.</summary>
    internal static Font? OverlayFont()
    {
        if (_font is not null) return _font;
        var file = Path.Combine(Application.ContentPath, "Fonts", "ClingshotText-Regular.ttf");
        try
        {
            if (File.Exists(file)) _font = Font.FromFiles("ClingshotText", file);
        }
        catch (IOException) { }
        return _font ?? Text.DefaultFont;
    }
}
