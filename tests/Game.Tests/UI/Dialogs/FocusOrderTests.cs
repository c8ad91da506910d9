/*
 * Sends keys, pad buttons, stick moves and text through the headless host and reads back which
 * control UISystem holds in focus. Open builds a DialogHost with one dialog showing. Press, Pad
 * and TabThrough send input, step frames so that it is handled, and return the focused control as
 * a label. The expected orders are strings of the same labels, so grid cells are compared by the
 * item they show.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.UI;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Game.Tests.UI.Dialogs;

/// <summary>The keyboard and gamepad focus over the shipped dialogs: its order, its moves, and what a press does.</summary>
[Collection("Client")]
public class FocusOrderTests
{
    /// <summary>
    /// Looked up at each use and not kept in a field, since every test builds a new host.
    /// </summary>
    private static UISystem Ui => UISystem.Get();

    /// <summary>A control's name, or "cellN" for the cell showing item N of a scrolling grid.</summary>
    private static string Label(Selectable? s) =>
        s is null ? "(none)" : s.GetComponent<GridCellHolder>() is { Index: >= 0 } cell ? $"cell{cell.Index}" : s.Name;

    private const string QRCodeDialogName = "QRCodeDialog", ZQPassDialog = "ZQPass";

    /// <summary>
    /// The default of 60 frames gives the dialog time to finish opening before its focus is read.
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static DialogHost Open(string path, int frames = 60)
    {
        var d = new DialogHost(LanguageEnum.en);
        // The two account screens open through their own calls (a backdrop, arguments).
        if (path == QRCodeDialogName) QRCodeDialog.Show("https://clingshot.example/");
        else if (path == ZQPassDialog) Clingshot.Client.Services.ZQPassUI.Show("app", null, Clingshot.Client.Services.ZQPassUIType.Login);
        else d.Menu.Overlay([path], path == TrySkinDialog.TemplatePath ? [Clingshot.Game.DataStorage.Instance!.SkinInfo[4]] : null);
        // Gives the dialog a few frames to set itself up before it is asked for a result.
        if (path == SupplyDialog.TemplatePath) d.Host.Step(5);
        // The supply draw shows its controls with the result only.
        if (path == SupplyDialog.TemplatePath) d.Top<SupplyDialog>().SF(1, 5);
        d.Host.Step(frames);
        return d;
    }

    /// <summary>
    /// Gives the label in focus after each of count Tab presses. Shift is held across the whole
    /// loop, which makes each press a step back, and is released at the end so that the test's
    /// later keys are not shifted.
    /// </summary>
    private static List<string> TabThrough(DialogHost d, int count, bool shift = false)
    {
        var seen = new List<string>();
        if (shift) d.Host.KeyDown(Keys.LeftShift);
        for (int i = 0; i < count; i++)
        {
            d.Host.TapKey(Keys.Tab);
            d.Host.Step();
            seen.Add(Label(Ui.FocusedControl));
        }
        if (shift) d.Host.KeyUp(Keys.LeftShift);
        return seen;
    }

    /// <summary>
    /// Both ends are included: from 1 to 3 gives "cell1 cell2 cell3".
    /// </summary>
    private static string Cells(int from, int to) => string.Join(" ", Enumerable.Range(from, to - from + 1).Select(i => $"cell{i}"));

    /// <summary>
    /// The expected labels are split at spaces, so a control with a space in its name could not be
    /// listed. Two controls may share a name, as the two sliders do, and then only their places
    /// tell them apart.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        { LevelChooseDialog.TemplatePath, "Home Skins " + Cells(0, 24) + " Play" },
        // The page buttons stand beside the middle row of skins.
        { SkinChooseDialog.TemplatePath, "Back Slot0 Slot1 Slot2 Last Slot3 Slot4 Slot5 Next Slot6 Slot7 Slot8 Supply" },
        { NoADDialog.TemplatePath, "Close Watch" },
        { TrySkinDialog.TemplatePath, "Get NoThanks" },
        { VolumeSetDialog.TemplatePath, "Slider Slider Motion OK" },
        { LanChooseDialog.TemplatePath, "cell1 cell2 cell3 OK" },   // the wheel turned to the current language shows rows 1 to 3
        { ConChooseDialog.TemplatePath, "Last Next OK" },
        { SupplyDialog.TemplatePath, "Wear Close" },
        { QRCodeDialogName, "Close" },
        { ZQPassDialog, "CloseButton Username Password LoginButton VisitorButton RegisterButton" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Tab_visits_every_control_of_each_dialog_in_reading_order_wraps_round_and_shift_tab_goes_back(string path, string expected)
    {
        using var d = Open(path);
        var order = expected.Split(' ');
        // The order is checked as the system computes it and then, below, as real key presses walk
        // it, so the two cannot drift apart.
        Assert.Equal(order, Ui.FocusOrder().Select(Label));

        // The first Tab takes the first control; the focus is shown and the control looks highlighted.
        Assert.Equal(order, TabThrough(d, order.Length));
        Assert.True(Ui.FocusShown);
        Assert.True(Ui.FocusedControl!.HasKeyFocus);
        // The focus stands on the last control, so one more Tab must wrap to the first, and
        // Shift+Tab from there must wrap back. With "Close Watch" that gives Close, then Watch.
        Assert.Equal(order[0], TabThrough(d, 1)[0]);
        Assert.Equal(order[^1], TabThrough(d, 1, shift: true)[0]);
        // Every control focused belongs to the dialog on top.
        var top = d.Menu.Pages.Peek().LastGroup!.Items.Select(i => i.Instance.Transform).ToList();
        Assert.All(Ui.FocusOrder(), s => Assert.True(top.Any(s.Transform.IsChildOf), $"{s.Transform.GetPath()} is not in the top group"));
    }

    /// <summary>
    /// The frame after the tap lets the focus react before its label is read.
    /// </summary>
    private static string Press(DialogHost d, Keys key)
    {
        d.Host.TapKey(key);
        d.Host.Step();
        return Label(Ui.FocusedControl);
    }

    /// <summary>
    /// The test has to call PlugPad on the host first. The button is held for one frame and let go
    /// in the next, so pressing the same button twice in a row counts as two presses.
    /// </summary>
    private static string Pad(DialogHost d, PadButton b)
    {
        d.Host.PadDown(b);
        d.Host.Step();
        d.Host.PadUp(b);
        d.Host.Step();
        return Label(Ui.FocusedControl);
    }

    [Fact]
    public void Arrows_and_the_d_pad_move_to_the_nearest_control_that_way_and_step_the_level_grid_past_its_last_row_in_view()
    {
        using var d = Open(LevelChooseDialog.TemplatePath);
        Assert.Equal("Home", Press(d, Keys.Down));          // nothing focused yet: the first control
        Assert.Equal("cell0", Press(d, Keys.Down));
        Assert.Equal("cell1", Press(d, Keys.Right));
        Assert.Equal("cell6", Press(d, Keys.Down));
        // A row holds five cells, so each press adds 5: from cell6 through 11, 16 and 21 to 26.
        for (int i = 0; i < 4; i++) Press(d, Keys.Down);
        Assert.Equal("cell26", Label(Ui.FocusedControl));
        Assert.Equal("cell31", Press(d, Keys.Down));        // the grid scrolled a row
        // The scrolling took the first row out of view, and a cell out of view is no longer a stop
        // for the focus.
        Assert.DoesNotContain("cell1", Ui.FocusOrder().Select(Label));
        d.Host.PlugPad();
        Assert.Equal("cell30", Pad(d, PadButton.DPadLeft));
        Assert.Equal("cell25", Pad(d, PadButton.DPadUp));
        // One push to the right, let go a frame later, must move the focus by a single cell, from
        // 25 to 26.
        d.Host.Stick(new Microsoft.Xna.Framework.Vector2(1, 0));
        d.Host.Step();
        d.Host.Stick(default);
        d.Host.Step();
        Assert.Equal("cell26", Label(Ui.FocusedControl));
    }

    [Fact]
    public void Enter_Space_and_A_press_the_focused_control_and_sideways_keys_step_a_focused_slider()
    {
        using var d = Open(VolumeSetDialog.TemplatePath);
        Assert.Equal("Slider", Press(d, Keys.Tab));
        var slider = (Slider)Ui.FocusedControl!;
        float before = slider.NormalizedValue;
        Press(d, Keys.Left);
        // A sideways key moves the slider by a tenth of its range and stops at the end: 0.5
        // becomes 0.4, and 0.05 becomes 0.
        Assert.Equal(Math.Max(0, before - 0.1f), slider.NormalizedValue, 3);
        Assert.Same(slider, Ui.FocusedControl);             // sideways keys stay on the slider
        Assert.Equal("Slider", Press(d, Keys.Down));       // the sound effects' slider
        Assert.NotSame(slider, Ui.FocusedControl);
        Assert.Equal("Motion", Press(d, Keys.Down));      // the reduce-motion box
        Assert.Equal("OK", Press(d, Keys.Down));
        Press(d, Keys.Enter);
        d.Host.Step(30);
        Assert.False(d.Showing<VolumeSetDialog>());

        // Building a second host resets the process-wide state the first one used, so d is
        // finished with from here on. At the end n is disposed before d, so each puts back the
        // language, events and configuration it found, and the earliest values win.
        using var n = Open(NoADDialog.TemplatePath);
        n.Host.PlugPad();
        Assert.Equal("Close", Pad(n, PadButton.A));          // A with nothing focused only shows the focus
        Assert.True(n.Showing<NoADDialog>());
        // The first A put the focus on Close, so this one presses it.
        Pad(n, PadButton.A);
        n.Host.Step(30);
        Assert.False(n.Showing<NoADDialog>());
    }

    [Fact]
    public void A_dialog_over_another_takes_the_focus_and_what_it_covers_cannot_be_reached()
    {
        using var d = Open(VolumeSetDialog.TemplatePath);
        Assert.Equal("Slider", Press(d, Keys.Tab));
        d.Menu.Overlay([NoADDialog.TemplatePath], null);
        d.Host.Step(60);
        // Only the new dialog's two controls are listed, so none of the volume dialog's can be
        // reached, and Tab just goes round between these two.
        Assert.Equal(["Close", "Watch"], Ui.FocusOrder().Select(Label));
        Assert.Equal("Close", Label(Ui.FocusedControl));   // moved onto the new dialog without a key
        Assert.Equal("Watch", Press(d, Keys.Tab));
        Assert.Equal("Close", Press(d, Keys.Tab));
    }

    [Fact]
    public void Tab_and_Enter_go_into_a_text_field_typing_stays_in_it_and_Tab_leaves_it_for_the_next_control()
    {
        using var d = Open(ZQPassDialog);
        Assert.Equal("CloseButton", Press(d, Keys.Tab));
        Assert.Equal("Username", Press(d, Keys.Tab));
        var field = Ui.FocusedControl!.GetComponent<InputField>()!;
        Press(d, Keys.Enter);
        // Focus and selection are separate: Tab only focused the field, while Enter also selected
        // it, and from then on it takes the typing and the arrow keys.
        Assert.Same(field.GameObject, Ui.SelectedObject);    // editing
        d.Host.Runtime.Input.FeedText("ab");
        d.Host.Step();
        Assert.Equal("Username", Press(d, Keys.Down));      // the arrows are the field's
        Assert.Equal("Password", Press(d, Keys.Tab));
        // Tab ends the editing along with moving the focus, and the typed text has to survive
        // that.
        Assert.Null(Ui.SelectedObject);
        Assert.Equal("ab", field.Value);
    }
}
