/*
 * Checks the hint ghost against shipped replays. A replay is traced into its list of flings, that
 * list is handed to the ghost as if the hint had been paid for, and the level is then played or
 * left idle while the ghost's line and state are read. The trace source is a static hook, so the
 * tests that replace it reset the wires in a finally block, even when an assertion fails. The last
 * test needs no level run of its own and checks only the trace's text form.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.LevelLab;
using Microsoft.Xna.Framework;

namespace Clingshot.Levels.Tests;

/// <summary>The hint's ghost of the proven line, with the shipped lines played headless.</summary>
public class HintTests
{
    private static (Replay Replay, List<LineFling> Flings) Traced(string level)
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor(level));
        return (replay, ProvenLineTrace.Run(replay, HostOptions.DefaultContentRoot()));
    }

    /// <summary>
    /// Call it after the level run exists, since the ghost is looked up in the live scene, and
    /// before any frame is stepped.
    /// </summary>
    private static HintGhost Paid(LevelRun run, List<LineFling> flings)
    {
        // The task is already completed and ignores its argument, so the ghost gets exactly these
        // flings without a second trace.
        HintGhost.TraceSource.Call = _ => Task.FromResult<List<LineFling>?>(flings);
        var ghost = HintGhost.Ins ?? throw new InvalidOperationException("no hint ghost in the scene");
        // Paid before the first frame of the line: a frame more would put the play out of step with it.
        ghost.Pay(ModData.cur_level_index);
        return ghost;
    }

    [Theory]
    [InlineData("3")]
    [InlineData("12")]
    [InlineData("133")]
    public void Holding_where_a_fling_of_the_line_starts_the_ghost_is_that_flings_aim_line(string level)
    {
        var (replay, flings) = Traced(level);
        Assert.Equal(LevelStars.Flings(replay), flings.Count);
        try
        {
            using var run = LevelRun.For(replay);
            var ghost = Paid(run, flings);
            var line = ghost.line!;
            // What the ghost showed on the frame before each press, and the aim line each launch went by.
            var ghosted = new List<(Vector2 From, Vector2 To)>();
            var launched = new List<(Vector2 From, Vector2 To)>();
            var aim = run.Logic.LineRenderer!;
            (Vector2, Vector2) lastAim = default, lastGhost = default;
            bool wasPressed = false, ghostShown = false;
            int frame = 0;
            run.Play(replay, onFrame: () =>
            {
                // The order matters: presses and releases are judged first, against values kept
                // from earlier calls, and only then are those values refreshed. On a press,
                // lastGhost is therefore still the previous frame's line.
                var (_, pressed) = replay.At(frame++);
                if (pressed && !wasPressed && ghostShown) ghosted.Add(lastGhost);
                // A release counts as a launch only if the aim line is off by then; lastAim keeps
                // the ends it had when last enabled.
                if (!pressed && wasPressed && !aim.Enabled) launched.Add(lastAim);
                if (aim.Enabled) lastAim = (aim.GetPosition(0), aim.GetPosition(1));
                ghostShown = line.Enabled;
                if (line.Enabled) lastGhost = (line.GetPosition(0), line.GetPosition(1));
                wasPressed = pressed;
            });

            Assert.Equal(1, run.Passes);
            Assert.Equal(flings.Count, launched.Count);
            // Equal counts let the loop pair ghost and launch by index; a press with no ghost on
            // the frame before would leave this list short.
            Assert.Equal(flings.Count, ghosted.Count);
            for (int i = 0; i < flings.Count; i++)
            {
                Assert.True(Vector2.Distance(ghosted[i].From, launched[i].From) < 1e-3f, $"fling {i}: ghost from {ghosted[i].From}, launched from {launched[i].From}");
                Assert.True(Vector2.Distance(ghosted[i].To, launched[i].To) < 1e-3f, $"fling {i}: ghost to {ghosted[i].To}, launched to {launched[i].To}");
            }
        }
        finally { Clingshot.Wiring.Wires.ResetAll(); }
    }


    [Fact]
    public void Held_elsewhere_the_hint_says_so_and_it_never_flings_by_itself()
    {
        var (replay, flings) = Traced("3");
        try
        {
            using var run = LevelRun.For(replay);
            var ghost = Paid(run, flings);
            run.Idle(90);
            Assert.Equal(HintGhost.State.Shown, ghost.Current);
            Assert.Equal(0, ghost.Showing!.Value.Index);
            Assert.True(ghost.line!.Enabled);

            // Left alone with the ghost showing, the ragdoll stays on its hold.
            run.Idle(600);
            Assert.True(run.Role.IsExistFixedJoint());
            Assert.Equal(0, run.Logic.flings);

            // Held by another part (somewhere the line never held from): the ghost goes, the hint says to restart.
            var holder = ProvenLineTrace.Holder(run.Role)!.Value.Part;
            foreach (var j in run.Player.GetComponentsInChildren<FixedJoint2D>()) EngineObject.DestroyImmediate(j);
            // Picks a part that differs from the current holder: foot_1 if the head holds,
            // otherwise the head.
            var other = holder == "head" ? "foot_1" : "head";
            run.Player.Transform.Find(other)!.GameObject.AddComponent<FixedJoint2D>();
            run.Host.Step();
            Assert.Equal(HintGhost.State.Elsewhere, ghost.Current);
            Assert.False(ghost.line.Enabled);
        }
        finally { Clingshot.Wiring.Wires.ResetAll(); }
    }

    [Fact]
    public void A_trace_survives_its_text_form_and_a_broken_line_is_refused()
    {
        var (_, flings) = Traced("2");
        Assert.NotEmpty(flings);
        // The leading log line must be skipped by the reader, or the lists would differ.
        Assert.Equal(flings, LineFling.ReadAll("Log line before\n" + ProvenLineTrace.WriteAll(flings)));
        // The trailing x is not a number, and the error has to quote the line it came from.
        var e = Assert.Throws<FormatException>(() => LineFling.ReadAll("fling 0 head 1 2 3 4 5 x"));
        Assert.Contains("fling 0 head", e.Message);
    }
}
