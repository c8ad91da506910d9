using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The supply draw over the skin chooser: the turnplate shuffles, one bag opens, the skin is given at once. Again
/// costs coins, and every <see cref="DataStorage.ConstSuptoAd"/>-th draw of an opening a video instead.
/// </summary>
public sealed class SupplyDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/SupplyDialog";
    public const string RestartTrigger = "ReStart";

    [NonSerialized] public bool canBack;
    public GameObject? goshow;
    public Animator? animator;
    public Button? con;
    public Image? gxhd;
    public Image? _light;
    public Color[] lColor = [];
    public Text? skinName;
    /// <summary>The skin drawn, on the result panel (the chooser's preview is hidden under this dialog).</summary>
    public Image? resultSkin;
    [NonSerialized] public int times;
    /// <summary>
    /// The skin number drawn last; -1 until the first draw, which keeps Back from wearing anything.
    /// </summary>
    [NonSerialized] public int no = -1;
    [NonSerialized] public int skin_get_coin;

    private readonly ClientEventListener _sf;

    public SupplyDialog() => _sf = (_, args) =>
    {
        // An event without two leading ints, level and skin number, is ignored.
        if (args.Length >= 2 && args[0] is int level && args[1] is int skin) SF(level, skin);
    };

    public static void Show()
    {
        ModMenu.Ins!.Overlay([TemplatePath]);
        AdSeam.SetBanner.Call(true);
    }

    private static ClientConfig Config => DataStorage.ConfigSource.Call();

    /// <summary>The video mark on the again button.</summary>
    public GameObject? VideoMark => con is not null && con.Transform.ChildCount > 0 ? con.Transform.GetChild(0).GameObject : null;

    public override void OnUIShow(object[] args)
    {
        skin_get_coin = Config.skin_get_coin;
        _ = DataStorage.Instance!.SkinInfo;
        EventManager.SupplyFin.Register(_sf);
        if (gxhd is not null && LResources.Load<Sprite>("TextImage/gxhd") is { } caption)
        {
            gxhd.Sprite = caption;
            gxhd.SetNativeSize();
        }
    }

    public void SF(int level, int skin)
    {
        var store = DataStorage.Instance!;
        canBack = true;
        goshow.Alive()?.SetActive(true);
        if (_light is not null && level >= 1 && level <= lColor.Length) _light.Color = lColor[level - 1];
        if (skinName is not null)
        {
            skinName.Value = store.GetSkinNameByNo(skin);
            FontCheckZht.CheckZhtText(skinName);
        }
        if (resultSkin is not null) resultSkin.Sprite = SkinPicture.Of(skin - 1);
        store.GainSkin(skin);
        times++;
        no = skin;
        if (times != store.ConstSuptoAd)
        {
            skin_get_coin = Config.skin_get_coin;
            if (con is not null) con.Interactable = ModData.Coins >= skin_get_coin;
            VideoMark.Alive()?.SetActive(false);
        }
        else VideoMark.Alive()?.SetActive(true);
        EventManager.ReMainPageRole.Trigger(skin);
        EventManager.SetData4Skin.Trigger();
    }

    public void Continue()
    {
        if (!canBack) return;
        var store = DataStorage.Instance!;
        if (times == store.ConstSuptoAd)
        {
            times = 0;
            VideoMark.Alive()?.SetActive(false);
            if (AdSeam.IsVideoReady.Call())
                AdSeam.ShowVideo.Call("AdtoSupplyDia", isFinish =>
                {
                    if (!isFinish) return;
                    Time.TimeScale = 1;
                    ReStartSupply();
                });
            else
            {
                CommonTip.Show(LocalizedUtil.T(LString.SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK));
                // The video turn is used up; the next again costs coins, so the button follows the balance again.
                skin_get_coin = Config.skin_get_coin;
                if (con is not null) con.Interactable = ModData.Coins >= skin_get_coin;
            }
            return;
        }
        skin_get_coin = Config.skin_get_coin;
        // The button follows the balance, but a stale state must never take the balance below 0.
        if (ModData.Coins < skin_get_coin)
        {
            if (con is not null) con.Interactable = false;
            CommonTip.Show(LocalizedUtil.T(LString.SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK_1));
            return;
        }
        ModData.Coins -= skin_get_coin;
        ReStartSupply();
    }

    public void ReStartSupply()
    {
        canBack = false;
        goshow.Alive()?.SetActive(false);
        if (animator is null) return;
        animator.GetComponent<TurnplateDialog>()?.RevealBags();
        animator.Enabled = true;
        animator.SetTrigger(RestartTrigger);
    }

    public void Back(bool dress)
    {
        if (!canBack) return;
        if (dress && no != -1)
        {
            // Set before the dialog closes, since the chooser reads CurSkin when it resumes.
            DataStorage.Instance!.CurSkin = no;
            ModData.Cur_Skin_Index = no - 1;
        }
        ModMenu.Ins!.Back(true);
        EventManager.SupplyFin.Remove(_sf);
    }

    protected override void OnDestroy()
    {
        EventManager.SupplyFin.Remove(_sf);
        AdSeam.SetBanner.Call(false);
    }

    /// <summary>Once the draw has shown its skin, the back key keeps the skin worn now (the draw's skin stays owned).</summary>
    public void OnBackKey() => Back(false);
}
