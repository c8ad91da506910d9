using Clingshot.Engine.Content;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and converts to false,
/// so game code can test "does it still exist" the way it would test for absence.
/// </summary>
public abstract class EngineObject
{
    private static long s_nextId;

    internal readonly long InstanceId = Interlocked.Increment(ref s_nextId);
    internal bool Destroyed;

    /// <summary>True until the object has been destroyed (at the end of the frame of its Destroy).</summary>
    public bool IsAlive => !Destroyed;

    public abstract string Name { get; set; }

    public long GetInstanceId() => InstanceId;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.Destroyed;
        bool bNull = b is null || b.Destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.Destroyed;

    // Identity, so that lists, sets and dictionaries never mistake one destroyed object for another.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && Destroyed);

    public override int GetHashCode() => InstanceId.GetHashCode();

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a single component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Runtime.Require().Destroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay) => Runtime.Require().Destroy(obj, delay);

    /// <summary>Destroys now, running the disable and destroy hooks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.Require().DestroyNow(obj);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => Runtime.Require().Scenes.MarkPersistent(obj);

    public static GameObject Instantiate(GameObject original) =>
        ObjectCloner.Instantiate(original, null, false, null);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays, null);

    public static GameObject Instantiate(GameObject original, Vector2 position, float rotation, Transform? parent = null) =>
        ObjectCloner.Instantiate(original, parent, false, (position, rotation));

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Instantiate(original.GameObject, parent, false, null, out var map);
        return (T)map[original];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var root in Runtime.Require().Scenes.AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        foreach (var root in Runtime.Require().Scenes.AllRoots())
            root.GetComponentsInChildren(result, includeInactive, append: true);
        return result;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The object, or null when it is missing or destroyed: <c>board.Alive()?.Close()</c>. A bare <c>?.</c> or
    /// <c>??</c> tests only the reference, which a destroyed object still has (the game's build refuses them).
    /// </summary>
    public static T? Alive<T>(this T? o) where T : EngineObject => o is not null && !o.Destroyed ? o : null;
}
