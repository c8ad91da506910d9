using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>A row of the language wheel: the language's own name, clearest in the wheel's middle.</summary>
public sealed class LanCell : Component, IGridCell
{
    /// <summary>Opacity lost per canvas unit away from the middle of the wheel.</summary>
    public const float FadePerUnit = 0.003f;

    public Text? LanName;
    [NonSerialized] public int index = -1;
    private GridCellHolder? _holder;

    public void UpdateCell(GridCellHolder holder, object? data)
    {
        _holder = holder;
        index = holder.Index;
        if (data is LanInfo info && LanName is not null) LanName.Value = info.name;
    }

    /// <summary>The row's opacity at a distance from the wheel's middle.</summary>
    public static float AlphaAt(float distance) => Math.Clamp(1 - FadePerUnit * Math.Abs(distance), 0, 1);

    protected override void LateUpdate()
    {
        if (LanName is null || _holder.Alive()?.Owner is not { } grid || grid.ScrollRect.ViewRect is not { } view) return;
        var centre = view.Transform.TransformPoint(view.Rect.Center);
        var mine = _holder!.Transform.TransformPoint(_holder.RectTransform.Rect.Center);
        float distance = view.Transform.InverseTransformPoint(mine).Y - view.Transform.InverseTransformPoint(centre).Y;
        LanName.Color = new Color(1f, 1f, 1f, AlphaAt(distance));
    }

    /// <summary>
    /// Brings this row to the middle, where OK reads the choice. The wheel puts the row after a group's top row in
    /// the middle, so the group to scroll to is the one before this row; the first row's is its twin's in the
    /// wheel's second turn (the languages are listed twice).
    /// </summary>
    public void OnClick()
    {
        if (LanChooseDialog.ins is not { } dialog || !dialog || index < 0) return;
        int group = index - 1;
        if (group < 0) group += dialog.data.Count / 2;
        dialog.LanTextClick(group);
    }
}
