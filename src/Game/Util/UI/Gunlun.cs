using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Util.UI;

/// <summary>
/// A page indicator: one dot per page in a row (a layout on this object places them), and a marker on the current
/// page's slot.
/// </summary>
public sealed class Gunlun : Component
{
    /// <summary>The dot that is copied; it is the first page's dot itself.</summary>
    public GameObject? item;

    /// <summary>The current-page marker, a child of this object.</summary>
    public Transform? cur;

    /// <summary>Adds dots until there is one per page.</summary>
    public void CreateGunLun(int num)
    {
        var template = item.Alive() ?? throw new InvalidOperationException($"{GameObject.Name}: {nameof(Gunlun)}.{nameof(item)} is not set");
        for (int i = 0; i < num - 1; i++)
        {
            var dot = Instantiate(template, Transform);
            dot.GetComponent<Graphic>()?.SetNativeSize();
            dot.SetActive(true);
        }
    }

    /// <summary>Moves the marker to the slot of page <paramref name="index"/>.</summary>
    public void SetPos(int index) => cur.Alive()?.SetSiblingIndex(index);
}
