using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>How a body's transform is drawn between physics steps.</summary>
public enum RigidbodyInterpolation2D
{
    None = 0,
    /// <summary>The transform shows the pose between the last two steps (one step behind, smooth at any frame rate).</summary>
    Interpolate = 1,
}

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Friction and bounciness, shared by every collider that refers to it (a template's copy gets its own); changes
/// reach those colliders at the next step.
/// </summary>
[Serializable]
public sealed class PhysicsMaterial2D
{
    private float _friction = 0.4f;
    private float _bounciness;
    internal int Version;

    public string Name = "";

    [SerializeField]
    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0, value); Version++; }
    }

    [SerializeField]
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Max(0, value); Version++; }
    }

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }
}

/// <summary>Rotation limits of a hinge, in degrees of the body relative to its connected body.</summary>
public struct JointAngleLimits2D
{
    public float Min;
    public float Max;
    public JointAngleLimits2D(float min, float max) { Min = min; Max = max; }
}

/// <summary>A joint motor: target speed (degrees per second) and the torque it may use to reach it.</summary>
public struct JointMotor2D
{
    public float MotorSpeed;
    public float MaxMotorTorque;
    public JointMotor2D(float motorSpeed, float maxMotorTorque) { MotorSpeed = motorSpeed; MaxMotorTorque = maxMotorTorque; }
}

/// <summary>A wheel's suspension: a spring along <see cref="Angle"/> (world degrees).</summary>
public struct JointSuspension2D
{
    public float DampingRatio;
    public float Frequency;
    public float Angle;
    public JointSuspension2D(float dampingRatio, float frequency, float angle) { DampingRatio = dampingRatio; Frequency = frequency; Angle = angle; }
}

/// <summary>One point where two colliders touch, in world space; the normal points toward the receiving collider.</summary>
public readonly struct ContactPoint2D
{
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public Collider2D Collider { get; init; }
    public Collider2D OtherCollider { get; init; }
}

/// <summary>What a ray hit: empty (no collider) when it hit nothing.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public float Distance { get; init; }
    public float Fraction { get; init; }
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider is { } c && c ? c.Transform : null;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is { } c && c;
}

internal static class PhysicsMath
{
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
}
