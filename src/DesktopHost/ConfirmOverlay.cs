/*
 * Builds a panel with a confirm and a cancel button over the game and reports the player's choice
 * through a single callback. Show creates the objects, stores the callback and wires both buttons
 * to End. End is the one way out: it removes the panel and passes the choice on, and destruction
 * from elsewhere goes through it too, as a cancel.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.DesktopHost;

/// <summary>
/// A small confirm panel over the game, standing in for a store's purchase sheet or a host's sign-in prompt: the
/// player confirms or cancels, and the host answers accordingly.
/// </summary>
public sealed class ConfirmOverlay : Component
{
    public const int SortingOrder = 30000;

    [NonSerialized] public Button ConfirmButton = null!;
    [NonSerialized] public Button CancelButton = null!;
    [NonSerialized] public string Title = "";

    /// <summary>
    /// Set while the choice is still open; null once it has been reported.
    /// </summary>
    private Action<bool>? _onEnd;

    public static ConfirmOverlay Show(string title, string message, string confirm, Action<bool> onEnd)
    {
        var root = OverlayUi.Root("DesktopHost Confirm", SortingOrder);
        var dim = OverlayUi.Child<Image>(root, "Dim");
        dim.Color = new Color(0, 0, 0, 150);
        dim.GetComponent<RectTransform>()!.StretchToParent();

        var panel = OverlayUi.Child<Image>(root, "Panel");
        panel.Color = new Color(244, 246, 250);
        var rect = panel.GetComponent<RectTransform>()!;
        // With both anchors on one point, the size delta below is the panel's whole size, 600 by
        // 360.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(600, 360);

        var ink = new Color(40, 46, 60);
        OverlayUi.Label(panel.GameObject, "Title", title, new Vector2(0.5f, 0.8f), new Vector2(560, 70), 40, ink);
        OverlayUi.Label(panel.GameObject, "Message", message, new Vector2(0.5f, 0.55f), new Vector2(560, 90), 28, ink);

        var overlay = root.AddComponent<ConfirmOverlay>();
        overlay.Title = title;
        overlay._onEnd = onEnd;
        overlay.CancelButton = OverlayUi.Button(panel.GameObject, "Cancel", HostTexts.T("Cancel"), new Vector2(0.5f, 0), new Vector2(1, 0),
            new Vector2(-15, 30), new Vector2(250, 80), new Color(210, 214, 222), ink);
        overlay.ConfirmButton = OverlayUi.Button(panel.GameObject, "Confirm", confirm, new Vector2(0.5f, 0), new Vector2(0, 0),
            new Vector2(15, 30), new Vector2(250, 80), new Color(52, 120, 246), Color.White);
        overlay.CancelButton.OnClick.AddListener(() => overlay.End(false));
        overlay.ConfirmButton.OnClick.AddListener(() => overlay.End(true));
        return overlay;
    }

    /// <summary>
    /// The callback is cleared before Destroy because OnDestroy calls End(false): that second call
    /// finds null and returns, so a confirmed panel is not reported again as cancelled. A second
    /// click is ignored the same way.
    /// </summary>
    private void End(bool confirmed)
    {
        var onEnd = _onEnd;
        if (onEnd is null) return;
        _onEnd = null;
        Destroy(GameObject);
        onEnd(confirmed);
    }

    // Taken away by a restart: as good as cancelled.
    protected override void OnDestroy() => End(false);
}
