using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

/// <summary>Stages of the follow rig's pipeline; extensions run after each.</summary>
public enum CameraStage { Body, Aim, Noise, Finalize }

/// <summary>Where the rig puts the camera this update: the raw position it computed plus a correction.</summary>
public struct CameraState
{
    public Vector2 RawPosition;
    public Vector2 PositionCorrection;
    public float OrthographicSize;

    public readonly Vector2 FinalPosition => RawPosition + PositionCorrection;
}

/// <summary>
/// The follow rig ("virtual camera"): each LateUpdate it moves its raw position towards <see cref="Follow"/> plus
/// <see cref="FollowOffset"/> with per-axis <see cref="Damping"/> (seconds to close 99 % of a gap; 0 snaps), lets
/// every enabled <see cref="VirtualCameraExtension"/> on its object adjust the state after each stage (the first
/// stage, Body, places the camera body), and puts the output camera there. The raw position an extension leaves is
/// where the next update starts from.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Transform? Follow;
    public Vector2 FollowOffset;
    public Vector2 Damping = new(1f, 1f);
    public float OrthographicSize = 5f;
    /// <summary>Whether the rig sets the output camera's orthographic size.</summary>
    public bool ControlOrthographicSize;
    /// <summary>The camera placed; when none, the camera on this object, else the main camera.</summary>
    public Camera? OutputCamera;
    public bool UseUnscaledTime;

    [NonSerialized] private Vector2 _raw;
    [NonSerialized] private bool _hasRaw;
    [NonSerialized] private readonly List<VirtualCameraExtension> _extensions = new();

    /// <summary>The state of the last update.</summary>
    public CameraState State { get; private set; }

    public Camera? Output => OutputCamera ? OutputCamera : GetComponent<Camera>() ?? Camera.Main;

    protected override void LateUpdate() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>One update of the pipeline with <paramref name="deltaTime"/> seconds (0 moves without damping progress).</summary>
    public void Step(float deltaTime)
    {
        if (!_hasRaw)
        {
            _raw = Follow ? Follow!.Position + FollowOffset : Transform.Position;
            _hasRaw = true;
        }
        var raw = _raw;
        if (Follow)
        {
            var target = Follow!.Position + FollowOffset;
            raw = new Vector2(Approach(raw.X, target.X, Damping.X, deltaTime), Approach(raw.Y, target.Y, Damping.Y, deltaTime));
        }
        var state = new CameraState { RawPosition = raw, OrthographicSize = OrthographicSize };
        GetComponents(_extensions);
        for (var stage = CameraStage.Body; stage <= CameraStage.Finalize; stage++)
            foreach (var ext in _extensions)
                if (ext.IsActiveAndEnabled) ext.InvokeCallback(this, stage, ref state, deltaTime);
        _raw = state.RawPosition;
        Apply(state);
    }

    private static float Approach(float from, float to, float damping, float dt)
    {
        if (damping <= 0) return to;
        if (dt <= 0) return from;
        // 4.6 = ln(100): after `damping` seconds 1 % of the gap is left, whatever the frame rate.
        float k = 1f - MathF.Exp(-4.6051702f * dt / damping);
        return from + (to - from) * k;
    }

    /// <summary>Puts the rig (and its camera) at <paramref name="position"/> at once, dropping any damping in progress.</summary>
    public void ForceCameraPosition(Vector2 position)
    {
        _raw = position;
        _hasRaw = true;
        Apply(new CameraState { RawPosition = position, OrthographicSize = OrthographicSize });
    }

    /// <summary>The target jumped by <paramref name="delta"/>: the rig jumps with it instead of sweeping across.</summary>
    public void OnTargetObjectWarped(Transform target, Vector2 delta)
    {
        if (target == Follow) _raw += delta;
    }

    private void GetComponents(List<VirtualCameraExtension> list) => GameObject.GetComponents(list);

    private void Apply(in CameraState state)
    {
        State = state;
        var pos = state.FinalPosition;
        Transform.Position = pos;
        var cam = Output;
        if (cam is null) return;
        if (cam.GameObject != GameObject) cam.Transform.Position = pos;
        if (ControlOrthographicSize) cam.OrthographicSize = state.OrthographicSize;
    }
}

/// <summary>Adjusts a <see cref="VirtualCamera"/> on the same object after each stage of its pipeline.</summary>
public abstract class VirtualCameraExtension : Component
{
    public VirtualCamera? VirtualCamera => GetComponent<VirtualCamera>();

    /// <summary>Called after <paramref name="stage"/>; change <paramref name="state"/> to move the camera.</summary>
    protected abstract void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);

    internal void InvokeCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime) =>
        PostPipelineStageCallback(vcam, stage, ref state, deltaTime);
}
