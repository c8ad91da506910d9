using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>Sits on a label of a screen template and localizes it by its key when the label is created.</summary>
public sealed class TextHelper : Component
{
    /// <summary>The text key of the label.</summary>
    public string Key = "";

    /// <summary>The label's design-time text; not used at run time.</summary>
    public string OriginStringValue = "";

    /// <summary>The text the label shows, or null when it has no key and keeps its own.</summary>
    public string? LocalizedText => string.IsNullOrEmpty(Key) ? null : LocalizedUtil.T(Key);
}
