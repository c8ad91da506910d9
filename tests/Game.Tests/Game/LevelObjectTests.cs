/*
 * Each test builds a PlayHost, starts level 7 and then either steps the simulation or calls a
 * trigger's handler by hand. Results are read from ModLogic, ModData, EventCenter broadcasts and
 * the static calls that a test replaces with recorders. StartWith puts a small JSON level in place
 * of the host's empty Level_7, and the one test about holding on uses that empty level instead.
 * Listeners must be added after the host is built and before the level starts, because the goal
 * and the coin already lie where the ragdoll spawns.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.Game.Level;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game;

/// <summary>Goals, coins, the fall-out zone and sticking, in small test levels around the start platform.</summary>
[Collection("Client")]
public sealed class LevelObjectTests : IDisposable
{
    // The ragdoll spawns at (0, 1.6), trunk centre; its feet hang to about y = 0.6.
    private const string GoalAtSpawn = """
        { "name": "Level_7", "children": [
          { "name": "GoalBase", "position": [0, 0.2], "children": [
            { "name": "Goal", "position": [0, 5], "components": [
              { "type": "BoxCollider2D", "Size": [3, 3], "Offset": [0, 1.5], "IsTrigger": true },
              { "type": "LevelWinTrigger" } ] } ] } ] }
        """;

    /// <summary>
    /// The circle reaches from y = 0.8 to 2.0, so the trunk centre at 1.6 is inside it from the
    /// start and nothing has to be steered.
    /// </summary>
    private const string CoinAtSpawn = """
        { "name": "Level_7", "children": [
          { "name": "Coin", "position": [0, 1.4], "components": [
            { "type": "CircleCollider2D", "Radius": 0.6, "IsTrigger": true }, { "type": "GoldAction" } ] } ] }
        """;

    /// <summary>
    /// The box covers x 28 to 32, far from the spawn at x = 0, so the ragdoll does not drop in by
    /// itself and the tests decide which part enters.
    /// </summary>
    private const string FallZone = """
        { "name": "Level_7", "children": [
          { "name": "FallOut", "position": [30, -5], "components": [
            { "type": "BoxCollider2D", "Size": [4, 2], "IsTrigger": true }, { "type": "PlayerDropOver" } ] } ] }
        """;

    /// <summary>
    /// Stays null until a test builds its host, so Play may only be read after that.
    /// </summary>
    private PlayHost? _play;
    private PlayHost Play => _play!;

    public void Dispose() => _play?.Dispose();

    /// <summary>
    /// The listen callback runs before Start because Start already steps a frame, and an event
    /// raised in that frame would otherwise be missed.
    /// </summary>
    private void StartWith(string level, Action? listen = null)
    {
        // PlayHost writes the given levels ahead of its defaults and skips files that exist, so
        // this JSON wins over the empty Level_7.
        _play = new PlayHost(("Level_Prefabs/Level_7", level));
        listen?.Invoke();
        _play.Start(7);
    }

    [Fact]
    public void The_goal_sits_at_its_parents_height_and_fires_once_when_many_parts_enter()
    {
        int passes = 0;
        StartWith(GoalAtSpawn, () => EventCenter.AddListener(EventDefine.PassLevel, () => passes++));
        var goal = Play.Logic.CurLevel!.GetComponentInChildren<LevelWinTrigger>()!;
        Play.Host.Step(60);
        // Left alone, the goal would be at 0.2 + 5 = 5.2. At 0.2 its box covers y 0.2 to 3.2,
        // which takes in the whole hanging ragdoll.
        Assert.Equal(0.2f, goal.Transform.Position.Y, 4);   // moved down from 5 onto the spawn
        Assert.Equal(1, passes);
        Assert.True(goal.is_change);
        Assert.Equal(1, Play.Logic.InterType);
        Assert.True(Play.Logic.is_in_win_state);
    }

    [Fact]
    public void A_coin_counts_once_and_tells_the_board_where_it_was_then_offers_the_gift()
    {
        var events = new List<(EventDefine, Vector3)>();
        StartWith(CoinAtSpawn, () =>
        {
            EventCenter.AddListener<Vector3>(EventDefine.AddCoin, p => events.Add((EventDefine.AddCoin, p)));
            EventCenter.AddListener<Vector3>(EventDefine.ShowCoinGift, p => events.Add((EventDefine.ShowCoinGift, p)));
        });
        Play.Host.Step(30);
        Assert.Equal(1, ModData.Coins);
        var at = new Vector3(0, 1.4f, 0);
        // Both listeners write to one list, so this checks the order of the events as well as
        // their number and positions.
        Assert.Equal([(EventDefine.AddCoin, at), (EventDefine.ShowCoinGift, at)], events);
        Assert.False(Play.Logic.CurLevel!.Transform.Find("Coin")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_the_root_falling_in_fails_the_level_and_not_after_a_win()
    {
        StartWith(FallZone);
        // With a chance of 0 no trial skin is offered, so the failure below leads straight to a
        // restart.
        DataStorage.ConfigSource.Call = () => new Clingshot.Client.ClientConfig { ShiyongP = 0 };
        var zone = Play.Logic.CurLevel!.GetComponentInChildren<PlayerDropOver>()!;
        var player = Play.Player;
        var fails = new List<string>();
        ModLogic.Stats.Fail.Call = (key, value) => fails.Add(key + ":" + value);

        zone.OnTriggerEnter2D(Play.Part("foot_1").GetComponent<Collider2D>()!);
        zone.OnTriggerEnter2D(Play.Part("head").GetComponent<Collider2D>()!);
        Assert.True(Play.Role.Enabled);
        Assert.Empty(fails);

        // The same collider is sent in twice, with only this flag changed between the calls, so
        // the flag alone accounts for the different outcome.
        Play.Logic.is_in_win_state = true;
        zone.OnTriggerEnter2D(player.GetComponent<Collider2D>()!);
        Assert.True(Play.Role.Enabled);

        Play.Logic.is_in_win_state = false;
        zone.OnTriggerEnter2D(player.GetComponent<Collider2D>()!);
        Assert.False(player.GetComponent<LaunchRole>()!.Enabled);
        Assert.Equal(["7:Fail"], fails);
        Assert.Equal(0, Play.Logic.InterType);
        Play.Host.Step();
        // An engine object converts to false once it is destroyed, although the C# reference is
        // not null.
        Assert.False(player, "the level restarted with a new ragdoll");
        Assert.NotNull(Play.Logic.CurPlayer);
    }

    [Theory]
    [InlineData(0f, 0)]     // never offered
    [InlineData(2f, 1)]     // offered on every failure while a skin is locked
    public void The_trial_skin_offer_follows_its_chance(float chance, int offers)
    {
        StartWith(FallZone);
        DataStorage.ConfigSource.Call = () => new Clingshot.Client.ClientConfig { ShiyongP = chance };
        var zone = Play.Logic.CurLevel!.GetComponentInChildren<PlayerDropOver>()!;
        var player = Play.Player;
        zone.OnTriggerEnter2D(player.GetComponent<Collider2D>()!);
        Play.Host.Step();
        Assert.Equal(offers, Play.TrySkinDialogs);
        // With the offer up the dialog decides what follows: the level is not restarted behind it.
        Assert.Equal(offers == 1, (bool)player);
    }

    [Fact]
    public void A_ragdoll_dropped_flat_onto_an_obstacle_holds_on_by_exactly_one_part()
    {
        _play = new PlayHost();
        _play.Start(7);
        var touches = new List<(double Step, string Part)>();
        foreach (var part in Play.Player.GetComponentsInChildren<CollisionTrigger>())
            part.GameObject.AddComponent<TouchLog>().Log = touches;
        // Lying on its back just above the platform, several parts meet it in the same step.
        foreach (var rb in Play.Player.GetComponentsInChildren<Rigidbody2D>()) rb.Simulated = false;
        Play.Player.Transform.SetPositionAndRotation(new Vector2(0, 0.62f), -90);
        foreach (var rb in Play.Player.GetComponentsInChildren<Rigidbody2D>()) rb.Simulated = true;
        Play.Host.Step(30);
        // GroupBy keeps the order of first appearance, so the first group holds the touches of the
        // earliest physics step.
        var firstStep = touches.GroupBy(t => t.Step).First();
        // Guards the setup: unless two parts land in the same step, a single hold would prove
        // nothing about simultaneous contacts.
        Assert.True(firstStep.Count() >= 2, "parts landed one by one: " + string.Join(", ", touches));
        Assert.Single(Play.Holds);
        Assert.True(Play.Logic.is_stop_detection);
    }

    /// <summary>Writes down which part touched an obstacle in which physics step.</summary>
    private sealed class TouchLog : Component, ICollisionEnter2D
    {
        public List<(double, string)> Log = null!;

        public void OnCollisionEnter2D(Collision2D collision)
        {
            // FixedTime is the same for all contacts of one physics step, which makes it usable as
            // the grouping key.
            if (collision.GameObject.CompareTag("Obstacle")) Log.Add((Time.FixedTime, Name));
        }
    }
}
