using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// The picture of a soft body: a quad of four vertices, one per corner (lower left, lower right, upper left, upper
/// right), sized from the picture's pixels at <see cref="PixelPerMeter"/>, that <see cref="SoftObject"/> deforms.
/// </summary>
public sealed class SoftSprite : Component
{
    public const float PixelPerMeter = 100f;
    public const string Shader = "Unlit/Transparent";

    public Texture? Sprite;
    public Vector2 Scale = Vector2.One;
    public Color Color = Color.White;

    [NonSerialized] public MeshRenderer? meshRenderer;
    [NonSerialized] public MeshFilter? meshFilter;

    protected override void Awake() => EnsureMesh();

    /// <summary>Builds the mesh and its material unless this object already shows one; the corners read it.</summary>
    internal void EnsureMesh()
    {
        if (meshFilter is not null && meshFilter && meshFilter.SharedMesh is not null) return;
        CreateMesh();
    }

    /// <summary>Builds the quad and a material that shows the picture.</summary>
    public void CreateMesh()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        meshFilter = GetComponent<MeshFilter>();
        if (Sprite is null || meshFilter is null) return;
        meshFilter.SharedMesh = BuildQuad();
        if (meshRenderer is not null) meshRenderer.SharedMaterial = new Material(Shader) { MainTexture = Sprite };
    }

    /// <summary>Rebuilds the mesh and sets the picture again, when the object is active.</summary>
    public void ForceUpdate()
    {
        if (!GameObject.ActiveInHierarchy) return;
        CreateMesh();
    }

    /// <summary>The size of the quad in world units.</summary>
    public Vector2 Size => Sprite is null ? Vector2.Zero
        : new Vector2(Scale.X * Sprite.Width / PixelPerMeter, Scale.Y * Sprite.Height / PixelPerMeter);

    private Mesh BuildQuad()
    {
        var (w, h) = (Size.X / 2, Size.Y / 2);
        var mesh = new Mesh { Name = "SoftSprite" };
        mesh.Vertices = [new(-w, -h, 0), new(w, -h, 0), new(-w, h, 0), new(w, h, 0)];
        mesh.Triangles = [0, 3, 1, 0, 2, 3];
        mesh.Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        mesh.Colors = [Color, Color, Color, Color];
        return mesh;
    }
}
