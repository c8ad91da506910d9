/*
 * Runs the ad client, its picture cache and the more-games control against a loopback server and a
 * scripted bridge. The constructor starts a client whose screen hooks only write to _tips and
 * _screens, so no real dialog opens and the order of the calls can be compared. Tests set an
 * answer by path, start a request and step frames through Fetch, LoadPicture or StepUntil until
 * its callback has run. The ads module tests turn TV mode on themselves, because without it the
 * module fetches nothing.
 */
using System.Net;
using System.Text;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Tests.Platform;
using ClientHostComponent = Clingshot.Client.Client;
using Clingshot.Wiring;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// The cross-promotion client against a real HTTP server on the loopback address: what it sends, how every kind of
/// answer ends, the pictures it loads and keeps, and the ads module's TV-only operations.
/// </summary>
[Collection("Client")]
public sealed class CrossPromotionTests : IDisposable
{
    /// <summary>
    /// The img value is no address on purpose: the fetch tests only check that it is kept as sent.
    /// Tests that load a picture build their ad with AdWithPicture instead.
    /// </summary>
    private const string Ad7 = """{"code":1,"msg":"","data":{"id":7,"type":2,"url":"https://example.com/app","img":"IMG"}}""";

    private readonly ClientTestGame _game;
    private readonly LoopbackServer _server;
    /// <summary>
    /// Holds functions, not finished replies, so that each request gets a fresh one and a test can
    /// swap the answer between two requests.
    /// </summary>
    private readonly Dictionary<string, Func<Reply>> _replies = new();
    private readonly List<string> _tips = new();
    private readonly List<string> _screens = new();
    private readonly ClientHostComponent _client;

    public CrossPromotionTests()
    {
        ResetStatics();
        _game = ClientTestGame.WithScriptedHost();
        _game.Scripted!.AnswerInitAtOnce = "{}";
        _server = new LoopbackServer(Serve);
        VuroAds.BaseUrl = _server.Url("");
        // Shorter than the ten seconds StepUntil waits, so a request that hangs ends through its
        // own callback before the test gives up.
        VuroAds.Timeout = TimeSpan.FromSeconds(5);
        VuroAds.Screens.ShowTip.Call = _tips.Add;
        VuroAds.Screens.ShowWait.Call = () => _screens.Add("wait");
        VuroAds.Screens.HideWait.Call = () => _screens.Add("wait hidden");
        // Only records that the dialog was asked for and drops the reward callback, so in these
        // tests a callback hears something only when the client itself answers it.
        VuroAds.Screens.ShowDialog.Call = _ => _screens.Add("dialog");
        _game.InFrame(() => ClientHostComponent.Create().Init(null));
        _game.Host.Step();
        _client = ClientHostComponent.Ins!;
        _client.Config.VuroAppID = "app-9";
        AnswerWith(VuroAds.AdPath, Ad7);
        _replies["/IMG"] = () => new Reply(Body: File.ReadAllBytes(ClientHost.ShippedFile("Icon.png")));
    }

    public void Dispose()
    {
        _server.Dispose();
        _game.Dispose();
        ResetStatics();
    }

    /// <summary>
    /// ClientTestGame resets neither of these two settings. Leaving a short timeout or the address
    /// of a closed server behind would disturb the next test.
    /// </summary>
    private static void ResetStatics()
    {
        VuroAds.BaseUrl = null;
        VuroAds.Timeout = TimeSpan.FromSeconds(10);
        Wires.ResetAll();
    }

    private Reply Serve(ReceivedRequest request) =>
        _replies.TryGetValue(request.Path, out var reply) ? reply() : new Reply(404, "Not Found");

    private void AnswerWith(string path, string body, int status = 200) => _replies[path] = () => Reply.Text(body, status);

    private string ImageUrl => _server.Url("/IMG");

    /// <summary>
    /// Splits before decoding, because a decoded value may itself contain "&amp;" or "=". A name
    /// sent twice makes ToDictionary throw, so duplicate fields do not go unnoticed.
    /// </summary>
    private static Dictionary<string, string> FormOf(ReceivedRequest r) =>
        r.Text.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p[1]));

    private ReceivedRequest[] Requests(string path) => _server.Requests.Where(r => r.Path == path).ToArray();

    /// <summary>
    /// The result stays null until the callback has run, which tells a pending fetch from a failed
    /// one. A callback that never comes ends in StepUntil's TimeoutException.
    /// </summary>
    private (bool Ok, VuroAdInfo? Ad, string Error) Fetch(VuroAds source)
    {
        (bool, VuroAdInfo?, string)? result = null;
        source.GetAd((ok, ad, error) => result = (ok, ad, error));
        _game.StepUntil(() => result is not null);
        return result!.Value;
    }

    /// <summary>
    /// Builds the ad directly, without a fetch. The default id and picture address are the same
    /// each time, so two ads made with them share one cache file.
    /// </summary>
    private VuroAdInfo AdWithPicture(int id = 7, string? url = null, string? img = null) => new(new Clingshot.Client.Json.JObject
    {
        { "id", id }, { "type", 1 }, { "url", url ?? "https://example.com/app" }, { "img", img ?? ImageUrl },
    });

    /// <summary>
    /// The callback also runs when loading fails, so returning from here does not mean there is a
    /// picture; tests look at ADTexture for that.
    /// </summary>
    private void LoadPicture(VuroAdInfo ad)
    {
        bool done = false;
        ad.LoadADTextureAysnc(() => done = true);
        _game.StepUntil(() => done);
    }

    // ---- fetching and claiming ----

    [Fact]
    public void A_fetch_posts_the_app_and_device_and_keeps_the_ad_it_is_given()
    {
        var source = new VuroAds();
        var (ok, ad, error) = Fetch(source);

        Assert.True(ok, error);
        Assert.Same(source.AdInfo, ad);
        Assert.Equal((7, VuroAdType.View, false), (ad!.ID, ad.ADType, ad.IsRewarded));
        Assert.Equal(("https://example.com/app", "IMG"), (ad.ADUrl, ad.ImageUrl));
        Assert.Equal(_game.Host.Runtime.Options.DataDir + "/ADImages/7", ad.texturePath);
        Assert.Equal("""{"id":7,"type":2,"url":"https://example.com/app","img":"IMG","rewarded":false}""", ad.ToJson().ToString());

        var request = Assert.Single(Requests(VuroAds.AdPath));
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"));
        // Compares the whole form, so a missing field and an additional one both fail. The app id
        // is the one set in the constructor.
        Assert.Equal(new Dictionary<string, string> { ["app_id"] = "app-9", ["udid"] = _client.Native.GetDeviceID() }, FormOf(request));
    }

    /// <summary>
    /// The reason shows how far the reading got. Code 0 gives the service's own message, while code
    /// 2 without a message fails on reading the message as a string. Code 1 goes on to the data
    /// object and then to its fields. Status 500 fails although its body holds a complete ad, so id
    /// 8 is never taken over.
    /// </summary>
    [Theory]
    [InlineData(200, """{"code":0,"msg":"x"}""", "x")]
    [InlineData(200, "", VuroAds.EmptyAnswer)]
    [InlineData(200, "<html>busy</html>", VuroAds.EmptyAnswer)]
    [InlineData(200, """[{"code":1}]""", VuroAds.EmptyAnswer)]
    [InlineData(200, "\"ok\"", VuroAds.EmptyAnswer)]
    [InlineData(200, """{"code":"1","data":{}}""", "AsInt")]
    [InlineData(200, """{"code":2}""", "AsString")]
    [InlineData(200, """{"code":1}""", "AsObject")]
    [InlineData(200, """{"code":1,"data":[7]}""", "AsObject")]
    [InlineData(200, """{"code":1,"data":{"id":"7","type":2,"url":"u","img":"i"}}""", "AsInt")]
    [InlineData(200, """{"code":1,"data":{"id":7,"type":2,"img":"i"}}""", "AsString")]
    [InlineData(500, """{"code":1,"data":{"id":8,"type":2,"url":"u","img":"i"}}""", "500")]
    public void Every_bad_answer_ends_as_a_failure_with_its_reason_and_the_previous_ad_stays(int status, string body, string reason)
    {
        var source = new VuroAds();
        // A good fetch first, so that there is an ad that can be seen to survive the bad answer.
        // Without it both sides of the last comparison would be null.
        Fetch(source);
        var previous = source.AdInfo;
        AnswerWith(VuroAds.AdPath, body, status);

        var (ok, ad, error) = Fetch(source);
        Assert.False(ok);
        Assert.Null(ad);
        Assert.Contains(reason, error);
        Assert.Same(previous, source.AdInfo);
    }

    [Fact]
    public void A_service_that_never_answers_times_out_behind_the_wait_indicator_and_the_reward_hears_false()
    {
        _replies[VuroAds.AdPath] = () => new Reply { Stall = true };
        VuroAds.Timeout = TimeSpan.FromMilliseconds(300);
        _client.Config.TVMode = true;
        var rewards = new List<bool>();

        _client.Ads.ShowVuroAd(rewards.Add);
        // The indicator is up before any frame has run, so it is shown within the call itself.
        Assert.Equal(["wait"], _screens);
        _game.StepUntil(() => rewards.Count > 0);

        Assert.Equal([false], rewards);
        Assert.Equal(["wait", "wait hidden"], _screens);
        Assert.NotEmpty(Assert.Single(_tips));
        Assert.Null(_client.Ads.VuroAdInfo);
    }

    [Fact]
    public void A_claim_marks_the_ad_rewarded_even_when_the_reward_is_false_and_sends_the_ads_id()
    {
        var ad = AdWithPicture(id: 7);
        AnswerWith(VuroAds.RewardPath, """{"code":1,"data":{"reward":false}}""");
        var heard = new List<bool>();
        ad.GetReward(heard.Add);
        _game.StepUntil(() => heard.Count > 0);
        Assert.Equal([false], heard);
        Assert.True(ad.IsRewarded);
        Assert.Equal("7", FormOf(Assert.Single(Requests(VuroAds.RewardPath)))["adv_id"]);

        AnswerWith(VuroAds.RewardPath, """{"code":1,"data":{"reward":true}}""");
        // GetReward sends a claim for an ad that is already marked as rewarded. Whoever calls it
        // must check IsRewarded first, as pressing the dialog's reward button does.
        ad.GetReward(heard.Add);
        _game.StepUntil(() => heard.Count > 1);
        Assert.Equal([false, true], heard);
        Assert.Empty(_tips);
    }

    /// <summary>
    /// An ad is marked as soon as the answer is readable and its code is 1, before the reward
    /// itself is read: data without a reward fails and still leaves the ad marked. Code 0 or an
    /// unreadable answer leaves it unmarked, so it can be claimed again.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"msg":"already claimed"}""", "already claimed", false)]
    [InlineData("""{"code":1,"data":{}}""", "AsBool", true)]
    [InlineData("""{"code":1,"data":"yes"}""", "Get[string]", true)]
    [InlineData("nonsense", VuroAds.EmptyAnswer, false)]
    public void A_failed_claim_shows_its_reason_as_a_tip_and_hears_false(string body, string reason, bool rewarded)
    {
        var ad = AdWithPicture();
        AnswerWith(VuroAds.RewardPath, body);
        var heard = new List<bool>();
        ad.GetReward(heard.Add);
        _game.StepUntil(() => heard.Count > 0);
        Assert.Equal([false], heard);
        Assert.Contains(reason, Assert.Single(_tips));
        Assert.Equal(rewarded, ad.IsRewarded);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_not_answered_a_second_time()
    {
        int calls = 0;
        using var log = Debug.Capture();
        // A fault in the caller's callback must not be mistaken for a failed request, or the same
        // callback would run again with an error. The count is raised before the throw, and the
        // three extra frames below leave time for a second answer to show up.
        VuroAds.RequestAPI(VuroAds.Form(), VuroAds.Url(VuroAds.AdPath), (_, _, _) =>
        {
            calls++;
            throw new InvalidOperationException("caller fault");
        });
        _game.StepUntil(() => calls > 0);
        _game.Host.Step(3);
        Assert.Equal(1, calls);
        Assert.Contains(log.Errors, e => e.Contains("caller fault"));
    }

    /// <summary>
    /// The address is checked before anything is sent, so the caller hears an ordinary failure and
    /// the server sees no request.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/ads")]
    [InlineData("file:///etc")]
    public void Without_a_web_address_for_the_service_nothing_is_sent_and_the_fetch_fails(string baseUrl)
    {
        VuroAds.BaseUrl = baseUrl;
        var (ok, _, error) = Fetch(new VuroAds());
        Assert.False(ok);
        Assert.Contains("No address for the cross-promotion service", error);
        Assert.Empty(_server.Requests);
    }

    // ---- pictures ----

    [Fact]
    public void A_picture_is_downloaded_once_kept_in_the_cache_and_read_back_from_it_with_its_QR_code()
    {
        var ad = AdWithPicture();
        LoadPicture(ad);
        Assert.Equal((256, 256), (ad.ADTexture!.Width, ad.ADTexture.Height));
        Assert.NotNull(ad.QRCodeTexture);
        var file = AdPictureCache.FileFor(ad.texturePath, ImageUrl);
        // The bytes are stored as they were downloaded, not encoded again from the texture.
        Assert.Equal(File.ReadAllBytes(ClientHost.ShippedFile("Icon.png")), File.ReadAllBytes(file));
        // The ad's path is the beginning of the file name, not a folder: the hash of the picture's
        // address is appended to it.
        Assert.StartsWith(Path.Combine(_game.Host.Runtime.Options.DataDir, "ADImages", "7"), file);

        // A new object for the same ad has no texture in memory, so its picture can only come from
        // the file or from a second download. The single request proves it was the file.
        var again = AdWithPicture();
        LoadPicture(again);
        Assert.Equal(256, again.ADTexture!.Width);
        Assert.Single(Requests("/IMG"));

        bool done = false;
        again.LoadADTextureAysnc(() => done = true);                  // already there: done at once
        Assert.True(done);
    }

    /// <summary>
    /// The second body starts with the PNG signature and then breaks off, so looking at the first
    /// bytes alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("hello, not a picture")]
    [InlineData("\u0089PNG\r\n\u001a\n broken")]
    public void A_download_that_is_not_a_picture_is_logged_cached_nowhere_and_tried_again_next_time(string body)
    {
        _replies["/IMG"] = () => new Reply(Body: Encoding.Latin1.GetBytes(body));
        var ad = AdWithPicture();
        using var log = Debug.Capture();
        LoadPicture(ad);

        Assert.Null(ad.ADTexture);
        Assert.Null(ad.QRCodeTexture);
        Assert.Contains(log.Errors, e => e.StartsWith("Download Texture Fail! Error:") && e.Contains("not a picture"));
        Assert.False(File.Exists(AdPictureCache.FileFor(ad.texturePath, ImageUrl)));

        _replies["/IMG"] = () => new Reply(Body: File.ReadAllBytes(ClientHost.ShippedFile("Icon.png")));
        // The same ad object is asked again, so a failed download must not be remembered as
        // finished.
        LoadPicture(ad);
        Assert.NotNull(ad.ADTexture);
        Assert.Equal(2, Requests("/IMG").Length);
    }

    [Fact]
    public void A_cached_file_that_is_not_a_picture_is_replaced_by_a_new_download()
    {
        var ad = AdWithPicture();
        var file = AdPictureCache.FileFor(ad.texturePath, ImageUrl);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Put where the cache will look, so the load finds a file, fails to read it as a picture,
        // warns and then downloads over it.
        File.WriteAllText(file, "half a picture");
        using var log = Debug.Capture();
        LoadPicture(ad);

        Assert.Equal(256, ad.ADTexture!.Width);
        Assert.Single(Requests("/IMG"));
        Assert.Equal(File.ReadAllBytes(ClientHost.ShippedFile("Icon.png")), File.ReadAllBytes(file));
        Assert.Contains(log.Warnings, w => w.Contains("is not a picture"));
    }

    [Fact]
    public void A_picture_too_large_to_take_is_refused_before_it_is_decoded_or_kept()
    {
        // One byte over the limit. The zeros are no picture either, so an error that speaks of the
        // size shows that the size was checked first.
        _replies["/IMG"] = () => new Reply(Body: new byte[AdPictureCache.MaxPictureBytes + 1]);
        var ad = AdWithPicture();
        using var log = Debug.Capture();
        LoadPicture(ad);
        Assert.Null(ad.ADTexture);
        Assert.Contains(log.Errors, e => e.Contains("more than a picture may have"));
        // The folder may not exist yet, and listing a missing folder throws, so its existence is
        // tested first.
        Assert.False(Directory.Exists(AdPictureCache.Folder) && Directory.EnumerateFiles(AdPictureCache.Folder).Any());
    }

    /// <summary>
    /// The picture loads in each case and only the code depends on the link. A link without a
    /// scheme, such as example.com/app, does not count as a web link.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=3", true)]
    [InlineData("http://example.com", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.com/app", false)]
    public void Only_a_web_link_gets_a_QR_code(string link, bool hasCode)
    {
        var ad = AdWithPicture(url: link);
        LoadPicture(ad);
        Assert.NotNull(ad.ADTexture);
        Assert.Equal(hasCode, ad.QRCodeTexture is not null);
    }

    /// <summary>
    /// The refusal ends like a failed download: the callback still runs, the texture stays null and
    /// the usual error is logged.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/IMG")]
    public void A_picture_address_that_is_not_a_web_address_is_never_read(string img)
    {
        var ad = AdWithPicture(img: img);
        using var log = Debug.Capture();
        LoadPicture(ad);
        Assert.Null(ad.ADTexture);
        Assert.Contains(log.Errors, e => e.StartsWith("Download Texture Fail! Error:"));
    }

    [Fact]
    public void The_cache_folder_keeps_only_its_newest_files_within_the_count_and_size_limits()
    {
        var folder = Path.Combine(_game.Host.Runtime.Options.DataDir, AdPictureCache.FolderName);
        Directory.CreateDirectory(folder);
        var start = DateTime.UtcNow.AddHours(-1);
        for (int i = 0; i < AdPictureCache.MaxFiles + 4; i++)
        {
            var f = Path.Combine(folder, "old" + i);
            File.WriteAllBytes(f, new byte[10]);
            // Files written in a quick loop can get the same time, so the ages are set by hand,
            // one second apart with old0 the oldest. Four files too many means that old0 to old3
            // go and old4 is the first to stay.
            File.SetLastWriteTimeUtc(f, start.AddSeconds(i));
        }
        AdPictureCache.Trim(folder);
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).ToHashSet();
        Assert.Equal(AdPictureCache.MaxFiles, left.Count);
        Assert.DoesNotContain("old3", left);
        Assert.Contains("old4", left);

        // Three large pictures: together over the byte limit, so the oldest goes, and a new one is always kept.
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        // A third of the limit plus one byte, so two such files fit and three do not: with a limit
        // of 100 bytes each would have 34, making 68 for two and 102 for three.
        long big = AdPictureCache.MaxBytes / 3 + 1;
        for (int i = 0; i < 2; i++)
        {
            var f = Path.Combine(folder, "big" + i);
            File.WriteAllBytes(f, new byte[big]);
            File.SetLastWriteTimeUtc(f, start.AddSeconds(i));
        }
        var ad = AdWithPicture(id: 9);
        // Writes a real cache file through the normal download. It is the file that the Trim call
        // below is told to keep.
        LoadPicture(ad);
        var kept = AdPictureCache.FileFor(ad.texturePath, ImageUrl);
        File.WriteAllBytes(kept + "x", new byte[big]);                 // a third big file, newest
        // A minute ahead, so that this file is newer than the picture to be kept and the order
        // does not depend on the clock's precision. By age the files are now big0, big1, the kept
        // picture and this one.
        File.SetLastWriteTimeUtc(kept + "x", DateTime.UtcNow.AddMinutes(1));
        AdPictureCache.Trim(folder, keep: kept);
        left = Directory.GetFiles(folder).Select(Path.GetFileName).ToHashSet();
        Assert.Contains(Path.GetFileName(kept), left);
        // Removing the oldest file is enough: two large files and the small picture fit within the
        // limit again.
        Assert.DoesNotContain("big0", left);
        Assert.True(Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length) <= AdPictureCache.MaxBytes);
    }

    [Fact]
    public void Cache_file_names_hash_the_address_the_same_way_on_every_run()
    {
        Assert.Equal(AdPictureCache.Hash("https://example.com/a.png"), AdPictureCache.Hash("https://example.com/a.png"));
        Assert.NotEqual(AdPictureCache.Hash("https://example.com/a.png"), AdPictureCache.Hash("https://example.com/b.png"));
        // A fixed number is what ties the hash to other runs, since .NET's own string hash differs
        // from process to process and would lose the cached files at each start. As a signed
        // 32-bit number, 2166136261 becomes 2166136261 - 4294967296 = -2128831035.
        Assert.Equal(-2128831035, AdPictureCache.Hash(""));           // the FNV-1a offset basis, as a signed number
        // The name is the path followed directly by the signed number, so the hyphen here is its
        // minus sign.
        Assert.Equal("/d/ADImages/7-2128831035", AdPictureCache.FileFor("/d/ADImages/7", ""));
    }

    // ---- the ads module's cross-promotion side ----

    [Fact]
    public void Outside_TV_builds_nothing_is_fetched_and_the_reward_callback_never_runs()
    {
        var rewards = new List<bool>();
        _client.Ads.Ready();
        _client.Ads.ShowVuroAd(rewards.Add);
        _client.Ads.CloseVuroAd();
        // Some frames for a stray request or callback to appear before everything is checked for
        // being empty.
        _game.Host.Step(5);
        Assert.Null(_client.Ads.VuroAds);
        Assert.False(_client.Ads.IsVuroAdReady);
        Assert.Empty(rewards);
        Assert.Empty(_screens);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void On_TV_builds_the_first_ad_is_fetched_at_ready_and_an_unrewarded_ad_opens_the_dialog_without_a_request()
    {
        // Must be set before Ready, which starts the first fetch only in TV mode.
        _client.Config.TVMode = true;
        _client.Ads.Ready();
        _game.StepUntil(() => _client.Ads.VuroAdInfo is not null);
        Assert.True(_client.Ads.IsVuroAdReady);                      // no hide window configured

        _client.Ads.ShowVuroAd(null);
        Assert.Equal(["dialog"], _screens);
        Assert.Single(Requests(VuroAds.AdPath));

        _client.Ads.VuroAdInfo!.IsRewarded = true;                  // a rewarded ad is fetched anew first
        _client.Ads.ShowVuroAd(null);
        // The fetch hides the indicator before it opens the dialog, so four entries mean the whole
        // sequence is over: the first dialog, then wait, wait hidden and the second dialog.
        _game.StepUntil(() => _screens.Count == 4);
        Assert.Equal(["dialog", "wait", "wait hidden", "dialog"], _screens);
        Assert.Equal(2, Requests(VuroAds.AdPath).Length);

        _client.Ads.CloseVuroAd();
        // Closing fetches the next ad, the third request after the one at ready and the one for
        // the rewarded ad.
        _game.StepUntil(() => Requests(VuroAds.AdPath).Length == 3);
    }

    // ---- the more-games control ----

    [Fact]
    public void The_more_games_control_follows_the_configuration_within_a_second_and_hands_its_click_to_the_host()
    {
        var holder = new GameObject("MoreGame");
        var control = new GameObject("Button");
        // Attached before the component is added, because the component looks up its control and
        // hides it while it is being added: both are checked below before any frame has run.
        control.Transform.SetParent(holder.Transform, false);
        var more = holder.AddComponent<OppoMoreGame>();
        Assert.Same(control, more.more_game_btn);
        Assert.False(control.ActiveSelf);

        _game.Host.Step(90);                                           // a second and a half with the switch off
        Assert.False(control.ActiveSelf);

        _client.Config.UpdateThirdConfig(new Clingshot.Client.Json.JObject { { "SupportMoreGame", true } });
        int frames = 0;
        // Stops after 120 frames, so a control that never appears fails the assertion below
        // instead of looping for ever.
        while (!control.ActiveSelf && frames < 120) { _game.Host.Step(); frames++; }
        Assert.True(control.ActiveSelf);
        // One second is 60 frames, and two more are allowed for where the change falls between two
        // checks. At least one frame is needed, because changing the configuration does not show
        // the control by itself.
        Assert.InRange(frames, 1, 62);

        more.OnMoreGameBtnClick();
        Assert.Equal(1, _game.Scripted!.Count("moreGame"));

        _client.Config.UpdateThirdConfig(new Clingshot.Client.Json.JObject { { "SupportMoreGame", false } });
        _game.Host.Step(62);
        Assert.False(control.ActiveSelf);
    }
}
