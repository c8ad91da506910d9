/*
 * Checks that the event targets written in a JSON template turn into method calls when a button,
 * toggle, slider or input field fires. The constructor writes a dialog template to a content
 * folder; a test opens a host on that folder, loads the dialog or a template of its own, and fires
 * events on instantiated copies. Targets call a Switchboard, which records its calls as text, so
 * tests compare lists in call order. Bad targets must already fail at load, before anything is
 * clicked.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Tests.UI;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Content;

public sealed class TemplateEventTests : IDisposable
{
    private readonly ContentFolder _content = new();

    /// <summary>
    /// An empty ref means the root, and a target with no component acts on the game object itself.
    /// Sound pairs a target that takes the toggle's value with one that has its own constant. Tests
    /// below expect these calls in this order, so a change here changes their lists.
    /// </summary>
    public TemplateEventTests() => _content.Write("UI/Dialog", """
        { "name": "Dialog", "components": [ { "type": "Switchboard" } ],
          "children": [
            { "name": "Ok", "components": [ { "type": "Button", "OnClick": [
                { "ref": "", "component": "Switchboard", "method": "Ping" },
                { "ref": "", "component": "Switchboard", "method": "Say", "argument": "yes" },
                { "ref": "", "component": "Switchboard", "method": "Pick", "argument": "Run" },
                { "ref": "Ok", "method": "SetActive", "argument": false } ] } ] },
            { "name": "Sound", "components": [ { "type": "Toggle", "OnValueChanged": [
                { "ref": "", "component": "Switchboard", "method": "Flag" },
                { "ref": "", "component": "Switchboard", "method": "Count", "argument": 3 } ] } ] },
            { "name": "Volume", "components": [ { "type": "Slider", "OnValueChanged": [
                { "ref": "", "component": "Switchboard", "method": "Level" } ] } ] },
            { "name": "Account", "components": [ { "type": "InputField", "OnSubmit": [
                { "ref": "", "component": "Switchboard", "method": "Say" } ] } ] } ] }
        """);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Calls the button's handler directly, so no canvas or pointer position is involved. In the
    /// dialog the last wired target then switches Ok off, but Find still returns it, which later
    /// asserts rely on.
    /// </summary>
    private static void Click(GameObject dialog) =>
        dialog.Transform.Find("Ok")!.GetComponent<Button>()!.OnPointerClick(new PointerEventData());

    /// <summary>
    /// Hands out the live list, not a snapshot; one test adds its own entry to it.
    /// </summary>
    private static List<string> Calls(GameObject dialog) => dialog.GetComponent<Switchboard>()!.Calls;

    [Fact]
    public void A_wired_click_calls_its_targets_in_the_copy_that_was_clicked()
    {
        using var host = _content.Host();
        var tpl = Resources.Load<GameObject>("UI/Dialog")!;
        var a = EngineObject.Instantiate(tpl);
        // Both copies exist before the click, so a target that still pointed at the template or at
        // the other copy would show up in the wrong list.
        var b = EngineObject.Instantiate(tpl);
        Click(a);
        Assert.Equal(["Dialog:ping", "Dialog:say yes", "Dialog:pick Run"], Calls(a));
        Assert.False(a.Transform.Find("Ok")!.GameObject.ActiveSelf);
        Assert.Empty(Calls(b));
        Assert.True(b.Transform.Find("Ok")!.GameObject.ActiveSelf);
        Assert.Empty(tpl.GetComponent<Switchboard>()!.Calls);
    }

    [Fact]
    public void A_pointer_click_on_a_copied_screen_reaches_the_targets_its_template_wired()
    {
        // The button is 100 high and sits at y 100, so the click at (0, 100) lands on it and the
        // one at (0, -100) is 200 units away. SetActive has an empty ref here, so it switches off
        // the whole screen, not only the button.
        _content.Write("UI/Pause", """
            { "name": "Pause", "components": [ { "type": "Canvas" }, { "type": "Switchboard" } ],
              "children": [ { "name": "Resume", "components": [
                  { "type": "RectTransform", "SizeDelta": [200, 100], "AnchoredPosition": [0, 100] },
                  { "type": "Image" },
                  { "type": "Button", "OnClick": [
                      { "ref": "", "component": "Switchboard", "method": "Ping" },
                      { "ref": "", "method": "SetActive", "argument": false } ] } ] } ] }
            """);
        using var host = _content.Host();
        var pause = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Pause")!);
        host.Step();
        host.Click(UiKit.Screen(new Vector2(0, -100)));      // beside the button: nothing
        Assert.Empty(Calls(pause));
        host.Click(UiKit.Screen(new Vector2(0, 100)));
        Assert.Equal(["Pause:ping"], Calls(pause));
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void Value_events_pass_their_value_to_targets_without_a_constant()
    {
        using var host = _content.Host();
        var d = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Dialog")!);
        // Setting the property is enough to raise the event. Flag has no argument and gets True,
        // while Count keeps its constant 3 and ignores the toggle's value.
        d.Transform.Find("Sound")!.GetComponent<Toggle>()!.IsOn = true;
        d.Transform.Find("Volume")!.GetComponent<Slider>()!.Value = 0.5f;
        d.Transform.Find("Account")!.GetComponent<InputField>()!.OnSubmit.Invoke("ann");
        Assert.Equal(["Dialog:flag True", "Dialog:count 3", "Dialog:level 0.5", "Dialog:say ann"], Calls(d));
    }

    [Fact]
    public void Listeners_added_in_code_run_after_the_wired_ones_and_stay_with_their_object()
    {
        using var host = _content.Host();
        var a = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Dialog")!);
        var button = a.Transform.Find("Ok")!.GetComponent<Button>()!;
        button.OnClick.AddListener(() => Calls(a).Add("code"));
        // The copy is taken after AddListener and before any click, so b would have the code
        // listener if copying carried it over.
        var b = EngineObject.Instantiate(a);
        Click(a);
        Assert.Equal("code", Calls(a)[^1]);
        Click(b);
        Assert.Equal(["Dialog:ping", "Dialog:say yes", "Dialog:pick Run"], Calls(b));
        // Three wired calls plus the code one; SetActive leaves no entry. A fifth would mean that
        // clicking b had also run a's listener.
        Assert.Equal(4, Calls(a).Count);
    }

    [Fact]
    public void A_target_destroyed_before_the_click_is_passed_over()
    {
        using var host = _content.Host();
        var d = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Dialog")!);
        var board = d.GetComponent<Switchboard>()!;
        // The list is fetched first because Calls(d) could no longer find the board once it is
        // destroyed.
        var calls = board.Calls;
        EngineObject.DestroyImmediate(board);
        Click(d);
        Assert.Empty(calls);
        // The three dead targets are skipped without an exception, and the fourth, on the Ok
        // object, still runs.
        Assert.False(d.Transform.Find("Ok")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_builder_wires_persistent_targets_that_copies_remap()
    {
        using var host = _content.Host();
        Resources.RegisterTemplate("Code/Dialog", () =>
        {
            var root = new GameObject("Coded");
            var board = root.AddComponent<Switchboard>();
            var ok = new GameObject("Ok");
            ok.Transform.SetParent(root.Transform);
            var button = ok.AddComponent<Button>();
            button.OnClick.AddPersistentListener(board, nameof(Switchboard.Ping));
            button.OnClick.AddPersistentListener(board, nameof(Switchboard.Count), 9);
            return root;
        });
        // The builder wired its own board, so the calls appear in the copy's list only if the
        // targets were remapped to the copy's Switchboard.
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Code/Dialog")!);
        Click(copy);
        Assert.Equal(["Coded:ping", "Coded:count 9"], Calls(copy));
        // Count takes an int, so the text is refused when the listener is added, not later when
        // the button is clicked.
        var e = Assert.Throws<ArgumentException>(() =>
            copy.Transform.Find("Ok")!.GetComponent<Button>()!.OnClick.AddPersistentListener(copy.GetComponent<Switchboard>()!, "Count", "nine"));
        Assert.Contains("Count", e.Message);
    }

    /// <summary>
    /// Each case puts one faulty target into an otherwise valid button. Say without an argument
    /// fails because a click carries no value to pass on. Overloaded has an int and a string
    /// version, and the argument 1 is not used to choose between them. A static method counts as
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("""{ "ref": "", "component": "Switchboard", "method": "Nope" }""", "Switchboard has no public method 'Nope'")]
    [InlineData("""{ "ref": "", "component": "Switchboard", "method": "Static" }""", "Switchboard has no public method 'Static'")]
    [InlineData("""{ "ref": "", "component": "Switchboard", "method": "Count", "argument": "x" }""", "Button.OnClick[0].argument: bad value")]
    [InlineData("""{ "ref": "", "component": "Switchboard", "method": "Say" }""", "Switchboard.Say takes a String")]
    [InlineData("""{ "ref": "", "component": "Switchboard", "method": "Ping", "argument": 1 }""", "Switchboard.Ping takes no argument")]
    [InlineData("""{ "ref": "", "component": "Switchboard", "method": "Overloaded", "argument": 1 }""", "'Overloaded' is ambiguous")]
    [InlineData("""{ "ref": "", "component": "Nope", "method": "Ping" }""", "unknown component type 'Nope'")]
    [InlineData("""{ "ref": "Nowhere", "component": "Switchboard", "method": "Ping" }""", "reference 'Nowhere' names no object")]
    [InlineData("""{ "ref": "Ok", "component": "Switchboard", "method": "Ping" }""", "reference 'Ok' has no Switchboard")]
    [InlineData("""{ "ref": "", "component": "Switchboard" }""", "Button.OnClick[0]: a target names its \"method\"")]
    [InlineData("""{ "component": "Switchboard", "method": "Ping" }""", "Button.OnClick[0]: a target names its \"ref\"")]
    [InlineData("""{ "ref": "", "component": "Switchboard", "method": "Ping", "arg": 1 }""", "Button.OnClick[0]: unknown key 'arg'")]
    [InlineData("""5""", "Button.OnClick[0]: bad value")]
    public void A_bad_target_fails_the_load_naming_the_event(string target, string detail)
    {
        _content.Write("UI/Bad", $$"""
            { "name": "Bad", "components": [ { "type": "Switchboard" } ],
              "children": [ { "name": "Ok", "components": [ { "type": "Button", "OnClick": [ {{target}} ] } ] } ] }
            """);
        using var host = _content.Host();
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("UI/Bad"));
        Assert.Equal("UI/Bad.json", e.File);
        Assert.Contains(detail, e.Message);
    }

    [Fact]
    public void An_event_setting_is_a_list_of_targets()
    {
        // An object stands where the list belongs, so the message names Button.OnClick with no
        // index, unlike the [0] of a bad entry.
        _content.Write("UI/Bad", """{ "name": "Bad", "components": [ { "type": "Button", "OnClick": { "ref": "" } } ] }""");
        using var host = _content.Host();
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("UI/Bad"));
        Assert.Contains("Button.OnClick: bad value", e.Message);
    }
}
