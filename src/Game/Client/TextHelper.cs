using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Client;

/// <summary>Sits on a label of a screen template and localizes it by its key when the label is created.</summary>
public sealed class TextHelper : Component
{
    /// <summary>The text key of the label.</summary>
    public string Key = "";

    /// <summary>The label's design-time text; not used at run time.</summary>
    public string OriginStringValue = "";

    protected override void Awake()
    {
        var label = GetComponent<Text>();
        if (label is null) return;
        if (!string.IsNullOrEmpty(Key)) label.Value = LocalizedUtil.T(Key);
        FontCheckZht.CheckZhtText(label);
    }
}
