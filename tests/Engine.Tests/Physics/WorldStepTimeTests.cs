/*
 * Checks that the physics system's step time is a running total which starts at zero and grows as
 * the world is stepped.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class WorldStepTimeTests
{
    [Fact]
    public void World_step_time_is_zero_before_the_first_step_and_grows_with_every_step()
    {
        using var s = new PhysicsScene();
        var physics = Runtime.Current!.GetSystem<PhysicsSystem>();
        PhysicsScene.Floor();
        PhysicsScene.Ball("Ball", new Vector2(0, 3));
        Assert.Equal(0, physics.WorldStepTicks);

        s.Run(1);
        // The total covers one step here and six at the next reading, so the later value has to be
        // larger.
        long one = physics.WorldStepTicks;
        Assert.True(one > 0, "one step took no time");

        s.Run(5);
        long six = physics.WorldStepTicks;
        Assert.True(six > one, $"five more steps did not add time ({one} then {six} ticks)");
    }
}
