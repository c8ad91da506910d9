/*
 * Checks how a JSON template is read: which keys reach which settings, how structs, enums and
 * numbers convert, and what a refused file reports. A test writes its files to the content folder,
 * opens a host and loads a path through Resources; the folder lives as long as the test instance,
 * the host only for one method. LoadFails hands back the exception of a refused load so that its
 * file, object path and message can be checked. Gauge and the other test parts supply the awkward
 * settings and constructors.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Content;

public sealed class TemplateFormatTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Loads under a host of its own that is disposed on return, so the files must be written
    /// first. Assert.Throws accepts the exact type only: a raw parser or reflection error that
    /// escaped the loader would fail the test.
    /// </summary>
    private TemplateException LoadFails(string path)
    {
        using var host = _content.Host();
        return Assert.Throws<TemplateException>(() => Resources.Load<GameObject>(path));
    }

    [Fact]
    public void Settings_are_keyed_by_the_names_code_sees_in_any_case()
    {
        // A key need not match the property that code reads: bestFit sets ResizeTextForBestFit,
        // and Hidden reaches the private _hidden field, as the Hidden property has no setter.
        _content.Write("UI/Panel", """
        { "name": "Panel", "components": [
            { "type": "RectTransform", "AnchorMin": [0, 0.25], "anchormax": [1, 1], "SIZEDELTA": [10, 20] },
            { "type": "Text", "Value": "hi", "FontSize": 40, "Alignment": "MiddleCenter", "bestFit": true },
            { "type": "Gauge", "Hidden": 7 },
            { "type": "Image", "Type": "Sliced" } ] }
        """);
        using var host = _content.Host();
        var panel = Resources.Load<GameObject>("UI/Panel")!;
        var rt = panel.GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(0, 0.25f), Vector2.One, new Vector2(10, 20)), (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta));
        var text = panel.GetComponent<Text>()!;
        Assert.Equal(("hi", 40, TextAnchor.MiddleCenter, true), (text.Value, text.FontSize, text.Alignment, text.ResizeTextForBestFit));
        Assert.Equal(7, panel.GetComponent<Gauge>()!.Hidden);
        // Lower-case "type" names the component; the image's own Type setting is reached in another case.
        Assert.Equal(ImageType.Sliced, panel.GetComponent<Image>()!.Type);
    }

    /// <summary>
    /// The values would suit the settings, so only the key can be at fault. A field's leading
    /// underscore is not accepted, though _hidden can be set as Hidden; speeds, angles and torques
    /// belong inside Motor, Limits or Suspension.
    /// </summary>
    [Theory]
    [InlineData("RectTransform", "_anchorMin", "[0, 0]")]
    [InlineData("Text", "_fontSize", "12")]
    [InlineData("Gauge", "_hidden", "1")]
    // The joints' flat copies of their struct settings are gone.
    [InlineData("HingeJoint2D", "MotorSpeed", "90")]
    [InlineData("HingeJoint2D", "LowerAngle", "-30")]
    [InlineData("HingeJoint2D", "UpperAngle", "30")]
    [InlineData("HingeJoint2D", "MaxMotorTorque", "5")]
    [InlineData("WheelJoint2D", "SuspensionFrequency", "4")]
    [InlineData("WheelJoint2D", "SuspensionAngle", "60")]
    [InlineData("WheelJoint2D", "MotorSpeed", "90")]
    public void Field_names_and_flat_copies_are_not_keys(string type, string key, string value)
    {
        _content.Write("Bad", $$"""{ "name": "L", "components": [ { "type": "{{type}}", "{{key}}": {{value}} } ] }""");
        var e = LoadFails("Bad");
        Assert.Equal("L", e.ObjectPath);
        Assert.Contains($"{type} has no setting '{key}'", e.Message);
    }

    [Fact]
    public void Struct_settings_are_objects_of_their_fields_and_unnamed_fields_keep_their_values()
    {
        _content.Write("Rig", """
        { "name": "Rig", "children": [
            { "name": "Arm", "components": [ { "type": "Rigidbody2D" },
              { "type": "HingeJoint2D", "UseMotor": true, "Motor": { "MotorSpeed": 90, "MaxMotorTorque": 1000 },
                "UseLimits": true, "Limits": { "Min": -30, "Max": 30 } } ] },
            { "name": "Wheel", "components": [ { "type": "Rigidbody2D" },
              { "type": "WheelJoint2D", "Suspension": { "frequency": 4, "Angle": 60 } } ] },
            { "name": "Knob", "components": [ { "type": "Button", "Colors": { "PressedColor": "#FF0000", "FadeDuration": 0.5 } } ] } ] }
        """);
        using var host = _content.Host();
        // Reading a copy also shows that the struct values survive Instantiate.
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Rig")!);
        var hinge = copy.Transform.Find("Arm")!.GetComponent<HingeJoint2D>()!;
        Assert.Equal((90f, 1000f, -30f, 30f), (hinge.Motor.MotorSpeed, hinge.Motor.MaxMotorTorque, hinge.Limits.Min, hinge.Limits.Max));
        var suspension = copy.Transform.Find("Wheel")!.GetComponent<WheelJoint2D>()!.Suspension;
        // The damping ratio was not named: it keeps the joint's own default.
        Assert.Equal((4f, 60f, 0.7f), (suspension.Frequency, suspension.Angle, suspension.DampingRatio));
        var colors = copy.Transform.Find("Knob")!.GetComponent<Button>()!.Colors;
        // Six hex digits give full opacity, since the result equals Color.Red. NormalColor was not
        // named and stays at the default.
        Assert.Equal((Color.Red, 0.5f, ColorBlock.Default.NormalColor), (colors.PressedColor, colors.FadeDuration, colors.NormalColor));
    }

    /// <summary>
    /// The message goes as deep as the fault: an unknown field and a list in place of the object
    /// are reported on the setting, a bad field value on Limits.Min.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "HingeJoint2D", "Motor": { "Speed": 1 } }""", "HingeJoint2D.Motor: JointMotor2D has no setting 'Speed'")]
    [InlineData("""{ "type": "HingeJoint2D", "Motor": [90, 1000] }""", "HingeJoint2D.Motor: bad value")]
    [InlineData("""{ "type": "HingeJoint2D", "Limits": { "Min": "low" } }""", "HingeJoint2D.Limits.Min: bad value")]
    public void A_bad_struct_setting_names_the_setting_and_the_field(string component, string detail)
    {
        _content.Write("Bad", $$"""{ "name": "L", "components": [ {{component}} ] }""");
        Assert.Contains(detail, LoadFails("Bad").Message);
    }

    /// <summary>
    /// The second value is the object blamed. A name that is not text cannot be used, so the file's
    /// path Bad takes its place; a child is shown as L/C. In A/../../Outside the first .. cancels A
    /// and the second leaves the content folder. Twins has Speed and _speed, which both answer to
    /// speed. BrokenPart's own message must come through, not just the fact that its constructor
    /// threw.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": 5 }""", "Bad", "\"name\" must be text")]
    [InlineData("""{ "name": "L", "tag": 5 }""", "L", "\"tag\" must be text")]
    [InlineData("""{ "name": "L", "template": 5 }""", "L", "\"template\" must be a content path")]
    [InlineData("""{ "name": "L", "template": "../Outside" }""", "L", "'../Outside'")]
    [InlineData("""{ "name": "L", "children": [ { "name": "C", "template": "A/../../Outside" } ] }""", "L/C", "stay inside the content folder")]
    [InlineData("""{ "name": "L", "components": [ { "type": "BrokenPart" } ] }""", "L", "BrokenPart could not be made: the part is broken")]
    [InlineData("""{ "name": "L", "components": [ { "type": "NeedsSeed" } ] }""", "L", "NeedsSeed has no parameterless constructor")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Gauge", "Spawn": "../Outside" } ] }""", "L", "Gauge.Spawn")]
    [InlineData("""{ "name": "L", "components": [ { "type": 5 } ] }""", "L", "each component is an object with a \"type\"")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Gauge", "Key": "Keys/One" } ] }""", "L", "Gauge.Key: bad value \"Keys/One\": No loader")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Twins", "speed": 1 } ] }""", "L", "the setting 'speed' is ambiguous on Twins")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Gauge", "override": "yes" } ] }""", "L", "Gauge.override: bad value")]
    public void A_malformed_template_is_a_template_exception_naming_file_and_object(string json, string objectPath, string detail)
    {
        _content.Write("Bad", json);
        var e = LoadFails("Bad");
        Assert.Equal("Bad.json", e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        // Fixes the layout of the message as well: file, object, then detail.
        Assert.StartsWith($"Bad.json: {objectPath}: ", e.Message);
        Assert.Contains(detail, e.Message);
    }

    /// <summary>
    /// A float ends near 3.4e38 and a double near 1.8e308, so 1e40 and 1e400 do not fit as finite
    /// values. Gait has the values 0, 1 and 5: 3 falls in the gap, -1 lies below and 2.5 is not
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("\"position\": [0, 1e40]", "position")]
    [InlineData("\"scale\": 1e40", "scale")]
    [InlineData("\"scale\": [1, -1e40]", "scale")]
    [InlineData("\"rotation\": 1e40", "rotation")]
    [InlineData("\"components\": [ { \"type\": \"Gauge\", \"Level\": 1e40 } ]", "Gauge.Level")]
    [InlineData("\"components\": [ { \"type\": \"Gauge\", \"Offset\": [1e39, 0] } ]", "Gauge.Offset")]
    [InlineData("\"components\": [ { \"type\": \"Gauge\", \"Precise\": 1e400 } ]", "Gauge.Precise")]
    [InlineData("\"components\": [ { \"type\": \"Gauge\", \"Gait\": 3 } ]", "Gauge.Gait")]
    [InlineData("\"components\": [ { \"type\": \"Gauge\", \"Gait\": -1 } ]", "Gauge.Gait")]
    [InlineData("\"components\": [ { \"type\": \"Gauge\", \"Gait\": 2.5 } ]", "Gauge.Gait")]
    public void Numbers_out_of_range_are_refused(string member, string what)
    {
        // The member is a whole key and value, so a case can set the object itself or its
        // components.
        _content.Write("Bad", $$"""{ "name": "L", {{member}} }""");
        var e = LoadFails("Bad");
        Assert.Equal("L", e.ObjectPath);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Enum_numbers_that_name_a_value_and_flags_still_load()
    {
        // The accepted side of the same limits: 5 is Jump, and 3.4e38 is just under the largest
        // float, about 3.403e38. Flag names are joined with a bar.
        _content.Write("Ok", """
        { "name": "Ok", "components": [ { "type": "Gauge", "Gait": 5, "Level": 3.4e38 },
                                        { "type": "Rigidbody2D", "Constraints": "FreezePositionX|FreezeRotation" } ] }
        """);
        using var host = _content.Host();
        var ok = Resources.Load<GameObject>("Ok")!;
        Assert.Equal((Gait.Jump, 3.4e38f), (ok.GetComponent<Gauge>()!.Gait, ok.GetComponent<Gauge>()!.Level));
        Assert.Equal(RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation, ok.GetComponent<Rigidbody2D>()!.Constraints);
    }

    /// <summary>
    /// The chain starts at the path that was loaded and ends at the first one met again. Loop/Deep
    /// spawns A, A has a child from B, and B is based on A, so it reads Deep, A, B, A although Deep
    /// is outside the loop.
    /// </summary>
    [Theory]
    [InlineData("Loop/Self", "Loop/Self -> Loop/Self")]
    [InlineData("Loop/A", "Loop/A -> Loop/B -> Loop/A")]
    [InlineData("Loop/B", "Loop/B -> Loop/A -> Loop/B")]
    [InlineData("Loop/Own", "Loop/Own -> Loop/Own")]
    [InlineData("Loop/Deep", "Loop/Deep -> Loop/A -> Loop/B -> Loop/A")]
    public void A_template_loop_is_refused_with_its_chain(string path, string chain)
    {
        _content.Write("Loop/Self", """{ "name": "Self", "template": "Loop/Self" }""");
        _content.Write("Loop/A", """{ "name": "A", "children": [ { "name": "Inner", "template": "Loop/B" } ] }""");
        _content.Write("Loop/B", """{ "name": "B", "template": "Loop/A" }""");
        // A template named in a component's setting counts as a step, just like a template key.
        _content.Write("Loop/Own", """{ "name": "Own", "components": [ { "type": "Gauge", "Spawn": "Loop/Own" } ] }""");
        _content.Write("Loop/Deep", """{ "name": "Deep", "components": [ { "type": "Gauge", "Spawn": "Loop/A" } ] }""");
        var e = LoadFails(path);
        Assert.Contains("template loop: " + chain, e.Message);
    }

    [Fact]
    public void A_refused_loop_leaves_the_runtime_able_to_load_the_rest()
    {
        _content.Write("Loop/Self", """{ "name": "Self", "template": "Loop/Self" }""");
        _content.Write("Fine", """{ "name": "Fine", "children": [ { "name": "Part", "template": "Part" } ] }""");
        _content.Write("Part", """{ "name": "Part", "components": [ { "type": "Gauge", "Level": 2 } ] }""");
        using var host = _content.Host();
        Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Loop/Self"));
        // Refusing once must not leave a half-made object behind that a second load would return.
        Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Loop/Self"));
        var fine = Resources.Load<GameObject>("Fine")!;
        Assert.Equal(2f, fine.Transform.Find("Part")!.GetComponent<Gauge>()!.Level);
        // The same template twice side by side is no loop.
        _content.Write("Twice", """{ "name": "Twice", "children": [ { "template": "Part" }, { "template": "Part" } ] }""");
        // Both children name Part, which this host has already loaded, so the check must look at
        // what is being loaded now, not at all that was ever loaded.
        Assert.Equal(2, Resources.Load<GameObject>("Twice")!.Transform.ChildCount);
    }

    [Fact]
    public void A_builder_that_loads_itself_is_refused_with_its_chain()
    {
        using var host = _content.Host();
        Resources.RegisterTemplate("Code/Self", () =>
        {
            var root = new GameObject("Self");
            // Runs while Code/Self is still being built. The inner load throws through the builder
            // and out of the outer one; without the check the builder would call itself without
            // end.
            root.AddComponent<Gauge>().Spawn = Resources.Load<GameObject>("Code/Self");
            return root;
        });
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Code/Self"));
        Assert.Contains("template loop: Code/Self -> Code/Self", e.Message);
    }
}
