/*
 * Carries out the game's native calls on the desktop: some return a value directly, many only
 * write to the log, and those with an id are answered later. Call records the method name and
 * dispatches by that name, so the public method names must match the table in DesktopBridgeClass.
 * Answer is the common way back to the game: it takes the callback and text at once and lets the
 * host thread post them to the loop after the delay. Sign-in and purchases wait for a confirm
 * panel first, ads for their overlay. SetCallback has to come before a call that expects an
 * answer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;

namespace Clingshot.DesktopHost;

/// <summary>
/// The desktop's bridge instance, standing in for a phone's: the game calls it on the game loop; asynchronous
/// answers are made on the host's own thread after a delay and then posted back to the loop, as a phone host's
/// arrive. Each answer goes to the callback object that was registered when the call was made.
/// </summary>
public sealed class DesktopBridge : INativeObject
{
    /// <summary>What a host that answers garbage on purpose sends.</summary>
    public const string GarbageAnswer = "<desktop host: not JSON, on purpose>";

    private readonly Runtime _runtime;
    private readonly HostThread _thread;
    private readonly List<string> _journal = new();
    /// <summary>
    /// Null until SetCallback is called. Answer and RaiseEvent copy it when they start, so
    /// replacing it does not redirect what is already queued.
    /// </summary>
    private INativeCallback? _callback;
    /// <summary>
    /// Set by ShowAd and cleared when the ad reports its end. ShowingAd tests the component's own
    /// boolean conversion rather than only null, so read the property, not the field.
    /// </summary>
    private AdOverlay? _ad;
    private BannerStrip? _banner;

    internal DesktopBridge(Runtime runtime, DesktopHostSettings settings, HostThread thread)
    {
        _runtime = runtime;
        Settings = settings;
        _thread = thread;
    }

    /// <summary>
    /// Read afresh on each call, so a new value takes effect from the next one; an answer already
    /// scheduled keeps its old delay and text.
    /// </summary>
    public DesktopHostSettings Settings { get; set; }

    /// <summary>The latest methods the game called, in order (at most <see cref="JournalLength"/>).</summary>
    public IReadOnlyList<string> Journal => _journal;

    /// <summary>
    /// Once 256 names are held, the next call drops the oldest before adding its own, so the 257th
    /// call removes the first.
    /// </summary>
    public const int JournalLength = 256;

    /// <summary>The ad overlay on screen, if any.</summary>
    public AdOverlay? ShowingAd => _ad ? _ad : null;

    public object? Call(string method, params object?[] args)
    {
        // A long session reports many events: keep the latest calls only.
        if (_journal.Count == JournalLength) _journal.RemoveAt(0);
        // Recorded before the dispatch, so a call that fails inside Invoke still appears in the
        // journal.
        _journal.Add(method);
        return NativeInvoke.Invoke(this, method, args);
    }

    // ---- answers ----

    private void Answer(int id, JsonObject content, string what) => Answer(id, content.ToJsonString(), what);

    /// <summary>
    /// Checks run in order: a negative id ends silently, a missing callback gives a warning, and
    /// NeverAnswer stops with a log line. Only then is the answer scheduled.
    /// </summary>
    private void Answer(int id, string content, string what)
    {
        if (id < 0) return;
        var callback = _callback;
        if (callback is null)
        {
            Debug.LogWarning($"[DesktopHost] {what}: no callback object was registered, so there is no one to answer");
            return;
        }
        if (Settings.NeverAnswer)
        {
            Debug.Log($"[DesktopHost] {what}: not answering (--host-never-answer)");
            return;
        }
        // Garbage replaces the whole content, refusals included, so the game cannot read a Status
        // from it.
        var text = Settings.AnswerGarbage ? GarbageAnswer : content;
        var runtime = _runtime;
        // Two hops: the host thread waits out the delay and then only posts, so onCallback itself
        // runs from the runtime's queue and not on the host thread.
        _thread.Schedule(Settings.AnswerDelay, () => runtime.Post(() => callback.onCallback(id, text)));
    }

    /// <summary>Raises a host event from the host's thread, as a phone host would.</summary>
    public void RaiseEvent(string evt, string content)
    {
        // Without a callback the event is dropped with no log line. NeverAnswer, AnswerGarbage and
        // AnswerDelay do not apply to events.
        var callback = _callback;
        if (callback is null) return;
        _thread.Schedule(TimeSpan.Zero, () => _runtime.Post(() => callback.onEvent(evt, content)));
    }

    /// <summary>
    /// The success value for sign-in, purchases, restores, subscription checks and ads; Init and
    /// Unavailable do not use it.
    /// </summary>
    private bool Status => !Settings.AnswerStatusFalse;

    private static JsonObject Unavailable(string what) => new() { ["Status"] = false, ["Error"] = what + " is not available on the desktop" };

    // ---- the bridge's methods (named by the bridge class's table) ----

    public void SetCallback(INativeCallback callback) => _callback = callback;

    /// <summary>
    /// Sends {"Config":{},"LoginData":null}: both keys are present, but there is no configuration
    /// and no signed-in player.
    /// </summary>
    public void Init(int id) => Answer(id, new JsonObject { ["Config"] = new JsonObject(), ["LoginData"] = null }, "init");

    /// <summary>
    /// These four return directly instead of going through Answer, so the delay and the failure
    /// settings do not affect them.
    /// </summary>
    public string GetChannelName() => DesktopDevice.Channel;
    public string GetPkgType() => DesktopDevice.PackageType;
    public string GetDeviceId() => DesktopDevice.DeviceId();
    public string GetDeviceInfo() => DesktopDevice.DeviceInfo(_runtime);

    public void ReportEvent(string actionId, Dictionary<string, object> parameters) =>
        Debug.Log($"[DesktopHost] analytics event {actionId} {JsonSerializer.Serialize(parameters)}");

    /// <summary>Asks the player to sign in, as a host's own login would.</summary>
    public void Login(string ext, int id)
    {
        // A refusal is answered without opening a panel, and its content has no openid or
        // loginType.
        if (!Status)
        {
            Debug.Log("[DesktopHost] login refused (--host-status-false)");
            Answer(id, new JsonObject { ["Status"] = false }, "login");
            return;
        }
        // The function builds the content from the player's choice. On a cancel openid is null,
        // while loginType is still "desktop".
        Confirm("login", id, "Sign in", "Sign in as this computer's player?", "Sign in",
            signedIn => new JsonObject { ["Status"] = signedIn, ["openid"] = signedIn ? DesktopDevice.DeviceId() : null, ["loginType"] = "desktop" });
    }

    public void Logout() => Debug.Log("[DesktopHost] logout");

    /// <summary>Asks the player to confirm the purchase, as a store's purchase sheet would; nothing is charged.</summary>
    public void Order(string info, int id)
    {
        // Stays null when the text does not parse. Valid JSON that is not an object, such as an
        // array or the literal null, fails the type test below and gets the same answer.
        JsonNode? order = null;
        try { order = JsonNode.Parse(info); }
        catch (JsonException) { }
        if (order is not JsonObject product)
        {
            Debug.LogWarning($"[DesktopHost] order: the order is not a JSON object: {info}");
            Answer(id, new JsonObject { ["Status"] = false, ["Error"] = "the order is not a JSON object" }, "order");
            return;
        }
        if (!Status)
        {
            Debug.Log($"[DesktopHost] order {info}: refused (--host-status-false)");
            Answer(id, new JsonObject { ["Status"] = false, ["Order"] = product }, "order");
            return;
        }
        // The label falls back from name to storeID to a fixed phrase, and the price is left out
        // when usPrice is absent. With storeID "gems" and usPrice 0.99 the panel asks "Buy gems
        // for $0.99?".
        var name = product["name"]?.ToString() ?? product["storeID"]?.ToString() ?? "this product";
        var price = product["usPrice"] is { } p ? $" for ${p}" : "";
        // A JsonNode can have only one parent, so each answer gets a clone and product stays free
        // to be used again.
        Confirm("order", id, "Purchase", $"Buy {name}{price}? (The desktop charges nothing.)", "Buy",
            bought => new JsonObject { ["Status"] = bought, ["Order"] = product.DeepClone() });
    }

    /// <summary>
    /// One slot shared by sign-in and purchases, so only one of them can be waiting for the player.
    /// </summary>
    private ConfirmOverlay? _confirm;

    /// <summary>The confirm panel on screen, if any.</summary>
    public ConfirmOverlay? ShowingConfirm => _confirm ? _confirm : null;

    /// <summary>
    /// Shows the panel and answers id with what the answer function makes of the choice. If a panel
    /// is already open, the new request is answered at once as declined and the open panel is left
    /// alone.
    /// </summary>
    private void Confirm(string what, int id, string title, string message, string confirm, Func<bool, JsonObject> answer)
    {
        if (ShowingConfirm is not null)
        {
            Debug.LogWarning($"[DesktopHost] {what}: another confirm panel is open");
            Answer(id, answer(false), what);
            return;
        }
        // Runs for either button and also when the panel is destroyed by a restart, so that
        // request still reaches Answer, as cancelled.
        _confirm = ConfirmOverlay.Show(title, message, confirm, confirmed =>
        {
            _confirm = null;
            Debug.Log($"[DesktopHost] {what}: {(confirmed ? "confirmed" : "cancelled")}");
            Answer(id, answer(confirmed), what);
        });
    }

    public void Restore(string info, int id) => Answer(id, new JsonObject { ["Status"] = Status }, "restore");

    /// <summary>
    /// IsAvailable is false whatever the settings, so Status true here means the check worked, not
    /// that a subscription exists.
    /// </summary>
    public void CheckSubscription(string info, int id) =>
        Answer(id, new JsonObject { ["Status"] = Status, ["IsAvailable"] = false }, "checkSubscription");

    public void UpdatePrice(string info) => Debug.Log($"[DesktopHost] prices {info}");
    public void OpenUserCenter() => Debug.Log("[DesktopHost] the desktop has no user center of its own");

    public void Quit()
    {
        Debug.Log("[DesktopHost] quit");
        _runtime.RequestQuit();
    }

    public void Home() => Debug.Log("[DesktopHost] home: the desktop has no home screen to go to");

    /// <summary>Opens http and https pages in the system browser; anything else could start a program, so it is refused.</summary>
    public void OpenWebView(string url)
    {
        // Relative text fails to parse as an absolute address, and a file path that does parse has
        // the file scheme, so both are refused. Uri lowercases the scheme, so "HTTPS" passes the
        // comparison.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"[DesktopHost] refused to open \"{url}\": only http and https pages are opened");
            return;
        }
        if (!_runtime.Options.OpenUrl(uri)) Debug.LogWarning($"[DesktopHost] could not open {uri}");
    }

    public void Review() => Debug.Log("[DesktopHost] review: the desktop has no store page to rate");
    public void MoreGame() => Debug.Log("[DesktopHost] more games: the desktop has no store page to show");
    public void InitAds() => Debug.Log("[DesktopHost] ads ready");
    public void UpdateAdsConfig(string info) => Debug.Log($"[DesktopHost] ads configuration {info}");

    public bool IsVideoAdsReady(string placement) => !Settings.NoVideos;

    /// <summary>
    /// The two numbers are callback ids: start is answered once the ad is up, finish when it ends.
    /// NoVideos is checked again here, as the game may call without asking IsVideoAdsReady; then
    /// only finish is answered.
    /// </summary>
    public void ShowVideoAds(string placement, int start, int finish)
    {
        if (Settings.NoVideos)
        {
            Debug.Log($"[DesktopHost] rewarded video \"{placement}\": none is ready (--host-no-videos)");
            Answer(finish, new JsonObject { ["Status"] = false }, "showVideoAds");
            return;
        }
        ShowAd(AdKind.RewardedVideo, placement, Settings.VideoLength, start, finish);
    }

    public void ShowInterAds(string placement, int start, int finish) =>
        ShowAd(AdKind.Interstitial, placement, Settings.InterstitialLength, start, finish);

    /// <summary>
    /// Shared by both kinds of ad, which also share the one overlay slot: an interstitial is
    /// refused while a video is up, and the other way round. A refusal answers finish only.
    /// </summary>
    private void ShowAd(AdKind kind, string placement, TimeSpan length, int start, int finish)
    {
        var what = kind == AdKind.RewardedVideo ? "showVideoAds" : "showInterAds";
        if (ShowingAd is not null)
        {
            Debug.LogWarning($"[DesktopHost] {what} \"{placement}\": another ad is on screen");
            Answer(finish, new JsonObject { ["Status"] = false }, what);
            return;
        }
        _ad = AdOverlay.Show(kind, placement, (float)length.TotalSeconds, onEnd: earned =>
        {
            _ad = null;
            // A video succeeds only if it was watched to the end; an interstitial ignores earned.
            // Closing a 5 s video after 3 s gives false, while closing a 3 s interstitial after 1
            // s gives true, unless AnswerStatusFalse is set.
            var status = kind == AdKind.RewardedVideo ? earned && Status : Status;
            Debug.Log(kind == AdKind.RewardedVideo
                ? $"[DesktopHost] rewarded video \"{placement}\" {(earned ? "watched to the end" : "closed early")}: Status {status.ToString().ToLowerInvariant()}"
                : $"[DesktopHost] interstitial \"{placement}\" closed");
            Answer(finish, new JsonObject { ["Status"] = status }, what);
        });
        // Scheduled here, while finish is scheduled only from the end callback, so the start
        // answer is queued first.
        Answer(start, new JsonObject(), what);
    }

    /// <summary>The banner on screen, if any.</summary>
    public BannerStrip? ShowingBanner => _banner ? _banner : null;

    public void ShowBannerAds(string placement)
    {
        // Asking again for the same placement keeps the strip and only renews its label, which
        // picks up a changed language.
        if (ShowingBanner is { } shown && shown.Placement == placement)
        {
            shown.Refresh();
            return;
        }
        // A different placement takes the old strip down first, because _banner tracks only one
        // and the old one could no longer be hidden through it.
        ShowingBanner.Alive()?.Hide();
        _banner = BannerStrip.Show(placement);
        Debug.Log($"[DesktopHost] banner \"{placement}\" shown");
    }

    public void HideBannerAds()
    {
        // Hiding with no banner up does nothing and logs nothing.
        if (ShowingBanner is not { } shown) return;
        shown.Hide();
        _banner = null;
        Debug.Log("[DesktopHost] banner hidden");
    }
    public void ShowNativeAds(string placement, string info) => Debug.Log($"[DesktopHost] native ad \"{placement}\" at {info}");
    public void HideNativeAds() => Debug.Log("[DesktopHost] native ad hidden");
    public void ShowFloatAds(string placement, string info) => Debug.Log($"[DesktopHost] floating ad \"{placement}\" at {info}");
    public void HideFloatAds() => Debug.Log("[DesktopHost] floating ad hidden");
    public void ShowBoxAds(string placement, string info) => Debug.Log($"[DesktopHost] box ad \"{placement}\" at {info}");
    public void HideBoxAds() => Debug.Log("[DesktopHost] box ad hidden");
    public void InitLeaderboard() => Debug.Log("[DesktopHost] the desktop has no leaderboards");
    public void ShowLeaderboard(string id) => Debug.Log($"[DesktopHost] leaderboard {id}: none on the desktop");
    public void ReportLeaderboard(string id, string score) => Debug.Log($"[DesktopHost] leaderboard {id}: score {score}");
    public void Share(string text, string imagePath, string url) => Debug.Log($"[DesktopHost] share \"{text}\" {url}");
    public void Vibrator(int duration, int amplitude) => Debug.Log($"[DesktopHost] vibrate {duration} ms at {amplitude}: no motor on the desktop");

    /// <summary>The desktop has no notification centre the game may use: notifications go to the log.</summary>
    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        Debug.Log($"[DesktopHost] notification \"{title}\": {message} (time {time} ms{(isRepeatDay ? ", every day" : "")})");

    public void CleanNotification() => Debug.Log("[DesktopHost] notifications cleared");

    /// <summary>
    /// The calls from here on carry an id, so they are answered with Status false and an Error text
    /// rather than only logged; the game is not left waiting.
    /// </summary>
    public void ConnectSNS(string snsName, int id) => Answer(id, Unavailable("Connecting " + snsName), "connectSNS");
    public void CameraScan(int id) => Answer(id, Unavailable("The camera scanner"), "cameraScan");
    /// <summary>
    /// The id comes first here, unlike in the cloud archive calls below. The image bytes are not
    /// used.
    /// </summary>
    public void SavePhoto(int id, string fileName, byte[] image) => Answer(id, Unavailable("Saving to the photo album"), "savePhoto");
    public void CheckCloudArchive(string fileName, int id) => Answer(id, Unavailable("The cloud archive"), "checkCloudArchive");
    public void UploadCloudArchive(string fileName, int id) => Answer(id, Unavailable("The cloud archive"), "uploadCloudArchive");
    public void DownloadCloudArchive(string fileName, int id) => Answer(id, Unavailable("The cloud archive"), "downloadCloudArchive");
}
