/*
 * Checks the coin and gift icons that UICanvasPool flies across the screen. The nested Fixture
 * builds a pool whose two templates are hidden pictures; a show call spawns copies at Start,
 * stepping the host moves them, and on reaching End they are switched off and go back to the
 * pool's Despawned list. The tests follow this through Coins and Gifts, the positions of the
 * copies and the finish callbacks.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

public class UICanvasPoolTests
{
    /// <summary>
    /// The two points differ by (250, 500), so the path is slanted and a coin that moved along one
    /// axis first would show up as off the line.
    /// </summary>
    private static readonly Vector2 Start = new(-100, -200), End = new(150, 300);

    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Host { get; } = new(new HostOptions { RethrowHookExceptions = true });
        public UICanvasPool Pool { get; }

        public Fixture()
        {
            var go = new GameObject("CanvasPool");
            go.AddComponent<Canvas>();
            Pool = go.AddComponent<UICanvasPool>();
            Pool.coin_img = Picture("Coin");
            Pool.coin_gift_img = Picture("Gift");
            Host.Step();                                        // the canvas takes its place on the screen
        }

        /// <summary>
        /// The picture is switched off before it joins the pool, so the template itself is not
        /// seen; only spawned copies are active.
        /// </summary>
        private Image Picture(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.Transform.SetParent(Pool.Transform, false);
            go.AddComponent<RectTransform>();
            return go.AddComponent<Image>();
        }

        /// <summary>
        /// Null as long as the pool holds no list for the template, so tests read it after a show
        /// call.
        /// </summary>
        public UIPoolObjList? Coins => Pool.ListOf(Pool.coin_img!.GameObject);
        public UIPoolObjList? Gifts => Pool.ListOf(Pool.coin_gift_img!.GameObject);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Distance of a point from the line through Start and End: the cross product of its offset
    /// with the line's unit direction. A point 10 to the right of Start gives 10 × 0.894, about
    /// 8.9; a point anywhere on the line gives 0.
    /// </summary>
    private static float OffLine(Vector2 p)
    {
        var d = Vector2.Normalize(End - Start);
        var v = p - Start;
        return MathF.Abs(v.X * d.Y - v.Y * d.X);
    }

    [Fact]
    public void Coins_without_a_jump_fly_straight_one_every_tenth_of_a_second_and_wait_in_the_pool_after()
    {
        using var f = new Fixture();
        f.Pool.ShowEatCoinEffect(3, Start, End, JumpType.None);
        // Copied to an array now, because a coin leaves Spawned when it lands and could not be
        // followed from there.
        var coins = f.Coins!.Spawned.Select(c => c.Transform).ToArray();
        Assert.Equal(3, coins.Length);
        Assert.All(coins, c => Assert.Equal(Start, c.Position));

        var leftAt = new float?[3];
        float worstOffLine = 0;
        for (int frame = 1; frame <= 70; frame++)
        {
            f.Host.Step();
            for (int i = 0; i < 3; i++)
            {
                // A coin that is switched off has landed and is back in the pool, so it is no
                // longer measured.
                if (!coins[i].GameObject.ActiveSelf) continue;
                worstOffLine = Math.Max(worstOffLine, OffLine(coins[i].Position));
                // Records the first frame that finds the coin away from Start, in seconds at 60
                // frames a second. The gaps of 0.08 to 0.12 s checked below allow about one frame
                // (0.017 s) either way around a tenth.
                if (leftAt[i] is null && coins[i].Position != Start) leftAt[i] = frame / 60f;
            }
        }

        Assert.True(worstOffLine < 0.01f, $"a coin left the straight line by {worstOffLine}");
        Assert.InRange(leftAt[1]!.Value - leftAt[0]!.Value, 0.08f, 0.12f);
        Assert.InRange(leftAt[2]!.Value - leftAt[1]!.Value, 0.08f, 0.12f);
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.All(coins, c => Assert.Equal(End, c.Position));
        Assert.Empty(f.Coins.Spawned);
        // Compares in order as well: the coins return in the order they were spawned.
        Assert.Equal(coins.Select(c => c.GameObject), f.Coins.Despawned);
    }

    [Fact]
    public void Scattered_coins_hop_around_the_start_before_they_fly()
    {
        using var f = new Fixture();
        f.Pool.ShowEatCoinEffect(4, Start, End, JumpType.Around);
        var coins = f.Coins!.Spawned.Select(c => c.Transform).ToArray();

        f.Host.RunFor(0.45);                                   // mid-hop: near the start, off the flight line
        // A hop shifts each axis by at most 20, so the farthest landing point is about 28.3 away
        // (the root of 800) and 30 leaves a little room. The lower bound makes sure that each coin
        // has left Start.
        Assert.All(coins, c => Assert.InRange(Vector2.Distance(c.Position, Start), 0.01f, 30f));
        f.Host.RunFor(1.5);
        Assert.All(coins, c => Assert.Equal(End, c.Position));
        Assert.Equal(4, f.Coins.Despawned.Count);
    }

    [Fact]
    public void No_coins_spawn_nothing_and_leave_the_pool_ready()
    {
        using var f = new Fixture();
        f.Pool.ShowEatCoinEffect(0, Start, End, JumpType.Around);
        f.Host.Step();
        // Either outcome is accepted: no list made at all, or a list with nothing in it.
        Assert.True(f.Coins is null || f.Coins.Spawned.Count + f.Coins.Despawned.Count == 0);

        f.Pool.ShowEatCoinEffect(1, Start, End, JumpType.None);
        f.Host.RunFor(0.8);
        Assert.Single(f.Coins!.Despawned);
    }

    /// <summary>
    /// The value 7 has no name in JumpType and stands for the fallback, which scatters only towards
    /// positive X and Y.
    /// </summary>
    [Theory]
    [InlineData(JumpType.Around, -20f, 20f)]
    [InlineData((JumpType)7, 0f, 20f)]
    public void Jump_targets_scatter_within_their_range(JumpType kind, float min, float max)
    {
        using var f = new Fixture();
        var from = new Vector2(10, -5);
        var offsets = Enumerable.Range(0, 200).Select(_ => UICanvasPool.ChooseJumpDir(from, kind) - from).ToArray();
        Assert.All(offsets, o => { Assert.InRange(o.X, min, max); Assert.InRange(o.Y, min, max); });
        Assert.True(offsets.Distinct().Count() > 150);
        // Staying inside the range is not enough, as a much narrower scatter would too. Among 200
        // evenly spread offsets, missing the outer 5 units of a range of 40 is practically
        // impossible, so chance does not fail this.
        Assert.True(offsets.Min(o => o.X) < min + 5 && offsets.Max(o => o.X) > max - 5);
    }

    /// <summary>
    /// The result is the zero vector itself, not the point passed in: (10, -5) gives (0, 0).
    /// </summary>
    [Fact]
    public void No_jump_targets_the_origin() =>
        Assert.Equal(Vector2.Zero, UICanvasPool.ChooseJumpDir(new Vector2(10, -5), JumpType.None));

    [Fact]
    public void One_gift_icon_flies_at_a_time_and_none_while_the_gift_button_is_up()
    {
        using var f = new Fixture();
        int finished = 0, ignored = 0;
        Time.TimeScale = 0;                                     // flies on real time

        f.Pool.ShowCoinGiftAnim(Start, End, () => finished++);
        var icon = Assert.Single(f.Gifts!.Spawned);
        Assert.Equal(1, f.Pool.game_count);
        f.Host.RunFor(0.5);
        // Refused while game_count is 1: no second icon is spawned, and this call's callback must
        // not run later either.
        f.Pool.ShowCoinGiftAnim(Start, End, () => ignored++);   // one in flight already
        Assert.Single(f.Gifts.Spawned);
        // 0.5 + 0.55 = 1.05 s after the first call, by which time the flight has ended and the
        // count is back to zero.
        f.Host.RunFor(0.55);

        Assert.Equal(1, finished);
        Assert.Equal(0, f.Pool.game_count);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(End, icon.Transform.Position);

        f.Pool.IsGameBoardGiftExist = true;
        f.Pool.ShowCoinGiftAnim(Start, End, () => ignored++);
        // Longer than the whole first flight took, so a callback that was only delayed would be
        // noticed.
        f.Host.RunFor(1.2);
        Assert.Equal(0, ignored);
        Assert.Empty(f.Gifts.Spawned);
    }
}
