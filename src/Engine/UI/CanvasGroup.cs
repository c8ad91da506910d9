using Clingshot.Engine.Core;

namespace Clingshot.Engine.UI;

/// <summary>Fades, disables and lets pointers through a whole subtree at once.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Groups above this one do not affect its subtree.</summary>
    public bool IgnoreParentGroups;

    float IAlphaTarget.Alpha { get => Alpha; set => Alpha = value; }
}

/// <summary>Something with an opacity that tweens may drive (pictures, texts, groups).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
