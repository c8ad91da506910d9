using Clingshot.Engine.Core;
using Clingshot.Wiring;

namespace Clingshot.Game.Tests.Layering;

/// <summary>
/// The namespaces of the engine and of the game are in layers: a namespace uses those of its own layer and the layers
/// below. Read from the built assemblies, so any use counts (a call, a field, a base type, a delegate made from a
/// method), not only what a <c>using</c> says. An edge upwards fails unless it is one of the listed ones, and then
/// only through the types listed for it.
/// </summary>
public class LayeringTests
{
    private const string E = "Clingshot.Engine.";

    /// <summary>Bottom first.</summary>
    private static readonly string[][] EngineLayers =
    [
        [E + "Core"],
        [E + "Platform", E + "Devices"],
        [E + "Content"],
        [E + "Physics", E + "Audio", E + "Rendering"],
        [E + "UI"],
        // Tweens animate interface objects (anchored positions, a canvas group's alpha, real time under a canvas);
        // the interface needs nothing of tweens.
        [E + "Tweening"],
        // The runtime and the hosts put every module together and run the frame.
        [E + "Hosting"],
    ];

    /// <summary>The edges upwards that stay, each through these types only, and why.</summary>
    private static readonly (string From, string To, string[] Types, string Why)[] EngineStays =
    [
        // Every module's objects live in a runtime (Runtime.Current), and a module's system is one of the runtime's.
        .. new (string From, string[] Types)[]
        {
            ("Core", ["Runtime", "HostOptions"]), ("Platform", ["Runtime", "EngineSystem", "HostOptions"]), ("Devices", ["Runtime"]),
            ("Content", ["Runtime", "HostOptions"]), ("Physics", ["Runtime", "EngineSystem"]), ("Audio", ["Runtime", "EngineSystem"]),
            ("Rendering", ["Runtime", "EngineSystem", "HostOptions"]), ("UI", ["Runtime", "EngineSystem"]),
            ("Tweening", ["Runtime", "EngineSystem", "HostOptions"]),
        }.Select(m => (E + m.From, E + "Hosting", m.Types, "the runtime a module's objects live in")),
        (E + "Core", E + "Platform", ["Browser"], "Application.OpenUrl is the game's way to the system browser"),
    ];

    private const string G = "Clingshot.";

    private static readonly string[][] GameLayers =
    [
        // Cross-module calls: a leaf that every layer may declare wires with.
        [G + "Wiring"],
        // The client host and its modules are one layer: the host (Client) makes and holds each service module
        // (Client.Ins.Ads), and the modules build on the host's base (BaseModule, the configuration, the bridge).
        // The sound players are with them: the ad pacing mutes the game's sound during an ad.
        [G + "Client", G + "Client.Json", G + "Client.Services", G + "Util.Audio"],
        [G + "Game", G + "Game.Level", G + "Game.Player"],
        [G + "Util.UI", G + "UI.Framework", G + "UI.Dialogs", G + "UI.Boards"],
        // Shows every screen in turn.
        [G + "UI.Catalogue"],
        // Builds the scene's screens and sets every wire.
        [G + "Startup"],
    ];

    private static readonly (string From, string To, string[] Types, string Why)[] GameStays =
    [
        (G + "Client.Services", G + "Game", ["DataStorage", "ModData", "IMod", "Singleton`1", "SkinInfo"],
            "the daily reset, the ad pacing, the paid orders and the account screens read the saved progress and the skins, and take the game's singleton base"),
        (G + "Client.Services", G + "UI.Framework", ["CommonTip", "ModTip", "UIMod`1", "UIMod", "ModMenu", "SingleUiBehaviour`1",
            "UIGroup", "UIStack", "WaitTip", "IBackKeyHandler"],
            "the account screen (ZQPassUI) and the cross-promotion's and login's tips are still written inside the services"),
        (G + "Client.Services", G + "UI.Dialogs", ["VuroAdDialog"], "the cross-promotion module opens its own dialog"),
    ];

    public static TheoryData<string> Assemblies() => new(nameof(Engine), nameof(Game));

    private static (string Path, string[][] Layers, (string From, string To, string[] Types, string Why)[] Stays) Of(string assembly) =>
        assembly == nameof(Engine)
            ? (typeof(EngineObject).Assembly.Location, EngineLayers, EngineStays)
            : (typeof(Wire<>).Assembly.Location, GameLayers, GameStays);

    /// <summary>The uses that go against the layers, as "From → To: FromType → ToType".</summary>
    public static List<string> Breaches(string path, string[][] layers, (string From, string To, string[] Types, string Why)[] stays)
    {
        var rank = layers.SelectMany((layer, i) => layer.Select(ns => (ns, i))).ToDictionary(p => p.ns, p => p.i);
        var breaches = new List<string>();
        foreach (var (from, to) in TypeReferences.AllTypeEdges(path))
        {
            var (fromNs, fromType) = Split(from);
            var (toNs, toType) = Split(to);
            if (fromNs == toNs || !rank.TryGetValue(toNs, out int toRank)) continue;   // the framework and the engine below the game
            if (!rank.TryGetValue(fromNs, out int fromRank))
            {
                breaches.Add($"{fromNs} is in no layer ({fromType} → {toNs}.{toType})");
                continue;
            }
            if (toRank <= fromRank) continue;
            if (stays.Any(s => s.From == fromNs && s.To == toNs && s.Types.Contains(toType))) continue;
            breaches.Add($"{fromNs} → {toNs}: {fromType} → {toType}");
        }
        return breaches.Distinct().Order().ToList();
    }

    private static (string Namespace, string Type) Split(string edgeEnd)
    {
        int bar = edgeEnd.IndexOf('|');
        return (edgeEnd[..bar], edgeEnd[(bar + 1)..]);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_namespace_uses_only_its_own_layer_and_those_below(string assembly)
    {
        var (path, layers, stays) = Of(assembly);
        var breaches = Breaches(path, layers, stays);
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_listed_upward_edge_is_still_used(string assembly)
    {
        var (path, _, stays) = Of(assembly);
        var edges = TypeReferences.AllTypeEdges(path).Select(e => (Split(e.Item1).Namespace, Split(e.Item2))).ToHashSet();
        var unused = stays.SelectMany(s => s.Types.Select(t => (s.From, s.To, Type: t)))
            .Where(s => !edges.Any(e => e.Namespace == s.From && e.Item2 == (s.To, s.Type)))
            .Select(s => $"{s.From} → {s.To}.{s.Type}")
            .ToList();
        Assert.True(unused.Count == 0, "no longer used, take them off the list: " + string.Join(", ", unused));
    }

    /// <summary>Nothing in the engine leans on the physics: it can be replaced or left out without touching the rest.</summary>
    [Fact]
    public void Nothing_in_the_engine_uses_the_physics()
    {
        var users = TypeReferences.AllTypeEdges(typeof(EngineObject).Assembly.Location)
            .Where(e => Split(e.Item2).Namespace == E + "Physics" && Split(e.Item1).Namespace != E + "Physics")
            .Select(e => e.Item1 + " → " + e.Item2)
            .Order()
            .ToList();
        Assert.True(users.Count == 0, string.Join("\n", users));
    }

    /// <summary>The reader sees the real uses, so a pass above is not a pass on nothing: upside down, the layers are breached.</summary>
    [Theory]
    [InlineData(nameof(Engine), E + "UI → " + E + "Core: Text → Component")]
    [InlineData(nameof(Game), G + "UI.Boards → " + G + "Game: GameBoard → ModLogic")]
    public void Upside_down_layers_are_breached_by_the_plainest_uses(string assembly, string breach)
    {
        var (path, layers, _) = Of(assembly);
        Assert.Contains(breach, Breaches(path, layers.Reverse().ToArray(), []));
    }
}
