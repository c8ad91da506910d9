using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>A balloon tied by a stiff spring to the world point where it stood at first frame: knocked away, it bobs back.</summary>
public sealed class HotAirBalloon : BarrierBase
{
    public float distance = 0.05f;
    public float dampingRatio = 0.01f;
    public float frequency = 80f;

    [NonSerialized] private SpringJoint2D? _j2d;

    public SpringJoint2D? J2d => _j2d;

    public float Distance { get => _j2d.Alive()?.Distance ?? distance; set { if (_j2d is not null) _j2d.Distance = value; } }
    public float DampingRatio { get => _j2d.Alive()?.DampingRatio ?? dampingRatio; set { if (_j2d is not null) _j2d.DampingRatio = value; } }
    public float Frequency { get => _j2d.Alive()?.Frequency ?? frequency; set { if (_j2d is not null) _j2d.Frequency = value; } }

    public override void Init()
    {
        base.Init();
        _j2d = GetComponent<SpringJoint2D>()
            ?? throw new InvalidOperationException($"{GameObject.Transform.GetPath()}: a HotAirBalloon needs a SpringJoint2D");
        // With no connected body the connected anchor is a world point: the start point.
        _j2d.AutoConfigureConnectedAnchor = false;
        _j2d.ConnectedAnchor = Transform.Position;
        _j2d.AutoConfigureDistance = false;
        Distance = distance;
        DampingRatio = dampingRatio;
        Frequency = frequency;
    }

    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
