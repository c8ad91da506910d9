using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// Passwords, tokens and card data stay out of the game's log (with the account log switched on), out of the
/// services' log, out of the saved settings file and out of the services' database.
/// </summary>
[Collection("Client")]
public sealed class LoginSecretTests
{
    private const string Name = "secret_keeper";
    private const string Pass = "Pw=Q7rX9?z";
    private const string WrongPass = "Wr0ng>Pass";
    private const string NewName = "fresh_player";
    private const string NewPass = "N3w,Pass<w";
    private const string CardName = "王小明";
    private const string CardId = "44030619900307123X";

    /// <summary>Every account operation once, with failures, under the log switch; all the secrets that passed by.</summary>
    private static (List<string> Log, List<string> Secrets) RunEverything(LoginGame game)
    {
        var lines = new List<string>();
        using var sink = Debug.AddSink(e => { lock (lines) lines.Add(e.Message); });
        ZQPassLogin.LogOverride = true;
        game.Server.Accounts.Register(Name, Pass);
        var results = new List<JObject?>();
        void Run(Action<Action<JObject?>> op)
        {
            int before = results.Count;
            game.Game.InFrame(() => op(r => results.Add(r)));
            game.StepUntil(() => results.Count > before);
        }
        Run(cb => ZQPassLogin.Login(Name, WrongPass, cb));
        Run(cb => ZQPassLogin.Login(Name, Pass, cb));
        Run(cb => ZQPassLogin.Register(NewName, NewPass, cb));
        Run(cb => ZQPassLogin.QuickLogin(cb));
        Run(cb => ZQPassLogin.Register(Name, Pass, cb));                  // refused: the name is taken
        bool? bound = null;
        game.Game.InFrame(() => ZQPassLogin.BindCard(CardName, CardId, b => bound = b));
        game.StepUntil(() => bound is not null);
        Assert.True(bound);
        bound = null;
        game.Game.InFrame(() => ZQPassLogin.BindCard("赵六", "110105491231002", b => bound = b));
        game.StepUntil(() => bound is not null);
        Endpoints.AccountService = "http://127.0.0.1:1";
        Run(cb => ZQPassLogin.Login(Name, Pass, cb));                     // a transport error

        var tokens = results.OfType<JObject>().Select(r => r["token"].AsString()).ToList();
        Assert.Equal(3, tokens.Count);
        Assert.All(tokens, t => Assert.True(t.Length >= 20));
        lock (lines) return (lines.ToList(), [Pass, WrongPass, NewPass, CardId, CardName, "赵六", "110105491231002", .. tokens]);
    }

    [Fact]
    public void No_log_line_of_the_game_or_the_services_holds_a_password_a_token_or_card_data()
    {
        using var game = LoginGame.Start();
        var (log, secrets) = RunEverything(game);

        // The switch is on and the requests were logged, with the names that may be shown.
        Assert.Contains(log, l => l.StartsWith("[ZQPassLogin] Login appid=clingshot-test device=", StringComparison.Ordinal) && l.EndsWith("username=" + Name));
        Assert.Contains(log, l => l.StartsWith("[ZQPassLogin] BindCard", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("transport error", StringComparison.Ordinal));
        Assert.Contains("bind_card: ok", game.Server.Log);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(log, l => l.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(secret, game.Server.Log, StringComparison.Ordinal);
        }
        // Escaped forms too: a form body or an address would carry them so.
        foreach (var secret in secrets.Select(Uri.EscapeDataString).Where(s => !secrets.Contains(s)))
            Assert.DoesNotContain(log, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void The_saved_settings_and_the_database_hold_no_secret_in_the_clear()
    {
        using var game = LoginGame.Start();
        var (_, secrets) = RunEverything(game);
        Assert.Equal((NewName, NewPass), (ZQPassLogin.Username, ZQPassLogin.Password));   // stored, and read back
        game.Host.Step(2);                                                                // the settings are on disk

        var prefs = File.ReadAllText(Path.Combine(Clingshot.Engine.Core.Application.PersistentDataPath, "prefs.json"));
        foreach (var clear in new[] { NewName, NewPass, ZQPassLogin.ZQPASS_USERNAME, ZQPassLogin.ZQPASS_PASSWORD })
            Assert.DoesNotContain(clear, prefs, StringComparison.Ordinal);

        var dump = DumpDatabase(game.Server.DatabasePath);
        Assert.Contains(Name, dump);                       // the dump reads the tables: the names are there
        foreach (var secret in secrets)
            Assert.DoesNotContain(secret, dump, StringComparison.Ordinal);
    }

    /// <summary>Every value of every table, as text (blobs as UTF-8 and as hex).</summary>
    private static string DumpDatabase(string path)
    {
        var sb = new System.Text.StringBuilder();
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        db.Open();
        var tables = new List<string>();
        using (var list = db.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table';";
            using var r = list.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        foreach (var table in tables)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"SELECT * FROM \"{table}\";";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                for (int i = 0; i < r.FieldCount; i++)
                    sb.Append(r.GetValue(i) switch
                    {
                        byte[] b => System.Text.Encoding.UTF8.GetString(b) + " " + Convert.ToHexString(b),
                        var v => v.ToString(),
                    }).Append('\n');
        }
        return sb.ToString();
    }
}
