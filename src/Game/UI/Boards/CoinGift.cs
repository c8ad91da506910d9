using System.Collections;
using System.Globalization;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;

namespace Clingshot.UI.Boards;

/// <summary>The in-game gift button: it offers extra coins for a video and goes away after a while of play.</summary>
public sealed class CoinGift : Component
{
    public Text? _coin_text;

    protected override void OnEnable()
    {
        var config = DataStorage.ConfigSource.Call();
        StartCoroutine(Disappear(config.coin_gift_disappear_time));
        if (Pool is { } pool) pool.IsGameBoardGiftExist = true;
        if (_coin_text) _coin_text!.Value = "x" + config.add_coin_num_pro.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        if (Pool is { } pool) pool.IsGameBoardGiftExist = false;
    }

    internal static UICanvasPool? Pool =>
        ModLogic.Ins is { } logic && logic && logic.UiCanvasPool is { } go && go ? go.GetComponent<UICanvasPool>() : null;

    // Game time: the offer waits while the game is paused.
    private IEnumerator Disappear(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameObject.SetActive(false);
    }
}
