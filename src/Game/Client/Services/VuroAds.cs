using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Clingshot.Wiring;

namespace Clingshot.Client.Services;

/// <summary>
/// The maker's own cross-promotion ads: fetches one ad at a time from the ad service and keeps the latest. Every
/// request is a form POST answered by {"code", "msg", "data"}, where "code" 1 is success and any other code a failure
/// whose text is "msg".
/// </summary>
public sealed class VuroAds
{
    public const string AdPath = "/api/Adv/get_adv";
    public const string RewardPath = "/api/Adv/get_adv_reward";

    /// <summary>The empty-answer text of the service's own clients.</summary>
    public const string EmptyAnswer = "返回值为空";

    /// <summary>The ad service's base address for tests; when not set, <see cref="Endpoints.CrossPromo"/>.</summary>
    public static string? BaseUrl { get; set; }

    /// <summary>How long one request to the service may take.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The current ad; null until the first successful fetch, replaced by every later one.</summary>
    public VuroAdInfo? AdInfo;

    /// <summary>The hide window, rebuilt by every <see cref="IsShow"/> query that has one.</summary>
    public AdShowTime? ShowTime;

    /// <summary>
    /// The screens this client shows: the common tip, the wait indicator and the cross-promotion dialog. Tests point
    /// them elsewhere; in a scene without the screen stacks a tip goes to the log and the wait indicator is skipped.
    /// </summary>
    public static class Screens
    {
        public static readonly Wire<Action<string>> ShowTip = new(DefaultShowTip);
        public static readonly Wire<Action> ShowWait = new(DefaultShowWait);
        public static readonly Wire<Action> HideWait = new(DefaultHideWait);
        public static readonly Wire<Action<Action<bool>?>> ShowDialog = new(VuroAdDialog.Show);

        private static void DefaultShowTip(string text)
        {
            if (ModTip.Ins) CommonTip.Show(text);
            else Debug.Log("[VuroAds] " + text);
        }

        private static void DefaultShowWait()
        {
            if (WaitTip.Ins) WaitTip.Show();
        }

        private static void DefaultHideWait()
        {
            if (WaitTip.Ins) WaitTip.Hide();
        }
    }

    public static string Url(string path)
    {
        var baseUrl = BaseUrl ?? Endpoints.CrossPromo;
        return baseUrl.TrimEnd('/') + path;
    }

    /// <summary>"app_id" and "udid", then the given fields.</summary>
    public static List<KeyValuePair<string, string>> Form(params (string Key, string Value)[] more)
    {
        var client = Client.Ins;
        var form = new List<KeyValuePair<string, string>>
        {
            new("app_id", client.Alive()?.Config.VuroAppID ?? ""),
            new("udid", client.Alive()?.Native.GetDeviceID() ?? ""),
        };
        foreach (var (key, value) in more) form.Add(new(key, value));
        return form;
    }

    /// <summary>
    /// One request to the service. <paramref name="onDone"/> hears once: success with the answer's "data", or failure
    /// with the transport's error, <see cref="EmptyAnswer"/> for a body that is not a JSON object, the service's
    /// "msg", or the message of a read that failed.
    /// </summary>
    public static void RequestAPI(IEnumerable<KeyValuePair<string, string>> form, string url, Action<bool, JToken?, string>? onDone)
    {
        if (!WebAddress.IsWeb(url))
        {
            var error = $"No address for the cross-promotion service (\"{url}\"); set it with --dev-services or Endpoints.CrossPromo";
            Debug.LogError("[VuroAds] " + error);
            onDone?.Invoke(false, null, error);
            return;
        }
        Http.PostForm(url, form, r => Answer(r, onDone), Timeout);
    }

    private static void Answer(HttpResult r, Action<bool, JToken?, string>? onDone)
    {
        if (!r.Ok)
        {
            Debug.LogError(r.Error);
            onDone?.Invoke(false, null, r.Error ?? "");
            return;
        }
        bool ok;
        JToken? data = null;
        string error = "";
        try
        {
            var answer = JObject.OptParse(r.Text, null);
            if (answer is null)
            {
                ok = false;
                error = EmptyAnswer;
            }
            else if (answer["code"].AsInt() == 1)
            {
                ok = true;
                data = answer["data"];
            }
            else
            {
                ok = false;
                error = answer["msg"].AsString();
            }
        }
        catch (JsonException e)
        {
            ok = false;
            error = e.Message;
            Debug.LogException(e);
        }
        // The caller's own fault is logged, not turned into a second answer that contradicts the first.
        try { onDone?.Invoke(ok, data, error); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Fetches an ad; a failed fetch keeps the previous one.</summary>
    public void GetAd(Action<bool, VuroAdInfo?, string>? onDone)
    {
        RequestAPI(Form(), Url(AdPath), (ok, data, error) =>
        {
            if (!ok)
            {
                onDone?.Invoke(false, null, error);
                return;
            }
            VuroAdInfo ad;
            try { ad = new VuroAdInfo((data ?? new JNone()).AsObject()); }
            catch (JsonException e)
            {
                Debug.LogException(e);
                onDone?.Invoke(false, null, e.Message);
                return;
            }
            AdInfo = ad;
            onDone?.Invoke(true, AdInfo, "");
        });
    }

    public void Init() => GetAd(null);

    /// <summary>Whether the ad may be shown now: outside the configuration's hide window, or always when there is none.</summary>
    public bool IsShow
    {
        get
        {
            var window = Client.Ins.Alive()?.Config.AdHideTime;
            if (window is null || window.IsNone) return true;
            ShowTime = new AdShowTime(window);
            return ShowTime.IsShow;
        }
    }
}
