/*
 * Gives each component hook one bit and works out which hooks a component type overrides, so
 * callers can test a bit instead of calling empty hooks. A type's first lookup compares its
 * methods with the hook table by reflection, and later lookups read the cached mask.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Clingshot.Engine.Core;

[Flags]
public enum HookMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnCloned = 1 << 11,
}

/// <summary>Which hooks a component type overrides, found once per type by reflection.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>
    /// Name and parameter types must both match, so an Update method that takes an argument is not
    /// taken for the hook.
    /// </summary>
    private static readonly (HookMask Hook, string Name, Type[] Args)[] Hooks =
    [
        (HookMask.Awake, "Awake", []),
        (HookMask.OnEnable, "OnEnable", []),
        (HookMask.Start, "Start", []),
        (HookMask.Update, "Update", []),
        (HookMask.LateUpdate, "LateUpdate", []),
        (HookMask.FixedUpdate, "FixedUpdate", []),
        (HookMask.OnDisable, "OnDisable", []),
        (HookMask.OnDestroy, "OnDestroy", []),
        (HookMask.OnApplicationPause, "OnApplicationPause", [typeof(bool)]),
        (HookMask.OnApplicationFocus, "OnApplicationFocus", [typeof(bool)]),
        (HookMask.OnApplicationQuit, "OnApplicationQuit", []),
        (HookMask.OnCloned, "OnCloned", [typeof(Component)]),
    ];

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (hook, name, args) in Hooks)
        {
            var m = type.GetMethod(name, flags, null, args, null);
            // An override inherited from an intermediate base class counts too, since only methods
            // declared by Component itself are rejected. Overriding Update and OnDisable gives 8 |
            // 64 = 72.
            if (m is not null && m.DeclaringType != typeof(Component)) mask |= hook;
        }
        return mask;
    }
}
