using System.Reflection;

namespace Clingshot.Engine.Core;

/// <summary>
/// One persistent target of an event: a public method (or writable property) of an object or component, called
/// with nothing, with a constant argument, or with the event's own value when it has one and no constant is given.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    [SerializeField] private EngineObject? _target;
    [SerializeField] private string _method = "";
    [SerializeField] private bool _hasArgument;
    [SerializeField] private object? _argument;

    // Found again on first use by a copy: the method follows from the target's type.
    [NonSerialized] private MethodInfo? _bound;
    [NonSerialized] private bool _passesValue;

    /// <summary>For Instantiate, which fills in the settings.</summary>
    public PersistentCall() { }

    internal PersistentCall(EngineObject? target, string method, bool hasArgument, object? argument)
    {
        _target = target;
        _method = method ?? throw new ArgumentNullException(nameof(method));
        _hasArgument = hasArgument;
        _argument = argument;
    }

    public EngineObject? Target => _target;
    public string Method => _method;
    public bool HasArgument => _hasArgument;
    public object? Argument => _argument;

    internal void SetTarget(object? target) => _target = (EngineObject?)target;
    internal void SetArgument(object? argument) => _argument = argument;
    internal void BindTo(MethodInfo method, bool passesValue) => (_bound, _passesValue) = (method, passesValue);

    /// <summary>Finds the method on the target's type and checks the argument against it.</summary>
    internal void Bind(Type? valueType)
    {
        if (_target is null) throw new ArgumentNullException("target");
        var m = Find(_target.GetType(), _method, _hasArgument, valueType, out var passesValue, out var why)
            ?? throw new ArgumentException(why);
        if (_hasArgument)
        {
            var p = m.GetParameters()[0].ParameterType;
            bool fits = _argument is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsInstanceOfType(_argument);
            if (!fits) throw new ArgumentException($"{_target.GetType().Name}.{m.Name} takes a {p.Name}, not {(_argument is null ? "null" : "a " + _argument.GetType().Name)}");
        }
        BindTo(m, passesValue);
    }

    internal void Invoke(Type? valueType, object? value)
    {
        if (_target is null || !_target.IsAlive) return;
        if (_bound is null) Bind(valueType);
        object?[] args = _hasArgument ? [_argument] : _passesValue ? [value] : [];
        _bound!.Invoke(_target, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    /// <summary>
    /// The public instance method (or property setter) called <paramref name="name"/>, in any case, that takes one
    /// parameter when there is a constant, else nothing or the event's value (the value preferred).
    /// </summary>
    internal static MethodInfo? Find(Type targetType, string name, bool hasArgument, Type? valueType, out bool passesValue, out string? why)
    {
        passesValue = false;
        why = null;
        var named = targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            .Concat(targetType.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.GetIndexParameters().Length == 0 && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
                .Select(p => p.GetSetMethod()).OfType<MethodInfo>())
            .ToArray();
        if (named.Length == 0)
        {
            why = $"{targetType.Name} has no public method '{name}'";
            return null;
        }
        string display = $"{targetType.Name}.{name}";
        MethodInfo[] fit;
        if (hasArgument)
        {
            fit = named.Where(m => m.GetParameters().Length == 1).ToArray();
            if (fit.Length == 0) { why = $"{display} takes no argument"; return null; }
        }
        else
        {
            var withValue = valueType is null ? [] : named.Where(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(valueType)).ToArray();
            passesValue = withValue.Length > 0;
            fit = passesValue ? withValue : named.Where(m => m.GetParameters().Length == 0).ToArray();
            if (fit.Length == 0)
            {
                var p = named[0].GetParameters() is [var first] ? first.ParameterType.Name : "several arguments";
                why = $"{display} takes a {p}: give an \"argument\"";
                return null;
            }
        }
        if (fit.Length > 1)
        {
            why = $"'{name}' is ambiguous on {targetType.Name}: {string.Join(", ", fit.Select(m => $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})"))}";
            return null;
        }
        return fit[0];
    }
}
