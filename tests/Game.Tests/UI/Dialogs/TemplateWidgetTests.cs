/*
 * Checks small template widgets: tab buttons, visibility by a named query, toggle pictures and the
 * social button. The objects are built in code under a DialogHost instead of being loaded from
 * templates. Where a widget acts on being switched on, its object is made inactive, given its
 * components and fields, and activated last, since activating it earlier would run the widget half
 * set up.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI.Dialogs;

/// <summary>Answers the visibility queries of the tests below.</summary>
public sealed class QueryTarget : Component
{
    /// <summary>
    /// Private on purpose of the check: the "Yes" rows expect an answer and no error, so the lookup
    /// by name has to reach non-public methods.
    /// </summary>
    private bool Yes() => true;
    public bool No() => false;
    /// <summary>
    /// Can be found by name but does not return bool, which has an error message of its own.
    /// </summary>
    public int Number() => 3;
    /// <summary>
    /// Returns bool but needs an argument, so it counts as not found.
    /// </summary>
    public bool WithArgument(int a) => a > 0;
}

[Collection("Client")]
public class TemplateWidgetTests
{
    private static GameObject Child(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// A bar holding three tabs and a divider, wired together in code. The pages are placed beside
    /// the bar, not in it, so the bar passed in must have a parent.
    /// </summary>
    private sealed class Tabs
    {
        public readonly TabBtn A, B, Hidden;
        public readonly GameObject PageA, PageB, PageHidden, Plain;
        /// <summary>
        /// Shared by the three tabs, so it records the order of notifications between tabs as well
        /// as their values.
        /// </summary>
        public readonly List<(string Tab, bool Active, string Arg)> Changes = new();

        public Tabs(Transform bar)
        {
            (A, PageA) = Tab("A", bar);
            // A child of the bar without a TabBtn, which the activation of a tab has to pass over.
            Plain = Child("Divider", bar);
            (B, PageB) = Tab("B", bar);
            (Hidden, PageHidden) = Tab("Hidden", bar);
            Hidden.GameObject.SetActive(false);
        }

        private (TabBtn, GameObject) Tab(string name, Transform bar)
        {
            var go = Child(name, bar);
            var toggle = go.AddComponent<Toggle>();
            var tab = go.AddComponent<TabBtn>();
            tab.activeNode = Child("On", go.Transform, false);
            tab.disactiveNode = Child("Off", go.Transform);
            var page = Child("Page" + name, bar.Parent!, false);
            tab.contents.Add(page);
            tab.customArg = name.ToLowerInvariant();
            tab.onActiveChange.AddListener((active, arg) => Changes.Add((name, active, arg)));
            // Links the toggle to its tab, so that setting IsOn in a test takes the same way as a
            // user's press.
            toggle.OnValueChanged.AddListener(tab.OnToggleOn);
            return (tab, page);
        }
    }

    [Fact]
    public void Activating_a_tab_deactivates_the_other_shown_tabs_and_shows_only_its_page()
    {
        using var d = new DialogHost();
        var bar = Child("Bar", Child("Screen", d.Menu.Transform).Transform).Transform;
        var t = new Tabs(bar);
        t.Hidden.HandleData(true);                     // a hidden tab left active is no one else's business
        // Drops the entry made by the setup call, so the list holds only what the next activation
        // causes.
        t.Changes.Clear();

        t.A.SetActive(true);
        Assert.True(t.A.isActived);
        Assert.True(t.PageA.ActiveSelf);
        Assert.True(t.A.activeNode!.ActiveSelf);
        Assert.False(t.A.disactiveNode!.ActiveSelf);
        // B was not active before, yet it still reports false: the other shown tabs are told
        // whether or not they had been active.
        Assert.False(t.B.isActived);
        Assert.False(t.PageB.ActiveSelf);
        Assert.True(t.Hidden.isActived);
        // The others hear first; the activated tab tells its own change last.
        Assert.Equal([("B", false, "b"), ("A", true, "a")], t.Changes);

        t.Changes.Clear();
        t.B.SetActive(true);
        Assert.Equal([("A", false, "a"), ("B", true, "b")], t.Changes);
        Assert.False(t.PageA.ActiveSelf);
        Assert.True(t.PageB.ActiveSelf);

        t.Changes.Clear();
        t.B.OnToggleOn(true);                          // already active
        t.B._toggle!.IsOn = false;                     // switching off never deactivates
        // A direct deactivation is ignored as well, so the bar is not left without a shown page.
        t.B.SetActive(false);
        Assert.Empty(t.Changes);
        Assert.True(t.B.isActived);
        Assert.True(t.PageB.ActiveSelf);
    }

    /// <summary>
    /// For a usable query the object is visible when the answer equals show: "Yes" with false hides
    /// it, "No" with false shows it. A query that is missing, takes an argument or returns another
    /// type logs one error and leaves the object visible.
    /// </summary>
    [Theory]
    [InlineData("Yes", true, false, true, null)]
    [InlineData("Yes", false, false, false, null)]
    [InlineData("No", true, false, false, null)]           // no targets: its own object goes
    [InlineData("No", false, true, true, null)]
    [InlineData("Missing", true, true, true, "ShowByFunc: QueryTarget.Missing not found!")]
    [InlineData("WithArgument", true, true, true, "ShowByFunc: QueryTarget.WithArgument not found!")]
    [InlineData("Number", true, true, true, "ShowByFunc: QueryTarget.Number should return bool!")]
    public void ShowByFunc_shows_by_the_answer_and_names_a_query_it_cannot_use(string func, bool show, bool withTarget, bool visible, string? error)
    {
        using var d = new DialogHost();
        using var log = Debug.Capture();
        var target = new GameObject("Target").AddComponent<QueryTarget>();
        var go = new GameObject("Switch");
        // The query runs on activation, so the target, name, expected answer and list must be
        // filled in while the object is still off.
        go.SetActive(false);
        var sbf = go.AddComponent<ShowByFunc>();
        sbf.InvokeTarget = target;
        sbf.FuncName = func;
        sbf.Show = show;
        var shown = new GameObject("Shown");
        if (withTarget) sbf.Targets.Add(shown);
        go.SetActive(true);

        Assert.Equal(visible, withTarget ? shown.ActiveSelf : go.ActiveSelf);
        if (error is null) Assert.Empty(log.Errors);
        else Assert.Equal([error], log.Errors);
    }

    [Theory]
    [InlineData(typeof(SettingToggle))]
    [InlineData(typeof(YToggleSet))]
    public void Toggle_pictures_follow_changes_only_and_leave_the_template_state_at_creation(Type kind)
    {
        using var d = new DialogHost();
        var go = new GameObject("Music");
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        // The toggle is already on before the widget wakes. If the widget copied the state at
        // creation, the "On" picture would show at the first check.
        toggle.SetIsOnWithoutNotify(true);
        var on = Child("On", go.Transform, false);
        var off = Child("Off", go.Transform, false);
        var set = go.AddComponent(kind);
        // The widget type is known only at run time, so its fields are set by name. Both types
        // need public fields called onNode and offNode; renaming one breaks this test without a
        // compile error.
        kind.GetField("onNode")!.SetValue(set, on);
        kind.GetField("offNode")!.SetValue(set, off);
        go.SetActive(true);
        Assert.False(on.ActiveSelf);                   // both as the template left them
        Assert.False(off.ActiveSelf);

        // The toggle starts on, so switching it off is the first real change and the first time a
        // picture appears.
        toggle.IsOn = false;
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        toggle.IsOn = true;
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_social_button_is_clickable_until_a_connection_has_succeeded(bool connected, bool clickable)
    {
        using var d = new DialogHost();
        // Set before the button exists, because the button takes its look from this state when
        // activated. The other row leaves the state unset, which must count as not connected.
        if (connected) SNSButton.SnsState = true;
        var go = new GameObject("SNS");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var picture = go.AddComponent<Image>();
        // An uncommon colour, so that any tint laid on by the button can be told from the
        // untouched picture.
        picture.Color = new Color(200, 100, 50);
        go.AddComponent<Button>();
        var sns = go.AddComponent<SNSButton>();
        go.SetActive(true);

        Assert.Equal(clickable, sns.snsButton!.Interactable);
        Assert.Equal(clickable, picture.Color == new Color(200, 100, 50));
        // Setting SnsState also stores it under StateKey; with nothing stored, the default false
        // is read.
        Assert.Equal(connected, PlayerPrefsAES.GetBool(SNSButton.StateKey, false));
    }
}
