using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

/// <summary>Keeps every stay report it gets, as a hook must not, and scribbles over the kept ones between steps.</summary>
internal sealed class ReportKeeper : Component, ICollisionStay2D
{
    [NonSerialized] public readonly List<Collision2D> Kept = new();
    [NonSerialized] public readonly List<(Collision2D Report, string Other, Vector2 Point, Vector2 Normal)> Seen = new();
    [NonSerialized] public readonly List<(Collision2D Copy, string Other, Vector2 Point)> Copies = new();

    public void OnCollisionStay2D(Collision2D c)
    {
        var p = c.ContactCount > 0 ? c.GetContact(0) : default;
        Seen.Add((c, c.GameObject.Name, p.Point, p.Normal));
        Kept.Add(c);
        Copies.Add((c.Copy(), c.GameObject.Name, p.Point));
    }

    protected override void Update()
    {
        // Between steps, a kept report's points are written over, as a careless hook could.
        foreach (var k in Kept)
            for (int i = 0; i < k.Contacts.Length; i++)
                k.Contacts[i] = new ContactPoint2D { Point = new Vector2(999, 999), Normal = -Vector2.UnitX };
    }
}

public class ReportReuseTests
{
    [Fact]
    public void A_kept_report_written_over_between_steps_does_not_reach_the_next_report()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 0.6f));
        var keeper = ball.AddComponent<ReportKeeper>();
        s.Run(40);

        Assert.True(keeper.Seen.Count > 20, $"only {keeper.Seen.Count} stays");
        // Every report arrived filled for its own step: the floor, a point on it, a normal up toward the ball.
        foreach (var (_, other, point, normal) in keeper.Seen)
        {
            Assert.Equal("Floor", other);
            Assert.Equal(0f, point.Y, 0.05f);
            Assert.Equal(Vector2.UnitY, normal);
        }
        // The reports are reused from step to step: keeping one is not keeping its contact.
        Assert.Same(keeper.Seen[0].Report, keeper.Seen[^1].Report);
    }

    [Fact]
    public void Reports_of_one_step_are_separate_objects_and_a_copy_outlives_them()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var keeper = floor.AddComponent<ReportKeeper>();
        PhysicsScene.Ball("Left", new Vector2(-3, 0.6f));
        PhysicsScene.Ball("Right", new Vector2(3, 0.6f));
        s.Run(30);

        // The floor hears both balls in each step; the two reports of the last step still name their own ball.
        var last = keeper.Kept.Skip(keeper.Kept.Count - 2).ToList();
        Assert.NotSame(last[0], last[1]);
        Assert.Equal(["Left", "Right"], last.Select(c => c.GameObject.Name).Order());

        // Copies made in the first step still hold that step's contact after many reused reports and scribbles.
        foreach (var (copy, other, point) in keeper.Copies)
        {
            Assert.Equal(other, copy.GameObject.Name);
            Assert.Equal(point, copy.GetContact(0).Point);
            Assert.Equal(-Vector2.UnitY, copy.GetContact(0).Normal);   // toward the floor, the receiver
        }
    }
}

/// <summary>Hears every collision report and keeps only counts; a type no other test uses, so its first report is its first anywhere.</summary>
internal sealed class LandingCounter : Component, ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D
{
    [NonSerialized] public int Enters, Stays, Exits, MostPoints;
    public void OnCollisionEnter2D(Collision2D c) { Enters++; MostPoints = Math.Max(MostPoints, c.ContactCount); }
    public void OnCollisionStay2D(Collision2D c) { Stays++; MostPoints = Math.Max(MostPoints, c.ContactCount); }
    public void OnCollisionExit2D(Collision2D c) => Exits++;
}

public class FirstContactGarbageTests
{
    [Fact]
    public void Contacts_that_begin_in_play_make_no_garbage_outside_the_library_steps()
    {
        // The code of a first report is made once per process (compiled, its types loaded): done here on a world of
        // its own with another listener, so what is measured below is the fresh world's own bookkeeping.
        using (var warm = new PhysicsScene())
        {
            PhysicsScene.Floor();
            PhysicsScene.Ball("Warm", new Vector2(0, 0.6f)).AddComponent<ContactLog>();
            warm.Run(20);
        }
        using var s = new PhysicsScene();
        var counters = new List<LandingCounter>();
        PhysicsScene.Floor();
        for (int i = 0; i < 4; i++) PhysicsScene.Box("Step" + i, new Vector2(-6 + 4 * i, 0.25f), new Vector2(1, 0.5f), body: null);
        // Balls dropped from rising heights land one after another, on the floor, the steps and each other: the
        // touching pairs and their reports grow in number well after the first frames.
        for (int i = 0; i < 10; i++)
        {
            var ball = PhysicsScene.Ball("Ball" + i, new Vector2(-6 + 4 * (i % 4) + 0.3f * (i / 4), 1.5f + 0.8f * i), 0.4f);
            counters.Add(ball.AddComponent<LandingCounter>());
        }
        var physics = s.Host.Runtime.GetSystem<PhysicsSystem>();
        s.Run(2);

        var perFrame = new long[120];
        for (int f = 0; f < perFrame.Length; f++)
        {
            long lib0 = physics.WorldStepAllocatedBytes;
            long all0 = GC.GetAllocatedBytesForCurrentThread();
            s.Run(1);
            perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - all0 - (physics.WorldStepAllocatedBytes - lib0);
        }

        Assert.All(counters, c => Assert.True(c.Enters > 0, "a ball never landed"));
        Assert.True(counters.Sum(c => c.Enters) >= 14, $"only {counters.Sum(c => c.Enters)} landings: the pairs did not grow");
        Assert.True(perFrame.Sum() == 0, "bytes of ours per frame: " + string.Join(" ", perFrame));
    }
}

public class ManyPointContactTests
{
    [Fact]
    public void A_crate_resting_on_several_pieces_of_a_shape_makes_no_garbage_step_after_step()
    {
        using var s = new PhysicsScene();
        // A cup of several pieces (concave): the crate in it rests on more than one, at more than four points.
        var cup = new GameObject("Cup");
        cup.AddComponent<PolygonCollider2D>().Points =
            [new(-1, 0), new(1, 0), new(1, 2), new(0.8f, 2), new(0.8f, 0.2f), new(-0.8f, 0.2f), new(-0.8f, 2), new(-1, 2)];
        var crate = PhysicsScene.Box("Crate", new Vector2(0, 1), new Vector2(1.58f, 0.6f)).AddComponent<LandingCounter>();
        var physics = s.Host.Runtime.GetSystem<PhysicsSystem>();
        s.Run(60);   // landed and settled: its reports have their arrays
        int stays = crate.Stays;

        var perFrame = new long[60];
        for (int f = 0; f < perFrame.Length; f++)
        {
            long lib0 = physics.WorldStepAllocatedBytes;
            long all0 = GC.GetAllocatedBytesForCurrentThread();
            s.Run(1);
            perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - all0 - (physics.WorldStepAllocatedBytes - lib0);
        }

        Assert.Equal(stays + 60, crate.Stays);
        Assert.True(crate.MostPoints > 4, $"the crate touched the cup at {crate.MostPoints} points at most");
        Assert.True(perFrame.Sum() == 0, "bytes of ours per frame: " + string.Join(" ", perFrame));
    }
}
