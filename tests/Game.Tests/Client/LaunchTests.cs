/*
 * Tests the client's start-up from the menu scene to the main board, then restart, pause, language
 * choice and event delivery. TestMenu runs a LaunchSequence from its Start, which creates the
 * client host; the host's modules start one after another, each waiting for the one before to call
 * back, and then the board shows. A test loads the scene through StartMenu and steps frames, and
 * either answers "init" itself through the scripted host or leaves that to the desktop host. The
 * running client and the current menu are static, so a test must save the old ones before a
 * restart.
 */
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.DesktopHost;
using Clingshot.Engine.Core;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client;

/// <summary>The screen stack's part in these tests: runs the launch on its first frame, forwards pause and destroy.</summary>
internal sealed class TestMenu : Component
{
    [NonSerialized] public LaunchSequence Launch = new();
    [NonSerialized] public int BoardsShown;
    /// <summary>
    /// Starts as true so that a later false proves the board hook ran and read the flag.
    /// </summary>
    [NonSerialized] public bool InitedWhileShowing = true;

    /// <summary>
    /// Set by the newest menu's Awake, so after a restart it no longer points to the old menu.
    /// </summary>
    public static TestMenu? Current;

    /// <summary>
    /// Awake comes before Start, so the loading object and the board hook are in place when
    /// Launch.Run needs them.
    /// </summary>
    protected override void Awake()
    {
        Current = this;
        Launch.goLoading = new GameObject("Loading");
        // Begins hidden, so finding it active later shows that the launch turned it on.
        Launch.goLoading.SetActive(false);
        Launch.ShowMainBoard = () =>
        {
            BoardsShown++;
            InitedWhileShowing = ClientHostComponent.IsInited;
        };
    }

    protected override void Start() => Launch.Run();
    protected override void OnApplicationPause(bool paused) => Launch.OnApplicationPause(paused);
    protected override void OnDestroy() => Launch.OnMenuDestroyed();

    /// <summary>
    /// Registers a factory rather than an object, so each load of the scene builds a new menu with
    /// its own LaunchSequence.
    /// </summary>
    public static void RegisterScene() =>
        SceneManager.Register(LaunchSequence.MenuScene, _ => new GameObject("ModMenu").AddComponent<TestMenu>());
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// static client state.
/// </summary>
[Collection("Client")]
public sealed class LaunchTests
{
    /// <summary>
    /// The start order. A module's place matters, because one that does not call back holds up all
    /// those after it.
    /// </summary>
    private static readonly Type[] ModuleOrder =
    [
        typeof(NativeModule), typeof(EventModule), typeof(AdsModule), typeof(AnalytcsModule), typeof(LoginModule),
        typeof(IAPModule), typeof(NotificationModule), typeof(WordFilterModule),
    ];

    /// <summary>
    /// Loads the menu and steps one frame so that its Start runs the launch. With the scripted
    /// host, the start-up is then waiting for the answer to "init".
    /// </summary>
    private static TestMenu StartMenu(ClientTestGame game)
    {
        TestMenu.RegisterScene();
        game.Host.LoadScene(LaunchSequence.MenuScene);
        game.Host.Step();
        return TestMenu.Current!;
    }

    [Fact]
    public void A_late_init_answer_holds_every_later_module_and_the_board_until_it_arrives()
    {
        using var game = ClientTestGame.WithScriptedHost();
        // Capture begins before the menu loads, so the line that marks the beginning of the
        // start-up is caught too.
        using var log = Debug.Capture();
        var menu = StartMenu(game);
        // Thirty frames with no answer show that frames alone do not move the start-up on.
        game.Host.Step(30);

        var client = ClientHostComponent.Ins!;
        Assert.Equal(ModuleOrder, client.modList.Select(m => m.GetType()));
        Assert.Equal(["setCallback", "init"], game.Scripted!.Names);   // the ads module has not asked for its networks
        Assert.False(ClientHostComponent.IsInited);
        Assert.Equal(0, menu.BoardsShown);
        Assert.True(menu.Launch.goLoading!.ActiveSelf);
        Assert.DoesNotContain("客户端初始化结束", log.Messages);

        game.Scripted.AnswerFromHostThread(game.Scripted.IdOf("init"), """{"Config": {}, "LoginData": null}""");
        Assert.False(ClientHostComponent.IsInited);                     // an answer waits for the next frame
        game.Host.Step();

        Assert.True(ClientHostComponent.IsInited);
        Assert.Equal(1, menu.BoardsShown);
        // The board is shown before IsInited turns true, although both happen within the same
        // step. Code that runs while the board opens can't rely on the flag.
        Assert.False(menu.InitedWhileShowing);
        Assert.False(menu.Launch.goLoading!.ActiveSelf);
        // The ads module calls back before it asks for its networks, so the rest of the start-up (the platform
        // center's identity, the cleared notifications), the board and the update check's question all come first.
        Assert.Equal(["setCallback", "init", "getDeviceID", "getPkgType", "getDeviceInfo", "cleanNotification", "getPkgType", "initAds"],
            game.Scripted.Names);
        var lines = log.Messages.ToList();
        Assert.True(lines.IndexOf("客户端开始初始化") < lines.IndexOf("客户端初始化结束"));
    }

    [Fact]
    public void A_host_that_never_answers_stops_the_start_up_at_the_bridge_for_good()
    {
        // With no answer delay, a missing answer can't be mistaken for one that is merely late.
        using var game = ClientTestGame.WithDesktopHost(new DesktopHostSettings { NeverAnswer = true, AnswerDelay = TimeSpan.Zero });
        using var log = Debug.Capture();
        var menu = StartMenu(game);
        for (int i = 0; i < 20; i++)
        {
            game.Host.Step(10);
            // Gives real time as well as frames, so an answer coming from another thread would
            // have a chance to arrive.
            Thread.Sleep(5);
        }

        var client = ClientHostComponent.Ins!;
        Assert.False(client.Inited);
        Assert.Equal(0, menu.BoardsShown);
        Assert.True(menu.Launch.goLoading!.ActiveSelf);
        Assert.Null(client.WordFilter.filterWords);                     // Ready never ran
        // Just the bridge's own two calls are in the journal, so no later module got as far as the
        // host.
        Assert.Equal(["SetCallback", "Init"], game.Desktop!.Bridge.Journal);
        Assert.Contains("[DesktopHost] init: not answering (--host-never-answer)", log.Messages);

        // Passing the slow limit logs a warning that names the waiting module, once and not on
        // each frame. The start-up keeps waiting after it.
        game.Host.RunFor(ClientHostComponent.SlowModuleSeconds);
        Assert.False(client.Inited);
        Assert.Equal(1, log.Count("[Client] The start-up has waited 10 s for NativeModule to call back"));
    }

    [Fact]
    public void With_the_desktop_host_the_whole_launch_completes_and_the_board_sees_IsInited_false()
    {
        using var game = ClientTestGame.WithDesktopHost();
        var menu = StartMenu(game);
        game.StepUntil(() => ClientHostComponent.IsInited);

        Assert.Equal(1, menu.BoardsShown);
        Assert.False(menu.InitedWhileShowing);
        var client = ClientHostComponent.Ins!;
        // The desktop host's answer brings neither login data nor native settings, and the launch
        // completes without them.
        Assert.Null(client.Login.LoginData);
        Assert.Equal(0, client.Config.NativeConfig.Count);
        Assert.Equal(LanguageEnum.en, Localization.Language);
        Assert.True(LocalizedDict.Count > 0);
        Assert.Equal(0L, LaunchSequence.passUpdateTime);
        Assert.False(UpdateManager.Ins.Enabled);
        // The version code is handed to the update manager even though it stays disabled.
        Assert.Equal(client.Config.VersionCode, UpdateManager.Ins.VersionCode);
        game.Host.Step();
        Assert.NotNull(client.WordFilter.filterWords);                  // loaded the frame after Ready
    }

    [Fact]
    public void A_host_answering_inside_the_call_is_still_heard_next_frame_and_the_rest_starts_in_that_call()
    {
        using var game = ClientTestGame.WithScriptedHost();
        // Makes the host answer before its "init" call has returned, the case where a callback
        // could run inside the code that is still registering it.
        game.Scripted!.AnswerInitAtOnce = """{"Config": {"SupportIAP": true}, "LoginData": {"uid": 7}}""";
        bool done = false;
        game.InFrame(() =>
        {
            var client = ClientHostComponent.Create();
            client.Init(() => done = true);
        });
        // The bridge still defers the answer to the next frame, and then everything after it runs in that call.
        Assert.False(done);
        game.Host.Step();
        Assert.True(done);
        // Settings and login data from the answer are already in place when the finish callback
        // has run.
        Assert.True(ClientHostComponent.Ins!.Config.SupportIAP);
        Assert.Equal(7, ClientHostComponent.Ins.Login.LoginData!["uid"].AsInt());
    }

    [Fact]
    public void ForEachAsync_waits_for_each_step_stops_at_a_silent_one_and_recurses_for_synchronous_ones()
    {
        var visited = new List<int>();
        Action? held = null;
        bool finished = false;
        // Step 2 keeps its next instead of calling it, so the walk rests at [1, 2]. Calling held
        // then runs step 3 and the finish callback before it returns.
        AsyncExt.ForEachAsync([1, 2, 3], (n, next) => { visited.Add(n); if (n == 2) held = next; else next(); }, () => finished = true);
        Assert.Equal([1, 2], visited);
        Assert.False(finished);
        held!();
        Assert.Equal([1, 2, 3], visited);
        Assert.True(finished);

        var depths = new List<int>();
        // Each step that calls next at once runs the following step inside itself, so the stack
        // deepens with every item and a long list of such steps uses more of it. The null shows
        // that the finish callback is optional.
        AsyncExt.ForEachAsync([1, 2, 3], (_, next) => { depths.Add(new System.Diagnostics.StackTrace().FrameCount); next(); }, null);
        Assert.True(depths[0] < depths[1] && depths[1] < depths[2]);

        finished = false;
        // With no items the finish callback runs at once, and the step, which would throw, is not
        // called.
        AsyncExt.ForEachAsync(Array.Empty<int>(), (_, _) => throw new InvalidOperationException(), () => finished = true);
        Assert.True(finished);
    }

    [Fact]
    public void A_step_calling_back_twice_does_not_start_the_rest_twice()
    {
        var visited = new List<string>();
        int finished = 0;
        using var log = Debug.Capture();
        // The first next() for "a" runs "b" and the finish callback before it returns. The second
        // next() therefore comes after everything is done, and it is logged and ignored, leaving
        // finished at 1.
        AsyncExt.ForEachAsync(["a", "b"], (s, next) => { visited.Add(s); if (s == "a") { next(); next(); } else next(); }, () => finished++);
        Assert.Equal(["a", "b"], visited);
        Assert.Equal(1, finished);
        Assert.Contains(log.Errors, e => e.Contains("the step for a called back a second time"));
    }

    /// <summary>
    /// A stored name matches in any letter case, and a stored number counts too, as 1001 does for
    /// zht. Text such as "klingon" or "zh,en" is passed over and the device decides. A French
    /// device gets en, yet a stored "fr" is accepted, since the offered set limits the device's
    /// choice and not the player's stored one.
    /// </summary>
    [Theory]
    [InlineData(null, "fr-FR", LanguageEnum.en)]
    [InlineData(null, "zh-TW", LanguageEnum.zht)]
    [InlineData(null, "zh-CN", LanguageEnum.zh)]
    [InlineData("zht", "en-US", LanguageEnum.zht)]
    [InlineData("ZhT", "en-US", LanguageEnum.zht)]
    [InlineData("fr", "zh-CN", LanguageEnum.fr)]
    [InlineData("1001", "en-US", LanguageEnum.zht)]
    [InlineData("0", "zh-CN", LanguageEnum.zh)]
    [InlineData("unkonwn", "zh-TW", LanguageEnum.zht)]
    [InlineData("klingon", "de-DE", LanguageEnum.en)]
    [InlineData("5", "zh-CN", LanguageEnum.zh)]
    [InlineData("zh,en", "en-US", LanguageEnum.en)]
    public void The_stored_language_wins_and_without_one_only_offered_device_languages_are_taken(string? stored, string device, LanguageEnum expected)
    {
        using var game = ClientTestGame.WithScriptedHost(device);
        // A null case leaves the key unset, which is how a first run looks.
        if (stored is not null) PlayerPrefsAES.SetString(LaunchSequence.LangKey, stored);
        Assert.Equal(expected, LaunchSequence.ChooseLanguage());
    }

    [Fact]
    public void Restart_leaves_exactly_one_new_host_and_nothing_of_the_old_scene()
    {
        using var game = ClientTestGame.WithDesktopHost();
        StartMenu(game);
        game.StepUntil(() => ClientHostComponent.IsInited);
        var old = ClientHostComponent.Ins!;
        var oldMenu = TestMenu.Current!;
        // Belongs to neither the client nor the menu, so its removal shows that the whole scene is
        // cleared.
        var leftover = new GameObject("Level");
        var oldDelegate = old.Native.nativeDelegate!;
        // Registers on the old host's event module, so the last assertion can show that the new
        // host starts without it.
        EventManager.CoinValueChange.Register((_, _) => { });
        Assert.Equal(1, old.Event.ListenerCount(EventManager.CoinValueChange));

        game.InFrame(() => old.RestartGame());

        // An engine object converts to false once destroyed, although the C# reference itself is
        // not null.
        Assert.False(old);
        Assert.False(oldMenu);
        Assert.False(leftover);
        Assert.Equal(0, LocalizedDict.Count);                           // the menu took its texts with it
        // With its callback list empty, the old delegate has nothing left to run if a late answer
        // arrives.
        Assert.Empty(oldDelegate.cbList);
        game.StepUntil(() => ClientHostComponent.IsInited);
        Assert.NotSame(old, ClientHostComponent.Ins);
        // Searches by component, while the next line searches root objects by name across the
        // loaded scenes. Together they catch a second client as well as an empty "Client" object
        // left behind.
        Assert.Single(EngineObject.FindObjectsOfType<ClientHostComponent>());
        Assert.Single(SceneManager.LoadedScenes.SelectMany(s => s.GetRootGameObjects()), g => g.Name == "Client");
        Assert.Equal(0, ClientHostComponent.Ins!.Event.ListenerCount(EventManager.CoinValueChange));
    }

    [Fact]
    public void An_answer_for_the_old_host_never_reaches_the_new_hosts_call_of_the_same_id()
    {
        using var game = ClientTestGame.WithScriptedHost();
        StartMenu(game);
        var bridge = game.Scripted!;
        // Kept because the restart gives the bridge a new callback object, and the late answer
        // must go through the old one.
        var oldCallback = bridge.Callback;
        int oldId = bridge.IdOf("init");

        game.InFrame(() => ClientHostComponent.Ins!.RestartGame());
        game.Host.Step();
        Assert.Equal(2, bridge.Count("init"));
        // Both hosts use the same id for "init", so the number can't tell them apart. What
        // separates them is the callback object the answer comes through.
        Assert.Equal(oldId, bridge.IdOf("init"));                       // the new registry counts from 1 again

        using var log = Debug.Capture();
        bridge.AnswerFromHostThread(oldId, """{"Config": {}}""", via: oldCallback);
        game.Host.Step(3);
        Assert.False(ClientHostComponent.IsInited);

        bridge.AnswerFromHostThread(bridge.IdOf("init"), """{"Config": {}}""");
        game.Host.Step();
        Assert.True(ClientHostComponent.IsInited);
    }

    [Fact]
    public void Pause_and_resume_reach_analytics_and_notifications_only_once_the_client_has_started()
    {
        using var game = ClientTestGame.WithScriptedHost();
        StartMenu(game);
        game.Host.Pause(true);
        // A full pause and resume before the client has started must leave no trace at the host.
        game.Host.Pause(false);
        Assert.Equal(0, game.Scripted!.Count("cleanNotification"));

        // An answer with neither "Config" nor "LoginData" is enough to complete the start-up.
        game.Scripted.AnswerFromHostThread(game.Scripted.IdOf("init"), "{}");
        game.Host.Step();
        Assert.Equal(1, game.Scripted.Count("cleanNotification"));     // the notification module's start
        var daily = new NotificationInfo { Title = "t", Message = "m", Time = new NotificationTime { Hour = 20 } };
        ClientHostComponent.Ins!.Notification.AddRepeat(daily);
        game.Host.Pause(true);
        Assert.Equal(1, game.Scripted.Count("localNotification"));
        // The fourth argument is the repeat flag, true because the notification was added with
        // AddRepeat. Pausing hands it to the host, and resuming clears it again, which brings the
        // clean count from 1 to 2.
        Assert.Equal(true, game.Scripted.Last("localNotification").Args[3]);
        game.Host.Pause(false);
        Assert.Equal(2, game.Scripted.Count("cleanNotification"));
    }

    [Fact]
    public void Client_events_reach_the_running_hosts_event_module_and_nothing_before_it_exists()
    {
        using var game = ClientTestGame.WithScriptedHost();
        var calls = new List<object[]>();
        EventManager.ReMainPageRole.Register((_, args) => calls.Add(args));
        // No client exists yet, so there is no event module to hold the listener or carry the
        // event.
        EventManager.ReMainPageRole.Trigger(3);
        Assert.Empty(calls);

        StartMenu(game);
        // The listener has to be registered again because the first registration was not kept. Had
        // it been, the trigger would add two entries to calls and Assert.Single would fail.
        EventManager.ReMainPageRole.Register((_, args) => calls.Add(args));
        EventManager.ReMainPageRole.Trigger(4);
        Assert.Equal([4], Assert.Single(calls));
    }
}
