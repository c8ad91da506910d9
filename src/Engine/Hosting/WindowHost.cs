using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Engine.Hosting;

/// <summary>Window settings of the desktop game.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Clingshot";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool FullScreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>Save a PNG of frame <see cref="ScreenshotFrame"/> here and close.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrame { get; set; } = 60;

    /// <summary>Scripted pointer (a replay): called before each frame; a value replaces the mouse and touch for that frame.</summary>
    public Func<(Vector2 Position, bool Pressed)?>? PointerSource { get; set; }

    /// <summary>When set, every frame is stepped by this many seconds instead of the clock's, so recorded input replays step for step.</summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>
    /// Runs on the window's thread once its graphics device and clipboard exist, before its first frame. The start
    /// callback runs earlier, while the window opens, with neither (<see cref="Runtime.Graphics"/> is null there).
    /// </summary>
    public Action<Runtime>? WindowOpened { get; set; }

    /// <summary>
    /// How far a frame steps the game after <paramref name="realSeconds"/> of real time: the fixed frame time when set;
    /// a screenshot run records frame N of a moving scene, so it steps a fixed 1/60 s and the picture shows the same
    /// moment on a fast offscreen device as on a slow one.
    /// </summary>
    internal double StepFor(double realSeconds) => FixedFrameTime ?? (ScreenshotPath is not null ? 1.0 / 60 : realSeconds);

    /// <summary>Colour behind everything, seen only where nothing draws.</summary>
    public Color ClearColor { get; set; } = new(18, 22, 34);
}

/// <summary>
/// The MonoGame game: a resizable window (portrait by default), F11 for full screen, focus loss pauses the
/// application, closing quits it. Feeds mouse, touch and keys to the runtime and draws it every frame.
/// </summary>
public sealed class WindowHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowOptions _window;
    private readonly EarlyStart _early;
    private readonly IDisposable _logSink;
    private Runtime? _runtime;
    private IDisposable? _current;
    private bool _f11WasDown;
    private int _lastScroll;
    private bool _screenshotTaken;
    private FrameFence? _fence;

    public WindowHost(HostOptions options, WindowOptions window, Action<Runtime>? start = null)
        : this(options, window, ConsoleLog(), new EarlyStart(options, window, start))
    {
    }

    // The early start's argument is made before the base constructor opens the window, so the game starts meanwhile;
    // the console log before it (arguments run in order), so every line the early start writes is on it, in order.
    private WindowHost(HostOptions options, WindowOptions window, IDisposable logSink, EarlyStart early)
    {
        Options = options;
        _window = window;
        _logSink = logSink;
        _early = early;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = window.Width,
            PreferredBackBufferHeight = window.Height,
            IsFullScreen = window.FullScreen,
            SynchronizeWithVerticalRetrace = window.VSync,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Masks draw through the stencil buffer, on screen as in render targets.
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = window.Title;
    }

    /// <summary>Log lines on the console: information on standard output, the rest on standard error.</summary>
    private static IDisposable ConsoleLog() => Core.Debug.AddSink(e => (e.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(
        e.Level == LogLevel.Info ? e.Message : $"[{e.Level}] {e.Message}"));

    public HostOptions Options { get; }
    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("The window host has not started yet");

    /// <summary>True when the screenshot was asked for and written.</summary>
    public bool ScreenshotWritten => _screenshotTaken;

    protected override void Initialize()
    {
        base.Initialize();
        // While the game's start runs its frames, the driver compiles what the first drawing needs.
        Rendering.DrawBatch.Rehearse(GraphicsDevice);
        _fence = new FrameFence();
        if (!_fence.Works) Core.Debug.LogWarning(FrameFence.MissingWarning);
        var rt = _early.Join();
        _runtime = rt;
        rt.Graphics = GraphicsDevice;
        _current = rt.MakeCurrent();
        rt.Screen.FullScreenRequested = SetFullScreen;
        rt.Screen.FullScreen = _graphics.IsFullScreen;
        SyncScreenSize();
        Window.ClientSizeChanged += (_, _) => SyncScreenSize();
        // Typed characters for text fields (the input state drops control characters); the system clipboard.
        Window.TextInput += (_, e) => rt.Input.FeedText(e.Character);
        rt.Input.Clipboard = new Clingshot.Engine.Devices.SdlClipboard();
        // Full screen asked for while the window was still opening.
        if (_early.FullScreenAsked is { } asked) SetFullScreen(asked);
        _window.WindowOpened?.Invoke(rt);
        if (rt.QuitRequested) Exit();
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _runtime?.Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void SetFullScreen(bool value)
    {
        if (_graphics.IsFullScreen == value) return;
        _graphics.IsFullScreen = value;
        _graphics.ApplyChanges();
        Runtime.Screen.FullScreen = value;
        SyncScreenSize();
    }

    protected override void Update(GameTime gameTime)
    {
        var rt = Runtime;
        var keyboard = Keyboard.GetState();
        bool f11 = keyboard.IsKeyDown(Keys.F11);
        if (f11 && !_f11WasDown) SetFullScreen(!_graphics.IsFullScreen);
        _f11WasDown = f11;

        int height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var touches = Microsoft.Xna.Framework.Input.Touch.TouchPanel.GetState();
        Vector2 position;
        bool pressed;
        if (touches.Count > 0)
        {
            var t = touches[0];
            position = new Vector2(t.Position.X, height - t.Position.Y);
            pressed = t.State is Microsoft.Xna.Framework.Input.Touch.TouchLocationState.Pressed or Microsoft.Xna.Framework.Input.Touch.TouchLocationState.Moved;
        }
        else
        {
            var mouse = Mouse.GetState(Window);
            position = new Vector2(mouse.X, height - mouse.Y);
            pressed = mouse.LeftButton == ButtonState.Pressed && IsActive;
            int wheel = mouse.ScrollWheelValue;
            if (wheel != _lastScroll) rt.Input.FeedScroll((wheel - _lastScroll) / 120f);
            _lastScroll = wheel;
        }
        if (_window.PointerSource?.Invoke() is { } script) (position, pressed) = script;
        rt.Input.FeedPointer(position, pressed);
        var keys = IsActive ? keyboard.GetPressedKeys() : [];
        // The mouse's back button is the back key too, as a browser's back is.
        if (IsActive && touches.Count == 0 && Mouse.GetState(Window).XButton1 == ButtonState.Pressed) keys = [.. keys, Keys.BrowserBack];
        rt.Input.FeedKeys(keys);

        rt.Frame(_window.StepFor(gameTime.ElapsedGameTime.TotalSeconds));
        if (rt.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var rt = Runtime;
        bool shoot = _window.ScreenshotPath is not null && !_screenshotTaken && rt.Time.FrameCount >= _window.ScreenshotFrame;
        if (shoot)
        {
            SaveFrame(rt, _window.ScreenshotPath!);
            _screenshotTaken = true;
            Core.Debug.Log($"Screenshot of frame {rt.Time.FrameCount} saved to {_window.ScreenshotPath}");
            Exit();
        }
        if (rt.Screen.TakeCapture() is { } capture)
        {
            bool saved;
            try { SaveFrame(rt, capture.Path); saved = true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Core.Debug.LogError($"Screen capture to {capture.Path} failed: {e.Message}");
                saved = false;
            }
            capture.Done?.Invoke(saved);
        }
        DrawFrame(rt);
        base.Draw(gameTime);
    }

    /// <summary>Draws the frame into a render target and writes it as a PNG.</summary>
    private void SaveFrame(Runtime rt, string path)
    {
        // The first frames' back buffer can hold garbage: read from a render target we drew ourselves.
        var pp = GraphicsDevice.PresentationParameters;
        using var target = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false,
            SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        GraphicsDevice.SetRenderTarget(target);
        DrawFrame(rt);
        GraphicsDevice.SetRenderTarget(null);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        target.SaveAsPng(fs, target.Width, target.Height);
    }

    protected override void EndDraw()
    {
        _fence?.WaitForPrevious();
        base.EndDraw();
        _fence?.MarkHandedOver();
    }

    private void DrawFrame(Runtime rt)
    {
        GraphicsDevice.Clear(_window.ClearColor);
        rt.Draw(GraphicsDevice);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        if (_runtime is null) return;
        _runtime.SetFocused(true);
        _runtime.SetPaused(false);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (_runtime is null || _window.ScreenshotPath is not null) return;
        _runtime.SetFocused(false);
        _runtime.SetPaused(true);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _runtime?.Quit();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // A window that never opened leaves the early start's runtime to end here.
            if (_runtime is null) _early.Abandon();
            _runtime?.Dispose();
            _current?.Dispose();
            _logSink.Dispose();
        }
        base.Dispose(disposing);
    }
}

/// <summary>
/// Starts the runtime on a spare core while the window and its graphics device open (the longest wait of start-up,
/// spent in the graphics driver): the host's start callback and the first frames run there, without drawing; the
/// window's thread takes the runtime over once its device exists. Nothing else touches the runtime meanwhile, so it
/// runs on one thread at a time. These frames see no pointer and no keys (the window cannot report them yet), or a
/// scripted pointer's values.
/// </summary>
internal sealed class EarlyStart
{
    private readonly Thread _thread;
    private Runtime? _runtime;
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _error;
    private volatile bool _abandoned;
    private readonly ManualResetEventSlim _wake = new();
    private volatile bool _windowReady;
    private const double FramePeriod = 1.0 / 60;

    public EarlyStart(HostOptions options, WindowOptions window, Action<Runtime>? start)
    {
        _thread = new Thread(() => Run(options, window, start)) { IsBackground = true, Name = "Game start" };
        _thread.Start();
    }

    /// <summary>The last full-screen switch the game asked for before the window could take it.</summary>
    public bool? FullScreenAsked { get; private set; }

    private void Run(HostOptions options, WindowOptions window, Action<Runtime>? start)
    {
        try
        {
            options.ScreenWidth = window.Width;
            options.ScreenHeight = window.Height;
            // Kept even when the start throws, so the host's disposal still shuts its systems down.
            var rt = _runtime = new Runtime(options) { HasWindow = true };
            using (rt.MakeCurrent())
            {
                rt.Screen.FullScreen = window.FullScreen;
                rt.Screen.FullScreenRequested = v => FullScreenAsked = v;
                start?.Invoke(rt);
                // Frames until the window can take over (at least one): at the display's usual pace, and at once when
                // work was posted to the loop (a host's answer), so an answer waits for no frame period.
                rt.WorkPosted = _wake.Set;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                double last = 0;
                while (!rt.QuitRequested && !_abandoned)
                {
                    var (position, pressed) = window.PointerSource?.Invoke() ?? (Microsoft.Xna.Framework.Vector2.Zero, false);
                    rt.Input.FeedPointer(position, pressed);
                    rt.Input.FeedKeys([]);
                    double now = clock.Elapsed.TotalSeconds;
                    rt.Frame(window.StepFor(now - last));
                    last = now;
                    _wake.Reset();
                    if (_windowReady) break;
                    if (!rt.HasPostedWork) _wake.Wait(TimeSpan.FromSeconds(Math.Max(0, last + FramePeriod - clock.Elapsed.TotalSeconds)));
                    if (_windowReady) break;
                }
                rt.WorkPosted = null;
            }
        }
        catch (Exception e)
        {
            _error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>Waits for the start; what it threw is thrown here, on the window's thread.</summary>
    public Runtime Join()
    {
        _windowReady = true;
        _wake.Set();
        _thread.Join();
        _error?.Throw();
        return _runtime!;
    }

    /// <summary>Stops the start and ends its runtime: the window never took it over.</summary>
    public void Abandon()
    {
        _abandoned = true;
        _windowReady = true;
        _wake.Set();
        _thread.Join();
        _runtime?.Dispose();
    }
}
