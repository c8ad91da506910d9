using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>Tints of a control in each state, and how long a change takes (real time).</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, DisabledColor;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(245, 245, 245),
        PressedColor = new Color(200, 200, 200),
        DisabledColor = new Color(200, 200, 200, 128),
        FadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: tracks hover and press, and shows the state through its target graphic (a colour tint or a
/// sprite swap). A control is interactable when <see cref="Interactable"/> is set and no canvas group above it says
/// otherwise.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool _interactable = true;
    public Transition Transition = Transition.ColorTint;
    public ColorBlock Colors = ColorBlock.Default;
    public Graphic? TargetGraphic;
    public Sprite? HighlightedSprite, PressedSprite, DisabledSprite;

    private Sprite? _normalSprite;
    private bool _hasNormalSprite;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintTime, _tintDuration;

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>The keyboard or gamepad focus is on this control: it shows as highlighted.</summary>
    public bool HasKeyFocus { get; private set; }

    internal void SetFocused(bool focused)
    {
        if (HasKeyFocus == focused) return;
        HasKeyFocus = focused;
        ShowState(false);
    }

    /// <summary>The control's rectangle (null on a control without one).</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; ShowState(true); } }
    }

    /// <summary>Whether this control reacts now (its own switch and every canvas group above it).</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ShowState(true);

    // The picture may be added after the control (templates built in code): look again on the first frame.
    protected override void Start()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ShowState(true);
    }

    protected override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        ShowState(true);
    }

    public virtual void OnPointerEnter(PointerEventData e) { IsPointerInside = true; ShowState(false); }
    public virtual void OnPointerExit(PointerEventData e) { IsPointerInside = false; ShowState(false); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ShowState(false);
    }

    public virtual void OnPointerUp(PointerEventData e) { IsPointerDown = false; ShowState(false); }

    private enum State { Normal, Highlighted, Pressed, Disabled }

    private State Current => !IsInteractable() ? State.Disabled : IsPointerDown && IsPointerInside ? State.Pressed
        : IsPointerDown || IsPointerInside || HasKeyFocus ? State.Highlighted : State.Normal;

    /// <summary>Shows the current state; <paramref name="instant"/> skips the colour fade.</summary>
    protected void ShowState(bool instant)
    {
        var g = TargetGraphic;
        if (g is null) return;
        var state = Current;
        switch (Transition)
        {
            case Transition.ColorTint:
            {
                var to = state switch
                {
                    State.Highlighted => Colors.HighlightedColor,
                    State.Pressed => Colors.PressedColor,
                    State.Disabled => Colors.DisabledColor,
                    _ => Colors.NormalColor,
                };
                _tintFrom = g.TransitionTint;
                _tintTo = to;
                _tintTime = 0;
                _tintDuration = instant ? 0 : Colors.FadeDuration;
                if (_tintDuration <= 0) g.TransitionTint = to;
                break;
            }
            case Transition.SpriteSwap when g is Image img:
            {
                if (!_hasNormalSprite) { _normalSprite = img.Sprite; _hasNormalSprite = true; }
                img.Sprite = state switch
                {
                    State.Highlighted => HighlightedSprite ?? _normalSprite,
                    State.Pressed => PressedSprite ?? _normalSprite,
                    State.Disabled => DisabledSprite ?? _normalSprite,
                    _ => _normalSprite,
                };
                break;
            }
        }
    }

    protected override void Update()
    {
        if (TargetGraphic is not { } g || _tintTime >= _tintDuration) return;
        _tintTime += Core.Time.UnscaledDeltaTime;
        g.TransitionTint = Color.Lerp(_tintFrom, _tintTo, Math.Clamp(_tintTime / _tintDuration, 0, 1));
    }
}
