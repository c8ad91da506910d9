/*
 * Drives the account pages in a child process and judges them from outside. Shoot starts a login
 * service holding one account and runs DrawPage in the child, which opens the window and adds a
 * Script component that types into the chosen page. The processes share the child's arguments, its
 * console lines, its exit code, the saved PNG and the service. The tests compare the printed
 * "ready", "field" and "tip" lines with pixels from the picture. The script has to finish before
 * the screenshot's frame, or the picture would show half-typed text; Shoot checks this by the
 * frame number in the "ready" line.
 */
using Clingshot.Engine.Tests.Rendering;
using System.Collections;
using System.Globalization;
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using StbImageSharp;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// The account screen's login, register and binding pages in a real window (SDL's offscreen driver, 540x960),
/// text typed through the window's text input, the binding page reached by a real login against the account
/// service on loopback. The screenshots stay in the temporary folder ("clingshot-login-window") to be looked at.
/// </summary>
public sealed class LoginWindowTests
{
    /// <summary>
    /// The tests use the printed field rectangles directly as pixel positions, so Shoot insists
    /// that the PNG has exactly this size.
    /// </summary>
    private const int W = 540, H = 960;

    // Late enough for a login over loopback; the register page is taken while its tip is still rising into view.
    private static int ShotFrame(string page) => page switch { "register" => 70, "bind" => 300, _ => 150 };
    /// <summary>
    /// Shoot registers this account with the service and the child types the same constants, so a
    /// change here reaches both processes.
    /// </summary>
    private const string PlayerName = "window_player";
    private const string PlayerPass = "Window-pass9";

    /// <summary>The scripted player of the child: types into the screen, one field at a time, frame by frame.</summary>
    private sealed class Script : Component
    {
        /// <summary>
        /// DrawPage assigns this after AddComponent. That is early enough because Run yields twice
        /// before it reads the value.
        /// </summary>
        public string Page = "login";

        protected override void Start() => StartCoroutine(Run());

        /// <summary>
        /// Typing takes one frame for the activation and one for each character: 14 frames for the
        /// 13 letters of the player's name. Longer texts therefore need a later ShotFrame.
        /// </summary>
        private static IEnumerator Type(InputField? field, string text)
        {
            field!.ActivateInputField();
            yield return null;
            foreach (var c in text)
            {
                // The character goes to the runtime's input and not to the field, so it lands in
                // the field that was activated a frame earlier.
                Runtime.Current!.Input.FeedText(c);
                yield return null;
            }
        }

        private IEnumerator Run()
        {
            yield return null;
            ZQPassUI.Show(LoginGame.AppId, null, ZQPassUIType.Login);
            var ui = ZQPassUI.Ins!;
            yield return null;
            switch (Page)
            {
                case "login":
                    yield return Type(ui.loginUsername, PlayerName);
                    yield return Type(ui.loginPassword, PlayerPass);
                    break;
                case "register":
                    ui.OpenRegister();
                    // Two characters are below the minimum of six that the tip names. The two
                    // passwords match, so the user name is what the page complains about.
                    yield return Type(ui.registerUsername, "ab");
                    yield return Type(ui.registerPassword, "abcdef");
                    yield return Type(ui.registerConfirm, "abcdef");
                    ui.registerConfirm!.DeactivateInputField();
                    ui.DoRegister();
                    break;
                case "bind":
                    yield return Type(ui.loginUsername, PlayerName);
                    yield return Type(ui.loginPassword, PlayerPass);
                    ui.loginPassword!.DeactivateInputField();
                    ui.DoLogin();
                    // Frames run as fast as the window draws; slowing them while the answer travels gives it
                    // seconds of real time before the screenshot's frame.
                    while (ui.IsWaiting)
                    {
                        Thread.Sleep(10);
                        yield return null;
                    }
                    // Leaving here skips the "ready" line, so Shoot's check for it fails and the
                    // test can't go on with a picture of the wrong page. The printed tip tells why
                    // the login was refused.
                    if (ui.CurrentPage != ZQPassUIType.BindCard)
                    {
                        Console.WriteLine($"login failed: tip [{LoginGame.TipText}]");
                        yield break;
                    }
                    yield return Type(ui.cardName, "张三");
                    yield return Type(ui.cardID, "11010519491231002X");
                    break;
            }
            // Shoot expects a single line starting with "ready " and parses everything after
            // "frame=" as a number, so the frame has to stay last on the line.
            Console.WriteLine($"ready page={ui.CurrentPage} frame={Time.FrameCount}");
            // The login and the register test both look up "Username" with Single, so fields of
            // hidden pages must not be printed.
            foreach (var f in new[] { ui.loginUsername, ui.loginPassword, ui.registerUsername, ui.cardName, ui.cardID })
                if (f!.GameObject.ActiveInHierarchy)
                {
                    var r = f.GetComponent<RectTransform>()!.ScreenRect;
                    // Shoot splits the part before the bracket at spaces and parses the numbers
                    // with the invariant culture. The brackets keep the shown text whole, and
                    // since it is the text component's value, a password appears as its dots.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"field {f.GameObject.Name} {r.X} {r.Y} {r.Width} {r.Height} [{f.TextComponent!.Value}]"));
                }
            Console.WriteLine($"tip [{LoginGame.TipText}]");
        }
    }

    /// <summary>The child: the stacks and the screen in a window, the given page typed, one frame saved.</summary>
    internal static int DrawPage(string[] args)
    {
        // The order matches the array that Shoot passes: picture path, page name, service address.
        var (shot, page, service) = (args[0], args[1], args[2]);
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "clingshot-login-window", "data-" + page) };
        // Starting from an empty data folder keeps anything saved by an earlier run of the same
        // page out of this one.
        if (Directory.Exists(options.DataDir)) Directory.Delete(options.DataDir, recursive: true);
        var window = new WindowOptions { Width = W, Height = H, VSync = false, ScreenshotPath = shot, ScreenshotFrame = ShotFrame(page) };
        using var host = new WindowHost(options, window, _ =>
        {
            // The register test compares the tip with its English wording, so the language is
            // fixed before the tables are loaded.
            Localization.Language = LanguageEnum.en;
            LString.Load_VuroText();
            LString.Load_ScriptText();
            LString.Load_UITemplateText();
            // The common tip's text takes the default font, which the game sets at start.
            Text.DefaultFont = Engine.Content.Resources.Load<Font>("Fonts/ClingshotText-Regular");
            // Set before the Script exists, so the login it performs goes to the service that the
            // parent process started.
            Endpoints.AccountService = service;
            ZQPassLogin.DeviceIdOverride = () => "window-device";
            LoginGame.PlaceStacks();
            new GameObject("Script").AddComponent<Script>().Page = page;
        });
        host.Run();
        // The exit code says whether the picture was written, not whether the page was reached;
        // the console lines tell that.
        return host.ScreenshotWritten ? 0 : 1;
    }

    /// <summary>
    /// A "field" line read back by Shoot. Y counts upwards from the bottom of the window, and Shown
    /// is the text as displayed, not as typed.
    /// </summary>
    private sealed record Field(string Name, float X, float Y, float W, float H, string Shown);

    private sealed class Picture(ImageResult img)
    {
        /// <summary>
        /// Turns a window position into an image row, since the picture's rows run downwards: at
        /// height 960, y = 4 reads row 955. Positions outside the picture are clamped to its edge
        /// instead of throwing.
        /// </summary>
        public (int R, int G, int B) At(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, img.Width - 1), py = Math.Clamp(img.Height - 1 - (int)y, 0, img.Height - 1);
            // Four bytes a pixel, because Shoot loads the image as RGBA; the alpha byte is
            // skipped.
            int i = (py * img.Width + px) * 4;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }

        /// <summary>
        /// Samples one point per unit, leaving out the upper bounds. An empty or inverted rectangle
        /// counts 0, so a field too small for its margins fails the ink check.
        /// </summary>
        public int Count(float x0, float y0, float x1, float y1, Func<(int R, int G, int B), bool> match)
        {
            int n = 0;
            for (float y = y0; y < y1; y++)
                for (float x = x0; x < x1; x++)
                    if (match(At(x, y))) n++;
            return n;
        }
    }

    /// <summary>
    /// The gap between the two thresholds is deliberate slack: a blended edge pixel such as (160,
    /// 160, 170) counts neither as ink nor as field.
    /// </summary>
    private static bool IsInk((int R, int G, int B) c) => c.R < 90 && c.G < 90 && c.B < 110;
    private static bool IsField((int R, int G, int B) c) => c.R > 235 && c.G > 235 && c.B > 240;

    private static (Picture, string, List<Field>) Shoot(string page)
    {
        using var server = new LoginServer();
        server.Accounts.Register(PlayerName, PlayerPass);
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-login-window");
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, $"account-{page}.png");
        // Without this a picture left by an earlier run would satisfy the File.Exists check below.
        // Deleting a file that isn't there is no error.
        File.Delete(shot);
        // The two variables let the child run without a display or a sound device.
        var result = ChildProcess.Run(typeof(LoginWindowTests), nameof(DrawPage), [shot, page, server.Address],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(result.ExitCode == 0 && File.Exists(shot), $"exit {result.ExitCode}\n{result.Output}");
        Assert.Contains("ready page=", result.Output);
        var ready = result.Output.Split('\n').Single(l => l.StartsWith("ready ", StringComparison.Ordinal));
        // Skips the six characters of "frame="; Trim drops a carriage return left by the split.
        // The comparison is strict, so a login script that ends on frame 150 itself fails.
        Assert.True(int.Parse(ready[(ready.IndexOf("frame=", StringComparison.Ordinal) + 6)..].Trim(), CultureInfo.InvariantCulture) < ShotFrame(page),
            $"the script finished after the screenshot: {ready}");
        var fields = result.Output.Split('\n').Where(l => l.StartsWith("field ", StringComparison.Ordinal)).Select(l =>
        {
            // For "field Username 120 500 300 60 [window_player]" the part before the bracket
            // gives p[1] as the name and p[2] to p[5] as the rectangle. Cutting at the last
            // closing bracket lets the shown text contain one.
            var open = l.IndexOf('[');
            var p = l[..open].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            return new Field(p[1], F(2), F(3), F(4), F(5), l[(open + 1)..l.LastIndexOf(']')]);
        }).ToList();
        using var fs = File.OpenRead(shot);
        var img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((W, H), (img.Width, img.Height));
        return (new Picture(img), result.Output, fields);
    }

    /// <summary>Each field is drawn where the layout puts it, light, with dark typed text inside.</summary>
    private static void AssertTyped(Picture pic, Field f, int minInk)
    {
        // Six units in from the right edge lies beyond the end of the typed text, so the
        // background is what gets sampled.
        Assert.True(IsField(pic.At(f.X + f.W - 6, f.Y + f.H / 2)), $"{f.Name}: the field's right end is light: {pic.At(f.X + f.W - 6, f.Y + f.H / 2)}");
        // The margin of 10 on each side keeps a dark border from being counted as text.
        int ink = pic.Count(f.X + 10, f.Y + 10, f.X + f.W - 10, f.Y + f.H - 10, IsInk);
        Assert.True(ink >= minInk, $"{f.Name} [{f.Shown}]: {ink} ink pixels");
    }

    [Fact]
    public void The_login_page_shows_the_typed_name_and_the_password_as_dots_over_a_dimmed_game()
    {
        var (pic, output, fields) = Shoot("login");
        Assert.Contains("ready page=Login", output);
        var name = fields.Single(f => f.Name == "Username");
        var pass = fields.Single(f => f.Name == "Password");
        Assert.Equal(PlayerName, name.Shown);
        Assert.Equal(new string('•', PlayerPass.Length), pass.Shown);
        AssertTyped(pic, name, 150);
        AssertTyped(pic, pass, 60);
        // Near the bottom left corner of the picture, away from the page's own panel.
        var corner = pic.At(4, 4);
        Assert.True(corner.R < 60 && corner.G < 60, $"the backdrop dims the screen's edge: {corner}");
    }

    [Fact]
    public void The_register_page_names_a_too_short_user_name_on_the_common_tip()
    {
        var (pic, output, fields) = Shoot("register");
        Assert.Contains("ready page=Register", output);
        Assert.Contains("tip [User names are 6 to 16 letters, digits or underscores.]", output);
        // Two letters leave little ink, hence the much lower bound than for the full player name.
        AssertTyped(pic, fields.Single(f => f.Name == "Username"), 25);
    }

    [Fact]
    public void A_real_login_of_an_unbound_account_reaches_the_binding_page_with_the_card_typed()
    {
        var (pic, output, fields) = Shoot("bind");
        Assert.Contains("ready page=BindCard", output);
        var id = fields.Single(f => f.Name == "CardID");
        Assert.Equal("11010519491231002X", id.Shown);
        AssertTyped(pic, id, 200);
        Assert.Equal("张三", fields.Single(f => f.Name == "Name").Shown);
    }
}
