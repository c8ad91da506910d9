/*
 * Keeps each object's local position, rotation and scale, and derives its world placement from
 * them by combining local values with the parent's matrix. Setters write local fields and call
 * MarkDirty, which flags the subtree; world reads go through EnsureWorld, which recomputes flagged
 * ancestors first. World-space setters convert into the parent's space and store local values.
 * SetParent ties the hierarchy together: it keeps the parent link, the sibling lists, the scene's
 * root list and the scene references in agreement, then refreshes activation and notifies
 * components.
 */
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Core;

/// <summary>
/// Placement of an object in 2D: local position, rotation in degrees about z (counter-clockwise), scale, and a
/// parent. World values are cached and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Holds the children in sibling order. SetParent changes it together with the child's _parent,
    /// so the two must not be edited apart.
    /// </summary>
    internal readonly List<Transform> ChildList = new();
    private Transform? _parent;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    // World matrix: x' = A x + C y + Tx ; y' = B x + D y + Ty
    private float _a = 1, _b, _c, _d = 1, _tx, _ty;
    private float _worldRotation;
    private Vector2 _lossyScale = Vector2.One;
    /// <summary>
    /// While a transform is dirty, its descendants are dirty too. MarkDirty relies on this to stop
    /// early, and EnsureWorld keeps it by cleaning the parent before the child.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Rises once per recomputation, not per setter call: three changes with no world read between
    /// them count as one.
    /// </summary>
    private int _worldVersion;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>Counts every change of the world placement; lets systems notice that someone else moved it.</summary>
    public int WorldVersion
    {
        get { EnsureWorld(); return _worldVersion; }
    }

    // ---- local ----

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    // ---- world ----

    public Vector2 Position
    {
        get { EnsureWorld(); return new Vector2(_tx, _ty); }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        // Degrees are subtracted without wrapping: 10 under a parent at 350 is stored as -340.
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale, as the product of the scales up the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vector2 LossyScale
    {
        get { EnsureWorld(); return _lossyScale; }
    }

    /// <summary>
    /// Writes the fields directly so that the subtree is marked once, after both values are in
    /// place.
    /// </summary>
    public void SetPositionAndRotation(Vector2 position, float rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = rotation - _parent.Rotation;
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector2 position, float rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
    }

    public Vector2 Right => TransformDirection(Vector2.UnitX);
    public Vector2 Up => TransformDirection(Vector2.UnitY);

    /// <summary>
    /// By default the delta follows this object's own axes, turned by its world rotation but not
    /// scaled.
    /// </summary>
    public void Translate(Vector2 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(float degrees) => LocalRotation += degrees;

    public Vector2 TransformPoint(Vector2 local)
    {
        EnsureWorld();
        return new Vector2(_a * local.X + _c * local.Y + _tx, _b * local.X + _d * local.Y + _ty);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        EnsureWorld();
        float det = _a * _d - _b * _c;
        // A zero determinant means the matrix flattens the plane, for instance with a scale of 0
        // on one axis. No inverse exists then, so zero is returned instead of dividing by it.
        if (det == 0) return Vector2.Zero;
        float x = world.X - _tx, y = world.Y - _ty;
        // Inverse of the 2x2 part, applied after removing the translation. With rotation 90 and
        // scale 2, the matrix is about A=0, B=2, C=-2, D=0 and det=4, so a world offset of (0, 2)
        // gives local (1, 0).
        return new Vector2((_d * x - _c * y) / det, (-_b * x + _a * y) / det);
    }

    /// <summary>Rotates a direction into world space (scale is ignored).</summary>
    public Vector2 TransformDirection(Vector2 local) => RotateBy(local, Rotation);

    public Vector2 InverseTransformDirection(Vector2 world) => RotateBy(world, -Rotation);

    /// <summary>Maps a vector into world space with rotation and scale.</summary>
    public Vector2 TransformVector(Vector2 local)
    {
        EnsureWorld();
        return new Vector2(_a * local.X + _c * local.Y, _b * local.X + _d * local.Y);
    }

    public Vector2 InverseTransformVector(Vector2 world)
    {
        EnsureWorld();
        float det = _a * _d - _b * _c;
        if (det == 0) return Vector2.Zero;
        return new Vector2((_d * world.X - _c * world.Y) / det, (-_b * world.X + _a * world.Y) / det);
    }

    /// <summary>The world matrix as a MonoGame matrix (for drawing).</summary>
    public Matrix WorldMatrix
    {
        get
        {
            EnsureWorld();
            // MonoGame multiplies row vectors, so the x axis is the first row, the y axis the
            // second and the translation the last.
            return new Matrix(_a, _b, 0, 0, _c, _d, 0, 0, 0, 0, 1, 0, _tx, _ty, 0, 1);
        }
    }

    public static Vector2 RotateBy(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = MathHelper.ToRadians(degrees);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    // ---- hierarchy ----

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (parent.GameObject.IsPrototype != GameObject.IsPrototype)
                throw new InvalidOperationException("A template's objects and a scene's objects cannot be parented to each other");
            // The walk starts at the new parent itself, so parenting a transform to itself is
            // refused as well. A cycle would make the loops up the hierarchy endless.
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"{Name}: cannot become a child of its own descendant");
        }

        Vector2 worldPos = default, lossy = default;
        float worldRot = 0;
        // World values must be read before the link changes, because EnsureWorld computes them
        // through _parent.
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; lossy = LossyScale; }

        var go = GameObject;
        // An object is listed either under its parent or among its scene's roots, so it leaves the
        // old list before joining the new one.
        if (_parent is not null) _parent.ChildList.Remove(this);
        else go.SceneRef?.RemoveRoot(go);

        _parent = parent;
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            var scene = parent.GameObject.SceneRef;
            // Detaching skips this: an object made a root stays in the scene it already had.
            if (scene != go.SceneRef) SetSceneRecursive(go, scene);
        }
        else go.SceneRef?.AddRoot(go);

        if (worldPositionStays)
        {
            if (parent is null) { _localPosition = worldPos; _localRotation = worldRot; _localScale = lossy; }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = worldRot - parent.Rotation;
                var ps = parent.LossyScale;
                // Divides out the parent's scale: world 3 under a parent of 2 becomes local 1.5.
                // An axis the parent scales to 0 gets 0, avoiding a division by zero.
                _localScale = new Vector2(ps.X == 0 ? 0 : lossy.X / ps.X, ps.Y == 0 ? 0 : lossy.Y / ps.Y);
            }
        }
        MarkDirty();

        if (!go.IsPrototype)
        {
            // Activation is refreshed before the hooks run, so they are called with the new
            // hierarchy already in effect. Prototypes get neither step.
            go.Owner.Lifecycle.RefreshActivation(go);
            NotifyParentChanged(go);
        }
    }

    private static void NotifyParentChanged(GameObject go)
    {
        // Iterates over a copy because a hook may add or remove components; the Destroyed check
        // skips those that an earlier hook destroyed.
        foreach (var c in go.ComponentList.ToArray())
            if (!c.Destroyed) c.OnTransformParentChangedInternal();
        foreach (var child in go.Transform.ChildList.ToArray()) NotifyParentChanged(child.GameObject);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        // The whole subtree must carry the same scene, since a child detached later joins the
        // roots of its own SceneRef.
        go.SceneRef = scene;
        foreach (var child in go.Transform.ChildList) SetSceneRecursive(child.GameObject, scene);
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        return GameObject.SceneRef?.RootList.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent.ChildList;
            list.Remove(this);
            // The index is clamped after the removal, so it names the final position: moving A to
            // 2 in [A, B, C] gives [B, C, A]. int.MaxValue therefore means last.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (GameObject.SceneRef is { } scene)
        {
            var list = scene.RootList;
            list.Remove(GameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), GameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by a path of names ("Body/Head"); direct children first.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child with the name is final for that level. If two children are called
            // "Body" and only the second has a "Head", "Body/Head" returns null. An empty path
            // returns this transform.
            foreach (var c in t.ChildList)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // A copy is needed because SetParent removes each child from ChildList during the loop.
        foreach (var c in ChildList.ToArray()) c.SetParent(null, true);
    }

    /// <summary>The path of names from the root ("Level/Goal/Flag").</summary>
    public string GetPath()
    {
        var names = new Stack<string>();
        for (var t = this; t is not null; t = t._parent) names.Push(t.GameObject.Name);
        // A stack enumerates the last pushed name first, which puts the root at the front.
        return string.Join('/', names);
    }

    // ---- cache ----

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in ChildList) c.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_dirty) return;
        float r = MathHelper.ToRadians(_localRotation);
        float cos = _localRotation == 0 ? 1 : MathF.Cos(r), sin = _localRotation == 0 ? 0 : MathF.Sin(r);
        // (la, lb) is the scaled local x axis and (lc, ld) the y axis. Rotation 90 with scale (2,
        // 3) gives about (0, 2) and (-3, 0).
        float la = cos * _localScale.X, lb = sin * _localScale.X, lc = -sin * _localScale.Y, ld = cos * _localScale.Y;
        if (_parent is null)
        {
            _a = la; _b = lb; _c = lc; _d = ld; _tx = _localPosition.X; _ty = _localPosition.Y;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var p = _parent;
            // Recurses upwards until it meets a clean ancestor or the root; the products below
            // need the parent's current values.
            p.EnsureWorld();
            _a = p._a * la + p._c * lb;
            _b = p._b * la + p._d * lb;
            _c = p._a * lc + p._c * ld;
            _d = p._b * lc + p._d * ld;
            _tx = p._a * _localPosition.X + p._c * _localPosition.Y + p._tx;
            _ty = p._b * _localPosition.X + p._d * _localPosition.Y + p._ty;
            _worldRotation = p._worldRotation + _localRotation;
            _lossyScale = p._lossyScale * _localScale;
        }
        _dirty = false;
        _worldVersion++;
    }

    /// <summary>
    /// Copies placement only; the parent and children of both transforms stay as they are.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
