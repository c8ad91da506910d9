using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The trial offer after a failed level: a video dresses the ragdoll in a locked skin for the next spawns. The game
/// stands still while it is shown, so its own motion runs on real time.
/// </summary>
public sealed class TrySkinDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/TrySkinDialog";
    public const int TrialSpawns = 5;

    public Image? bag;
    public Image? preview;
    public new Text? Name;
    [NonSerialized] public SkinInfo? _skinInfo;
    public AnimationCurve? curve;

    public static void Show(SkinInfo skinInfo)
    {
        ModMenu.Ins!.Cover([TemplatePath], false, [skinInfo]);
        Time.TimeScale = 0;
    }

    public override void OnUIShow(object[] args)
    {
        _skinInfo = args.Length > 0 ? args[0] as SkinInfo : null;
        // Without a SkinInfo as first argument the pictures and name stay as they were, and Over
        // later ignores even a finished video.
        if (_skinInfo is null) return;
        if (bag is not null) bag.Sprite = SkinPicture.BagOf(_skinInfo.skinLevel);
        if (preview is not null)
        {
            // The picture index is one below the skin number: skinNo 3 asks for picture 2.
            preview.Sprite = SkinPicture.Of(_skinInfo.skinNo - 1);
            var swing = preview.Transform.RotateTo(20, 1).SetLoops(-1, LoopType.Restart).SetUpdate(true);
            if (curve is not null) swing.SetEase(curve);
        }
        if (Name is not null)
        {
            Name.Value = LocalizedUtil.T(_skinInfo.name);
            FontCheckZht.CheckZhtText(Name);
        }
    }

    /// <summary>
    /// Restores normal speed, not the speed that was in force before Show.
    /// </summary>
    protected override void OnDisable() => Time.TimeScale = 1;

    public void Back()
    {
        ModMenu.Ins!.Back(true);
        LevelFlowSeam.CountLevelEnd.Call(0);
        LevelFlowSeam.ReStartCurLevel.Call();
    }

    public void OnGetBtnClick()
    {
        if (!AdSeam.IsVideoReady.Call())
        {
            CommonTip.Show(LocalizedUtil.T(LString.NOADDIALOG_ONBUTTONADCLICK));
            return;
        }
        AdSeam.ShowVideo.Call("video_reward", Over);
    }

    private void Over(bool isFinish)
    {
        if (!isFinish || _skinInfo is null) return;
        LevelFlowSeam.StartTrial.Call(_skinInfo.skinNo, TrialSpawns);
        ModMenu.Ins!.Back(true);
        LevelFlowSeam.CountLevelEnd.Call(0);
        LevelFlowSeam.ReStartCurLevel.Call();
    }

    /// <summary>The back key declines, as the decline button does: the level starts again in the player's own skin.</summary>
    public void OnBackKey() => Back();
}
