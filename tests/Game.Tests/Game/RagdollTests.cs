/*
 * Checks the player template, the sprites PlayerSkin puts on it, the tearing of limbs by
 * BreakJoint and the cry shared through HurtSound. Tests of the whole figure get a copy of the
 * real template from Spawn, while the tearing tests build a single hinged limb with Limb, so that
 * distance and spin are the only variables. The CoreHost field is created before the test body
 * runs and supplies the content and the steps both rely on.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game;

/// <summary>The ragdoll template, its skins and limb tearing.</summary>
[Collection("Client")]
public sealed class RagdollTests : IDisposable
{
    private readonly CoreHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// An index here is the index in body_parts_render, and the text is the sprite's name in the
    /// atlas. The order is not regular: thigh_2 is at 6 and thigh_1 at 7, the reverse of the other
    /// pairs.
    /// </summary>
    private static readonly string[] SpriteOrder =
        ["body", "head", "upper_arm_1", "upper_arm_2", "lower_arm_1", "lower_arm_2", "thigh_2", "thigh_1", "leg_1", "leg_2", "foot_1", "foot_2"];

    private static GameObject Spawn() => EngineObject.Instantiate(Resources.Load<GameObject>("Player/Player")!);

    [Fact]
    public void The_template_has_twelve_tagged_parts_with_renderers_in_sprite_order_and_limited_hinges()
    {
        var player = Spawn();
        var skin = player.GetComponent<PlayerSkin>()!;
        // The trunk's renderer sits on the player object itself, so it is matched as "body"; the
        // other parts are recognised by their object names.
        Assert.Equal(SpriteOrder, skin.body_parts_render.Select(r => r.GameObject == player ? "body" : r.GameObject.Name));
        Assert.All(player.GetComponentsInChildren<Collider2D>(), c => Assert.True(c.CompareTag("up_body") || c.CompareTag("down_body"), c.Name));
        Assert.All(player.Transform.Children, c => Assert.NotNull(c.GameObject.GetComponent<CollisionTrigger>()));
        var hinges = player.GetComponentsInChildren<HingeJoint2D>();
        // Twelve parts joined into one figure without loops need eleven hinges.
        Assert.Equal(11, hinges.Length);
        Assert.All(hinges, h => Assert.True(h.UseLimits && h.ConnectedBody is not null, h.Name));
        var role = player.GetComponent<LaunchRole>()!;
        Assert.NotEmpty(role.up_body_points);
        Assert.NotEmpty(role.down_body_points);
        Assert.All(role.down_body_points, rb => Assert.True(rb.CompareTag("down_body")));
    }

    [Fact]
    public void A_skin_puts_its_sheets_sprites_on_the_parts_by_index()
    {
        var skin = Spawn().GetComponent<PlayerSkin>()!;
        var atlas = Resources.Load<SpriteAtlas>("RoleAtlas/Role_3")!;
        skin.SetCurPlayerSkin(3);
        // Literal indices pin the reversed thighs independently of SpriteOrder, which the loop
        // below relies on.
        Assert.Same(atlas.GetSprite("thigh_1"), skin.body_parts_render[7].Sprite);
        Assert.Same(atlas.GetSprite("thigh_2"), skin.body_parts_render[6].Sprite);
        for (int i = 0; i < SpriteOrder.Length; i++) Assert.Same(atlas.GetSprite(SpriteOrder[i]), skin.body_parts_render[i].Sprite);
    }

    [Fact]
    public void A_negative_skin_strips_the_ragdoll()
    {
        var skin = Spawn().GetComponent<PlayerSkin>()!;
        // A skin is put on first so that there is something to strip. The log is captured only
        // afterwards, so it covers the negative call alone, which has to stay silent.
        skin.SetCurPlayerSkin(0);
        using var log = Debug.Capture();
        skin.SetCurPlayerSkin(-1);
        Assert.All(skin.body_parts_render, r => Assert.Null(r.Sprite));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_skin_whose_sheet_is_missing_leaves_the_parts_bare()
    {
        var skin = Spawn().GetComponent<PlayerSkin>()!;
        // Unlike the negative index, this one asks for a sheet that does not exist. The result is
        // the same bare figure, and the log is not checked.
        skin.SetCurPlayerSkin(9999);
        Assert.All(skin.body_parts_render, r => Assert.Null(r.Sprite));
    }

    /// <summary>A limb hinged to a fixed anchor, with a "Ragdoll" target at a distance, in a world without gravity.</summary>
    private static (BreakJoint Limb, HingeJoint2D Joint, Rigidbody2D Body) Limb(float targetDistance, GameObject? blood = null)
    {
        // Limb and anchor both stay at the origin, so the saw's x is its distance from the limb.
        // The static anchor cannot be dragged along when the limb spins.
        Physics2D.Gravity = Vector2.Zero;
        var anchor = new GameObject("anchor");
        var anchorBody = anchor.AddComponent<Rigidbody2D>();
        anchorBody.BodyType = RigidbodyType2D.Static;
        var limb = new GameObject("limb");
        var body = limb.AddComponent<Rigidbody2D>();
        limb.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.6f);
        var joint = limb.AddComponent<HingeJoint2D>();
        joint.ConnectedBody = anchorBody;
        var tear = limb.AddComponent<BreakJoint>();
        tear.blood = blood;
        // A distance of 0 creates no target at all, rather than one on top of the limb.
        if (targetDistance > 0) new GameObject("saw") { Tag = "Ragdoll" }.Transform.Position = new Vector2(targetDistance, 0);
        return (tear, joint, body);
    }

    [Theory]
    [InlineData(10f, 3000f, true)]     // at the edge of the range
    [InlineData(10.01f, 3000f, false)] // just out of it
    [InlineData(5f, -3000f, false)]    // clockwise spin never counts
    [InlineData(5f, 2400f, false)]     // too slow
    [InlineData(0f, 3000f, false)]     // no target: the part measures against itself
    public void A_limb_tears_off_only_near_its_target_when_it_spins_fast_counter_clockwise(float distance, float spin, bool torn)
    {
        var (_, joint, body) = Limb(distance);
        // The limb first gets a step without spin, then exactly one with it, so the outcome comes
        // from a single frame at the given speed.
        _game.Host.Step();
        body.AngularVelocity = spin;
        _game.Host.Step();
        // A torn joint is disabled, not destroyed, so it can still be read here.
        Assert.Equal(!torn, joint.Enabled);
    }

    [Fact]
    public void A_fast_limb_tears_off_and_sprays_at_most_thirty_blood_effects()
    {
        // The counter is static and outlives a test, so it is cleared before anything can spray.
        SprayCounter.Count = 0;
        Resources.RegisterTemplate("Test/Blood", () =>
        {
            var go = new GameObject("Blood");
            go.AddComponent<SprayCounter>();
            return go;
        });
        var (_, joint, body) = Limb(5, Resources.Load<GameObject>("Test/Blood"));
        _game.Host.Step();
        // Sixty steps leave room to go past the cap, so the exact match with MaxBlood below shows
        // that the spraying stops there.
        for (int i = 0; i < 60; i++)
        {
            body.AngularVelocity = 3000;   // spinning in place, near the target, every step
            _game.Host.Step();
        }
        Assert.False(joint.Enabled);
        Assert.Equal(BreakJoint.MaxBlood, SprayCounter.Count);
    }

    /// <summary>
    /// Counts in a static field because BreakJoint creates the effects itself and the test holds no
    /// reference to them.
    /// </summary>
    private sealed class SprayCounter : Component
    {
        public static int Count;
        protected override void Awake() => Count++;
    }

    [Fact]
    public void The_parts_share_one_cry_so_two_hits_at_once_play_once()
    {
        var player = Spawn();
        var head = player.Transform.Find("head")!.GetComponent<HurtSound>()!;
        var foot = player.Transform.Find("foot_1")!.GetComponent<HurtSound>()!;
        Assert.Same(head.audioSource, foot.audioSource);
        Assert.Same(player.GetComponent<Clingshot.Engine.Audio.AudioSource>(), head.audioSource);
        head.PlaySound();
        var clip = head.audioSource!.Clip;
        // No step passes between the two calls, so the head's cry is still playing when the foot
        // asks for one. The clip must stay the one the head chose.
        foot.PlaySound();
        Assert.Same(clip, foot.audioSource!.Clip);
        Assert.True(head.audioSource.IsPlaying);
    }
}
