using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.Rendering;

/// <summary>
/// A texture that a camera draws into (its target) and that sprites or the interface can show like any picture.
/// Headless it keeps its size and holds nothing.
/// </summary>
public sealed class RenderTexture : Texture
{
    private RenderTarget2D? _target;

    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name, Math.Max(1, width), Math.Max(1, height)) { }

    /// <summary>Changes the size; the GPU surface is made again on next use.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        ReleaseNative();
    }

    /// <summary>The render target on this device (with a depth-stencil buffer for masks).</summary>
    public RenderTarget2D GetTarget(GraphicsDevice device)
    {
        if (_target is not null && !_target.IsDisposed && _target.GraphicsDevice == device && _target.Width == Width && _target.Height == Height)
            return _target;
        _target?.Dispose();
        _target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0,
            RenderTargetUsage.PreserveContents);
        return _target;
    }

    public override Texture2D GetNative(GraphicsDevice device) => GetTarget(device);

    public override void ReleaseNative()
    {
        _target?.Dispose();
        _target = null;
    }
}
