/*
 * Steps one GoldEffect coin through a second of normal play and a second of frozen play, to tell
 * the scaled clock of its spin from the real clock of its hover.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.UI.Boards;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI.Boards;

public class GoldEffectTests
{
    [Fact]
    public void A_level_coin_spins_clockwise_on_game_time_and_hovers_on_real_time()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var coin = new GameObject("Coin");
        coin.Transform.LocalPosition = new Vector2(3, 4);
        coin.AddComponent<GoldEffect>();
        host.Step(60);   // one second
        Assert.Equal(-GoldEffect.SpinDegreesPerSecond, coin.Transform.LocalRotation, 1);
        // The coin starts at 4, so the top is 4 + 5 = 9; the second after that brings it back down
        // to about 4.
        Assert.InRange(coin.Transform.LocalPosition.Y, 8.5f, 9f);   // near the top of its 5-unit hover
        Assert.Equal(3f, coin.Transform.LocalPosition.X, 3);

        // Frozen play: the spin stops, the hover goes on.
        Time.TimeScale = 0;
        float turned = coin.Transform.LocalRotation;
        host.Step(60);
        Assert.Equal(turned, coin.Transform.LocalRotation, 3);
        Assert.InRange(coin.Transform.LocalPosition.Y, 4f, 4.5f);
    }
}
