/*
 * Checks the game's saved progress: skin ownership kept as bits in two masks, level locks, gift
 * cool-downs, player settings, tuning values and the JSON catalogue that sizes them. Every test
 * gets its own headless engine over an empty data folder and reaches the single store through
 * Store. Reading the skin list for the first time also grants skin 1, so a test that needs other
 * saves or another catalogue puts them in place before it touches Store. Many results are checked
 * both through the store and in the raw saved values, and captured log lines show what was
 * reported.
 */
using System.Text;
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Game;

namespace Clingshot.Game.Tests.Game;

/// <summary>
/// The store, its event bus and the saved preferences are process-wide, so these tests must not run
/// beside others that use them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Client")]
public sealed class DataStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row also starts
    /// on fresh statics and an empty data folder.
    /// </summary>
    private readonly CoreHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on every use rather than kept in a field, because the instance can be destroyed or
    /// reset in the middle of a test.
    /// </summary>
    private static DataStorage Store => DataStorage.Instance!;

    /// <summary>A progress store whose catalogue is the given text, as a scene with another catalogue would set it.</summary>
    private static void UseCatalogue(string text, string name = "TestCatalogue")
    {
        // Both callers run this before their first use of Store, so the store's first look at a
        // catalogue already finds this one.
        var data = new GameObject("ModData").AddComponent<ModData>();
        data.config = new TextAsset(name, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Builds rows of [number, value] with numbers counted from 1. Levels [1, 5] give "skinInfo"
    /// rows [1,1] and [2,5], and without gifts "CoinGift" gets the single row [1,60].
    /// </summary>
    private static string CatalogueOf(int[] skinLevels, int[]? gifts = null) =>
        "{\"skinInfo\":{\"Values\":[" + string.Join(",", skinLevels.Select((l, i) => $"[{i + 1},{l}]")) + "]}," +
        "\"CoinGift\":{\"Values\":[" + string.Join(",", (gifts ?? [60]).Select((g, i) => $"[{i + 1},{g}]")) + "]}}";

    [Fact]
    public void A_first_start_owns_only_the_first_skin_and_wears_it()
    {
        // Registered before the store is first touched, because the single expected trigger comes
        // from the reads below; a later registration would count 0.
        var fired = _game.Count(EventManager.SkinValueChange);

        var skins = Store.SkinInfo;

        Assert.Equal(62, Store.SkinsCount);
        Assert.Equal(62, skins.Count);
        Assert.Equal(1, PlayerPrefs.GetInt("SkinData1"));
        Assert.Equal(0, PlayerPrefs.GetInt("SkinData2"));
        Assert.Equal(1, Store.GainSkinCounts());
        Assert.Equal(1, Store.GetOwnedSkins());
        Assert.Equal(1, Store.CurSkin);
        Assert.Equal(1, fired());
        Assert.Equal((1, false, 1, "Role_1"), (skins[0].skinNo, skins[0].isLocked, skins[0].skinLevel, skins[0].name));
        Assert.All(skins.Skip(1), s => Assert.True(s.isLocked));
        Assert.Equal(Enumerable.Range(1, 62), skins.Select(s => s.skinNo));
        // Later reads hand out the same list object, so a list held by a caller is not replaced
        // behind its back.
        Assert.Same(skins, Store.SkinInfo);
    }

    /// <summary>
    /// Skins 1 to 32 use bits 0 to 31 of "SkinData1", and skins from 33 up start again at bit 0 of
    /// "SkinData2": skin 62 is bit 62 - 33 = 29. The "SkinData1" rows also carry bit 0, since skin
    /// 1 is owned from the start. Skin 32 lands on the sign bit, so that saved mask is a negative
    /// int.
    /// </summary>
    [Theory]
    [InlineData(2, "SkinData1", 1 | 1 << 1)]
    [InlineData(32, "SkinData1", 1 | 1 << 31)]
    [InlineData(33, "SkinData2", 1)]
    [InlineData(62, "SkinData2", 1 << 29)]
    public void Gaining_a_skin_sets_its_mask_bit_unlocks_it_and_announces_it(int skinNo, string key, int mask)
    {
        // Lets the grant of skin 1 and its trigger happen before counting starts; otherwise the
        // count could include them.
        _ = Store.SkinInfo;
        var fired = _game.Count(EventManager.SkinValueChange);

        // The result tells whether the skin was owned already, not whether the call worked, so a
        // successful gain returns false.
        bool hadIt = Store.GainSkin(skinNo);

        Assert.False(hadIt);
        Assert.Equal(mask, PlayerPrefs.GetInt(key));
        var skin = Store.SkinInfo[skinNo - 1];
        Assert.False(skin.isLocked);
        Assert.True(skin.isnew);
        Assert.Equal(1, fired());
        Assert.Equal(2, Store.GetOwnedSkins());
    }

    [Fact]
    public void Gaining_an_owned_skin_changes_nothing_announces_nothing_and_clears_its_new_mark()
    {
        Store.GainSkin(33);
        var fired = _game.Count(EventManager.SkinValueChange);
        // Read without a Save call first, so it relies on the gain above having reached the disk
        // by itself.
        var before = File.ReadAllText(Path.Combine(_game.DataDir, PrefsStore.FileName));

        Assert.True(Store.GainSkin(33));
        Assert.True(Store.GainSkin(1));

        Assert.False(Store.SkinInfo[32].isnew);
        Assert.Equal(0, fired());
        // Flushes anything still pending, so that a preference changed only in memory by the
        // repeated gains would show up in the comparison.
        PlayerPrefs.Save();
        Assert.Equal(before, File.ReadAllText(Path.Combine(_game.DataDir, PrefsStore.FileName)));
    }

    /// <summary>
    /// The values just outside both ends of the range 1 to 62, plus a negative one, which would
    /// make a bad shift count if it reached the mask code.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(63)]
    public void Gaining_a_skin_the_catalogue_does_not_have_is_refused_with_a_log_line(int skinNo)
    {
        _ = Store.SkinInfo;
        using var log = Debug.Capture();

        Assert.False(Store.GainSkin(skinNo));

        Assert.Equal(1, PlayerPrefs.GetInt("SkinData1"));
        Assert.Equal(0, PlayerPrefs.GetInt("SkinData2"));
        Assert.Contains($"GainSkin: the catalogue has no skin {skinNo} (skins 1 to 62)", log.Errors);
    }

    [Fact]
    public void Saved_masks_decide_what_the_catalogue_shows_unlocked()
    {
        PlayerPrefs.SetInt("SkinData1", 0b1010);            // skins 2 and 4, not yet skin 1
        PlayerPrefs.SetInt("SkinData2", 1 << 1 | 1 << 30);  // skin 34, and a skin 63 that no longer exists

        var unlocked = Store.SkinInfo.Where(s => !s.isLocked).Select(s => s.skinNo);

        Assert.Equal([1, 2, 4, 34], unlocked);
        // Building the list adds the missing bit of skin 1 to the save: 0b1010 becomes 0b1011.
        Assert.Equal(0b1011, PlayerPrefs.GetInt("SkinData1"));
        // Ownership beyond the catalogue is kept (a later catalogue may have the skin again) and still counted.
        Assert.Equal(1 << 1 | 1 << 30, PlayerPrefs.GetInt("SkinData2"));
        // The two counts differ on purpose: the first covers only skins of the catalogue (1, 2, 4
        // and 34), the second counts every set bit, three in the first mask and two in the second.
        Assert.Equal(4, Store.GainSkinCounts());
        Assert.Equal(5, Store.GetOwnedSkins());
    }

    [Fact]
    public void A_random_skin_is_a_locked_one_and_the_first_when_all_are_owned()
    {
        for (int no = 1; no <= 62; no++)
            if (no != 17) Store.GainSkin(no);
        // With 17 the only locked skin left, the random draw has a single possible outcome and can
        // be asserted exactly.
        Assert.Equal(17, Store.GetRandom().skinNo);

        Store.GainSkin(17);
        Assert.Equal(1, Store.GetRandom().skinNo);
    }

    [Fact]
    public void Random_skins_are_drawn_from_every_locked_skin()
    {
        // With 61 locked skins drawn evenly, the chance that 2000 draws miss any one of them is
        // below one in a billion. Drawing must not grant the skin either: the pool would run dry
        // after 61 draws and skin 1 would then turn up in the set.
        var drawn = Enumerable.Range(0, 2000).Select(_ => Store.GetRandom().skinNo).ToHashSet();
        Assert.Equal(Enumerable.Range(2, 61).ToHashSet(), drawn);
    }

    [Theory]
    [InlineData(5, 7, 6)]      // 7 mod 3 = 1: the second skin of level 5
    [InlineData(5, 0, 3)]
    [InlineData(5, 2, 7)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 3, 2)]
    [InlineData(4, 0, 1)]      // no skin of that level
    public void A_skin_of_a_level_is_picked_by_position_with_wrap(int level, int inno, int skinNo)
    {
        // Level 5 belongs to skins 3, 6 and 7 and level 1 to skins 1 and 2. The position is taken
        // modulo that count, so (1, 3) gives 3 mod 2 = 1, the second skin, number 2. A level
        // without skins has no count to divide by and falls back to skin 1.
        UseCatalogue(CatalogueOf([1, 1, 5, 2, 3, 5, 5]));
        Assert.Equal(skinNo, Store.GetSkinNobyLevelNo(level, inno));
    }

    [Fact]
    public void The_level_list_unlocks_up_to_the_highest_level_and_never_locks_again()
    {
        ModData.Cur_Max_Level = 5;
        var levels = Store.LevelInfo;
        Assert.Equal(400, levels.Count);
        Assert.Equal(Enumerable.Range(1, 400), levels.Select(l => l.levelNo));
        Assert.Equal(Enumerable.Range(1, 5), levels.Where(l => !l.isLocked).Select(l => l.levelNo));

        ModData.Cur_Max_Level = 9;
        // Reading the property again is what applies the raised maximum; the same list is updated
        // in place, as the last assertion shows.
        Assert.Equal(Enumerable.Range(1, 9), Store.LevelInfo.Where(l => !l.isLocked).Select(l => l.levelNo));

        ModData.Cur_Max_Level = 3;
        // Lowering the maximum to 3 leaves the nine unlocked levels as they were, because a
        // refresh only ever opens levels.
        Assert.Equal(9, Store.LevelInfo.Count(l => !l.isLocked));
        Assert.Same(levels, Store.LevelInfo);
    }

    [Fact]
    public void Past_the_last_level_the_whole_list_is_unlocked()
    {
        // 450 lies beyond the 400 entries, so the unlocking has to stop at the end of the list
        // instead of indexing past it.
        ModData.Cur_Max_Level = 450;
        Assert.All(Store.LevelInfo, l => Assert.False(l.isLocked));
    }

    /// <summary>
    /// The index counts from 0 and the shipped table has eight entries, so 7 is the last. Anything
    /// below or above is clamped to the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 120)]
    [InlineData(7, 7200)]
    [InlineData(8, 7200)]      // past the table: the last cool-down again
    [InlineData(500, 7200)]
    [InlineData(-1, 60)]
    public void Gift_cool_downs_rise_and_repeat_the_last_past_the_table(int index, int seconds) =>
        Assert.Equal(seconds, Store.TimeAdd(index));

    [Fact]
    public void The_shipped_catalogue_lists_every_skin_the_art_draws_by_rising_level()
    {
        using var log = Debug.Capture();
        var catalogue = Store.Catalogue;

        Assert.False(catalogue.IsFallback);
        Assert.Empty(log.Errors);
        // One sheet per skin: the catalogue rows, the image files and the sprites of the atlas
        // must agree in number, so adding a skin means changing all three.
        var sheets = Directory.GetFiles(Path.Combine(HostOptions.DefaultContentRoot(), "RoleAtlas"), "Role_*.png").Length;
        Assert.Equal(sheets, catalogue.SkinLevels.Length);
        Assert.Equal(sheets, Resources.Load<Clingshot.Engine.Rendering.SpriteAtlas>("Bodys")!.SpriteCount);
        Assert.InRange(catalogue.SkinLevels.Length, 1, Catalogue.MaxSkins);
        // The art's roster: 14 plain, 14 work and sport, 13 costumes, 12 rare, 9 legendary, in skin order.
        Assert.Equal([14, 14, 13, 12, 9], catalogue.SkinLevels.GroupBy(l => l).OrderBy(g => g.Key).Select(g => g.Count()));
        // The counts above ignore order; this checks that the levels never fall from one skin
        // number to the next.
        Assert.Equal(catalogue.SkinLevels.Order(), catalogue.SkinLevels);
        var gifts = catalogue.GiftSeconds;
        // Pairs each cool-down with its successor, such as 60 with 120, and demands a strict rise,
        // so two equal neighbours fail as well.
        Assert.True(gifts.Zip(gifts.Skip(1)).All(p => p.Second > p.First), "the gift cool-downs rise");
    }

    /// <summary>
    /// Each row pairs a text with the start of the reason expected in the log. The later rows keep
    /// one section valid, so the reason can only come from the other.
    /// </summary>
    public static TheoryData<string?, string> BrokenCatalogues => new()
    {
        { null, "the resource is missing" },
        { "{\"skinInfo\":", "not valid JSON" },
        { "[1, 2]", "the text is not a JSON object" },
        { "{\"CoinGift\":{\"Values\":[[1,60]]}}", "\"skinInfo\".\"Values\" is not an array" },
        { "{\"skinInfo\":{\"Values\":[]},\"CoinGift\":{\"Values\":[[1,60]]}}", "\"skinInfo\".\"Values\" has no rows" },
        { "{\"skinInfo\":{\"Values\":[[1,1]]},\"CoinGift\":{\"Values\":{}}}", "\"CoinGift\".\"Values\" is not an array" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_catalogue_that_cannot_serve_is_named_in_the_error_and_replaced_by_one_skin(string? text, string why)
    {
        using var log = Debug.Capture();

        var catalogue = Catalogue.Read(text, "Broken");

        // Exactly one error, so falling back must not add follow-up complaints about the sections
        // that were not read.
        var error = Assert.Single(log.Errors);
        // Only the beginning is compared, which leaves room for further detail after the reason.
        Assert.StartsWith("Catalogue \"Broken\" cannot be used: " + why, error);
        Assert.True(catalogue.IsFallback);
        Assert.Equal([1], catalogue.SkinLevels);
        Assert.Equal([Catalogue.FallbackGiftSeconds], catalogue.GiftSeconds);
    }

    /// <summary>
    /// The row under test is the third, reported as row 2 because rows are counted from 0.
    /// 4000000000 is whole but does not fit an int. A third element, as in the last case, is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("[3]", 1)]
    [InlineData("[3, \"two\"]", 1)]
    [InlineData("[3, 0]", 1)]
    [InlineData("[3, 2.5]", 1)]
    [InlineData("[3, 4000000000]", 1)]
    [InlineData("7", 1)]
    [InlineData("[3, 4, \"Named\"]", 4)]
    public void A_bad_skin_row_is_named_and_read_as_a_plain_skin(string row, int level)
    {
        using var log = Debug.Capture();

        // The gift row [2,-4] is bad in every case, which shows that a bad row costs only its own
        // value and not the whole catalogue.
        var catalogue = Catalogue.Read("{\"skinInfo\":{\"Values\":[[1,2],[2,2]," + row + "]},\"CoinGift\":{\"Values\":[[1,60],[2,-4]]}}", "Rows");

        Assert.False(catalogue.IsFallback);
        Assert.Equal([2, 2, level], catalogue.SkinLevels);
        Assert.Equal([60, Catalogue.FallbackGiftSeconds], catalogue.GiftSeconds);
        Assert.Contains(log.Errors, e => e.StartsWith("Catalogue \"Rows\": \"CoinGift\" row 1 has no whole number of at least 0"));
        // The skin error must appear for the bad rows, which read as level 1, and must be absent
        // for the good row with level 4.
        Assert.Equal(level == 1, log.Errors.Any(e => e.StartsWith("Catalogue \"Rows\": \"skinInfo\" row 2 has no whole number of at least 1")));
    }

    [Fact]
    public void Skin_rows_beyond_what_the_masks_hold_are_left_out_with_an_error()
    {
        using var log = Debug.Capture();
        var catalogue = Catalogue.Read(CatalogueOf(Enumerable.Repeat(1, 70).ToArray()), "Big");
        // 64 is two masks of 32 bits; a 65th skin would have no bit to record its ownership.
        Assert.Equal(64, catalogue.SkinLevels.Length);
        Assert.Contains("Catalogue \"Big\": 70 skin rows, but the skin masks hold 64; the rows after 64 are left out", log.Errors);
    }

    [Fact]
    public void Against_a_broken_catalogue_the_saved_skin_choices_are_kept()
    {
        UseCatalogue("{oops", "Scene");
        // This index counts from 0 and CurSkin from 1, so 40 and 41 mean the same skin.
        ModData.Cur_Skin_Index = 40;
        Store.CurSkin = 41;

        Assert.Equal(0, ModData.Cur_Skin_Index);
        Assert.Equal(1, Store.CurSkin);
        // The stored values are read past the properties. The fallback has one skin, so the
        // properties answer with that one, but writing it back would lose the player's choice once
        // a good catalogue is loaded again.
        Assert.Equal(40, PlayerPrefsAES.GetInt("Cur_Skin_Index", 0));
        Assert.Equal(41, PlayerPrefs.GetInt("CurSkin"));
    }

    [Fact]
    public void Settings_start_at_their_defaults_and_are_stored_at_once()
    {
        Assert.Equal((1, 0, 1f, 1f, 0), (Store.CurSkin, Store.ConSet, Store.MusicVolume, Store.EffectVolume, Store.CoinGiftIndex));
        Assert.Equal(ConEnum.CLASSIC, Store.CurConInfo.conEnum);

        Store.CurSkin = 7;
        Store.MusicVolume = 0.25f;
        Store.EffectVolume = 0f;
        Store.CoinGiftIndex = 3;
        Store.CurConInfo = new ConInfo(ConEnum.REVERSE);

        Assert.Equal(7, PlayerPrefs.GetInt("CurSkin"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("MusicVolume"));
        // The default of 1 matters here: with a default of 0, a value that was never stored would
        // pass as well.
        Assert.Equal(0f, PlayerPrefs.GetFloat("EffectVolume", 1));
        Assert.Equal(3, PlayerPrefs.GetInt("CoinGiftIndex"));
        Assert.Equal(1, PlayerPrefs.GetInt("ConSet"));
        Assert.Equal(ConEnum.REVERSE, Store.CurConInfo.conEnum);
    }

    [Theory]
    [InlineData("CurSkin", 0, 1)]
    [InlineData("CurSkin", 99, 62)]
    [InlineData("ConSet", 5, 1)]
    [InlineData("ConSet", -1, 0)]
    [InlineData("CoinGiftIndex", -2, 0)]
    public void Out_of_range_settings_read_as_the_nearest_valid_value(string key, int stored, int expected)
    {
        PlayerPrefs.SetInt(key, stored);
        using var log = Debug.Capture();

        // The read itself performs the repair, so it has to come before the checks of the saved
        // value and the warning.
        int read = key switch { "CurSkin" => Store.CurSkin, "ConSet" => Store.ConSet, _ => Store.CoinGiftIndex };

        Assert.Equal(expected, read);
        Assert.Equal(expected, PlayerPrefs.GetInt(key));
        Assert.Contains($"Saved \"{key}\" held {stored}; repaired to {expected}", log.Warnings);
    }

    /// <summary>
    /// NaN has no nearest value and slips through ordinary comparisons, so it needs its own case
    /// and reads as the default volume 1.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Out_of_range_volumes_read_as_the_nearest_valid_volume(float stored, float expected)
    {
        PlayerPrefs.SetFloat("MusicVolume", stored);
        Assert.Equal(expected, Store.MusicVolume);
        Assert.Equal(expected, PlayerPrefs.GetFloat("MusicVolume"));
    }

    [Fact]
    public void Tuning_values_come_from_the_configuration_and_writes_are_ignored()
    {
        var config = new ClientConfig { constSuptoAd = 9, supADProb = 0.5f };
        // The tuning properties take their values from this delegate, so the two assignments below
        // must leave no trace.
        DataStorage.ConfigSource.Call = () => config;

        Store.ConstSuptoAd = 1;
        Store.SupADProb = 0;

        Assert.Equal(9, Store.ConstSuptoAd);
        Assert.Equal(0.5f, Store.SupADProb);
    }

    [Fact]
    public void The_language_list_names_each_language_twice_in_wheel_order()
    {
        Assert.Equal(
            [("简体中文", LanguageEnum.zh), ("繁體中文", LanguageEnum.zht), ("English", LanguageEnum.en),
             ("简体中文", LanguageEnum.zh), ("繁體中文", LanguageEnum.zht), ("English", LanguageEnum.en)],
            Store.lanInfo.Select(l => (l.name, l.no)));
    }

    [Fact]
    public void The_store_is_found_in_the_scene_or_made_once_survives_scene_loads_and_ends_with_its_destruction()
    {
        // Placed before Instance is first read, so the store is found in the scene and not
        // created.
        var placed = new GameObject("Placed").AddComponent<DataStorage>();
        Assert.Same(placed, DataStorage.Instance);
        EngineObject.Destroy(placed.GameObject);
        // Destroy takes effect during the frame, so the host has to step before the result can be
        // seen.
        _game.Host.Step();
        Assert.Null(DataStorage.Instance);

        // After its destruction the store stays null and is not made anew; only this reset lets
        // Instance create one again.
        DataStorage.ResetForTests();
        using var log = Debug.Capture();
        var made = DataStorage.Instance!;
        Assert.Equal("DataStorage", made.GameObject.Name);
        Assert.Equal(["null datastorage"], log.Messages);
        Assert.Same(made, DataStorage.Instance);

        SceneManager.Register("Other", _ => { });
        SceneManager.LoadScene("Other");
        // The scene change is carried out by the step; the store made above has to outlive it.
        _game.Host.Step();
        Assert.True(made.IsAlive);
        Assert.Same(made, DataStorage.Instance);
    }

    [Theory]
    [InlineData(LanguageEnum.en, "Rookie", "Cosmo")]
    [InlineData(LanguageEnum.zh, "新手", null)]
    [InlineData(LanguageEnum.zht, null, null)]
    public void Every_catalogue_skin_has_a_display_name_in_each_language(LanguageEnum language, string? first, string? last)
    {
        // The language is static and not among the state the host resets, so the finally block
        // must restore it for later tests.
        var saved = Localization.Language;
        try
        {
            Localization.Language = language;
            // Drops any table loaded earlier, so the names come from the language set just above.
            LocalizedDict.UnLoad();
            LocalizedDict.Load("ScriptText");
            using var log = Debug.Capture();

            // Evaluated into a list at once, so every lookup has run, and logged its errors,
            // before the log is checked.
            var names = Enumerable.Range(1, Store.SkinInfo.Count).Select(Store.GetSkinNameByNo).ToList();

            Assert.Empty(log.Errors);
            // "Role_n" is the skin's internal name; seeing it here would mean that the display
            // name is missing.
            Assert.All(names.Select((n, i) => (n, i)), p => Assert.NotEqual($"Role_{p.i + 1}", p.n));
            if (first is not null) Assert.Equal(first, names[0]);
            if (last is not null) Assert.Equal(last, names[^1]);
        }
        finally
        {
            LocalizedDict.UnLoad();
            Localization.Language = saved;
        }
    }
}
