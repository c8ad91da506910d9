/*
 * Draws a polyline as a flat textured ribbon rebuilt on each Render call. Render first measures
 * the whole line, then places two vertices per point, one on each side along the direction
 * JoinNormal gives, and joins neighbouring pairs with two triangles. Bounds and Render both read
 * points through WorldPoint, so the two agree on the coordinate space.
 */
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.Rendering;

/// <summary>
/// A polyline of <see cref="PositionCount"/> points, in world space or in its object's space, with a width and a
/// colour that run from start to end. Joins are mitred (capped so sharp turns do not spike).
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// Changing the point count replaces this array, so a reference taken earlier stops matching
    /// the line.
    /// </summary>
    public Vector2[] Positions = [];
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public float WidthMultiplier = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool UseWorldSpace = true;
    public bool Loop;

    /// <summary>
    /// Scratch buffers that grow but never shrink; they may hold stale entries past the current
    /// count, so Render passes on only the used slice.
    /// </summary>
    [NonSerialized] private VertexPositionColorTexture[] _verts = [];
    [NonSerialized] private int[] _indices = [];

    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            // A negative count becomes 0. Growing keeps the existing points and adds new ones at
            // (0, 0); shrinking drops the tail.
            value = Math.Max(0, value);
            if (value != Positions.Length) Array.Resize(ref Positions, value);
        }
    }

    public void SetPosition(int index, Vector2 position) => Positions[index] = position;
    public void SetPosition(int index, Vector3 position) => Positions[index] = new Vector2(position.X, position.Y);
    public Vector2 GetPosition(int index) => Positions[index];

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(Positions);
    }

    public void SetWidth(float start, float end) { StartWidth = start; EndWidth = end; }
    public void SetColors(Color start, Color end) { StartColor = start; EndColor = end; }

    private Vector2 WorldPoint(int i) => UseWorldSpace ? Positions[i] : Transform.TransformPoint(Positions[i]);

    public override Rect Bounds
    {
        get
        {
            int n = Positions.Length;
            if (n == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            var min = WorldPoint(0);
            var max = min;
            for (int i = 1; i < n; i++)
            {
                var p = WorldPoint(i);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            // Abs keeps a negative multiplier from shrinking the box.
            float pad = Math.Max(StartWidth, EndWidth) * Math.Abs(WidthMultiplier);
            return Rect.MinMax(min.X - pad, min.Y - pad, max.X + pad, max.Y + pad);
        }
    }

    protected internal override void Render(DrawBatch batch, Camera camera)
    {
        int n = Positions.Length;
        if (n < 2) return;
        // A loop visits its first point again at the end, giving the closing segment its own
        // vertices with t = 1. Four looped points give count 5, so 10 vertices and 24 indices.
        int count = Loop ? n + 1 : n;
        if (_verts.Length < count * 2) _verts = new VertexPositionColorTexture[count * 2];
        if (_indices.Length < (count - 1) * 6) _indices = new int[(count - 1) * 6];

        var look = LookOf(Color.White, ActiveMaterial);
        batch.Blend = look.Blend;
        float total = 0;
        for (int i = 1; i < count; i++) total += Vector2.Distance(WorldPoint((i - 1) % n), WorldPoint(i % n));
        float along = 0;
        for (int i = 0; i < count; i++)
        {
            var p = WorldPoint(i % n);
            if (i > 0) along += Vector2.Distance(WorldPoint((i - 1) % n), p);
            // Share of length covered, not of points: points at x = 0, 1 and 4 get t = 0, 0.25 and
            // 1. If all points coincide, the index is used instead, avoiding 0 / 0.
            float t = total > 0 ? along / total : i / (float)(count - 1);
            float half = MathHelper.Lerp(StartWidth, EndWidth, t) * WidthMultiplier / 2;
            var normal = JoinNormal(i, count, n, out float miter);
            var offset = normal * half * miter;
            var color = DrawBatch.Multiply(Color.Lerp(StartColor, EndColor, t), look.Color);
            _verts[i * 2] = new VertexPositionColorTexture(new Vector3(p + offset, 0), color, new Vector2(t, 0));
            _verts[i * 2 + 1] = new VertexPositionColorTexture(new Vector3(p - offset, 0), color, new Vector2(t, 1));
        }
        for (int i = 0; i < count - 1; i++)
        {
            int a = i * 2;
            // Segment 0 uses triangles 0-1-2 and 1-3-2, which share edge 1-2 and wind the same
            // way.
            _indices[i * 6] = a; _indices[i * 6 + 1] = a + 1; _indices[i * 6 + 2] = a + 2;
            _indices[i * 6 + 3] = a + 1; _indices[i * 6 + 4] = a + 3; _indices[i * 6 + 5] = a + 2;
        }
        // Identity, because WorldPoint has already applied any object transform.
        batch.DrawTriangles(look.MainTexture, _verts.AsSpan(0, count * 2), _indices.AsSpan(0, (count - 1) * 6), Matrix.Identity);
    }

    private Vector2 JoinNormal(int i, int count, int n, out float miter)
    {
        miter = 1;
        Vector2 Dir(int a, int b)
        {
            var d = WorldPoint(b % n) - WorldPoint(a % n);
            // Normalizing a zero-length segment would give NaN, so coincident points report no
            // direction.
            return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
        }
        // In a loop, the first point and its repeat at i = n see the same two neighbours, so their
        // normals match at the seam.
        Vector2 prev = i > 0 ? Dir(i - 1, i) : (Loop ? Dir(n - 1, 0) : Vector2.Zero);
        Vector2 next = i < count - 1 ? Dir(i, i + 1) : (Loop ? Dir(0, 1) : Vector2.Zero);
        // At an open end or beside a duplicate point, the one known direction serves for both.
        if (prev == Vector2.Zero) prev = next;
        if (next == Vector2.Zero) next = prev;
        var tangent = prev + next;
        // An exact reversal cancels the sum, so the outgoing direction is used and the mitre is 1.
        if (tangent.LengthSquared() < 1e-12f) tangent = next;
        if (tangent.LengthSquared() < 1e-12f) return Vector2.UnitY;
        tangent.Normalize();
        var normal = new Vector2(-tangent.Y, tangent.X);
        var segNormal = new Vector2(-next.Y, next.X);
        float dot = Vector2.Dot(normal, segNormal);
        // Dividing by the cosine of half the turn keeps the ribbon's width constant: a 90-degree
        // turn gives 1 / 0.707, about 1.41. Beyond roughly 151 degrees the factor stays at 4.
        miter = dot > 0.25f ? 1f / dot : 4f;
        return normal;
    }
}
