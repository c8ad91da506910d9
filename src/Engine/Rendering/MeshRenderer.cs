/*
 * Draws a mesh by rebuilding its vertices on each Render call, tinted and with v flipped, then
 * passing them to the batch with the mesh's indices and world matrix. RenderSystem reads Bounds to
 * cull, then calls Render while the batch is open. Both reach the mesh through the same cached
 * filter.
 */
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material's "_MainTex" and "_Color".</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;
    [NonSerialized] private VertexPositionColorTexture[] _verts = [];

    /// <summary>
    /// Looks the filter up again once the cached one is no longer alive.
    /// </summary>
    private MeshFilter? Filter => _filter is not null && _filter.IsAlive ? _filter : _filter = GetComponent<MeshFilter>();

    public override Rect Bounds
    {
        get
        {
            var mesh = Filter?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            return TransformBounds(mesh.Bounds, Transform.WorldMatrix);
        }
    }

    protected internal override void Render(DrawBatch batch, Camera camera)
    {
        var mesh = Filter?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0 || mesh.TriangleSpan.Length < 3) return;
        var look = LookOf(Color.White, ActiveMaterial);
        var vs = mesh.VertexSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        // The buffer only grows, so it can be longer than the mesh; the draw below slices it to
        // the vertex count.
        if (_verts.Length < vs.Length) _verts = new VertexPositionColorTexture[vs.Length];
        for (int i = 0; i < vs.Length; i++)
        {
            // Coordinates and colours may be fewer than the vertices; the rest get zero and white.
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            var c = i < colors.Length ? colors[i] : Color.White;
            // Meshes are authored with v from the bottom; the GPU samples v from the top.
            _verts[i] = new VertexPositionColorTexture(new Vector3(vs[i].X, vs[i].Y, 0), DrawBatch.Multiply(c, look.Color),
                new Vector2(t.X + look.Offset.X, 1 - t.Y + look.Offset.Y * -1));
        }
        batch.Blend = look.Blend;
        bool scrolled = look.Offset != Vector2.Zero;
        // An offset pushes coordinates outside 0 to 1, so the texture must repeat.
        if (scrolled) batch.WrapOverride = TextureWrapMode.Repeat;
        batch.DrawTriangles(look.MainTexture, _verts.AsSpan(0, vs.Length), mesh.TriangleSpan, Transform.WorldMatrix);
        // RenderSystem resets the blend between renderers but not this override, which would
        // otherwise carry over.
        if (scrolled) batch.WrapOverride = null;
    }
}
