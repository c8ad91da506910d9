using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.Game.Tests.Game;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;
using Clingshot.Startup;

namespace Clingshot.Game.Tests.UI.Boards;

/// <summary>
/// The real "Menu" scene headless with its screen half (stack, tips, coin canvas, ad pacing) wired to the real
/// boards, but without the client launch: the test shows the main board itself. Levels 7 and 8 are empty test
/// levels; the dialogs the boards open are counted.
/// </summary>
internal sealed class BoardHost : IDisposable
{
    public CoreHost Core { get; }
    public HeadlessHost Host => Core.Host;
    public readonly List<string> Dialogs = new();
    private readonly LanguageEnum _previousLanguage;

    public BoardHost(LanguageEnum language = LanguageEnum.en)
    {
        Reset();
        _previousLanguage = Localization.Language;
        Localization.Language = language;
        Core = new CoreHost(writeExtraContent: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "Level_Prefabs"));
            foreach (var n in new[] { 7, 8, 400 })
                File.WriteAllText(Path.Combine(dir, "Level_Prefabs", $"Level_{n}.json"), $"{{ \"name\": \"Level_{n}\" }}");
        });
        LocalizedDict.UnLoad();
        LString.Load_ScriptText();
        LString.Load_UITemplateText();
        BoardDialogs.LevelChoose.Call = () => Dialogs.Add("LevelChoose");
        BoardDialogs.SkinChoose.Call = () => Dialogs.Add("SkinChoose");
        BoardDialogs.NoAD.Call = () => Dialogs.Add("NoAD");
        GameWiring.Install();
        MenuScene.Register();
        MenuScene.StartOnLoad.Call = null;
        MenuScene.AddScreens.Call = (scene, logic) =>
        {
            MenuScreens.Add(scene, logic);
            ModMenu.Launch.Call = null;   // no client: the test shows the boards
        };
        ModLogic.Ads.ShowInterWithCd.Call = (_, _, finish) => finish();
        Host.LoadScene(MenuScene.Name);
        Host.Step();
    }

    public ModLogic Logic => ModLogic.Ins!;
    public ModData Data => ModData.Ins!;
    public DataStorage Storage => DataStorage.Instance!;
    public UICanvasPool Pool => Logic.UiCanvasPool!.GetComponent<UICanvasPool>()!;

    /// <summary>The screen component on top of the stack.</summary>
    public T? Top<T>() where T : Component =>
        ModMenu.Ins!.Pages.Count == 0 ? null
            : ModMenu.Ins.Pages.Peek().Groups.SelectMany(g => g.Items).Select(i => i.Instance?.GetComponent<T>()).LastOrDefault(c => c is not null);

    public MainBoard ShowMain()
    {
        MainBoard.Show();
        Host.Step(2);
        return Top<MainBoard>()!;
    }

    /// <summary>From the main menu into the empty level 7, as the play button does.</summary>
    public GameBoard Play(int level = 7)
    {
        var main = ShowMain();
        ModData.Cur_Max_Level = level;
        main.OnButtonPlayClick();
        Host.Step(30);
        return Top<GameBoard>()!;
    }

    /// <summary>A body part reaches the goal; steps until the level complete board is up.</summary>
    public GameWinBoard Win()
    {
        EventCenter.Broadcast(EventDefine.PassLevel);
        for (int i = 0; i < 120 && Top<GameWinBoard>() is null; i++) Host.Step();
        var win = Top<GameWinBoard>() ?? throw new InvalidOperationException("no level complete board after a pass");
        Host.Step(120);   // the entrance waits on game time, which the pass slowed to a fifth
        return win;
    }

    public static string Shown(Text? t) => t!.Value;

    public static void Reset()
    {
        PlayHost.ResetPlay();
        ScreenHost.ForgetInstances();
        Singleton<ModAd>.ResetForTests();
    }

    public void Dispose()
    {
        Core.Dispose();
        Reset();
        MenuScene.StartOnLoad.Call = _ => true;
        LocalizedDict.UnLoad();
        Localization.Language = _previousLanguage;
    }
}
