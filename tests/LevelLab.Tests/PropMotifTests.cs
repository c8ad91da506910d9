using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab.Tests;

/// <summary>The prop motifs and decorations as the generator writes them, played in a real level with no input.</summary>
public class PropMotifTests
{
    [Fact]
    public void Each_prop_motif_moves_as_meant_and_the_decorations_stay_put_while_nobody_plays()
    {
        using var dir = Lab.Temp();
        GeneratorTests.CopyContent(LevelFiles.Default.ContentDir, dir.Path);
        var files = new LevelFiles(dir.Path);
        Placed[] parts = [new("YoYo", 6, 2), new("DrivenBar", 12, 2), new("JellyLedge", 18, 1), new("RopeBalloon", 24, 2), new("DragCloud", 30, 2)];
        var goal = new Vector2(36, 1);
        File.WriteAllText(files.TemplateFor("21"), LevelGenerator.Write(new Layout(21, 0, parts, goal)
        {
            Decor = [new(Decorations.Sun, 10, 9.5f), new(Decorations.Sign, 36, 5.5f), new(Decorations.Restart, 45, 5), new(Decorations.Sparkles, 37.75f, 1.5f)],
        }, [], 1));

        using var run = new LevelRun("21", contentRoot: dir.Path);
        var yoyo = GameObject.Find("YoYo0")!.GetComponent<Rigidbody2D>()!;
        var bar = GameObject.Find("DrivenBar1")!.GetComponent<Rigidbody2D>()!;
        var jelly = GameObject.Find("JellyLedge2")!.Transform.Find("Jelly")!.GameObject;
        var knot = GameObject.Find("RopeBalloon3")!.Transform.Find("Knot")!;
        var rope = GameObject.Find("RopeBalloon3Buoy")!.GetComponent<LineRenderer>()!;
        var sun = GameObject.Find("Sun5")!.Transform;
        var picture = GameObject.Find("Sign6")!.Transform.Find("Picture")!;
        float yoyoTop = yoyo.Position.Y, yoyoLow = yoyoTop;
        int turnsUp = 0;
        float lastY = yoyoTop, lastDy = 0;
        for (int f = 0; f < 60 * 6; f++)
        {
            run.Idle(1);
            float y = yoyo.Position.Y, dy = y - lastY;
            if (lastDy < -1e-4f && dy > 1e-4f) turnsUp++;
            yoyoLow = MathF.Min(yoyoLow, y);
            Assert.True(y <= yoyoTop + 0.05f, $"the yo-yo rose over its top to {y}");
            (lastY, lastDy) = (y, dy);
            // The rope is drawn from the buoy to the knot under the bobbing balloon, every frame.
            Assert.Equal(knot.Position, rope.GetPosition(1));
        }
        // Six seconds at 0.8 s a drop: down and up about three units, several times; never into the water.
        Assert.InRange(yoyoTop - yoyoLow, 2.5f, 3.6f);
        Assert.True(turnsUp >= 3, $"the yo-yo turned up {turnsUp} times");
        Assert.True(yoyoLow - 0.4f > LevelGenerator.Water + 0.3f);

        // A quarter turn every two seconds: 270 degrees in six.
        Assert.InRange(MathHelper.WrapAngle(MathHelper.ToRadians(bar.Rotation - 270)), -0.1f, 0.1f);

        // The jelly has popped into shape on its corners and sits on the ledge (top at y 1), making no trouble.
        var soft = jelly.GetComponent<SoftObject>()!;
        Assert.Equal(SoftObject.JointCount, soft.Joints.Count);
        Assert.All(soft.Joints, j => Assert.NotNull(j.GameObject.GetComponent<SoftObjectSoundHelper>()));
        Assert.InRange(jelly.Transform.Position.Y, 1.0f, 1.8f);
        Assert.InRange(jelly.Transform.Position.X, 16.25f, 19.75f);

        Assert.NotEqual(0, sun.Rotation);
        Assert.Equal(new Vector2(36, 5.5f), picture.Position);
        Assert.Equal(0, run.Passes);
        Assert.True(run.Role.IsExistFixedJoint(), "the ragdoll let go of the start");
    }
}
