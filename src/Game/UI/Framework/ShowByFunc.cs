/*
 * Resolves the query by reflection in Awake, so a misspelt or renamed method surfaces only as a
 * logged error at run time, and each early return leaves the objects' active state untouched.
 */
using System.Reflection;
using Clingshot.Engine.Core;

namespace Clingshot.UI.Framework;

/// <summary>Shows or hides objects once, at creation, by a named yes/no query of a component.</summary>
public sealed class ShowByFunc : Component
{
    public Component? InvokeTarget;
    public string FuncName = "";
    public bool Show = true;
    public List<GameObject> Targets = new();

    protected override void Awake()
    {
        if (InvokeTarget is null || string.IsNullOrEmpty(FuncName)) return;
        var type = InvokeTarget.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // Empty parameter types select the overload without arguments; private methods declared in
        // a base class are not found.
        var query = type.GetMethod(FuncName, flags, Type.EmptyTypes);
        if (query is null)
        {
            Debug.LogError($"ShowByFunc: {type.Name}.{FuncName} not found!");
            return;
        }
        // A void method returns null here, which also fails the bool pattern.
        if (query.Invoke(query.IsStatic ? null : InvokeTarget, null) is not bool answer)
        {
            Debug.LogError($"ShowByFunc: {type.Name}.{FuncName} should return bool!");
            return;
        }
        // With Show false, an answer of true hides the objects.
        bool visible = Show ? answer : !answer;
        // No targets means this component's own object.
        if (Targets.Count == 0) GameObject.SetActive(visible);
        else foreach (var t in Targets) t.Alive()?.SetActive(visible);
    }
}
