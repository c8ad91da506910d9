using System.Collections.Concurrent;
using System.Reflection;
using Clingshot.Engine.Core;

namespace Clingshot.Engine.Physics;

// Contact, trigger and joint reports. A component implements the ones it wants; the physics system calls them after
// the step that recorded them, on every component of an active object, switched off or not.

/// <summary>A non-trigger collider of this object (or of its body) began touching another.</summary>
public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }

/// <summary>Still touching, once per step.</summary>
public interface ICollisionStay2D { void OnCollisionStay2D(Collision2D collision); }

/// <summary>Stopped touching (also when the other side was switched off or destroyed).</summary>
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }

/// <summary>A collider of this object (or of its body) began overlapping a trigger, or this trigger an other collider.</summary>
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }

/// <summary>Still overlapping, once per step.</summary>
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }

/// <summary>Stopped overlapping.</summary>
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }

/// <summary>A joint on this object broke; the joint component is destroyed right after.</summary>
public interface IJointBreak2D { void OnJointBreak2D(Joint2D joint); }

/// <summary>The physics reports one type implements; the names are those of the methods, for logs.</summary>
[Flags]
internal enum PhysicsHook
{
    None = 0,
    OnCollisionEnter2D = 1 << 0,
    OnCollisionStay2D = 1 << 1,
    OnCollisionExit2D = 1 << 2,
    OnTriggerEnter2D = 1 << 3,
    OnTriggerStay2D = 1 << 4,
    OnTriggerExit2D = 1 << 5,
    OnJointBreak2D = 1 << 6,
}

/// <summary>Which report interfaces a component type implements, found once per type (when a collider of an object with one is built).</summary>
internal static class PhysicsHookTable
{
    private static readonly ConcurrentDictionary<Type, PhysicsHook> Cache = new();

    private static readonly (PhysicsHook Hook, Type Interface, Type Arg)[] Hooks =
    [
        (PhysicsHook.OnCollisionEnter2D, typeof(ICollisionEnter2D), typeof(Collision2D)),
        (PhysicsHook.OnCollisionStay2D, typeof(ICollisionStay2D), typeof(Collision2D)),
        (PhysicsHook.OnCollisionExit2D, typeof(ICollisionExit2D), typeof(Collision2D)),
        (PhysicsHook.OnTriggerEnter2D, typeof(ITriggerEnter2D), typeof(Collider2D)),
        (PhysicsHook.OnTriggerStay2D, typeof(ITriggerStay2D), typeof(Collider2D)),
        (PhysicsHook.OnTriggerExit2D, typeof(ITriggerExit2D), typeof(Collider2D)),
        (PhysicsHook.OnJointBreak2D, typeof(IJointBreak2D), typeof(Joint2D)),
    ];

    public static PhysicsHook For(Type type) =>
        Cache.TryGetValue(type, out var hooks) ? hooks : Cache.GetOrAdd(type, Compute);

    private static PhysicsHook Compute(Type type)
    {
        var mask = PhysicsHook.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (hook, iface, arg) in Hooks)
        {
            if (iface.IsAssignableFrom(type)) { mask |= hook; continue; }
            // A method of the right name and shape without its interface is never called: say so once, as it is
            // an easy slip for code written to the habit of overriding hooks.
            if (type.GetMethod(hook.ToString(), flags, null, [arg], null) is not null)
                Debug.LogWarning($"{type.Name}.{hook} is never called: {type.Name} does not implement {iface.Name}");
        }
        return mask;
    }

    /// <summary>Whether a report goes to this component now: it implements it and its object is awake and active.</summary>
    public static bool Receives(Component comp, PhysicsHook hook) =>
        (For(comp.GetType()) & hook) != 0 && !comp.Destroyed && comp.Awoken && comp.GameObject.ActiveInHierarchy;
}
