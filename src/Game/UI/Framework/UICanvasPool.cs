using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Framework;

/// <summary>
/// The flying coin pictures of the in-game and level complete boards, and the gift icon that flies to the in-game
/// gift button. Coins and icons are reused; they wait hidden under this object.
/// </summary>
public sealed class UICanvasPool : UIPool
{
    public const float JumpHeight = 1f, JumpTime = 0.5f, CoinFlyTime = 0.75f, CoinInterval = 0.1f, GiftFlyTime = 1f;
    public const float ScatterRange = 20f;

    /// <summary>Its object is the template of one flying coin.</summary>
    public Image? coin_img;

    /// <summary>Its object is the template of the flying gift icon.</summary>
    public Image? coin_gift_img;

    public GameObject[]? colored_tips;

    /// <summary>Gift icons in flight (0 or 1).</summary>
    [NonSerialized] public int game_count;

    /// <summary>True while the in-game coin gift button is shown; the button sets it.</summary>
    public bool IsGameBoardGiftExist { get; set; }

    /// <summary>
    /// <paramref name="count"/> coins appear at <paramref name="start_pos"/>, scatter when asked, then fly one after
    /// another to <paramref name="end_pos"/> (world positions) and go back to the pool.
    /// </summary>
    public void ShowEatCoinEffect(int count, Vector2 start_pos, Vector2 end_pos, JumpType jumpType)
    {
        var template = (coin_img.Alive() ?? throw new InvalidOperationException($"{GameObject.Name}: {nameof(coin_img)} is not set")).GameObject;
        var coins = new List<Transform>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
        {
            var coin = Spawn(template).Transform;
            coin.Position = start_pos;
            coins.Add(coin);
        }
        StartCoroutine(EatCoin(coins, end_pos, jumpType));
    }

    private IEnumerator EatCoin(List<Transform> coins, Vector2 end_pos, JumpType jumpType)
    {
        yield return ChooseOneStepType(coins, jumpType);
        yield return ChooseTwoStepType(coins, end_pos);
    }

    /// <summary>The scatter: every coin jumps at once; the step ends when the first jump lands.</summary>
    internal IEnumerator ChooseOneStepType(List<Transform> transforms, JumpType jumpType, Action? finish = null)
    {
        if (jumpType == JumpType.Around && transforms.Count > 0)
        {
            bool landed = false;
            foreach (var t in transforms)
                Jump(t, ChooseJumpDir(t.Position, jumpType), JumpHeight, JumpTime).OnComplete(() => landed = true);
            while (!landed) yield return null;
        }
        finish?.Invoke();
    }

    /// <summary>The flight: one coin every 0.1 s of game time, each in 0.75 s of real time, back to the pool on arrival.</summary>
    internal IEnumerator ChooseTwoStepType(List<Transform> transforms, Vector2 end_pos)
    {
        for (int i = 0; i < transforms.Count; i++)
        {
            var coin = transforms[i];
            coin.MoveTo(end_pos, CoinFlyTime).SetUpdate(true).OnComplete(() => Despawn(coin.GameObject, false));
            if (i < transforms.Count - 1) yield return new WaitForSeconds(CoinInterval);
        }
    }

    /// <summary>Where a coin at <paramref name="ori_pos"/> jumps to.</summary>
    internal static Vector2 ChooseJumpDir(Vector2 ori_pos, JumpType jumpType) => jumpType switch
    {
        JumpType.None => Vector2.Zero,
        JumpType.Around => ori_pos + new Vector2(GameRandom.Range(-ScatterRange, ScatterRange), GameRandom.Range(-ScatterRange, ScatterRange)),
        _ => ori_pos + new Vector2(GameRandom.Range(0f, ScatterRange), GameRandom.Range(0f, ScatterRange)),
    };

    /// <summary>
    /// Flies the gift icon from <paramref name="start_pos"/> to <paramref name="end_pos"/> and then calls
    /// <paramref name="finish"/>; nothing happens while an icon is in flight or the gift button is up.
    /// </summary>
    public void ShowCoinGiftAnim(Vector2 start_pos, Vector2 end_pos, Action? finish)
    {
        if (IsGameBoardGiftExist || game_count > 0) return;
        var template = (coin_gift_img.Alive() ?? throw new InvalidOperationException($"{GameObject.Name}: {nameof(coin_gift_img)} is not set")).GameObject;
        var icon = Spawn(template);
        game_count++;
        icon.Transform.Position = start_pos;
        icon.Transform.MoveTo(end_pos, GiftFlyTime).SetUpdate(true).OnComplete(() =>
        {
            game_count = 0;
            Despawn(icon, false);
            finish?.Invoke();
        });
    }

    // One hop along a parabola that peaks at height above the straight line.
    private static Tweener<float> Jump(Transform t, Vector2 to, float height, float duration)
    {
        var from = t.Position;
        float p = 0;
        return Tweens.To(() => p, v =>
        {
            p = v;
            t.Position = Vector2.Lerp(from, to, v) + new Vector2(0, height * 4 * v * (1 - v));
        }, 1f, duration).SetEase(Ease.Linear).SetTarget(t);
    }
}
