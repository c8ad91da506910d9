using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.Rendering;

/// <summary>
/// Draws every enabled camera in depth order (ties: the order they were enabled). For each camera: its target
/// (render texture or the host's target), its viewport, the clear, then the renderers on its culling layers that
/// overlap its view, sorted by sorting layer, order and enable order, in one batch (one GPU draw per run of the
/// same texture and state). <see cref="AfterCamera"/> runs after each camera with the batch still set to that
/// camera (camera-space canvases draw there); systems with a higher <see cref="EngineSystem.Order"/> (the
/// interface) draw after all cameras through <see cref="Batch"/>.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _visible = new();
    private Camera[] _order = [];
    private bool _orderDirty = true;
    private int _nextId;
    private DrawBatch? _deviceBatch;
    private readonly DrawBatch _headless = new(null);

    public override int Order => 100;

    private ulong _effectSeeds;

    /// <summary>A fresh seed for an effect's random source: the same sequence on every run of the same game.</summary>
    internal ulong NextEffectSeed() => Runtime.Options.Seed * 0x9E3779B97F4A7C15UL + ++_effectSeeds;

    /// <summary>After each camera's renderers, with the batch set to the camera's view (not yet ended).</summary>
    public event Action<Camera, DrawBatch>? AfterCamera;

    /// <summary>The batcher of the current device (the headless one before a window draws).</summary>
    public DrawBatch Batch => _deviceBatch ?? _headless;

    /// <summary>Draw calls and renderers of the last <see cref="Render"/>.</summary>
    public int DrawCallsLastFrame { get; private set; }
    public int RenderersDrawnLastFrame { get; private set; }

    /// <summary>Enabled cameras, in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get { EnsureOrder(); return _order; }
    }

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public Camera? MainCamera
    {
        get
        {
            EnsureOrder();
            foreach (var c in _order) if (c.CompareTag(Camera.MainCameraTag)) return c;
            return _order.Length > 0 ? _order[0] : null;
        }
    }

    internal void Register(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        camera.RegistrationId = ++_nextId;
        _cameras.Add(camera);
        _orderDirty = true;
    }

    internal void Unregister(Camera camera)
    {
        if (_cameras.Remove(camera)) _orderDirty = true;
    }

    internal void Register(Renderer renderer)
    {
        if (renderer.SystemSlot >= 0) return;
        renderer.RegistrationId = ++_nextId;
        renderer.SystemSlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    /// <summary>Swap-remove: effects come and go every frame; drawing order comes from the sort, not this list.</summary>
    internal void Unregister(Renderer renderer)
    {
        int slot = renderer.SystemSlot;
        if (slot < 0 || slot >= _renderers.Count || !ReferenceEquals(_renderers[slot], renderer)) return;
        int last = _renderers.Count - 1;
        _renderers[slot] = _renderers[last];
        _renderers[slot].SystemSlot = slot;
        _renderers.RemoveAt(last);
        renderer.SystemSlot = -1;
    }

    private void EnsureOrder()
    {
        // Depth can change any time: sort on every read (a handful of cameras).
        if (_orderDirty || _order.Length != _cameras.Count) _order = _cameras.ToArray();
        _orderDirty = false;
        Array.Sort(_order, (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.RegistrationId.CompareTo(b.RegistrationId));
    }

    protected internal override void Draw(GraphicsDevice device) => Render(device);

    /// <summary>Draws all cameras; with no device only the batching runs (tests and benchmarks count draw calls).</summary>
    public void Render(GraphicsDevice? device)
    {
        DrawBatch batch;
        if (device is null) batch = _headless;
        else
        {
            if (_deviceBatch is null || _deviceBatch.Device != device)
            {
                _deviceBatch?.Dispose();
                _deviceBatch = new DrawBatch(device);
            }
            batch = _deviceBatch;
        }
        batch.ResetStats();
        RenderersDrawnLastFrame = 0;
        EnsureOrder();
        RenderTargetBinding[]? hostTargets = device?.GetRenderTargets();
        var hostViewport = device?.Viewport;
        foreach (var camera in _order)
        {
            if (!camera.IsActiveAndEnabled) continue;
            RenderCamera(camera, batch, device, hostTargets);
        }
        if (device is not null)
        {
            if (hostTargets is { Length: > 0 }) device.SetRenderTargets(hostTargets);
            else device.SetRenderTarget(null);
            device.Viewport = hostViewport!.Value;
        }
        DrawCallsLastFrame = batch.DrawCalls;
    }

    private void RenderCamera(Camera camera, DrawBatch batch, GraphicsDevice? device, RenderTargetBinding[]? hostTargets)
    {
        var pixel = camera.PixelRect;
        if (pixel.Width < 1 || pixel.Height < 1) return;
        if (device is not null)
        {
            if (camera.TargetTexture is { } rt) device.SetRenderTarget(rt.GetTarget(device));
            else if (hostTargets is { Length: > 0 }) device.SetRenderTargets(hostTargets);
            else device.SetRenderTarget(null);
            var size = camera.TargetSize;
            // The host's target may differ from the screen size the runtime knows (a screenshot target).
            int targetH = camera.TargetTexture is null ? device.PresentationParameters.BackBufferHeight : size.Y;
            if (camera.TargetTexture is null && hostTargets is { Length: > 0 } && hostTargets[0].RenderTarget is Texture2D ht) targetH = ht.Height;
            int x = (int)MathF.Round(pixel.X), w = (int)MathF.Round(pixel.Width), h = (int)MathF.Round(pixel.Height);
            int y = targetH - (int)MathF.Round(pixel.Y) - h;
            device.Viewport = new Viewport(x, y, w, h);
            device.Clear(ClearOptions.Stencil | ClearOptions.DepthBuffer, Color.Transparent, 1f, 0);
        }

        batch.Begin(camera.ViewProjection);
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            // A quad over the view clears only this camera's rectangle, not the whole target.
            batch.Blend = BlendMode.Opaque;
            var view = camera.WorldRect;
            float radius = new Vector2(view.Width, view.Height).Length();
            var c = camera.Transform.Position;
            batch.DrawQuad(null, Matrix.Identity, new Rect(c.X - radius, c.Y - radius, radius * 2, radius * 2), new Vector4(0, 0, 1, 1), camera.BackgroundColor);
            batch.Blend = BlendMode.Alpha;
        }

        _visible.Clear();
        int mask = camera.CullingMask;
        var cull = camera.CullingRect;
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (!Camera.Overlaps(cull, r.Bounds)) continue;
            _visible.Add(r);
        }
        _visible.Sort(RendererOrder.Instance);
        bool masked = false;
        foreach (var r in _visible)
        {
            if (r is not SpriteMask spriteMask) continue;
            batch.Stencil = StencilMode.Increment;
            batch.StencilRef = 0;
            spriteMask.RenderMask(batch);
            masked = true;
        }
        batch.Stencil = StencilMode.None;
        foreach (var r in _visible)
        {
            if (r is SpriteMask) continue;
            // Sprite renderers set their own mask test, so that masked neighbours stay in one run.
            if (r is not SpriteRenderer) batch.Stencil = StencilMode.None;
            try { r.Render(batch, camera); }
            catch (Exception e) { Core.Debug.LogError($"{r.GameObject.Transform.GetPath()} [{r.GetType().Name}] draw: {e.Message}"); }
            batch.Blend = BlendMode.Alpha;
        }
        batch.Stencil = StencilMode.None;
        RenderersDrawnLastFrame += _visible.Count;
        if (masked)
        {
            batch.Flush();
            // What comes after (camera canvases, the interface) starts from a clean stencil.
            device?.Clear(ClearOptions.Stencil, Color.Transparent, 1f, 0);
        }
        AfterCamera?.Invoke(camera, batch);
        batch.End();
    }

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public static readonly RendererOrder Instance = new();

        public int Compare(Renderer? a, Renderer? b)
        {
            if (a!.SortingLayerValue != b!.SortingLayerValue) return a.SortingLayerValue.CompareTo(b.SortingLayerValue);
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            return a.RegistrationId.CompareTo(b.RegistrationId);
        }
    }

    protected internal override void Shutdown()
    {
        _deviceBatch?.Dispose();
        _headless.Dispose();
    }
}
