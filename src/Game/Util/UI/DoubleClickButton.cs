using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Util.UI;

/// <summary>
/// A button with a long press (held for <see cref="m_longPressTime"/> seconds of game time), a release after any
/// press, and a double click beside its ordinary click.
/// </summary>
public class DoubleClickButton : Button
{
    public const float m_longPressTime = 1.0f;

    [NonSerialized] public float m_curPointDownTime;
    [NonSerialized] public bool m_isStartPress;
    [NonSerialized] public bool m_longPressTrigger;

    [NonSerialized] private UIEvent m_onLongPress = new();
    [NonSerialized] private UIEvent m_onDoubleClick = new();
    [NonSerialized] private UIEvent m_onLongPressOver = new();

    // The release comes before the click it ends: remember that this press was a long one, so its click is not
    // also taken as an ordinary click.
    [NonSerialized] private bool _releasedLongPress;

    public UIEvent OnLongPress { get => m_onLongPress; set => m_onLongPress = value; }
    public UIEvent OnDoubleClick { get => m_onDoubleClick; set => m_onDoubleClick = value; }
    public UIEvent OnLongPressOver { get => m_onLongPressOver; set => m_onLongPressOver = value; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        m_curPointDownTime = Time.TimeSinceStart;
        m_isStartPress = true;
        m_longPressTrigger = false;
        _releasedLongPress = false;
    }

    protected override void Update()
    {
        base.Update();
        if (!m_isStartPress || m_longPressTrigger) return;
        if (Time.TimeSinceStart > m_curPointDownTime + m_longPressTime)
        {
            m_isStartPress = false;
            m_longPressTrigger = true;
            m_onLongPress.Invoke();
        }
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        _releasedLongPress = m_longPressTrigger;
        m_isStartPress = false;
        m_longPressTrigger = false;
        m_onLongPressOver.Invoke();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        m_isStartPress = false;
        m_longPressTrigger = false;
    }

    public override void OnPointerClick(PointerEventData e)
    {
        bool endsLongPress = m_longPressTrigger || _releasedLongPress;
        _releasedLongPress = false;
        if (endsLongPress || !IsActiveAndEnabled || !IsInteractable()) return;
        if (e.ClickCount == 2) m_onDoubleClick.Invoke();
        else if (e.ClickCount == 1) OnClick.Invoke();
    }
}
