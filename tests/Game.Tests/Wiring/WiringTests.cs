using System.Reflection;
using System.Runtime.CompilerServices;
using Clingshot.Game;
using Clingshot.Startup;
using Clingshot.Wiring;

namespace Clingshot.Game.Tests.Wiring;

[Collection("Client")]
public class WiringTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> GameTypes() => typeof(ModLogic).Assembly.GetTypes()
        .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && t.DeclaringType?.IsDefined(typeof(CompilerGeneratedAttribute)) != true);

    /// <summary>
    /// A settable static delegate is a cross-module call in another style, which resets and start-up wiring miss:
    /// it must be a <see cref="Wire{T}"/>. Clocks and draws that tests fix are not calls between modules.
    /// </summary>
    [Fact]
    public void Every_settable_static_delegate_of_the_game_is_a_wire()
    {
        string[] notCalls =
        [
            // Clocks, draws and ids that tests fix.
            "Clingshot.Client.NativeModule.DeviceUniqueIdentifier", "Clingshot.Client.Services.LoginController.Now",
            "Clingshot.Client.Services.ModAd.Random01", "Clingshot.Client.Services.NotificationTime.Now",
            "Clingshot.Client.Services.ZQPassLogin.DeviceIdOverride", "Clingshot.Client.TimeUtil.Now", "Clingshot.Game.ModData.Now",
            // Listeners that tests hang on: told of a change or a sent event, they answer nothing.
            "Clingshot.Client.Localization.OnLanguageChanged", "Clingshot.Client.Services.StatEvent.Sent",
            // The event module that a client event goes to, within the client: tests give their own module.
            "Clingshot.Client.ClientEvent.CurrentModule",
        ];
        var loose = GameTypes()
            .SelectMany(t => t.GetFields(Statics).Select(f => (Type: t, Field: f)))
            .Where(p => typeof(Delegate).IsAssignableFrom(p.Field.FieldType) && !p.Field.IsInitOnly)
            .Where(p => p.Type.GetEvent(p.Field.Name, Statics) is null)
            .Select(p => p.Type.FullName + "." + p.Field.Name.Replace("<", "").Replace(">k__BackingField", ""))
            .Except(notCalls)
            .Order()
            .ToList();
        Assert.True(loose.Count == 0, string.Join("\n", loose));
    }

    /// <summary>Every wire of the game, read where it is declared.</summary>
    private static List<(string Name, Func<object?> Read)> AllWires() => GameTypes()
        .SelectMany(t => t.GetFields(Statics).Select(f => (Type: t, Field: f)))
        .Where(p => p.Field.FieldType.IsGenericType && p.Field.FieldType.GetGenericTypeDefinition() == typeof(Wire<>))
        .Select(p =>
        {
            var wire = p.Field.GetValue(null)!;
            var call = p.Field.FieldType.GetProperty(nameof(Wire<Action>.Call))!;
            return (p.Type.Name + "." + p.Field.Name, (Func<object?>)(() => call.GetValue(wire)));
        })
        .ToList();

    /// <summary>
    /// LevelLab and the benchmarks start the real scene many times in one process and reset between runs with
    /// <see cref="GameState.ResetForTests"/>: a wire left pointing at the last run's screens would reach into them.
    /// </summary>
    [Fact]
    public void The_one_reset_puts_back_every_wire_the_start_up_sets()
    {
        GameState.ResetForTests();
        var wires = AllWires();
        var alone = wires.Select(w => w.Read()).ToList();

        GameWiring.Install(straightIntoPlay: true);
        var wired = wires.Where((w, i) => !Equals(w.Read(), alone[i])).Select(w => w.Name).ToList();
        GameState.ResetForTests();

        Assert.Contains("Screens.ShowGameWinBoard", wired);
        Assert.Contains("ModAd.SetLevelInterCd", wired);
        Assert.Contains("LevelFlowSeam.ShowGameBoard", wired);
        Assert.All(wires.Select((w, i) => (w.Name, Same: Equals(w.Read(), alone[i]))), w => Assert.True(w.Same, w.Name + " was not reset"));
    }
}
