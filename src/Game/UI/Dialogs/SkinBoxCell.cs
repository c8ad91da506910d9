using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;

namespace Clingshot.UI.Dialogs;

/// <summary>A page of the skin chooser: its slots show the page's skins, and the slots past the page's end hide.</summary>
public sealed class SkinBoxCell : Component, IGridCell
{
    public SkinInit[] SkinInit = [];

    public void UpdateCell(GridCellHolder holder, object? data)
    {
        var page = data as IReadOnlyList<SkinInfo> ?? [];
        int shown = Math.Min(page.Count, SkinInit.Length);
        for (int i = 0; i < SkinInit.Length; i++) SkinInit[i].Init(i < shown ? page[i] : null);
    }
}
