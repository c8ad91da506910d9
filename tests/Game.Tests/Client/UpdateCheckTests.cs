/*
 * Tests the update check made at launch and on resume, together with the time helpers and the back
 * key that quits through the host. Started pins the clock and runs a LaunchSequence that the test
 * keeps, so its listener methods can be called by hand as an update service would call them. Since
 * updating is switched off, the count of getPkgType calls serves as the sign that a check was
 * made. The caller has to dispose the game that Started returns.
 */
using System.Globalization;
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework.Input;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client;

[Collection("Client")]
public sealed class UpdateCheckTests
{
    /// <summary>
    /// Ages of the last pass are computed from this instant, so the three-hour limit can be tested
    /// to the second.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 25, 8, 0, 0, TimeSpan.Zero);

    /// <summary>A started client with the clock pinned; the test's own launch object is the update listener.</summary>
    private static (ClientTestGame Game, LaunchSequence Launch) Started()
    {
        var game = ClientTestGame.WithScriptedHost();
        game.Scripted!.AnswerInitAtOnce = "{}";
        TimeUtil.Now = () => Now;
        var launch = new LaunchSequence();
        game.InFrame(launch.Run);
        // The host's answer to "init" is heard one frame after the launch ran.
        game.Host.Step();
        Assert.True(ClientHostComponent.IsInited);
        return (game, launch);
    }

    [Fact]
    public void The_launch_asks_for_package_type_and_device_id_once_and_never_switches_updating_on()
    {
        var (game, _) = Started();
        using var _g = game;
        // Once for the platform center's identity, once for the update check; the device id is kept after the first.
        Assert.Equal(2, game.Scripted!.Count("getPkgType"));
        Assert.Equal(1, game.Scripted.Count("getDeviceID"));
        Assert.False(UpdateManager.Ins.Enabled);
        // Zero means that no check has passed yet; the resume below then asks for nothing.
        Assert.Equal(0L, LaunchSequence.passUpdateTime);

        game.Host.Pause(true);
        game.Host.Pause(false);                                         // no check has passed yet: the resume does nothing
        Assert.Equal(2, game.Scripted.Count("getPkgType"));
    }

    /// <summary>
    /// Three hours are 10800 seconds and the limit is exclusive: at exactly 10800 nothing happens,
    /// one second more starts a check.
    /// </summary>
    [Theory]
    [InlineData(10800, false)]
    [InlineData(10801, true)]
    [InlineData(60, false)]
    public void A_resume_checks_again_only_once_three_hours_have_passed_since_the_last_pass(long secondsAgo, bool checks)
    {
        var (game, launch) = Started();
        using var _g = game;
        // The last pass is moved back instead of the clock forward, so the pinned time stays the
        // same for everything else.
        LaunchSequence.passUpdateTime = Now.ToUnixTimeSeconds() - secondsAgo;
        int before = game.Scripted!.Count("getPkgType");
        launch.OnApplicationPause(true);
        launch.OnApplicationPause(false);
        Assert.Equal(before + (checks ? 1 : 0), game.Scripted.Count("getPkgType"));
    }

    /// <summary>
    /// Counts whichever callback arrives, so a single zero rules out all of them.
    /// </summary>
    private sealed class RecordingListener : IUpdateListener
    {
        public int Calls;
        public void OnPassUpdate() => Calls++;
        public void OnFindMainUpdate(string info) => Calls++;
        public void OnFindPatchUpdate(string info, long size) => Calls++;
        public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) => Calls++;
        public void OnPatchDownloadFail(string error) => Calls++;
        public void OnPatchDownloadFinish() => Calls++;
        public void OnVerifyStart() => Calls++;
        public void OnVerifyFail() => Calls++;
        public void OnVerifySuccess() => Calls++;
        public void OnError(string error) => Calls++;
    }

    [Fact]
    public void A_switched_off_update_service_ignores_checks_and_never_calls_its_listener()
    {
        var listener = new RecordingListener();
        var service = new UpdateManager();
        // The second argument switches the service off.
        service.Init(100, false);
        using var log = Debug.Capture();
        service.CheckUpdate("https://updates.example.org/check", new JObject(), listener);
        service.GoToMainUpdate();
        service.GotoPatchUpdate();
        Assert.Equal(0, listener.Calls);
        // Even informational entries are ruled out: the calls are dropped silently.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_found_patch_then_a_pass_restarts_the_game_once_and_errors_are_only_logged()
    {
        var (game, launch) = Started();
        using var _g = game;
        var first = ClientHostComponent.Ins!;
        using var log = Debug.Capture();

        // A pass records its time whether or not a patch was found; the patch flag decides about
        // the restart.
        launch.OnPassUpdate();                                          // no patch: nothing to restart for
        Assert.Equal(Now.ToUnixTimeSeconds(), LaunchSequence.passUpdateTime);
        Assert.Equal(0, launch.hasPatch);

        launch.OnFindPatchUpdate("patch-7", 2048);
        Assert.Equal(1, launch.hasPatch);
        Assert.Contains("Find patch: patch-7, 2048", log.Messages);

        launch.OnError("disk full");
        Assert.Contains("热更新出错: disk full", log.Errors);

        TestMenu.RegisterScene();
        game.InFrame(launch.OnPassUpdate);
        // The flag is cleared along with the restart, so a further pass would find no patch and
        // not restart again.
        Assert.Equal(0, launch.hasPatch);
        // The reference itself is not null. The engine object converts to false once it has been
        // destroyed.
        Assert.False(first);                                            // the old host went with the restart
    }

    /// <summary>
    /// A null format falls back to date and time, and a negative timestamp counts back from 1970:
    /// -1 is the last second of the day before.
    /// </summary>
    [Theory]
    [InlineData(0L, null, "1970-01-01 00:00:00")]
    [InlineData(1766649600L, null, "2025-12-25 08:00:00")]
    [InlineData(1766649600L, "yyyy/MM/dd", "2025/12/25")]
    [InlineData(-1L, "HH:mm:ss", "23:59:59")]
    public void FormatTime_writes_UTC_in_the_format_with_invariant_digits(long timestamp, string? format, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // This culture uses a different default calendar, so formatting with the current
            // culture would print another year.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ar-SA");
            Assert.Equal(expected, TimeUtil.FormatTime(timestamp, format));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Timestamp_is_unix_seconds_now()
    {
        // Removes any pinned clock so that the real one is read. Taking the time before and after
        // keeps the test from failing when a second ticks over in between.
        TimeUtil.Now = null;
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var stamp = TimeUtil.Timestamp;
        Assert.InRange(stamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    [Theory]
    [InlineData("Android", true)]
    [InlineData("Desktop", false)]
    public void Releasing_back_quits_through_the_host_on_a_phone_only(string platform, bool quits)
    {
        var (game, _) = Started();
        using var _g = game;
        // Set before the component is added, so the component finds the platform in place from its
        // first frame.
        game.Host.Runtime.Options.Platform = platform;
        new GameObject("Back").AddComponent<NativeBackPress>();
        game.Host.Step();
        game.Host.KeyDown(Keys.Escape);
        game.Host.Step();
        Assert.Equal(0, game.Scripted!.Count("quit"));                  // pressing is not enough
        // The release is what triggers the quit, and it needs a frame of its own to be noticed
        // after the one that saw the key down.
        game.Host.KeyUp(Keys.Escape);
        game.Host.Step();
        Assert.Equal(quits ? 1 : 0, game.Scripted.Count("quit"));
    }
}
