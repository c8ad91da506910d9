using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;
using Clingshot.Wiring;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The language wheel. OK reads the row in the wheel's middle; a new language is stored under "lang" and the game
/// restarts into it, since every text and picture was loaded for the old one.
/// </summary>
public sealed class LanChooseDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/LanChooseDialog";
    public const float GroupOffset = 0.1f;

    public static LanChooseDialog? ins;

    public GridScrollView? LanScroller;
    public ScrollSnapper? Snapper;
    [NonSerialized] public List<LanInfo> data = new();
    [NonSerialized] public int buttonIndex;

    /// <summary>Restarts the game; the client host's restart unless a test replaces it.</summary>
    public static readonly Wire<Action> Restart = new(DefaultRestart);

    private static void DefaultRestart() => Client.Client.Ins.Alive()?.RestartGame();

    public static void Show() => ModMenu.Ins!.Overlay([TemplatePath]);

    /// <summary>The group scrolled to for a language: the row after it is that language's own, in the middle.</summary>
    public static int GroupOf(LanguageEnum language) => language switch
    {
        LanguageEnum.en => 1,
        LanguageEnum.zh => 2,
        LanguageEnum.zht => 0,
        _ => -1,
    };

    public override void OnUIShow(object[] args)
    {
        ins = this;
        data = DataStorage.Instance!.lanInfo;
        LanScroller.Alive()?.SetData(data);
        StartCoroutine(Later());
    }

    private System.Collections.IEnumerator Later()
    {
        yield return new WaitForSeconds(0.1f);
        int group = GroupOf(Localization.Language);
        if (group >= 0) GOtoPageCur(group);
    }

    public void GOtoPageCur(int groupId) => LanScroller.Alive()?.ScrollTo(groupId, GroupOffset);

    public void LanTextClick(int i)
    {
        GOtoPageCur(i);
        buttonIndex = i;
    }

    /// <summary>The row standing in the middle of the wheel now.</summary>
    public LanInfo? MiddleRow =>
        LanScroller is { } s && s.MiddleIndex >= 0 && s.MiddleIndex < data.Count ? data[s.MiddleIndex] : null;

    public void OnButtonOKClick()
    {
        if (MiddleRow is not { } row) return;
        Debug.Log(row.name);
        if (row.no == Localization.Language)
        {
            ModMenu.Ins!.Back(true);
            return;
        }
        PlayerPrefsAES.SetString("lang", row.no.ToString());
        Restart.Call();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    internal static void ResetForTests()
    {
        ins = null;
    }

    /// <summary>The back key leaves without choosing: nothing is stored and the game goes on.</summary>
    public void OnBackKey() => ModMenu.Ins!.Back(true);
}
