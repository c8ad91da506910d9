/*
 * Checks how a virtual camera follows a target: how fast damping closes a gap, how an extension
 * can override a stage, and what a forced position resets. `Make` puts the camera and its rig on
 * one object, so the tests move the target, step time and read the camera's transform. Time
 * advances through the host in fixed frames, or through the rig's own `Step` where a test needs
 * another frame length.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

public sealed class VirtualCameraTests : IDisposable
{
    /// <summary>
    /// Frames of 0.02 s turn step counts into times: 25 steps are 0.5 s.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { RethrowHookExceptions = true }, frameTime: 0.02);

    public void Dispose() => _host.Dispose();

    /// <summary>Holds the camera body at a fixed height after the rig placed it.</summary>
    private sealed class HoldHeight : VirtualCameraExtension
    {
        public float Height = 10f;
        public List<CameraStage> Stages = new();

        protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Stages.Add(stage);
            // The callback runs for several stages, but the height is replaced at the body stage
            // alone; x stays as the rig computed it.
            if (stage == CameraStage.Body) state.RawPosition = state.RawPosition with { Y = Height };
        }
    }

    private (VirtualCamera Rig, Camera Camera, Transform Target) Make(Vector2 damping)
    {
        var target = new GameObject("Ragdoll").Transform;
        var go = new GameObject("Rig");
        var cam = go.AddComponent<Camera>();
        var rig = go.AddComponent<VirtualCamera>();
        rig.Follow = target;
        rig.Damping = damping;
        return (rig, cam, target);
    }

    [Fact]
    public void The_rig_closes_99_percent_of_a_gap_in_its_damping_time_whatever_the_frame_rate()
    {
        var (rig, cam, target) = Make(new Vector2(0.5f, 0));
        // A first update with the target at rest settles the rig, so the move that follows opens a
        // gap to be damped.
        _host.Step();
        target.Position = new Vector2(10, 4);

        _host.Step(25);   // 0.5 s at 50 frames per second

        // After the full damping time 1 percent of the gap of 10 is left: 10 - 0.1 = 9.9.
        Assert.Equal(9.9f, cam.Transform.Position.X, 2);
        Assert.Equal(4f, cam.Transform.Position.Y, 4);   // no damping on y: snaps

        var (rig2, cam2, target2) = Make(new Vector2(0.5f, 0));
        rig2.Step(0);
        target2.Position = new Vector2(10, 4);
        // The same 0.5 s in five coarse frames must end at the same place, which a fixed fraction
        // per frame would not do.
        for (int i = 0; i < 5; i++) rig2.Step(0.1f);
        Assert.Equal(9.9f, cam2.Transform.Position.X, 2);
    }

    [Fact]
    public void An_extension_after_the_body_stage_holds_the_height_and_the_next_update_starts_there()
    {
        var (rig, cam, target) = Make(new Vector2(0, 1));
        var hold = rig.GameObject.AddComponent<HoldHeight>();
        target.Position = new Vector2(3, -20);

        _host.Step(3);

        Assert.Equal(new Vector2(3, 10), cam.Transform.Position);
        Assert.Equal(new Vector2(3, 10), rig.State.RawPosition);
        // Three updates add to the list, so the first four entries are the stages of the first
        // one.
        Assert.Equal([CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize], hold.Stages.Take(4));

        hold.Enabled = false;
        _host.Step();
        // Damped from the held height, not from where the rig would have been.
        Assert.InRange(cam.Transform.Position.Y, -20f, 10f);
        // Closing 99 percent in 1 s leaves 0.01^0.02, about 0.91, of the gap after one frame. From
        // 10 towards -20 that is y of about 7.4; a start at the rig's own height would give -20.
        Assert.True(cam.Transform.Position.Y > 0, $"y was {cam.Transform.Position.Y}");
    }

    [Fact]
    public void A_forced_position_drops_the_damping_in_progress()
    {
        var (rig, cam, target) = Make(new Vector2(2, 2));
        _host.Step();
        target.Position = new Vector2(50, 0);
        _host.Step(5);
        Assert.True(cam.Transform.Position.X < 50);

        // After 0.1 s of a 2 s damping most of the gap of 50 is still open. Any remainder carried
        // past this call would pull the camera off zero in the steps below.
        rig.ForceCameraPosition(Vector2.Zero);
        Assert.Equal(Vector2.Zero, cam.Transform.Position);
        target.Position = Vector2.Zero;
        _host.Step(2);
        Assert.Equal(Vector2.Zero, cam.Transform.Position);
    }
}
