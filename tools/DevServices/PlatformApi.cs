/*
 * Takes in the game's reports and session marks, stores them in the dev database, and answers a
 * few fixed calls. MapPlatformApi creates the tables and registers the handlers; those taking a
 * body pass it through ReadParamsAsync, which throws on a wrong shape, and then answer through
 * Envelope. An upload is checked record by record before anything is stored, then saved twice:
 * whole as text, and split into rows that a unique key keeps free of repeats. Switches in the
 * options' Faults can drop, delay or replace the upload's answer at set points before or after
 * storing. StoredRecords and UploadSizes read the two kinds of row back.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// The platform API under "/api/": bodies are {"P": params} (raw-DEFLATE compressed JSON), answers {"P": payload}
/// or {"E": error}. Report uploads are stored as received; their records are also kept one per row, each once:
/// an upload the client repeats because its answer was lost adds nothing new.
/// </summary>
public static class PlatformApi
{
    /// <summary>
    /// The UNIQUE key decides what counts as the same record. Its columns are NOT NULL because
    /// SQLite treats NULLs as different from each other, which would let repeats in; absent values
    /// are stored as empty strings instead. The growing ids give the arrival order that the readers
    /// below sort by.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS report_uploads (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_at INTEGER NOT NULL,
            app_id TEXT,
            udid TEXT,
            body TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS report_records (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            upload_id INTEGER NOT NULL REFERENCES report_uploads(id),
            type TEXT NOT NULL,
            sid TEXT NOT NULL,
            time INTEGER NOT NULL,
            uid TEXT NOT NULL,
            name TEXT NOT NULL,
            record TEXT NOT NULL,
            UNIQUE (type, sid, time, uid, name));
        CREATE TABLE IF NOT EXISTS alive_marks (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            session_id TEXT NOT NULL,
            received_at INTEGER NOT NULL);
        """;

    /// <summary>
    /// Matching is case-sensitive, and one record of another type refuses its whole upload.
    /// CheckRecord's message spells these names out, so the two must change together.
    /// </summary>
    private static readonly string[] RecordTypes = ["open", "close", "login"];

    public static void MapPlatformApi(this WebApplication app, DevDb db, DevOptions options)
    {
        db.EnsureSchema(Schema);

        app.MapPost("/api/report/upload", async (HttpContext ctx) =>
        {
            if (options.Faults.DropReportUpload)
            {
                // The connection is cut before the body is read, so nothing is stored and the
                // client sees a transport failure. The empty result only gives the handler
                // something to return.
                ctx.Abort();
                return Results.Empty;
            }
            var (text, p) = await ReadParamsAsync(ctx, options);
            if (options.Faults.HoldReportUpload is { } hold)
            {
                // The body has been read but not stored, so an upload abandoned here leaves no
                // rows. The wait ends with an exception when the client disconnects; it is counted
                // and passed on.
                try { await hold.Task.WaitAsync(ctx.RequestAborted); }
                catch (OperationCanceledException) { Interlocked.Increment(ref options.Faults.AbandonedHeldUploads); throw; }
            }
            // Both forced answers return before the write, so the client's records are not kept
            // and must be sent again.
            if (options.Faults.ReportUploadError is { } fault) return Envelope.ServiceError(fault);
            if (options.Faults.ReportUploadRawAnswer is { } raw) return Results.Text(raw, "text/html; charset=utf-8");
            if (p["logs"] is not JsonArray logs) return Envelope.ServiceError("\"logs\" is missing or not an array");
            // All records are checked before the first insert, so a bad one stores nothing of its
            // upload. The casts in the write below rely on this check.
            for (int i = 0; i < logs.Count; i++)
                if (CheckRecord(logs[i]) is { } problem) return Envelope.ServiceError($"Log record {i}: {problem}");

            // Taken before the write, so changing the fault while this upload is being stored does
            // not alter whether its answer is held.
            var answerHold = options.Faults.HoldReportAnswer;
            db.Write(c =>
            {
                // Every accepted upload gets a row, repeats included, with the body as received.
                // RETURNING gives the new id that its records refer to.
                using var up = DevDb.Command(c,
                    "INSERT INTO report_uploads (received_at, app_id, udid, body) VALUES ($at, $app, $udid, $body) RETURNING id",
                    ("$at", DateTimeOffset.UtcNow.ToUnixTimeSeconds()), ("$app", Str(p["appId"])), ("$udid", Str(p["udid"])),
                    ("$body", text));
                long uploadId = (long)up.ExecuteScalar()!;
                foreach (var r in logs)
                {
                    var o = (JsonObject)r!;
                    // OR IGNORE passes over a record whose key is already stored, and the row
                    // stays tied to the first upload. Sending the same two records twice leaves
                    // two upload rows but only two record rows.
                    using var ins = DevDb.Command(c,
                        "INSERT OR IGNORE INTO report_records (upload_id, type, sid, time, uid, name, record) " +
                        "VALUES ($u, $type, $sid, $time, $uid, $name, $record)",
                        ("$u", uploadId), ("$type", Str(o["type"])), ("$sid", Str(o["sid"]) ?? ""),
                        ("$time", (long)o["time"]!), ("$uid", Str(o["uid"]) ?? ""), ("$name", Str(o["name"]) ?? ""),
                        ("$record", o.ToJsonString()));
                    ins.ExecuteNonQuery();
                }
                return uploadId;
            });
            // Here the records are already stored, so a client that gives up and repeats the
            // upload exercises the duplicate handling above.
            if (answerHold is not null) await answerHold.Task;
            // A JsonNode can have only one parent, so the shared ServerConfig is cloned; adding it
            // directly would throw from the second answer on.
            return Envelope.Payload(new JsonObject
            {
                ["hbTime"] = options.HbTime,
                ["config"] = options.ServerConfig.DeepClone(),
            });
        });

        app.MapPost("/api/report/alive", async (HttpContext ctx) =>
        {
            var (_, p) = await ReadParamsAsync(ctx, options);
            if (Str(p["sessionId"]) is not { Length: > 0 } sid) return Envelope.ServiceError("\"sessionId\" is missing");
            // Marks are not deduplicated: each call adds a row, even for the same session in the
            // same second.
            db.Write(c =>
            {
                using var cmd = DevDb.Command(c, "INSERT INTO alive_marks (session_id, received_at) VALUES ($s, $at)",
                    ("$s", sid), ("$at", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
                return cmd.ExecuteNonQuery();
            });
            return Envelope.Payload(new JsonObject());
        });

        app.MapPost("/api/feedback/redpoint", async (HttpContext ctx) =>
        {
            // The params are not used, but reading them still turns a malformed body into an error
            // instead of an answer.
            await ReadParamsAsync(ctx, options);
            return Envelope.Payload(new JsonObject { ["redPoint"] = false });
        });

        // The update check is switched off in this build; the address still answers "nothing new".
        app.MapPost("/api/update/check", async (HttpContext ctx) =>
        {
            await ReadParamsAsync(ctx, options);
            return Envelope.Payload(new JsonObject { ["update"] = false });
        });

        app.MapGet("/feedback", (HttpContext ctx) =>
        {
            // The uid comes from the address and goes into the page's markup, so it is encoded
            // first; without one the name stays blank.
            var who = System.Net.WebUtility.HtmlEncode(ctx.Request.Query["uid"].ToString());
            return Results.Content(
                $"<!doctype html><meta charset=\"utf-8\"><title>Feedback</title><h1>Feedback</h1><p>Player: {who}</p>" +
                "<p>This is the local stand-in of the feedback page.</p>", "text/html; charset=utf-8");
        });
    }

    /// <summary>The request text as received and its "P" object; a body of another shape is a 400.</summary>
    public static async Task<(string Text, JsonObject Params)> ReadParamsAsync(HttpContext ctx, DevOptions options)
    {
        // The text is returned beside the parsed params because the upload handler stores it
        // unchanged; the other callers discard it.
        var text = await DevRequest.ReadTextAsync(ctx, options.MaxBodyBytes);
        var node = DevRequest.ParseJson(text);
        if (node is not JsonObject o) throw new BadRequestException("The body is not a JSON object");
        if (o["P"] is not JsonObject p) throw new BadRequestException("The body has no \"P\" object");
        return (text, p);
    }

    /// <summary>Null when the record is one the center writes; otherwise what is wrong with it.</summary>
    private static string? CheckRecord(JsonNode? r)
    {
        if (r is not JsonObject o) return "not an object";
        if (Str(o["type"]) is not { } type || !RecordTypes.Contains(type)) return "\"type\" is not open, close or login";
        // The number must fit a long, as the insert casts it to one: 1.5 and "12" are refused. A
        // missing uid or name passes, and is stored as an empty string.
        if (o["time"] is not JsonValue t || !t.TryGetValue(out long _)) return "\"time\" is not a whole number";
        if (Str(o["sid"]) is not { Length: > 0 }) return "\"sid\" is missing";
        return null;
    }

    /// <summary>A string member, or null when absent or of another kind.</summary>
    public static string? Str(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>Every stored record, oldest first, as its JSON text; for tests and the load tool.</summary>
    public static List<string> StoredRecords(DevDb db) => db.Read(c =>
    {
        using var cmd = DevDb.Command(c, "SELECT record FROM report_records ORDER BY id");
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    });

    /// <summary>How many uploads arrived, and how many records each carried (in arrival order).</summary>
    public static List<int> UploadSizes(DevDb db) => db.Read(c =>
    {
        // Sizes are counted from the stored bodies, not from report_records, so repeats count too:
        // two records sent twice give 2, 2.
        using var cmd = DevDb.Command(c, "SELECT body FROM report_uploads ORDER BY id");
        using var r = cmd.ExecuteReader();
        var list = new List<int>();
        // A body without a "logs" array counts as 0, so the list keeps one entry per upload.
        while (r.Read())
            list.Add((JsonNode.Parse(r.GetString(0))?["P"]?["logs"] as JsonArray)?.Count ?? 0);
        return list;
    });
}
