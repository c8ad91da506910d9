/*
 * Offers a stretch without interstitials in exchange for a watched video. OnUIShow reads the
 * length from the config and writes it into the label; the ad button plays a video if one is ready
 * and passes Over as its callback. A finished video sets the deadline and flag in ModData and
 * closes the dialog.
 */
using System.Globalization;
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>The remove-ads offer: a watched video buys a period without interstitials.</summary>
public sealed class NoADDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/NoADDialog";

    public Text? RemoveAdText;
    public float remove_ad_time = 300;

    public static void Show() => ModMenu.Ins!.Overlay([TemplatePath]);

    /// <summary>"{offer} {minutes} {unit}", the minutes cut toward zero.</summary>
    public static string OfferText(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}",
            LocalizedUtil.T(LString.Let_Ad_Disappear), (int)(seconds / 60), LocalizedUtil.T(LString.Minutes));

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        remove_ad_time = DataStorage.ConfigSource.Call().remove_inter_time;
        if (RemoveAdText is not null)
        {
            // 300 seconds read as 5 minutes, 299 as 4.
            RemoveAdText.Value = OfferText(remove_ad_time);
            FontCheckZht.CheckZhtText(RemoveAdText);
        }
    }

    public void OnButtonCloseClick() => ModMenu.Ins!.Back(true);

    public void OnButtonADClick()
    {
        if (!AdSeam.IsVideoReady.Call())
        {
            CommonTip.Show(LocalizedUtil.T(LString.NOADDIALOG_ONBUTTONADCLICK));
            return;
        }
        AdSeam.ShowVideo.Call("NoAdVideo", Over);
    }

    private void Over(bool isFinish)
    {
        // An unfinished video grants nothing and leaves the offer open.
        if (!isFinish) return;
        Time.TimeScale = 1;
        // Read again, so the period granted follows the config now, not as it was when the dialog
        // opened.
        remove_ad_time = DataStorage.ConfigSource.Call().remove_inter_time;
        if (ModData.Ins is { } data && data)
        {
            data.AD_Time = ModData.DeadLine((int)remove_ad_time);
            data.isADRemove = true;
        }
        // Raised after the deadline and flag are set, so listeners find both in place.
        EventManager.ShowADTime.Trigger();
        ModMenu.Ins!.Back(true);
    }

    public void OnBackKey() => OnButtonCloseClick();
}
