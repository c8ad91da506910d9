/*
 * Runs the whole KorvoCenter through CenterRig, against a development server on loopback HTTP. A
 * test prepares files or server faults, calls Init, steps frames until an upload has ended, then
 * compares three views: the center's static lists, the files under "korvo" and the records the
 * server stored. Wall-clock time moves only when a test changes rig.Now, while frames run
 * separately through the host. Files meant for the start-up must be written before Init, and
 * reachability must be set after the rig is built or restarted, because both switch the network on
 * again.
 */
using System.Text.Json.Nodes;
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;
using Clingshot.Tools.DevServices;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// KorvoCenter, Endpoints, Device and TimeUtil hold static state, and xUnit runs the tests of one
/// collection one after another, so they don't overwrite each other's setup.
/// </summary>
[Collection("Client")]
public sealed class KorvoCenterTests
{
    private static string[] Types(JArray records) => records.Select(r => r["type"].AsString()).ToArray();

    /// <summary>
    /// Must run before Init, which reads the file. The folder is created here because the center
    /// has not yet had a chance to do so.
    /// </summary>
    private static void WriteSession(CenterRig rig, string json)
    {
        Directory.CreateDirectory(Path.Combine(rig.DataDir, "korvo"));
        File.WriteAllText(Path.Combine(rig.DataDir, "korvo", "session"), json);
    }

    // ---- sessions ----

    [Theory]
    // stored start and last, relative to now; the records the start-up logs
    [InlineData(-100, -30, "")]                 // seen 30 s ago: the same session goes on
    [InlineData(-100, -31, "close,open")]       // 31 s: the old one closes at its last time, a new one opens
    [InlineData(-100, 5, "open")]               // last in the future (the clock went back): a new one, no close
    [InlineData(-10, -20, "open")]              // last before start: a new one, no close
    public void A_stored_session_continues_within_30_seconds_of_its_last_sign_of_life(long start, long last, string logged)
    {
        using var rig = new CenterRig();
        WriteSession(rig, $$"""{"se":"stored","start":{{CenterRig.Start + start}},"last":{{CenterRig.Start + last}}}""");
        Device.ReachabilityOverride = NetworkReachability.NotReachable;   // keep the records in the file

        rig.Init();

        // The two outer rows mark the limit: a gap of exactly 30 s keeps the session and 31 s ends
        // it. In the other two rows the times contradict each other, so there is no believable
        // moment for a close.
        Assert.Equal(logged, string.Join(",", Types(KorvoCenter.logList)));
        if (logged == "")
        {
            Assert.Equal("stored", KorvoCenter.sessionID);
            Assert.Equal(CenterRig.Start + start, KorvoCenter.sessionStart);
            return;
        }
        Assert.NotEqual("stored", KorvoCenter.sessionID);
        Assert.Matches("^[0-9a-f]{32}$", KorvoCenter.sessionID);
        // Whether or not a close came first, the open is the last record, so this index fits each
        // remaining row.
        var open = KorvoCenter.logList[^1];
        Assert.Equal((KorvoCenter.sessionID, CenterRig.Start), (open["sid"].AsString(), open["time"].AsLong()));
        // The close belongs to the old session: it carries the stored id and the stored last time,
        // here 31 s before the start-up, not the current time.
        if (logged.StartsWith("close"))
            Assert.Equal(("stored", CenterRig.Start + last), (KorvoCenter.logList[0]["sid"].AsString(), KorvoCenter.logList[0]["time"].AsLong()));
    }

    /// <summary>
    /// The rows are an empty file, JSON cut short, JSON of the wrong kind, and an object with times
    /// but no session id. Without an id there is nothing to close, so a lone open is expected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"se\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"start\":5,\"last\":6}")]
    public void A_missing_or_unreadable_session_file_starts_a_new_session(string content)
    {
        using var rig = new CenterRig();
        WriteSession(rig, content);
        Device.ReachabilityOverride = NetworkReachability.NotReachable;

        rig.Init();

        Assert.Equal(["open"], Types(KorvoCenter.logList));
        // The bad file must also be replaced at once, otherwise the next start would find it again
        // and lose this session too.
        var stored = JObject.Parse(File.ReadAllText(Path.Combine(rig.DataDir, "korvo", "session")))!;
        Assert.Equal(KorvoCenter.sessionID, stored["se"].AsString());
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void A_pause_longer_than_30_seconds_closes_the_session_at_the_pause_and_opens_a_new_one(int pauseSeconds, bool newSession)
    {
        using var rig = new CenterRig();
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        rig.Init();
        var first = KorvoCenter.sessionID;
        // Puts 3 s between the start and the pause, so a close stamped with the session's start
        // would be noticed.
        rig.Now += 3;
        rig.Host.Pause(true);
        long pausedAt = rig.Now;
        // The pause writes the time as text to the player preferences; the return from the pause
        // is measured against this moment.
        Assert.Equal(pausedAt.ToString(), PlayerPrefs.GetString(KorvoCenter.AliveKey));

        rig.Now += pauseSeconds;
        rig.Host.Pause(false);

        if (!newSession)
        {
            Assert.Equal(first, KorvoCenter.sessionID);
            Assert.Equal(["open"], Types(KorvoCenter.logList));
            return;
        }
        Assert.NotEqual(first, KorvoCenter.sessionID);
        Assert.Equal(["open", "close", "open"], Types(KorvoCenter.logList));
        // The time away does not count as part of the session: the close is stamped 31 s before
        // the return.
        Assert.Equal((first, pausedAt), (KorvoCenter.logList[1]["sid"].AsString(), KorvoCenter.logList[1]["time"].AsLong()));
    }

    [Fact]
    public void A_restart_after_a_kill_measures_from_the_last_alive_mark()
    {
        using var rig = new CenterRig();
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        rig.Init();
        var first = KorvoCenter.sessionID;
        rig.Now += 12;
        // Frames advance by 6 s, enough for one rewrite, while rig.Now stays put. The mark
        // therefore has to equal rig.Now exactly.
        rig.Host.RunFor(6);                          // the alive mark is rewritten every 5 s
        long lastSeen = JObject.Parse(File.ReadAllText(Path.Combine(rig.DataDir, "korvo", "session")))!["last"].AsLong();
        Assert.Equal(rig.Now, lastSeen);

        rig.Restart();
        rig.Now += 29;
        // Restart makes a new host and sets the network to reachable, so it has to be switched off
        // again before each Init, or the log would be uploaded.
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        rig.Init();
        // The kill wrote no close. 29 s after the last mark is still within the limit, so the
        // session simply goes on.
        Assert.Equal(first, KorvoCenter.sessionID);

        rig.Restart();
        // 40 s is over the limit even if the start-up just before refreshed the mark.
        rig.Now += 40;
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        rig.Init();
        Assert.NotEqual(first, KorvoCenter.sessionID);
        // The log file outlived both kills: the first open is from the first run, and the second
        // start added nothing to it.
        Assert.Equal(["open", "close", "open"], Types(KorvoCenter.logList));
    }

    // ---- accounts ----

    [Fact]
    public void The_same_account_twice_logs_one_login_and_another_account_closes_the_session_first()
    {
        using var rig = new CenterRig();
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        rig.Init();
        var first = KorvoCenter.sessionID;

        // Both calls run in one frame. The second has the same user id and must leave no record.
        rig.InFrame(() =>
        {
            KorvoCenter.SetAccount("device-1", "none");
            KorvoCenter.SetAccount("device-1", "none");
        });
        Assert.Equal(["open", "login"], Types(KorvoCenter.logList));
        var login = KorvoCenter.logList[1];
        Assert.Equal((first, "device-1", "none"), (login["sid"].AsString(), login["uid"].AsString(), login["name"].AsString()));

        // A different user may not share a session with the former one, so the order is close,
        // open, login, with the close under the old id and the login under the new one.
        rig.InFrame(() => KorvoCenter.SetAccount("player-7", "Ann"));
        Assert.Equal(["open", "login", "close", "open", "login"], Types(KorvoCenter.logList));
        Assert.Equal(first, KorvoCenter.logList[2]["sid"].AsString());
        Assert.NotEqual(first, KorvoCenter.sessionID);
        Assert.Equal(("player-7", KorvoCenter.sessionID), (KorvoCenter.logList[4]["uid"].AsString(), KorvoCenter.logList[4]["sid"].AsString()));
        Assert.Equal("player-7", KorvoCenter.CurUid);
    }

    // ---- uploads ----

    [Fact]
    public void A_log_file_of_120_records_goes_up_as_50_50_and_20_in_order_and_is_then_gone()
    {
        using var rig = new CenterRig();
        // The file already holds more than a full batch, so the start-up's open goes to a file of
        // its own and does not disturb the sizes 50, 50 and 20.
        rig.WriteLogFile(CenterRig.Start - 1000, CenterRig.Records(120, CenterRig.Start - 5000));

        rig.Init();
        // Two conditions are needed: the server's count rises when the request arrives, while
        // isSendingLog falls only when the game has handled the answer.
        rig.StepUntil(() => !KorvoCenter.isSendingLog && rig.Server.RequestCount("/api/report/upload") == 1, "the first upload");
        rig.NextUpload();
        rig.NextUpload();

        Assert.Equal([50, 50, 20], PlatformApi.UploadSizes(rig.Server.Db));
        // The sids were numbered when written, so this shows that cutting the file into batches
        // neither reordered nor lost a record.
        Assert.Equal(Enumerable.Range(0, 120).Select(i => $"old-session-{i}"), rig.Stored().Select(r => (string)r["sid"]!));
        Assert.DoesNotContain((CenterRig.Start - 1000).ToString(), rig.LogFileNames());

        rig.NextUpload();                                    // then the start-up's own "open", with the app's identity
        Assert.Equal([50, 50, 20, 1], PlatformApi.UploadSizes(rig.Server.Db));
        Assert.Empty(rig.LogFileNames());
        Assert.Empty(KorvoCenter.logList);
    }

    [Fact]
    public void An_upload_with_an_open_record_carries_the_apps_identity_and_one_without_does_not()
    {
        using var rig = new CenterRig();
        rig.Init();
        rig.StepUntil(() => rig.Server.RequestCount("/api/report/upload") == 1 && !KorvoCenter.isSendingLog, "the first upload");
        // The first upload has taken the open record, so the login goes up in a batch that has no
        // open in it.
        rig.InFrame(() => KorvoCenter.SetAccount("u1", "none"));
        rig.NextUpload();

        // Reads the raw request bodies in arrival order, because the identity fields belong to the
        // upload as a whole and are not in the single records. The "P" object is the envelope's
        // content.
        var bodies = rig.Server.Db.Read(c =>
        {
            using var cmd = DevDb.Command(c, "SELECT body FROM report_uploads ORDER BY id");
            using var r = cmd.ExecuteReader();
            var list = new List<JsonObject>();
            while (r.Read()) list.Add((JsonObject)JsonNode.Parse(r.GetString(0))!["P"]!);
            return list;
        });
        Assert.Equal(2, bodies.Count);
        Assert.Equal(("app-1", "pkg", "3.0", "udid-1", "test"),
            ((string)bodies[0]["appId"]!, (string)bodies[0]["pkgType"]!, (string)bodies[0]["pkgVersion"]!,
             (string)bodies[0]["udid"]!, (string)bodies[0]["info"]!["os"]!));
        // Still the start time, because the clock moves for the first time in NextUpload, after
        // this upload was answered.
        Assert.Equal(CenterRig.Start, (long)bodies[0]["time"]!);
        Assert.False(bodies[1].ContainsKey("appId"));
        Assert.Equal("login", (string)bodies[1]["logs"]![0]!["type"]!);
    }

    [Fact]
    public void Without_an_app_id_the_open_batch_goes_up_without_identity_and_the_log_says_why()
    {
        using var rig = new CenterRig();
        using var log = Debug.Capture();
        // An empty AppID stands for a game that cannot identify itself; the other fields stay as
        // in the shared app.
        rig.Init(CenterRig.App with { AppID = "" });
        rig.StepUntil(() => rig.Server.RequestCount("/api/report/upload") == 1 && !KorvoCenter.isSendingLog, "the upload");

        Assert.Contains("[KorvoCenter] Report failed: AppID is null", log.Errors);
        // The error line is a notice only: the open record still reaches the server and is not
        // held back.
        Assert.Single(rig.Stored());
    }

    /// <summary>
    /// The two failures differ in what they tell. A service error means the server has read the
    /// batch and refused it, so sending it again would not help. A transport failure says nothing
    /// about the batch, so it has to stay.
    /// </summary>
    [Fact]
    public void A_service_error_drops_the_batch_and_a_transport_failure_keeps_it_for_the_next_attempt()
    {
        using var rig = new CenterRig();
        using var log = Debug.Capture();
        // A full file, so the start-up's "open" goes to a file of its own.
        rig.WriteLogFile(CenterRig.Start - 100, CenterRig.Records(KorvoCenter.LOG_BATCH_LIMIT, CenterRig.Start - 200, "refused"));
        // Makes the server answer with an error inside the envelope, so the transport itself
        // succeeds.
        rig.Server.Options.Faults.ReportUploadError = "unknown app";

        rig.Init();
        rig.StepUntil(() => rig.Server.RequestCount("/api/report/upload") == 1 && !KorvoCenter.isSendingLog, "the refused upload");
        Assert.Contains("[KorvoCenter] Report error: unknown app", log.Errors);
        Assert.DoesNotContain((CenterRig.Start - 100).ToString(), rig.LogFileNames());   // dropped, not retried

        rig.Server.Options.Faults.ReportUploadError = null;
        Endpoints.PlatformApi = ClientTestGame.UnreachableServices;
        // The refused file is gone by now, so this is the file with the start-up's open, the one
        // that must survive the failed connection.
        var current = KorvoCenter.curLogFile;
        // The clock is moved by hand because NextUpload waits for the server's request count to
        // rise, and a request to an unreachable address never raises it.
        rig.Now += 6;
        rig.StepUntil(() => log.Errors.Any(e => e.StartsWith("[KorvoCenter] Report failed: ")), "the refused connection");
        rig.StepUntil(() => !KorvoCenter.isSendingLog, "the failed upload to end");
        Assert.Equal([current], rig.LogFileNames());
        Assert.Equal(["open"], Types(KorvoCenter.logList));

        Endpoints.PlatformApi = rig.Server.BaseUrl;
        rig.NextUpload();
        // The open arrives exactly once after the failure, and none of the refused records turns
        // up with it.
        Assert.Equal(["open"], rig.Stored().Select(r => (string)r["type"]!));
        Assert.DoesNotContain(rig.Stored(), r => ((string)r["sid"]!).StartsWith("refused"));
        Assert.Empty(rig.LogFileNames());
    }

    /// <summary>
    /// A page from a network sign-in, a JSON array and a proper error envelope all come back with a
    /// working transport. Each must drop the batch, since a batch kept after such an answer would
    /// be sent again and again.
    /// </summary>
    [Theory]
    [InlineData("<html>sign in to the Wi-Fi</html>", "Response format error!")]
    [InlineData("[1, 2]", "Response format error!")]
    [InlineData("""{"E": "quota"}""", "quota")]
    public void An_answer_that_is_not_an_envelope_is_a_service_error_and_drops_the_batch(string answer, string error)
    {
        using var rig = new CenterRig();
        rig.Server.Options.Faults.ReportUploadRawAnswer = answer;
        using var log = Debug.Capture();

        rig.Init();
        rig.StepUntil(() => rig.Server.RequestCount("/api/report/upload") == 1 && !KorvoCenter.isSendingLog, "the upload");

        Assert.Contains("[KorvoCenter] Report error: " + error, log.Errors);
        Assert.Empty(rig.LogFileNames());
        // The list in memory has to be emptied along with the file, or the open would be written
        // out again with the next record.
        Assert.Empty(KorvoCenter.logList);
    }

    [Fact]
    public void A_payload_that_is_not_an_object_changes_neither_the_heartbeat_nor_the_configuration()
    {
        using var rig = new CenterRig(o => o.HbTime = 7);
        int raised = 0;
        rig.Init();
        // Subscribed after Init, so the counter sees only what the server's answers raise.
        KorvoCenter.OnConfigInited += _ => raised++;
        rig.StepUntil(() => rig.Server.RequestCount("/api/report/upload") == 1 && !KorvoCenter.isSendingLog, "the first upload");
        Assert.Equal((7, 1), (KorvoCenter.hbInterval, raised));

        // A valid envelope whose payload is a number: there is no error, but nothing to read
        // settings from either.
        rig.Server.Options.Faults.ReportUploadRawAnswer = """{"P": 5}""";
        // Gives the next upload a record to carry; with an empty log there would be no request and
        // NextUpload would time out.
        rig.InFrame(() => KorvoCenter.SetAccount("u", "none"));
        rig.NextUpload();

        // The interval is still 7 and the event was not raised a second time, so the odd payload
        // was passed over as a whole.
        Assert.Equal((7, 1), (KorvoCenter.hbInterval, raised));
        Assert.Empty(rig.LogFileNames());                   // delivered all the same
    }

    [Fact]
    public void With_the_service_away_uploads_back_off_and_the_log_says_so_once_then_once_when_it_is_back()
    {
        using var rig = new CenterRig(o => o.Faults.DropReportUpload = true);
        using var log = Debug.Capture();
        rig.Init();
        // Counts the requests that reached the server, dropped ones included. After the try at
        // about 156 s the wait is 160 s, so the next would fall at about 316 s, past the end of
        // the loop. That makes about six tries.
        int Tries() => rig.Server.RequestCount("/api/report/upload");

        // Five minutes of wall clock, a second at a time; each answer (a dropped connection) arrives before the next.
        for (int s = 0; s < 300; s++)
        {
            // The clock and the frames advance together by one second, and the upload is waited
            // for, so a try never runs into the next second.
            rig.Now++;
            rig.Host.RunFor(1);
            rig.StepUntil(() => !KorvoCenter.isSendingLog, "the failed upload to end");
        }

        // Tries at about 0, 6, 16, 36, 76 and 156 s (a wait doubling from 5 s), not one every 6 s.
        Assert.InRange(Tries(), 5, 7);
        // All tries of one outage share a single error line, however many there were.
        Assert.Single(log.Errors, e => e.StartsWith("[KorvoCenter] Report failed: "));
        Assert.NotEmpty(rig.LogFileNames());                   // the records wait

        rig.Server.Options.Faults.DropReportUpload = false;
        // The longest wait there is, so a try is due wherever the doubling had got to.
        rig.Now += UploadRetry.LastDelay;
        rig.StepUntil(() => rig.LogFileNames().Length == 0 && !KorvoCenter.isSendingLog, "the upload once the service is back");
        Assert.Equal(["open"], rig.Stored().Select(r => (string)r["type"]!));   // the start-up's record, once
        Assert.Single(log.Messages, m => m.StartsWith("[KorvoCenter] Report delivered again after "));

        rig.Server.Options.Faults.DropReportUpload = true;     // a second outage is said once more
        // The log is empty after the recovery, so a new account is needed to have records to send.
        rig.InFrame(() => KorvoCenter.SetAccount("p2", "two"));
        rig.Now += KorvoCenter.LOG_SEND_INTERVAL + 1;
        int before = Tries();
        rig.StepUntil(() => Tries() > before && !KorvoCenter.isSendingLog, "a try in the second outage");
        // The total over both outages: one line for the first, which had several tries, and one
        // for the second.
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[KorvoCenter] Report failed: ")));
    }

    [Theory]
    [InlineData(true)]      // the service stored the batch, but its answer never reached the game
    [InlineData(false)]     // the game died before the service read the batch
    public void An_upload_killed_in_flight_loses_and_duplicates_no_record_after_the_next_start(bool storedBeforeKill)
    {
        using var rig = new CenterRig();
        // Continuations run asynchronously so that releasing the hold does not run the server's
        // waiting code on the test's thread.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The choice sets where the server stops: before the answer, with the batch already
        // stored, or before the batch is read. The game sees the same thing in both cases, a
        // request without an answer.
        if (storedBeforeKill) rig.Server.Options.Faults.HoldReportAnswer = hold;
        else rig.Server.Options.Faults.HoldReportUpload = hold;
        // 60 records make one batch of 50 and a rest of 10, so the kill falls in the middle of a
        // file.
        rig.WriteLogFile(CenterRig.Start - 100, CenterRig.Records(60, CenterRig.Start - 1000, "early"));

        rig.Init();
        rig.StepUntil(() => KorvoCenter.isSendingLog, "the upload to start");
        rig.InFrame(() =>
        {
            KorvoCenter.SetAccount("p1", "one");             // while in flight: pending
            KorvoCenter.SetAccount("p2", "two");
        });
        Assert.Equal(4, KorvoCenter.pendingList.Count);       // login; close, open, login (the start-up's open is in the log)
        // Lists what must arrive, taken before the kill because the restart clears the static
        // lists. The center's own records share a sid within a session, so the type is added to
        // make each key unique. That gives 60 + 1 + 4 = 65 keys.
        var made = Enumerable.Range(0, 60).Select(i => $"early-{i}")
            .Concat(KorvoCenter.logList.Concat(KorvoCenter.pendingList).Select(r => r["sid"].AsString() + "/" + r["type"].AsString()))
            .ToList();

        // Waits in real time without stepping frames: the server works on its own threads, and the
        // game must not get on with anything before it is killed.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (rig.Server.RequestCount("/api/report/upload") == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        if (storedBeforeKill)
        {
            while (PlatformApi.UploadSizes(rig.Server.Db).Count == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
            // The batch is on the server while the game still has it on file, which is the case
            // where a resend could store it twice.
            Assert.Equal([50], PlatformApi.UploadSizes(rig.Server.Db));
        }
        rig.Restart();                                        // killed: the answer can never arrive
        // Both holds are cleared before the next start, or its uploads would be held as well. The
        // old request still waits on the task itself and is let go by SetResult below.
        rig.Server.Options.Faults.HoldReportAnswer = null;
        rig.Server.Options.Faults.HoldReportUpload = null;
        if (!storedBeforeKill)
        {
            // The server sees the connection go only some time after the kill; released sooner, it would store. Once
            // counted, the held request has left by its abandoning path, which stores nothing.
            var seen = DateTime.UtcNow.AddSeconds(10);
            while (Volatile.Read(ref rig.Server.Options.Faults.AbandonedHeldUploads) == 0 && DateTime.UtcNow < seen) Thread.Sleep(5);
            Assert.Equal(1, Volatile.Read(ref rig.Server.Options.Faults.AbandonedHeldUploads));
        }
        hold.SetResult();
        if (!storedBeforeKill) Assert.Empty(PlatformApi.UploadSizes(rig.Server.Db));   // the service gave up on the request that went away
        // The four records added during the upload were only in this file when the game died, so
        // the next start has to pick them up from here.
        Assert.True(File.Exists(Path.Combine(rig.EventDir, "pending")));

        rig.Init();                                           // the next start: 2 s later, the same session goes on
        // The limit of 8 rounds ends the loop if a file is never emptied; the assertion after it
        // then fails with the names of the files left.
        for (int i = 0; i < 8 && rig.LogFileNames().Length > 0; i++) rig.NextUpload();

        Assert.Empty(rig.LogFileNames());
        Assert.False(File.Exists(Path.Combine(rig.EventDir, "pending")));
        var stored = rig.Stored().Select(r => ((string)r["sid"]!).StartsWith("early") ? (string)r["sid"]! : $"{r["sid"]}/{r["type"]}").ToList();
        // Both sides are sorted because a kill may change the order of arrival; the test asks only
        // that the same records are there, each as often as it was made.
        Assert.Equal(made.Order(), stored.Order());
        Assert.Equal(stored.Count, stored.Distinct().Count());
    }

    /// <summary>
    /// The rows are an array cut off in its second record, plain text, an object where an array
    /// belongs, and an empty file. Not even the complete first record of the cut array is rescued.
    /// </summary>
    [Theory]
    [InlineData("""[{"type":"open","sid":"cut","time":5},{"type":""")]
    [InlineData("not json at all")]
    [InlineData("""{"type":"open"}""")]
    [InlineData("")]
    public void A_half_written_or_unparsable_log_file_goes_up_empty_is_deleted_and_the_rest_still_arrives(string broken)
    {
        using var rig = new CenterRig();
        using var log = Debug.Capture();
        rig.WriteLogFile(CenterRig.Start - 200, broken);
        rig.WriteLogFile(CenterRig.Start - 100, CenterRig.Records(2, CenterRig.Start - 150, "good"));
        // The name is not a number, so it is not a log file and must be neither sent nor deleted.
        File.WriteAllText(Path.Combine(rig.EventDir, "notes.txt"), "not a log file");

        rig.Init();
        rig.StepUntil(() => rig.Server.RequestCount("/api/report/upload") == 1 && !KorvoCenter.isSendingLog, "the first upload");
        // The error has to name the broken file, since its records are lost when it is deleted.
        Assert.Contains(log.Errors, e => e.Contains((CenterRig.Start - 200).ToString()));
        rig.NextUpload();

        // The older, broken file goes first as a batch of 0 records. Sending it empty clears it
        // out of the way of the good file behind it.
        Assert.Equal([0, 3], PlatformApi.UploadSizes(rig.Server.Db));   // the newest file (2 records) took the start-up's open
        Assert.Equal(["good-0", "good-1"], rig.Stored().Take(2).Select(r => (string)r["sid"]!));
        Assert.Empty(rig.LogFileNames());
        Assert.True(File.Exists(Path.Combine(rig.EventDir, "notes.txt")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_keeps_the_records_in_memory_and_still_sends_them()
    {
        using var rig = new CenterRig();
        // A plain file takes the folder's name, so the folder cannot be created and no path below
        // it can be written.
        File.WriteAllText(Path.Combine(rig.DataDir, "korvo"), "a file where the folder should be");
        using var log = Debug.Capture();

        rig.Init();
        rig.InFrame(() => KorvoCenter.SetAccount("u1", "none"));
        rig.StepUntil(() => rig.Server.RequestCount("/api/report/upload") == 1 && !KorvoCenter.isSendingLog, "the upload");
        // Waits for one more request after the first, so a record must have been kept in memory
        // for it. The two uploads together bring the open and the login.
        rig.NextUpload();

        Assert.Equal(["open", "login"], rig.Stored().Select(r => (string)r["type"]!));
        Assert.Single(log.Errors, e => e.StartsWith("[KorvoCenter] Cannot create"));
        Assert.True(log.Errors.Count(e => e.StartsWith("[KorvoCenter] Cannot write")) <= 1);   // said once, not per record
        Assert.Empty(KorvoCenter.logList);
    }

    // ---- server configuration and heartbeat ----

    [Fact]
    public void The_answers_configuration_reaches_a_client_configuration_made_before_the_center_and_is_kept_for_the_next_start()
    {
        // The interval of 1 makes a heartbeat come soon, and the value 9 can be recognised later
        // as coming from this server.
        using var rig = new CenterRig(o =>
        {
            o.HbTime = 1;
            o.ServerConfig = new JsonObject { ["showInterTimes"] = 9 };
        });
        var config = new ClientConfig();
        config.Set(new JObject());                            // before the center exists, as at launch
        Assert.False(KorvoCenter.IsInited);

        rig.Init();
        rig.StepUntil(() => config.showInterTimes == 9, "the server layer");
        Assert.Equal(1, KorvoCenter.hbInterval);
        Assert.Equal(rig.Server.BaseUrl + "/api/update/check", config.CheckUpdateURL);
        // The local function gives null as long as the table has no row, because ExecuteScalar
        // returns null then, so it can serve as a wait condition.
        string? Alive() => rig.Server.Db.Read(c =>
        {
            using var cmd = DevDb.Command(c, "SELECT session_id FROM alive_marks LIMIT 1");
            return cmd.ExecuteScalar() as string;
        });
        rig.StepUntil(() => Alive() is not null, "a heartbeat");
        Assert.Equal(KorvoCenter.sessionID, Alive());

        // The statics are reset but the files stay, so what the next start knows about the
        // configuration can come only from disk.
        rig.Restart();
        var next = new ClientConfig();
        next.Set(new JObject());
        // Changed before Init, so that 9 shows the stored copy at work and 11 the new answer.
        rig.Server.Options.ServerConfig = new JsonObject { ["showInterTimes"] = 11 };
        rig.Init();
        rig.InFrame(() => KorvoCenter.SetAccount("u2", "two"));   // something to upload
        Assert.Equal(9, next.showInterTimes);                 // from "korvo/config", raised at start
        Assert.Equal(1, KorvoCenter.hbInterval);              // from "korvo/param"
        rig.StepUntil(() => next.showInterTimes == 11, "the new answer's configuration");
        Assert.Equal(9, config.showInterTimes);               // the older configuration no longer listens
        // The file must hold the newer value as well, or the start after this one would go back to
        // 9.
        Assert.Equal(11, JObject.Parse(File.ReadAllText(Path.Combine(rig.DataDir, "korvo", "config")))!["showInterTimes"].AsInt());
    }

    // ---- stored state ----

    [Fact]
    public void Old_settings_move_into_the_files_once_and_are_deleted()
    {
        using var rig = new CenterRig();
        // Fills in the old preference keys as a player's device would have them, all as text,
        // including the numbers.
        rig.InFrame(() =>
        {
            PlayerPrefs.SetString("X_HB_INTERVAL", "45");
            PlayerPrefs.SetString("X_CONFIG", """{"inter_cd_time": 12}""");
            PlayerPrefs.SetString("X_SESSION_NOW", $$"""{"se":"legacy","start":{{CenterRig.Start - 60}}}""");
            PlayerPrefs.SetString(KorvoCenter.AliveKey, (CenterRig.Start - 10).ToString());
            PlayerPrefs.SetString("X_SESSION_LOG", CenterRig.Records(2, CenterRig.Start - 50, "legacy-log"));
        });
        Device.ReachabilityOverride = NetworkReachability.NotReachable;

        rig.Init();

        // Deleting the keys is what makes the move happen once: left in place, they could
        // overwrite newer files at a later start.
        Assert.All(new[] { "X_HB_INTERVAL", "X_CONFIG", "X_SESSION_NOW", KorvoCenter.AliveKey, "X_SESSION_LOG" },
            k => Assert.False(PlayerPrefs.HasKey(k), k));
        Assert.Equal(45, KorvoCenter.hbInterval);
        Assert.Equal(12, KorvoCenter.Config["inter_cd_time"].AsInt());
        Assert.Equal("legacy", KorvoCenter.sessionID);       // seen alive 10 s ago: it goes on
        // The session goes on, so the start-up adds no open of its own and the two moved records
        // are the whole log.
        Assert.Equal(["legacy-log-0", "legacy-log-1"], KorvoCenter.logList.Select(r => r["sid"].AsString()));
    }

    [Fact]
    public void A_full_log_file_rolls_over_and_files_past_the_retention_limit_are_removed()
    {
        using var rig = new CenterRig();
        // A file's name is its time in seconds, and this one lies 10 s beyond the retention limit,
        // while the next is an hour old and must stay.
        long expired = CenterRig.Start - (long)KorvoCenter.LogRetention.TotalSeconds - 10;
        long recent = CenterRig.Start - 3600;
        rig.WriteLogFile(expired, CenterRig.Records(5, expired));
        rig.WriteLogFile(recent, CenterRig.Records(5, recent));
        rig.WriteLogFile(CenterRig.Start - 60, CenterRig.Records(49, CenterRig.Start - 60));
        Device.ReachabilityOverride = NetworkReachability.NotReachable;

        rig.Init();                                           // the open fills the newest file to 50
        Assert.Equal((CenterRig.Start - 60).ToString(), KorvoCenter.curLogFile);
        // The capture starts only after Init, so the warning checked at the end comes from the
        // rollover that the login causes.
        using var log = Debug.Capture();
        rig.InFrame(() => KorvoCenter.SetAccount("u", "none"));

        // The newest file is full with 49 + 1 records, so the login starts a third one, and the
        // expired file is gone from the list.
        Assert.Equal([recent.ToString(), (CenterRig.Start - 60).ToString(), KorvoCenter.curLogFile], rig.LogFileNames());
        // The list in memory follows the current file only; the 50 records before it are now on
        // disk alone.
        Assert.Equal(["login"], Types(KorvoCenter.logList));
        Assert.Contains(log.Warnings, w => w.Contains(expired.ToString()));
    }
}
