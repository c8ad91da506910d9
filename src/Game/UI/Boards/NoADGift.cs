/*
 * Shows or hides the countdown and writes its text as two separate steps: setting the text does
 * not make it visible.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Boards;

/// <summary>The remove-ads button's countdown holder.</summary>
public sealed class NoADGift : Component
{
    public GameObject? time;
    public Text? leftTime;

    public void ShowTime(bool flag) => time.Alive()?.SetActive(flag);

    public void ShowTime(string text)
    {
        if (leftTime) leftTime!.Value = text;
    }
}
