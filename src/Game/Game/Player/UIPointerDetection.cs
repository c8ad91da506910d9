using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Game.Player;

/// <summary>On the pause control: a press on it pauses the game and keeps the press from aiming a launch.</summary>
public sealed class UIPointerDetection : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (ModLogic.Ins is { } logic) logic.down_pause_button = true;
        EventCenter.Broadcast(EventDefine.GamePause);
    }
}
