using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game.Level;

/// <summary>
/// A bare headless world over the game's content for level mechanisms: real frames and physics, nothing of the
/// game started. Builds small bodies and ragdoll stand-ins (a body part is a body tagged as one).
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public HeadlessHost Host { get; }

    public LevelWorld()
    {
        // The attach joint is one per game; a fresh world starts without one.
        AttachAction.dj2d = null;
        AttachAction.convertTransform = null;
        Host = new HeadlessHost(new HostOptions { ContentRoot = HostOptions.DefaultContentRoot(), RethrowHookExceptions = true });
    }

    public void Dispose()
    {
        AttachAction.dj2d = null;
        AttachAction.convertTransform = null;
        Host.Dispose();
    }

    public float Seconds => Time.TimeSinceStart;

    /// <summary>Runs whole frames for about <paramref name="seconds"/> of real time.</summary>
    public void Run(double seconds) => Host.RunFor(seconds);

    /// <summary>A box body; static boxes are the ground and walls of a fixture.</summary>
    public GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D body = RigidbodyType2D.Static, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = body;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    /// <summary>A round body part of the ragdoll (tag "up_body" unless told).</summary>
    public GameObject Part(string name, Vector2 at, float radius = 0.2f, string tag = "up_body")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return go;
    }

    /// <summary>The attach part as the ragdoll template marks it: a switched-off distance joint and <see cref="AttachAction"/>.</summary>
    public GameObject Hand(Vector2 at)
    {
        var hand = Part("lower_arm_2", at, 0.1f);
        hand.AddComponent<DistanceJoint2D>().Enabled = false;
        hand.AddComponent<AttachAction>();
        return hand;
    }

    /// <summary>A barrier of kind <typeparamref name="T"/> on a box, set up before its first frame.</summary>
    public T Barrier<T>(Vector2 at, Vector2 size, BarrierMat mat, RigidbodyType2D body = RigidbodyType2D.Static, Action<T>? set = null)
        where T : BarrierBase, new()
    {
        var go = Box(typeof(T).Name, at, size, body, "Obstacle");
        var barrier = go.AddComponent<T>();
        barrier.mat = mat;
        set?.Invoke(barrier);
        return barrier;
    }

    /// <summary>A copy of a barrier template, placed; its first frame runs on the next step.</summary>
    public GameObject Spawn(string template, Vector2 at, float rotation = 0)
    {
        var tpl = Resources.Load<GameObject>("Level/Barriers/" + template)
            ?? throw new InvalidOperationException($"no template Level/Barriers/{template}");
        var go = EngineObject.Instantiate(tpl);
        go.Transform.SetPositionAndRotation(at, rotation);
        return go;
    }
}

/// <summary>Pulls its body with a steady force each physics step.</summary>
internal sealed class Puller : Component
{
    public Vector2 Force;

    protected override void FixedUpdate() => GetComponent<Rigidbody2D>()!.AddForce(Force);
}

/// <summary>Notes the game time of each new contact of its object.</summary>
internal sealed class ContactLog : Component, ICollisionEnter2D
{
    public readonly List<(float Time, GameObject Other)> Contacts = new();

    public void OnCollisionEnter2D(Collision2D collision) => Contacts.Add((Time.TimeSinceStart, collision.GameObject));
}
