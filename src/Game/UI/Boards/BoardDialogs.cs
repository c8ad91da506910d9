using Clingshot.Client.Services;
using Clingshot.UI.Dialogs;

namespace Clingshot.UI.Boards;

/// <summary>The dialogs that the boards open, each by its own <c>Show</c>; a test puts its own calls here.</summary>
public static class BoardDialogs
{
    public static Action LevelChoose = LevelChooseDialog.Show;
    public static Action SkinChoose = SkinChooseDialog.Show;
    public static Action NoAD = NoADDialog.Show;
    public static Action ConChoose = ConChooseDialog.Show;
    public static Action LanChoose = LanChooseDialog.Show;
    public static Action VolumeSet = VolumeSetDialog.Show;
    /// <summary>The about page of the app with this id.</summary>
    public static Action<string> About = appId => ZQPassUI.Show(appId, null, ZQPassUIType.About);

    internal static void ResetForTests()
    {
        LevelChoose = LevelChooseDialog.Show;
        SkinChoose = SkinChooseDialog.Show;
        NoAD = NoADDialog.Show;
        ConChoose = ConChooseDialog.Show;
        LanChoose = LanChooseDialog.Show;
        VolumeSet = VolumeSetDialog.Show;
        About = appId => ZQPassUI.Show(appId, null, ZQPassUIType.About);
    }
}
