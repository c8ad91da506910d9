/*
 * Tests a text input field in a headless host: presses, typed text, held keys and the clipboard go
 * in, and the value, caret, selection, visible range and events are checked. Each test makes its
 * own Fixture, which holds the host, the field with its label and placeholder, a second button and
 * a log of the field's events. Typing reaches the field only while it has focus, so a test presses
 * or drags on the field before it types. Presses close together count as a double press, which is
 * why Fixture.Click waits first.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Devices;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Engine.Tests.UI;

/// <summary>
/// A text field 400x60 at the screen's centre with no font: the stand-in metric makes every character of the
/// size-20 text 10 units wide, so the boundary before character i lies at screen x 70 + 10 i.
/// </summary>
public class InputFieldTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(new HostOptions { RethrowHookExceptions = true });
        public readonly InputField Field;
        public readonly Text Label, Placeholder;
        public readonly Button Other;
        /// <summary>
        /// Holds one entry per event in the order raised, so comparing the whole list checks the
        /// order and that nothing was reported twice.
        /// </summary>
        public readonly List<string> Events = new();

        public Fixture(ContentType type = ContentType.Standard, int limit = 0, string value = "")
        {
            var canvas = UiKit.Canvas("ui");
            Field = UiKit.Add<InputField>(canvas, "field", new Vector2(400, 60));
            Field.GameObject.AddComponent<Image>();
            Placeholder = UiKit.Add<Text>(Field, "placeholder", Vector2.Zero);
            Placeholder.RectTransform.StretchToParent();
            Placeholder.Value = "Enter your name";
            Placeholder.FontSize = 20;
            Label = UiKit.Add<Text>(Field, "text", Vector2.Zero);
            Label.RectTransform.StretchToParent();
            Label.FontSize = 20;
            Label.Alignment = TextAnchor.MiddleLeft;
            Field.TextComponent = Label;
            Field.Placeholder = Placeholder;
            // Type and limit are set ahead of the value, so the starting text already goes through
            // their rules.
            Field.ContentType = type;
            Field.CharacterLimit = limit;
            Field.Value = value;
            // The listeners are added after the starting value is set, so that assignment leaves
            // no entry in Events.
            Field.OnValueChanged.AddListener(v => Events.Add("changed " + v));
            Field.OnSubmit.AddListener(v => Events.Add("submit " + v));
            Field.OnEndEdit.AddListener(v => Events.Add("end " + v));
            // Lies 200 below the field's centre, clear of its 60 units of height, so a press on it
            // is a press outside the field.
            Other = UiKit.Add<Button>(canvas, "other", new Vector2(100, 60), new Vector2(0, -200));
            Other.GameObject.AddComponent<Image>();
            Host.Step();
        }

        /// <summary>
        /// The field's left edge is 200 left of the centre at x 270, hence 70; At(5) is (120, 480).
        /// The boundary is counted from the first visible character, so it equals the caret
        /// position only while the text is not scrolled.
        /// </summary>
        public static Vector2 At(int boundary) => new(70 + 10 * boundary, 480);

        /// <summary>A single press: far enough in time from the last one not to count as a double press.</summary>
        public void Click(Vector2 screen)
        {
            Host.Step(20);
            Host.Click(screen);
        }

        /// <summary>
        /// The caret lands on the boundary only if the text is that long; further right it goes to
        /// the text's end, and the focus check still passes.
        /// </summary>
        public void Focus(int caret)
        {
            Click(At(caret));
            Assert.True(Field.IsFocused);
        }

        /// <summary>Holds the modifiers while one key is tapped.</summary>
        public void Chord(Keys key, params Keys[] modifiers)
        {
            // The modifiers go down before the key and stay down through the tap, so the field
            // sees them held. The last step lets their release take effect before the next input.
            foreach (var m in modifiers) Host.KeyDown(m);
            Host.TapKey(key);
            foreach (var m in modifiers) Host.KeyUp(m);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_press_focuses_the_field_at_the_nearest_boundary_and_typing_inserts_there()
    {
        using var f = new Fixture(value: "hello world");
        Assert.False(f.Field.IsFocused);
        f.Host.Type("xyz");                                         // not focused: nothing happens
        Assert.Equal("hello world", f.Field.Value);

        f.Click(Fixture.At(5) + new Vector2(4, 0));           // nearer boundary 5 than 6
        Assert.True(f.Field.IsFocused);
        Assert.Equal(5, f.Field.CaretPosition);
        f.Host.Type(",");
        // The comma moved the caret to 6, so the five characters of this text end at 11. The
        // events show one change for each Type call, not one for each character.
        f.Host.Type(" dear");
        Assert.Equal("hello, dear world", f.Field.Value);
        Assert.Equal(11, f.Field.CaretPosition);
        Assert.Equal(["changed hello, world", "changed hello, dear world"], f.Events);

        f.Click(Fixture.At(1) - new Vector2(4, 0));                // nearer boundary 1 than 0
        Assert.Equal(1, f.Field.CaretPosition);
        f.Click(Fixture.At(0) + new Vector2(3, 0));
        Assert.Equal(0, f.Field.CaretPosition);
        f.Click(new Vector2(460, 480));                        // past the end
        Assert.Equal(f.Field.Value.Length, f.Field.CaretPosition);
    }

    [Fact]
    public void Backspace_and_delete_remove_one_character_or_the_selection_and_repeat_while_held()
    {
        using var f = new Fixture(value: "abcdefghijklmnopqrstuvwxyz");
        // The caret stands between m and n, so Backspace takes the m and Delete the n. That leaves
        // 12 characters before the o.
        f.Focus(13);
        f.Host.TapKey(Keys.Back);
        f.Host.Step();
        Assert.Equal("abcdefghijklnopqrstuvwxyz", f.Field.Value);
        f.Host.TapKey(Keys.Delete);
        f.Host.Step();
        Assert.Equal("abcdefghijklopqrstuvwxyz", f.Field.Value);

        // Held: one at once, none more before the repeat delay, then a steady stream until released.
        f.Host.KeyDown(Keys.Back);
        f.Host.RunFor(0.3);
        // The index of 'o' is the number of characters before the caret: 12 less the one removed
        // at once.
        Assert.Equal(11, f.Field.Value.IndexOf('o'));
        // After the delay of 0.45 s, some 0.55 s of repeats at about 25 a second make more than
        // the 11 deletions still possible, so Backspace at position 0 is covered too.
        f.Host.RunFor(0.7);
        Assert.Equal(0, f.Field.Value.IndexOf('o'));               // repeated until nothing stood before the caret
        f.Host.KeyUp(Keys.Back);

        // A full alphabet with the caret at its start cannot run out: at most 17 of the 26 letters
        // go in the second that follows.
        f.Field.Value = "abcdefghijklmnopqrstuvwxyz";
        f.Field.CaretPosition = 0;
        f.Host.KeyDown(Keys.Delete);
        f.Host.RunFor(1.0);
        f.Host.KeyUp(Keys.Delete);
        int deleted = 26 - f.Field.Value.Length;
        Assert.InRange(deleted, 13, 17);                            // 1 + about 25 a second after 0.45 s
        f.Host.Step(30);
        Assert.Equal(26 - deleted, f.Field.Value.Length);          // released: it stops

        // At least 9 characters are left here, so positions 2 and 5 both exist.
        f.Field.SelectionAnchorPosition = 2;
        f.Field.SelectionFocusPosition = 5;
        f.Host.TapKey(Keys.Back);
        f.Host.Step();
        Assert.Equal(23 - deleted, f.Field.Value.Length);           // the three selected, not one more
        Assert.Equal(2, f.Field.CaretPosition);
    }

    [Fact]
    public void Shift_arrows_ctrl_a_and_the_clipboard_select_copy_cut_and_paste()
    {
        using var f = new Fixture(value: "one two three");
        var clipboard = new MemoryClipboard();
        f.Host.Runtime.Input.Clipboard = clipboard;
        // Boundary 7 is the end of "two", and three steps to the left with Shift held extend the
        // selection back to 4.
        f.Focus(7);
        f.Chord(Keys.Left, Keys.LeftShift);
        f.Chord(Keys.Left, Keys.LeftShift);
        f.Chord(Keys.Left, Keys.LeftShift);
        Assert.Equal("two", f.Field.SelectedText);
        f.Chord(Keys.C, Keys.LeftControl);
        Assert.Equal("two", clipboard.GetText());
        Assert.Equal("one two three", f.Field.Value);

        // End also drops the selection; with "two" still selected, the space typed next would
        // replace it.
        f.Chord(Keys.End);
        f.Host.Type(" ");
        f.Chord(Keys.V, Keys.RightControl);
        Assert.Equal("one two three two", f.Field.Value);

        f.Chord(Keys.Home, Keys.LeftShift);                         // caret end..0
        Assert.Equal("one two three two", f.Field.SelectedText);
        f.Chord(Keys.Right);                                        // collapses to the selection's end
        Assert.Equal(17, f.Field.CaretPosition);
        f.Chord(Keys.A, Keys.LeftControl);
        f.Chord(Keys.X, Keys.LeftControl);
        Assert.Equal("", f.Field.Value);
        Assert.Equal("one two three two", clipboard.GetText());

        f.Host.Type("x");                                           // typing while Ctrl is held is a shortcut, not text
        f.Host.KeyDown(Keys.LeftControl);
        f.Host.Type("v");
        f.Host.KeyUp(Keys.LeftControl);
        Assert.Equal("x", f.Field.Value);
    }

    /// <summary>
    /// The Name rows show several rules at once: leading and doubled spaces go, a letter is made a
    /// capital at the start and after a space, an apostrophe or a hyphen, and digits are refused.
    /// One trailing space stays, since another word may follow.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a\tb\nc ✓ 金币", "abc ✓ 金币")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3.5", "-1235")]
    [InlineData(ContentType.IntegerNumber, 0, "4-2", "42")]
    [InlineData(ContentType.Name, 0, "  john  o'neil-smith 3", "John O'Neil-Smith ")]
    [InlineData(ContentType.Name, 0, "张三", "张三")]
    [InlineData(ContentType.IntegerNumber, 0, "1😀2", "12")]
    [InlineData(ContentType.Name, 0, "a😀b 𠀀x", "Ab 𠀀x")]                 // an emoji is no letter; a rare ideograph is
    [InlineData(ContentType.Standard, 5, "abcdefg", "abcde")]
    [InlineData(ContentType.Standard, 3, "a😀b", "a😀")]                  // the limit never splits a pair
    [InlineData(ContentType.Standard, 2, "a😀b", "a")]
    public void Typed_and_pasted_text_keeps_what_the_content_type_and_limit_accept(ContentType type, int limit, string input, string expected)
    {
        // Each of the three ways in gets a fixture of its own, so no text carries over from one to
        // the next. All three hosts live until the method ends.
        using var f = new Fixture(type, limit);
        f.Focus(0);
        f.Host.Type(input);
        // The limit counts UTF-16 units, so "a😀" takes 3. With a limit of 2 the pair does not fit,
        // and the b after it is dropped as well although it would: the text is cut at the first
        // character that has no room.
        Assert.Equal(expected, f.Field.Value);

        // Pasting goes through the same rules, control characters included.
        using var g = new Fixture(type, limit);
        g.Host.Runtime.Input.Clipboard.SetText(input);
        g.Focus(0);
        g.Chord(Keys.V, Keys.LeftControl);
        Assert.Equal(expected, g.Field.Value);

        // And so does setting the text from code.
        using var h = new Fixture(type, limit);
        // No focus is needed here, as the setter applies the rules itself.
        h.Field.Value = input;
        Assert.Equal(expected, h.Field.Value);
    }

    [Fact]
    public void A_limit_holds_when_pasting_into_the_middle_and_a_minus_only_leads_a_number()
    {
        using var f = new Fixture(ContentType.IntegerNumber, 6, "1234");
        f.Host.Runtime.Input.Clipboard.SetText("-98765");
        f.Focus(2);
        // Two of the six places are free, so once the minus is dropped only 98 goes in between 12
        // and 34, and the caret moves from 2 to 4.
        f.Chord(Keys.V, Keys.LeftControl);
        Assert.Equal("129834", f.Field.Value);                      // the minus is refused mid-number, the rest cut at 6
        Assert.Equal(4, f.Field.CaretPosition);
        f.Chord(Keys.Home);
        f.Host.Type("-");
        Assert.Equal("129834", f.Field.Value);                      // full
        // Takes the 1, which frees a place at the very start, the one spot where a minus is
        // accepted.
        f.Chord(Keys.Delete);
        f.Host.Type("-");
        Assert.Equal("-29834", f.Field.Value);
        f.Chord(Keys.End);
        // Leaves five characters of six, so the refusal of the 7 below cannot come from the limit.
        f.Chord(Keys.Back);
        f.Chord(Keys.Home);
        f.Host.Type("7");
        Assert.Equal("-2983", f.Field.Value);                       // room for it, but nothing goes before the minus
    }

    [Fact]
    public void A_password_shows_dots_and_never_reaches_the_clipboard()
    {
        using var f = new Fixture(ContentType.Password);
        var clipboard = new MemoryClipboard();
        // A marker text: a copy or cut that went through would overwrite it.
        clipboard.SetText("before");
        f.Host.Runtime.Input.Clipboard = clipboard;
        f.Focus(0);
        f.Host.Type("s3cret密");
        Assert.Equal("s3cret密", f.Field.Value);
        // The label holds one dot for each of the seven characters, while Value keeps the real
        // text.
        Assert.Equal("•••••••", f.Label.Value);
        f.Chord(Keys.A, Keys.LeftControl);
        f.Chord(Keys.C, Keys.LeftControl);
        f.Chord(Keys.X, Keys.LeftControl);
        Assert.Equal("before", clipboard.GetText());
        Assert.Equal("s3cret密", f.Field.Value);                     // cutting is copying: refused
        // The selection made by Ctrl+A outlives the refused cut, so the paste replaces the whole
        // password instead of adding to it.
        f.Chord(Keys.V, Keys.LeftControl);                           // pasting into it is fine
        Assert.Equal("before", f.Field.Value);
        Assert.Equal("••••••", f.Label.Value);
    }

    [Fact]
    public void Enter_submits_then_ends_the_edit_and_a_press_elsewhere_or_deactivation_ends_it()
    {
        using var f = new Fixture();
        int clicks = 0;
        f.Other.OnClick.AddListener(() => clicks++);
        f.Focus(0);
        f.Host.Type("ok");
        f.Host.TapKey(Keys.Enter);
        f.Host.Step();
        Assert.Equal(["changed ok", "submit ok", "end ok"], f.Events);
        Assert.False(f.Field.IsFocused);
        f.Host.Type("more");
        Assert.Equal("ok", f.Field.Value);

        f.Events.Clear();
        f.Focus(2);
        f.Host.Click(f.Other);                                       // the button still gets its click
        // The end is reported although nothing was typed since the field got focus, and without a
        // submit, which only Enter brought.
        Assert.Equal(["end ok"], f.Events);
        Assert.Equal(1, clicks);
        Assert.Null(f.Host.Runtime.GetSystem<UISystem>().SelectedObject);

        f.Events.Clear();
        f.Focus(2);
        f.Click(new Vector2(20, 20));                                // empty space ends it too
        f.Focus(2);
        f.Field.GameObject.SetActive(false);                         // a closed dialog ends it without a press
        // The first entry comes from the press on empty space. The second is checked with no step
        // after SetActive(false), so the edit ends within that call.
        Assert.Equal(["end ok", "end ok"], f.Events);
        Assert.Null(f.Host.Runtime.GetSystem<UISystem>().SelectedObject);
        // Becoming active again does not bring the focus back, so the x typed below is ignored.
        f.Field.GameObject.SetActive(true);
        f.Host.Step();
        f.Host.Type("x");
        Assert.Equal("ok", f.Field.Value);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty()
    {
        using var f = new Fixture();
        Assert.True(f.Placeholder.Enabled);
        f.Focus(0);
        Assert.True(f.Placeholder.Enabled);                          // focused but still empty
        f.Host.Type("Li");
        Assert.False(f.Placeholder.Enabled);
        f.Chord(Keys.Back);
        f.Chord(Keys.Back);
        Assert.True(f.Placeholder.Enabled);
        // No frame runs before the check, so the setter itself has to switch the placeholder off.
        f.Field.Value = "set";
        Assert.False(f.Placeholder.Enabled);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_in_view()
    {
        using var f = new Fixture();
        f.Focus(0);
        f.Host.Type(new string('a', 30) + new string('b', 20));     // 50 characters; 40 fit the 400 units
        // Visible is the first character shown and the number shown. With the caret at 50 and room
        // for 40 the view starts at 10, which hides 10 of the 30 a's.
        Assert.Equal((10, 40), f.Field.Visible);
        Assert.Equal(new string('a', 20) + new string('b', 20), f.Label.Value);
        f.Chord(Keys.Home);
        Assert.Equal((0, 40), f.Field.Visible);
        f.Chord(Keys.End);
        Assert.Equal((10, 40), f.Field.Visible);
        f.Chord(Keys.A, Keys.LeftControl);
        f.Chord(Keys.Back);
        Assert.Equal((0, 0), f.Field.Visible);
        Assert.Equal("", f.Label.Value);

        // Scrolled, a press maps onto the visible part: boundary 5 on screen is character 15.
        f.Field.Value = new string('c', 50);
        // Puts the view back at 10 to 50, so the press at boundary 5 means 10 + 5 = 15.
        f.Field.CaretPosition = 50;
        f.Click(Fixture.At(5));
        Assert.Equal(15, f.Field.CaretPosition);
    }

    [Fact]
    public void Dragging_selects_and_a_double_press_selects_a_word()
    {
        using var f = new Fixture(value: "alpha beta gamma");
        // Boundaries 2 to 8 take in characters 2 to 7, "pha be".
        f.Host.Drag(Fixture.At(2), Fixture.At(8), frames: 6);
        Assert.True(f.Field.IsFocused);
        Assert.Equal("pha be", f.Field.SelectedText);
        f.Host.Step(30);                                             // not a double press
        f.Host.Drag(Fixture.At(8), Fixture.At(1), frames: 6);       // backwards
        Assert.Equal("lpha be", f.Field.SelectedText);
        // The caret is the end that moved with the pointer, not the one where the drag began.
        Assert.Equal(1, f.Field.CaretPosition);

        f.Host.Step(30);
        f.Host.Click(Fixture.At(13));
        // Host.Click is used directly, as the 20 frames that Fixture.Click waits would make these
        // two single presses. Boundary 13 lies inside "gamma", which runs from 11 to 16.
        f.Host.Click(Fixture.At(13));
        Assert.Equal("gamma", f.Field.SelectedText);
        f.Host.Type("delta");
        Assert.Equal("alpha beta delta", f.Field.Value);
    }

    [Fact]
    public void Setting_the_text_from_code_notifies_once_and_a_read_only_field_refuses_typing()
    {
        using var f = new Fixture(ContentType.Name);
        f.Field.Value = "mary ann";
        f.Field.Value = "mary ann";                                  // sanitised to the same text: no second change
        // Leaves no event, but the Name rules still apply and make it "Ann".
        f.Field.SetValueWithoutNotify("ann");
        Assert.Equal(["changed Mary Ann"], f.Events);
        Assert.Equal("Ann", f.Field.Value);

        f.Field.ReadOnly = true;
        // A read-only field still takes focus, which the selecting and copying below rely on.
        f.Focus(3);
        f.Host.Type("e");
        f.Chord(Keys.Back);
        Assert.Equal("Ann", f.Field.Value);
        Assert.Equal("", f.Field.SelectedText);                     // and Backspace selected nothing either
        f.Chord(Keys.A, Keys.LeftControl);
        f.Chord(Keys.C, Keys.LeftControl);
        Assert.Equal("Ann", f.Host.Runtime.Input.Clipboard.GetText());   // copying is still allowed
    }

    [Fact]
    public void The_caret_sits_under_the_text_and_follows_it()
    {
        using var f = new Fixture(value: "abc");
        f.Focus(2);
        // The fixture adds no such child: the field makes it, as a sibling of the label.
        var caret = f.Label.Transform.Parent!.Find("Caret")!;
        // Earlier siblings are drawn first, so the lower index puts the caret under the text.
        Assert.True(caret.GetSiblingIndex() < f.Label.Transform.GetSiblingIndex());
        Assert.True(f.Field.TryGetCaretGeometry(out var line, out float x, out _, out _));
        // x is measured from the centre of the label, which is 400 wide, so its left edge is at
        // -200.
        Assert.Equal(-200 + 20, x, 3);                               // two 10-unit characters from the left edge
        Assert.Equal(20, line.Height, 3);                            // one stand-in line of size 20, centred
        Assert.Equal(-10, line.Y, 3);
        Assert.False(caret.GameObject.GetComponent<InputCaret>()!.RaycastTarget);
        f.Host.Click(Fixture.At(2));                                 // the caret never takes the press from its field
        Assert.True(f.Field.IsFocused);
    }

    [Fact]
    public void With_a_real_font_the_caret_advances_over_spaces_and_chinese_characters()
    {
        using var f = new Fixture();
        // From here the 10-unit characters no longer hold, so the test compares only caret steps
        // with one another. The press at boundary 0 still works because the field is empty.
        f.Label.Font = TextTests.BodyFont();
        f.Focus(0);
        var xs = new List<float>();
        foreach (var c in "a 金 b")
        {
            f.Host.Type(c.ToString());
            Assert.True(f.Field.TryGetCaretGeometry(out _, out float x, out _, out _));
            xs.Add(x);
        }
        // Each entry is the caret after one character, so a difference is the width of the later
        // one: xs[1] - xs[0] is the space and xs[2] - xs[1] the Chinese character.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1] + 2, $"caret x {string.Join(", ", xs)}");
        Assert.True(xs[2] - xs[1] > (xs[1] - xs[0]) * 1.5f, "a Chinese character is wider than a space");
    }

    [Fact]
    public void A_copy_of_a_live_field_edits_on_its_own_with_one_caret()
    {
        using var f = new Fixture(value: "original");
        // The fixture has already run a frame, so the original is a live field when it is copied.
        // The checks below show that the copy refers to a label of its own and ends up with one
        // caret, not two.
        var copy = EngineObject.Instantiate(f.Field.GameObject, f.Field.Transform.Parent, false).GetComponent<InputField>()!;
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 200);
        f.Host.Step();
        Assert.NotSame(f.Label, copy.TextComponent);
        Assert.Single(copy.Transform.Children, t => t.GameObject.GetComponent<InputCaret>() is not null);

        f.Host.Step(20);
        // The copy was moved up by 200, so the press is too. Boundary 8 is the end of "original",
        // and with the "!" the caret stands after nine characters, 90 from the left edge.
        f.Host.Click(Fixture.At(8) + new Vector2(0, 200));
        Assert.True(copy.IsFocused);
        Assert.False(f.Field.IsFocused);
        f.Host.Type("!");
        Assert.Equal("original!", copy.Value);
        Assert.Equal("original", f.Field.Value);
        Assert.True(copy.TryGetCaretGeometry(out _, out float x, out _, out _));
        Assert.Equal(-200 + 90, x, 3);
    }
}
