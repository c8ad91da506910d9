/*
 * Builds a spring-driven rig around a mesh and bends the mesh to follow it. Awake runs Initialize,
 * which caches the components and rest vertices, then creates four child bodies sprung to this
 * object's own rigidbody. After that, LateUpdate shifts each vertex by how far a nearby corner has
 * strayed from its rest anchor. UpdateParams retunes the existing corners, while ForceUpdate
 * replaces them.
 */
using Clingshot.Engine.Audio;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// A jelly-like prop: four corner bodies on springs carry the corners of the <see cref="SoftSprite"/> quad, so the
/// picture squashes and wobbles. The corners start at the centre and spring out, so the body pops into shape.
/// </summary>
public sealed class SoftObject : Component
{
    public const int JointCount = 4;
    public const float MinimalMass = 0.05f;
    private const float Sqrt2 = 1.4142135f;

    public float Distance = 0.05f;
    public float Frequency = 10f;
    public float DampingRation;
    public float Mass = 1f;
    public float AngularDrag = 0.05f;
    public float LinearDrag;

    /// <summary>Bump sounds for the corners; with none the soft body is silent.</summary>
    public AudioClip[] CollideSounds = [];

    [NonSerialized] public List<mJoint> Joints = new();
    [NonSerialized] public Action? OnInitializeCompleted;

    [NonSerialized] private Transform? thisTransform;
    [NonSerialized] private MeshRenderer? thisRenderer;
    [NonSerialized] private Rigidbody2D? thisRigidbody;
    [NonSerialized] private MeshFilter? meshFilter;
    [NonSerialized] private Mesh? sharedMesh;
    /// <summary>
    /// Runs parallel to Joints: entry j is the rest anchor of corner j, so both lists must be
    /// cleared and filled together.
    /// </summary>
    [NonSerialized] private readonly List<Vector3> jointsStartLocalPositions = new();
    [NonSerialized] private Vector3[] startVertices = [];
    [NonSerialized] private Vector3[] _vertices = [];
    [NonSerialized] private int jointCountSqrt;
    [NonSerialized] private float jointSize;
    [NonSerialized] private bool canUpdate;
    [NonSerialized] private bool isCached;

    public float JointSize => jointSize;
    public bool CanUpdate => canUpdate;
    public IReadOnlyList<Vector3> JointsStartLocalPositions => jointsStartLocalPositions;

    /// <summary>The mass of one corner: a quarter of the whole, but never below <see cref="MinimalMass"/>.</summary>
    public float CornerMass => MathF.Max(Mass * 0.25f, MinimalMass);

    protected override void Awake() => Initialize();

    /// <summary>Builds the four corners around the current mesh.</summary>
    public void Initialize()
    {
        Cache();
        canUpdate = false;
        RemoveJoints();
        jointsStartLocalPositions.Clear();
        // Leaving here keeps canUpdate false, so LateUpdate does nothing and OnInitializeCompleted
        // is not raised.
        if (thisRenderer is null || thisRigidbody is null) return;

        var bounds = thisRenderer.Bounds;
        // Serves as the collider radius and also scales the anchors and the vertex reach; bounds
        // of 2 by 1 give 0.5.
        jointSize = MathF.Max(bounds.Width, bounds.Height) * 0.25f;
        jointCountSqrt = 2;
        for (int i = 0; i < JointCount; i++)
        {
            // The remainder of i picks the side in x and the quotient the side in y, giving lower
            // left, lower right, upper left, upper right. With jointSize 0.5, x and y are 0.25
            // either way, and Sqrt2 makes them about 0.354, which puts the anchor exactly
            // jointSize from the centre.
            float x = jointSize * ((i % 2) * 2 - 1) * 0.5f;
            float y = jointSize * ((i / 2) * 2 - 1) * 0.5f;
            var anchor = new Vector2(x, y) * Sqrt2;

            var go = new GameObject("Joint" + (i + 1)) { Layer = GameObject.Layer };
            go.Transform.SetParent(thisTransform, false);
            go.Transform.LocalPosition = Vector2.Zero;
            var rb = go.AddComponent<Rigidbody2D>();
            var spring = go.AddComponent<SpringJoint2D>();
            var circle = go.AddComponent<CircleCollider2D>();
            var joint = new mJoint { GameObject = go, Transform = go.Transform, Rigidbody = rb, Joint = spring, Collider = circle };
            Configure(joint, CornerMass);
            spring.ConnectedAnchor = anchor;
            jointsStartLocalPositions.Add(new Vector3(anchor, 0));
            if (CollideSounds.Length > 0) go.AddComponent<SoftObjectSoundHelper>().Source = this;
            Joints.Add(joint);
        }
        // The circles start on the same point and still overlap at their anchors, so without this
        // they would push each other apart. Starting b at a + 1 visits each of the six pairs once.
        for (int a = 0; a < Joints.Count; a++)
            for (int b = a + 1; b < Joints.Count; b++)
                Physics2D.IgnoreCollision(Joints[a].Collider, Joints[b].Collider);
        canUpdate = true;
        OnInitializeCompleted?.Invoke();
    }

    /// <summary>Throws the corners away and builds them again.</summary>
    public void ForceUpdate()
    {
        RemoveJoints();
        Initialize();
    }

    /// <summary>Copies the current settings onto the corners without rebuilding them.</summary>
    public void UpdateParams()
    {
        // The same corner mass as a rebuild: the whole mass is shared by the four corners.
        foreach (var joint in Joints) Configure(joint, CornerMass);
    }

    /// <summary>
    /// Leaves ConnectedAnchor alone, so UpdateParams keeps every corner's rest place; the radius
    /// comes from the size measured by the last Initialize.
    /// </summary>
    private void Configure(mJoint joint, float mass)
    {
        var rb = joint.Rigidbody;
        rb.Mass = mass;
        rb.AngularDrag = AngularDrag;
        rb.LinearDrag = LinearDrag;
        rb.FreezeRotation = true;
        var spring = joint.Joint;
        spring.AutoConfigureConnectedAnchor = false;
        spring.AutoConfigureDistance = false;
        spring.ConnectedBody = thisRigidbody;
        spring.Distance = Distance;
        spring.Frequency = Frequency;
        spring.DampingRatio = DampingRation;
        joint.Collider.Radius = jointSize;
    }

    private void Cache()
    {
        // Only the first call reads the mesh: LateUpdate writes bent vertices to it, and a later
        // read would take those for the rest shape.
        if (isCached) return;
        // The sprite's own Awake may not have run yet, and the vertices are read just below.
        GetComponent<SoftSprite>()?.EnsureMesh();
        thisTransform = Transform;
        thisRenderer = GetComponent<MeshRenderer>();
        thisRigidbody = GetComponent<Rigidbody2D>();
        meshFilter = GetComponent<MeshFilter>();
        sharedMesh = meshFilter.Alive()?.SharedMesh;
        startVertices = sharedMesh?.Vertices ?? [];
        // A separate working array, so that writing bent positions does not alter the rest
        // positions they are computed from.
        _vertices = (Vector3[])startVertices.Clone();
        isCached = true;
    }

    private void RemoveJoints()
    {
        foreach (var joint in Joints)
            if (joint.GameObject) DestroyImmediate(joint.GameObject);
        Joints.Clear();
    }

    protected override void LateUpdate()
    {
        if (!canUpdate || sharedMesh is null || thisTransform is null) return;
        float reach = 2 * jointSize;
        for (int v = 0; v < _vertices.Length; v++)
        {
            for (int j = 0; j < Joints.Count; j++)
            {
                var corner = Joints[j].Transform;
                if (!corner) continue;
                var local = corner.LocalPosition;
                var start = jointsStartLocalPositions[j];
                // For a 2 by 2 quad at unit scale, a corner resting at (0.354, 0.354) gives a
                // reference near (1.06, 1.06). The vertex at (1, 1) is within the reach of 1,
                // while the one at (1, -1) is about 2.06 away and is left to another corner.
                var reference = local + new Vector2(start.X, start.Y) * jointCountSqrt;
                var current = new Vector2(_vertices[v].X, _vertices[v].Y);
                // The offset is added to the rest vertex, so it does not build up over frames. If
                // several corners reach a vertex the last one wins; if none does, it keeps its
                // previous position.
                if (Vector2.Distance(reference, current) <= reach)
                    _vertices[v] = startVertices[v] + new Vector3(local.X - start.X, local.Y - start.Y, 0);
            }
        }
        sharedMesh.SetVertices(_vertices);
    }
}
