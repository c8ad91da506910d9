using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions (local space; z is kept but not drawn), texture coordinates (v from the
/// bottom, as meshes are authored) and colours. Soft bodies rewrite the vertices every frame.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public string Name { get; set; } = "Mesh";

    /// <summary>Changes with every write (lets a renderer keep its cached vertices until then).</summary>
    public int Version { get; private set; }

    /// <summary>A copy of the vertices; assign to change them.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); Version++; RecalculateBounds(); }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])value.Clone(); Version++; }
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = (Color[])value.Clone(); Version++; }
    }

    /// <summary>Indices, three per triangle. Every index must name a vertex.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles come in threes", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentOutOfRangeException(nameof(value), $"Index {i} names no vertex (of {_vertices.Length})");
            _triangles = (int[])value.Clone();
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Local box of the vertices (x, y).</summary>
    public Rect Bounds { get; private set; }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length) _vertices = new Vector3[vertices.Length];
        vertices.CopyTo(_vertices);
        Version++;
        RecalculateBounds();
    }

    public void Clear()
    {
        _vertices = []; _uv = []; _colors = []; _triangles = [];
        Version++;
        Bounds = default;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in _vertices)
        {
            x0 = Math.Min(x0, v.X); y0 = Math.Min(y0, v.Y);
            x1 = Math.Max(x1, v.X); y1 = Math.Max(y1, v.Y);
        }
        Bounds = Rect.MinMax(x0, y0, x1, y1);
    }
}
