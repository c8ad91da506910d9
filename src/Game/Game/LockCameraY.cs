using Clingshot.Engine.Rendering;

namespace Clingshot.Game;

/// <summary>Keeps the follow rig at one height: the view tracks the ragdoll sideways only.</summary>
public sealed class LockCameraY : VirtualCameraExtension
{
    public float m_YPosition = 10f;

    protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Body) state.RawPosition.Y = m_YPosition;
    }
}
