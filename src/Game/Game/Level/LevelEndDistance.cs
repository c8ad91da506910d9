/*
 * Measures progress along X only: Start stores the initial gap between this object and the
 * player's transform, and Update turns the gap that remains into a fraction of it.
 */
using Clingshot.Engine.Core;

namespace Clingshot.Game.Level;

/// <summary>The progress marker ahead of the start: 0 at the start, 1 level with the marker, unclamped.</summary>
public sealed class LevelEndDistance : Component
{
    [NonSerialized] public bool player_exist;
    [NonSerialized] private float _distance;
    [NonSerialized] private float _start_distance;

    public float Distance => _distance;

    protected override void Start()
    {
        var root = ModLogic.Ins.Alive()?.Cur_Player_Tran;
        player_exist = root is not null;
        if (root is not null) _start_distance = Transform.Position.X - root.Position.X;
    }

    protected override void Update()
    {
        if (!player_exist || ModLogic.Ins.Alive()?.Cur_Player_Tran is not { } root || _start_distance == 0) return;
        // With a starting gap of 20 and 5 left, this gives 1 - 5 / 20 = 0.75.
        _distance = 1 - (Transform.Position.X - root.Position.X) / _start_distance;
    }
}
