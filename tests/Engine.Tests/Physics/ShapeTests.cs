/*
 * Checks the collider shapes against geometry worked out by hand. Make puts one of five shapes,
 * chosen by a word from the test data, on a GameObject. The two theories then ask whether a placed
 * shape contains a point and whether a falling ball touches it. The raycast test builds its own
 * floor and crate. Each test opens its own PhysicsScene before making objects and runs at least
 * one step before it reads a result.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class ShapeTests
{
    private static Collider2D Make(string kind, GameObject go)
    {
        // There is no default case: a new kind needs its own branch here, or the lookup below
        // finds no collider to return.
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1); break;
            case "circle": go.AddComponent<CircleCollider2D>().Radius = 1; break;
            case "capsule": go.AddComponent<CapsuleCollider2D>().Size = new Vector2(1, 3); break;
            case "polygon":
                // An L: the notch at the upper right is outside.
                go.AddComponent<PolygonCollider2D>().Points =
                    [new(-1, -1), new(1, -1), new(1, 0), new(0, 0), new(0, 1), new(-1, 1)];
                break;
            case "edge": go.AddComponent<EdgeCollider2D>().Points = [new(-3, 0), new(0, -0.5f), new(3, 0)]; break;
        }
        return go.GetComponent<Collider2D>()!;
    }

    [Theory]
    [InlineData("box", 0.9f, 0.4f, true)]
    [InlineData("box", 1.1f, 0f, false)]
    [InlineData("circle", 0.7f, 0.7f, true)]
    [InlineData("circle", 0.8f, 0.8f, false)]
    [InlineData("capsule", 0f, 1.45f, true)]     // inside the top cap
    [InlineData("capsule", 0.45f, 1.45f, false)] // beside the cap's round
    [InlineData("polygon", -0.5f, 0.5f, true)]
    [InlineData("polygon", 0.5f, 0.5f, false)]  // in the notch
    [InlineData("edge", 0f, -0.4f, false)]       // a line has no inside
    public void Overlap_point_follows_the_shape_offset_and_rotation(string kind, float x, float y, bool inside)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Shape");
        var c = Make(kind, go);
        c.Offset = new Vector2(0.5f, 0);
        // Offset and quarter turn both move the test point: box point (0.9, 0.4) becomes (1.4,
        // 0.4) with the offset, turns to (-0.4, 1.4) and lands at (9.6, 21.4).
        go.Transform.SetPositionAndRotation(new Vector2(10, 20), 90);
        s.Run(1);
        // (x, y) is given in the shape's own frame, before the offset and the placement.
        var world = go.Transform.TransformPoint(new Vector2(x, y) + c.Offset);
        Assert.Equal(inside, c.OverlapPoint(world));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("capsule")]
    [InlineData("polygon")]
    [InlineData("edge")]
    public void Each_shape_is_hit_by_a_falling_ball(string kind)
    {
        using var s = new PhysicsScene();
        var ground = Make(kind, new GameObject("Ground"));
        // At x = -0.4 the ball comes down on the upright arm of the L, which spans -1 to 0, and
        // not in its notch.
        var ball = PhysicsScene.Ball("Ball", new Vector2(-0.4f, 4), 0.2f);
        var log = ball.AddComponent<ContactLog>();
        s.Host.RunUntil(() => log.Enters.Count > 0, 80);
        var hit = log.Enters[0];
        Assert.Same(ground, hit.Collider);
        // The contact lies on the shape's surface, below the ball.
        var point = hit.Contacts[0].Point;
        // The lower bound sits just under the lowest shape, the capsule, whose bottom is at -1.5.
        Assert.True(point.Y < ball.Transform.Position.Y && point.Y > -1.6f, $"{kind}: contact at {point}");
        Assert.True(hit.Contacts[0].Normal.Y > 0, $"{kind}: normal {hit.Contacts[0].Normal}");
    }

    [Fact]
    public void Raycast_finds_the_first_collider_along_the_ray()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor(0);
        PhysicsScene.Box("Crate", new Vector2(0, 2), Vector2.One, body: null);
        s.Run(1);
        var hit = Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY);
        Assert.True(hit);
        Assert.Equal("Crate", hit.Collider!.Name);
        Assert.Equal(2.5f, hit.Point.Y, 0.01f);
        Assert.Equal(2.5f, hit.Distance, 0.01f);
        Assert.Equal(Vector2.UnitY, hit.Normal);
        // At x = 3 the ray passes the crate, which ends at x = 0.5, and reaches the floor.
        Assert.Same(floor.GetComponent<BoxCollider2D>(), Physics2D.Raycast(new Vector2(3, 5), -Vector2.UnitY).Collider);
        Assert.False(Physics2D.Raycast(new Vector2(3, 5), Vector2.UnitY));
        // A length of 1 ends the ray at y = 4, short of the crate's top at 2.5.
        Assert.False(Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 1f));
    }
}
