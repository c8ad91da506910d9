/*
 * Measures what the solver's iteration settings do and how long they last. ChainStretch builds a
 * hinged chain in a fresh scene, steps it and returns the widest gap seen at a hinge, so two calls
 * with different settings can be compared. The settings are static properties but belong to the
 * current runtime, so they are set after the scene is created.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class SolverTests
{
    /// <summary>A chain of light links from the world to a heavy weight: how far its hinges pull apart.</summary>
    private static float ChainStretch(int velocityIterations, int positionIterations)
    {
        using var s = new PhysicsScene();
        Physics2D.VelocityIterations = velocityIterations;
        Physics2D.PositionIterations = positionIterations;
        var hinges = new List<HingeJoint2D>();
        Rigidbody2D? previous = null;
        // Link i is centred at i + 0.5 and hinged at its left end, x = i. The last link weighs 60
        // against 0.5 for the others, a ratio of 120 to 1 that is hard on an iterative solver.
        for (int i = 0; i < 6; i++)
        {
            var link = PhysicsScene.Box($"Link{i}", new Vector2(0.5f + i, 0), new Vector2(1, 0.1f));
            var body = link.GetComponent<Rigidbody2D>()!;
            body.Mass = i == 5 ? 60 : 0.5f;
            var hinge = link.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(-0.5f, 0);
            hinge.ConnectedBody = previous;
            hinges.Add(hinge);
            previous = body;
        }
        float worst = 0;
        for (int step = 0; step < 120; step++)
        {
            s.Run(1);
            foreach (var h in hinges)
            {
                var own = h.Transform.TransformPoint(h.Anchor);
                // Without a connected body, as on the first link, ConnectedAnchor is already a
                // world point and must not be transformed.
                var other = h.ConnectedBody is { } cb ? cb.Transform.TransformPoint(h.ConnectedAnchor) : h.ConnectedAnchor;
                worst = Math.Max(worst, Vector2.Distance(own, other));
            }
        }
        return worst;
    }

    [Fact]
    public void More_solver_passes_keep_a_loaded_chain_together()
    {
        float loose = ChainStretch(8, 3);
        float stiff = ChainStretch(40, 20);
        // Without this floor, two chains that hardly stretch would make the comparison below
        // meaningless.
        Assert.True(loose > 0.01f, $"the default solver should visibly stretch this chain, stretched {loose}");
        Assert.True(stiff < loose * 0.7f, $"stiffer solver stretched {stiff}, default {loose}");
    }

    [Fact]
    public void Solver_passes_belong_to_one_runtime()
    {
        using (new PhysicsScene()) Physics2D.VelocityIterations = 30;
        using (new PhysicsScene()) Assert.Equal(8, Physics2D.VelocityIterations);
    }
}
