using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Player;

/// <summary>
/// Tears a limb off (its hinge switched off) and sprays blood when it moves violently near its target; the trunk
/// (<see cref="body"/>) is only freed, never torn.
/// </summary>
public sealed class BreakJoint : Component
{
    public const int MaxBlood = 30;
    /// <summary>The tag of what the limbs measure against: the ragdoll template marks its own centre with it.</summary>
    public const string TargetTag = "Ragdoll";

    public bool body;
    public float velocityForBrake = 3000f;
    public float angularVelocityForBrake = 2500f;
    public GameObject? blood;
    [NonSerialized] public HingeJoint2D? joint;
    [NonSerialized] public Rigidbody2D? rb;
    [NonSerialized] public float distance;
    public float range = 10f;
    public float stop;
    public Transform? target;
    [NonSerialized] public Transform? enemyTransform;
    public GameObject? legToCollided, trunkToCollided, leftarmToCollided, rightarmToCollided, HelmetToCollided,
        PoliToCollided, BodyToCollided, ObjectToCollided, ObjectToCollided2;
    [NonSerialized] public int counter;
    [NonSerialized] public int counterblood;

    protected override void Awake() => enemyTransform = Transform;

    protected override void Start()
    {
        var boxes = GetComponents<BoxCollider2D>();
        counter = boxes.Length;
        for (int i = 1; i < boxes.Length; i++) boxes[i].Enabled = false;
        joint = GetComponent<HingeJoint2D>();
        rb = GetComponent<Rigidbody2D>();
        distance = 0;
    }

    protected override void FixedUpdate()
    {
        // The ragdoll's root outlives every step of this part: look it up again only while it is not known.
        if ((!target || target == Transform) && GameObject.FindWithTag(TargetTag) is { } ragdoll) target = ragdoll.Transform;
        if (!target) target = Transform;
        distance = Vector2.Distance(Transform.Position, target!.Position);
        if (!InRange(distance)) return;
        if (rb is null) return;
        rb.Constraints = RigidbodyConstraints2D.None;
        if (!IsViolent(rb.Velocity.LengthSquared(), rb.AngularVelocity)) return;
        if (body)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
            Invoke(nameof(IgnoreCollision), 0.1f);
            return;
        }
        if (joint) joint!.Enabled = false;
        rb.BodyType = RigidbodyType2D.Dynamic;
        counterblood++;
        if (counterblood <= MaxBlood && blood is not null && joint is not null)
        {
            var copy = Instantiate(blood, Transform.TransformPoint(joint.Anchor), 0);
            Destroy(copy, 1f);
        }
        Invoke(nameof(IgnoreCollision), 0.1f);
        GetComponent<HurtSound>()?.PlaySound();
    }

    /// <summary>Within reach of the target but beyond <see cref="stop"/>; a part measured against itself never reacts.</summary>
    public bool InRange(float d) => d != 0 && d <= range && d > stop;

    /// <summary>Squared speed or counter-clockwise spin past its threshold (clockwise spin never counts).</summary>
    public bool IsViolent(float squaredSpeed, float angularVelocity) =>
        squaredSpeed > velocityForBrake || angularVelocity > angularVelocityForBrake;

    public void IgnoreCollision()
    {
        var own = GetComponent<BoxCollider2D>();
        if (own is null) return;
        foreach (var other in new[] { legToCollided, trunkToCollided, leftarmToCollided, rightarmToCollided, HelmetToCollided,
                     PoliToCollided, BodyToCollided, ObjectToCollided, ObjectToCollided2 })
        {
            if (other && other!.GetComponent<Collider2D>() is { } c) Physics2D.IgnoreCollision(own, c);
        }
    }
}
