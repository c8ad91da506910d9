/*
 * Checks how UIStack opens and closes screens. Cover puts a new page on top and hides the one
 * below, Overlay adds a group to the top page and leaves the rest visible, Back ends the top group
 * and BackTo ends all groups above a given one. The tests build a StackFixture, show probe
 * templates and compare the journal line by line, so the order of callbacks is part of what they
 * fix. Sorting numbers start at the stack canvas's own order and rise by 20 for each active screen
 * of the page.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;

namespace Clingshot.Game.Tests.UI;

public class UIStackTests
{
    [Fact]
    public void Cover_then_back_tells_both_screens_in_order_and_destroys_the_closed_one()
    {
        using var f = new StackFixture();
        var a = f.Template("A");
        var b = f.Template("B");
        f.Stack.Cover([a], false, null);
        // Clears the lines of the first show, so the next comparison holds exactly what the second
        // Cover causes.
        f.Journal.Take();

        var top = f.Stack.Cover([b], false, [7]);
        Assert.Equal(
        [
            "A.OnUIPause(True)", "A.OnDisable",                  // paused, then hidden
            "B.OnEnable", "B.OnUISpawned",                       // made by the pool and activated
            "B.OnUIShow(1) in Group at 0",                       // under its holder, sorted (alone on its page), then shown
        ], f.Journal.Take());
        var holder = top.holder!;
        var holderRect = holder.GetComponent<RectTransform>()!;
        // Anchors from zero to one stretch the holder over its parent, so the screens below it get
        // the full area.
        Assert.Equal((Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Vector2.One), (holderRect.AnchorMin, holderRect.AnchorMax));
        Assert.Same(f.Stack.Transform, holder.Transform.Parent);
        var bInstance = top.Items[0].Instance;

        f.Stack.Back(true);
        // The callbacks and the return of A happen inside Back. The closed instance is only
        // disabled and destroyed with the next frame, which is why its last two lines appear after
        // the step.
        Assert.Equal(["B.OnUIClose", "B.OnUIDespawn", "A.OnEnable", "A.OnUIResume(True)"], f.Journal.Take());
        f.Host.Step();
        Assert.Equal(["B.OnDisable", "B.OnDestroy"], f.Journal.Take());
        Assert.False(bInstance);
        Assert.False(holder);
        Assert.True(f.Shown(a)!.ActiveSelf);
        Assert.Equal(0, f.Shown(a)!.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Overlay_keeps_the_screen_below_visible_and_pauses_it_without_a_cover()
    {
        using var f = new StackFixture();
        var a = f.Template("A");
        var b = f.Template("B");
        f.Stack.Cover([a], false, null);
        f.Journal.Take();

        f.Stack.Overlay([b], null);
        // A gets no OnDisable, since it stays visible, and False marks a pause without a cover. B
        // sorts at 20, one step above A at 0.
        Assert.Equal(["A.OnUIPause(False)", "B.OnEnable", "B.OnUISpawned", "B.OnUIShow(0) in Group at 20"], f.Journal.Take());
        Assert.True(f.Shown(a)!.ActiveSelf);

        f.Stack.Back(true);
        Assert.Equal(["B.OnUIClose", "B.OnUIDespawn", "A.OnUIResume(False)"], f.Journal.Take());
    }

    [Fact]
    public void Back_on_the_last_group_empties_the_stack_and_a_second_back_logs_once()
    {
        using var f = new StackFixture();
        var a = f.Template("A");
        var group = f.Stack.Cover([a], false, null);
        var canvas = group.Items[0].InstanceCanvas!;
        canvas.SortingOrder = 77;                         // would be renumbered if the stack sorted again
        f.Journal.Take();
        using var log = Debug.Capture();

        f.Stack.Back(false);                              // kept in the pool, so its canvas can still be read
        Assert.Empty(f.Stack.Pages);
        // With false the instance is disabled at once, because it goes into the pool; with true
        // that line would come only with the next frame.
        Assert.Equal(["A.OnUIClose", "A.OnUIDespawn", "A.OnDisable"], f.Journal.Take());
        Assert.Equal(77, canvas.SortingOrder);
        Assert.Empty(log.Errors);

        // With no page left, each call logs its own error and returns. Neither throws, and the
        // group passed to BackTo gets no second close callback.
        f.Stack.Back(true);
        f.Stack.BackTo(group, true);
        Assert.Equal([UIStack.EmptyBackError, UIStack.EmptyBackToError], log.Errors);
        Assert.Empty(f.Journal.Take());
    }

    [Fact]
    public void Overlay_on_an_empty_stack_makes_the_first_page()
    {
        using var f = new StackFixture(stackOrder: 5);
        var a = f.Template("A");

        var group = f.Stack.Overlay([a], null);

        var page = Assert.Single(f.Stack.Pages);
        Assert.Same(group, Assert.Single(page.Groups));
        // The first page starts at the canvas's own order, 5, exactly as a Cover would; nothing
        // below it adds a step.
        Assert.Equal(["A.OnEnable", "A.OnUISpawned", "A.OnUIShow(0) in Group at 5"], f.Journal.Take());
    }

    [Fact]
    public void A_covered_page_of_two_groups_pauses_and_resumes_both_from_the_cover_only()
    {
        using var f = new StackFixture();
        var board = f.Template("Board");
        var dialog = f.Template("Dialog");
        var third = f.Template("Third");
        f.Stack.Cover([board], false, null);
        f.Stack.Overlay([dialog], null);
        f.Journal.Take();

        f.Stack.Cover([third], false, null);
        var paused = f.Journal.Take();
        // Both groups are paused before either is hidden, so a screen can still rely on its
        // neighbour while it handles the pause. The slice leaves out the lines of the third
        // screen.
        Assert.Equal(["Board.OnUIPause(True)", "Dialog.OnUIPause(True)", "Board.OnDisable", "Dialog.OnDisable"], paused[..4]);
        // Pages lists the top page first, so index 1 is the covered one.
        Assert.False(f.Stack.Pages.ElementAt(1).Groups[0].Items[0].Instance.ActiveSelf);
        Assert.False(f.Stack.Pages.ElementAt(1).Groups[1].Items[0].Instance.ActiveSelf);

        f.Stack.Back(true);
        var resumed = f.Journal.Take();
        // The way back mirrors this: both screens are active again before the first one is told to
        // resume.
        Assert.Equal(["Third.OnUIClose", "Third.OnUIDespawn", "Board.OnEnable", "Dialog.OnEnable", "Board.OnUIResume(True)", "Dialog.OnUIResume(True)"], resumed);
        Assert.True(f.Shown(board)!.ActiveSelf);
        Assert.True(f.Shown(dialog)!.ActiveSelf);
        Assert.Equal(0, f.Shown(board)!.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(20, f.Shown(dialog)!.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void A_two_template_group_over_a_board_sorts_board_backdrop_and_dialog_in_steps_from_the_stack_canvas()
    {
        using var f = new StackFixture(stackOrder: 100);
        f.StackCanvas.SortingLayerName = "Screens";
        var board = f.Stack.Cover([f.Template("Board")], false, null);
        var pair = f.Stack.Overlay([f.Template("Backdrop"), f.Template("Dialog")], null);

        // The step counts screens, not groups: the pair takes 120 and 140 although it is one
        // group.
        Assert.Equal(100, StackFixture.Order(board));
        Assert.Equal(120, StackFixture.Order(pair, 0));
        Assert.Equal(140, StackFixture.Order(pair, 1));
        foreach (var item in board.Items.Concat(pair.Items))
        {
            Assert.True(item.InstanceCanvas!.OverrideSorting);
            Assert.Equal("Screens", item.InstanceCanvas.SortingLayerName);
            Assert.NotNull(item.Instance.GetComponent<GraphicRaycaster>());
        }
        // Both screens of the pair share one holder, in template order.
        Assert.Equal(["Backdrop", "Dialog"], pair.holder!.Transform.Children.Select(c => c.GameObject.Name.Replace("(Clone)", "")));
    }

    [Fact]
    public void A_screen_hidden_by_its_own_code_keeps_its_order_and_takes_no_number()
    {
        using var f = new StackFixture(stackOrder: 100);
        var board = f.Stack.Cover([f.Template("Board")], false, null);
        // Switched off directly, so the stack still has the board on its page. Numbering goes by
        // what is active, so the board is passed over.
        board.Items[0].Instance.SetActive(false);

        var pair = f.Stack.Overlay([f.Template("Backdrop"), f.Template("Dialog")], null);

        Assert.Equal(100, StackFixture.Order(board));   // its old number, not renumbered
        Assert.Equal(100, StackFixture.Order(pair, 0)); // the backdrop takes the first number instead
        Assert.Equal(120, StackFixture.Order(pair, 1));
    }

    [Fact]
    public void Cover_with_destroyBefore_behaves_exactly_as_without()
    {
        // Plays the same scenario with either flag on a fixture of its own and returns the whole
        // journal, which makes the two runs comparable line by line.
        string[] Run(bool destroyBefore, out bool coveredAlive)
        {
            using var f = new StackFixture();
            var a = f.Template("A");
            f.Stack.Cover([a], false, null);
            var covered = f.Shown(a)!;
            f.Stack.Cover([f.Template("B")], destroyBefore, null);
            // Gives a deferred destroy time to happen before the covered screen is checked as
            // alive, hidden and still on its page.
            f.Host.Step(2);
            coveredAlive = covered.IsAlive && !covered.ActiveSelf && f.Stack.Pages.Count == 2;
            f.Stack.Back(true);
            f.Host.Step();
            return f.Journal.Take();
        }

        var without = Run(false, out bool aliveWithout);
        var with = Run(true, out bool aliveWith);
        Assert.True(aliveWithout);
        Assert.True(aliveWith);
        Assert.Equal(without, with);
        Assert.Contains("A.OnUIResume(True)", with);
        Assert.DoesNotContain("A.OnDestroy", with);
    }

    [Fact]
    public void Show_arguments_reach_a_private_typed_OnUIShowArgs_right_after_OnUIShow()
    {
        using var f = new StackFixture();
        f.Stack.Cover([f.Template<LevelScreenProbe>("Level")], false, [12, "bonus"]);
        // OnUIShowArgs is private and overrides nothing, so it is found by name at run time and
        // receives the array unpacked: 12 as level, "bonus" as name. Since a screen without such a
        // method accepts any arguments, a misspelt name would go unnoticed. The slice takes the
        // last two lines, after those of the spawn.
        Assert.Equal(["Level.OnUIShow(2) in Group at 0", "Level.OnUIShowArgs(12, bonus)"], f.Journal.Take()[^2..]);

        // A screen without the method takes any arguments.
        f.Stack.Overlay([f.Template("Plain")], ["ignored"]);
        Assert.Equal("Plain.OnUIShow(1) in Group at 20", f.Journal.Take()[^1]);
    }

    /// <summary>
    /// The method takes an int and a string, so a row fails either on the number of arguments or on
    /// the first value. The null in the last row fails because an int cannot hold it.
    /// </summary>
    public static TheoryData<object[]?> MismatchedArguments => new()
    {
        null,                         // none at all
        new object[] { 12 },          // too few
        new object[] { 12, "x", 3 },  // too many
        new object[] { "12", "x" },   // a text where a number belongs
        new object[] { null!, "x" },  // nothing where a number belongs
    };

    [Theory]
    [MemberData(nameof(MismatchedArguments))]
    public void Arguments_that_do_not_fit_OnUIShowArgs_fail_naming_the_screen(object[]? args)
    {
        using var f = new StackFixture();
        var e = Assert.Throws<ArgumentException>(() => f.Stack.Cover([f.Template<LevelScreenProbe>("Level")], false, args));
        // The message spells out the signature with runtime type names and parameter names, so
        // renaming a parameter of the probe's method changes this text.
        Assert.Contains(nameof(LevelScreenProbe) + ".OnUIShowArgs(Int32 level, String name)", e.Message);
    }

    [Fact]
    public void BackTo_a_group_on_a_lower_page_uncovers_it_then_ends_its_overlay()
    {
        using var f = new StackFixture();
        var board = f.Stack.Cover([f.Template("Board")], false, null);
        f.Stack.Overlay([f.Template("Dialog")], null);
        f.Stack.Cover([f.Template("Chooser")], false, null);
        f.Stack.Overlay([f.Template("Popup")], null);
        f.Journal.Take();

        // Dialog is closed while still hidden: it gets neither OnEnable nor OnUIResume on the way.
        // Board is resumed twice, first because the cover is gone (True) and then because its
        // overlay is (False).
        f.Stack.BackTo(board, true);

        // The top page's two groups go, which uncovers the lower page; then its overlay goes, which resumes the board.
        Assert.Equal(
        [
            "Popup.OnUIClose", "Popup.OnUIDespawn", "Chooser.OnUIClose", "Chooser.OnUIDespawn",
            "Dialog.OnUIClose", "Dialog.OnUIDespawn",
            "Board.OnEnable", "Board.OnUIResume(True)", "Board.OnUIResume(False)",
        ], f.Journal.Take());
        Assert.Same(board, Assert.Single(Assert.Single(f.Stack.Pages).Groups));
    }

    [Fact]
    public void BackTo_a_group_that_is_not_on_the_stack_empties_it()
    {
        using var f = new StackFixture();
        f.Stack.Cover([f.Template("A")], false, null);
        var gone = f.Stack.Overlay([f.Template("Gone")], null);
        f.Stack.Back(true);
        f.Stack.Overlay([f.Template("B")], null);
        f.Stack.Cover([f.Template("C")], false, null);

        // The group was closed earlier and is no longer on any page, so the search never meets it
        // and closes everything, including A at the bottom. A caller that keeps a group after its
        // screen has closed gets this result.
        f.Stack.BackTo(gone, true);

        Assert.Empty(f.Stack.Pages);
    }

    [Fact]
    public void Screen_components_added_after_the_show_are_never_told()
    {
        using var f = new StackFixture();
        var group = f.Stack.Cover([f.Template("A")], false, null);
        // Added to the live instance, not to the template. The stack tells only the screen
        // components it found when the screen was shown.
        var late = group.Items[0].Instance.AddComponent<ScreenProbe>();
        late.Label = "Late";
        late.journal = f.Journal;
        f.Journal.Take();

        f.Stack.Cover([f.Template("B")], false, null);
        f.Stack.Back(true);

        // Limited to the OnUI callbacks because the engine still calls OnDisable and OnEnable on
        // the late component when its object is hidden and shown.
        Assert.DoesNotContain(f.Journal.Take(), l => l.StartsWith("Late.OnUI", StringComparison.Ordinal));
    }
}
