/*
 * Serves ads to a game client through two form routes and a picture route. The first route picks
 * the device's next ad and answers with a picture address that leads back to the third; the second
 * records a claim. Turn counters live in memory and start over with the process, while claims stay
 * in the database, so a restarted service still reports an ad as rewarded. MapCrossPromoService
 * must run before requests arrive, since it creates the table and draws the pictures.
 */
using System.Text.Json.Nodes;
using System.Collections.Concurrent;
using System.Globalization;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// The cross-promotion ad service on loopback: a small fixed set of ads, handed to each device in turn, with their
/// pictures; a reward is granted once per device and ad (kept in SQLite). Code 1 is success.
/// </summary>
public static class CrossPromoService
{
    public const int Ok = 1;
    public const int NoSuchAd = 2;
    public const string PicturePath = "/api/Adv/images/";

    /// <summary>
    /// Id is stored in claim rows and used in picture addresses, so giving an old Id to a new ad
    /// would carry over its claims.
    /// </summary>
    public sealed record Ad(int Id, int Type, string Url, int Emblem, (byte R, byte G, byte B) Colour);

    /// <summary>Type 1 installs an app, type 2 shows a page.</summary>
    public static readonly IReadOnlyList<Ad> Ads =
    [
        new(1, 1, "https://clingshot.example/apps/tumble-tower", 0, (232, 96, 72)),
        new(2, 2, "https://clingshot.example/news/winter-levels", 1, (64, 140, 220)),
        new(3, 1, "https://clingshot.example/apps/paper-glider", 2, (84, 176, 104)),
    ];

    /// <summary>
    /// The primary key is what limits a device to one reward per ad: Claim relies on the conflict
    /// it raises.
    /// </summary>
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS crosspromo_rewards (appid TEXT NOT NULL, udid TEXT NOT NULL, adv_id INTEGER NOT NULL, created INTEGER NOT NULL, PRIMARY KEY (appid, udid, adv_id));";

    /// <summary>Maps the two ad routes and the pictures; one line of <c>Program.MapServices</c>.</summary>
    public static void MapCrossPromoService(this WebApplication app, DevDb db, DevOptions options)
    {
        db.EnsureSchema(Schema);
        // Drawn once here and served from memory; two ads sharing an Id would make ToDictionary
        // throw at startup.
        var pictures = Ads.ToDictionary(a => a.Id, a => CrossPromoPictures.Draw(a.Emblem, a.Colour, a.Type == 1));
        var turn = new ConcurrentDictionary<string, int>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Clingshot.DevServices.CrossPromo");

        AccountForms.MapForm(app, "/api/Adv/get_adv", (request, form) =>
        {
            var appid = AccountForms.Required(form, "app_id");
            var udid = AccountForms.NonEmpty(form, "udid");
            // A device's first call stores 0 and later calls add one, so with three ads n = 0, 1,
            // 2, 3 gives ads 1, 2, 3, 1. The newline keeps "a" + "bc" apart from "ab" + "c".
            int n = turn.AddOrUpdate(appid + "\n" + udid, 0, (_, v) => v + 1);
            var ad = Ads[n % Ads.Count];
            log.LogInformation("get_adv appid={AppId}: ad {Ad}", appid, ad.Id);
            // PublicUrl is read per request because it may still be null while routes are being
            // mapped.
            return Envelope(Ok, "", new JsonObject
            {
                ["id"] = ad.Id,
                ["type"] = ad.Type,
                ["url"] = ad.Url,
                ["img"] = $"{options.PublicUrl}{PicturePath}{ad.Id}.png",
                ["rewarded"] = Rewarded(db, appid, udid, ad.Id),
            });
        });
        AccountForms.MapForm(app, "/api/Adv/get_adv_reward", (request, form) =>
        {
            var appid = AccountForms.Required(form, "app_id");
            var udid = AccountForms.NonEmpty(form, "udid");
            var text = AccountForms.NonEmpty(form, "adv_id");
            // NumberStyles.None takes digits only, so "-1", "+1" and " 1" are refused.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                throw new BadRequestException("The form field \"adv_id\" is not a whole number");
            // Checked before Claim, so an unknown id never leaves a row.
            if (Ads.All(a => a.Id != id)) return Envelope(NoSuchAd, "没有这个广告", null);
            // A repeated claim still answers Ok, with "reward" false.
            bool granted = Claim(db, appid, udid, id);
            log.LogInformation("get_adv_reward appid={AppId} ad {Ad}: {Outcome}", appid, id, granted ? "granted" : "already claimed");
            return Envelope(Ok, "", new JsonObject { ["reward"] = granted });
        });
        app.MapGet(PicturePath + "{name}", (string name) =>
        {
            // "2.png" becomes "2"; any other ending becomes "", which fails to parse and gives a
            // 404.
            var idText = name.EndsWith(".png", StringComparison.Ordinal) ? name[..^4] : "";
            return int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && pictures.TryGetValue(id, out var png)
                ? Results.Bytes(png, "image/png")
                : Results.NotFound();
        });
    }

    private static IResult Envelope(int code, string msg, JsonNode? data) => AccountForms.Answer(code, msg, data);

    private static bool Rewarded(DevDb db, string appid, string udid, int id) => db.Read(c =>
    {
        using var cmd = DevDb.Command(c, "SELECT 1 FROM crosspromo_rewards WHERE appid = $a AND udid = $u AND adv_id = $i;",
            ("$a", appid), ("$u", udid), ("$i", id));
        return cmd.ExecuteScalar() is not null;
    });

    /// <summary>True the first time this device claims this ad; false after.</summary>
    private static bool Claim(DevDb db, string appid, string udid, int id) => db.Write(c =>
    {
        // A duplicate key is ignored and changes 0 rows, so of two simultaneous claims just one
        // sees 1, without a prior lookup.
        using var cmd = DevDb.Command(c, "INSERT OR IGNORE INTO crosspromo_rewards (appid, udid, adv_id, created) VALUES ($a, $u, $i, $t);",
            ("$a", appid), ("$u", udid), ("$i", id), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        return cmd.ExecuteNonQuery() == 1;
    });
}
