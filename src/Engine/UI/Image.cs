/*
 * Turns a sprite, a colour and a layout rectangle into quads or triangles on a draw batch. Draw
 * first settles the tint, the rectangle from DrawRect, the material's gradient and the uv range. A
 * material with the slider property then takes the hole path, whatever the image type; otherwise
 * the type picks a stretched, sliced, tiled or partly filled picture. DrawFilled handles the two
 * straight fills by cropping a quad and passes radial ones to DrawRadial, which builds a triangle
 * fan. Nothing is cached here, so a changed field shows at the next Draw.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Clingshot.Engine.Rendering.Texture;

namespace Clingshot.Engine.UI;

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite drawn into the rectangle: stretched (simple), 9-sliced, tiled at its own size, or filled part-way.
/// One canvas unit is one picture pixel (pictures are drawn for the reference resolution).
/// <para>Material effects: "_GradientTop" / "_GradientBottom" tint it vertically; "_Slider" and "_Center" cut the
/// ring reveal's round hole. For interface pictures both are in canvas units: "_Slider" is the hole's radius and
/// "_Center" (x, y) its centre's offset from the rectangle's centre, so a slider of 2500 opens any screen.</para>
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>
    /// Null does not stop drawing: Draw then passes a null texture and the full 0..1 uv range.
    /// </summary>
    public Sprite? Sprite;
    public ImageType Type;
    public bool PreserveAspect;
    public bool FillCenter = true;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0..1 of the picture shown when filled.</summary>
    public float FillAmount = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    /// <summary>
    /// Read by the radial fill only.
    /// </summary>
    public bool FillClockwise = true;

    public override void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSizeWithCurrentAnchors(0, Sprite.Rect.Width);
        RectTransform.SetSizeWithCurrentAnchors(1, Sprite.Rect.Height);
    }

    /// <summary>The rectangle the picture covers (smaller than the element's when the aspect is kept).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            // Sliced and tiled pictures ignore PreserveAspect, while filled ones obey it. An empty
            // rectangle leaves here, before its sides are used as divisors.
            if (!PreserveAspect || Sprite is null || Type is ImageType.Sliced or ImageType.Tiled || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
            float w = r.Width, h = r.Height;
            // Shrinks the side that is too long. A square sprite in a 200 x 100 rectangle has
            // aspect 1 against 2, so w becomes 100 and h stays 100.
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            var pivot = RectTransform.Pivot;
            // The pivot shares out the spare room: with 100 units spare across, pivot 0.5 leaves
            // 50 on each side and pivot 0 puts it all on the right.
            float x = r.X + (r.Width - w) * pivot.X, y = r.Y + (r.Height - h) * pivot.Y;
            return new Rect(x, y, w, h);
        }
    }

    protected internal override void Draw(in UIDrawContext ctx)
    {
        var color = ctx.Apply(FinalColor);
        if (color.A == 0) return;
        var rect = DrawRect;
        // The fill code divides by both sides, so a zero side must stop here.
        if (rect.Width == 0 || rect.Height == 0) return;
        Color? top = null, bottom = null;
        if (Material is { } m)
        {
            ctx.Batch.Blend = m.Blend;
            if (m.TryGetColor(Rendering.Material.GradientTop, out var gt)) top = gt;
            if (m.TryGetColor(Rendering.Material.GradientBottom, out var gb)) bottom = gb;
        }
        var (cb, ct) = DrawBatch.GradientColors(color, top, bottom);
        var texture = Sprite?.Texture;
        var uv = Sprite is null ? new Vector4(0, 0, 1, 1) : DrawBatch.SpriteUv(Sprite, offset: Material?.TextureOffset ?? default);
        var world = ctx.World;

        if (Material is { } mat && mat.HasProperty(Rendering.Material.Slider))
        {
            float slider = mat.GetFloat(Rendering.Material.Slider);
            var half = rect.Size / 2;
            var c = mat.GetVector(Rendering.Material.Center);
            // Canvas units become fractions of the half size: in a 200 x 100 rectangle an offset
            // of (50, 0) becomes (0.5, 0). The radius is a fraction of the half diagonal, so for a
            // centred hole 1 reaches the corners.
            var center = new Vector2(half.X == 0 ? 0 : c.X / half.X, half.Y == 0 ? 0 : c.Y / half.Y);
            float radius = slider / Math.Max(1e-3f, half.Length());
            ctx.Batch.DrawQuadWithHole(texture, world, rect, uv, cb, ct, center, radius);
            return;
        }

        switch (Type)
        {
            // A sliced picture whose sprite is missing or has no border falls through to the plain
            // stretched quad, as does a tiled one without a sprite.
            case ImageType.Sliced when Sprite is { HasBorder: true } s:
                DrawSliced(ctx.Batch, s, world, rect, color, top, bottom);
                break;
            case ImageType.Tiled when Sprite is { } s:
                ctx.Batch.DrawTiled(s.Texture, world, rect, s.Rect.Size, uv, cb, ct);
                break;
            case ImageType.Filled:
                DrawFilled(ctx.Batch, texture, world, rect, uv, cb, ct);
                break;
            default:
                ctx.Batch.DrawQuad(texture, world, rect, uv, cb, cb, ct, ct);
                break;
        }
    }

    private static void DrawSliced(DrawBatch batch, Sprite s, in Matrix world, Rect rect, Color color, Color? top, Color? bottom)
    {
        // The batcher slices in world units (border / pixels per unit) around the sprite's pivot: scale canvas units
        // into that space and move the pivot onto the rectangle.
        float ppu = s.PixelsPerUnit;
        var size = rect.Size / ppu;
        var origin = new Vector2(rect.X + s.Pivot.X * rect.Width, rect.Y + s.Pivot.Y * rect.Height);
        // Row-vector order: scale first, then move to the pivot, then the canvas placement. At 100
        // pixels per unit, a 300 x 100 rectangle is passed as 3 x 1 and scaled back up by 100.
        var m = Matrix.CreateScale(ppu, ppu, 1) * Matrix.CreateTranslation(origin.X, origin.Y, 0) * world;
        batch.DrawSliced(s, m, size, color, top, bottom);
    }

    private void DrawFilled(DrawBatch batch, Texture? texture, in Matrix world, Rect rect, Vector4 uv, Color cb, Color ct)
    {
        float amount = Math.Clamp(FillAmount, 0, 1);
        if (amount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                bool fromRight = FillOrigin == 1;
                float x0 = fromRight ? rect.XMax - w : rect.X;
                // The uv range is cut by the same fractions as the rectangle, so the picture is
                // cropped, not squeezed. A quarter fill from the right of a 200-wide rectangle
                // starts at 150 and samples from 0.75 to 1.
                float u0 = MathHelper.Lerp(uv.X, uv.Z, (x0 - rect.X) / rect.Width);
                float u1 = MathHelper.Lerp(uv.X, uv.Z, (x0 + w - rect.X) / rect.Width);
                batch.DrawQuad(texture, world, new Rect(x0, rect.Y, w, rect.Height), new Vector4(u0, uv.Y, u1, uv.W), cb, cb, ct, ct);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                bool fromTop = FillOrigin == 1;
                float y0 = fromTop ? rect.YMax - h : rect.Y;
                float t0 = (y0 - rect.Y) / rect.Height, t1 = (y0 + h - rect.Y) / rect.Height;
                // Local y grows upwards while uv.W belongs to the bottom edge, hence the swapped
                // ends. The gradient is cut at t0 and t1 too, so it stays in place as the fill
                // grows.
                var v = new Vector4(uv.X, MathHelper.Lerp(uv.W, uv.Y, t1), uv.Z, MathHelper.Lerp(uv.W, uv.Y, t0));
                batch.DrawQuad(texture, world, new Rect(rect.X, y0, rect.Width, h), v, Color.Lerp(cb, ct, t0), Color.Lerp(cb, ct, t0), Color.Lerp(cb, ct, t1), Color.Lerp(cb, ct, t1));
                break;
            }
            default:
                DrawRadial(batch, texture, world, rect, uv, cb, ct, amount);
                break;
        }
    }

    private void DrawRadial(DrawBatch batch, Texture? texture, in Matrix world, Rect rect, Vector4 uv, Color cb, Color ct, float amount)
    {
        // Angles are in degrees, counter-clockwise from the right. The mask wraps other origins
        // into 0..3, so 4 acts as 0.
        float start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (FillClockwise ? -1 : 1);
        var c = rect.Center;
        // At most 7 vertices are used (centre, start, four corners, end), giving 5 triangles and
        // 15 indices.
        Span<VertexPositionColorTexture> v = stackalloc VertexPositionColorTexture[8];
        Span<int> idx = stackalloc int[18];
        int n = 0;
        v[n++] = Vertex(c);
        v[n++] = Vertex(Edge(start));
        // Corners that the sweep passes, in sweep order.
        Span<float> corners = stackalloc float[4];
        corners[0] = Deg(rect.XMax, rect.YMax); corners[1] = Deg(rect.XMin, rect.YMax);
        corners[2] = Deg(rect.XMin, rect.YMin); corners[3] = Deg(rect.XMax, rect.YMin);
        Span<float> passed = stackalloc float[4];
        int np = 0;
        for (int i = 0; i < 4; i++)
        {
            float rel = corners[i] - start;
            if (sweep < 0) rel = -rel;
            // Degrees from the start to the corner along the sweep, in 0..360. For a square
            // starting at the top (90) and half filled clockwise, the corners at 45 and -45 give
            // 45 and 135, both inside the sweep of 180.
            rel = ((rel % 360f) + 360f) % 360f;
            if (rel > 0 && rel < Math.Abs(sweep)) passed[np++] = rel;
        }
        // The corners were tested in a fixed order; the fan needs them in sweep order or its
        // triangles would overlap.
        passed[..np].Sort();
        for (int i = 0; i < np; i++) v[n++] = Vertex(Edge(start + Math.Sign(sweep) * passed[i]));
        v[n++] = Vertex(Edge(start + sweep));
        int k = 0;
        for (int i = 1; i < n - 1; i++) { idx[k++] = 0; idx[k++] = i; idx[k++] = i + 1; }
        batch.DrawTriangles(texture, v[..n], idx[..k], world);

        float Deg(float x, float y) => MathHelper.ToDegrees(MathF.Atan2(y - c.Y, x - c.X));

        // Where a ray from the centre meets the rectangle's border: the nearer of the side and the
        // top or bottom. The 1e-6 tests skip an axis the ray runs almost parallel to.
        Vector2 Edge(float deg)
        {
            float r = MathHelper.ToRadians(deg);
            var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
            float hx = rect.Width / 2, hy = rect.Height / 2;
            float t = float.MaxValue;
            if (Math.Abs(d.X) > 1e-6f) t = Math.Min(t, hx / Math.Abs(d.X));
            if (Math.Abs(d.Y) > 1e-6f) t = Math.Min(t, hy / Math.Abs(d.Y));
            return c + d * t;
        }

        VertexPositionColorTexture Vertex(Vector2 p)
        {
            float tx = (p.X - rect.X) / rect.Width, ty = (p.Y - rect.Y) / rect.Height;
            return new VertexPositionColorTexture(new Vector3(p, 0), Color.Lerp(cb, ct, ty),
                new Vector2(MathHelper.Lerp(uv.X, uv.Z, tx), MathHelper.Lerp(uv.W, uv.Y, ty)));
        }
    }
}
