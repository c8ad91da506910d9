namespace Clingshot.Client.Services;

/// <summary>What a cross-promotion ad promotes.</summary>
public enum VuroAdType
{
    /// <summary>An app to install.</summary>
    Install = 1,

    /// <summary>A page to look at.</summary>
    View = 2,
}
