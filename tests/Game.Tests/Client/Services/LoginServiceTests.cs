/*
 * Posts raw forms over HTTP to a LoginServer running in this process and reads the JSON envelope
 * that comes back. Post and PostForm carry the requests; the tests then compare the HTTP status,
 * the envelope's code and its data. Malformed requests are refused with a 4xx status, whereas a
 * well-formed request that breaks an account rule gets 200 and a code that names the reason. No
 * game client is involved, so the class stays outside the "Client" collection.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Clingshot.Tools.DevServices;
using StbImageSharp;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// The loopback account and cross-promotion services spoken to directly: malformed requests get an envelope that
/// names the problem (never a trace), and the ads, their pictures and their one-time rewards.
/// </summary>
public sealed class LoginServiceTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own instance, and with it a new server over an empty data folder, so
    /// accounts, ad turns and claimed rewards never carry over.
    /// </summary>
    private readonly LoginServer _server = new();
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        // The client goes first, which closes its kept-alive connections before the server is
        // stopped.
        _http.Dispose();
        _server.Dispose();
    }

    private (HttpStatusCode Status, JsonElement Body, string Text) Post(string path, HttpContent content)
    {
        // PostAsync does not throw on a 4xx status, so the envelope of a refused request can be
        // read like any other.
        using var response = _http.PostAsync(_server.Address + path, content).GetAwaiter().GetResult();
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // Parsing throws when the answer is not JSON, so every call also checks that an envelope
        // came back. Clone detaches the element from its document, so it can be returned on its
        // own.
        return (response.StatusCode, JsonDocument.Parse(text).RootElement.Clone(), text);
    }

    /// <summary>
    /// The body is sent exactly as written, which lets a test leave out or repeat a field; callers
    /// must therefore do their own percent-encoding. The returned tuple has no names, so the
    /// envelope is Item2.
    /// </summary>
    private (HttpStatusCode, JsonElement, string) PostForm(string path, string body) =>
        Post(path, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));

    /// <summary>
    /// Each row holds the path, the body, the expected status and the exact message. An empty appid
    /// is let through, so the second row is refused for its device. The oversized body is 15 +
    /// 20,000 + 10 = 20,025 bytes, above the limit of 16,384. In the bind_card row the missing
    /// token is named although the card number is also unusable.
    /// </summary>
    public static TheoryData<string, string, int, string> MalformedForms => new()
    {
        { "/ucenter/user/login_with_username", "", 400, "The form lacks the field \"username\"" },
        { "/ucenter/user/login_with_visitor", "appid=&device=&version=1", 400, "The form field \"device\" is empty" },
        { "/ucenter/user/register_with_username", "username=a&username=b&pwd=x&appid=a&device=d&version=1", 400, "The form has the field \"username\" more than once" },
        { "/ucenter/user/login_with_visitor", "appid=a&device=d", 400, "The form lacks the field \"version\"" },
        { "/ucenter/user/bind_card", "cardname=%E5%BC%A0%E4%B8%89&cardid=1", 400, "The form lacks the field \"token\"" },
        { "/ucenter/user/login_with_visitor", "appid=a&device=" + new string('d', 20_000) + "&version=1", 413, "The form is larger than 16384 bytes" },
        { "/api/Adv/get_adv_reward", "app_id=a&udid=u&adv_id=1x", 400, "The form field \"adv_id\" is not a whole number" },
        { "/api/Adv/get_adv", "app_id=a", 400, "The form lacks the field \"udid\"" },
    };

    [Theory]
    [MemberData(nameof(MalformedForms))]
    public void A_malformed_form_is_refused_with_the_error_envelope_naming_the_problem(string path, string body, int status, string problem)
    {
        var (code, json, text) = PostForm(path, body);
        Assert.Equal(status, (int)code);
        Assert.Equal(-1, json.GetProperty("code").GetInt32());
        Assert.Equal(problem, json.GetProperty("msg").GetString());
        // The raw text is searched, not just msg, so an exception name or the " at " of a stack
        // frame is caught anywhere in the answer.
        Assert.DoesNotContain("Exception", text);
        Assert.DoesNotContain(" at ", text);
    }

    [Fact]
    public void A_body_that_is_not_a_form_is_refused_by_name()
    {
        // The JSON holds usable values for both fields, so the refusal rests on the content type.
        var (status, json, _) = Post("/ucenter/user/login_with_username",
            new StringContent("""{"username":"abcdef","pwd":"abcdef"}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, status);
        Assert.StartsWith("Expected a form body", json.GetProperty("msg").GetString());
    }

    /// <summary>
    /// %0A decodes to a line feed, making a name of seven characters that is within the length
    /// limit and must be refused for its content. A pattern ending in $ would let it through,
    /// because in .NET $ also matches before a final line feed.
    /// </summary>
    [Theory]
    [InlineData("username=abc&pwd=abcdef", AccountService.BadName)]          // the service checks what the screen checks
    [InlineData("username=abcdef&pwd=abc", AccountService.BadPassword)]
    [InlineData("username=abcdef%0A&pwd=abcdef", AccountService.BadName)]    // a line break after a fitting name
    public void Registration_refuses_names_and_passwords_the_screen_would_refuse(string fields, int code)
    {
        var (status, json, _) = PostForm("/ucenter/user/register_with_username", fields + "&appid=a&device=d&version=1");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(code, json.GetProperty("code").GetInt32());
    }

    [Fact]
    public void An_unknown_name_and_a_wrong_password_get_the_same_answer()
    {
        _server.Accounts.Register("known_player", "right1");
        var unknown = PostForm("/ucenter/user/login_with_username", "username=nobody_here&pwd=right1&appid=a&device=d&version=1").Item2;
        var wrong = PostForm("/ucenter/user/login_with_username", "username=known_player&pwd=wrong1&appid=a&device=d&version=1").Item2;
        // The whole envelopes are compared, message included, since any difference would tell a
        // caller which names exist.
        Assert.Equal(unknown.ToString(), wrong.ToString());
        Assert.Equal(AccountService.WrongCredentials, wrong.GetProperty("code").GetInt32());
    }

    [Fact]
    public void A_build_without_an_app_id_still_gets_a_visitor_session()
    {
        // An empty appid is accepted here, while an empty device is refused in the malformed forms
        // above.
        var (status, json, _) = PostForm("/ucenter/user/login_with_visitor", "appid=&device=dev-1&version=1000000");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(AccountService.Ok, json.GetProperty("code").GetInt32());
        Assert.False(json.GetProperty("data").GetProperty("id_card").GetBoolean());
        Assert.True(json.GetProperty("data").GetProperty("token").GetString()!.Length >= 40);
    }

    [Fact]
    public void Binding_needs_a_live_session_token()
    {
        // The name and number are ones the binding page accepts, so only the invented token can
        // cause the refusal.
        var (_, json, _) = PostForm("/ucenter/user/bind_card", "cardname=%E5%BC%A0%E4%B8%89&cardid=11010519491231002X&token=made-up");
        Assert.Equal(AccountService.NotLoggedIn, json.GetProperty("code").GetInt32());
    }

    [Fact]
    public void Ads_come_in_turn_with_drawn_pictures_and_each_reward_is_granted_once_per_device()
    {
        var first = PostForm("/api/Adv/get_adv", "app_id=a&udid=u1").Item2;
        Assert.Equal(1, first.GetProperty("code").GetInt32());
        var ad = first.GetProperty("data");
        Assert.Equal(1, ad.GetProperty("id").GetInt32());
        Assert.Equal(1, ad.GetProperty("type").GetInt32());
        Assert.False(ad.GetProperty("rewarded").GetBoolean());
        // Turns are counted per device: u1 moves on to ad 2 while u2 still begins with ad 1.
        Assert.Equal(2, PostForm("/api/Adv/get_adv", "app_id=a&udid=u1").Item2.GetProperty("data").GetProperty("id").GetInt32());
        Assert.Equal(1, PostForm("/api/Adv/get_adv", "app_id=a&udid=u2").Item2.GetProperty("data").GetProperty("id").GetInt32());

        // The client has no base address, so img must be an absolute URL for this request to work.
        var png = _http.GetByteArrayAsync(ad.GetProperty("img").GetString()).GetAwaiter().GetResult();
        var picture = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        Assert.Equal((CrossPromoPictures.Width, CrossPromoPictures.Height), (picture.Width, picture.Height));
        // The picture was decoded to three bytes per pixel, row by row, so pixel (x, y) starts at
        // (y * width + x) * 3.
        byte[] Pixel(int x, int y) => picture.Data.AsSpan((y * picture.Width + x) * 3, 3).ToArray();
        Assert.Equal(new byte[] { 250, 250, 250 }, Pixel(2, 2));                              // the border
        Assert.Equal(new byte[] { 250, 250, 250 }, Pixel((int)(CrossPromoPictures.Width * 0.35f), 135));   // the emblem
        var card = Pixel(40, 200);
        // Only the dominance of red is checked, which leaves the exact shade of the card free.
        Assert.True(card[0] > card[1] && card[0] > card[2], $"the first ad's card is red: {string.Join(",", card)}");

        bool Claim(string udid, int id) =>
            PostForm("/api/Adv/get_adv_reward", $"app_id=a&udid={udid}&adv_id={id}").Item2.GetProperty("data").GetProperty("reward").GetBoolean();
        Assert.True(Claim("u1", 1));
        Assert.False(Claim("u1", 1));
        Assert.True(Claim("u2", 1));
        var unknown = PostForm("/api/Adv/get_adv_reward", "app_id=a&udid=u1&adv_id=99").Item2;
        Assert.Equal(CrossPromoService.NoSuchAd, unknown.GetProperty("code").GetInt32());
        // The ad comes round again, now marked as rewarded.
        PostForm("/api/Adv/get_adv", "app_id=a&udid=u1");
        // u1 has already been served ads 1 and 2, and the discarded request above takes the third
        // turn. This fourth one must bring back ad 1, the only ad u1 has claimed, so the test
        // relies on a list of exactly three ads.
        Assert.True(PostForm("/api/Adv/get_adv", "app_id=a&udid=u1").Item2.GetProperty("data").GetProperty("rewarded").GetBoolean());
        Assert.Equal(HttpStatusCode.NotFound, _http.GetAsync(_server.Address + CrossPromoService.PicturePath + "7.png").GetAwaiter().GetResult().StatusCode);
    }
}
