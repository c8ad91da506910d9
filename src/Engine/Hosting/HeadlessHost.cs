using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Engine.Hosting;

/// <summary>
/// Runs the real frame loop with no window and no GPU: a fixed frame time, scripted pointer and keys. Tests and tools
/// use it; it is the current runtime on the thread that made it until disposed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly IDisposable _current;
    private readonly string? _ownedDataDir;
    private Vector2 _pointer;
    private bool _pressed;
    private readonly HashSet<Keys> _keys = new();
    private Devices.PadButton _pad;
    private Vector2 _stick;
    private bool _padConnected;

    public HeadlessHost(HostOptions? options = null, double frameTime = 1.0 / 60)
    {
        options ??= new HostOptions();
        if (string.IsNullOrEmpty(options.DataDir))
        {
            _ownedDataDir = Path.Combine(Path.GetTempPath(), "clingshot-headless", Guid.NewGuid().ToString("N"));
            options.DataDir = _ownedDataDir;
        }
        Runtime = new Runtime(options);
        FrameTime = frameTime;
        _current = Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds per frame (default 1/60).</summary>
    public double FrameTime { get; set; }

    public int Frame => Runtime.Time.FrameCount;

    public void LoadScene(string name) => SceneManager.LoadScene(name);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Input.FeedPointer(_pointer, _pressed);
            Runtime.Input.FeedButtons(_right, _middle);
            Runtime.Input.FeedFingers(_fingers);
            Runtime.Input.FeedKeys(_keys);
            Runtime.Input.FeedPad(_pad, _stick, _padConnected);
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until the predicate holds (checked before each frame); returns the frames it took.</summary>
    public int RunUntil(Func<bool> predicate, int maxFrames)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (predicate()) return i;
            if (i < maxFrames) Step();
        }
        throw new TimeoutException($"Condition not reached within {maxFrames} frames");
    }

    /// <summary>Runs frames worth <paramref name="seconds"/> of real time.</summary>
    public void RunFor(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    // ---- scripted input: screen pixels, origin bottom-left ----

    public void PointerDown(Vector2 screen) { _pointer = screen; _pressed = true; }
    public void PointerMove(Vector2 screen) => _pointer = screen;
    public void PointerUp() => _pressed = false;

    /// <summary>Holds (or lets go of) the mouse's right button; the pointer's position is the primary pointer's.</summary>
    public void RightButton(bool down) => _right = down;

    /// <summary>Holds (or lets go of) the mouse's middle button.</summary>
    public void MiddleButton(bool down) => _middle = down;

    /// <summary>Fingers down on a touch screen, besides the primary pointer's state.</summary>
    public void Fingers(int count) => _fingers = count;

    private bool _right, _middle;
    private int _fingers;

    /// <summary>Press and release at a point, one frame each.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (!release) return;
        PointerUp();
        Step();
    }

    public void KeyDown(Keys key) => _keys.Add(key);
    public void KeyUp(Keys key) => _keys.Remove(key);

    /// <summary>Presses a key for one frame and releases it.</summary>
    public void TapKey(Keys key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
    }

    /// <summary>Plugs a gamepad in (or out): until then the pad calls below change nothing the game sees.</summary>
    public void PlugPad(bool connected = true) => _padConnected = connected;
    public void PadDown(Devices.PadButton b) => _pad |= b;
    public void PadUp(Devices.PadButton b) => _pad &= ~b;

    /// <summary>The left stick as the pad reports it (before the dead zone), up is +Y.</summary>
    public void Stick(Vector2 raw) => _stick = raw;

    public void Pause(bool paused) => Runtime.SetPaused(paused);

    public void Dispose()
    {
        Runtime.Dispose();
        _current.Dispose();
        if (_ownedDataDir is not null)
        {
            try { Directory.Delete(_ownedDataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
