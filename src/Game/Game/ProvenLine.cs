using System.Globalization;
using System.Text;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>
/// One fling of a level's proven line as it was made: the body part that held the ragdoll and where that part was at
/// the press, and the aim line of the fling (from <see cref="Center"/> by <see cref="Aim"/>, world units).
/// </summary>
public readonly record struct LineFling(int Index, string HoldPart, Vector2 HoldAt, Vector2 Center, Vector2 Aim)
{
    public Vector2 Target => Center + Aim;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One line of text: "fling INDEX PART HOLDX HOLDY CENTERX CENTERY AIMX AIMY".</summary>
    public string Write() => string.Create(Inv,
        $"fling {Index} {HoldPart} {HoldAt.X:R} {HoldAt.Y:R} {Center.X:R} {Center.Y:R} {Aim.X:R} {Aim.Y:R}");

    /// <summary>Reads the lines <see cref="Write"/> makes; anything else is skipped (a log line), a broken one refused.</summary>
    public static List<LineFling> ReadAll(string text)
    {
        var list = new List<LineFling>();
        foreach (var raw in text.Split('\n'))
        {
            var w = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0 || w[0] != "fling") continue;
            float F(int i) => float.TryParse(w[i], NumberStyles.Float, Inv, out var v) && float.IsFinite(v)
                ? v : throw new FormatException($"not a number in '{raw.Trim()}'");
            if (w.Length != 9 || !int.TryParse(w[1], NumberStyles.None, Inv, out int index))
                throw new FormatException($"not a fling: '{raw.Trim()}'");
            list.Add(new LineFling(index, w[2], new Vector2(F(3), F(4)), new Vector2(F(5), F(6)), new Vector2(F(7), F(8))));
        }
        return list;
    }
}

/// <summary>
/// Plays a proven line headless from a fresh start, as the level replays are checked, and notes each fling where it
/// was made. The game's state is process-wide, so this runs in a process of its own (the desktop game starts itself
/// with "--trace-line"), or in a test between two plays.
/// </summary>
public static class ProvenLineTrace
{
    public static List<LineFling> Run(Replay replay, string contentRoot)
    {
        GameState.ResetForTests();
        var data = Path.Combine(Path.GetTempPath(), "clingshot-line-trace", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HostOptions
            {
                ContentRoot = contentRoot,
                DataDir = data,
                Seed = replay.Seed,
                ScreenWidth = replay.ScreenWidth,
                ScreenHeight = replay.ScreenHeight,
            }, replay.FrameTime);
            var (n, bonus) = Replay.ParseLevel(replay.Level);
            // Level 10, 20, … is first met as a bonus level; its own template is played once that bonus is done.
            if (bonus < 0 && ModLogic.JudgeLevelIsBonus(n)) PlayerPrefs.SetInt(ModLogic.BonusKey(n), n);
            MenuScene.Register();
            MenuScene.StartOnLoad.Call = starter =>
            {
                starter.level = n;
                starter.bonus = bonus;
                return true;
            };
            int passes = 0;
            EventCenter.AddListener(EventDefine.PassLevel, () => passes++);
            host.LoadScene(MenuScene.Name);
            host.Step();
            return Follow(host, replay, () => passes > 0);
        }
        finally
        {
            GameState.ResetForTests();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Feeds the replay to a level just started in <paramref name="host"/> and notes its flings, up to the pass, a
    /// fall-out, or the end of the replay.
    /// </summary>
    public static List<LineFling> Follow(HeadlessHost host, Replay replay, Func<bool> passed)
    {
        var flings = new List<LineFling>();
        var logic = ModLogic.Ins.Alive() ?? throw new InvalidOperationException("no level controller");
        var player = logic.CurPlayer.Alive() ?? throw new InvalidOperationException($"level {replay.Level} did not spawn a ragdoll");
        var role = player.GetComponent<LaunchRole>()!;
        var playback = new ReplayPlayback(replay);
        bool wasPressed = false;
        (string Part, Vector2 At)? hold = null;
        for (int i = 0; i < replay.FrameCount + 240 && !passed(); i++)
        {
            var (pos, pressed) = playback.Next();
            bool heldBefore = role.IsExistFixedJoint();
            if (pressed && !wasPressed) hold = Holder(role);
            if (pressed) host.PointerDown(pos); else { host.PointerMove(pos); host.PointerUp(); }
            var center = role.center_pos;
            var target = role.target_pos;
            host.Step();
            if (logic.CurPlayer != player) break;
            if (wasPressed && !pressed && heldBefore && !role.IsExistFixedJoint() && hold is { } h)
                flings.Add(new LineFling(flings.Count, h.Part, h.At, new Vector2(center.X, center.Y), new Vector2(target.X - center.X, target.Y - center.Y)));
            wasPressed = pressed;
        }
        return flings;
    }

    /// <summary>The body part that holds the ragdoll and where it is, or null while nothing holds it.</summary>
    public static (string Part, Vector2 At)? Holder(LaunchRole role)
    {
        foreach (var part in role.body_parts)
            if (part && part.GetComponent<FixedJoint2D>() is { } joint && joint) return (part.Name, part.Transform.Position);
        return null;
    }

    /// <summary>The lines a "--trace-line" run prints.</summary>
    public static string WriteAll(IEnumerable<LineFling> flings)
    {
        var sb = new StringBuilder();
        foreach (var f in flings) sb.Append(f.Write()).Append('\n');
        return sb.ToString();
    }
}
