/*
 * Checks the center's building blocks one at a time: PlatformRequest, CenterLogQueue, UploadRetry
 * and CenterSessions, with CenterFiles giving them their paths. Queue and session tests work on
 * real files under a folder of their own and read the time from a field the test can move. A queue
 * test follows the upload protocol: BeginUpload hands out a batch, and Delivered or Failed must
 * end it before another can begin. Results are read both from the objects and from the files they
 * leave, since the files are what a later start would load.
 */
using System.Text;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>The platform center's parts on their own: no engine, no network, a folder of the test's own.</summary>
[Collection("Client")]
public sealed class CenterPartsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "clingshot-center-parts", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The lambdas handed to the queue and the sessions read this field when called, so moving it
    /// also moves the clock of objects already built.
    /// </summary>
    private long _now = 1_800_000_000;

    public void Dispose()
    {
        // Tests that create no folder end here too: the DirectoryNotFoundException they cause is
        // an IOException and is swallowed.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Folders must exist before the queue loads. Load runs on an empty folder here, so a log file
    /// a test writes afterwards is found by BeginUpload.
    /// </summary>
    private (CenterFiles Files, CenterLogQueue Queue) NewQueue()
    {
        var files = new CenterFiles(_root);
        Assert.True(files.EnsureFolders());
        var queue = new CenterLogQueue(files, () => _now, TimeSpan.FromDays(30));
        queue.Load();
        return (files, queue);
    }

    /// <summary>
    /// The index goes into both sid and time, so a record can be recognised after it has moved
    /// between lists and files.
    /// </summary>
    private static JObject Open(int i) => new() { { "type", "open" }, { "sid", $"s{i}" }, { "time", 1000 + i } };

    [Theory]
    // status, transport error, body; what the caller gets
    [InlineData(200, null, """{"P":{"hbTime":5}}""", "payload {\"hbTime\":5}")]
    [InlineData(200, null, """{"P":null}""", "payload null")]
    [InlineData(200, null, """{"E":"no such app"}""", "service no such app")]
    [InlineData(200, null, """<html>busy</html>""", "service Response format error!")]
    [InlineData(200, null, """[1,2]""", "service Response format error!")]
    [InlineData(0, "Connection refused", "", "transport Connection refused")]
    [InlineData(503, "", "", "transport HTTP 503")]
    public void An_answer_reads_as_exactly_one_of_transport_error_service_error_or_payload(int status, string? error, string body, string expected)
    {
        var (transport, service, payload) = PlatformRequest.Read(new HttpResult(status, error, Encoding.UTF8.GetBytes(body)));

        var got = new[] { transport is null ? null : "transport " + transport, service is null ? null : "service " + service }
            .Where(s => s is not null).ToList();
        // The payload is added only when neither error is set, and Assert.Single then fails if
        // both errors came back together.
        if (got.Count == 0) got.Add("payload " + (payload is null || payload.Type == JType.Null ? "null" : payload.ToString()));
        Assert.Equal(expected, Assert.Single(got));
    }

    [Theory]
    [InlineData("Report.Upload", "/api/report/upload")]
    [InlineData("Order.CreateOrder", "/api/order/createorder")]
    [InlineData("Order.Ack", "/api/order/ack")]
    public void A_method_is_sent_to_its_lower_case_path(string method, string path) =>
        Assert.Equal(path, PlatformRequest.PathFor(method));

    [Fact]
    public void A_file_of_120_records_goes_up_in_batches_of_50_50_and_20_and_a_failed_batch_stays()
    {
        var (files, queue) = NewQueue();
        // Written straight to disk because the queue itself would have rolled over before 120
        // records. The batches then leave 70, 20 and 0.
        File.WriteAllText(Path.Combine(files.EventDir, "100"), new JArray(Enumerable.Range(0, 120).Select(i => (object)Open(i))).ToString());

        var sizes = new List<int>();
        // The failed batch comes first, so the loop below must still find all 120 records and not
        // 70.
        var failed = queue.BeginUpload()!;
        queue.Failed(failed);
        Assert.Equal(120, JArray.Parse(File.ReadAllText(Path.Combine(files.EventDir, "100")))!.Count);   // untouched
        while (queue.BeginUpload() is { } batch)
        {
            Assert.Equal("100", batch.File);
            sizes.Add(batch.Records.Count);
            queue.Delivered(batch);
        }

        Assert.Equal([50, 50, 20], sizes);
        Assert.Empty(queue.LogFiles());
    }

    [Fact]
    public void Records_added_during_an_upload_wait_in_pending_and_join_the_log_when_it_ends()
    {
        var (files, queue) = NewQueue();
        queue.Add(Open(1));
        var batch = queue.BeginUpload()!;
        Assert.Null(queue.BeginUpload());                                         // one upload at a time

        // The first batch is still out, so this record may not touch the log file that batch was
        // taken from.
        queue.Add(Open(2));
        Assert.Single(JArray.Parse(File.ReadAllText(files.PendingPath))!);

        // Delivered takes s1 out of the log and then moves s2 in from pending, which is why s2
        // alone remains.
        queue.Delivered(batch);
        Assert.False(File.Exists(files.PendingPath));
        Assert.Equal(["s2"], queue.Records.Select(r => r["sid"].AsString()));
        Assert.Equal(queue.Records.ToString(), File.ReadAllText(Path.Combine(files.EventDir, queue.CurrentFile)));
    }

    [Fact]
    public void A_full_log_file_rolls_over_to_a_new_name_after_the_newest()
    {
        var (files, queue) = NewQueue();
        // One record more than a file holds, so the last one has to start the second file.
        for (int i = 0; i < CenterLogQueue.BatchLimit + 1; i++) queue.Add(Open(i));

        var names = queue.LogFiles();
        Assert.Equal(2, names.Count);
        Assert.Equal(CenterLogQueue.BatchLimit, JArray.Parse(File.ReadAllText(Path.Combine(files.EventDir, names[0])))!.Count);
        Assert.Equal(names[1], queue.CurrentFile);
        // The clock stands still in this test, so a name made from the time alone would repeat the
        // first file's name.
        Assert.True(long.Parse(names[1]) > long.Parse(names[0]));
    }

    [Fact]
    public void Upload_failures_wait_longer_each_time_up_to_five_minutes_and_are_logged_once_per_outage()
    {
        var retry = new UploadRetry();
        long now = 0;
        var waits = new List<long>();
        using var log = Debug.Capture();

        for (int i = 0; i < 9; i++)
        {
            Assert.True(retry.MayTry(now));
            retry.Failed(now, "Connection refused");
            long start = now;
            while (!retry.MayTry(now)) now++;
            // The wait is measured by stepping one second at a time until a try is allowed. It
            // doubles from 5 to 160, and the next value, 320, is cut to 300.
            waits.Add(now - start);
        }
        retry.Answered();
        retry.Answered();
        // An answer came in between, so this failure starts a new outage and gets its own error
        // line, unlike the eight repeats before it.
        retry.Failed(now, "Connection reset");

        Assert.Equal([5, 10, 20, 40, 80, 160, 300, 300, 300], waits);
        Assert.Equal(["[KorvoCenter] Report failed: Connection refused", "[KorvoCenter] Report failed: Connection reset"], log.Errors);
        Assert.Equal(["[KorvoCenter] Report delivered again after 9 failed tries"], log.Messages.Except(log.Errors));
    }

    [Fact]
    public void A_change_of_session_closes_the_old_one_at_that_time_and_opens_the_new_one_with_the_user()
    {
        var files = new CenterFiles(_root);
        files.EnsureFolders();
        var logged = new List<JObject>();
        var sessions = new CenterSessions(files, logged.Add, () => _now);

        sessions.Open("");
        var first = sessions.Id;
        // Moves the clock so that the close, stamped with the new time, can be told from the first
        // open.
        _now += 7;
        sessions.Restart("u1");

        Assert.Equal(["open", "close", "open"], logged.Select(r => r["type"].AsString()));
        Assert.Equal((first, _now), (logged[1]["sid"].AsString(), logged[1]["time"].AsLong()));
        // An empty user leaves the uid field out of the record altogether.
        Assert.False(logged[0]["uid"].IsValid);
        Assert.Equal(("u1", sessions.Id), (logged[2]["uid"].AsString(), logged[2]["sid"].AsString()));
        var stored = JObject.Parse(File.ReadAllText(files.SessionPath))!;
        Assert.Equal((sessions.Id, _now, _now), (stored["se"].AsString(), stored["start"].AsLong(), stored["last"].AsLong()));
    }
}
