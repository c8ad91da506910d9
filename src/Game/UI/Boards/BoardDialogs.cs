using Clingshot.Engine.Core;

namespace Clingshot.UI.Boards;

/// <summary>
/// The dialogs that the boards open. They are shown on the screen stack by their own <c>Show</c>; until a dialog is
/// in this build, its entry only logs, so a button never does something half-made.
/// </summary>
public static class BoardDialogs
{
    public static Action LevelChoose = () => Missing("LevelChooseDialog");
    public static Action SkinChoose = () => Missing("SkinChooseDialog");
    public static Action NoAD = () => Missing("NoADDialog");
    public static Action ConChoose = () => Missing("ConChooseDialog");
    public static Action LanChoose = () => Missing("LanChooseDialog");
    public static Action VolumeSet = () => Missing("VolumeSetDialog");
    /// <summary>The about page (app id).</summary>
    public static Action<string> About = _ => Missing("ZQPassUI");

    private static void Missing(string name) => Debug.Log($"[Boards] {name}.Show: not in this build");

    internal static void ResetForTests()
    {
        LevelChoose = () => Missing("LevelChooseDialog");
        SkinChoose = () => Missing("SkinChooseDialog");
        NoAD = () => Missing("NoADDialog");
        ConChoose = () => Missing("ConChooseDialog");
        LanChoose = () => Missing("LanChooseDialog");
        VolumeSet = () => Missing("VolumeSetDialog");
        About = _ => Missing("ZQPassUI");
    }
}
