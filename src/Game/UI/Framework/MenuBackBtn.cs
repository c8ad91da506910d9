using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Framework;

/// <summary>
/// A screen's back control: a click closes the top screen of the main stack. The back key (Escape) reaches it through
/// the main stack, which asks the top screen only, so a dialog over a board closes alone.
/// </summary>
public sealed class MenuBackBtn : Component
{
    /// <summary>Destroy the closed screen (the game always does); false keeps it in the pool.</summary>
    public bool destroy = true;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Back);

    /// <summary>What a click does.</summary>
    public void Click() => Back();

    private void Back() =>
        (ModMenu.Ins.Alive() ?? throw new InvalidOperationException("A back control needs the main screen stack")).Back(destroy);
}
