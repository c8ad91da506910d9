using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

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
        var root = OverlayUi.Root("DesktopHost Ad", SortingOrder);
        var sheet = OverlayUi.Child<Image>(root, "Sheet");
        sheet.Color = new Color(8, 10, 18, 235);
        sheet.GetComponent<RectTransform>()!.StretchToParent();

        OverlayUi.Label(root, "Title", HostTexts.T(kind == AdKind.RewardedVideo ? "Rewarded video" : "Advertisement"),
            new Vector2(0.5f, 0.6f), new Vector2(640, 90), 56);
        OverlayUi.Label(root, "Placement", placement.Length > 0 ? "“" + placement + "”" : "",
            new Vector2(0.5f, 0.54f), new Vector2(640, 60), 30);

        var overlay = root.AddComponent<AdOverlay>();
        overlay.Kind = kind;
        overlay.Placement = placement;
        overlay.Length = Math.Max(0, seconds);
        overlay._onEnd = onEnd;
        overlay.Countdown = OverlayUi.Label(root, "Countdown", "", new Vector2(0.5f, 0.45f), new Vector2(640, 80), 40);
        overlay.CloseButton = OverlayUi.Button(root, "Close", HostTexts.T("Close ×"), new Vector2(1, 1), new Vector2(1, 1),
            new Vector2(-24, -24), new Vector2(170, 80), new Color(255, 255, 255, 60), Color.White);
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
        Countdown.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            HostTexts.T(Kind == AdKind.RewardedVideo ? "Reward in {0} s" : "Closes in {0} s"), left);
    }
}
