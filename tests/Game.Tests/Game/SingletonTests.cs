/*
 * Checks that the static Ins of a controller type follows its newest instance, and that each type
 * keeps its own.
 */
using Clingshot.Engine.Core;
using Clingshot.Game;

namespace Clingshot.Game.Tests.Game;

[Collection("Client")]
public sealed class SingletonTests : IDisposable
{
    private readonly CoreHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_later_instance_takes_over_and_only_the_holder_gives_it_up()
    {
        var first = new GameObject("a").AddComponent<ModTime>();
        var second = new GameObject("b").AddComponent<ModTime>();
        Assert.Same(second, ModTime.Ins);
        Assert.True(first.IsAlive);   // replaced, not destroyed

        // The first instance no longer holds Ins, so its end must leave the second in place. The
        // step lets the destruction take effect before the check.
        EngineObject.Destroy(first.GameObject);
        _game.Host.Step();
        Assert.Same(second, ModTime.Ins);

        EngineObject.Destroy(second.GameObject);
        _game.Host.Step();
        Assert.Null(ModTime.Ins);
    }

    [Fact]
    public void Each_controller_type_has_its_own_instance()
    {
        var time = new GameObject("time").AddComponent<ModTime>();
        var data = new GameObject("data").AddComponent<ModData>();
        // Adding a ModData later must not displace the ModTime.
        Assert.Same(time, ModTime.Ins);
        Assert.Same(data, ModData.Ins);
    }
}
