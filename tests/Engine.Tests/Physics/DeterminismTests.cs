/*
 * Checks that the physics simulation is deterministic down to the bit. Fingerprint builds one busy
 * scene, steps it through 300 further steps after a short settling run and writes the poses as hex
 * text, so equal strings mean equal bits. One test compares two runs inside this process; the
 * other starts the test assembly as a second process and compares the text which that process
 * leaves in a temp file. The two processes meet only through an environment variable holding the
 * file path, which the module initializer reads in the child.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class DeterminismTests
{
    internal const string ChildVariable = "CLINGSHOT_PHYSICS_FINGERPRINT_OUT";

    /// <summary>
    /// A chain of hinged parts flung across pegs, a trigger and a break-prone weld, with slow motion in the middle;
    /// returns the exact bits of every pose after each 25 steps.
    /// </summary>
    internal static string Fingerprint(int subSteps = 1)
    {
        using var s = new PhysicsScene();
        Physics2D.SubSteps = subSteps;
        var sb = new StringBuilder();
        PhysicsScene.Floor(-6, 60);
        for (int i = 0; i < 8; i++)
        {
            // The pegs run from x = -6 to 5.9, their heights cycle through -2, -1.2 and -0.4, and
            // each is turned 11 degrees more than the last, so the chain meets edges at many
            // angles.
            var peg = PhysicsScene.Box("Peg" + i, new Vector2(-6 + i * 1.7f, -2 + (i % 3) * 0.8f), new Vector2(0.6f, 0.3f), body: null);
            peg.Transform.Rotation = i * 11;
        }
        PhysicsScene.Box("Zone", new Vector2(0, -4), new Vector2(8, 1), body: null, trigger: true);
        var parts = new List<Rigidbody2D>();
        GameObject? previous = null;
        for (int i = 0; i < 6; i++)
        {
            var part = PhysicsScene.Box("Part" + i, new Vector2(-5 + i * 0.6f, 4), new Vector2(0.55f, 0.25f));
            if (previous is not null)
            {
                var hinge = part.AddComponent<HingeJoint2D>();
                hinge.ConnectedBody = previous.GetComponent<Rigidbody2D>();
                // Parts are spawned 0.6 apart, so an anchor 0.3 to the left lies midway between a
                // part and the one before it. The first part has no hinge; parts 2 and 4 get
                // limits and the odd ones swing freely.
                hinge.Anchor = new Vector2(-0.3f, 0);
                hinge.UseLimits = i % 2 == 0;
                hinge.Limits = new JointAngleLimits2D(-40, 40);
            }
            parts.Add(part.GetComponent<Rigidbody2D>()!);
            previous = part;
        }
        var weight = PhysicsScene.Ball("Weight", new Vector2(-1.5f, 3.2f), 0.3f);
        var weld = weight.AddComponent<FixedJoint2D>();
        weld.ConnectedBody = parts[5];
        weld.BreakForce = 40;
        parts.Add(weight.GetComponent<Rigidbody2D>()!);
        s.Run(2);
        parts[0].AddForceAtPosition(new Vector2(6, 4), parts[0].Position + new Vector2(0, 0.1f), ForceMode2D.Impulse);
        for (int block = 0; block < 12; block++)
        {
            // Blocks 4 and 5 run in slow motion. Both values shrink tenfold together: a 0.02 s
            // frame scaled by 0.1 is 0.002 s, so a frame still holds one step. Changing only one
            // of them would alter the number of steps per block.
            if (block == 4) { Time.TimeScale = 0.1f; Time.FixedDeltaTime = 0.002f; }
            if (block == 6) { Time.TimeScale = 1f; Time.FixedDeltaTime = 0.02f; }
            s.Run(25);
            foreach (var rb in parts)
                sb.Append(Bits(rb.Position.X)).Append(Bits(rb.Position.Y)).Append(Bits(rb.Rotation)).Append(' ');
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Compares representation, not value: 1f becomes 3f800000, and rounding in decimal text cannot
    /// hide a difference in the last bit.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    [Fact]
    public void The_same_scene_stepped_twice_gives_bitwise_equal_poses()
    {
        var first = Fingerprint();
        var second = Fingerprint();
        Assert.Equal(first, second);
        // It moved: a fingerprint of a scene at rest would prove nothing.
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEqual(lines[0], lines[^1]);
    }

    [Fact]
    public async Task Another_process_steps_the_same_scene_to_the_same_bits()
    {
        var mine = Fingerprint();
        // The GUID keeps test runs that share the temp folder from reading each other's result.
        var output = Path.Combine(Path.GetTempPath(), $"clingshot-fingerprint-{Guid.NewGuid():N}.txt");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(DeterminismTests).Assembly.Location);
        start.Environment[ChildVariable] = output;
        try
        {
            using var child = Process.Start(start)!;
            // Both pipes are drained from the start, before the wait. A child that filled an
            // unread pipe would block and never exit.
            var stderr = child.StandardError.ReadToEndAsync();
            var stdout = child.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await child.WaitForExitAsync(timeout.Token);
            await stdout;
            // The exit code is checked before the file is read, so a crashed child shows its error
            // output and not a missing-file exception.
            Assert.True(child.ExitCode == 0, $"child failed: {await stderr}");
            Assert.Equal(mine, await File.ReadAllTextAsync(output));
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so this also works after a child
            // that failed before writing.
            File.Delete(output);
        }
    }
}

/// <summary>
/// When the test assembly is started as a program with <see cref="DeterminismTests.ChildVariable"/> set, it writes
/// the fingerprint there and exits before anything else runs.
/// </summary>
internal static class FingerprintChild
{
#pragma warning disable CA2255 // the test assembly doubles as the child program of the two-process test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        var path = Environment.GetEnvironmentVariable(DeterminismTests.ChildVariable);
        // Started with "exec" and the assembly path alone, the command line has one entry. Further
        // arguments mean another kind of launch, which must go on normally even if it has
        // inherited the variable.
        if (string.IsNullOrEmpty(path) || Environment.GetCommandLineArgs().Length > 1) return;
        File.WriteAllText(path, DeterminismTests.Fingerprint());
        // Exits inside the module initializer, so the assembly's entry point does not run; code 0
        // is what the waiting test expects.
        Environment.Exit(0);
    }
}
