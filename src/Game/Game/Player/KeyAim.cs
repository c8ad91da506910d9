using Clingshot.Engine.Devices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Game.Player;

/// <summary>
/// Aiming with the arrow keys or the left stick, turned into the drag a pointer would make. The arrows move the
/// drag's far end at <see cref="Speed"/> world units a second of real time, diagonals by two keys, so the drag grows
/// as long as they are held; once it is as long as the strongest fling it stays that long and the arrows turn it.
/// The stick sets the drag as a pointer's place would: its direction, and the strength by how far it is pushed.
/// Letting go fires. Keys rarely come up in the same frame, so when one comes up the drag stands still a moment for
/// the rest to follow; a stick springs back through weaker pushes, so its release fires the push it had a moment
/// before.
/// </summary>
public sealed class KeyAim
{
    /// <summary>World units a second (real time) the arrows move the drag's end: the strongest fling after a second.</summary>
    public const float Speed = 20f;

    /// <summary>Seconds the drag stands still after a key comes up, and how far back a stick's release looks.</summary>
    public const float Grace = 0.1f;

    public enum Phase { Idle, Began, Aiming, Released }

    private float _graceLeft;
    private int _keysBefore;
    private Vector2 _aim;
    private readonly Queue<(float Age, Vector2 Drag)> _stickHistory = new();

    public Phase Current { get; private set; }

    /// <summary>The drag in world units while aiming and on the release frame.</summary>
    public Vector2 Drag => _aim;

    /// <summary>Whether the keys or the stick aim now.</summary>
    public bool Active => Current is Phase.Began or Phase.Aiming;

    /// <summary>The keys' direction (sum of the arrows held), zero with none or with opposite ones only.</summary>
    public static Vector2 KeyDirection(InputState input, out int held)
    {
        var d = Vector2.Zero;
        held = 0;
        if (input.KeyHeld(Keys.Left)) { d.X -= 1; held++; }
        if (input.KeyHeld(Keys.Right)) { d.X += 1; held++; }
        if (input.KeyHeld(Keys.Up)) { d.Y += 1; held++; }
        if (input.KeyHeld(Keys.Down)) { d.Y -= 1; held++; }
        return d;
    }

    /// <summary>The length of a stick pushed to <paramref name="travel"/> (0..1 past the dead zone).</summary>
    public static float LengthFor(float travel) =>
        LaunchRole.MinLength + (LaunchRole.MaxLength - LaunchRole.MinLength) * Math.Clamp(travel, 0, 1);

    /// <summary>One frame: <paramref name="realDt"/> real seconds since the last.</summary>
    public Phase Update(InputState input, float realDt)
    {
        var keys = KeyDirection(input, out int held);
        var stick = input.LeftStick;
        bool wasActive = Active;
        if (Current == Phase.Released) Current = Phase.Idle;

        if (held > 0)
        {
            if (!wasActive) { _aim = Vector2.Zero; _keysBefore = held; _graceLeft = 0; }
            else if (held > _keysBefore) _graceLeft = 0;
            // A key came up: the drag stands still a moment, for the rest of a diagonal to follow.
            else if (held < _keysBefore) _graceLeft = Grace;
            _keysBefore = held;
            if (_graceLeft > 0) _graceLeft -= realDt;
            else if (keys != Vector2.Zero)
            {
                _aim += Vector2.Normalize(keys) * Speed * realDt;
                // At full length the arrows turn the drag instead of growing it.
                if (_aim.Length() > LaunchRole.MaxLength) _aim = Vector2.Normalize(_aim) * LaunchRole.MaxLength;
            }
            _stickHistory.Clear();
            return Current = wasActive ? Phase.Aiming : Phase.Began;
        }
        _keysBefore = 0;
        if (stick != Vector2.Zero)
        {
            _aim = Vector2.Normalize(stick) * LengthFor(stick.Length());
            Age(realDt);
            _stickHistory.Enqueue((0, _aim));
            Current = wasActive ? Phase.Aiming : Phase.Began;
            return Current;
        }
        if (!wasActive) return Current = Phase.Idle;
        // Released: a stick fires the strongest push of its last moment, not the weak one it sprang back through.
        Age(realDt);
        foreach (var (_, drag) in _stickHistory)
            if (drag.LengthSquared() > _aim.LengthSquared()) _aim = drag;
        _stickHistory.Clear();
        return Current = Phase.Released;
    }

    private void Age(float dt)
    {
        int n = _stickHistory.Count;
        for (int i = 0; i < n; i++)
        {
            var (age, drag) = _stickHistory.Dequeue();
            if (age + dt <= Grace) _stickHistory.Enqueue((age + dt, drag));
        }
    }

    public void Reset()
    {
        Current = Phase.Idle;
        _aim = Vector2.Zero;
        _keysBefore = 0;
        _stickHistory.Clear();
    }
}
