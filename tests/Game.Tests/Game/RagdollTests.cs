/*
 * Covers the shipped player template and the components that move, tear or voice its limbs. Some
 * tests spawn the template and inspect its parts, while others build a bare body without gravity
 * so that the component under test is what moves it. Spins and forces act only while the host
 * steps, so a test sets its state, steps frames and then reads joints, velocities or effects. Most
 * simulated tests step once before they measure, which lets new components go through their first
 * frame.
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
    /// <summary>
    /// xUnit creates the class anew for each test, so no two tests share a host.
    /// </summary>
    private readonly CoreHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The position in this list is the index into body_parts_render. Note that thigh_2 (6) comes
    /// before thigh_1 (7), unlike the other pairs; sorting them would put each thigh's sprite on
    /// the wrong leg.
    /// </summary>
    private static readonly string[] SpriteOrder =
        ["body", "head", "upper_arm_1", "upper_arm_2", "lower_arm_1", "lower_arm_2", "thigh_2", "thigh_1", "leg_1", "leg_2", "foot_1", "foot_2"];

    private static GameObject Spawn() => EngineObject.Instantiate(Resources.Load<GameObject>("Player/Player")!);

    [Fact]
    public void The_template_has_twelve_tagged_parts_with_renderers_in_sprite_order_and_limited_hinges()
    {
        var player = Spawn();
        var skin = player.GetComponent<PlayerSkin>()!;
        // The trunk is the template's root object and goes by the object's own name, so it is
        // matched by identity and mapped to the sprite name "body".
        Assert.Equal(SpriteOrder, skin.body_parts_render.Select(r => r.GameObject == player ? "body" : r.GameObject.Name));
        Assert.All(player.GetComponentsInChildren<Collider2D>(), c => Assert.True(c.CompareTag("up_body") || c.CompareTag("down_body"), c.Name));
        // Every child is a body part but the one mark the limbs tear against: the trunk's centre, with nothing on it.
        var mark = Assert.Single(player.Transform.Children, c => c.GameObject.CompareTag(BreakJoint.TargetTag));
        Assert.Equal(Vector2.Zero, mark.LocalPosition);
        Assert.DoesNotContain(mark.GameObject.Components, c => c is not Transform);
        Assert.All(player.Transform.Children.Where(c => c != mark), c => Assert.NotNull(c.GameObject.GetComponent<CollisionTrigger>()));
        var hinges = player.GetComponentsInChildren<HingeJoint2D>();
        // Twelve parts joined without loops need 12 - 1 = 11 hinges.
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
        // The thighs are checked with literal indices too, so a wrong swap made both in
        // SpriteOrder and in the template would still be caught by these two lines.
        Assert.Same(atlas.GetSprite("thigh_1"), skin.body_parts_render[7].Sprite);
        Assert.Same(atlas.GetSprite("thigh_2"), skin.body_parts_render[6].Sprite);
        for (int i = 0; i < SpriteOrder.Length; i++) Assert.Same(atlas.GetSprite(SpriteOrder[i]), skin.body_parts_render[i].Sprite);
    }

    [Fact]
    public void A_negative_skin_strips_the_ragdoll()
    {
        var skin = Spawn().GetComponent<PlayerSkin>()!;
        // A real skin goes on first, so the nulls below come from stripping and not from parts
        // that were bare already.
        skin.SetCurPlayerSkin(0);
        // Capture starts after skin 0 is set, so the log holds only what the strip writes: a
        // negative index must be silent, not reported as a missing sheet.
        using var log = Debug.Capture();
        skin.SetCurPlayerSkin(-1);
        Assert.All(skin.body_parts_render, r => Assert.Null(r.Sprite));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_skin_whose_sheet_is_missing_leaves_the_parts_bare()
    {
        var skin = Spawn().GetComponent<PlayerSkin>()!;
        skin.SetCurPlayerSkin(9999);
        Assert.All(skin.body_parts_render, r => Assert.Null(r.Sprite));
    }

    /// <summary>A limb hinged to a fixed anchor, with a "Ragdoll" target at a distance, in a world without gravity.</summary>
    private static (BreakJoint Limb, HingeJoint2D Joint, Rigidbody2D Body) Limb(float targetDistance, GameObject? blood = null)
    {
        // Without gravity the limb stays at the origin until it is spun, so its distance to the
        // target is the number the test passed in.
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
        // A distance of 0 creates no target at all, rather than one lying on the limb.
        if (targetDistance > 0) new GameObject("saw") { Tag = "Ragdoll" }.Transform.Position = new Vector2(targetDistance, 0);
        return (tear, joint, body);
    }

    /// <summary>
    /// The rows bracket both limits: the range includes 10 but not 10.01, and the spin needed lies
    /// above 2400 and no higher than 3000, with a positive sign.
    /// </summary>
    [Theory]
    [InlineData(10f, 3000f, true)]     // at the edge of the range
    [InlineData(10.01f, 3000f, false)] // just out of it
    [InlineData(5f, -3000f, false)]    // clockwise spin never counts
    [InlineData(5f, 2400f, false)]     // too slow
    [InlineData(0f, 3000f, false)]     // no target: the part measures against itself
    public void A_limb_tears_off_only_near_its_target_when_it_spins_fast_counter_clockwise(float distance, float spin, bool torn)
    {
        var (_, joint, body) = Limb(distance);
        // This step runs without spin to get the components started; the spin is judged in the
        // next one.
        _game.Host.Step();
        body.AngularVelocity = spin;
        _game.Host.Step();
        // Tearing shows as a disabled hinge; the joint component itself remains.
        Assert.Equal(!torn, joint.Enabled);
    }

    [Fact]
    public void A_fast_limb_tears_off_and_sprays_at_most_thirty_blood_effects()
    {
        // The counter is static and outlives a test, so it has to be cleared before the first
        // effect is made.
        SprayCounter.Count = 0;
        Resources.RegisterTemplate("Test/Blood", () =>
        {
            var go = new GameObject("Blood");
            go.AddComponent<SprayCounter>();
            return go;
        });
        var (_, joint, body) = Limb(5, Resources.Load<GameObject>("Test/Blood"));
        _game.Host.Step();
        // Sixty violent steps are twice the cap of thirty, so the count ends at MaxBlood because
        // of the cap and not because the loop ran out.
        for (int i = 0; i < 60; i++)
        {
            body.AngularVelocity = 3000;   // spinning in place, near the target, every step
            _game.Host.Step();
        }
        Assert.False(joint.Enabled);
        Assert.Equal(BreakJoint.MaxBlood, SprayCounter.Count);
    }

    [Fact]
    public void A_shipped_limb_spinning_by_the_trunk_tears_off_and_sprays_the_shipped_blood_thirty_times_then_only_cries()
    {
        var player = Spawn();
        _game.Host.Step();
        var arm = player.Transform.Find("lower_arm_1")!;
        var tear = arm.GetComponent<BreakJoint>()!;
        var hinge = arm.GetComponent<HingeJoint2D>()!;
        var body = arm.GetComponent<Rigidbody2D>()!;
        // Effects can vanish while the loop is still running, so they are gathered after every
        // step, and the set counts one that lives for many frames only once.
        var seen = new HashSet<GameObject>();
        void CountBlood()
        {
            foreach (var ps in EngineObject.FindObjectsOfType<ParticleSystem>())
                if (ps.GameObject.Name == "Blood" && ps.GameObject.Transform.Parent is null) seen.Add(ps.GameObject);
        }
        // Runs on until counterblood reaches 36, past the cap of 30, so that tears beyond the cap
        // are included; 200 steps is the limit if that never happens.
        for (int i = 0; i < 200 && tear.counterblood <= BreakJoint.MaxBlood + 5; i++)
        {
            body.AngularVelocity = 3000;   // counter-clockwise, past the threshold, half a unit from the trunk's centre
            _game.Host.Step();
            CountBlood();
        }
        Assert.False(hinge.Enabled);
        Assert.Same(player.Transform.Find("centre"), tear.target);
        Assert.InRange(tear.distance, 0.05f, tear.range);   // the loose arm flies off but stays in reach
        Assert.True(tear.counterblood > BreakJoint.MaxBlood, $"only {tear.counterblood} violent steps");
        Assert.Equal(BreakJoint.MaxBlood, seen.Count);
        // The set still refers to effects that have been destroyed, and the bare b test skips
        // those before their component is read.
        Assert.Contains(seen, b => b && b.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        // Past the thirtieth, a tear still cries when the shared source is idle.
        var cry = player.GetComponent<Clingshot.Engine.Audio.AudioSource>()!;
        // The source is silenced first, so if it plays after the next step, that step's tear must
        // have started it.
        cry.Stop();
        body.AngularVelocity = 3000;
        _game.Host.Step();
        Assert.True(cry.IsPlaying);
        Assert.Equal(BreakJoint.MaxBlood, seen.Count);
        // The other limbs only come loose when they are violent themselves.
        Assert.True(player.Transform.Find("head")!.GetComponent<HingeJoint2D>()!.Enabled);
    }

    [Theory]
    [InlineData(1f, 4.9, 0)]
    [InlineData(1f, 5.1, 1)]
    [InlineData(1f, 10.1, 2)]
    [InlineData(0f, 12, 0)]    // the game stands still: no time passes for it
    public void The_periodic_push_comes_every_five_seconds_of_game_time(float timeScale, double seconds, int pushes)
    {
        Physics2D.Gravity = Vector2.Zero;
        var go = new GameObject("pushed");
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var push = go.AddComponent<SkinForceR>();
        _game.Host.Step();
        // Set only after the first step, so the component starts up at normal speed even in the
        // row where time then stands still.
        Time.TimeScale = timeScale;
        var v = new List<float>();
        // One step is a sixtieth of a second: 4.9 s gives 294 steps, just short of the first push,
        // and 5.1 s gives 306, just past it.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            _game.Host.Step();
            v.Add(rb.Velocity.X);
        }
        // Pairs each speed with the one before it, starting from 0, and counts the jumps. Speeds
        // of 0, 0, 0.5, 0.5 are compared with 0, 0, 0, 0.5 and give one kick.
        int kicks = v.Zip(v.Prepend(0f), (now, before) => now - before > 0.01f).Count(k => k);
        Assert.Equal(pushes, kicks);
        Assert.Equal(0, rb.Velocity.Y, 3);
        // The timer must start over after a push instead of growing without end.
        Assert.InRange(push.curTime, 0, push.time);
    }

    [Fact]
    public void The_standing_force_pushes_the_first_hinged_child_along_its_down_and_nothing_without_one()
    {
        Physics2D.Gravity = Vector2.Zero;
        var holder = new GameObject("stand");
        var stand = holder.AddComponent<AddForcetoStand>();
        stand.standForce = 20;
        var child = new GameObject("leg");
        child.Transform.SetParent(holder.Transform);
        child.Transform.LocalRotation = 90;   // its down is +x
        var rb = child.AddComponent<Rigidbody2D>();
        child.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.6f);
        _game.Host.Step();
        Assert.Equal(30, stand.standForce);   // 10 more at its first frame
        // The child has a body but no hinge, so it is not picked up, and the ten steps below must
        // leave it at rest.
        Assert.Null(stand.hj2d);
        _game.Host.Step(10);
        Assert.Equal(Vector2.Zero, rb.Velocity);

        var loose = new GameObject("loose").AddComponent<AddForcetoStand>();
        var hinged = new GameObject("hinged");
        hinged.Transform.SetParent(loose.Transform);
        hinged.Transform.LocalRotation = 90;
        var body = hinged.AddComponent<Rigidbody2D>();
        hinged.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.6f);
        // Turned by 90 degrees, the local anchor (5, 0) lies at (0, 5) in the world. With so long
        // an arm, the sideways push gives almost straight motion along x.
        hinged.AddComponent<HingeJoint2D>().Anchor = new Vector2(5, 0);   // far above it in the world: the push swings it sideways
        // Eleven steps are the first frame plus ten more, as in the first half.
        _game.Host.Step(11);
        // The hinge bends the path a little, so some vertical speed is allowed as long as the
        // sideways speed is greater.
        Assert.True(body.Velocity.X > 0.05f && Math.Abs(body.Velocity.Y) < body.Velocity.X, $"pushed to {body.Velocity}");
    }

    [Fact]
    public void In_play_the_ragdolls_stand_and_push_are_off_and_the_menu_preview_turns_them_on()
    {
        var player = Spawn();
        var stand = player.GetComponent<AddForcetoStand>()!;
        var push = player.Transform.Find("lower_arm_2")!.GetComponent<SkinForceR>()!;
        Assert.False(stand.Enabled);
        Assert.False(push.Enabled);

        var show = EngineObject.Instantiate(Resources.Load<GameObject>(Clingshot.UI.Boards.RoleShowCamera.TemplatePath)!)
            .GetComponentInChildren<Clingshot.UI.Boards.RoleShowCamera>()!;
        var role = show.CreateRole()!;
        Assert.True(role.GetComponent<AddForcetoStand>()!.Enabled);
        Assert.True(role.Transform.Find("lower_arm_2")!.GetComponent<SkinForceR>()!.Enabled);
        Assert.False(role.Transform.Find("centre")!.CompareTag(BreakJoint.TargetTag));   // play's mark stays the only one
        // Looks the tag up across the scene while both ragdolls exist; a second tagged centre
        // could be returned in place of the one in play.
        Assert.Same(player.Transform.Find("centre")!.GameObject, GameObject.FindWithTag(BreakJoint.TargetTag));
    }

    private sealed class SprayCounter : Component
    {
        public static int Count;
        /// <summary>
        /// Awake runs once for each instance, so the static count equals the number of effects
        /// created, whether or not they still exist.
        /// </summary>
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
        // Remembers the clip of the first hit. Both parts use the same source, so a different clip
        // after the second hit would mean that the running cry had been replaced.
        var clip = head.audioSource!.Clip;
        foot.PlaySound();
        Assert.Same(clip, foot.audioSource!.Clip);
        Assert.True(head.audioSource.IsPlaying);
    }
}
