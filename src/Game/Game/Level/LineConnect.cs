using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game.Level;

/// <summary>Draws a line from its object to <see cref="lineEnd"/> every frame (a rope, a string).</summary>
public sealed class LineConnect : Component
{
    public LineRenderer? lr;
    public Transform? lineEnd;

    protected override void Start()
    {
        lr = GetComponent<LineRenderer>();
        if (lr is not null) lr.PositionCount = 2;
    }

    protected override void Update()
    {
        if (lr is null || !lr) return;
        lr.SetPosition(0, Transform.Position);
        if (lineEnd is not null && lineEnd) lr.SetPosition(1, lineEnd.Position);
    }
}
