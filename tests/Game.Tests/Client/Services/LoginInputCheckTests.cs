/*
 * Feeds tables of typed input to ZQPassUI.CheckRegister and CheckBindCard, which return the text
 * of the first problem, or null when the input passes. The last test drives the login page itself
 * through DoLogin and collects the tips it raises. Screens, language and the login module are
 * static state, so the constructor prepares them and Dispose clears the screens again. Membership
 * in the "Client" collection keeps these tests from running at the same time as others that share
 * that state.
 */
using Clingshot.Client;
using Clingshot.Client.Services;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// What the register and binding pages say about typed input before anything is sent, in the order the checks
/// run, with the English texts the player reads.
/// </summary>
[Collection("Client")]
public sealed class LoginInputCheckTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scripted host already exists when
    /// the language and texts are set. xUnit builds a new instance for each data row, so no row
    /// sees another's game.
    /// </summary>
    private readonly ClientTestGame _game = ClientTestGame.WithScriptedHost();

    public LoginInputCheckTests()
    {
        LoginGame.ForgetScreens();
        Localization.Language = LanguageEnum.en;
        LString.Load_ScriptText();
    }

    public void Dispose()
    {
        _game.Dispose();
        LoginGame.ForgetScreens();
    }

    private const string NeedName = "Please enter your user name.";
    private const string NeedPassword = "Please enter your password.";
    private const string NeedConfirm = "Please enter your password again.";
    private const string BadName = "User names are 6 to 16 letters, digits or underscores.";
    private const string BadPassword = "Passwords are 6 to 16 letters, digits or symbols.";
    private const string Mismatch = "The two passwords do not match.";

    /// <summary>
    /// The three emptiness checks come before any format check: "ab" with password "x" and no
    /// confirmation yields NeedConfirm, though both values are too short. The mismatch row uses two
    /// well-formed passwords, so only their last letter can fail it. In the last row '@', '[', '\',
    /// ']' and '^' pass because they lie between '=' (0x3D) and '_' (0x5F); '&lt;' (0x3C) lies just
    /// below that range and must be admitted separately.
    /// </summary>
    [Theory]
    [InlineData("", "abcdef", "abcdef", NeedName)]
    [InlineData("abcdef", "", "", NeedPassword)]
    [InlineData("abcdef", "abcdef", "", NeedConfirm)]
    [InlineData("ab", "x", "", NeedConfirm)]                       // an empty confirmation is named before a bad name
    [InlineData("ab", "abcdef", "abcdef", BadName)]
    [InlineData("abcdefghijklmnopq", "abcdef", "abcdef", BadName)]  // 17
    [InlineData("abc-def", "abcdef", "abcdef", BadName)]
    [InlineData("玩家abcdef", "abcdef", "abcdef", BadName)]
    [InlineData("abcdef\n", "abcdef", "abcdef", BadName)]          // a line end is not part of a name
    [InlineData("abcdef", "abc", "abc", BadPassword)]
    [InlineData("abcdef", "abc def1", "abc def1", BadPassword)]
    [InlineData("abcdef", "pass!word", "pass!word", BadPassword)]
    [InlineData("abcdef", "abcdefg\n", "abcdefg\n", BadPassword)]
    [InlineData("abcdef", "abcdef", "abcdeg", Mismatch)]
    [InlineData("abcdef", "abcdef", "abcdef", null)]
    [InlineData("abcdef", "ab-cdef", "ab-cdef", BadPassword)]      // '-' only makes the range; it is not admitted itself
    [InlineData("abc_DEF_1234567", "a+b=c_e.f,<>?", "a+b=c_e.f,<>?", null)]
    [InlineData("abcdef", "ABC@[\\]^", "ABC@[\\]^", null)]          // the range from '=' to '_' admits these
    public void Register_checks_run_in_order_and_name_the_first_problem(string name, string password, string confirm, string? expected) =>
        Assert.Equal(expected, ZQPassUI.CheckRegister(name, password, confirm));

    /// <summary>
    /// An 18-character number is read as six region digits, a birth date as yyyyMMdd, three digits
    /// and a final digit or X in either case; the 15-digit form has a two-digit year and no final
    /// character. The messages are expected in Chinese although the constructor selected English.
    /// </summary>
    [Theory]
    [InlineData("", "11010519491231002X", "请输入姓名")]
    [InlineData("张", "11010519491231002X", "您输入的姓名不正确")]
    [InlineData("Zhang San", "11010519491231002X", "您输入的姓名不正确")]
    [InlineData("张三", "", "请输入身份证号")]
    [InlineData("张三", "01010519491231002X", "您输入的身份证号不正确")]     // no leading 0
    [InlineData("张三", "11010517491231002X", "您输入的身份证号不正确")]     // born in the 1700s
    [InlineData("张三", "11010519491331002X", "您输入的身份证号不正确")]     // month 13
    [InlineData("张三", "11010519491232002X", "您输入的身份证号不正确")]     // day 32
    [InlineData("张三", "1101051949123100２X", "您输入的身份证号不正确")]    // a full-width digit
    [InlineData("张三", "11010549123100", "您输入的身份证号不正确")]         // 14 digits
    [InlineData("张三", "11010519491231002X\n", "您输入的身份证号不正确")]
    [InlineData("张三", "11010519491231002X", null)]
    [InlineData("张三", "11010519491231002x", null)]
    [InlineData("张三", "110105200001010018", null)]
    [InlineData("欧阳·娜娜", "110105491231002", null)]                       // the old 15-digit card
    public void Binding_checks_the_name_then_the_card_number(string name, string id, string? expected) =>
        Assert.Equal(expected, ZQPassUI.CheckBindCard(name, id));

    [Fact]
    public void Login_with_an_empty_field_names_it_and_sends_nothing()
    {
        var tips = new List<string>();
        ZQPassLogin.ResetForTests();
        // With this address a request that did go out would fail to connect instead of reaching a
        // service.
        Endpoints.AccountService = "http://127.0.0.1:1";
        ZQPassLogin.TipShown += tips.Add;
        try
        {
            LoginGame.PlaceStacks();
            ZQPassUI.Show("app", null, ZQPassUIType.Login);
            var ui = ZQPassUI.Ins!;
            ui.loginUsername!.Value = "";
            ui.loginPassword!.Value = "secret";
            ui.DoLogin();
            ui.loginUsername.Value = "player_01";
            ui.loginPassword.Value = "";
            ui.DoLogin();

            // Comparing the whole list also proves that neither attempt raised a further tip, such
            // as one for a failed connection.
            Assert.Equal([NeedName, NeedPassword], tips);
            Assert.False(ui.IsWaiting);
            Assert.Equal(ZQPassUIType.Login, ui.CurrentPage);
        }
        finally { ZQPassLogin.ResetForTests(); }
    }
}
