using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.Startup;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;

namespace Clingshot.UI.Catalogue;

/// <summary>
/// One screen of the catalogue: how the player gets there from the screen before (in list order), how the catalogue
/// leaves it again, and how many frames it is given to settle (show tweens, scroll views, countdowns) before the
/// picture is taken. <paramref name="Open"/> runs once; <paramref name="Ready"/>, when given, must hold before the
/// frames to settle count. <paramref name="Own"/> names the screen's own objects (whose texts its checks read)
/// when they are not the screen stack's top group.
/// </summary>
public sealed record CatalogueScreen(string Name, Action Open, Func<bool>? Ready = null, Action? Close = null,
    int Settle = CatalogueScreen.DefaultSettle, Func<IEnumerable<GameObject>>? Own = null)
{
    /// <summary>1.5 s at 60 frames a second: every show tween of the boards and dialogs has ended by then.</summary>
    public const int DefaultSettle = 90;
}

/// <summary>
/// Every board and dialog the catalogue opens, in order, each reached as the player would reach it (mostly by
/// pressing its button). One line per screen: a new screen adds its line here. A screen whose <c>Close</c> is
/// null is left by going back on the screen stack until it is as it was before the screen opened.
/// </summary>
public static class CatalogueScreens
{
    /// <summary>Enough coins for every paid thing the screens offer (a supply draw costs 1000 by default).</summary>
    public const int Coins = 3000;

    public static readonly List<CatalogueScreen> All =
    [
        new("main", () => { }),
        new("settings", () => Press("MainBoard/Top/Settings"), Close: () => Press("MainBoard/Top/Settings"), Own: MainBoardOnly),
        new("levels", () => Press("MainBoard/Buttons/Levels"), Ready: Shows<LevelChooseDialog>),
        new("skins", () => Press("MainBoard/Buttons/Skins"), Ready: Shows<SkinChooseDialog>),
        new("supply", () => { Press("MainBoard/Buttons/Skins"); After(Shows<SkinChooseDialog>, () => Press("SkinChooseDialog/Panel/Supply")); },
            Ready: Shows<SupplyDialog>, Settle: 240),
        new("no-ads", () => Press("MainBoard/NoAD/Button"), Ready: Shows<NoADDialog>),
        new("volume", () => Press("MainBoard/Buttons/Volume"), Ready: Shows<VolumeSetDialog>),
        new("language", () => Press("MainBoard/SetHolder/SetPanel/Language"), Ready: Shows<LanChooseDialog>),
        new("controls", () => Press("MainBoard/SetHolder/SetPanel/Controls"), Ready: Shows<ConChooseDialog>),
        new("about", () => Press("MainBoard/SetHolder/SetPanel/Feedback"), Ready: Shows<ZQPassUI>),
        new("sign-in", () => ZQPassUI.Show(DataStorage.ConfigSource.Call().VuroAppID, null, ZQPassUIType.Login), Ready: Shows<ZQPassUI>),
        new("qr-code", () => QRCodeDialog.Show("https://clingshot.example/"), Ready: Shows<QRCodeDialog>),
        new("tip", () => CommonTip.Show(LocalizedUtil.T(LString.LEVELCELL_ONBUTTONCLICK)), Settle: 50, Own: TipOnly),
        new("wait", WaitTip.Show, Close: WaitTip.Hide, Own: () => WaitTip.Ins is { } w && w ? [w.GameObject] : []),
        new("loading", () => (_loading = EngineObject.Instantiate(Resources.Load<GameObject>(MenuScreens.LoadingPath)!)).SetActive(true),
            Close: () => EngineObject.Destroy(_loading!), Own: () => _loading is { } l && l ? [l] : []),
        new("level", () => Press("MainBoard/Play"), Ready: InLevel, Close: () => { }),
        new("pause", () => Top<GameBoard>()!.OnPauseBtnClick(), Close: () => Top<GameBoard>()!.OnBlackBtnClick()),
        new("trial", () => ModLogic.Screens.ShowTrySkinDialog.Call(LockedSkin()), Ready: Shows<TrySkinDialog>),
        new("level-complete", () => ModLogic.Ins!.PassLevelShow(), Ready: Shows<GameWinBoard>, Close: () => { }, Settle: 240),
    ];

    // ---- how the lines above reach their screens ----

    /// <summary>The launch's loading overlay, shown again over the main board (at launch it is over a bare background).</summary>
    private static GameObject? _loading;

    /// <summary>Clicks the button at <paramref name="path"/> (from a shown screen's root, its name first).</summary>
    public static void Press(string path)
    {
        var target = Find(path).Alive() ?? throw new InvalidOperationException($"No shown screen has \"{path}\"");
        var button = target.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{path}\" is not a button");
        button.OnClick.Invoke();
    }

    /// <summary>Runs <paramref name="then"/> on the first frame <paramref name="condition"/> holds.</summary>
    public static void After(Func<bool> condition, Action then) => ScreenCatalogue.Ins.Alive()?.Later(condition, then);

    /// <summary>The component <typeparamref name="T"/> of the topmost screen that has one.</summary>
    public static T? Top<T>() where T : Component =>
        ModMenu.Ins is not { } menu || menu.Pages.Count == 0 ? null
            : menu.Pages.Peek().Groups.SelectMany(g => g.Items).Where(i => i.InstanceExists)
                .Select(i => i.Instance.GetComponent<T>()).LastOrDefault(c => c is not null);

    public static bool Shows<T>() where T : Component => Top<T>() is not null;

    private static bool InLevel() => Shows<GameBoard>() && ModLogic.Ins.Alive()?.CurPlayer is not null;

    private static SkinInfo LockedSkin() =>
        DataStorage.Instance!.SkinInfo.FirstOrDefault(s => s.isLocked) ?? DataStorage.Instance.SkinInfo[^1];

    private static IEnumerable<GameObject> MainBoardOnly() => Top<MainBoard>() is { } b ? [b.GameObject] : [];

    private static IEnumerable<GameObject> TipOnly() => CommonTip.Ins is { } tip && tip ? [tip.GameObject] : [];

    private static GameObject? Find(string path)
    {
        if (ModMenu.Ins is not { } menu || menu.Pages.Count == 0) return null;
        int slash = path.IndexOf('/');
        string root = slash < 0 ? path : path[..slash];
        foreach (var item in menu.Pages.Peek().Groups.SelectMany(g => g.Items).Reverse())
        {
            if (!item.InstanceExists || item.Instance.Name != root) continue;
            if (slash < 0) return item.Instance;
            if (item.Instance.Transform.Find(path[(slash + 1)..]) is { } t) return t.GameObject;
        }
        return null;
    }
}
