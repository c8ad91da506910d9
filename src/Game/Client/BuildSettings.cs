/*
 * Reads assembly metadata by reflection on each call, with one lookup that tolerates absence and
 * one that throws.
 */
using System.Reflection;

namespace Clingshot.Client;

/// <summary>Values that the build stamps into the game assembly (see Settings/ClientKeys.props).</summary>
internal static class BuildSettings
{
    /// <summary>
    /// Keys match case-sensitively; null if none does.
    /// </summary>
    public static string? Get(string name) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value;

    /// <summary>
    /// An empty stamped value throws just like an absent one.
    /// </summary>
    public static string Require(string name) =>
        Get(name) is { Length: > 0 } value
            ? value
            : throw new InvalidOperationException($"The build setting \"{name}\" is missing from this build");
}
