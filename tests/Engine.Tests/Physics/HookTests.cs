/*
 * Guards the boundary between the engine's core and its physics, and the way physics reports reach
 * components. The first test walks the core types by reflection, decodes the IL of their methods
 * and collects each mention of a physics type; the list must end up empty. The other two drop a
 * ball onto small fixture components, declared at the end, and look at who was called and what was
 * logged. They capture the log before the scene is stepped, because the messages are part of what
 * is checked.
 */
using System.Reflection;
using System.Reflection.Emit;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class HookTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a finding is listed
    /// under its real owner and not once more for each subclass.
    /// </summary>
    private const BindingFlags Everything =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static bool IsPhysics(Type? t)
    {
        if (t is null) return false;
        // Arrays, by-ref types and pointers are unwrapped first, and generic arguments are
        // searched recursively, so List<Collider2D[]> counts as physics although its own namespace
        // is a system one.
        if (t.HasElementType) return IsPhysics(t.GetElementType());
        if (t.IsGenericType && t.GetGenericArguments().Any(IsPhysics)) return true;
        // A prefix match, so namespaces nested below the physics one count too. A type without a
        // namespace does not.
        return t.Namespace is { } ns && ns.StartsWith(typeof(Collider2D).Namespace!, StringComparison.Ordinal);
    }

    [Fact]
    public void No_core_type_names_a_physics_type_in_its_shape_or_its_code()
    {
        var core = typeof(Component).Assembly.GetTypes().Where(t => t.Namespace == typeof(Component).Namespace).ToArray();
        Assert.Contains(typeof(Component), core);
        var found = new List<string>();
        foreach (var t in core)
        {
            if (IsPhysics(t.BaseType) || t.GetInterfaces().Any(IsPhysics)) found.Add(t.Name);
            foreach (var f in t.GetFields(Everything))
                if (IsPhysics(f.FieldType)) found.Add($"{t.Name}.{f.Name}");
            foreach (var p in t.GetProperties(Everything))
                if (IsPhysics(p.PropertyType)) found.Add($"{t.Name}.{p.Name}");
            // GetMethods includes property accessors but not constructors, which are therefore
            // added separately; both are handled as MethodBase.
            foreach (var m in t.GetMethods(Everything).Cast<MethodBase>().Concat(t.GetConstructors(Everything)))
            {
                if ((m is MethodInfo mi && IsPhysics(mi.ReturnType)) || m.GetParameters().Any(a => IsPhysics(a.ParameterType)))
                    found.Add($"{t.Name}.{m.Name}");
                foreach (var used in MembersUsedBy(m))
                    if (NamesPhysics(used)) found.Add($"{t.Name}.{m.Name} uses {(used is Type ut ? ut.Name : $"{used.DeclaringType?.Name}.{used.Name}")}");
            }
        }
        Assert.Empty(found);
    }

    /// <summary>
    /// The order of the arms matters: MethodInfo derives from MethodBase and must come first to
    /// have its return type and generic arguments checked. The MethodBase arm is then left for
    /// constructors.
    /// </summary>
    private static bool NamesPhysics(MemberInfo m) => m switch
    {
        Type t => IsPhysics(t),
        FieldInfo f => IsPhysics(f.DeclaringType) || IsPhysics(f.FieldType),
        MethodInfo mi => IsPhysics(mi.DeclaringType) || IsPhysics(mi.ReturnType) || mi.GetGenericArguments().Any(IsPhysics)
            || mi.GetParameters().Any(a => IsPhysics(a.ParameterType)),
        MethodBase mb => IsPhysics(mb.DeclaringType) || mb.GetParameters().Any(a => IsPhysics(a.ParameterType)),
        _ => false,
    };

    /// <summary>
    /// Keyed by the signed 16-bit OpCode.Value. Two-byte instructions have negative keys: ceq,
    /// encoded FE 01, is stored under -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Types, fields and methods that the body of <paramref name="method"/> refers to.</summary>
    private static IEnumerable<MemberInfo> MembersUsedBy(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        // Abstract methods, among others, have no IL body and so yield nothing.
        if (il is null) yield break;
        // Tokens inside generic code may refer to type parameters, which ResolveMember can only
        // resolve when given the arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The loop has no step of its own: the body moves i past the opcode and then past exactly
        // its operand. A wrong operand size would make the next operand byte be read as an opcode
        // and derail the rest of the walk.
        for (int i = 0; i < il.Length;)
        {
            short value = il[i++];
            // 0xFE introduces a two-byte opcode. The unchecked cast wraps the value to the
            // negative number under which the table holds it.
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[i++]));
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    MemberInfo? member = null;
                    try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is not null) yield return member;
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch operand is a 4-byte count followed by that many 4-byte targets: three
                // cases take 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                // What remains has a 4-byte operand, such as long branches, 32-bit integers,
                // strings and single-precision floats.
                default: i += 4; break;
            }
        }
    }

    [Fact]
    public void Reports_reach_inherited_and_explicit_implementations_and_not_a_look_alike()
    {
        using var s = new PhysicsScene();
        using var log = Debug.Capture();
        var zone = PhysicsScene.Box("Zone", Vector2.Zero, new Vector2(4, 2), body: null, trigger: true);
        var derived = zone.AddComponent<DerivedZoneCounter>();
        var explicitOne = zone.AddComponent<ExplicitZoneCounter>();
        var lookAlike = zone.AddComponent<LookAlikeZoneCounter>();
        // The ball's underside starts 1.25 above the zone's top. In 40 steps, 0.8 s, it falls
        // about 3.1, which brings it into the zone but not out through the bottom, so one enter
        // report is due.
        PhysicsScene.Ball("Ball", new Vector2(0, 2.5f), 0.25f);
        s.Run(40);

        Assert.Equal(1, derived.Enters);
        Assert.Equal(1, explicitOne.Enters);
        Assert.Equal(0, lookAlike.Enters);
        // Said once for the type, however many reports it missed.
        var warning = Assert.Single(log.Messages, m => m.Contains(nameof(LookAlikeZoneCounter)));
        Assert.Contains(nameof(ITriggerEnter2D), warning);
    }

    [Fact]
    public void A_report_that_throws_is_logged_with_its_name_and_the_next_receiver_still_hears()
    {
        // The host is made directly because PhysicsScene rethrows hook exceptions, which would end
        // the test at the throw instead of logging it.
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = false }, PhysicsScene.Step);
        using var log = Debug.Capture();
        var floor = PhysicsScene.Floor();
        floor.AddComponent<ThrowsOnCollisionEnter>();
        // Added after the throwing component, so its report shows that delivery went on past the
        // exception.
        var after = floor.AddComponent<ContactLog>();
        PhysicsScene.Ball("Ball", new Vector2(0, 1));
        host.Step(60);

        Assert.Equal(1, after.Count("CollisionEnter Ball"));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"[{nameof(ThrowsOnCollisionEnter)}].{nameof(ICollisionEnter2D.OnCollisionEnter2D)}: ", error.Message);
    }
}

internal class ZoneCounterBase : Component, ITriggerEnter2D
{
    [NonSerialized] public int Enters;
    public void OnTriggerEnter2D(Collider2D other) => Enters++;
}

/// <summary>
/// Has the interface only through its base class, which covers the inherited case.
/// </summary>
internal sealed class DerivedZoneCounter : ZoneCounterBase { }

internal sealed class ExplicitZoneCounter : Component, ITriggerEnter2D
{
    [NonSerialized] public int Enters;
    /// <summary>
    /// Can be called only through the interface; a search for a public method of this name would
    /// miss it.
    /// </summary>
    void ITriggerEnter2D.OnTriggerEnter2D(Collider2D other) => Enters++;
}

/// <summary>Written to the habit of overriding hooks, without the interface: never called.</summary>
internal sealed class LookAlikeZoneCounter : Component
{
    [NonSerialized] public int Enters;
#pragma warning disable IDE0051 // the point of the fixture: a hook-shaped method nothing calls
    private void OnTriggerEnter2D(Collider2D other) => Enters++;
#pragma warning restore IDE0051
}

internal sealed class ThrowsOnCollisionEnter : Component, ICollisionEnter2D
{
    public void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("boom");
}
