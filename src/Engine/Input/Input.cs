using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Pointer and keys as the game sees them. Screen positions are pixels with the origin at the bottom-left.
/// A press that the interface took is hidden from these queries for its whole length; the interface reads
/// <see cref="Raw"/>. The mouse's left button and the first touch are the one primary pointer.
/// </summary>
public static class Input
{
    private static InputState S => Runtime.Require().Input;

    public static Vector2 MousePosition => S.PointerPosition;

    /// <summary>True on the frame the primary pointer went down (unless the interface took the press).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.Down && !S.Consumed;
    public static bool GetMouseButton(int button) => button == 0 && S.Held && !S.Consumed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.Up && !S.Consumed;

    /// <summary>Touches the game may use: 1 while the primary pointer is pressed (a mouse counts as a finger).</summary>
    public static int TouchCount => S.Held || S.Up ? (S.Consumed ? 0 : 1) : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var s = S;
        var phase = s.Down ? TouchPhase.Began : s.Up ? TouchPhase.Ended : s.Delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, s.PointerPosition, s.Delta, phase);
    }

    public static bool GetKeyDown(Keys key) => S.KeyDown(key);
    public static bool GetKey(Keys key) => S.KeyHeld(key);
    public static bool GetKeyUp(Keys key) => S.KeyUp(key);

    /// <summary>The platform back key (Escape on the desktop) went down this frame.</summary>
    public static bool BackPressed => S.KeyDown(Keys.Escape);

    /// <summary>Whether the interface took the current press.</summary>
    public static bool PointerConsumed => S.Consumed;

    /// <summary>The pointer as the interface sees it, before anything is consumed.</summary>
    public static InputState Raw => S;

    public static float ScrollDelta => S.ScrollDelta;
}

/// <summary>Input of one runtime for the current frame. Hosts feed it; the frame loop turns levels into edges.</summary>
public sealed class InputState
{
    private bool _pressedNow, _pressedBefore;
    private Vector2 _feedPosition, _lastPosition;
    private readonly HashSet<Keys> _keysNow = new(), _keysBefore = new(), _keysFed = new();
    private readonly List<Keys> _tapped = new();
    private float _scrollFed;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    public bool Consumed { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Frames since the press began (0 on the down frame).</summary>
    public int PressFrames { get; private set; }

    // ---- feeding (host side) ----

    public void FeedPointer(Vector2 position, bool pressed)
    {
        _feedPosition = position;
        _pressedNow = pressed;
    }

    public void FeedKeys(IEnumerable<Keys> pressed)
    {
        _keysFed.Clear();
        foreach (var k in pressed) _keysFed.Add(k);
    }

    public void FeedScroll(float delta) => _scrollFed += delta;

    /// <summary>A key that goes down and up within one frame (scripted input).</summary>
    public void TapKey(Keys key) => _tapped.Add(key);

    // ---- the frame loop ----

    internal void BeginFrame()
    {
        bool wasHeld = _pressedBefore;
        Down = _pressedNow && !wasHeld;
        Up = !_pressedNow && wasHeld;
        Held = _pressedNow;
        if (Down) { Consumed = false; PressFrames = 0; }
        else if (Held) PressFrames++;
        if (!Held && !Up) Consumed = false;
        _pressedBefore = _pressedNow;

        Delta = Down ? Vector2.Zero : _feedPosition - _lastPosition;
        PointerPosition = _feedPosition;
        _lastPosition = _feedPosition;

        _keysBefore.Clear();
        foreach (var k in _keysNow) _keysBefore.Add(k);
        _keysNow.Clear();
        foreach (var k in _keysFed) _keysNow.Add(k);
        foreach (var k in _tapped) _keysNow.Add(k);
        _tapped.Clear();

        ScrollDelta = _scrollFed;
        _scrollFed = 0;
    }

    /// <summary>Marks the current press as taken by the interface: the game will not see it, down to its release.</summary>
    public void Consume() => Consumed = true;

    public bool KeyDown(Keys k) => _keysNow.Contains(k) && !_keysBefore.Contains(k);
    public bool KeyHeld(Keys k) => _keysNow.Contains(k);

    public bool KeyUp(Keys k) => !_keysNow.Contains(k) && _keysBefore.Contains(k);
}
