using System.Runtime.InteropServices;
using System.Text;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Engine.Devices;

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

    /// <summary>
    /// True on the frame the primary pointer went down (unless the interface took the press). Button 1 is the
    /// mouse's right button and 2 its middle one; the interface never takes those.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button switch
    {
        0 => S.Down && !S.Consumed,
        1 => S.RightDown,
        2 => S.MiddleDown,
        _ => false,
    };

    public static bool GetMouseButton(int button) => button switch
    {
        0 => S.Held && !S.Consumed,
        1 => S.RightHeld,
        2 => S.MiddleHeld,
        _ => false,
    };

    public static bool GetMouseButtonUp(int button) => button switch
    {
        0 => S.Up && !S.Consumed,
        1 => S.RightUp,
        2 => S.MiddleUp,
        _ => false,
    };

    /// <summary>
    /// Touches the game may use: 1 while the primary pointer is pressed (a mouse counts as a finger), or as many
    /// fingers as a touch screen has down.
    /// </summary>
    public static int TouchCount => S.Held || S.Up ? (S.Consumed ? 0 : Math.Max(1, S.Fingers)) : S.Fingers;

    /// <summary>Fingers on a touch screen; 0 with a mouse, whatever its buttons do.</summary>
    public static int FingerCount => S.Fingers;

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

    /// <summary>
    /// The platform back key went down this frame: Escape, a gamepad's B, or on the desktop the mouse's back button,
    /// which the window feeds as <see cref="Keys.BrowserBack"/>.
    /// </summary>
    public static bool BackPressed => S.KeyDown(Keys.Escape) || S.KeyDown(Keys.BrowserBack) || S.PadDown(PadButton.B);

    // ---- gamepad ----

    /// <summary>Whether a gamepad is plugged in (the first one found; one plugged in mid-game counts from its next frame).</summary>
    public static bool PadConnected => S.PadConnected;
    public static bool GetPadDown(PadButton b) => S.PadDown(b);
    public static bool GetPad(PadButton b) => S.PadHeld(b);
    public static bool GetPadUp(PadButton b) => S.PadUp(b);

    /// <summary>The left stick, each axis -1 to 1 (up is +Y), with the dead zone already taken out.</summary>
    public static Vector2 LeftStick => S.LeftStick;

    /// <summary>Whether the interface used the arrows, Enter or Space this frame (a focused control took them).</summary>
    public static bool NavigationKeysTaken => S.NavigationTaken;

    /// <summary>Whether the interface took the current press.</summary>
    public static bool PointerConsumed => S.Consumed;

    /// <summary>The pointer as the interface sees it, before anything is consumed.</summary>
    public static InputState Raw => S;

    public static float ScrollDelta => S.ScrollDelta;

    /// <summary>The characters typed this frame, in order (no control characters: keys such as Backspace are keys).</summary>
    public static string InputString => S.TextInput;

    /// <summary>The system clipboard (an in-memory one with no window).</summary>
    public static IClipboard Clipboard => S.Clipboard;
}

/// <summary>Gamepad buttons as the game reads them; the host maps its pad's buttons onto these.</summary>
[Flags]
public enum PadButton
{
    None = 0,
    A = 1, B = 2, X = 4, Y = 8,
    DPadUp = 16, DPadDown = 32, DPadLeft = 64, DPadRight = 128,
    Start = 256, Back = 512, LeftShoulder = 1024, RightShoulder = 2048,
}

/// <summary>Input of one runtime for the current frame. Hosts feed it; the frame loop turns levels into edges.</summary>
public sealed class InputState
{
    private bool _pressedNow, _pressedBefore;
    private Vector2 _feedPosition, _lastPosition;
    private readonly HashSet<Keys> _keysNow = new(), _keysBefore = new(), _keysFed = new();
    private readonly List<Keys> _tapped = new();
    private float _scrollFed;
    private readonly StringBuilder _textFed = new();
    private PadButton _padFed, _padNow, _padBefore;
    private Vector2 _stickFed;
    private bool _padConnectedFed;

    /// <summary>Stick travel below this counts as centred (a worn stick rests a little off the middle).</summary>
    public const float StickDeadZone = 0.25f;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    public bool Consumed { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>The mouse's right and middle buttons, this frame (their edges as for the primary pointer).</summary>
    public bool RightDown { get; private set; }
    public bool RightHeld { get; private set; }
    public bool RightUp { get; private set; }
    public bool MiddleDown { get; private set; }
    public bool MiddleHeld { get; private set; }
    public bool MiddleUp { get; private set; }

    /// <summary>Fingers down on a touch screen (0 with a mouse).</summary>
    public int Fingers { get; private set; }

    private bool _rightFed, _rightBefore, _middleFed, _middleBefore;
    private int _fingersFed;

    /// <summary>The characters typed this frame, in order.</summary>
    public string TextInput { get; private set; } = "";

    /// <summary>Where copy and paste go; the window host sets the system's, tests set their own.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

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

    /// <summary>The gamepad for the next frame: buttons down, the raw left stick (up is +Y), whether one is plugged in.</summary>
    public void FeedPad(PadButton buttons, Vector2 leftStick, bool connected = true)
    {
        _padFed = connected ? buttons : PadButton.None;
        _stickFed = connected ? leftStick : Vector2.Zero;
        _padConnectedFed = connected;
    }

    public void FeedScroll(float delta) => _scrollFed += delta;

    /// <summary>The mouse's right and middle buttons as they are now.</summary>
    public void FeedButtons(bool right, bool middle)
    {
        _rightFed = right;
        _middleFed = middle;
    }

    /// <summary>How many fingers a touch screen has down now.</summary>
    public void FeedFingers(int count) => _fingersFed = Math.Max(0, count);

    /// <summary>Typed text for the next frame. Control characters are dropped: editing keys arrive as keys.</summary>
    public void FeedText(string text)
    {
        foreach (var c in text) FeedText(c);
    }

    public void FeedText(char c)
    {
        if (!char.IsControl(c)) _textFed.Append(c);
    }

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

        RightDown = _rightFed && !_rightBefore;
        RightUp = !_rightFed && _rightBefore;
        RightHeld = _rightBefore = _rightFed;
        MiddleDown = _middleFed && !_middleBefore;
        MiddleUp = !_middleFed && _middleBefore;
        MiddleHeld = _middleBefore = _middleFed;
        Fingers = _fingersFed;
        _padBefore = _padNow;
        _padNow = _padFed;
        PadConnected = _padConnectedFed;
        LeftStick = TakeDeadZone(_stickFed);
        NavigationTaken = false;

        TextInput = _textFed.Length == 0 ? "" : _textFed.ToString();
        _textFed.Clear();
    }

    /// <summary>Marks the current press as taken by the interface: the game will not see it, down to its release.</summary>
    public void Consume() => Consumed = true;

    public bool KeyDown(Keys k) => _keysNow.Contains(k) && !_keysBefore.Contains(k);
    public bool KeyHeld(Keys k) => _keysNow.Contains(k);

    public bool KeyUp(Keys k) => !_keysNow.Contains(k) && _keysBefore.Contains(k);

    public bool PadConnected { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public bool PadDown(PadButton b) => (_padNow & b) != 0 && (_padBefore & b) == 0;
    public bool PadHeld(PadButton b) => (_padNow & b) != 0;
    public bool PadUp(PadButton b) => (_padNow & b) == 0 && (_padBefore & b) != 0;

    /// <summary>The interface used the navigation keys this frame; play then ignores them (as it ignores a consumed press).</summary>
    public bool NavigationTaken { get; private set; }
    public void TakeNavigation() => NavigationTaken = true;

    /// <summary>Scales the travel past the dead zone back to 0..1, so a light push starts from zero rather than jumping.</summary>
    public static Vector2 TakeDeadZone(Vector2 raw)
    {
        float len = raw.Length();
        if (!(len > StickDeadZone)) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1 - StickDeadZone));
        return raw / len * scaled;
    }
}

/// <summary>Text copied and pasted by the interface.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none or cannot be read.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard of this process only: what headless runs use.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>
/// The system clipboard through the SDL2 library MonoGame ships and has already loaded. The functions are looked up
/// at run time because the library's file name differs per system; without the library it behaves as a
/// <see cref="MemoryClipboard"/>.
/// </summary>
public sealed unsafe class SdlClipboard : IClipboard
{
    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2"];
    private readonly delegate* unmanaged[Cdecl]<byte*> _get;
    private readonly delegate* unmanaged[Cdecl]<byte*, int> _set;
    private readonly delegate* unmanaged[Cdecl]<void*, void> _free;
    private readonly MemoryClipboard _fallback = new();

    public SdlClipboard()
    {
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlClipboard).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get)
                && NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var set)
                && NativeLibrary.TryGetExport(lib, "SDL_free", out var free))
            {
                _get = (delegate* unmanaged[Cdecl]<byte*>)get;
                _set = (delegate* unmanaged[Cdecl]<byte*, int>)set;
                _free = (delegate* unmanaged[Cdecl]<void*, void>)free;
                return;
            }
        }
    }

    /// <summary>Whether the SDL2 functions were found.</summary>
    public bool IsSystem => _get != null;

    public string GetText()
    {
        if (_get == null) return _fallback.GetText();
        byte* p = _get();
        if (p == null) return "";
        try { return Marshal.PtrToStringUTF8((IntPtr)p) ?? ""; }
        finally { _free(p); }   // SDL hands over a copy, even an empty one
    }

    public void SetText(string text)
    {
        if (_get == null) { _fallback.SetText(text); return; }
        var bytes = Encoding.UTF8.GetBytes((text ?? "") + "\0");
        fixed (byte* p = bytes) _set(p);
    }
}

/// <summary>
/// Repeats a held editing key, as a keyboard does: it fires when the key goes down, then after
/// <see cref="Delay"/> seconds every <see cref="Interval"/> while it is held. Only the key pressed last repeats.
/// </summary>
public sealed class KeyRepeater
{
    public float Delay = 0.45f;
    public float Interval = 1 / 25f;
    private Keys _key;
    private float _held, _next;

    /// <summary>The key among <paramref name="keys"/> that fires this frame, or null; <paramref name="dt"/> is real time.</summary>
    public Keys? Update(InputState input, float dt, ReadOnlySpan<Keys> keys)
    {
        foreach (var k in keys)
        {
            if (!input.KeyDown(k)) continue;
            _key = k;
            _held = 0;
            _next = Delay;
            return k;
        }
        if (_key == Keys.None || !input.KeyHeld(_key)) { _key = Keys.None; return null; }
        _held += dt;
        if (_held < _next) return null;
        _next += Interval;
        // A long frame fires once, not a burst: the next repeat is measured from now.
        if (_next < _held) _next = _held + Interval;
        return _key;
    }

    public void Reset() => _key = Keys.None;
}
