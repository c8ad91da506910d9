using Clingshot.Client;
using Clingshot.Engine.Core;

namespace Clingshot.UI.Framework;

/// <summary>A screen stack that finds its templates by path ("UI/MainBoard") in the current language's content.</summary>
public class UIMod : UIStack
{
    /// <summary>An active instance under the stack's object that is not put on the stack and gets no sort order.</summary>
    public virtual GameObject Spawn(string name) => Spawn(GetTemplate(name));

    public virtual UIGroup Cover(string[] names, bool destroyBefore, object[]? args = null) =>
        Cover(GetTemplates(names), destroyBefore, args);

    public virtual UIGroup Overlay(string[] names, object[]? args = null) =>
        Overlay(GetTemplates(names), args);

    /// <summary>The interface template at <paramref name="name"/>; a path with none is a programming error.</summary>
    public static GameObject GetTemplate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return LResources.Load(name).Alive()
            ?? throw new InvalidOperationException(
                $"No interface template '{name}' (looked for '{Localization.ConvertAssetPath(name)}' in the content)");
    }

    // Every path is resolved before the stack is touched, so a show that fails leaves the stack as it was.
    private static GameObject[] GetTemplates(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var templates = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++) templates[i] = GetTemplate(names[i]);
        return templates;
    }
}
