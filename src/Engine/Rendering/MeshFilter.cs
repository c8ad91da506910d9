using Clingshot.Engine.Core;

namespace Clingshot.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [NonSerialized] private Mesh? _mesh;

    /// <summary>The mesh shown (shared: changes show at once).</summary>
    [SerializeField]
    public Mesh? SharedMesh { get => _mesh; set => _mesh = value; }

    /// <summary>The mesh, made empty on first access when there is none.</summary>
    public Mesh Mesh
    {
        get => _mesh ??= new Mesh();
        set => _mesh = value;
    }
}
