using System.Collections.Concurrent;
using System.Reflection;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Framework;

/// <summary>One instance of one template on a screen stack, with the screen components it tells about its life.</summary>
public sealed class UIItem
{
    public const string ShowArgsMethod = "OnUIShowArgs";

    private static readonly ConcurrentDictionary<Type, MethodInfo?> ShowArgsByType = new();

    public GameObject Template { get; }
    public GameObject Instance { get; }
    public Canvas? InstanceCanvas { get; }

    /// <summary>The instance's own components that take stack callbacks, as they were when the item was made.</summary>
    public IUIStackBehaviour[] UiStackBehaviours { get; }

    public UIItem(GameObject template, GameObject instance, Canvas? instanceCanvas)
    {
        Template = template;
        Instance = instance;
        InstanceCanvas = instanceCanvas;
        UiStackBehaviours = instance.GetComponents<IUIStackBehaviour>();
    }

    public bool InstanceExists => Instance;

    public void SendEnterStack(object[]? args)
    {
        args ??= [];
        foreach (var b in UiStackBehaviours)
        {
            b.OnUIShow(args);
            InvokeShowArgs(b, args);
        }
    }

    public void SendLeaveStack() { foreach (var b in UiStackBehaviours) b.OnUIClose(); }
    public void SendBeenOverlay() { foreach (var b in UiStackBehaviours) b.OnUIPause(false); }
    public void SendDeOverlay() { foreach (var b in UiStackBehaviours) b.OnUIResume(false); }
    public void SendBeenCover() { foreach (var b in UiStackBehaviours) b.OnUIPause(true); }
    public void SendDeCover() { foreach (var b in UiStackBehaviours) b.OnUIResume(true); }

    /// <summary>
    /// Hands the show arguments to the screen's own typed "OnUIShowArgs", when it has one. A screen shown with
    /// arguments its method does not take is the caller's mistake: it fails here, naming both.
    /// </summary>
    private static void InvokeShowArgs(IUIStackBehaviour behaviour, object[] args)
    {
        var type = behaviour.GetType();
        var method = ShowArgsByType.GetOrAdd(type, FindShowArgs);
        if (method is null) return;
        var parameters = method.GetParameters();
        bool fits = parameters.Length == args.Length;
        for (int i = 0; fits && i < args.Length; i++)
        {
            var p = parameters[i].ParameterType;
            fits = args[i] is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsInstanceOfType(args[i]);
        }
        if (!fits)
            throw new ArgumentException(
                $"{type.Name}.{ShowArgsMethod}({string.Join(", ", parameters.Select(p => p.ParameterType.Name + " " + p.Name))}) " +
                $"cannot take the show arguments ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
        method.Invoke(behaviour, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    // The most derived declaration wins; private ones of base classes count too.
    private static MethodInfo? FindShowArgs(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var found = t.GetMethods(flags).Where(m => m.Name == ShowArgsMethod && !m.IsGenericMethodDefinition).ToArray();
            if (found.Length > 1)
                throw new InvalidOperationException($"{type.Name} declares {ShowArgsMethod} more than once; a screen takes one set of show arguments");
            if (found.Length == 1) return found[0];
        }
        return null;
    }
}
