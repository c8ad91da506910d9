/*
 * Plays real clips on the music, effects and voice channels of a headless engine and checks
 * volume, looping, overlap and saved settings. A test normally gets a manager from Manager(),
 * drives a channel or the manager, steps the host so that time passes, and then reads the audio
 * source, the stored preferences or the captured log. The host runs 0.05 seconds a frame, so a
 * count of frames times 0.05 is a duration in seconds. Settings that a channel reads as it wakes,
 * on the template or in the preferences, have to be in place before Manager() is called.
 */
using Clingshot.Engine.Audio;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game.Tests.Game;
using Clingshot.Util.Audio;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Util;

/// <summary>
/// The sound channels on a headless engine: there is no device, but sources keep the real timing of what they play,
/// so whether and how long a clip sounds is observable.
/// </summary>
[Collection("Client")]
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts on its own host. The
    /// duration checks multiply frames by 0.05f and must change together with this frame time.
    /// </summary>
    private readonly CoreHost _game = new(frameTime: 0.05);
    private CoreHost? _restarted;

    public void Dispose()
    {
        // Null unless the test restarted the game; the later host is disposed before the one it
        // came from.
        _restarted?.Dispose();
        _game.Dispose();
    }

    private static AudioManager Manager() =>
        EngineObject.Instantiate(Resources.Load<GameObject>(AudioManager.TemplatePath)!).GetComponent<AudioManager>()!;

    /// <summary>
    /// Tests compare clips by reference, which relies on repeated loads of one path giving the same
    /// object.
    /// </summary>
    private static AudioClip Clip(string path) => Resources.Load<AudioClip>(path)!;

    /// <summary>
    /// Advances the engine until the source falls silent and returns the steps taken. The cap of
    /// 400 frames, 20 seconds, ends the loop for a source that never stops, so a result equal to
    /// max may mean it is still sounding.
    /// </summary>
    private int FramesSounding(AudioSource source, int max = 400)
    {
        int frames = 0;
        while (source.IsPlaying && frames < max) { _game.Host.Step(); frames++; }
        return frames;
    }

    [Fact]
    public void The_manager_template_has_three_channels_with_their_own_keys_and_only_music_loops()
    {
        var manager = Manager();

        Assert.Same(manager, AudioManager.Ins);
        var players = new[] { manager.MusicPlayer!, manager.SfxPlayer!, manager.VoicePlayer! };
        // With a shared key, one channel's saved volume would overwrite another's.
        Assert.Equal(3, players.Select(p => p.saveKey).Distinct().Count());
        Assert.Equal([true, false, false], players.Select(p => p.Source.Loop));
        Assert.All(players, p => Assert.Same(p.GameObject.GetComponent<AudioSource>(), p.Source));
        Assert.All(manager.MusicList, path => Assert.NotNull(Resources.Load<AudioClip>(path)));
        // Assert.All passes on an empty list, so the check above proves nothing without this one.
        Assert.NotEmpty(manager.MusicList);

        EngineObject.Destroy(manager.GameObject);
        _game.Host.Step();
        Assert.Null(AudioManager.Ins);
    }

    [Theory]
    [InlineData("SoundEffect/fs/1")]
    [InlineData("SoundEffect/gg/1")]
    [InlineData("SoundEffect/cjb/1")]
    [InlineData("SoundEffect/zj/1")]
    [InlineData("SoundEffect/bj/1")]
    [InlineData("Audio/btndown")]
    public void Every_clip_the_game_plays_by_path_is_shipped(string path) => Assert.NotNull(Resources.Load<AudioClip>(path));

    [Fact]
    public void A_first_run_plays_at_the_players_default_volume()
    {
        // Set on the template before the copy wakes, as a scene's settings are.
        var template = Resources.Load<GameObject>(AudioManager.TemplatePath)!;
        template.Transform.Find("SfxPlayer")!.GameObject.GetComponent<AudioPlayer>()!.defalutVol = 0.7f;

        var manager = Manager();

        Assert.Equal(1f, manager.MusicPlayer!.Vol);
        Assert.Equal(0.7f, manager.SfxPlayer!.Vol);
        Assert.Equal(0.7f, manager.SfxPlayer.Source.Volume);
        // Falling back to the default stores nothing; the key stays absent.
        Assert.False(PlayerPrefs.HasKey(manager.SfxPlayer.saveKey));
    }

    [Fact]
    public void Muted_effects_play_nothing_and_a_raised_volume_plays_and_survives_a_restart()
    {
        var sfx = Manager().SfxPlayer!;
        sfx.Vol = 0;
        sfx.Play("SoundEffect/cjb/1");
        // At volume 0 the clip is not started at all, rather than played silently.
        Assert.False(sfx.Source.IsPlaying);

        sfx.Vol = 0.5f;
        sfx.Play("SoundEffect/cjb/1");
        Assert.True(sfx.Source.IsPlaying);
        Assert.Equal(0.5f, sfx.Source.Volume);

        _restarted = _game.Restart();
        // This manager wakes on the restarted host, so its 0.5 can only come from the stored
        // preference, not from the old channel.
        var again = Manager().SfxPlayer!;
        Assert.Equal(0.5f, again.Vol);
        Assert.Equal(0.5f, again.Source.Volume);
    }

    [Fact]
    public void Effects_overlap_instead_of_cutting_each_other_off()
    {
        var sfx = Manager().SfxPlayer!;
        var fanfare = Clip("SoundEffect/gg/1");
        var coin = Clip("SoundEffect/cjb/1");
        // A premise of the timing below: were the clips of similar length, the measured time could
        // not tell which one was still sounding.
        Assert.True(fanfare.Length > coin.Length + 1);

        sfx.Play(fanfare);
        _game.Host.Step(2);
        sfx.Play(coin);
        sfx.Play(coin);

        Assert.Null(sfx.Source.Clip);
        // The short coins end long before the fanfare that was already sounding.
        int frames = FramesSounding(sfx.Source);
        // Two frames, 0.1 seconds, passed before counting began. A 2 second fanfare would have
        // about 1.9 seconds left, inside the accepted 1.85 to 2; had a coin cut it off, the count
        // would end far below.
        Assert.InRange(frames * 0.05f, fanfare.Length - 0.15f, fanfare.Length);
    }

    [Fact]
    public void A_second_track_replaces_the_first_and_keeps_looping()
    {
        var music = Manager().MusicPlayer!;
        music.Play("Music/1");
        _game.Host.RunFor(1);
        music.Play("Music/2");

        Assert.Same(Clip("Music/2"), music.Source.Clip);
        // The first track had run for a second, so a position under 0.1 shows that the new one
        // started from its beginning.
        Assert.True(music.Source.Time < 0.1f);
        // Running one second past the track's end tells a loop from a single play.
        _game.Host.RunFor(Clip("Music/2").Length + 1);
        Assert.True(music.Source.IsPlaying);
        Assert.Same(Clip("Music/2"), music.Source.Clip);
    }

    [Fact]
    public void A_path_that_names_no_clip_plays_nothing_and_says_nothing()
    {
        var manager = Manager();
        using var log = Debug.Capture();
        manager.SfxPlayer!.Play("SoundEffect/none/1");
        manager.MusicPlayer!.Play("");
        // The cast selects the overload that takes a path, since Play also accepts a clip.
        manager.MusicPlayer.Play((string?)null);
        Assert.False(manager.SfxPlayer.Source.IsPlaying);
        Assert.False(manager.MusicPlayer.Source.IsPlaying);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_video_silences_full_music_and_its_end_brings_a_random_track_back()
    {
        var manager = Manager();
        var music = manager.MusicPlayer!;

        manager.VideoPlayStart();
        Assert.True(manager.musicIsOn);
        Assert.Equal(0f, music.Vol);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0f, PlayerPrefs.GetFloat(music.saveKey, -1));

        manager.VideoPlayCancel();
        Assert.Equal(1f, music.Vol);
        Assert.Equal(1f, PlayerPrefs.GetFloat(music.saveKey, -1));
        Assert.True(music.Source.IsPlaying);
        Assert.Contains(manager.MusicList, path => ReferenceEquals(Clip(path), music.Source.Clip));

        // Spent: turning the music down and a stray second end leave it down.
        music.Vol = 0.3f;
        manager.VideoPlayCancel();
        Assert.Equal(0.3f, music.Vol);
    }

    [Fact]
    public void A_video_leaves_lowered_music_alone_and_its_end_does_nothing()
    {
        var manager = Manager();
        var music = manager.MusicPlayer!;
        music.Vol = 0.6f;

        manager.VideoPlayStart();
        Assert.False(manager.musicIsOn);
        Assert.Equal(0.6f, music.Vol);

        manager.VideoPlayCancel();
        Assert.Equal(0.6f, music.Vol);
        // Play was never called here, so a sounding source would mean that the video's end had
        // started a track.
        Assert.False(music.Source.IsPlaying);
    }

    [Fact]
    public void Random_music_picks_every_track_of_the_list()
    {
        var manager = Manager();
        var heard = new HashSet<AudioClip>();
        // Enough draws to make a miss negligible: with ten equally likely tracks, the chance of
        // leaving any out is below one in a hundred million.
        for (int i = 0; i < 200; i++)
        {
            manager.PlayRandomMusic();
            heard.Add(manager.MusicPlayer!.Source.Clip!);
        }
        Assert.Equal(manager.MusicList.Select(Clip).ToHashSet(), heard);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_saved_volume_out_of_range_is_repaired_at_creation(float stored, float expected)
    {
        // Stored before the manager exists, because the channel reads and clamps its volume on
        // creation: 3 becomes 1 and -1 becomes 0, and the result is written back with a single
        // warning.
        PlayerPrefs.SetFloat("SfxVol", stored);
        using var log = Debug.Capture();
        var sfx = Manager().SfxPlayer!;
        Assert.Equal("SfxVol", sfx.saveKey);
        Assert.Equal(expected, sfx.Vol);
        Assert.Equal(expected, PlayerPrefs.GetFloat("SfxVol"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_button_sounds_on_a_click_and_not_on_a_press_alone()
    {
        var sfx = Manager().SfxPlayer!;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        button.AddComponent<AutoAudioBtn>();
        _game.Host.Step();
        // The middle of the 540x960 screen. The 200 unit button spans x 170 to 370 and y 380 to
        // 580, so the release at (500, 900) falls outside it.
        var centre = new Vector2(270, 480);

        _game.Host.PointerDown(centre);
        _game.Host.Step(5);
        Assert.False(sfx.Source.IsPlaying);
        // Dragged off and let go: no click either.
        _game.Host.PointerMove(new Vector2(500, 900));
        _game.Host.Step();
        _game.Host.PointerUp();
        _game.Host.Step();
        Assert.False(sfx.Source.IsPlaying);

        _game.Host.Click(centre);
        Assert.True(sfx.Source.IsPlaying);
        // The upper limit allows the clip's length plus one frame, which rules out a loop or a
        // late second play.
        Assert.InRange(FramesSounding(sfx.Source) * 0.05f, 0, Clip("Audio/btndown").Length + 0.05f);
    }

    [Fact]
    public void An_effect_on_show_plays_each_time_its_object_is_switched_on()
    {
        var sfx = Manager().SfxPlayer!;
        var panel = new GameObject("Panel");
        // Switched off before the component is added, so that enabling cannot happen until its
        // clip is set.
        panel.SetActive(false);
        panel.AddComponent<PlaySfxOnEnable>().clip = "SoundEffect/zj/1";
        Assert.False(sfx.Source.IsPlaying);

        panel.SetActive(true);
        Assert.True(sfx.Source.IsPlaying);
        // Lets the first sound run out, so that the last check can only be met by a new play.
        FramesSounding(sfx.Source);
        Assert.False(sfx.Source.IsPlaying);

        panel.SetActive(false);
        panel.SetActive(true);
        Assert.True(sfx.Source.IsPlaying);
    }
}
