/*
 * Plays shipped levels in a headless host and checks what a player would notice: torn limbs and
 * blood, hovering coins, the draggable puff, the coins on the win board and the saved control set.
 * The replay tests pass Play a callback that runs during the play and collects what it sees,
 * because effects and taken coins are gone or changed by the end; the assertions follow the run.
 * The puff test steers the pointer by hand on a LevelRun. The last two tests go through the menu
 * with a FlowRun. Since level state is shared by the process, each test disposes its run.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game;
using Clingshot.Game.Level;
using Clingshot.Game.Player;
using Clingshot.LevelLab;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.Levels.Tests;

/// <summary>Coins, torn limbs and the saved control set, met as a player meets them: on shipped levels and replays.</summary>
public class ShippedPlayTests
{
    /// <summary>A shipped level whose replay lands the ragdoll hard enough to tear a limb off on the way, and still passes.</summary>
    private const string TearLevel = "5";

    [Fact]
    public void A_replayed_line_tears_a_limb_off_sprays_the_blood_where_it_tore_and_still_passes()
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor(TearLevel));
        using var run = LevelRun.For(replay);
        // Torn hinges are keyed by name with the place where they were first seen broken; the set
        // counts an effect once however many frames it lives.
        var torn = new Dictionary<string, Vector2>();
        var blood = new HashSet<ParticleSystem>();
        int most = 0;
        bool passed = run.Play(replay, onFrame: () =>
        {
            if (run.Logic.CurPlayer is not { } player) return;
            // A disabled hinge counts as torn. TryAdd keeps the position from the first frame it
            // is seen, as the limb moves on afterwards; the anchor is local and is turned into
            // world space.
            foreach (var hinge in player.GetComponentsInChildren<HingeJoint2D>())
                if (!hinge.Enabled) torn.TryAdd(hinge.Name, hinge.Transform.TransformPoint(hinge.Anchor));
            // Blood systems that sit under a parent are passed over; just those standing free in
            // the scene count as sprays.
            foreach (var ps in EngineObject.FindObjectsOfType<ParticleSystem>())
                if (ps.GameObject.Name == "Blood" && ps.Transform.Parent is null)
                {
                    blood.Add(ps);
                    most = Math.Max(most, ps.ParticleCount);
                }
        });
        Assert.True(passed, $"the replay of level {TearLevel} did not pass it");
        // Needed for the checks below to mean anything: with no tear, the range would be 0 to 0
        // and Assert.All would pass on an empty list.
        Assert.NotEmpty(torn);
        // Each tear sprays at the hinge it broke, at most thirty times for a limb, and the drops are drawn.
        Assert.InRange(blood.Count, torn.Count, torn.Count * BreakJoint.MaxBlood);
        Assert.True(most > 0, "the blood effects emitted no drops");
        // The hinge is read after the break, when the body may already have moved, hence the 0.6
        // units of slack.
        Assert.All(torn.Values, at => Assert.Contains(blood, b => Vector2.Distance(b.Transform.Position, at) < 0.6f));
    }

    [Fact]
    public void On_level_1_the_coins_hover_until_taken_then_stop_and_each_pickup_bursts_the_gold_effect()
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor("1"));
        using var run = LevelRun.For(replay);
        // The coins are listed before the play, while they are all still there; the list keeps
        // hold of those that are later taken and switched off.
        var coins = run.Logic.CurLevel!.GetComponentsInChildren<GoldAction>().Select(c => c.GameObject).ToList();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.NotNull(c.GetComponent<GoldEffect>()));
        var start = coins.ToDictionary(c => c, c => c.Transform.LocalPosition.Y);
        var rose = coins.ToDictionary(c => c, _ => 0f);
        var takenAt = new Dictionary<GameObject, Vector2>();
        var bursts = new Dictionary<ParticleSystem, (Vector2 At, int Sparks)>();
        run.Play(replay, onFrame: () =>
        {
            foreach (var c in coins)
            {
                // An inactive coin is a taken one. Its first position is kept, to be compared with
                // its final one, and its rise is no longer measured.
                if (!c.ActiveSelf) { takenAt.TryAdd(c, c.Transform.Position); continue; }
                rose[c] = Math.Max(rose[c], c.Transform.LocalPosition.Y - start[c]);
            }
            foreach (var ps in EngineObject.FindObjectsOfType<ParticleSystem>())
                if (ps.GameObject.Name == "GoldEffect" && ps.Transform.Parent is null)
                    bursts[ps] = (ps.Transform.Position, Math.Max(ps.ParticleCount, bursts.GetValueOrDefault(ps).Sparks));
        });

        Assert.NotEmpty(takenAt);
        // Every coin bobs while it waits, up to a fifth of a unit, on real time; the ones left keep on.
        Assert.All(coins, c => Assert.InRange(rose[c], 0.02f, 0.2001f));
        Assert.All(coins.Where(c => !takenAt.ContainsKey(c)), c => Assert.InRange(rose[c], 0.19f, 0.2001f));
        Assert.All(coins.Where(c => !takenAt.ContainsKey(c)), c => Assert.True(c.GetComponent<GoldEffect>()!.tweener!.IsActive));
        foreach (var (coin, at) in takenAt)
        {
            Assert.False(coin.GetComponent<GoldEffect>()!.tweener!.IsActive, $"{coin.Name} still hovers after it was taken");
            Assert.Equal(at, coin.Transform.Position);
            // Exactly one burst must lie at the coin; the equal counts after the loop then rule
            // out bursts that belong to no coin.
            var burst = Assert.Single(bursts.Values, b => Vector2.Distance(b.At, at) < 0.01f);
            Assert.True(burst.Sparks > 0, $"the burst at {coin.Name} threw no sparks");
        }
        Assert.Equal(takenAt.Count, bursts.Count);
        Assert.Equal(takenAt.Count, run.Coins);
    }

    [Fact]
    public void Level_14s_puff_follows_the_right_button_and_a_finger_but_not_the_flings_button_and_the_ragdoll_never_does()
    {
        using var run = new LevelRun("14");
        run.Idle(90);   // held on the start
        var puff = run.Logic.CurLevel!.Transform.Find("Puff")!;
        var sign = run.Logic.CurLevel!.Transform.Find("DragSign")!;
        Assert.NotNull(sign.Find("Mouse")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(sign.Find("Finger")!.GetComponent<SpriteRenderer>()!.Sprite);
        var host = run.Host;
        Vector2 start = puff.Position;

        // The left button over it is the fling's press: the puff stays (the ragdoll arms instead).
        host.PointerDown(run.Screen(start));
        host.Step(20);
        // Two units of drag would show clearly if the left button carried the puff; 0.05 allows
        // for small movement of its own.
        host.PointerMove(run.Screen(start + new Vector2(0, 2)));
        host.Step(20);
        Assert.True(Vector2.Distance(start, puff.Position) < 0.05f, $"the left button moved the puff to {puff.Position}");
        host.PointerUp();
        // Brings the pointer back to the puff, where the right button is pressed further down.
        host.PointerMove(run.Screen(start));
        host.Step(90);   // the drop from the start and the next hold, if any
        // Measured anew, so that a shift during the drop is not taken for the right button's pull.
        start = puff.Position;

        // The right button grabs it and carries it along.
        host.RightButton(true);
        // One frame with the button down and the pointer still, so the grab happens on the puff
        // before it is pulled.
        host.Step();
        // Moves 2 units up in 30 steps of about 0.067, as a hand would, instead of one jump.
        for (int i = 1; i <= 30; i++)
        {
            host.PointerMove(run.Screen(start + new Vector2(0, 2f * i / 30)));
            host.Step();
        }
        // Gives the puff time to catch up with the pointer; it has to cover 1.2 of the 2 units,
        // not arrive exactly.
        host.Step(60);
        Assert.True(puff.Position.Y - start.Y > 1.2f, $"the puff only got to {puff.Position} from {start}");
        host.RightButton(false);
        host.Step();

        // A finger does the same.
        start = puff.Position;
        // Set before the press, so that it counts as a touch; the same press without a finger is
        // the left button, which leaves the puff alone.
        host.Fingers(1);
        host.PointerDown(run.Screen(start));
        host.Step();
        // This pull goes sideways, 1.5 units left in steps of 0.05, of which 0.8 must be covered.
        for (int i = 1; i <= 30; i++)
        {
            host.PointerMove(run.Screen(start + new Vector2(-1.5f * i / 30, 0)));
            host.Step();
        }
        host.Step(30);
        Assert.True(start.X - puff.Position.X > 0.8f, $"a finger only got the puff to {puff.Position} from {start}");
        host.PointerUp();
        host.Step();
        host.Fingers(0);
        host.Step();

        // On the ragdoll the right button grabs nothing.
        var drag = run.Logic.CurLevel!.GetComponentInChildren<Drag>()!;
        host.PointerMove(run.Screen(run.Trunk.Position));
        host.RightButton(true);
        host.Step(3);
        // The flag is checked and not a position, because the ragdoll moves by itself anyway.
        Assert.False(drag.dragging);
        host.RightButton(false);
    }

    [Fact]
    public void The_level_complete_board_shows_the_coins_the_level_earned()
    {
        using var run = new FlowRun();
        run.PressPlay();
        // Log entries from before this point are skipped, so just the coins of this play are
        // counted.
        int mark = run.Log.Count;
        Assert.True(run.PlayToWin(Replay.Load(LevelFiles.Default.FileFor("1"))));
        int picked = run.Log.Skip(mark).Count(e => e == "AddCoin");
        Assert.True(picked > 0, "the replay of level 1 picks up no coin");
        var board = run.WinBoard();
        // Each "AddCoin" entry stands for one coin: three of them must read "+3".
        Assert.Equal("+" + picked, board.earned_text!.Value);
        // The right text on a hidden object would pass the check above.
        Assert.True(board.earned_text.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_saved_reversed_set_holds_after_the_game_restarts_and_the_fling_goes_against_the_drag()
    {
        using var run = new FlowRun();
        ConChooseDialog.Show();
        run.Host.Step();
        var dialog = ModMenu.Ins!.Pages.Peek().LastGroup!.Items[0].Instance.GetComponent<ConChooseDialog>()!;
        // Next moves the choice to the other control set and OK applies it; the controller's flag
        // shows the result.
        dialog.OnButtonNextClick(dialog.btnnext);
        dialog.OnButtonOKClick();
        Assert.True(run.Logic.is_inverse_launch_dir);
        var before = run.Logic;

        // As a language change restarts the game: every root goes, the scene is built again.
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.Destroy(root);
        run.Host.LoadScene(MenuScene.Name);
        run.Host.Step(2);
        // A destroyed engine object converts to false. With the check below it proves that the
        // flag comes from a new controller and not from the old one living on.
        Assert.False(before);
        Assert.NotSame(before, run.Logic);
        Assert.True(run.Logic.is_inverse_launch_dir, "the new level controller plays classic although reversed is saved");

        run.PressPlay();
        run.Host.Step(90);   // onto the start platform, held
        // The fling starts from a hold, so a ragdoll that missed the platform fails here and not
        // at the velocity.
        Assert.True(run.Player.GetComponent<LaunchRole>()!.IsExistFixedJoint());
        var cam = run.Logic.camera_player!;
        var from = cam.WorldToScreenPoint(new Vector2(0, 2));
        // The orthographic size is half the view's height in world units: 600 pixels at size 5
        // give 60 pixels per unit, and the drag of (-12, -6) becomes (-720, -360) pixels.
        float ppu = cam.PixelHeight / (2 * cam.OrthographicSize);
        run.Host.Drag(from, from + new Vector2(-12, -6) * ppu, frames: 8);
        run.Host.Step(10);
        var v = run.Player.GetComponent<Rigidbody2D>()!.Velocity;
        // Both signs must be opposite to the drag's. The bound on Y is just above zero, as gravity
        // has already slowed the climb for some frames.
        Assert.True(v.X > 1 && v.Y > 0, $"a drag down and left flew {v}: reversed goes up and right");
    }
}
