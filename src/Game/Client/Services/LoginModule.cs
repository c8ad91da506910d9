using Clingshot.Engine.Core;
using Clingshot.Client.Json;

namespace Clingshot.Client.Services;

/// <summary>
/// The client's login: the maker's account service when the configuration says so (or when an account was stored
/// before), the native host's own login otherwise. At start it logs in with the stored account and asks for the
/// real-name binding when the account lacks it.
/// </summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>The last login result; absent when not logged in. The host's "init" answer fills it without the account service.</summary>
    public JObject? LoginData;

    private static Client Host => Client.Ins.Alive() ?? throw new InvalidOperationException("The login module needs a running client");

    public void Init(Action cb)
    {
        var client = Host;
        // The host may say the player logged out; nothing here depends on it, the listener keeps the event known.
        client.Native.RegisterEvent(Defines.LogoutEvent, _ => { });
        var config = client.Config;
        if (!config.UseVuro && ZQPassLogin.Username.Length > 0) config.UseVuro = true;
        if (!config.UseVuro)
        {
            cb();
            return;
        }
        ZQPassLogin.SetAppID(config.VuroAppID);
        ZQPassLogin.AutoLogin(data =>
        {
            LoginData = data;
            cb();
            if (LoginData is not null && !ZQPassLogin.isBindCard) ZQPassUI.Show(config.VuroAppID, null, ZQPassUIType.BindCard);
        });
    }

    public void Login(bool isAuto, Action<JObject?>? cb)
    {
        var client = Host;
        if (client.Config.UseVuro)
        {
            ZQPassUI.Show(client.Config.VuroAppID, cb, ZQPassUIType.Login);
            return;
        }
        client.Native.Login(new JObject { { "autoVisitor", isAuto }, { "deviceid", client.Native.GetDeviceID() } }, cb);
    }

    public void Logout() => Host.Native.Logout();

    public void OpenUserCenter()
    {
        var client = Host;
        if (client.Config.UseVuro)
        {
            ZQPassLogin.SetAppID(client.Config.VuroAppID);
            ZQPassLogin.OpenUserCenter();
        }
        else client.Native.OpenUserCenter();
    }

    public void Ready() { }
    public void Destroy() { }
}
