using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Framework;

/// <summary>A screen's back control: a click, or the platform back key (Escape), closes the top screen of the main stack.</summary>
public sealed class MenuBackBtn : Component
{
    /// <summary>Destroy the closed screen (the game always does); false keeps it in the pool.</summary>
    public bool destroy = true;

    // Several back controls can be visible at once (a dialog over a board): one key press closes one screen.
    [ThreadStatic] private static Runtime? t_handledRuntime;
    [ThreadStatic] private static int t_handledFrame;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Back);

    protected override void Update()
    {
        if (!Input.BackPressed) return;
        var rt = Runtime.Current;
        if (ReferenceEquals(t_handledRuntime, rt) && t_handledFrame == Time.FrameCount) return;
        t_handledRuntime = rt;
        t_handledFrame = Time.FrameCount;
        Back();
    }

    private void Back() =>
        (ModMenu.Ins ?? throw new InvalidOperationException("A back control needs the main screen stack")).Back(destroy);
}
