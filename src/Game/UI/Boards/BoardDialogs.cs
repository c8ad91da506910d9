using Clingshot.Client.Services;
using Clingshot.UI.Dialogs;
using Clingshot.Wiring;

namespace Clingshot.UI.Boards;

/// <summary>The dialogs that the boards open, each by its own <c>Show</c>; a test puts its own calls here.</summary>
public static class BoardDialogs
{
    public static readonly Wire<Action> LevelChoose = new(LevelChooseDialog.Show);
    public static readonly Wire<Action> SkinChoose = new(SkinChooseDialog.Show);
    public static readonly Wire<Action> NoAD = new(NoADDialog.Show);
    public static readonly Wire<Action> ConChoose = new(ConChooseDialog.Show);
    public static readonly Wire<Action> LanChoose = new(LanChooseDialog.Show);
    public static readonly Wire<Action> VolumeSet = new(VolumeSetDialog.Show);
    /// <summary>The about page of the app with this id.</summary>
    public static readonly Wire<Action<string>> About = new(appId => ZQPassUI.Show(appId, null, ZQPassUIType.About));
}
