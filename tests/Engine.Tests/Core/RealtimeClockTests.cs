/*
 * Starts a coroutine wait and a tween, both 0.5 s of real time, and compares the frames on which
 * they end, for several frame lengths and time scales and for starts inside and outside a frame. A
 * second test checks the progress of both by hand after frames long enough to be cut.
 */
using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tweening;

namespace Clingshot.Engine.Tests.Core;

/// <summary>Real-time waits and real-time tweens read one clock: unscaled frame time, cut like game time after a stall.</summary>
public class RealtimeClockTests
{
    private sealed class Starter : Component
    {
        public Action? OnFirstUpdate;
        protected override void Update()
        {
            // The field is cleared after the call, so the action runs once, and a new action
            // assigned from within it would be lost.
            OnFirstUpdate?.Invoke();
            OnFirstUpdate = null;
        }
    }

    private static IEnumerator WaitReal(float seconds, Action done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        done();
    }

    [Theory]
    [InlineData(0.5, 1f, false)]      // frames far longer than the 0.1 s cut
    [InlineData(0.5, 0f, true)]
    [InlineData(1 / 60.0, 1f, false)]
    [InlineData(1 / 60.0, 0f, true)]
    [InlineData(0.07, 0.1f, false)]   // slow motion, frames that do not divide the duration
    [InlineData(0.13, 0.1f, true)]
    public void A_realtime_wait_and_a_realtime_tween_of_the_same_length_end_on_the_same_frame(
        double frameTime, float timeScale, bool startInsideFrame)
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true }, frameTime);
        var owner = new GameObject("owner").AddComponent<Starter>();
        // Minus one means not ended yet; the loop below waits until both hold a positive frame
        // number.
        int waitEnded = -1, tweenEnded = -1;
        float value = 0;
        void Begin()
        {
            owner.StartCoroutine(WaitReal(0.5f, () => waitEnded = Time.FrameCount));
            Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true)
                .OnComplete(() => tweenEnded = Time.FrameCount);
        }
        Time.TimeScale = timeScale;
        if (startInsideFrame) owner.OnFirstUpdate = Begin;
        else Begin();
        host.RunUntil(() => waitEnded > 0 && tweenEnded > 0, maxFrames: 200);
        Assert.Equal(waitEnded, tweenEnded);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void After_two_half_second_frames_both_have_seen_the_cut_time_only()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true }, frameTime: 0.5);
        var owner = new GameObject("owner").AddComponent<Starter>();
        bool waited = false;
        float value = 0;
        owner.StartCoroutine(WaitReal(0.5f, () => waited = true));
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        host.Step(2);
        Assert.Equal(0.2f, Time.UnscaledTime, 5);     // each frame was cut to 0.1 s
        Assert.Equal(0.2f, tween.Elapsed, 5);
        // The tween is linear, so 0.2 s of its 0.5 s gives 0.2 / 0.5 = 0.4.
        Assert.Equal(0.4f, value, 4);
        Assert.False(waited);
        Assert.Equal(1f, Time.RealtimeSinceStartup);  // the wall clock itself is not cut
        // Three more frames of 0.1 s bring the counted time to 0.5 s, the full length of both.
        // Counting uncut time, 0.5 s a frame, would have ended them during the first two.
        host.Step(3);
        Assert.True(waited);
        Assert.Equal(1f, value);
    }
}
