/*
 * Checks the playing state and clock of audio sources without a sound device. Each test gets its
 * own host, whose frames last a fixed 0.05 s, so durations can be asserted as frame counts.
 * FramesPlaying steps the host until a source stops and returns that count.
 */
using Clingshot.Engine.Audio;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowHookExceptions = true }, frameTime: 0.05);

    public void Dispose() => _host.Dispose();

    private static AudioClip Clip(float seconds) => new("c", new short[(int)(seconds * 44100)], 1, 44100);

    private static AudioSource Source() => new GameObject("Voice").AddComponent<AudioSource>();

    /// <summary>
    /// Stops at max, so a source that never ends gives a wrong count instead of hanging the test.
    /// </summary>
    private int FramesPlaying(AudioSource s, int max = 100)
    {
        int frames = 0;
        while (s.IsPlaying && frames < max) { _host.Step(); frames++; }
        return frames;
    }

    [Theory]
    [InlineData(0.25f, 1f, 5)]
    [InlineData(0.25f, 2f, 3)]      // twice as fast: 0.125 s
    [InlineData(0.3f, 0.5f, 12)]    // half speed: 0.6 s
    public void A_silent_source_plays_for_the_clips_length_over_its_pitch_then_stops(float seconds, float pitch, int frames)
    {
        // The frame counts hold only if the engine's own clock drives the source, not a device. At
        // pitch 2, 0.125 s is 2.5 frames, so the source stops on the third.
        Assert.False(_host.Runtime.GetSystem<AudioSystem>().Audible);
        var s = Source();
        s.Clip = Clip(seconds);
        s.Pitch = pitch;

        s.Play();

        Assert.True(s.IsPlaying);
        Assert.Equal(frames, FramesPlaying(s));
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_silent_source_played_again_and_again_makes_no_garbage()
    {
        var s = Source();
        s.Clip = Clip(0.1f);
        // One play and step before measuring, so that first-use allocations are not counted.
        s.Play();
        _host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            s.Play();      // a hit sound on every bump: the last one starts over
            _host.Step();
        }
        // The clip lasts two frames and its last start has already had one, so three more steps
        // are enough.
        for (int i = 0; i < 3; i++) _host.Step();   // and it ends
        // Read before the asserts, which may allocate themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(s.IsPlaying);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Sounds_run_on_real_time_while_the_game_is_stopped()
    {
        Time.TimeScale = 0;
        var s = Source();
        s.Clip = Clip(0.2f);
        s.Play();

        Assert.Equal(4, FramesPlaying(s));
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_its_time_wraps()
    {
        var s = Source();
        s.Clip = Clip(0.2f);
        s.Loop = true;
        s.Play();

        _host.Step(7);   // 0.35 s

        Assert.True(s.IsPlaying);
        // One wrap: 0.35 s less the 0.2 s clip.
        Assert.Equal(0.15f, s.Time, 4);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_keep_the_source_playing_until_the_last_ends()
    {
        var s = Source();
        s.PlayOneShot(Clip(0.1f));
        _host.Step();
        s.PlayOneShot(Clip(0.2f), 0.5f);

        Assert.True(s.IsPlaying);
        // The first shot has one frame left here, so a count of 1 would mean the second was
        // ignored.
        Assert.Equal(4, FramesPlaying(s));   // the second lasts 0.2 s from its start
    }

    [Fact]
    public void Pausing_freezes_the_clock_and_disabling_stops_everything()
    {
        var s = Source();
        s.Clip = Clip(0.2f);
        s.Play();
        _host.Step(2);
        s.Pause();
        _host.Step(10);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.1f, s.Time, 4);
        s.UnPause();
        // The ten paused frames used up nothing: 0.1 s of the clip remains, which is two frames.
        Assert.Equal(2, FramesPlaying(s));

        s.Play();
        // Leaves a clip and a long one-shot sounding together, so disabling has to stop both.
        s.PlayOneShot(Clip(1));
        s.Enabled = false;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_and_volume_stays_in_range()
    {
        var s = Source();
        s.Clip = Clip(0.2f);
        s.Play();
        _host.Step(3);
        s.Play();
        // Going on from the old position would give 1 frame, not 4.
        Assert.Equal(4, FramesPlaying(s));

        s.Volume = 1.7f;
        Assert.Equal(1f, s.Volume);
        s.Volume = -1;
        Assert.Equal(0f, s.Volume);
    }
}
