using System.Globalization;
using System.Text;
using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Engine.UI;

/// <summary>What an <see cref="InputField"/> accepts, and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Letters (any script) with single spaces, apostrophes, hyphens or middle dots between words; each
    /// word starts with a capital.</summary>
    Name,
    /// <summary>Any character, shown as dots; it is never copied to the clipboard.</summary>
    Password,
}

/// <summary>
/// A one-line text field: press it to type. It shows its text through <see cref="TextComponent"/> (scrolled so the
/// caret stays in view) and <see cref="Placeholder"/> while empty. Editing: typed characters, Backspace and Delete,
/// arrows, Home and End (held keys repeat), Shift to select, Ctrl+A, Ctrl+C / X / V through the runtime's
/// clipboard, mouse press, drag and double press to place the caret and select. Enter submits and ends the edit; a
/// press elsewhere ends it.
/// <para>The caret and the selection are drawn by an <see cref="InputCaret"/> that the field puts just before its
/// text component, so the selection lies under the glyphs.</para>
/// </summary>
public sealed class InputField : Selectable, IDragHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] private string _value = "";
    public Text? TextComponent;
    /// <summary>Shown while the field is empty (usually a grey <see cref="Text"/>).</summary>
    public Graphic? Placeholder;
    public ContentType ContentType = ContentType.Standard;
    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit;
    public bool ReadOnly;
    /// <summary>The character a password is shown with.</summary>
    public char MaskChar = '•';
    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate = 0.85f;
    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth = 2f;
    /// <summary>The caret's colour; the text's colour when not set.</summary>
    public Color? CaretColor;
    public Color SelectionColor = new(168, 206, 255, 192);

    /// <summary>Raised when the text changes, by typing or by <see cref="Value"/>.</summary>
    public UIEvent<string> OnValueChanged = new();
    /// <summary>Raised when editing ends: Enter, a press elsewhere, or the field going away.</summary>
    public UIEvent<string> OnEndEdit = new();
    /// <summary>Raised on Enter, before <see cref="OnEndEdit"/>.</summary>
    public UIEvent<string> OnSubmit = new();

    private static readonly Keys[] EditKeys = [Keys.Back, Keys.Delete, Keys.Left, Keys.Right, Keys.Home, Keys.End];

    // Runtime: the edit state.
    private int _anchor, _focus;           // selection from anchor to focus; the caret stands at focus
    private int _drawStart, _drawEnd;      // the visible part of the shown string
    private bool _focused;
    private float _blinkStart;
    private readonly KeyRepeater _repeat = new();
    private InputCaret? _caret;
    private string _shownFor = "\0";
    private float _shownWidth = -1;

    /// <summary>The text. Setting it keeps only what the content type and the limit accept.</summary>
    public string Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(string value) => Set(value, false);

    /// <summary>Whether the field is being edited (it takes the keyboard).</summary>
    public bool IsFocused => _focused;

    /// <summary>Where the caret stands: the number of characters before it.</summary>
    public int CaretPosition
    {
        get => _focus;
        set { _anchor = _focus = Math.Clamp(value, 0, _value.Length); Changed(false); }
    }

    public int SelectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = Math.Clamp(value, 0, _value.Length); Changed(false); }
    }

    public int SelectionFocusPosition
    {
        get => _focus;
        set { _focus = Math.Clamp(value, 0, _value.Length); Changed(false); }
    }

    /// <summary>The selected text (empty when nothing is selected).</summary>
    public string SelectedText => _value.Substring(SelStart, SelEnd - SelStart);

    /// <summary>The string the text component shows in full (dots for a password).</summary>
    public string ShownText => ContentType == ContentType.Password ? new string(MaskChar, _value.Length) : _value;

    /// <summary>The visible part of <see cref="ShownText"/> (start index and length) when it is wider than the field.</summary>
    public (int Start, int Length) Visible { get { UpdateLabel(); return (_drawStart, _drawEnd - _drawStart); } }

    private int SelStart => Math.Min(_anchor, _focus);
    private int SelEnd => Math.Max(_anchor, _focus);
    private bool HasSelection => _anchor != _focus;

    // ---- focus ----

    /// <summary>Starts editing with the caret at the end, as if the field had been pressed there.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UISystem.Get().SetSelectedGameObject(GameObject);
        _anchor = _focus = _value.Length;
        Changed(false);
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/> when it was being edited).</summary>
    public void DeactivateInputField()
    {
        var ui = Hosting.Runtime.Current?.FindSystem<UISystem>();
        if (ui is not null && ui.SelectedObject == GameObject) ui.SetSelectedGameObject(null);
        // An object going inactive gets no deselect event: end here too (a second call does nothing).
        EndEdit();
    }

    public void OnSelect(PointerEventData e)
    {
        if (_focused) return;
        _focused = true;
        _repeat.Reset();
        Changed(false);
    }

    public void OnDeselect(PointerEventData e) => EndEdit();

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _focus;
        Changed(false);
        OnEndEdit.Invoke(_value);
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        bool wasFocused = _focused;
        UISystem.Get().SetSelectedGameObject(GameObject);
        int at = IndexAt(e.Position, e.PressEventCamera);
        if (e.ClickCount == 2) SelectWordAt(at);
        else if (wasFocused && Shift(In)) _focus = at;
        else _anchor = _focus = at;
        Changed(false);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_focused || !IsInteractable()) return;
        _focus = IndexAt(e.Position, e.PressEventCamera);
        Changed(false);
    }

    private void SelectWordAt(int at)
    {
        static bool Word(char c) => char.IsLetterOrDigit(c) || c == '_';
        int s = at, end = at;
        if (ContentType == ContentType.Password) { s = 0; end = _value.Length; }
        else
        {
            while (s > 0 && Word(_value[s - 1])) s--;
            while (end < _value.Length && Word(_value[end])) end++;
        }
        _anchor = s;
        _focus = end;
    }

    /// <summary>The caret index nearest to a screen point; past either end of the visible part it steps one
    /// character further, so dragging out of the field scrolls it.</summary>
    private int IndexAt(Vector2 screen, Rendering.Camera? camera)
    {
        UpdateLabel();
        if (TextComponent is not { } text) return _value.Length;
        var world = camera is null ? screen : camera.ScreenToWorldPoint(screen);
        float x = text.Transform.InverseTransformPoint(world).X;
        var shown = ShownText;
        var box = text.LineBox(0);
        var rect = text.RectTransform.Rect;
        if (x < rect.X && _drawStart > 0) return _drawStart - 1;
        if (x > rect.XMax && _drawEnd < shown.Length) return _drawEnd + 1;
        int best = _drawStart;
        float bestDistance = float.MaxValue;
        for (int i = _drawStart; i <= _drawEnd; i++)
        {
            if (i > _drawStart && i < _drawEnd && char.IsLowSurrogate(shown[i])) continue;
            float d = Math.Abs(box.X + text.MeasureLaidOut(shown[_drawStart..i]) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    // ---- keyboard ----

    protected override void Update()
    {
        base.Update();
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = In;
        bool ctrl = Command(input), shift = Shift(input);

        if (ctrl && input.KeyDown(Keys.A)) { _anchor = 0; _focus = _value.Length; Changed(false); }
        if (ctrl && input.KeyDown(Keys.C)) Copy(input.Clipboard);
        if (ctrl && input.KeyDown(Keys.X)) { Copy(input.Clipboard); if (ContentType != ContentType.Password) Replace(""); }
        if (ctrl && input.KeyDown(Keys.V)) Replace(input.Clipboard.GetText());

        switch (_repeat.Update(input, Core.Time.UnscaledDeltaTime, EditKeys))
        {
            case Keys.Back when !ReadOnly:
                if (!HasSelection && _focus > 0) _anchor = ctrl ? WordStart(_focus) : Before(_focus);
                Replace("");
                break;
            case Keys.Delete when !ReadOnly:
                if (!HasSelection && _focus < _value.Length) _anchor = ctrl ? WordEnd(_focus) : After(_focus);
                Replace("");
                break;
            case Keys.Left:
                Move(!shift && HasSelection ? SelStart : ctrl ? WordStart(_focus) : Before(_focus), shift);
                break;
            case Keys.Right:
                Move(!shift && HasSelection ? SelEnd : ctrl ? WordEnd(_focus) : After(_focus), shift);
                break;
            case Keys.Home: Move(0, shift); break;
            case Keys.End: Move(_value.Length, shift); break;
        }

        // AltGr arrives as Ctrl+Alt and types characters; Ctrl alone is a shortcut.
        var typed = input.TextInput;
        if (typed.Length > 0 && (!ctrl || input.KeyHeld(Keys.LeftAlt) || input.KeyHeld(Keys.RightAlt))) Replace(typed);

        // The Enter that the keyboard focus pressed the field with opens it; it does not submit it too.
        if (input.KeyDown(Keys.Enter) && !input.NavigationTaken)
        {
            OnSubmit.Invoke(_value);
            DeactivateInputField();
        }
    }

    private static InputState In => Input.Raw;

    private static bool Shift(InputState i) => i.KeyHeld(Keys.LeftShift) || i.KeyHeld(Keys.RightShift);

    private static bool Command(InputState i) => OperatingSystem.IsMacOS()
        ? i.KeyHeld(Keys.LeftWindows) || i.KeyHeld(Keys.RightWindows)
        : i.KeyHeld(Keys.LeftControl) || i.KeyHeld(Keys.RightControl);

    private void Move(int to, bool extend)
    {
        _focus = to;
        if (!extend) _anchor = to;
        Changed(false);
    }

    // Steps over a surrogate pair as one character.
    private int Before(int i) => i >= 2 && char.IsSurrogatePair(_value[i - 2], _value[i - 1]) ? i - 2 : Math.Max(0, i - 1);
    private int After(int i) => i + 1 < _value.Length && char.IsSurrogatePair(_value[i], _value[i + 1]) ? i + 2 : Math.Min(_value.Length, i + 1);

    private int WordStart(int i)
    {
        if (ContentType == ContentType.Password) return 0;
        while (i > 0 && char.IsWhiteSpace(_value[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_value[i - 1])) i--;
        return i;
    }

    private int WordEnd(int i)
    {
        if (ContentType == ContentType.Password) return _value.Length;
        while (i < _value.Length && char.IsWhiteSpace(_value[i])) i++;
        while (i < _value.Length && !char.IsWhiteSpace(_value[i])) i++;
        return i;
    }

    private void Copy(IClipboard clipboard)
    {
        if (ContentType == ContentType.Password || !HasSelection) return;
        clipboard.SetText(SelectedText);
    }

    // ---- editing ----

    /// <summary>Replaces the selection by what the content type and the limit accept of <paramref name="input"/>.</summary>
    private void Replace(string input, bool notify = true, bool byCode = false)
    {
        if (ReadOnly && !byCode) return;
        int start = SelStart, end = SelEnd;
        var head = _value[..start];
        var tail = _value[end..];
        var sb = new StringBuilder(head);
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]);
            int len = pair ? 2 : 1;
            if (CharacterLimit > 0 && sb.Length + len + tail.Length > CharacterLimit) break;
            if (pair)
            {
                if (AcceptPair(new Rune(c, input[i + 1]))) sb.Append(c).Append(input[i + 1]);
                i++;
                continue;
            }
            if (Accept(sb, c, tail) is { } ok) sb.Append(ok);
        }
        int caret = sb.Length;
        var next = sb.Append(tail).ToString();
        _anchor = _focus = caret;
        if (next == _value) { Changed(false); return; }
        _value = next;
        Changed(true);
        if (notify) OnValueChanged.Invoke(_value);
    }

    // Characters beyond the basic plane: emoji and rare ideographs (some family names need those).
    private bool AcceptPair(Rune r) => ContentType switch
    {
        ContentType.IntegerNumber => false,
        ContentType.Name => Rune.IsLetter(r),
        _ => true,
    };

    /// <summary>The character to insert after <paramref name="before"/> for a typed <paramref name="c"/>, or null.</summary>
    private char? Accept(StringBuilder before, char c, string after)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return null;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                if (c is >= '0' and <= '9') return before.Length == 0 && after.StartsWith('-') ? null : c;
                if (c == '-' && before.Length == 0 && !after.StartsWith('-')) return c;
                return null;
            case ContentType.Name:
            {
                char prev = before.Length > 0 ? before[^1] : ' ';
                bool afterSeparator = prev is ' ' or '\'' or '-' or '·';
                if (char.IsLetter(c))
                    return afterSeparator ? char.ToUpper(c, CultureInfo.InvariantCulture) : char.ToLower(c, CultureInfo.InvariantCulture);
                if (c is ' ' or '\'' or '-' or '·')
                    return before.Length == 0 || afterSeparator || (after.Length > 0 && after[0] is ' ' or '\'' or '-' or '·') ? null : c;
                return null;
            }
            default:
                return c;
        }
    }

    private void Set(string value, bool notify)
    {
        value ??= "";
        if (value == _value) return;
        // Through the same rules as typing: a name is capitalised, a number keeps its digits, the limit holds.
        _anchor = 0;
        _focus = _value.Length;
        Replace(value, notify, byCode: true);
    }

    // ---- showing ----

    private void Changed(bool textChanged)
    {
        _blinkStart = Core.Time.RealtimeSinceStartup;
        if (textChanged) _shownFor = "\0";
        UpdateLabel(force: true);
    }

    /// <summary>Whether the caret is drawn now (it blinks while the field is edited and nothing is selected).</summary>
    internal bool CaretVisible
    {
        get
        {
            if (!_focused || HasSelection) return false;
            if (CaretBlinkRate <= 0) return true;
            float period = 1f / CaretBlinkRate;
            return (Core.Time.RealtimeSinceStartup - _blinkStart) % period < period * 0.5f;
        }
    }

    /// <summary>Caret and selection in the text component's local units: the line box, the caret's x and the
    /// selection's x range clipped to the visible part (empty when nothing visible is selected).</summary>
    internal bool TryGetCaretGeometry(out Rect line, out float caretX, out float selFromX, out float selToX)
    {
        line = default; caretX = selFromX = selToX = 0;
        if (TextComponent is not { } text) return false;
        UpdateLabel();
        var shown = ShownText;
        var box = line = text.LineBox(0);
        float X(int i)
        {
            i = Math.Clamp(i, _drawStart, _drawEnd);
            return box.X + text.MeasureLaidOut(shown[_drawStart..i]);
        }
        caretX = X(_focus);
        if (HasSelection && SelEnd > _drawStart && SelStart < _drawEnd)
        {
            selFromX = X(SelStart);
            selToX = X(SelEnd);
        }
        return true;
    }

    private void UpdateLabel(bool force = false)
    {
        if (TextComponent is not { } text) return;
        float width = text.RectTransform.Rect.Width;
        var shown = ShownText;
        if (!force && shown == _shownFor && width == _shownWidth) return;
        _shownFor = shown;
        _shownWidth = width;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ResizeTextForBestFit = false;

        // Keep the caret in view: scroll back to it, or forward until the part up to it fits.
        _drawStart = Math.Min(_drawStart, shown.Length);
        if (_focus < _drawStart) _drawStart = _focus;
        while (_drawStart < _focus && text.MeasureLaidOut(shown[_drawStart.._focus]) > width) _drawStart++;
        // Fill the field from there; when the end is reached, show as much of the start as fits.
        _drawEnd = _focus;
        while (_drawEnd < shown.Length && text.MeasureLaidOut(shown[_drawStart..(_drawEnd + 1)]) <= width) _drawEnd++;
        while (_drawEnd == shown.Length && _drawStart > 0 && text.MeasureLaidOut(shown[(_drawStart - 1).._drawEnd]) <= width) _drawStart--;
        if (_drawStart > 0 && char.IsLowSurrogate(shown[_drawStart])) _drawStart++;
        if (_drawEnd < shown.Length && _drawEnd > 0 && char.IsLowSurrogate(shown[_drawEnd])) _drawEnd--;
        _drawEnd = Math.Max(_drawEnd, _drawStart);

        text.Value = shown[_drawStart.._drawEnd];
        if (Placeholder is not null) Placeholder.Enabled = _value.Length == 0;
    }

    protected override void Awake()
    {
        base.Awake();
        _value ??= "";
    }

    protected override void Start()
    {
        base.Start();
        EnsureCaret();
        UpdateLabel(force: true);
    }

    protected override void LateUpdate()
    {
        EnsureCaret();
        UpdateLabel();
    }

    // A copy of a live field brings its caret along, unowned: take it rather than add a second.
    private InputCaret? AdoptCaret(Text text)
    {
        var parent = text.Transform.Parent;
        if (parent is null) return null;
        foreach (var child in parent.Children)
            if (child.GameObject.GetComponent<InputCaret>() is { } c && (c.Field is null || c.Field == this))
            {
                c.Field = this;
                return c;
            }
        return null;
    }

    // The caret graphic sits just before the text component, over the same rectangle.
    private void EnsureCaret()
    {
        if (TextComponent is not { } text) return;
        if (_caret is null || !_caret) _caret = AdoptCaret(text);
        if (_caret is null)
        {
            var go = new GameObject("Caret");
            go.Transform.SetParent(text.Transform.Parent, false);
            go.Transform.SetSiblingIndex(text.Transform.GetSiblingIndex());
            go.AddComponent<RectTransform>();
            _caret = go.AddComponent<InputCaret>();
            _caret.Field = this;
            _caret.RaycastTarget = false;
        }
        var from = text.RectTransform;
        var to = _caret.RectTransform;
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition;
        _caret.Transform.LocalRotation = text.Transform.LocalRotation;
        _caret.Transform.LocalScale = text.Transform.LocalScale;
    }
}
