/*
 * Tests the overlap and raycast queries against a small fixed scene whose edges are known, so
 * expected hits follow from arithmetic. Scene builds the objects and steps once before handing
 * them out; tests that add, move or destroy something step again before they query. Results are
 * compared by name, and lists come in order of collider age, which is why the expected strings
 * have a fixed order. The last tests cover degenerate input and the memory use of repeated point
 * queries.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A: static 2×2 box at the origin, layer 0. B: ball of radius 0.5 at (3, 0) on layer 3. T: static 1×1 trigger at
    /// (-3, 0), layer 0. L: an L-shaped (concave, so several pieces) static outline at (0, 5), layer 5.
    /// </summary>
    private static PhysicsScene Scene()
    {
        var s = new PhysicsScene();
        PhysicsScene.Box("A", Vector2.Zero, new Vector2(2, 2), body: null);
        var b = new GameObject("B") { Layer = 3 };
        b.Transform.Position = new Vector2(3, 0);
        // Kinematic, so gravity does not move B away from (3, 0) while the scene is stepped.
        b.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        b.AddComponent<CircleCollider2D>().Radius = 0.5f;
        PhysicsScene.Box("T", new Vector2(-3, 0), Vector2.One, body: null, trigger: true);
        var l = new GameObject("L") { Layer = 5 };
        l.Transform.Position = new Vector2(0, 5);
        // Two arms 0.5 thick meet at the origin of the shape. In world space the notch begins at
        // (0.5, 5.5) and opens up and to the right.
        l.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(2, 0), new(2, 0.5f), new(0.5f, 0.5f), new(0.5f, 2), new(0, 2)];
        s.Run(1);
        return s;
    }

    private static string Names(IEnumerable<Collider2D> found) => string.Join(",", found.Select(c => c.Name));

    private const int All = Physics2D.AllLayers;

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// At x = 1.75 the circle's centre is 0.75 from both A's right edge at 1 and B's left edge at
    /// 2.5, so a radius of 0.7 misses both and 0.8 touches both. The mask rows then pick one of the
    /// two by its layer bit.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0f, 0.5f, All, true, "A")]
    [InlineData(1.75f, 0f, 0.7f, All, true, "")]             // 5 cm short of both
    [InlineData(1.75f, 0f, 0.8f, All, true, "A,B")]
    [InlineData(1.75f, 0f, 0.8f, 1 << 3, true, "B")]
    [InlineData(1.75f, 0f, 0.8f, ~(1 << 3), true, "A")]
    [InlineData(-3f, 0f, 0.2f, All, true, "T")]
    [InlineData(-3f, 0f, 0.2f, All, false, "")]
    [InlineData(-2f, 0f, 1.1f, All, false, "A")]             // reaches into both; the trigger is skipped
    [InlineData(1.5f, 6.5f, 0.4f, All, true, "")]            // in the notch of the L
    [InlineData(0.8f, 5.4f, 0.3f, All, true, "L")]           // across two of its pieces: reported once
    [InlineData(0.8f, 5.4f, 0.3f, 1 << 4, true, "")]
    public void OverlapCircle_finds_what_the_circle_touches(float x, float y, float radius, int mask, bool hitTriggers, string expected)
    {
        using var s = Scene();
        var all = Physics2D.OverlapCircleAll(new Vector2(x, y), radius, mask, hitTriggers);
        Assert.Equal(expected, Names(all));
        // The single-result query must return the first entry of the list, or null when nothing is
        // touched.
        Assert.Equal(expected.Split(',')[0], Physics2D.OverlapCircle(new Vector2(x, y), radius, mask, hitTriggers)?.Name ?? "");
    }

    /// <summary>
    /// Upright, the box reaches 0.7 down from 1.6 to 0.9, below A's top at 1. At 45 degrees it
    /// reaches (0.7 + 0.1) * 0.707 = 0.57, down to 1.03, and misses. Read as radians, 45 would be
    /// about 58 degrees and reach 0.95, so that row catches a mix-up of units.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.6f, 1.4f, 0.2f, 0f, "")]
    [InlineData(0f, 1.6f, 1.4f, 0.2f, 90f, "A")]              // stood up, it reaches down into A
    [InlineData(0f, 1.6f, 1.4f, 0.2f, 45f, "")]               // degrees: at 45° it stops 3.5 cm above A
    [InlineData(0f, 1.6f, 1.4f, 0.2f, -90f, "A")]
    [InlineData(0f, 0f, 7f, 0.4f, 0f, "A,B,T")]
    [InlineData(0.6f, 5.6f, 0.6f, 0.1f, -45f, "L")]           // across the inner corner of the L, into both arms
    [InlineData(0.9f, 5.9f, 0.6f, 0.1f, 45f, "")]             // inside the L's bounds but in its notch
    public void OverlapBox_turns_the_box_by_its_angle_in_degrees(float x, float y, float w, float h, float angle, string expected)
    {
        using var s = Scene();
        Assert.Equal(expected, Names(Physics2D.OverlapBoxAll(new Vector2(x, y), new Vector2(w, h), angle)));
    }

    [Fact]
    public void Overlaps_list_the_oldest_collider_first_and_follow_a_moved_body()
    {
        using var s = Scene();
        // Spans x from 0 to 1 inside A, so the point at 0.7 lies in both and only age decides the
        // order.
        var younger = PhysicsScene.Box("Younger", new Vector2(0.5f, 0), Vector2.One, body: null);
        s.Run(1);
        Assert.Equal("A,Younger", Names(Physics2D.OverlapPointAll(new Vector2(0.7f, 0))));
        Assert.Equal("A", Physics2D.OverlapPoint(new Vector2(0.7f, 0))!.Name);
        Assert.Equal("A", Physics2D.OverlapBox(new Vector2(0.7f, 0), new Vector2(0.1f, 0.1f), 0)!.Name);

        // Where the body is after the step, not where it was made.
        var b = GameObject.Find("B")!.GetComponent<Rigidbody2D>()!;
        b.MovePosition(new Vector2(3, -4));
        // MovePosition is carried out by the step, so the query has to wait for it.
        s.Run(1);
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(3, 0), 0.2f));
        Assert.Equal("B", Physics2D.OverlapCircle(new Vector2(3, -4), 0.2f)!.Name);

        EngineObject.Destroy(younger);
        // The destroyed collider is likewise given a step to leave the physics world before the
        // next query.
        s.Run(1);
        Assert.Equal("A", Names(Physics2D.OverlapPointAll(new Vector2(0.7f, 0))));
    }

    /// <summary>
    /// The rows at the origin differ only in their mask: A is on layer 0, so bit 0 finds it and bit
    /// 3 does not.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.2f, All, true, "T")]
    [InlineData(-3f, 0.2f, All, false, "")]
    [InlineData(0f, 0f, 1 << 0, true, "A")]
    [InlineData(0f, 0f, 1 << 3, true, "")]
    [InlineData(3f, 0f, 1 << 3, true, "B")]
    public void OverlapPoint_takes_a_layer_mask_and_may_skip_triggers(float x, float y, int mask, bool hitTriggers, string expected)
    {
        using var s = Scene();
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y), mask, hitTriggers)?.Name ?? "");
    }

    [Fact]
    public void A_ray_reports_point_normal_distance_fraction_and_collider_of_the_first_hit()
    {
        using var s = Scene();
        // Down from above the trigger onto a floor below it.
        PhysicsScene.Floor(top: -2);
        s.Run(1);
        var hit = Physics2D.Raycast(new Vector2(-3, 4), -Vector2.UnitY, 10);
        Assert.True(hit);
        Assert.Equal("T", hit.Collider!.Name);
        Near(new Vector2(-3, 0.5f), hit.Point);
        Near(Vector2.UnitY, hit.Normal);
        // T's top is at 0.5, so a ray from y = 4 travels 3.5; the fraction is that over the cast
        // length of 10.
        Assert.Equal(3.5f, hit.Distance, 1e-4f);
        Assert.Equal(0.35f, hit.Fraction, 1e-5f);

        var solid = Physics2D.Raycast(new Vector2(-3, 4), new Vector2(0, -7), 10, hitTriggers: false);   // direction need not be unit
        Assert.Equal("Floor", solid.Collider!.Name);
        // From 4 down to the floor's top at -2 is 6. The direction vector has length 7, so a query
        // that did not normalize it would report another distance.
        Assert.Equal(6f, solid.Distance, 1e-4f);
        Assert.Equal(0.6f, solid.Fraction, 1e-5f);
        // The floor was made without a body, so there is a collider to report but no rigidbody.
        Assert.Null(solid.Rigidbody);

        // Along y = 0 with only layer 3: T and A (layer 0) are passed by.
        var masked = Physics2D.Raycast(new Vector2(-6, 0), Vector2.UnitX, 20, layerMask: 1 << 3);
        Assert.Equal("B", masked.Collider!.Name);
        Near(new Vector2(2.5f, 0), masked.Point);
        Near(-Vector2.UnitX, masked.Normal);
        // From x = -6 to B's left edge at 3 - 0.5 = 2.5.
        Assert.Equal(8.5f, masked.Distance, 1e-4f);
        Assert.Same(GameObject.Find("B")!.GetComponent<Rigidbody2D>(), masked.Rigidbody);

        Assert.False(Physics2D.Raycast(new Vector2(-3, 4), -Vector2.UnitY, 3));   // ends 0.5 short of T
        Assert.False(Physics2D.Raycast(new Vector2(-3, 4), Vector2.UnitY));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_see_it()
    {
        using var s = Scene();
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10);
        Assert.Equal("B", hit.Collider!.Name);
        // The ray starts at A's centre and also leaves through A's right side without reporting
        // it; the first hit is B's edge at 2.5.
        Assert.Equal(2.5f, hit.Distance, 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]   // once cast backwards and reported a hit at a negative distance
    public void A_ray_of_no_length_or_negative_length_hits_nothing(float distance)
    {
        using var s = Scene();
        // Backwards from (0, -3) would meet A's underside at y = -1.
        var hit = Physics2D.Raycast(new Vector2(0, -3), -Vector2.UnitY, distance);
        Assert.False(hit);
        // A miss leaves the collider null as well as converting to false.
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Queries_name_the_argument_that_is_not_a_number_or_is_negative()
    {
        using var s = Scene();
        // ParamName is compared as well as the exception type, so the caller learns which argument
        // was wrong. Negative sizes and NaN are refused, and one bad component of a vector is
        // enough.
        Assert.Equal("radius", Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircle(Vector2.Zero, -1)).ParamName);
        Assert.Equal("radius", Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircleAll(Vector2.Zero, float.NaN)).ParamName);
        Assert.Equal("size", Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapBox(Vector2.Zero, new Vector2(1, -1), 0)).ParamName);
        Assert.Equal("angle", Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapBox(Vector2.Zero, Vector2.One, float.NaN)).ParamName);
        Assert.Equal("point", Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapPoint(new Vector2(float.NaN, 0))).ParamName);
        Assert.Equal("direction", Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.Raycast(Vector2.Zero, new Vector2(float.NaN, 1))).ParamName);
        Assert.Equal("distance", Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, float.NaN)).ParamName);
    }

    [Fact]
    public void A_zero_sized_query_acts_as_a_point()
    {
        using var s = Scene();
        // 0.99 lies just inside A's right edge at 1 and 1.05 just outside it, so a query without
        // extent must neither miss its own centre nor reach beyond it.
        Assert.Equal("A", Physics2D.OverlapCircle(new Vector2(0.99f, 0), 0)?.Name);
        Assert.Equal("A", Physics2D.OverlapBox(new Vector2(0.99f, 0), Vector2.Zero, 30)?.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.05f, 0), 0));
    }

    [Fact]
    public void A_point_query_each_frame_as_a_dragging_finger_makes_no_garbage()
    {
        using var s = Scene();
        // This must come before the first reading, or the one-time growth of those lists would be
        // counted as garbage.
        Physics2D.OverlapPoint(new Vector2(0.5f, 0));   // the engine's query lists reach their size

        // Counts this thread's allocations only, so other tests running in parallel do not disturb
        // the figure. Nothing that allocates may be put between the two readings, which is why the
        // asserts come after the second.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 100; i++)
        {
            // Across A, the empty gap and B: hits, misses and another collider.
            if (Physics2D.OverlapPoint(new Vector2(-0.5f + 0.04f * i, 0)) is { } c && c) hits++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // The points run from -0.5 to 3.46: about 38 fall in A and 25 in B, roughly 63 in all. The
        // range shows that both hits and misses took part in the measurement.
        Assert.InRange(hits, 50, 90);
    }
}
