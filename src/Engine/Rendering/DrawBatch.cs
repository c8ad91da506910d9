using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaBlend = Microsoft.Xna.Framework.Graphics.Blend;

namespace Clingshot.Engine.Rendering;

/// <summary>How a drawing touches the stencil buffer (interface masks).</summary>
public enum StencilMode
{
    /// <summary>Ignore the stencil.</summary>
    None,
    /// <summary>Draw only where the stencil equals <see cref="DrawBatch.StencilRef"/>.</summary>
    TestEqual,
    /// <summary>Draw no colour; add one to the stencil where the shape is opaque (and the stencil equals the ref).</summary>
    Increment,
    /// <summary>Draw no colour; take one from the stencil where the shape is opaque (and the stencil equals the ref).</summary>
    Decrement,
}

/// <summary>
/// The one batcher of the engine: world renderers and the interface both draw through it.
/// <para>Use: <see cref="Begin"/> with a view-projection matrix (world units or interface pixels to clip space),
/// then any number of <see cref="DrawQuad(Texture?, in Matrix, Rect, Vector4, Color, Color, Color, Color)"/>,
/// <see cref="DrawSprite"/>, <see cref="DrawSliced"/>, <see cref="DrawTriangles"/> and
/// <see cref="DrawQuadWithHole"/> calls (each with its own world matrix: vertices are transformed on the CPU so
/// consecutive drawings share one GPU call), then <see cref="End"/>.</para>
/// <para>State: <see cref="Blend"/>, <see cref="WrapOverride"/>, <see cref="Scissor"/> (render-target pixels, origin
/// top-left, null = none), <see cref="Stencil"/> and <see cref="StencilRef"/>. Changing state or texture ends the
/// current run (one GPU draw call per run of the same texture and state).</para>
/// <para>Colours are straight alpha (as game code gives them); the batcher premultiplies them, and textures are
/// uploaded premultiplied. Texture coordinates: U left to right, V top to bottom. Per-vertex colours give gradients;
/// UVs beyond 0..1 with a repeating sampler give scrolling.</para>
/// <para>Headless (no device) it counts runs and triangles but draws nothing, so the batching can be tested and
/// measured without a window.</para>
/// </summary>
public sealed class DrawBatch : IDisposable
{
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[6144];
    private int _vertexCount, _indexCount;
    private Texture? _texture;
    private Texture2D? _native;
    private BlendMode _blend = BlendMode.Alpha;
    private TextureWrapMode? _wrapOverride;
    private Rectangle? _scissor;
    private StencilMode _stencil;
    private int _stencilRef;
    private Matrix _viewProjection = Matrix.Identity;
    private bool _begun;

    private BasicEffect? _effect;
    private AlphaTestEffect? _maskEffect;
    private readonly Dictionary<(StencilMode, int), DepthStencilState> _stencilStates = new();
    private static readonly BlendState AdditivePremultiplied = new()
    {
        Name = "AdditivePremultiplied",
        ColorSourceBlend = XnaBlend.One, AlphaSourceBlend = XnaBlend.One,
        ColorDestinationBlend = XnaBlend.One, AlphaDestinationBlend = XnaBlend.One,
    };
    private static readonly BlendState MultiplyPremultiplied = new()
    {
        Name = "MultiplyPremultiplied",
        ColorSourceBlend = XnaBlend.DestinationColor, AlphaSourceBlend = XnaBlend.Zero,
        ColorDestinationBlend = XnaBlend.InverseSourceAlpha, AlphaDestinationBlend = XnaBlend.One,
    };
    private static readonly BlendState NoColor = new() { Name = "NoColor", ColorWriteChannels = ColorWriteChannels.None };
    private static readonly RasterizerState NoCull = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState NoCullScissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public DrawBatch(GraphicsDevice? device) => Device = device;

    /// <summary>
    /// One invisible drawing on <paramref name="device"/> through a batch of its own, so the driver compiles the
    /// batcher's shader and states once before the first frame is drawn (a software driver takes tens of
    /// milliseconds for it). Draws nothing that shows: a fully transparent quad, blended.
    /// </summary>
    public static void Rehearse(GraphicsDevice device)
    {
        var clear = new Texture(1, 1, [255, 255, 255, 0], "Rehearsal");
        using (var batch = new DrawBatch(device))
        {
            batch.Begin(Orthographic(0, 1, 0, 1));
            batch.DrawQuad(clear, Matrix.Identity, new Rect(0, 0, 1, 1), new Vector4(0, 0, 1, 1), new Color(255, 255, 255, 0));
            batch.End();
        }
        clear.ReleaseNative();
    }

    public GraphicsDevice? Device { get; }
    public bool IsHeadless => Device is null;

    /// <summary>GPU draw calls (runs) since <see cref="ResetStats"/>; counted headless too.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public void ResetStats() { DrawCalls = 0; Triangles = 0; }

    /// <summary>The vertices of the run not yet sent (premultiplied colours), for tests.</summary>
    internal ReadOnlySpan<VertexPositionColorTexture> PendingVertices => _vertices.AsSpan(0, _vertexCount);

    public Matrix ViewProjection
    {
        get => _viewProjection;
        set { if (_viewProjection != value) { Flush(); _viewProjection = value; } }
    }

    public BlendMode Blend
    {
        get => _blend;
        set { if (_blend != value) { Flush(); _blend = value; } }
    }

    /// <summary>Forces clamp or repeat sampling; null uses each texture's own wrap mode.</summary>
    public TextureWrapMode? WrapOverride
    {
        get => _wrapOverride;
        set { if (_wrapOverride != value) { Flush(); _wrapOverride = value; } }
    }

    /// <summary>Clip rectangle in render-target pixels (origin top-left); null draws everywhere.</summary>
    public Rectangle? Scissor
    {
        get => _scissor;
        set { if (_scissor != value) { Flush(); _scissor = value; } }
    }

    public StencilMode Stencil
    {
        get => _stencil;
        set { if (_stencil != value) { Flush(); _stencil = value; } }
    }

    public int StencilRef
    {
        get => _stencilRef;
        set { if (_stencilRef != value) { Flush(); _stencilRef = value; } }
    }

    public void Begin(Matrix viewProjection)
    {
        if (_begun) Flush();
        _begun = true;
        _viewProjection = viewProjection;
        _blend = BlendMode.Alpha;
        _wrapOverride = null;
        _scissor = null;
        _stencil = StencilMode.None;
        _stencilRef = 0;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    /// <summary>An orthographic view of a rectangle of the plane (y up) onto the whole target.</summary>
    public static Matrix Orthographic(float left, float right, float bottom, float top) =>
        Matrix.CreateOrthographicOffCenter(left, right, bottom, top, -1000f, 1000f);

    // ---- drawing ----

    /// <summary>A quad of the local rectangle under <paramref name="world"/>; colours bottom-left, bottom-right, top-left, top-right.</summary>
    public void DrawQuad(Texture? texture, in Matrix world, Rect local, Vector4 uv, Color bottomLeft, Color bottomRight, Color topLeft, Color topRight)
    {
        var p0 = Vector2.Transform(new Vector2(local.XMin, local.YMin), world);
        var p1 = Vector2.Transform(new Vector2(local.XMax, local.YMin), world);
        var p2 = Vector2.Transform(new Vector2(local.XMin, local.YMax), world);
        var p3 = Vector2.Transform(new Vector2(local.XMax, local.YMax), world);
        DrawQuad(texture, p0, p1, p2, p3, uv, bottomLeft, bottomRight, topLeft, topRight);
    }

    public void DrawQuad(Texture? texture, in Matrix world, Rect local, Vector4 uv, Color color) =>
        DrawQuad(texture, world, local, uv, color, color, color, color);

    /// <summary>
    /// A quad by its corners (already in view space): bottom-left, bottom-right, top-left, top-right.
    /// <paramref name="uv"/> is (u0, v0, u1, v1): u0 at the left, v0 at the top.
    /// </summary>
    public void DrawQuad(Texture? texture, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft, Vector2 topRight, Vector4 uv,
        Color cBottomLeft, Color cBottomRight, Color cTopLeft, Color cTopRight)
    {
        Prepare(texture, 4, 6);
        int v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(bottomLeft, 0), Premultiply(cBottomLeft), new Vector2(uv.X, uv.W));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(bottomRight, 0), Premultiply(cBottomRight), new Vector2(uv.Z, uv.W));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(topLeft, 0), Premultiply(cTopLeft), new Vector2(uv.X, uv.Y));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(topRight, 0), Premultiply(cTopRight), new Vector2(uv.Z, uv.Y));
        int i = _indexCount;
        _indices[i] = v; _indices[i + 1] = v + 2; _indices[i + 2] = v + 1;
        _indices[i + 3] = v + 1; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        _vertexCount += 4;
        _indexCount += 6;
    }

    /// <summary>
    /// Triangles in local space under <paramref name="world"/>. Vertex colours are straight alpha;
    /// <paramref name="tint"/> multiplies them.
    /// </summary>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<VertexPositionColorTexture> vertices, ReadOnlySpan<int> indices, in Matrix world, Color? tint = null)
    {
        if (vertices.Length == 0 || indices.Length < 3) return;
        if (vertices.Length > _vertices.Length / 2 || indices.Length > _indices.Length / 2)
            Grow(vertices.Length * 2, indices.Length * 2);
        Prepare(texture, vertices.Length, indices.Length - indices.Length % 3);
        int v0 = _vertexCount;
        var t = tint ?? Color.White;
        bool tinted = tint.HasValue && t != Color.White;
        for (int k = 0; k < vertices.Length; k++)
        {
            var src = vertices[k];
            var p = Vector2.Transform(new Vector2(src.Position.X, src.Position.Y), world);
            var c = tinted ? Multiply(src.Color, t) : src.Color;
            _vertices[v0 + k] = new VertexPositionColorTexture(new Vector3(p, 0), Premultiply(c), src.TextureCoordinate);
        }
        int n = indices.Length - indices.Length % 3;
        for (int k = 0; k < n; k++)
        {
            int idx = indices[k];
            if ((uint)idx >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {idx} names no vertex (of {vertices.Length})");
            _indices[_indexCount + k] = v0 + idx;
        }
        _vertexCount += vertices.Length;
        _indexCount += n;
    }

    /// <summary>A sprite under <paramref name="world"/> (world units; the sprite's pivot at the origin).</summary>
    public void DrawSprite(Sprite sprite, in Matrix world, Color color, bool flipX = false, bool flipY = false, Color? gradientTop = null, Color? gradientBottom = null, Vector2 uvOffset = default)
    {
        var local = sprite.LocalBounds;
        var uv = SpriteUv(sprite, flipX, flipY, uvOffset);
        var (bottom, top) = GradientColors(color, gradientTop, gradientBottom);
        DrawQuad(sprite.Texture, world, local, uv, bottom, bottom, top, top);
    }

    /// <summary>
    /// A 9-sliced sprite stretched to <paramref name="size"/> (world units), the pivot at the origin. Corners keep
    /// their size (shrunk evenly when the size is smaller than the borders).
    /// </summary>
    public void DrawSliced(Sprite sprite, in Matrix world, Vector2 size, Color color, Color? gradientTop = null, Color? gradientBottom = null)
    {
        var b = sprite.Border / sprite.PixelsPerUnit; // left, bottom, right, top in units
        float sx = size.X < b.X + b.Z && b.X + b.Z > 0 ? Math.Abs(size.X) / (b.X + b.Z) : 1f;
        float sy = size.Y < b.Y + b.W && b.Y + b.W > 0 ? Math.Abs(size.Y) / (b.Y + b.W) : 1f;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        Span<float> xs = [x0, x0 + b.X * sx, x0 + size.X - b.Z * sx, x0 + size.X];
        Span<float> ys = [y0, y0 + b.Y * sy, y0 + size.Y - b.W * sy, y0 + size.Y];
        var r = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var bp = sprite.Border;
        Span<float> us = [r.XMin / tw, (r.XMin + bp.X) / tw, (r.XMax - bp.Z) / tw, r.XMax / tw];
        // V grows downwards: row 0 (bottom) is at the region's bottom edge.
        Span<float> vs = [r.YMax / th, (r.YMax - bp.Y) / th, (r.YMin + bp.W) / th, r.YMin / th];
        var (bottomColor, topColor) = GradientColors(color, gradientTop, gradientBottom);
        float h = ys[3] - ys[0];
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] == ys[row]) continue;
            float t0 = h == 0 ? 0 : (ys[row] - ys[0]) / h, t1 = h == 0 ? 0 : (ys[row + 1] - ys[0]) / h;
            var cb = Color.Lerp(bottomColor, topColor, t0);
            var ct = Color.Lerp(bottomColor, topColor, t1);
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] == xs[col]) continue;
                var local = Rect.MinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                DrawQuad(sprite.Texture, world, local, new Vector4(us[col], vs[row + 1], us[col + 1], vs[row]), cb, cb, ct, ct);
            }
        }
    }

    /// <summary>
    /// A picture repeated over <paramref name="area"/> in tiles of <paramref name="tile"/> (local units), from the
    /// area's bottom-left corner; edge tiles show the part of the picture from its bottom-left. The vertical
    /// gradient runs over the whole area. More than 4,096 tiles draw as one stretched quad instead.
    /// </summary>
    public void DrawTiled(Texture? texture, in Matrix world, Rect area, Vector2 tile, Vector4 uv, Color bottom, Color top)
    {
        if (tile.X <= 0 || tile.Y <= 0 || area.Width <= 0 || area.Height <= 0) return;
        // The tolerance keeps float error from adding a sliver tile when the area is a whole number of tiles.
        int nx = (int)MathF.Ceiling(area.Width / tile.X - 1e-4f), ny = (int)MathF.Ceiling(area.Height / tile.Y - 1e-4f);
        if ((long)nx * ny > 4096) { DrawQuad(texture, world, area, uv, bottom, bottom, top, top); return; }
        for (int iy = 0; iy < ny; iy++)
        {
            float y0 = area.YMin + iy * tile.Y, y1 = Math.Min(area.YMax, y0 + tile.Y);
            float fy = (y1 - y0) / tile.Y;
            var cb = Color.Lerp(bottom, top, (y0 - area.YMin) / area.Height);
            var ct = Color.Lerp(bottom, top, (y1 - area.YMin) / area.Height);
            for (int ix = 0; ix < nx; ix++)
            {
                float x0 = area.XMin + ix * tile.X, x1 = Math.Min(area.XMax, x0 + tile.X);
                float fx = (x1 - x0) / tile.X;
                var part = new Vector4(uv.X, MathHelper.Lerp(uv.W, uv.Y, fy), MathHelper.Lerp(uv.X, uv.Z, fx), uv.W);
                DrawQuad(texture, world, Rect.MinMax(x0, y0, x1, y1), part, cb, cb, ct, ct);
            }
        }
    }

    /// <summary>
    /// A quad with a circular hole (the ring reveal): the hole's centre is <paramref name="center"/> in half-sizes
    /// from the rectangle's centre, its radius <paramref name="radius"/> in half-diagonals. Nothing is drawn once the
    /// hole covers the rectangle.
    /// </summary>
    public void DrawQuadWithHole(Texture? texture, in Matrix world, Rect local, Vector4 uv, Color bottom, Color top, Vector2 center, float radius, int segments = 48)
    {
        if (radius <= 0) { DrawQuad(texture, world, local, uv, bottom, bottom, top, top); return; }
        var half = local.Size / 2;
        var c = local.Center + center * half;
        c = Vector2.Clamp(c, local.Min, local.Max);
        float r = radius * half.Length();
        segments = Math.Clamp(segments, 8, 256);
        Span<float> angles = stackalloc float[segments + 4];
        for (int i = 0; i < segments; i++) angles[i] = MathHelper.TwoPi * i / segments;
        angles[segments] = Angle(local.XMax, local.YMax);
        angles[segments + 1] = Angle(local.XMin, local.YMax);
        angles[segments + 2] = Angle(local.XMin, local.YMin);
        angles[segments + 3] = Angle(local.XMax, local.YMin);
        angles.Sort();
        int n = angles.Length;
        Span<VertexPositionColorTexture> verts = stackalloc VertexPositionColorTexture[n * 2];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var dir = new Vector2(MathF.Cos(angles[i]), MathF.Sin(angles[i]));
            float reach = RayToEdge(c, dir, local);
            if (reach > r) any = true;
            var inner = c + dir * Math.Min(r, reach);
            var outer = c + dir * reach;
            verts[i * 2] = Vertex(inner);
            verts[i * 2 + 1] = Vertex(outer);
        }
        if (!any) return;
        Span<int> idx = stackalloc int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            idx[i * 6] = i * 2; idx[i * 6 + 1] = i * 2 + 1; idx[i * 6 + 2] = j * 2 + 1;
            idx[i * 6 + 3] = i * 2; idx[i * 6 + 4] = j * 2 + 1; idx[i * 6 + 5] = j * 2;
        }
        DrawTriangles(texture, verts, idx, world);

        float Angle(float x, float y)
        {
            float a = MathF.Atan2(y - c.Y, x - c.X);
            return a < 0 ? a + MathHelper.TwoPi : a;
        }

        VertexPositionColorTexture Vertex(Vector2 p)
        {
            float tx = local.Width == 0 ? 0 : (p.X - local.XMin) / local.Width;
            float ty = local.Height == 0 ? 0 : (p.Y - local.YMin) / local.Height;
            var col = Color.Lerp(bottom, top, ty);
            return new VertexPositionColorTexture(new Vector3(p, 0), col, new Vector2(MathHelper.Lerp(uv.X, uv.Z, tx), MathHelper.Lerp(uv.W, uv.Y, ty)));
        }
    }

    private static float RayToEdge(Vector2 c, Vector2 d, Rect r)
    {
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = Math.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = Math.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = Math.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = Math.Min(t, (r.YMin - c.Y) / d.Y);
        return t == float.MaxValue ? 0 : Math.Max(0, t);
    }

    // ---- helpers for renderers ----

    /// <summary>(u0, v0, u1, v1) of a sprite with flips and a scroll offset in texture repeats.</summary>
    public static Vector4 SpriteUv(Sprite sprite, bool flipX = false, bool flipY = false, Vector2 offset = default)
    {
        var (u0, v0, u1, v1) = sprite.Uv;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        // A scroll moves the picture's content: positive x shows what lies to the right.
        return new Vector4(u0 + offset.X, v0 - offset.Y, u1 + offset.X, v1 - offset.Y);
    }

    /// <summary>Bottom and top colours of a tint with an optional vertical gradient multiplied over it.</summary>
    public static (Color Bottom, Color Top) GradientColors(Color color, Color? top, Color? bottom) =>
        top is null && bottom is null ? (color, color)
            : (Multiply(color, bottom ?? Color.White), Multiply(color, top ?? Color.White));

    public static Color Multiply(Color a, Color b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    private static Color Premultiply(Color c)
    {
        if (c.A == 255) return c;
        int a = c.A;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }

    // ---- runs ----

    private void Prepare(Texture? texture, int vertices, int indices)
    {
        texture ??= Texture.White;
        if (!ReferenceEquals(texture, _texture))
        {
            Flush();
            _texture = texture;
            _native = Device is null ? null : texture.GetNative(Device);
        }
        if (_vertexCount + vertices > 65536) Flush();
        if (_vertexCount + vertices > _vertices.Length || _indexCount + indices > _indices.Length)
            Grow(_vertexCount + vertices, _indexCount + indices);
    }

    private void Grow(int vertices, int indices)
    {
        if (vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    /// <summary>Sends the pending run to the GPU.</summary>
    public void Flush()
    {
        if (_indexCount == 0) { _vertexCount = 0; return; }
        DrawCalls++;
        Triangles += _indexCount / 3;
        if (Device is { } device && _texture is not null)
        {
            var native = _native ?? _texture.GetNative(device);
            var wrap = _wrapOverride ?? _texture.WrapMode;
            device.SamplerStates[0] = (wrap, _texture.FilterMode) switch
            {
                (TextureWrapMode.Repeat, FilterMode.Point) => SamplerState.PointWrap,
                (TextureWrapMode.Repeat, _) => SamplerState.LinearWrap,
                (_, FilterMode.Point) => SamplerState.PointClamp,
                _ => SamplerState.LinearClamp,
            };
            bool masking = _stencil is StencilMode.Increment or StencilMode.Decrement;
            device.BlendState = masking ? NoColor : _blend switch
            {
                BlendMode.Additive => AdditivePremultiplied,
                BlendMode.Opaque => BlendState.Opaque,
                BlendMode.Multiply => MultiplyPremultiplied,
                _ => BlendState.AlphaBlend,
            };
            device.DepthStencilState = StencilState();
            if (_scissor is { } s)
            {
                device.RasterizerState = NoCullScissor;
                device.ScissorRectangle = s;
            }
            else device.RasterizerState = NoCull;

            Effect effect;
            if (masking)
            {
                _maskEffect ??= new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater, ReferenceAlpha = 8 };
                _maskEffect.World = Matrix.Identity;
                _maskEffect.View = Matrix.Identity;
                _maskEffect.Projection = _viewProjection;
                _maskEffect.Texture = native;
                effect = _maskEffect;
            }
            else
            {
                _effect ??= new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
                _effect.World = Matrix.Identity;
                _effect.View = Matrix.Identity;
                _effect.Projection = _viewProjection;
                _effect.Texture = native;
                effect = _effect;
            }
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            }
        }
        _vertexCount = 0;
        _indexCount = 0;
    }

    private DepthStencilState StencilState()
    {
        if (_stencil == StencilMode.None) return DepthStencilState.None;
        if (_stencilStates.TryGetValue((_stencil, _stencilRef), out var st)) return st;
        st = new DepthStencilState
        {
            DepthBufferEnable = false,
            DepthBufferWriteEnable = false,
            StencilEnable = true,
            ReferenceStencil = _stencilRef,
            StencilFunction = CompareFunction.Equal,
            StencilPass = _stencil switch
            {
                StencilMode.Increment => StencilOperation.Increment,
                StencilMode.Decrement => StencilOperation.Decrement,
                _ => StencilOperation.Keep,
            },
            StencilFail = StencilOperation.Keep,
            StencilDepthBufferFail = StencilOperation.Keep,
        };
        _stencilStates[(_stencil, _stencilRef)] = st;
        return st;
    }

    public void Dispose()
    {
        _effect?.Dispose();
        _maskEffect?.Dispose();
        foreach (var s in _stencilStates.Values) s.Dispose();
        _stencilStates.Clear();
    }
}
