using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

/// <summary>A screen's rectangles are right from the moment it wakes, before any frame has run.</summary>
public class WakeLayoutTests
{
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    /// <summary>A 720x1280 design (fitted to the width), a close button in the top-right corner, a stretched panel
    /// holding a vertical list of two rows.</summary>
    private static GameObject BuildScreen()
    {
        var canvas = UiKit.Canvas("screen");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720, 1280);
        var close = UiKit.Add<Button>(canvas, "close", new Vector2(100, 80));
        close.GameObject.AddComponent<Image>();
        var rt = close.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-20, -20);
        var panel = UiKit.Add<RectTransform>(canvas, "panel", Vector2.Zero);
        panel.StretchToParent();
        var list = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset(0, 0, 100, 0);
        list.ChildAlignment = TextAnchor.UpperCenter;
        UiKit.Add<Image>(panel, "row0", new Vector2(300, 50));
        UiKit.Add<Image>(panel, "row1", new Vector2(300, 50));
        return canvas.GameObject;
    }

    private static void AssertLaidOut(GameObject screen, bool listToo = true)
    {
        // 540x960 shows the design at 0.75: the canvas is 720x1280 units centred on the screen.
        var canvasRect = screen.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(720, 1280), canvasRect.Size);
        var close = screen.Transform.Find("close")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(360 - 20, 640 - 20), close.Transform.LocalPosition);    // its pivot, the top-right corner
        if (!listToo) return;
        var row1 = screen.Transform.Find("panel/row1")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(640 - 100 - 50 - 25, row1.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_screen_built_in_code_is_laid_out_before_its_first_frame()
    {
        using var host = Host();
        // Rows added one by one after their group are placed by the frame's layout; anchors hold at once.
        AssertLaidOut(BuildScreen(), listToo: false);
    }

    [Fact]
    public void A_copied_screen_is_laid_out_as_it_wakes()
    {
        using var host = Host();
        Resources.RegisterTemplate("Tests/WakeLayoutScreen", BuildScreen);
        var template = Resources.Load<GameObject>("Tests/WakeLayoutScreen")!;
        var copy = EngineObject.Instantiate(template);
        AssertLaidOut(copy);
        host.Step();
        AssertLaidOut(copy);              // the frame's own layout agrees
    }

    [Fact]
    public void A_screen_woken_by_activation_is_laid_out_at_once()
    {
        using var host = Host();
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var screen = BuildScreen();
        screen.Transform.SetParent(holder.Transform, false);
        host.Step();
        holder.SetActive(true);
        AssertLaidOut(screen);
    }
}
