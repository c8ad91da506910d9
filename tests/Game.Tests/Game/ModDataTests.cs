/*
 * Checks ModData, the player's saved progress: defaults, loading, storing, repair of bad values,
 * and the two deadlines that are saved only at certain moments. CoreHost supplies the engine,
 * events and a preferences folder without the menu scene, and NewModData adds the component, which
 * loads its deadlines and the level to play from the store. Stored values therefore have to be
 * seeded before that call when a test looks at what was loaded. Tests replace ModData.Now to fix
 * the clock and advance frames through the host to reach periodic checks and saves.
 */
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Game;

namespace Clingshot.Game.Tests.Game;

[Collection("Client")]
public sealed class ModDataTests : IDisposable
{
    private readonly CoreHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Adding the component also sets ModData.Ins and reads the saved deadlines, so later writes to
    /// the store do not reach the returned object.
    /// </summary>
    private static ModData NewModData() => new GameObject("ModData").AddComponent<ModData>();

    [Fact]
    public void A_first_start_has_no_coins_level_one_the_first_skin_and_both_offers_available()
    {
        var data = NewModData();

        Assert.Same(data, ModData.Ins);
        Assert.Equal(0, ModData.Coins);
        Assert.Equal(1, ModData.Cur_Max_Level);
        Assert.Equal(1, ModData.cur_level_index);
        Assert.Equal(0, ModData.Cur_Skin_Index);
        Assert.False(ModData.IsRandomSkin);
        Assert.Equal(0, ModData.Show_Inter_Times);
        Assert.Equal((0L, 0L), (data.AD_Time, data.Reward_Time));
        // An unset deadline is 0, which lies in the past, so both offers have no time left to
        // wait.
        Assert.Equal(0, ModData.TimeLeft(data.AD_Time));
        Assert.Equal(0, ModData.TimeLeft(data.Reward_Time));
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0), ModData.LastLoginTime);
        Assert.NotNull(data.config);
    }

    [Fact]
    public void Interstitials_are_held_back_until_the_first_check_after_the_frames_updates()
    {
        var data = NewModData();
        // The flag starts out true and holds ads back; with AD_Time at 0 the first frame's check
        // clears it.
        Assert.True(data.isADRemove);
        _game.Host.Step();
        Assert.False(data.isADRemove);

        // A granted period holds until its deadline passes.
        var start = new DateTime(2025, 6, 1, 12, 0, 0);
        ModData.Now = () => start;
        data.AD_Time = ModData.DeadLine(300);
        // Set by hand: the check leaves the flag alone while time remains and clears it when
        // TimeLeft reaches 0, here exactly 300 seconds later.
        data.isADRemove = true;
        _game.Host.Step();
        Assert.True(data.isADRemove);
        ModData.Now = () => start.AddSeconds(300);
        _game.Host.Step();
        Assert.False(data.isADRemove);
    }

    [Fact]
    public void Load_takes_the_level_to_play_from_the_highest_level_and_the_saved_deadlines()
    {
        PlayerPrefs.SetInt("Cur_Max_Level", 37);
        PlayerPrefsAES.SetLong("AD_Time", 1234);
        // Larger than a 32-bit integer can hold, so it comes back intact only if the whole path
        // uses long.
        PlayerPrefsAES.SetLong("Reward_Time", 98_765_432_100L);

        var data = NewModData();

        Assert.Equal(37, ModData.cur_level_index);
        Assert.Equal(1234, data.AD_Time);
        Assert.Equal(98_765_432_100L, data.Reward_Time);
    }

    [Fact]
    public void Coin_and_level_writes_are_stored_before_their_change_is_announced()
    {
        // Starting values no correct event would leave behind: a missed event shows as level 0 or
        // coins -1.
        int seenLevel = 0, seenCoins = -1;
        // The handler reads the property back while the event is being raised, so it sees the new
        // value only if the store was written first.
        _game.Events.Register(EventManager.LevelValueChange, (_, _) => seenLevel = ModData.Cur_Max_Level);
        _game.Events.Register(EventManager.CoinValueChange, (_, _) => seenCoins = ModData.Coins);

        ModData.Cur_Max_Level = 12;
        ModData.Coins = 250;

        Assert.Equal((12, 250), (seenLevel, seenCoins));
        Assert.Equal(12, PlayerPrefs.GetInt("Cur_Max_Level"));
        Assert.Equal(250, PlayerPrefs.GetInt("Coins"));
    }

    [Fact]
    public void Secure_keys_are_not_readable_in_the_store_and_plain_ones_are()
    {
        ModData.Cur_Skin_Index = 5;
        ModData.Show_Inter_Times = 1;
        ModData.IsRandomSkin = true;

        // Secure values are not kept under their plain names, so the ordinary store finds no such
        // key while PlayerPrefsAES does.
        Assert.False(PlayerPrefs.HasKey("Cur_Skin_Index"));
        Assert.False(PlayerPrefs.HasKey("Show_Inter_Times"));
        Assert.Equal(5, PlayerPrefsAES.GetInt("Cur_Skin_Index", 0));
        Assert.Equal(1, PlayerPrefsAES.GetInt("Show_Inter_Times", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("IsRandomSkin"));
        Assert.Equal((5, 1, true), (ModData.Cur_Skin_Index, ModData.Show_Inter_Times, ModData.IsRandomSkin));
    }

    [Fact]
    public void The_last_login_time_is_kept_as_six_numbers()
    {
        ModData.LastLoginTime = new DateTime(2026, 12, 25, 7, 8, 9);

        // Each part is its own integer under a suffixed key, with the month stored as 12 and not
        // zero-based.
        Assert.Equal([2026, 12, 25, 7, 8, 9],
            new[] { "Year", "Month", "Day", "Hour", "Min", "Sec" }.Select(k => PlayerPrefs.GetInt("LastLoginTime" + k)));
        Assert.Equal(new DateTime(2026, 12, 25, 7, 8, 9), ModData.LastLoginTime);
    }

    /// <summary>
    /// 40000 is 11 × 3600 = 39600 with 400 left over, which is 6 minutes 40. Hours are padded to
    /// two digits but do not roll over into days.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(35999, "09:59:59")]
    [InlineData(36000, "10:00:00")]
    [InlineData(40000, "11:06:40")]
    [InlineData(360000, "100:00:00")]   // hours take the digits they need
    public void TimeFormat_shows_hours_minutes_and_seconds(long seconds, string text) =>
        Assert.Equal(text, ModData.TimeFormat(seconds));

    /// <summary>
    /// The epoch is local midnight on 1 January 2020, so a clock at 01:00 stands at 3600. Adding
    /// 90.9 keeps 90 and gives 3690; -5 is raised to 0 and gives 3600.
    /// </summary>
    [Theory]
    [InlineData(0, 3600)]
    [InlineData(-5, 3600)]        // a negative span counts as none
    [InlineData(90.9, 3690)]      // truncated
    [InlineData(86400, 90000)]
    public void DeadLine_counts_whole_seconds_from_the_local_epoch(double seconds, long deadline)
    {
        ModData.Now = () => new DateTime(2020, 1, 1, 1, 0, 0, DateTimeKind.Local);
        Assert.Equal(deadline, ModData.DeadLine(seconds));
    }

    /// <summary>
    /// The clock again stands at 3600: a deadline of 3700 leaves 100, while 100 would leave -3500
    /// and is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(3700, 100)]
    [InlineData(3600, 0)]
    [InlineData(100, 0)]          // passed: never negative
    [InlineData(0, 0)]
    public void TimeLeft_is_what_remains_until_the_deadline(long deadline, long left)
    {
        ModData.Now = () => new DateTime(2020, 1, 1, 1, 0, 0, DateTimeKind.Local);
        Assert.Equal(left, ModData.TimeLeft(deadline));
    }

    [Fact]
    public void Deadlines_are_saved_every_sixty_seconds_of_game_time_and_not_while_time_stands_still()
    {
        _game.Host.FrameTime = 0.1;
        var data = NewModData();
        data.Reward_Time = 500;
        data.AD_Time = 700;

        // The 30 paused seconds do not count, so the first save falls in the one-second run after
        // them, when game time goes from 59.5 to 60.5.
        _game.Host.RunFor(59.5);
        Assert.False(PlayerPrefsAES.HasKey("Reward_Time"));
        Time.TimeScale = 0;
        _game.Host.RunFor(30);
        Assert.False(PlayerPrefsAES.HasKey("Reward_Time"));
        Time.TimeScale = 1;
        _game.Host.RunFor(1);
        Assert.Equal(500, PlayerPrefsAES.GetLong("Reward_Time", 0));
        Assert.Equal(700, PlayerPrefsAES.GetLong("AD_Time", 0));

        // Now at 60.5 s of game time: the next save is due at 120 s.
        data.Reward_Time = 501;
        // This reaches 119.5, still short of 120, so the store keeps the old 500; the next second
        // crosses it and writes 501.
        _game.Host.RunFor(59);
        Assert.Equal(500, PlayerPrefsAES.GetLong("Reward_Time", 0));
        _game.Host.RunFor(1);
        Assert.Equal(501, PlayerPrefsAES.GetLong("Reward_Time", 0));
    }

    public static TheoryData<string> SaveMoments => new() { "pause", "quit", "destroy" };

    [Theory]
    [MemberData(nameof(SaveMoments))]
    public void Deadlines_are_saved_when_the_application_pauses_quits_or_the_store_goes(string moment)
    {
        var data = NewModData();
        _game.Host.Step();
        data.Reward_Time = 42;
        data.AD_Time = 43;

        // Each way out has to save by itself, as none of the cases runs long enough for the
        // sixty-second save.
        switch (moment)
        {
            case "pause": _game.Host.Pause(true); break;
            case "quit": _game.Host.Runtime.Quit(); break;
            default:
                EngineObject.Destroy(data.GameObject);
                // Destruction takes effect with the frame, so the save and the clearing of Ins are
                // visible only after this step.
                _game.Host.Step();
                Assert.Null(ModData.Ins);
                break;
        }

        Assert.Equal(42, PlayerPrefsAES.GetLong("Reward_Time", 0));
        Assert.Equal(43, PlayerPrefsAES.GetLong("AD_Time", 0));
        // On disk too, as a kill right after would find it.
        using var restarted = _game.Restart();
        // The restarted host reads the files again, so this value comes from disk and not from
        // memory.
        Assert.Equal(42, PlayerPrefsAES.GetLong("Reward_Time", 0));
    }

    /// <summary>
    /// Coins and the highest level are in the file by the end of the frame, while a deadline waits
    /// for one of its save moments. After a kill the player keeps 77 coins and level 9, and
    /// Reward_Time is back at 0.
    /// </summary>
    [Fact]
    public void A_kill_between_saves_loses_only_the_deadline_change()
    {
        var data = NewModData();
        _game.Host.Step();
        ModData.Coins = 77;
        ModData.Cur_Max_Level = 9;
        data.Reward_Time = 1000;
        _game.Host.Step();

        // The next run reads the files as the frame left them: no save step ran for the deadline.
        var files = File.ReadAllText(Path.Combine(_game.DataDir, PrefsStore.FileName));
        var copy = Path.Combine(Path.GetTempPath(), "clingshot-core-tests", "killed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        File.WriteAllText(Path.Combine(copy, PrefsStore.FileName), files);
        try
        {
            _game.Host.Dispose();
            // The second host has to start as a new process would, without static state left by
            // the first.
            CoreHost.ResetStatics();
            // Declared inside the try block, so it is disposed before the finally clause deletes
            // its folder.
            using var next = new CoreHost(copy);
            var again = NewModData();
            Assert.Equal(77, ModData.Coins);
            Assert.Equal(9, ModData.cur_level_index);
            Assert.Equal(0, again.Reward_Time);
        }
        finally { Directory.Delete(copy, true); }
    }

    /// <summary>
    /// Numbers are rounded and raised to the key's minimum: 12.6 coins become 13, -5 become 0, and
    /// level -3 becomes 1. Text counts if it parses, otherwise the default is used. For the switch,
    /// 7 reads as on and -1 as off.
    /// </summary>
    [Theory]
    [InlineData("Coins", "int", "-5", 0)]
    [InlineData("Coins", "float", "12.6", 13)]
    [InlineData("Coins", "string", "40", 40)]
    [InlineData("Coins", "string", "lots", 0)]
    [InlineData("Cur_Max_Level", "int", "0", 1)]
    [InlineData("Cur_Max_Level", "int", "-3", 1)]
    [InlineData("Cur_Max_Level", "string", "oops", 1)]
    [InlineData("IsRandomSkin", "int", "7", 1)]
    [InlineData("IsRandomSkin", "int", "-1", 0)]
    public void Saved_values_of_the_wrong_kind_or_range_read_as_the_nearest_valid_one_and_are_repaired(
        string key, string kind, string stored, int expected)
    {
        switch (kind)
        {
            case "int": PlayerPrefs.SetInt(key, int.Parse(stored)); break;
            case "float": PlayerPrefs.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: PlayerPrefs.SetString(key, stored); break;
        }
        using var log = Debug.Capture();

        int read = key switch
        {
            "Coins" => ModData.Coins,
            "Cur_Max_Level" => ModData.Cur_Max_Level,
            _ => ModData.IsRandomSkin ? 1 : 0,
        };

        Assert.Equal(expected, read);
        // The unusual fallback tells a repaired entry from a missing one, which would read as
        // int.MinValue.
        Assert.Equal(expected, PlayerPrefs.GetInt(key, int.MinValue));
        Assert.Single(log.Warnings, w => w.StartsWith($"Saved \"{key}\" held ") && w.EndsWith($"; repaired to {expected}"));
        log.Clear();
        // For coins and the highest level a second read stays silent, because the first one
        // replaced the stored value.
        _ = key == "Coins" ? ModData.Coins : ModData.Cur_Max_Level;
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_skin_index_beyond_a_shrunken_catalogue_reads_as_its_last_skin()
    {
        // The setter stores 80 as given; the limit is applied on reading. The catalogue has 62
        // skins, so the last index is 61.
        ModData.Cur_Skin_Index = 80;
        using var log = Debug.Capture();

        Assert.Equal(61, ModData.Cur_Skin_Index);
        Assert.Equal(61, PlayerPrefsAES.GetInt("Cur_Skin_Index", 0));
        Assert.Contains(log.Warnings, w => w == "Saved \"Cur_Skin_Index\" held \"80\"; repaired to 61");
    }

    [Fact]
    public void Tampered_cipher_text_reads_as_the_default_instead_of_failing()
    {
        // Written under the hashed name, where PlayerPrefsAES looks. One value is not Base64 at
        // all; the other decodes to 5 bytes, too few for a 16-byte AES block. Both have to end in
        // a warning and the default, not an exception.
        PlayerPrefs.SetString(MD5Util.GetMD5("Cur_Skin_Index"), "not*base64");
        PlayerPrefs.SetString(MD5Util.GetMD5("AD_Time"), Convert.ToBase64String(new byte[5]));
        using var log = Debug.Capture();

        Assert.Equal(0, ModData.Cur_Skin_Index);
        var data = NewModData();
        Assert.Equal(0, data.AD_Time);

        Assert.Equal(2, log.Warnings.Count(w => w.Contains("a value that does not decrypt")));
        // A fallback of -1 that does not come back shows that 0 was written over the damaged
        // entry.
        Assert.Equal(0, PlayerPrefsAES.GetLong("AD_Time", -1));
    }

    [Fact]
    public void A_login_time_with_an_impossible_day_reads_as_the_last_day_of_its_month()
    {
        // A valid date is stored first and then two parts are spoiled: day 31 falls back to 29, as
        // February 2024 has 29 days, and hour 24 to 23.
        ModData.LastLoginTime = new DateTime(2024, 2, 1, 23, 59, 59);
        PlayerPrefs.SetInt("LastLoginTimeDay", 31);
        PlayerPrefs.SetInt("LastLoginTimeHour", 24);

        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 59), ModData.LastLoginTime);
    }

    [Fact]
    public void Unlocked_skins_are_zero_based_in_catalogue_order()
    {
        var data = NewModData();
        var store = DataStorage.Instance!;
        Assert.Equal([0], data.UnlockedSkin());

        // GainSkin takes one-based ids and UnlockedSkin returns zero-based ones, so 40 and 3 come
        // back as 39 and 2. They are listed in catalogue order, not in the order gained.
        store.GainSkin(40);
        store.GainSkin(3);
        Assert.Equal([0, 2, 39], data.UnlockedSkin());

        // With the store gone for good there is nothing unlocked to list.
        EngineObject.Destroy(store.GameObject);
        // The store is really gone only after this frame; from then on the list is empty instead
        // of failing.
        _game.Host.Step();
        Assert.Empty(data.UnlockedSkin());
    }

    [Fact]
    public void Skin_previews_come_from_the_bodys_sheet_by_zero_based_index()
    {
        var data = NewModData();
        Assert.Equal("body_0", data.GetPlayerSkinById(0)!.Name);
        Assert.Equal("body_61", data.GetPlayerSkinById(61)!.Name);
        // The last preview has index 61, so 62 is the first one past the end and gives null.
        Assert.Null(data.GetPlayerSkinById(62));
    }
}
