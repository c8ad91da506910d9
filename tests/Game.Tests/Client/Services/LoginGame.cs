using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Content;
using Clingshot.Engine.Hosting;
using Clingshot.Game.Tests.UI;
using Clingshot.UI.Framework;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// A whole client started headless against a scripted native host whose "init" answer carries the given
/// configuration, with the account client pointed at a loopback <see cref="LoginServer"/>. Tips the account code
/// shows are collected in <see cref="Tips"/>.
/// </summary>
internal sealed class LoginGame : IDisposable
{
    public const string AppId = "clingshot-test";
    public const string VuroConfig = """{"UseVuro": true, "VuroAppID": "clingshot-test"}""";

    public ClientTestGame Game { get; }
    public LoginServer Server { get; }
    public List<string> Tips { get; } = new();
    public HeadlessHost Host => Game.Host;

    private LoginGame(LoginServer server)
    {
        ForgetScreens();
        ZQPassLogin.ResetForTests();
        Server = server;
        Game = ClientTestGame.WithScriptedHost();
        Endpoints.AccountService = server.Address;
        ZQPassLogin.TipShown += Tips.Add;
    }

    /// <summary>
    /// Starts the client; <paramref name="beforeLaunch"/> runs first (to store credentials). Returns once the
    /// start-up has finished.
    /// </summary>
    public static LoginGame Start(string config = VuroConfig, Action<LoginGame>? beforeLaunch = null, LoginServer? server = null)
    {
        var game = new LoginGame(server ?? new LoginServer());
        try
        {
            beforeLaunch?.Invoke(game);
            game.Game.Scripted!.AnswerInitAtOnce = $$"""{"Config": {{config}}, "LoginData": null}""";
            SceneManager.Register(LaunchSequence.MenuScene, _ =>
            {
                PlaceStacks();
                new GameObject("Launch").AddComponent<TestMenu>();
            });
            game.Host.LoadScene(LaunchSequence.MenuScene);
            game.Game.StepUntil(() => ClientHostComponent.IsInited);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public LoginModule Login => ClientHostComponent.Ins!.Login;

    /// <summary>The account screen on show, if any.</summary>
    public ZQPassUI? Screen => ZQPassUI.Ins is { } ui && ui ? ui : null;

    /// <summary>The text of the common tip last shown.</summary>
    public static string TipText => CommonTip.Ins?.Content?.Value ?? "";

    /// <summary>The main screen stack, the tip stack and the waiting indicator, as the menu scene has them.</summary>
    public static void PlaceStacks()
    {
        foreach (var path in new[] { "UI/ModMenu", "UI/ModTip", "UI/WaitTip" })
            EngineObject.Instantiate(Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"no template {path}"));
    }

    public static void ForgetScreens()
    {
        ScreenHost.ForgetInstances();
        SingleUiBehaviour<ZQPassUI>.ResetForTests();
    }

    public void StepUntil(Func<bool> condition) => Game.StepUntil(condition);

    /// <summary>Clicks a field and types into it with the keyboard, as a player would.</summary>
    public void TypeInto(Engine.UI.InputField? field, string text)
    {
        Assert.NotNull(field);
        Host.Click(field);
        Host.Type(text);
        Host.Step();
        Assert.Equal(text, field.Value);
    }

    public void Click(Component? button)
    {
        Assert.NotNull(button);
        Host.Click(button);
    }

    /// <summary>The button of the given name on the screen's page.</summary>
    public Engine.UI.Button ButtonOn(GameObject? page, string name)
    {
        Assert.NotNull(page);
        var button = page.Transform.Find(name)?.GameObject.GetComponent<Engine.UI.Button>();
        Assert.NotNull(button);
        return button;
    }

    /// <summary>The login result that reached the opener; fails while none has.</summary>
    public sealed class Outcome
    {
        public int Calls;
        public JObject? Result;
        public void Take(JObject? result) { Calls++; Result = result; }
    }

    public void Dispose()
    {
        try { Game.Dispose(); }
        finally
        {
            Server.Dispose();
            ZQPassLogin.ResetForTests();
            Endpoints.Reset();
            ForgetScreens();
        }
    }
}
