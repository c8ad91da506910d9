using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Wiring;

namespace Clingshot.UI.Framework;

/// <summary>
/// The main screen stack: every board and dialog is shown on it. On its first frame it runs the game's launch
/// sequence, wired into <see cref="Launch"/> at start-up; the stack itself knows nothing of start-up.
/// </summary>
public sealed class ModMenu : UIMod<ModMenu>
{
    /// <summary>Run once, on the first frame of each main stack (a language change makes a new stack and runs it again).</summary>
    public static readonly Wire<Action<ModMenu>?> Launch = new(null);

    /// <summary>The application was paused (true) or resumed (false) while this stack lives.</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>This stack is being destroyed (the scene ends or the game restarts).</summary>
    public event Action? Destroying;

    protected override void Start() => Launch.Call?.Invoke(this);

    /// <summary>
    /// The back key goes to the top screen only, so one press closes one screen: a screen that answers it
    /// (<see cref="IBackKeyHandler"/>) does what its own close or pause control does; otherwise a visible back control
    /// of that screen goes back. A screen with neither (the main board) ignores it.
    /// </summary>
    protected override void Update()
    {
        if (Input.BackPressed) OnBackKey();
    }

    public void OnBackKey()
    {
        if (Pages.Count == 0 || Pages.Peek().LastGroup is not { } top) return;
        for (int i = top.Items.Count - 1; i >= 0; i--)
        {
            var item = top.Items[i];
            if (!item.InstanceExists || !item.Instance.ActiveInHierarchy) continue;
            if (item.Instance.GetComponent<IBackKeyHandler>() is { } handler) { handler.OnBackKey(); return; }
            if (item.Instance.GetComponentInChildren<MenuBackBtn>() is { } back) { back.Click(); return; }
        }
    }

    protected override void OnApplicationPause(bool paused) => ApplicationPaused?.Invoke(paused);

    protected override void OnDestroy()
    {
        Destroying?.Invoke();
        base.OnDestroy();
    }

    /// <summary>Forgets the instance of a finished test (the launch is a wire: <see cref="Wires.ResetAll"/>).</summary>
    internal static new void ResetForTests() => UIMod<ModMenu>.ResetForTests();
}
