using System.Globalization;
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Boards;
using Clingshot.UI.Framework;
using Clingshot.Util.UI;

using Microsoft.Xna.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The skins screen: every skin on pages of nine, worn with one tap, and the supply draw paid with coins or, now
/// and then when coins are short, with a video. The preview shows the character in the worn skin, filmed by the
/// main board's preview camera.
/// </summary>
public sealed class SkinChooseDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/SkinChooseDialog";
    public const int PageSize = 9;
    /// <summary>Below this balance a video may pay for the draw.</summary>
    public const int VideoOfferBelow = 100;

    public GridScrollView? SkinScroller;
    public ScrollSnapper? Snapper;
    [NonSerialized] public AutoRing? autoRing;
    public Button? supply;
    /// <summary>Coins that fly from the balance into the supply button when a draw is paid with coins.</summary>
    public CoinAnim? coinAnim;
    public Gunlun? gunlun;
    public Text? Coins;
    public Text? Skins;
    public Text? get_skin_coin_text;
    public Image? BG;
    /// <summary>The preview camera's picture: the live character in the worn skin.</summary>
    public RawImage? showSkin;
    /// <summary>The worn skin's picture, shown instead while there is no preview camera (the main board makes it).</summary>
    public Image? skinPicture;
    public Image? cj;
    public GameObject? Ad;
    public Image? BG1;
    public int getSkinCoin = 1000;

    private readonly ClientEventListener _coinListen, _skinListen, _pagesListen, _roleListen;
    private List<List<SkinInfo>> _pages = new();
    private bool _leaving;

    public SkinChooseDialog()
    {
        _coinListen = (_, _) => CoinCountRedraw();
        _skinListen = (_, _) => SkinCountReDraw();
        _pagesListen = (_, _) => SetData4Skin();
        // An int as first argument is the skin number to preview, which need not be the worn one:
        // SupplyDialog sends the skin just drawn. Without it the worn skin is shown.
        _roleListen = (_, args) => ShowPreview(args.Length > 0 && args[0] is int no ? no : DataStorage.Instance!.CurSkin);
    }

    public static void Show()
    {
        ModMenu.Ins!.Cover([TemplatePath], false);
        AdSeam.SetBanner.Call(false);
    }

    /// <summary>The catalogue in consecutive pages of nine; the last page holds the rest.</summary>
    public static List<List<SkinInfo>> Paginate(IReadOnlyList<SkinInfo> skins)
    {
        var pages = new List<List<SkinInfo>>();
        // With 20 skins i takes 0, 9 and 18, giving pages of 9, 9 and 2; an empty catalogue gives
        // no pages.
        for (int i = 0; i < skins.Count; i += PageSize)
            pages.Add(skins.Skip(i).Take(PageSize).ToList());
        return pages;
    }

    public int PageCount => _pages.Count;

    public override void OnUIShow(object[] args)
    {
        getSkinCoin = ClientConfigNow.skin_get_coin;
        if (get_skin_coin_text is not null) get_skin_coin_text.Value = getSkinCoin.ToString(CultureInfo.InvariantCulture);
        autoRing = GetComponentInChildren<AutoRing>(true);
        if (autoRing is not null)
        {
            autoRing.Close();
            autoRing.StartPicShow();
        }
        if (LevelFlowSeam.Background.Call() is { } bg)
        {
            if (BG is not null) BG.Sprite = bg.Picture;
            BackgroundTint.Apply(BG1, bg.Top, bg.Bottom);
        }
        InitData();
        SkinScroller.Alive()?.OnMiddleChanged.AddListener(OnMiddle);
        var store = DataStorage.Instance!;
        if (ModData.Coins < VideoOfferBelow && GameRandom.Value < store.SupADProb)
        {
            store.adtoSupply = true;
            Ad.Alive()?.SetActive(true);
        }
        else store.adtoSupply = false;
        if (cj is not null && LResources.Load<Sprite>("TextImage/cj") is { } caption) cj.Sprite = caption;
        EventManager.ReMainPageRole.Register(_roleListen);
        EventManager.ReMainPageRole.Trigger(store.CurSkin);
        EventManager.MainRoleCamera.Trigger(true);
        ShowPreviewView(true);
    }

    private static ClientConfig ClientConfigNow => DataStorage.ConfigSource.Call();

    private void OnMiddle(int page) => gunlun.Alive()?.SetPos(page + 1);

    public void InitData()
    {
        SetData4Skin();
        gunlun.Alive()?.CreateGunLun(PageCount);
        CoinCountRedraw();
        SkinCountReDraw();
        EventManager.CoinValueChange.Register(_coinListen);
        EventManager.SkinValueChange.Register(_skinListen);
        EventManager.SetData4Skin.Register(_pagesListen);
    }

    public void SetData4Skin()
    {
        _pages = Paginate(DataStorage.Instance!.SkinInfo);
        SkinScroller.Alive()?.SetData(_pages);
    }

    public void CoinCountRedraw()
    {
        if (Coins is null) return;
        // The count starts from the number the label shows now; a label that holds no whole number
        // starts from 0.
        int from = int.TryParse(Coins.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        int to = ModData.Coins;
        SetTextValue(Coins, from, to, 0.5f);
    }

    /// <summary>Counts a label up to a value over a time; the first step is drawn at once.</summary>
    public void SetTextValue(Text text, int from, int target, float time)
    {
        // An earlier count still running would go on writing to the label against the new one.
        text.KillTweens();
        text.Value = from.ToString(CultureInfo.InvariantCulture);
        if (from == target || time <= 0) { text.Value = target.ToString(CultureInfo.InvariantCulture); return; }
        text.CountTo(from, target, time);
    }

    public void SkinCountReDraw()
    {
        var store = DataStorage.Instance!;
        if (Skins is not null)
            Skins.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", store.GetOwnedSkins(), store.SkinsCount);
    }

    private void ShowPreview(int skinNo)
    {
        if (skinPicture is not null) skinPicture.Sprite = SkinPicture.Of(skinNo - 1);
    }

    private static RenderTexture? PreviewTexture => RoleShowCamera.ins is { } camera && camera ? camera.Texture : null;

    /// <summary>Shows the live preview, or the picture without a preview camera; neither while <paramref name="on"/> is false.</summary>
    private void ShowPreviewView(bool on)
    {
        var texture = PreviewTexture;
        if (showSkin is not null)
        {
            if (texture is not null) showSkin.Texture = texture;
            showSkin.Enabled = on && texture is not null;
        }
        if (skinPicture is not null) skinPicture.Enabled = on && texture is null;
    }

    public void OnButtonNextClick()
    {
        if (SkinScroller is null) return;
        int a = SkinScroller.MiddleIndex;
        // There is no wrapping: with 3 pages the last index is 2, and 2 + 1 < 3 fails, so the tap
        // does nothing.
        if (a + 1 < PageCount) SkinScroller.ScrollTo(a + 1, SkinScroller.CentredOffset);
    }

    public void OnButtonLastClick()
    {
        if (SkinScroller is null) return;
        int a = SkinScroller.MiddleIndex;
        if (a - 1 >= 0) SkinScroller.ScrollTo(a - 1, SkinScroller.CentredOffset);
    }

    public void OnSupplyButtonClick()
    {
        var store = DataStorage.Instance!;
        if (store.adtoSupply)
        {
            // The offer is used up by this tap, whether a video plays or not.
            store.adtoSupply = false;
            Ad.Alive()?.SetActive(false);
            if (AdSeam.IsVideoReady.Call())
                AdSeam.ShowVideo.Call("AdtoSupplyDia", isFinish =>
                {
                    if (!isFinish) return;
                    Time.TimeScale = 1;
                    SupplyDialog.Show();
                });
            else CommonTip.Show(LocalizedUtil.T(LString.SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK));
            return;
        }
        getSkinCoin = ClientConfigNow.skin_get_coin;
        if (ModData.Coins >= getSkinCoin)
        {
            ModData.Coins -= getSkinCoin;
            var target = supply is not null ? supply.Transform.Position : Transform.Position;
            if (coinAnim.Alive() is { } anim && anim.images.Length > 0) anim.Anim(target, SupplyDialog.Show);
            else SupplyDialog.Show();
        }
        else CommonTip.Show(LocalizedUtil.T(LString.SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK_1));
    }

    public void Back()
    {
        // The ring is already covering on the way out: a second back (a tap, the key) must not close the board below.
        if (_leaving) return;
        _leaving = true;
        float d = autoRing is not null ? autoRing.StartPicHide() : 0;
        StartCoroutine(BackLater(d));
    }

    private System.Collections.IEnumerator BackLater(float d)
    {
        if (d > 0) yield return new WaitForSeconds(d);
        ModMenu.Ins!.Back(true);
    }

    public override void OnUIPause(bool cover) => ShowPreviewView(false);

    public override void OnUIResume(bool fromCover)
    {
        ShowPreviewView(true);
        EventManager.ReMainPageRole.Trigger(DataStorage.Instance!.CurSkin);
    }

    public override void OnUIClose()
    {
        RemoveListeners();
        EventManager.MainRoleCamera.Trigger(false);
    }

    /// <summary>
    /// Called on close and on destroy, so the listeners also go when the object is destroyed
    /// without having been closed.
    /// </summary>
    private void RemoveListeners()
    {
        EventManager.CoinValueChange.Remove(_coinListen);
        EventManager.SkinValueChange.Remove(_skinListen);
        EventManager.SetData4Skin.Remove(_pagesListen);
        EventManager.ReMainPageRole.Remove(_roleListen);
    }

    protected override void OnDestroy()
    {
        RemoveListeners();
        AdSeam.SetBanner.Call(true);
    }

    public void OnBackKey() => Back();
}
