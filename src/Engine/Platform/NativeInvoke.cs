using System.Reflection;

namespace Clingshot.Engine.Platform;

/// <summary>
/// Lets a host written in C# expose ordinary public methods to the bridge: a call by name picks the public
/// instance method of that name whose parameters accept the arguments, as a phone's bridge resolves a Java method.
/// </summary>
public static class NativeInvoke
{
    public static object? Invoke(object target, string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        args ??= [];
        foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method || !Accepts(m.GetParameters(), args)) continue;
            try
            {
                return m.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // The host's own failure, not the reflection wrapper, is what the caller should see.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }
        throw new MissingMethodException(
            $"The native object {target.GetType().Name} has no method {method} taking ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
    }

    private static bool Accepts(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (args[i] is null)
            {
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) return false;
            }
            else if (!type.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }
}
