/*
 * Writes effect, material and animation files into a temporary content folder, loads them through
 * Resources and checks how the resulting objects behave in a headless engine. The constructor
 * prepares a sprite picture and a material that the blood effect refers to by path; each test then
 * writes its own template, loads it and, where behaviour matters, instantiates copies and steps
 * the host by 0.1 s a frame. The files must be written before the load that needs them.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

/// <summary>Effects, animations and materials written as content files load and copy like any template.</summary>
public sealed class EffectTemplateTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, because the host needs its root folder as the
    /// content root.
    /// </summary>
    private readonly TestContent _content = new();
    private readonly HeadlessHost _host;

    public EffectTemplateTests()
    {
        _host = new HeadlessHost(new HostOptions { ContentRoot = _content.Root, RethrowHookExceptions = true }, frameTime: 0.1);
        _content.WritePng("Effects/Spark", 8, 8, (_, _) => Color.White);
        _content.WriteText("Effects/Glow.material.json", """{ "blend": "Additive", "floats": { "_IsShadow": 0.25 }, "colors": { "_GradientTop": "#FF000080" }, "vectors": { "_Center": [0.5, -0.5] } }""");
    }

    public void Dispose()
    {
        // The host goes first, since it was set up on the folder that the content object owns.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_blood_effect_template_bursts_with_its_sprite_and_material()
    {
        // Both start speeds are 0 so that only gravity can move the particles, and world space
        // makes their positions comparable with the place where the copy was put.
        _content.WriteText("Effects/Blood.json", """
            { "components": [ { "type": "ParticleSystem", "Looping": false, "Duration": 0.5, "RateOverTime": 0,
                "Bursts": [ { "Time": 0, "Count": 12 }, { "Time": 0.2, "Count": 3 } ],
                "StartColor": "#AA0000", "StartColorMax": "#FF2020", "GravityModifier": 1, "SimulationSpace": "World", "StartSpeedMin": 0, "StartSpeedMax": 0,
                "Sprite": "Effects/Spark", "SharedMaterial": "Effects/Glow", "SortingLayerName": "Front", "SortingOrder": 5 } ] }
            """);

        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Effects/Blood")!, new Vector2(3, 4), 0);
        var ps = copy.GetComponent<ParticleSystem>()!;
        // At 0.3 s both bursts, at 0 and 0.2 s, have gone off: 12 + 3 = 15. The later burst has
        // also had time to fall, which the strict test below 4 relies on.
        _host.Step(3);

        Assert.Equal(15, ps.ParticleCount);
        Assert.Equal("Effects/Spark", ps.Sprite!.Texture.Name);
        Assert.Equal(BlendMode.Additive, ps.SharedMaterial!.Blend);
        Assert.Equal("Front", ps.SortingLayerName);
        // Emitted where the copy was placed, then pulled down by gravity alone.
        Assert.All(ps.GetParticlePositions(), p => Assert.True(p.X == 3 && p.Y < 4 && p.Y > 3, $"{p}"));
    }

    [Fact]
    public void A_material_file_sets_every_kind_of_parameter_and_a_bad_one_is_refused()
    {
        var m = Resources.Load<Material>("Effects/Glow")!;
        Assert.Equal(0.25f, m.GetFloat(Material.IsShadow));
        // Colours in the file are red, green, blue, alpha in hex, so the final 80 becomes an alpha
        // of 128.
        Assert.Equal(new Color(255, 0, 0, 128), m.GetColor(Material.GradientTop));
        // The file gives two numbers for this vector; the remaining components are filled with 0.
        Assert.Equal(new Vector4(0.5f, -0.5f, 0, 0), m.GetVector(Material.Center));

        _content.WriteText("Effects/Bad.material.json", """{ "floats": { "_Slider": "wide" } }""");
        var e = Assert.Throws<InvalidDataException>(() => Resources.Load<Material>("Effects/Bad"));
        // The message must name the parameter, so that whoever wrote the file can find the bad
        // entry.
        Assert.Contains("_Slider", e.Message);
    }

    /// <summary>
    /// The template refers to this class by its full runtime name, with a plus sign before the
    /// nested part, so renaming or moving it breaks the JSON text in the test below.
    /// </summary>
    public sealed class Feather : Component
    {
        public bool Gone;
        public void DestroyMySelf() { Gone = true; Destroy(GameObject); }
    }

    [Fact]
    public void An_animated_template_keeps_its_clips_per_copy_and_fires_its_event()
    {
        _content.WriteText("Effects/Feather.json", """
            { "components": [
                { "type": "Clingshot.Engine.Tests.Rendering.EffectTemplateTests+Feather" },
                { "type": "Animator",
                  "Clips": [ { "Name": "Drift", "Curves": [ { "Property": "PositionY", "Keys": [ { "Time": 0, "Value": 0 }, { "Time": 1, "Value": -2 } ] } ],
                               "Events": [ { "Time": 1, "FunctionName": "DestroyMySelf" } ] } ],
                  "States": [ { "Name": "Drift", "Clip": "Drift" } ] } ] }
            """);
        var tpl = Resources.Load<GameObject>("Effects/Feather")!;
        var a = EngineObject.Instantiate(tpl);
        var b = EngineObject.Instantiate(tpl);
        // Clips are objects that can be changed, so copies of one template must not share them.
        Assert.NotSame(a.GetComponent<Animator>()!.Clips[0], b.GetComponent<Animator>()!.Clips[0]);

        // Half of the one-second drift from 0 to -2 gives -1.
        _host.Step(5);
        Assert.Equal(-1f, a.Transform.LocalPosition.Y, 4);
        // The event sits exactly on the end of the clip, so this also checks that the last moment
        // is not skipped.
        _host.Step(5);

        Assert.False(a);
        Assert.False(b);
    }
}
