using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game.Level;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>
/// Small touches around play: a burst of confetti when a body part reaches the goal, a camera nudge when the
/// ragdoll lands hard on a hold, and a faint trail behind it while it flies. Each is subtle, and none plays while
/// the player has asked for less motion.
/// </summary>
public sealed class PlayJuice : Component
{
    public const string GoalBurstPath = "GameEffect/GoalBurst";
    /// <summary>Trunk speed, in units a second, above which holding on counts as a hard landing.</summary>
    public const float HardLanding = 9f;
    /// <summary>The largest nudge, in world units (a tenth of a ragdoll's height).</summary>
    public const float MaxNudge = 0.15f;
    /// <summary>Frames of flight the trail remembers, and the speed below which it is not drawn.</summary>
    public const int TrailPoints = 14;
    public const float TrailSpeed = 4f;

    public static bool On => !DataStorage.ReduceMotion;

    public CameraNudge? nudge;
    public LineRenderer? trail;

    [NonSerialized] private readonly List<Vector2> _points = new(TrailPoints);
    [NonSerialized] private GameObject? _player;
    [NonSerialized] private bool _held;
    [NonSerialized] private Vector2 _lastVelocity;

    protected override void Start() => EventCenter.AddListener(EventDefine.PassLevel, OnGoal);

    protected override void OnDestroy() => EventCenter.RemoveListener(EventDefine.PassLevel, OnGoal);

    private void OnGoal()
    {
        if (!On || ModLogic.Ins.Alive()?.CurLevel is not { } level) return;
        if (level.GetComponentInChildren<LevelWinTrigger>() is not { } goal) return;
        if (Resources.Load<GameObject>(GoalBurstPath) is { } burst) Instantiate(burst, goal.Transform.Position + new Vector2(0, 1), 0);
    }

    protected override void LateUpdate()
    {
        var player = ModLogic.Ins.Alive()?.CurPlayer;
        if (player != _player)
        {
            // A new ragdoll (a start or a restart) has no flight behind it yet.
            _player = player;
            _points.Clear();
            _held = true;
            _lastVelocity = Vector2.Zero;
        }
        if (player is null || player.GetComponent<Rigidbody2D>() is not { } trunk || player.GetComponent<LaunchRole>() is not { } role)
        {
            Draw();
            return;
        }
        bool held = role.IsExistFixedJoint();
        if (held && !_held && On && nudge && _lastVelocity.Length() > HardLanding)
        {
            float k = Math.Min(1f, (_lastVelocity.Length() - HardLanding) / 20f + 0.3f);
            nudge!.Kick(Vector2.Normalize(_lastVelocity) * MaxNudge * k);
        }
        _held = held;
        _lastVelocity = trunk.Velocity;

        bool flying = On && !held && trunk.Velocity.Length() > TrailSpeed;
        if (flying)
        {
            _points.Add(trunk.Position);
            if (_points.Count > TrailPoints) _points.RemoveAt(0);
        }
        else if (_points.Count > 0) _points.RemoveAt(0);   // the tail catches up and goes
        Draw();
    }

    private void Draw()
    {
        if (!trail) return;
        if (_points.Count < 2)
        {
            trail!.Enabled = false;
            return;
        }
        // Always as many points, the unused ones piled on the tail's end: a line whose count changes makes a new array.
        if (trail!.PositionCount != TrailPoints) trail.PositionCount = TrailPoints;
        int pad = TrailPoints - _points.Count;
        for (int i = 0; i < TrailPoints; i++) trail.SetPosition(i, _points[Math.Max(0, i - pad)]);
        trail.Enabled = true;
    }

    /// <summary>The trail as the scene builds it: thin and clear at its tail, a faint white at the ragdoll.</summary>
    public static LineRenderer MakeTrail(GameObject on)
    {
        var lr = on.AddComponent<LineRenderer>();
        lr.SetWidth(0.02f, 0.2f);
        lr.SetColors(new Color(255, 255, 255, 0), new Color(255, 255, 255, 80));
        lr.SortingOrder = 104;   // behind the ragdoll's parts
        lr.Enabled = false;
        return lr;
    }
}
