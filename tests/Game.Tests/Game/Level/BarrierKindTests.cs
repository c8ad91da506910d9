/*
 * Spawns barriers from their templates and checks the motion peculiar to each kind, mostly by
 * knocking them or dropping parts on them and watching where things end up. A spawned barrier
 * takes up its settings at its first frame, so tests change fields between Spawn and the first
 * step and read the joints after it. Tests of springs and limits record the extremes on the way as
 * well as the end, since a barrier that never moved would also end in the right place. The class
 * shares the Attach collection with the attach tests, so the two do not run at the same time.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;
using Plane = Clingshot.Game.Level.Plane;

namespace Clingshot.Game.Tests.Game.Level;

/// <summary>The barrier kinds from their templates: spin limits, the balloon's tether, the racket's push, the plane, the feather, the car.</summary>
[Collection("Attach")]
public sealed class BarrierKindTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("StaticPillar", BarrierType.STATICPILLAR, BarrierMat.CANATTACH)]
    [InlineData("DynamicPillar", BarrierType.DYNAMICPILLAR, BarrierMat.CANATTACH)]
    [InlineData("SpinAxis", BarrierType.SPINAXIS2, BarrierMat.CANATTACH)]
    [InlineData("SpinAxisCross", BarrierType.SPINAXIS4, BarrierMat.CANATTACH)]
    [InlineData("SpinAxisCircle", BarrierType.SPINAXISCIRCLE, BarrierMat.CANATTACH)]
    [InlineData("SpinaxisSquare", BarrierType.SPINAXISSQUARE, BarrierMat.CANATTACH)]
    [InlineData("Cirrus", BarrierType.CIRRUS, BarrierMat.CANATTACH)]
    [InlineData("Flower", BarrierType.FLOWER, BarrierMat.CANATTACH)]
    [InlineData("SpringBall", BarrierType.SPRINGBALL, BarrierMat.CANTATTACH)]
    [InlineData("HotAirBalloon", BarrierType.HOTAIRBALLOON, BarrierMat.CANATTACH)]
    [InlineData("Racket", BarrierType.RACKET, BarrierMat.CANTATTACH)]
    [InlineData("Plane", BarrierType.PLANE, BarrierMat.CANATTACH)]
    [InlineData("Cloud", BarrierType.CLOUD, BarrierMat.CANATTACH)]
    [InlineData("Feather", BarrierType.FEATHER, BarrierMat.CANATTACH)]
    [InlineData("Chandelier", BarrierType.CHANDELIER, BarrierMat.CANATTACH)]
    [InlineData("Car", BarrierType.CAR, BarrierMat.CANATTACH)]
    public void Each_barrier_template_loads_with_its_kind_material_and_body(string template, BarrierType type, BarrierMat mat)
    {
        var go = _w.Spawn(template, new Vector2(0, 0));
        // Type, Mat and Rb2d are read only after this step because a barrier fills them in at its
        // first frame.
        _w.Host.Step();
        var barrier = go.GetComponent<BarrierBase>()!;
        Assert.Equal(type, barrier.Type);
        Assert.Equal(mat, barrier.Mat);
        Assert.Same(go.GetComponent<Rigidbody2D>(), barrier.Rb2d);
        Assert.NotEmpty(go.GetComponents<Collider2D>());
    }

    [Fact]
    public void A_spring_ball_takes_its_spring_settings_and_bobs_back_to_where_it_stood()
    {
        var go = _w.Spawn("SpringBall", new Vector2(0, 3));
        _w.Host.Step();
        var ball = go.GetComponent<SpringBall>()!;
        // The ball's own fields are the source and the joint must match them, so the test holds
        // whatever numbers the template carries.
        Assert.Equal((ball.distance, ball.dampingRatio, ball.frequency), (ball.sj2d!.Distance, ball.sj2d.DampingRatio, ball.sj2d.Frequency));
        // Automatic configuration would let the joint work out a length of its own in place of the
        // ball's distance setting.
        Assert.False(ball.sj2d.AutoConfigureDistance);
        go.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(6, 0), ForceMode2D.Impulse);
        float farthest = 0;
        // The peak is taken while the ball is still swinging; without proof that the knock moved
        // it, the return checked below would mean nothing.
        for (int i = 0; i < 30; i++) { _w.Host.Step(); farthest = MathF.Max(farthest, go.Transform.Position.X); }
        Assert.True(farthest > 0.2f, $"the knock moved it only {farthest}");
        _w.Run(6);
        // Tied where it stood: it swings back there, sagging a little under its weight.
        Assert.InRange(go.Transform.Position.Y, 2.85f, 3.05f);
        // The sideways range is even about 0 because gravity pulls only down, while the height
        // range leaves more room below 3 than above.
        Assert.InRange(go.Transform.Position.X, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spin_axis_turns_freely_without_limits_and_stops_at_them_with(bool useLimits)
    {
        var go = _w.Spawn("SpinAxis", new Vector2(0, 0));
        var axis = go.GetComponent<SpinAxis>()!;
        // Set before the first step, when the axis hands its limits to the hinge.
        axis.useLimits = useLimits;
        axis.limitAngle = new Vector2(-30, 30);
        _w.Host.Step();
        var hinge = axis.hj2d!;
        Assert.Equal(useLimits, hinge.UseLimits);
        var rb = go.GetComponent<Rigidbody2D>()!;

        float most = float.MinValue, least = float.MaxValue;
        // Spinning both ways tests each limit. The extremes are kept across both runs, since the
        // axis may bounce off a limit and be elsewhere when a run ends.
        foreach (var spin in new[] { 90f, -90f })
        {
            rb.AngularVelocity = spin;
            for (int i = 0; i < 120; i++)
            {
                _w.Host.Step();
                most = MathF.Max(most, hinge.JointAngle);
                least = MathF.Min(least, hinge.JointAngle);
            }
        }
        if (useLimits)
        {
            // Within 2 degrees of the limit on either side: the axis must reach 30 as well as stop
            // there, so one that hardly turned fails too. The free axis has to pass 150, five
            // times that limit.
            Assert.InRange(most, 28f, 32f);
            Assert.InRange(least, -32f, -28f);
        }
        else Assert.True(most > 150, $"a free axis should keep turning past its limit angles, it reached {most}");
    }

    [Theory]
    [InlineData("Cirrus")]
    [InlineData("Flower")]
    public void A_vine_or_flower_swings_within_its_limits_and_without_a_hinge_is_left_alone(string kind)
    {
        var go = _w.Spawn(kind, new Vector2(0, 0));
        _w.Host.Step();
        var hinge = go.GetComponent<HingeJoint2D>()!;
        Assert.True(hinge.UseLimits);
        var limits = hinge.Limits;
        go.GetComponent<Rigidbody2D>()!.AngularVelocity = 400;
        float most = 0;
        for (int i = 0; i < 60; i++) { _w.Host.Step(); most = MathF.Max(most, MathF.Abs(hinge.JointAngle)); }
        // With an upper limit of 30, for example, the swing must peak between 28 and 31. The angle
        // is taken without its sign, so a peak on the lower side is measured against the upper
        // limit as well.
        Assert.InRange(most, limits.Max - 2, limits.Max + 1);

        // Ten units away, to keep it clear of the swinging one.
        var bare = _w.Box("Bare", new Vector2(10, 0), Vector2.One, RigidbodyType2D.Dynamic);
        var plain = kind == "Cirrus" ? (BarrierBase)bare.AddComponent<Cirrus>() : bare.AddComponent<Flower>();
        _w.Host.Step();
        // With no hinge to limit, the barrier must neither create one nor fail; its unset material
        // stays UNKNOWN.
        Assert.Equal(BarrierMat.UNKNOWN, plain.Mat);
        Assert.Null(bare.GetComponent<HingeJoint2D>());
    }

    [Fact]
    public void A_balloon_knocked_away_springs_back_to_where_it_stood_at_its_first_frame()
    {
        var start = new Vector2(3, 4);
        var go = _w.Spawn("HotAirBalloon", start);
        _w.Host.Step();
        var balloon = go.GetComponent<HotAirBalloon>()!;
        Assert.Equal(start, balloon.J2d!.ConnectedAnchor);
        // With no connected body the joint's far anchor is a point in the world, which is why it
        // can equal the starting position directly.
        Assert.Null(balloon.J2d.ConnectedBody);
        Assert.Equal((0.05f, 0.01f, 80f), (balloon.Distance, balloon.DampingRatio, balloon.Frequency));

        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.AddForce(new Vector2(20, 5), ForceMode2D.Impulse);
        float farthest = 0;
        // Distance is used rather than X, since the knock also has an upward part. The peak is
        // taken before the three seconds of settling.
        for (int i = 0; i < 30; i++) { _w.Host.Step(); farthest = MathF.Max(farthest, Vector2.Distance(start, go.Transform.Position)); }
        _w.Run(3);

        Assert.True(farthest > 0.3f, $"the knock moved it only {farthest}");
        Assert.True(Vector2.Distance(start, go.Transform.Position) < 0.1f, $"it stopped at {go.Transform.Position}, not near {start}");
    }

    /// <summary>
    /// The push is the right axis negated, with its upward part held to 0.5: right (0, -1) turns
    /// into (0, 1) and is cut to (0, 0.5), while right (0, 1) gives (0, -1) uncut, as the cap works
    /// upward only. The first and fifth rows differ in velocity alone and expect the same push. A
    /// part at rest gets none.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> PushTable => new()
    {
        // velocity of the part, the racket's right axis, the push direction
        { new Vector2(0, -5), new Vector2(1, 0), new Vector2(-1, 0) },
        { new Vector2(0, -5), new Vector2(0, -1), new Vector2(0, 0.5f) },
        { new Vector2(0, -5), new Vector2(-1, 0), new Vector2(1, 0) },
        { new Vector2(3, 0), new Vector2(0, 1), new Vector2(0, -1) },
        { new Vector2(4, -4), new Vector2(1, 0), new Vector2(-1, 0) },
        { Vector2.Zero, new Vector2(1, 0), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(PushTable))]
    public void A_racket_pushes_along_its_reversed_right_axis_whatever_the_heading_with_the_upward_part_capped(Vector2 velocity, Vector2 right, Vector2 expected)
    {
        var push = Racket.Push(velocity, right);

        Assert.Equal(expected.X, push.X, 2);
        Assert.Equal(expected.Y, push.Y, 2);
        // The angle is compared only where it has meaning: a zero push has no direction, and a
        // push at the cap is left to the component checks above.
        if (expected.LengthSquared() > 0 && expected.Y < Racket.MaxUp)
        {
            float off = MathF.Abs(MathF.Atan2(push.Y, push.X) - MathF.Atan2(expected.Y, expected.X)) * 180 / MathF.PI;
            Assert.True(off < 0.1f, $"{off} degrees off the axis");
        }
    }

    [Fact]
    public void A_part_falling_on_a_racket_is_batted_toward_its_handle()
    {
        var racket = _w.Spawn("Racket", new Vector2(0, 0));
        var part = _w.Part("head", new Vector2(0, 1.5f), 0.2f);
        // A plain box under an equal part dropped from the same height serves as control: the part
        // there must stay within 0.1 of x = 10, so the sideways throw can be put down to the
        // racket and not to the fall.
        var control = _w.Box("Plank", new Vector2(10, 0), new Vector2(3.1f, 0.55f));
        var other = _w.Part("head2", new Vector2(10, 1.5f), 0.2f);
        _w.Run(1);

        Assert.True(part.Transform.Position.X < -1, $"the racket left the part at {part.Transform.Position}");
        Assert.InRange(other.Transform.Position.X, 9.9f, 10.1f);
    }

    [Fact]
    public void A_plane_flies_at_its_velocity_from_the_first_frame_and_keeps_flying_when_the_ragdoll_lands_on_it()
    {
        var go = _w.Spawn("Plane", new Vector2(0, 0));
        var plane = go.GetComponent<Plane>()!;
        // Set before the first step, because the plane puts its velocity on the body at its first
        // frame.
        plane.velocity = new Vector2(2, 0);
        var part = _w.Part("body", new Vector2(0.5f, 1.2f), 0.25f);
        var log = part.AddComponent<ContactLog>();
        _w.Host.Step();
        Assert.Equal(new Vector2(2, 0), plane.Velocity);

        _w.Run(2);
        Assert.Contains(log.Contacts, c => c.Other == go);
        Assert.Equal(new Vector2(2, 0), plane.Velocity);
        // Two units a second for two seconds makes 4; the margin of 0.2 covers the extra first
        // step. A plane slowed by the landing would fall short.
        Assert.InRange(go.Transform.Position.X, 3.8f, 4.2f);
    }

    [Fact]
    public void A_feather_touched_twice_counts_down_once_from_the_first_touch()
    {
        var go = _w.Spawn("Feather", new Vector2(0, 0));
        var feather = go.GetComponent<Feather>()!;
        feather.time = 1;
        // A kinematic body ignores gravity and the weight of the parts, so the feather stays put
        // and the two landing times depend on the drop heights alone.
        go.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        // The first part lies on it at once; the second drops from higher up and lands about half a second later.
        var first = _w.Part("hand", new Vector2(-0.5f, 0.48f), 0.2f);
        var second = _w.Part("foot", new Vector2(0.6f, 1.75f), 0.2f, "down_body");
        var firstLog = first.AddComponent<ContactLog>();
        var secondLog = second.AddComponent<ContactLog>();
        _w.Host.RunUntil(() => firstLog.Contacts.Count > 0, 30);
        float touched = firstLog.Contacts[0].Time;
        _w.Host.RunUntil(() => secondLog.Contacts.Count > 0, 60);
        // Guards the setup: the second touch has to fall well inside the one-second countdown, or
        // the test would say nothing about a repeated touch.
        Assert.InRange(secondLog.Contacts[0].Time - touched, 0.3f, 0.8f);

        _w.Host.RunUntil(() => Time.TimeSinceStart >= touched + 0.9f, 120);
        // At 0.9 s the body must still be there; the next wait allows only 15 more steps for it to
        // go.
        Assert.NotNull(go.GetComponent<Rigidbody2D>());
        _w.Host.RunUntil(() => go.GetComponent<Rigidbody2D>() is null, 15);
        // The collider has to go along with the body, so the shrinking feather no longer carries
        // anything.
        Assert.Null(go.GetComponent<BoxCollider2D>());

        // One shrink of a second from the end of the one countdown; a second countdown would start it over.
        _w.Host.RunUntil(() => Time.TimeSinceStart >= touched + 1 + Feather.ShrinkSeconds + 0.1f, 120);
        Assert.Equal(Vector2.Zero, go.Transform.LocalScale);
        Assert.True(feather.flag);
    }

    [Fact]
    public void A_car_starts_when_a_part_lands_in_its_trigger_and_keeps_driving_after_it_leaves()
    {
        // The road reaches from -100 to 100, so the driving car does not run off its end, and its
        // top lies at y = -1.
        _w.Box("Road", new Vector2(0, -1.5f), new Vector2(200, 1));
        var car = _w.Spawn("Car", new Vector2(0, 0));
        _w.Run(1);
        // Measured after a second of settling on the wheels, so that the drop onto the road does
        // not count as driving.
        float parked = car.Transform.Position.X;
        var wheels = car.GetComponentsInChildren<WheelJoint2D>();
        Assert.Equal(2, wheels.Length);
        Assert.All(wheels, w => Assert.False(w.UseMotor));

        var part = _w.Part("body", new Vector2(0, 2.5f), 0.25f);
        _w.Run(1);
        Assert.All(wheels, w => Assert.True(w.UseMotor));
        // Destroying the part empties the trigger for good; the motors must stay on without it.
        EngineObject.Destroy(part);
        _w.Run(2);
        float x = car.Transform.Position.X;
        var body = car.GetComponent<Rigidbody2D>()!;
        Assert.True(x - parked > 3, $"the car moved from {parked} to {x}");
        // Distance alone could come from one early shove, so the speed and the motors are also
        // checked two seconds after the part has gone.
        Assert.True(body.Velocity.X > 1, $"the car is no longer driving: {body.Velocity}");
        Assert.All(wheels, w => Assert.True(w.UseMotor));
    }
}
