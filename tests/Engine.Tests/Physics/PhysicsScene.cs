/*
 * Shared setup for the physics tests: a host stepped by hand, factories for boxes, balls and
 * floors, and a component that records the reports it gets. A test creates the scene first, places
 * objects through the static factories, which take no scene argument, advances with Run and
 * disposes the scene at the end.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

/// <summary>A headless host whose every frame is exactly one physics step, with helpers to place bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;
    /// <summary>
    /// Hook exceptions are rethrown so that a failure inside a component fails the test instead of
    /// ending up in the log.
    /// </summary>
    public readonly HeadlessHost Host = new(new HostOptions { RethrowHookExceptions = true }, Step);

    public void Run(int steps) => Host.Step(steps);

    public static GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = RigidbodyType2D.Dynamic, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // A null body type leaves the object with a collider alone, which acts as static scenery;
        // its hits then carry no rigidbody.
        if (body is { } type) go.AddComponent<Rigidbody2D>().BodyType = type;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static GameObject Ball(string name, Vector2 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return go;
    }

    /// <summary>A static floor whose top is at y = <paramref name="top"/>.</summary>
    public static GameObject Floor(float top = 0, float width = 40) =>
        Box("Floor", new Vector2(0, top - 0.5f), new Vector2(width, 1), body: null);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every physics report its object receives, in order.</summary>
internal sealed class ContactLog : Component,
    ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D, IJointBreak2D
{
    [NonSerialized] public readonly List<string> Lines = new();
    [NonSerialized] public readonly List<Collision2D> Enters = new();
    [NonSerialized] public readonly List<Joint2D> Broken = new();

    /// <summary>
    /// Keeps a copy, so the stored contact does not depend on the passed object after the call
    /// returns.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D c) { Lines.Add("CollisionEnter " + c.GameObject.Name); Enters.Add(c.Copy()); }
    public void OnCollisionStay2D(Collision2D c) => Lines.Add("CollisionStay " + c.GameObject.Name);
    public void OnCollisionExit2D(Collision2D c) => Lines.Add("CollisionExit " + c.GameObject.Name);
    public void OnTriggerEnter2D(Collider2D other) => Lines.Add("TriggerEnter " + other.Name);
    public void OnTriggerStay2D(Collider2D other) => Lines.Add("TriggerStay " + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Lines.Add("TriggerExit " + other.Name);
    public void OnJointBreak2D(Joint2D joint) => Broken.Add(joint);

    /// <summary>
    /// Matches by prefix: "CollisionEnter" counts enters from all objects, while "CollisionEnter
    /// Ball" would also count an object named "Ball2".
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
}
