using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Framework;

/// <summary>The on and off pictures of a toggle, as <see cref="SettingToggle"/>, for templates that name this one.</summary>
public sealed class YToggleSet : Component
{
    public GameObject? onNode;
    public GameObject? offNode;
    [NonSerialized] public Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(OnValueChange);
    }

    public void OnValueChange(bool value) => Refresh();

    public void Refresh()
    {
        bool on = _toggle?.IsOn ?? false;
        onNode?.SetActive(on);
        offNode?.SetActive(!on);
    }

    protected override void OnDestroy() => _toggle?.OnValueChanged.RemoveListener(OnValueChange);
}
