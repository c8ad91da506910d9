using Clingshot.Engine.Content;
using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// Loads templates and pictures from the current language's folder ("en/UI/MainBoard"). Unlike the text tables
/// there is no fallback outside the language folder: each language carries its own. This build has no patches,
/// so every asset comes from the built-in content.
/// </summary>
public static class LResources
{
    public static GameObject? Load(string path) => Load<GameObject>(path);

    public static T? Load<T>(string path) where T : class => Resources.Load<T>(Localization.ConvertAssetPath(path));
}
