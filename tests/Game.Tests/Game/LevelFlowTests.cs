/*
 * Drives the game's level flow through PlayHost: starting, winning, falling out, bonus levels,
 * interstitials, skin trials and the return to the hall. A test usually sets saved or static
 * state, calls Start, then triggers changes through Logic or EventCenter and steps the host before
 * reading the result. Winning only advances the numbers; the next level loads when ChangeLevel is
 * called. Two listeners record bonus flags and level changes so tests can check which events were
 * sent.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.Game.Player;

namespace Clingshot.Game.Tests.Game;

/// <summary>
/// ModData, PlayerPrefs, Time and EventCenter are reached statically, so tests that use them must
/// not run side by side; sharing a collection ensures that.
/// </summary>
[Collection("Client")]
public sealed class LevelFlowTests : IDisposable
{
    private readonly PlayHost _play = new();
    /// <summary>
    /// Bonus flags in the order they were broadcast: true for a bonus level, false for a normal
    /// one. Restarting a normal level adds none.
    /// </summary>
    private readonly List<bool> _bonusTimes = new();
    private int _changes;

    public LevelFlowTests()
    {
        // Field initializers run before this body, so the play host already exists, and no test
        // has started a level yet; the first broadcast is therefore recorded.
        EventCenter.AddListener<bool>(EventDefine.BonusTime, b => _bonusTimes.Add(b));
        EventCenter.AddListener(EventDefine.ChangeLevel, () => _changes++);
    }

    public void Dispose() => _play.Dispose();

    private ModLogic Logic => _play.Logic;
    private string LevelName => Logic.CurLevel!.Name;

    /// <summary>
    /// Passes the current level without loading another, so a test can inspect the win before it
    /// calls ChangeLevel.
    /// </summary>
    private void Win()
    {
        EventCenter.Broadcast(EventDefine.PassLevel);
        _play.Host.Step();
    }

    /// <summary>
    /// Up to 400 a level is its own template. Beyond that the expected values fit level % 400 + 1:
    /// 401 gives 2 and 800 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(400, 400)]
    [InlineData(401, 2)]
    [InlineData(800, 1)]
    [InlineData(801, 2)]
    public void Level_numbers_past_the_last_template_wrap_round(int level, int template) =>
        Assert.Equal(template, ModLogic.WrapLevel(level));

    [Fact]
    public void Passing_level_400_makes_it_401_which_loads_template_2()
    {
        PlayerPrefs.SetInt("bonus_400", 400);   // its bonus level was played
        _play.Start(400);
        Assert.Equal("Level_400", LevelName);
        Win();
        Assert.Equal(401, ModData.cur_level_index);
        Assert.Equal(401, ModData.Cur_Max_Level);

        Logic.ChangeLevel();
        _play.Host.Step();
        Assert.StartsWith("Level_2", LevelName);
        Assert.Equal(2, DataStorage.Instance!.cul_level);
        // Statistics get the wrapped template number, while the level index itself stays at 401.
        Assert.Equal("2", Logic.StatEventLevel);
    }

    [Theory]
    [InlineData(410, "Level_11", 411, "Level_12")]
    [InlineData(420, "Level_21", 421, "Level_22")]
    [InlineData(800, "Level_1", 801, "Level_2")]
    public void A_tenth_level_past_the_last_template_is_played_once_and_a_fall_there_plays_it_again(
        int level, string template, int next, string nextTemplate)
    {
        _play.Start(level);
        Assert.Equal(template, LevelName);
        Assert.Equal([false], _bonusTimes);

        Logic.ReStartCurLevel();                       // a fall-out: the same level again, not skipped as a bonus
        _play.Host.Step();
        Assert.Equal(template, LevelName);
        Assert.Equal(level, ModData.cur_level_index);

        Win();
        Assert.Equal(next, ModData.cur_level_index);
        // No bonus was played here, so winning must not leave a bonus record for this level.
        Assert.False(PlayerPrefs.HasKey(ModLogic.BonusKey(level)));
        Logic.ChangeLevel();
        _play.Host.Step();
        Assert.Equal(nextTemplate, LevelName);
    }

    [Fact]
    public void Level_10_the_first_time_is_a_bonus_level_then_the_real_level_10_follows()
    {
        // No bonus_10 entry is saved yet, and that is what makes the first visit a bonus level.
        _play.Start(10);
        Assert.StartsWith("Bonus_", LevelName);
        Assert.Equal([true], _bonusTimes);
        Assert.Equal("10Bonus", Logic.StatEventLevel);

        Win();
        Assert.Equal(10, PlayerPrefs.GetInt("bonus_10"));
        // Winning the bonus saves its key but leaves the index at 10, so the next ChangeLevel
        // finds the bonus done and loads the real level 10.
        Assert.Equal(10, ModData.cur_level_index);

        Logic.ChangeLevel();
        _play.Host.Step();
        Assert.StartsWith("Level_10", LevelName);
        Assert.Equal([true, false], _bonusTimes);
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void Falling_out_of_a_bonus_level_skips_it_and_loads_the_highest_level()
    {
        // Lower than the level started, so loading Level_3 can only come from the highest level
        // and not from the current index.
        ModData.Cur_Max_Level = 3;
        _play.Start(10);
        // In a bonus level a restart acts as a skip: it saves the key and counts as a level
        // change, unlike the restart of a normal level.
        Logic.ReStartCurLevel();
        _play.Host.Step();
        Assert.Equal(10, PlayerPrefs.GetInt("bonus_10"));
        Assert.StartsWith("Level_3", LevelName);
        Assert.Equal(1, _changes);
        Assert.False(ModLogic.JudgeLevelIsBonus(10));
    }

    [Fact]
    public void A_restart_spawns_the_same_level_again_without_a_level_change()
    {
        _play.Start(2);
        var first = Logic.CurLevel;
        Logic.ReStartCurLevel();
        _play.Host.Step();
        // The engine object converts to bool, and a destroyed one reads as false even though the
        // variable still holds a reference.
        Assert.False(first, "the old level is gone");
        Assert.StartsWith("Level_2", LevelName);
        Assert.Equal(0, _changes);
        Assert.Single(_bonusTimes);
    }

    [Fact]
    public void Passing_an_old_level_raises_the_level_being_played_but_not_the_highest()
    {
        ModData.Cur_Max_Level = 5;
        _play.Start(3);
        Win();
        Assert.Equal(4, ModData.cur_level_index);
        Assert.Equal(5, ModData.Cur_Max_Level);
    }

    [Fact]
    public void A_win_slows_time_shows_the_board_a_tenth_of_a_game_second_later_and_freezes_the_ragdoll_a_second_later()
    {
        _play.Start(2);
        _play.Host.Step(60);
        Win();
        Assert.True(Logic.is_in_win_state);
        Assert.Equal(0.2f, Time.TimeScale);
        // The physics step is scaled along with time: 0.02 * 0.2 = 0.004.
        Assert.Equal(0.004f, Time.FixedDeltaTime, 6);
        int boards = _play.WinBoards;
        // At scale 0.2 these 0.4 real seconds are 0.08 game seconds, just short of the board's
        // 0.1; the next 0.2 bring it to 0.12.
        _play.Host.RunFor(0.4);
        Assert.Equal(boards, _play.WinBoards);
        _play.Host.RunFor(0.2);
        Assert.Equal(boards + 1, _play.WinBoards);
        var bodies = _play.Player.GetComponentsInChildren<Rigidbody2D>();
        Assert.All(bodies, rb => Assert.True(rb.Simulated));
        // Makes 5.2 real seconds since the win, or 1.04 game seconds, just past the freeze at one
        // second.
        _play.Host.RunFor(4.6);
        Assert.All(bodies, rb => Assert.False(rb.Simulated, rb.Name + " still simulated"));
    }

    [Fact]
    public void Continuing_before_the_freeze_drops_it_and_the_next_level_runs_at_full_speed()
    {
        _play.Start(2);
        Win();
        // Only 0.2 game seconds pass, so the freeze is still pending when play continues.
        _play.Host.RunFor(1);
        ModTime.Ins!.SetTimeScale(1, true);   // the continue button
        Logic.ChangeLevel();
        // Six seconds at full speed go far beyond the one-second freeze, so a freeze that was not
        // dropped would show.
        _play.Host.RunFor(6);
        Assert.All(_play.Player.GetComponentsInChildren<Rigidbody2D>(), rb => Assert.True(rb.Simulated));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        Assert.False(Logic.is_in_win_state);
    }

    [Theory]
    [InlineData(5, 8, 0)]    // never at the first five levels
    [InlineData(6, 3, 0)]
    [InlineData(6, 4, 1)]    // every fourth counted level end
    [InlineData(6, 8, 2)]
    public void Interstitials_follow_every_fourth_counted_level_end_after_level_five(int level, int ends, int inters)
    {
        _play.Start(level == 5 ? 2 : 7);
        // Set after the start, so the count sees the level under test whatever level was loaded.
        ModData.cur_level_index = level;
        Logic.InterType = 1;
        for (int i = 0; i < ends; i++)
        {
            // Assigning the property is what counts a level end and may schedule an ad; the run
            // that follows outlasts the delay, so one ad is finished before the next count.
            Logic.InterCounter = Logic.InterCounter + 1;
            _play.Host.RunFor(0.6);   // the half second after a win
        }
        Assert.Equal(inters, _play.Inters.Count);
        Assert.All(_play.Inters, i => Assert.Equal(("level_inter", 60f), i));
    }

    [Fact]
    public void The_interstitial_delay_is_game_time_and_stands_still_while_paused()
    {
        _play.Start(7);
        ModData.cur_level_index = 6;
        Logic.InterType = 0;   // after a failure: two seconds
        // All four ends are counted at once, so exactly one ad is waiting when time is stopped.
        for (int i = 0; i < 4; i++) Logic.InterCounter = Logic.InterCounter + 1;
        Time.TimeScale = 0;
        _play.Host.RunFor(5);
        Assert.Empty(_play.Inters);
        Time.TimeScale = 1;
        // 1.5 game seconds are short of the two-second delay; the 0.7 after it make 2.2.
        _play.Host.RunFor(1.5);
        Assert.Empty(_play.Inters);
        _play.Host.RunFor(0.7);
        Assert.Single(_play.Inters);
    }

    [Fact]
    public void Level_ends_during_an_ad_cool_down_are_not_counted()
    {
        _play.Start(7);
        Logic.is_in_inter_cd = true;
        // The setter drops the value while the cool-down flag is set, so the counter still reads
        // 0.
        Logic.InterCounter = 3;
        Assert.Equal(0, Logic.InterCounter);
    }

    [Fact]
    public void The_second_interstitial_offers_to_remove_ads()
    {
        _play.Start(7);
        ModData.cur_level_index = 6;
        Logic.InterType = 1;
        // Eight ends give ads at the fourth and the eighth; the offer comes once, with the second,
        // and the shown-ads count reads 0 afterwards.
        for (int i = 0; i < 8; i++)
        {
            Logic.InterCounter = Logic.InterCounter + 1;
            _play.Host.RunFor(0.6);
        }
        Assert.Equal(2, _play.Inters.Count);
        Assert.Equal(1, _play.NoAdDialogs);
        Assert.Equal(0, ModData.Show_Inter_Times);
    }

    [Fact]
    public void A_trial_started_with_five_covers_six_spawns_then_the_worn_skin_comes_back()
    {
        // Trial id 12 goes with atlas index 11: the id is one higher than the index.
        var trial = Resources.Load<Clingshot.Engine.Rendering.SpriteAtlas>(PlayerSkin.AtlasPath(11))!.GetSprite("body");
        var worn = Resources.Load<Clingshot.Engine.Rendering.SpriteAtlas>(PlayerSkin.AtlasPath(0))!.GetSprite("body");
        Logic.isshiyong = true;
        Logic.shiyongTimes = 5;
        Logic.shiyongid = 12;
        var seen = new List<bool>();
        // The trial is set up before the start, so the very first spawn wears the skin and uses up
        // one of the six.
        _play.Start(7);
        for (int i = 0; i < 7; i++)
        {
            // Read before the restart, so entry 0 is the spawn from Start and entry 6 the one
            // after six restarts, the first back in the worn skin.
            seen.Add(_play.Player.GetComponent<PlayerSkin>()!.body_parts_render[0].Sprite == trial);
            Logic.ReStartCurLevel();
            _play.Host.Step();
        }
        Assert.Equal([true, true, true, true, true, true, false], seen);
        Assert.False(Logic.isshiyong);
        Assert.Same(worn, _play.Player.GetComponent<PlayerSkin>()!.body_parts_render[0].Sprite);
    }

    [Fact]
    public void Back_to_the_hall_removes_the_level_and_the_ragdoll()
    {
        _play.Start(2);
        // Kept from before the event, since afterwards these references are the only way to check
        // that the objects themselves were destroyed.
        var level = Logic.CurLevel;
        var player = Logic.CurPlayer;
        EventCenter.Broadcast(EventDefine.BackToHall);
        _play.Host.Step();
        Assert.False(level);
        Assert.False(player);
        // The logic must also let go of its own reference, not just hold a destroyed object.
        Assert.Null(Logic.CurPlayer);
    }

    [Fact]
    public void Debug_mode_loads_the_debug_level_on_every_start_and_change()
    {
        Logic.isDebug = true;
        Logic.debug_level = 3;
        // The highest level 5 and the later index 4 both differ from the debug level, so Level_3
        // can only come from debug mode.
        ModData.Cur_Max_Level = 5;
        Logic.StartGame();
        _play.Host.Step();
        Assert.StartsWith("Level_3", LevelName);
        ModData.cur_level_index = 4;
        Logic.ChangeLevel();
        _play.Host.Step();
        Assert.StartsWith("Level_3", LevelName);
    }
}
