using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;
using ClientHost = Clingshot.Client.Client;
using GameTimer = Clingshot.Game.Timer;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The cross-promotion dialog: the current ad's picture and a QR code of its link, a mark saying whether it is an
/// app to install or a page to view, a reward control, and a close control that appears after a few seconds.
/// </summary>
public sealed class VuroAdDialog : UIBehaviour, IBackKeyHandler
{
    public const string ITEM_NAME = "UI/VuroAdDialog";
    public const string BackdropName = "UI/AlphaBGBlock";
    public const float BackButtonDelay = 3f;
    public const string AlreadyRewarded = "奖励已经领取过啦";

    public RawImage? img;
    public RawImage? QRCode;
    public GameObject? btnBack;
    public GameObject? goInstall;
    public GameObject? goView;

    [NonSerialized] public VuroAdInfo? info;
    [NonSerialized] public Action<bool>? onReward;

    /// <summary>Opens nothing, and never calls <paramref name="onReward"/>, while there is no current ad.</summary>
    public static void Show(Action<bool>? onReward)
    {
        if (ClientHost.Ins.Alive()?.Ads?.VuroAdInfo is null) return;
        var menu = ModMenu.Ins.Alive() ?? throw new InvalidOperationException("The cross-promotion dialog needs the main screen stack");
        menu.Overlay([BackdropName, ITEM_NAME], [onReward!]);
    }

    /// <summary>The stack hands over the show arguments here.</summary>
    public void OnUIShowArgs(Action<bool>? onReward)
    {
        this.onReward = onReward;
        info = ClientHost.Ins.Alive()?.Ads?.VuroAdInfo;
        if (btnBack) btnBack!.SetActive(false);
        GameTimer.WaitToDo(this, BackButtonDelay, ShowBackBtn);
        if (info is null) return;
        var shown = info;
        shown.LoadADTextureAysnc(() =>
        {
            if (!this) return;
            if (img && shown.ADTexture is { } picture && !ReferenceEquals(img!.Texture, picture)) img.Texture = picture;
            // A TV has no browser: the code is how the player reaches the ad's link.
            if (QRCode && shown.QRCodeTexture is { } code && !ReferenceEquals(QRCode!.Texture, code)) QRCode.Texture = code;
        });
        if (goInstall) goInstall!.SetActive(shown.ADType == VuroAdType.Install);
        if (goView) goView!.SetActive(shown.ADType == VuroAdType.View);
    }

    /// <summary>Bound to the reward control. A granted claim closes the dialog first; the callback hears the result either way.</summary>
    public void GetReward()
    {
        if (info is null) return;
        if (info.IsRewarded)
        {
            VuroAds.Screens.ShowTip.Call(AlreadyRewarded);
            return;
        }
        var callback = onReward;
        info.GetReward(result =>
        {
            if (result) ModMenu.Ins.Alive()?.Back(true);
            callback?.Invoke(result);
        });
    }

    /// <summary>Bound to the close control: closes without a reward.</summary>
    public void OnCloseClick() => ModMenu.Ins.Alive()?.Back(true);

    public void ShowBackBtn()
    {
        if (btnBack) btnBack!.SetActive(true);
    }

    /// <summary>Either way out fetches the next ad, so the next showing finds a fresh one.</summary>
    public override void OnUIClose()
    {
        base.OnUIClose();
        ClientHost.Ins.Alive()?.Ads?.CloseVuroAd();
    }

    /// <summary>Like the close control, which appears only after a wait: until then the key does nothing.</summary>
    public void OnBackKey()
    {
        if (btnBack && btnBack!.ActiveSelf) OnCloseClick();
    }
}
