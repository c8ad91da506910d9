using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.Hosting;

/// <summary>
/// One running game: its scenes, clock, input, settings, assets and modules, and the frame loop over them.
/// Hosts own a runtime and make it current on their thread; the static facades (Time, Input, PlayerPrefs,
/// Resources, GameRandom) read the current one, so tests can run many side by side. Where a runtime is current it
/// is also the thread's synchronization context, so an <c>await</c> in game code resumes at the start of a later
/// frame of this runtime, on the thread that steps it.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? t_current;

    private readonly List<EngineSystem> _systems = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    private EngineSystem[] _systemOrder = [];
    private int _templateDepth;
    private bool _quitRequested;
    private volatile bool _disposed;

    public Runtime(HostOptions options)
    {
        Options = options;
        if (string.IsNullOrEmpty(options.DataDir)) options.DataDir = HostOptions.DefaultDataDir();
        Time = new TimeState();
        Input = new InputState();
        Screen = new ScreenState();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Screen.SafeInsets = options.SafeInsets;
        Random = new RandomSource(options.Seed);
        Scenes = new SceneSet(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        ResourceContext = new ResourceContext(this);
        LoopContext = new LoopSynchronizationContext(this);
        var previous = t_current;
        t_current = this;
        try { Prefs = new PrefsStore(options.DataDir); }
        finally { t_current = previous; }
    }

    public static Runtime? Current => t_current;

    internal static Runtime Require() =>
        t_current ?? throw new InvalidOperationException("No engine runtime on this thread: start a HeadlessHost or WindowHost first");

    /// <summary>Makes this runtime (and its loop's synchronization context) current on this thread until the result is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var restore = new Restore(t_current, SynchronizationContext.Current);
        Enter();
        return restore;
    }

    private void Enter()
    {
        t_current = this;
        SynchronizationContext.SetSynchronizationContext(LoopContext);
    }

    private sealed class Restore(Runtime? previous, SynchronizationContext? previousContext) : IDisposable
    {
        public void Dispose()
        {
            t_current = previous;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    public HostOptions Options { get; }

    /// <summary>How long the last frame's parts took (the frame-time overlay shows them).</summary>
    public FrameTimings Timings { get; } = new();
    public TimeState Time { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public RandomSource Random { get; }
    public PrefsStore Prefs { get; }
    internal SceneSet Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal ResourceContext ResourceContext { get; }
    internal readonly Dictionary<(Type Type, string Path), object?> ResourceCache = new();
    internal TemplateState Templates { get; } = new();

    /// <summary>Posts continuations of <c>await</c> to this runtime's loop.</summary>
    internal LoopSynchronizationContext LoopContext { get; }

    /// <summary>What texts without a font of their own are drawn with (<c>Text.DefaultFont</c>).</summary>
    internal UI.Font? DefaultFont { get; set; }

    /// <summary>The graphics device, when a window host draws; null headless, and while the window opens.</summary>
    public GraphicsDevice? Graphics { get; internal set; }

    /// <summary>A window shows this runtime (its device may still be opening); false headless.</summary>
    public bool HasWindow { get; internal init; }

    public bool InFrame { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested => _quitRequested;

    internal bool BuildingTemplate => _templateDepth > 0;
    internal void BeginTemplate() => _templateDepth++;
    internal void EndTemplate() => _templateDepth--;

    /// <summary>Raised after each frame (hosts take screenshots, tests sample state).</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Queues work for the game loop from any thread (network answers, a native host's callbacks): it runs at the
    /// start of the next frame, before anything else of it. Work posted after the runtime ended is dropped: there is no
    /// loop left to run it on.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_disposed) return;
        _posted.Enqueue(action);
        WorkPosted?.Invoke();
    }

    /// <summary>Told (on the posting thread) when work is posted: a host that waits between frames wakes for it.</summary>
    internal Action? WorkPosted { get; set; }

    /// <summary>Work is waiting for the next frame.</summary>
    internal bool HasPostedWork => !_posted.IsEmpty;

    private void RunPosted()
    {
        // Only what was queued before the frame began: work that posts more runs next frame.
        int n = _posted.Count;
        for (int i = 0; i < n && _posted.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e)
            {
                Core.Debug.LogException(e);
                if (Options.RethrowHookExceptions) throw;
            }
        }
    }

    // ---- modules ----

    /// <summary>The runtime's system of this kind, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var sys = new T { Runtime = this };
        _systems.Add(sys);
        _systemOrder = _systems.OrderBy(x => x.Order).ThenBy(x => _systems.IndexOf(x)).ToArray();
        var previous = t_current;
        t_current = this;
        try { sys.Initialize(); }
        finally { t_current = previous; }
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time. Input must be fed before.</summary>
    public void Frame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var previous = t_current;
        var previousContext = SynchronizationContext.Current;
        // A host that keeps its runtime current (the window, a bench) pays for no context switch per frame.
        bool switchContext = !ReferenceEquals(previousContext, LoopContext);
        t_current = this;
        if (switchContext) SynchronizationContext.SetSynchronizationContext(LoopContext);
        InFrame = true;
        try
        {
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            int steps = Time.BeginFrame(realDeltaSeconds);
            Input.BeginFrame();
            if (!_posted.IsEmpty) RunPosted();
            var systems = _systemOrder;
            foreach (var s in systems) s.EarlyUpdate();

            Lifecycle.RunStarts();

            long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                Time.InFixedStep = true;
                Lifecycle.Run(Lifecycle.FixedUpdateList, HookMask.FixedUpdate);
                foreach (var s in systems) s.FixedStep(Time.FixedDeltaTime);
                Time.InFixedStep = false;
                Time.ConsumeStep();
                Routines.Resume(Coroutine.WaitKind.FixedStep);
            }
            double physicsMs = System.Diagnostics.Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;
            Time.FixedAlpha = (float)Math.Clamp(Time.Accumulator / Time.FixedDeltaTime, 0, 1);
            foreach (var s in systems) s.AfterFixedSteps();

            Lifecycle.Run(Lifecycle.UpdateList, HookMask.Update);
            Routines.Resume(Coroutine.WaitKind.NextFrame);
            foreach (var s in systems) s.AfterUpdate();

            Lifecycle.Run(Lifecycle.LateUpdateList, HookMask.LateUpdate);
            foreach (var s in systems) s.AfterLateUpdate();

            Routines.Resume(Coroutine.WaitKind.EndOfFrame);

            Lifecycle.FlushDestroys();
            if (Scenes.ApplyPendingLoad()) Lifecycle.FlushDestroys();
            foreach (var s in _systemOrder) s.EndOfFrame();

            Prefs.FlushAtEndOfFrame();
            // Both at once, so a reader during the next frame sees one frame's figures.
            Timings.UpdateMs = System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            Timings.PhysicsMs = physicsMs;
        }
        finally
        {
            Time.InFixedStep = false;
            InFrame = false;
            t_current = previous;
            if (switchContext) SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        FrameEnded?.Invoke();
    }

    /// <summary>Draws the frame through every system (cameras, then interface).</summary>
    public void Draw(GraphicsDevice device)
    {
        var previous = t_current;
        t_current = this;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            foreach (var s in _systemOrder) s.Draw(device);
        }
        finally
        {
            t_current = previous;
            Timings.DrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    // ---- application events ----

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        using (MakeCurrent())
        {
            Lifecycle.BroadcastApp(HookMask.OnApplicationPause, paused);
            // A pause is the last moment a phone app can count on: settings go to disk now.
            if (paused) Prefs.FlushAtEndOfFrame();
        }
    }

    public void SetFocused(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        using (MakeCurrent()) Lifecycle.BroadcastApp(HookMask.OnApplicationFocus, focused);
    }

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Tells every component the application quits, then writes the settings.</summary>
    public void Quit()
    {
        using (MakeCurrent())
        {
            Lifecycle.BroadcastApp(HookMask.OnApplicationQuit, true);
            Prefs.FlushAtEndOfFrame();
        }
    }

    // ---- used by the core ----

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.Destroyed) return;
        Lifecycle.QueueDestroy(obj, delay);
    }

    internal void DestroyNow(EngineObject? obj) => Lifecycle.DestroyNow(obj);

    internal void ReportHookException(Exception e, Component c, HookMask hook) =>
        ReportHookException(e, c, hook == HookMask.None ? null : hook.ToString());

    /// <summary>Logs (and in tests rethrows) what a hook threw; a null hook name means a routine.</summary>
    internal void ReportHookException(Exception e, Component c, string? hook)
    {
        string where = c.Destroyed ? c.GetType().Name : $"{c.GameObject.Transform.GetPath()} [{c.GetType().Name}]";
        Core.Debug.LogError($"{where}{(hook is null ? " routine" : "." + hook)}: {e}");
        if (Options.RethrowHookExceptions) throw new HookException(where, e);
    }

    public void Dispose()
    {
        if (_disposed) return;
        using (MakeCurrent())
        {
            foreach (var s in _systemOrder)
            {
                try { s.Shutdown(); }
                catch (Exception e) { Core.Debug.LogException(e); }
            }
            try { Prefs.Save(); }
            catch (PlayerPrefsException e) { Core.Debug.LogError(e.Message); }
        }
        _disposed = true;
        _posted.Clear();
    }
}

/// <summary>
/// The synchronization context of a runtime's loop: posted work (the continuation of an <c>await</c>) runs at the
/// start of the runtime's next frame, on the thread that steps it, with the runtime current.
/// </summary>
internal sealed class LoopSynchronizationContext(Runtime runtime) : SynchronizationContext
{
    public Runtime Runtime { get; } = runtime;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        Runtime.Post(() => d(state));
    }

    /// <summary>
    /// Runs at once on the loop's own thread. From another thread it would block until a frame runs, which a headless
    /// test that steps on this very thread never does: refused rather than deadlocked.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Runtime.Current != Runtime)
            throw new NotSupportedException("Send to the game loop from another thread would block it; use Post");
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>An exception thrown by a component's hook, rethrown by a host that asks for it.</summary>
public sealed class HookException(string where, Exception inner) : Exception($"{where}: {inner.Message}", inner);

/// <summary>Milliseconds of real time the last finished frame spent: all of its update, the physics steps within it, drawing.</summary>
public sealed class FrameTimings
{
    public double UpdateMs { get; internal set; }
    public double PhysicsMs { get; internal set; }
    public double DrawMs { get; internal set; }
}
