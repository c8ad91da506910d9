/*
 * Builds soft bodies from registered templates and checks the quad mesh, the four corner bodies
 * jointed to the root, and the sound a corner makes on impact. Soft registers and instantiates a
 * template, which already yields the mesh and corners, so the geometry tests need no frame.
 * Vertices and joints share one order: lower left, lower right, upper left, upper right. The
 * motion and sound tests step the LevelWorld, which is created and disposed for each test.
 */
using Clingshot.Engine.Audio;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game.Level;

/// <summary>Soft bodies: the quad from the picture, the four corners, the mesh following them, the bump sound.</summary>
[Collection("Attach")]
public sealed class SoftBodyTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A soft body over a blank picture of the given pixel size, as a level template would hold it.</summary>
    private GameObject Soft(int width, int height, float mass = 1, Vector2? scale = null, AudioClip[]? sounds = null)
    {
        // The settings are part of the path, so bodies with different settings, such as the silent
        // and the loud one in a single test, get separate templates.
        string path = $"Test/Soft_{width}x{height}_{mass}_{scale}_{sounds?.Length}";
        Resources.RegisterTemplate(path, () =>
        {
            var root = new GameObject("Jelly");
            root.AddComponent<MeshFilter>();
            root.AddComponent<MeshRenderer>();
            // The kinematic root stays where it is, so the corners have a fixed point to spring
            // against and mesh positions can be compared with constants.
            root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            var sprite = root.AddComponent<SoftSprite>();
            sprite.Sprite = new Texture(width, height, new byte[width * height * 4]);
            sprite.Scale = scale ?? Vector2.One;
            var soft = root.AddComponent<SoftObject>();
            soft.Mass = mass;
            soft.CollideSounds = sounds ?? [];
            return root;
        });
        return EngineObject.Instantiate(Resources.Load<GameObject>(path)!);
    }

    [Fact]
    public void A_200_by_100_picture_makes_a_2_by_1_quad_with_corners_on_the_diagonals_half_a_unit_out()
    {
        var go = Soft(200, 100);
        var mesh = go.GetComponent<MeshFilter>()!.SharedMesh!;
        // A hundred pixels make one unit: 200 by 100 becomes 2 by 1, centred on the origin, hence
        // the half extents 1 and 0.5.
        Assert.Equal(new Vector3[] { new(-1, -0.5f, 0), new(1, -0.5f, 0), new(-1, 0.5f, 0), new(1, 0.5f, 0) }, mesh.Vertices);
        // Both triangles share the diagonal from vertex 0 to vertex 3 and wind the same way round.
        Assert.Equal(new[] { 0, 3, 1, 0, 2, 3 }, mesh.Triangles);
        Assert.Equal(SoftSprite.Shader, go.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);

        var soft = go.GetComponent<SoftObject>()!;
        Assert.Equal(0.5f, soft.JointSize, 4);
        Assert.Equal(new[] { "Joint1", "Joint2", "Joint3", "Joint4" }, soft.Joints.Select(j => j.GameObject.Name));
        var expected = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) };
        for (int i = 0; i < 4; i++)
        {
            var anchor = soft.Joints[i].Joint.ConnectedAnchor;
            // An anchor 0.5 out on a diagonal lies 0.5 / √2 = 0.354 along each axis. The signs in
            // the expected list choose the corner, and the length check below confirms the
            // distance.
            Assert.Equal(expected[i].X * 0.354f, anchor.X, 3);
            Assert.Equal(expected[i].Y * 0.354f, anchor.Y, 3);
            Assert.Equal(0.5f, anchor.Length(), 3);
            Assert.Equal(0.5f, soft.Joints[i].Collider.Radius, 4);
            Assert.Same(go.GetComponent<Rigidbody2D>(), soft.Joints[i].Joint.ConnectedBody);
            Assert.True(soft.Joints[i].Rigidbody.FreezeRotation);
        }
    }

    [Fact]
    public void The_scale_setting_sizes_the_quad()
    {
        var mesh = Soft(200, 100, scale: new Vector2(0.5f, 3)).GetComponent<MeshFilter>()!.SharedMesh!;
        // Vertex 3 is the upper right corner. The 2 by 1 quad scaled by (0.5, 3) is 1 by 3, so
        // that corner lies at (0.5, 1.5).
        Assert.Equal(new Vector3(0.5f, 1.5f, 0), mesh.Vertices[3]);
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.4f, 0.1f)]
    [InlineData(0.2f, 0.05f)]
    [InlineData(0.1f, 0.05f)]
    public void Each_corner_takes_a_quarter_of_the_mass_but_never_less_than_the_least(float mass, float corner)
    {
        var soft = Soft(200, 100, mass).GetComponent<SoftObject>()!;
        // A mass of 0.4 gives 0.1 per corner. A mass of 0.1 would give 0.025, so the minimum of
        // 0.05 applies.
        Assert.All(soft.Joints, j => Assert.Equal(corner, j.Rigidbody.Mass, 4));

        // Copying changed settings onto the corners gives them what a rebuild would.
        soft.Mass = mass * 8;
        soft.Frequency = 4;
        soft.UpdateParams();
        // Eight times the mass shared by four corners is twice the original figure: 0.1 becomes
        // 0.8 and each corner gets 0.2.
        Assert.All(soft.Joints, j => Assert.Equal(MathF.Max(mass * 2, SoftObject.MinimalMass), j.Rigidbody.Mass, 4));
        Assert.All(soft.Joints, j => Assert.Equal(4f, j.Joint.Frequency));
        // ToList fixes the present corner objects before the rebuild. A lazy query would run
        // afterwards and return the new ones.
        var corners = soft.Joints.Select(j => j.GameObject).ToList();
        soft.ForceUpdate();
        // A destroyed engine object converts to false, so this shows that the old corners are
        // gone. The child count below confirms that four replaced them rather than joining them.
        Assert.All(corners, c => Assert.False(c));
        Assert.All(soft.Joints, j => Assert.Equal(MathF.Max(mass * 2, SoftObject.MinimalMass), j.Rigidbody.Mass, 4));
        Assert.Equal(4, soft.Transform.ChildCount);
    }

    [Fact]
    public void The_corners_pop_out_to_the_picture_corners_and_each_corner_vertex_follows_its_own_body()
    {
        var body = Soft(200, 100);
        var soft = body.GetComponent<SoftObject>()!;
        var mesh = body.GetComponent<MeshFilter>()!.SharedMesh!;
        // Gives the corners time to spring out from their starting anchors and come to rest before
        // the mesh is measured.
        _w.Run(1.5);
        var start = new Vector3[] { new(-1, -0.5f, 0), new(1, -0.5f, 0), new(-1, 0.5f, 0), new(1, 0.5f, 0) };
        var settled = mesh.Vertices;
        for (int v = 0; v < 4; v++) Assert.True(Vector3.Distance(start[v], settled[v]) < 0.08f, $"vertex {v} at {settled[v]}");

        // Time stands still; the upper right corner body is pulled 0.3 to the right.
        Time.TimeScale = 0;
        // Joint 3 drives vertex 3. With time stopped, the spring cannot pull the corner back, so
        // the whole 0.3 must reach the mesh in the single frame that follows.
        var corner = soft.Joints[3].Transform;
        corner.Position += new Vector2(0.3f, 0);
        _w.Host.Step();
        var moved = mesh.Vertices;
        Assert.Equal(settled[3].X + 0.3f, moved[3].X, 3);
        // The other three are compared exactly: any smoothing or averaging between corners would
        // move them too.
        for (int v = 0; v < 3; v++) Assert.Equal(settled[v], moved[v]);
    }

    [Fact]
    public void The_corners_ignore_each_other_and_carry_bump_sounds_only_when_the_level_gives_clips()
    {
        var silent = Soft(200, 100).GetComponent<SoftObject>()!;
        Assert.All(silent.Joints, j => Assert.Null(j.GameObject.GetComponent<SoftObjectSoundHelper>()));
        var clip = Resources.Load<AudioClip>("SoundEffect/bump/1")!;
        var loud = Soft(200, 100, sounds: [clip]).GetComponent<SoftObject>()!;
        Assert.All(loud.Joints, j => Assert.Same(loud, j.GameObject.GetComponent<SoftObjectSoundHelper>()!.Source));
        // The corners need to have moved and settled first; contacts are found only as physics
        // steps run.
        _w.Run(1);
        // Four corners inside one small quad would push each other apart if they collided.
        foreach (var j in loud.Joints)
            foreach (var k in loud.Joints)
                if (j != k) Assert.False(j.Collider.IsTouching(k.Collider));
    }

    [Theory]
    [InlineData(15f, 0.5f)]
    [InlineData(30f, 1f)]
    [InlineData(45f, 1f)]
    [InlineData(3f, 0.1f)]
    [InlineData(0.05f, null)]
    public void A_bump_plays_louder_with_speed_full_from_30_and_not_at_all_below_a_tenth(float speed, float? volume)
    {
        var clip = Resources.Load<AudioClip>("SoundEffect/bump/1")!;
        // A bare SoftObject is enough here, serving only as the source of the clips for the
        // helper.
        var owner = new GameObject("Jelly").AddComponent<SoftObject>();
        owner.CollideSounds = [clip];
        _w.Box("Wall", new Vector2(1, 0), new Vector2(0.2f, 4));
        // The wall's near face is at 0.9 and the corner's radius is 0.2, which leaves a gap of
        // 0.02 plus 0.03 seconds of travel. At speed 15 the centre starts at 0.23 and contact
        // comes after about 0.03 seconds; at 0.05 the gap is 0.0215 and takes 0.43.
        var corner = _w.Part("Joint1", new Vector2(0.88f - 0.2f - speed * 0.03f, 0), 0.2f, "Untagged");
        var rb = corner.GetComponent<Rigidbody2D>()!;
        // Without gravity the impact speed is exactly the horizontal speed of the row.
        rb.GravityScale = 0;
        var helper = corner.AddComponent<SoftObjectSoundHelper>();
        helper.Source = owner;
        // A separate log tells when the contact happened, so the silent row also waits for a real
        // touch instead of passing because nothing was hit.
        var log = corner.AddComponent<ContactLog>();
        _w.Host.Step();
        rb.Velocity = new Vector2(speed, 0);
        _w.Host.RunUntil(() => log.Contacts.Count > 0, 120);

        var source = helper.audioSource!;
        if (volume is null)
        {
            Assert.False(source.IsPlaying);
            // Below 0.1 the clip is not even assigned, which tells a skipped bump from one played
            // at volume 0.
            Assert.Null(source.Clip);
        }
        else
        {
            Assert.True(source.IsPlaying);
            Assert.Same(clip, source.Clip);
            // Volume is speed / 30 capped at 1: 15 gives 0.5, 3 gives 0.1, and 45 stays at 1.
            Assert.Equal(volume.Value, source.Volume, 2);
        }
    }
}
