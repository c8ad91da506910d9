/*
 * Checks the pooling that UIStack offers below its pages: Spawn, Despawn, ListOf, IsSpawned and
 * Clean, called directly without any Cover or Overlay. For each template the pool keeps a list of
 * handed-out and a list of waiting instances; a returned one is hidden, put back under the stack
 * and reused before a new copy is made. The probe's journal shows which callbacks each step causes
 * and in what order.
 */
using Clingshot.Engine.Core;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

public class UIPoolTests
{
    [Fact]
    public void A_returned_instance_waits_hidden_under_the_pool_and_is_handed_out_again_with_its_state()
    {
        using var f = new StackFixture();
        var tpl = f.Template("Tip");
        var first = f.Stack.Spawn(tpl);
        first.Transform.Position = new Vector2(30, 40);
        var other = new GameObject("Elsewhere");
        // Moved to another parent first, so that the return under the stack is a real change. The
        // world position must survive it.
        first.Transform.SetParent(other.Transform, worldPositionStays: true);
        first.GetComponent<ScreenProbe>()!.Label = "Tip*";        // state a screen kept from its last use

        f.Stack.Despawn(first, false);
        Assert.False(first.ActiveSelf);
        Assert.Same(f.Stack.Transform, first.Transform.Parent);
        Assert.Equal(new Vector2(30, 40), first.Transform.Position);

        var again = f.Stack.Spawn(tpl);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        // The label change splits the lines: those with the star come after it. A return tells the
        // screen before hiding it, and a reuse activates the screen before telling it.
        Assert.Equal(["Tip.OnEnable", "Tip.OnUISpawned", "Tip*.OnUIDespawn", "Tip*.OnDisable", "Tip*.OnEnable", "Tip*.OnUISpawned"], f.Journal.Take());
        Assert.Same(first, Assert.Single(f.Stack.ListOf(tpl)!.Spawned));
        Assert.Empty(f.Stack.ListOf(tpl)!.Despawned);
    }

    [Fact]
    public void A_waiting_instance_destroyed_from_outside_is_skipped_with_an_error_naming_the_template()
    {
        using var f = new StackFixture();
        var tpl = f.Template("Coin");
        var a = f.Stack.Spawn(tpl);
        var b = f.Stack.Spawn(tpl);
        f.Stack.Despawn(a, false);
        f.Stack.Despawn(b, false);
        EngineObject.Destroy(a);
        // The destroy takes effect with this frame, while the pool still lists the instance as
        // waiting.
        f.Host.Step();
        using var log = Debug.Capture();

        Assert.Same(b, f.Stack.Spawn(tpl));                      // the next waiting one
        var fresh = f.Stack.Spawn(tpl);                          // none left: a new copy
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        // One error for two spawns: the dead entry is dropped when it is met and not reported
        // again.
        Assert.Equal([string.Format(UIPoolObjList.DestroyedWaitingError, "Coin")], log.Errors);
    }

    [Fact]
    public void Despawn_of_what_the_pool_did_not_hand_out_or_of_a_destroyed_instance_is_ignored()
    {
        using var f = new StackFixture();
        var tpl = f.Template("A");
        var stranger = new GameObject("Stranger");
        var spawned = f.Stack.Spawn(tpl);
        f.Stack.Despawn(spawned, false);
        f.Journal.Take();
        using var log = Debug.Capture();

        f.Stack.Despawn(stranger, false);
        // Asks for destruction, yet the instance is already waiting and no longer handed out, so
        // it must survive. The step further down gives a pending destroy the chance to show
        // itself.
        f.Stack.Despawn(spawned, true);                          // already returned
        f.Stack.Despawn(null, true);

        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Transform.Parent);
        f.Host.Step();
        Assert.True(spawned.IsAlive);
        Assert.Empty(f.Journal.Take());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Clean_with_destroy_removes_handed_out_and_waiting_instances_without_callbacks()
    {
        using var f = new StackFixture();
        var tpl = f.Template("A");
        var out1 = f.Stack.Spawn(tpl);
        var waiting = f.Stack.Spawn(tpl);
        f.Stack.Despawn(waiting, false);
        f.Journal.Take();

        f.Stack.Clean(true);
        f.Host.Step();

        // An engine object used as a bool is false once it has been destroyed.
        Assert.False(out1);
        Assert.False(waiting);
        Assert.Null(f.Stack.ListOf(tpl));
        Assert.False(f.Stack.IsSpawned(out1));
        // Only the framework's OnUI callbacks are ruled out; the engine's OnDisable and OnDestroy
        // may still be written.
        Assert.DoesNotContain(f.Journal.Take(), l => l.Contains("OnUI", StringComparison.Ordinal));
        Assert.NotSame(out1, f.Stack.Spawn(tpl));
    }
}
