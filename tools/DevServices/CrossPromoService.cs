using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Clingshot.DevServices;

/// <summary>
/// The cross-promotion ad service on loopback: a small fixed set of ads, handed to each device in turn, with their
/// pictures; a reward is granted once per device and ad (kept in SQLite). Code 1 is success.
/// </summary>
public static class CrossPromoService
{
    public const int Ok = 1;
    public const int NoSuchAd = 2;
    public const string PicturePath = "/api/Adv/images/";

    public sealed record Ad(int Id, int Type, string Url, int Emblem, (byte R, byte G, byte B) Colour);

    /// <summary>Type 1 installs an app, type 2 shows a page.</summary>
    public static readonly IReadOnlyList<Ad> Ads =
    [
        new(1, 1, "https://clingshot.example/apps/tumble-tower", 0, (232, 96, 72)),
        new(2, 2, "https://clingshot.example/news/winter-levels", 1, (64, 140, 220)),
        new(3, 1, "https://clingshot.example/apps/paper-glider", 2, (84, 176, 104)),
    ];

    public static void MapCrossPromoService(this WebApplication app, string databasePath)
    {
        var connection = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using (var db = Open(connection))
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS crosspromo_rewards (appid TEXT NOT NULL, udid TEXT NOT NULL, adv_id INTEGER NOT NULL, created INTEGER NOT NULL, PRIMARY KEY (appid, udid, adv_id));";
            cmd.ExecuteNonQuery();
        }
        var pictures = Ads.ToDictionary(a => a.Id, a => CrossPromoPictures.Draw(a.Emblem, a.Colour, a.Type == 1));
        var turn = new ConcurrentDictionary<string, int>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("CrossPromo");

        AccountService.Map(app, log, "/api/Adv/get_adv", (request, form) =>
        {
            var appid = AccountForms.Required(form, "app_id");
            var udid = Required(form, "udid");
            int n = turn.AddOrUpdate(appid + "\n" + udid, 0, (_, v) => v + 1);
            var ad = Ads[n % Ads.Count];
            log.LogInformation("get_adv appid={AppId}: ad {Ad}", appid, ad.Id);
            return Envelope(Ok, "", new Dictionary<string, object?>
            {
                ["id"] = ad.Id,
                ["type"] = ad.Type,
                ["url"] = ad.Url,
                ["img"] = $"{request.Scheme}://{request.Host}{PicturePath}{ad.Id}.png",
                ["rewarded"] = Rewarded(connection, appid, udid, ad.Id),
            });
        });
        AccountService.Map(app, log, "/api/Adv/get_adv_reward", (request, form) =>
        {
            var appid = AccountForms.Required(form, "app_id");
            var udid = Required(form, "udid");
            var text = Required(form, "adv_id");
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
                throw new AccountForms.FormException("the field \"adv_id\" is not a whole number");
            if (Ads.All(a => a.Id != id)) return Envelope(NoSuchAd, "没有这个广告", null);
            bool granted = Claim(connection, appid, udid, id);
            log.LogInformation("get_adv_reward appid={AppId} ad {Ad}: {Outcome}", appid, id, granted ? "granted" : "already claimed");
            return Envelope(Ok, "", new Dictionary<string, object?> { ["reward"] = granted });
        });
        app.MapGet(PicturePath + "{name}", (string name) =>
        {
            var idText = name.EndsWith(".png", StringComparison.Ordinal) ? name[..^4] : "";
            return int.TryParse(idText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
                && pictures.TryGetValue(id, out var png)
                ? Results.Bytes(png, "image/png")
                : Results.NotFound();
        });
    }

    private static string Required(IFormCollection form, string name)
    {
        var value = AccountForms.Required(form, name);
        if (value.Length == 0) throw new AccountForms.FormException($"the field \"{name}\" is empty");
        return value;
    }

    private static IResult Envelope(int code, string msg, object? data) =>
        Results.Json(new Dictionary<string, object?> { ["code"] = code, ["msg"] = msg, ["data"] = data });

    private static SqliteConnection Open(string connection)
    {
        var db = new SqliteConnection(connection);
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout=5000;";
        cmd.ExecuteNonQuery();
        return db;
    }

    private static bool Rewarded(string connection, string appid, string udid, int id)
    {
        using var db = Open(connection);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM crosspromo_rewards WHERE appid = $a AND udid = $u AND adv_id = $i;";
        cmd.Parameters.AddWithValue("$a", appid);
        cmd.Parameters.AddWithValue("$u", udid);
        cmd.Parameters.AddWithValue("$i", id);
        return cmd.ExecuteScalar() is not null;
    }

    /// <summary>True the first time this device claims this ad; false after.</summary>
    private static bool Claim(string connection, string appid, string udid, int id)
    {
        using var db = Open(connection);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO crosspromo_rewards (appid, udid, adv_id, created) VALUES ($a, $u, $i, $t);";
        cmd.Parameters.AddWithValue("$a", appid);
        cmd.Parameters.AddWithValue("$u", udid);
        cmd.Parameters.AddWithValue("$i", id);
        cmd.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        return cmd.ExecuteNonQuery() == 1;
    }
}
