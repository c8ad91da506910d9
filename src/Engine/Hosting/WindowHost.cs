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
    private readonly Action<Runtime>? _start;
    private readonly IDisposable _logSink;
    private Runtime? _runtime;
    private IDisposable? _current;
    private bool _f11WasDown;
    private int _lastScroll;
    private bool _screenshotTaken;

    public WindowHost(HostOptions options, WindowOptions window, Action<Runtime>? start = null)
    {
        Options = options;
        _window = window;
        _start = start;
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
        _logSink = Core.Debug.AddSink(e => (e.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(
            e.Level == LogLevel.Info ? e.Message : $"[{e.Level}] {e.Message}"));
    }

    public HostOptions Options { get; }
    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("The window host has not started yet");

    /// <summary>True when the screenshot was asked for and written.</summary>
    public bool ScreenshotWritten => _screenshotTaken;

    protected override void Initialize()
    {
        base.Initialize();
        Options.ScreenWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        Options.ScreenHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
        _runtime = new Runtime(Options) { Graphics = GraphicsDevice };
        _current = _runtime.MakeCurrent();
        _runtime.Screen.FullScreenRequested = SetFullScreen;
        _runtime.Screen.FullScreen = _graphics.IsFullScreen;
        Window.ClientSizeChanged += (_, _) => SyncScreenSize();
        // Typed characters for text fields (the input state drops control characters); the system clipboard.
        Window.TextInput += (_, e) => _runtime.Input.FeedText(e.Character);
        _runtime.Input.Clipboard = new Clingshot.Engine.Devices.SdlClipboard();
        _start?.Invoke(_runtime);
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
        rt.Input.FeedKeys(IsActive ? keyboard.GetPressedKeys() : []);

        // A screenshot run records frame N of a moving scene: step it by a fixed 1/60 s so the picture shows the
        // same moment on a fast offscreen device as on a slow one.
        rt.Frame(_window.FixedFrameTime ?? (_window.ScreenshotPath is not null ? 1.0 / 60 : gameTime.ElapsedGameTime.TotalSeconds));
        if (rt.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var rt = Runtime;
        bool shoot = _window.ScreenshotPath is not null && !_screenshotTaken && rt.Time.FrameCount >= _window.ScreenshotFrame;
        if (shoot)
        {
            // The first frames' back buffer can hold garbage: read from a render target we drew ourselves.
            var pp = GraphicsDevice.PresentationParameters;
            using var target = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false,
                SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            GraphicsDevice.SetRenderTarget(target);
            DrawFrame(rt);
            GraphicsDevice.SetRenderTarget(null);
            var dir = Path.GetDirectoryName(Path.GetFullPath(_window.ScreenshotPath!));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = File.Create(_window.ScreenshotPath!)) target.SaveAsPng(fs, target.Width, target.Height);
            _screenshotTaken = true;
            Core.Debug.Log($"Screenshot of frame {rt.Time.FrameCount} saved to {_window.ScreenshotPath}");
            Exit();
        }
        DrawFrame(rt);
        base.Draw(gameTime);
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
            _runtime?.Dispose();
            _current?.Dispose();
            _logSink.Dispose();
        }
        base.Dispose(disposing);
    }
}
