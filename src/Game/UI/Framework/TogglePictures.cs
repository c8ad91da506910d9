using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Framework;

/// <summary>
/// On and off pictures of a toggle. Both keep their template state until the first change: the template draws the
/// toggle's starting state itself.
/// </summary>
public abstract class TogglePictures : Component
{
    public GameObject? onNode;
    public GameObject? offNode;
    [NonSerialized] public Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        _toggle.Alive()?.OnValueChanged.AddListener(OnValueChange);
    }

    public void OnValueChange(bool value) => Refresh();

    public void Refresh()
    {
        bool on = _toggle.Alive()?.IsOn ?? false;
        onNode.Alive()?.SetActive(on);
        offNode.Alive()?.SetActive(!on);
    }

    protected override void OnDestroy() => _toggle.Alive()?.OnValueChanged.RemoveListener(OnValueChange);
}
