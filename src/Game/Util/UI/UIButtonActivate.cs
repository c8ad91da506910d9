using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Util.UI;

/// <summary>A click switches an object on (or off, with <see cref="state"/> false).</summary>
public sealed class UIButtonActivate : Component, IPointerClickHandler
{
    public GameObject? target;
    public bool state = true;

    public void OnPointerClick(PointerEventData e)
    {
        if (target) target!.SetActive(state);
    }
}
