using System.Globalization;
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>One fling: the drag in world units and how many frames the ragdoll is left to settle before the press.</summary>
public readonly record struct Fling(Vector2 Drag, int Settle)
{
    public IEnumerable<(Vector2, bool)> Frames() => ReplaySearch.Fling(Drag, ReplaySearch.PixelsPerUnit, Settle);
}

/// <summary>A level and the flings made on it from spawn, one after another.</summary>
public sealed record FlingLine(string Level, ulong Seed, IReadOnlyList<Fling> Flings)
{
    public Replay ToReplay()
    {
        var replay = ReplaySearch.Make(Level, Flings.SelectMany(f => f.Frames()));
        replay.Seed = Seed;
        return replay;
    }

    public FlingLine Then(Fling next) => this with { Flings = [.. Flings, next] };

    // One line of text each way, so a worker process can be handed a line and answer it; "R" keeps floats exact.
    public string Encode()
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string> { Level, Seed.ToString(inv) };
        foreach (var f in Flings)
        {
            parts.Add(f.Drag.X.ToString("R", inv));
            parts.Add(f.Drag.Y.ToString("R", inv));
            parts.Add(f.Settle.ToString(inv));
        }
        return string.Join(' ', parts);
    }

    public static FlingLine Decode(string text)
    {
        var inv = CultureInfo.InvariantCulture;
        var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || (w.Length - 2) % 3 != 0) throw new FormatException($"not a fling line: '{text}'");
        var flings = new List<Fling>();
        for (int i = 2; i < w.Length; i += 3)
            flings.Add(new Fling(new Vector2(float.Parse(w[i], inv), float.Parse(w[i + 1], inv)), int.Parse(w[i + 2], inv)));
        return new FlingLine(w[0], ulong.Parse(w[1], inv), flings);
    }
}

/// <summary>What a fling line did: passed (and in how many frames), fell out, or where the ragdoll holds at its end.</summary>
public readonly record struct LineResult(bool Passed, bool Failed, bool Held, Vector2 Trunk, int Frames)
{
    public string Encode()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Join(' ', Passed ? "1" : "0", Failed ? "1" : "0", Held ? "1" : "0",
            Trunk.X.ToString("R", inv), Trunk.Y.ToString("R", inv), Frames.ToString(inv));
    }

    public static LineResult Decode(string text)
    {
        var inv = CultureInfo.InvariantCulture;
        var w = text.Split(' ');
        if (w.Length != 6) throw new FormatException($"not a line result: '{text}'");
        return new LineResult(w[0] == "1", w[1] == "1", w[2] == "1",
            new Vector2(float.Parse(w[3], inv), float.Parse(w[4], inv)), int.Parse(w[5], inv));
    }

    /// <summary>Plays a line from a fresh start of its level in this process.</summary>
    public static LineResult Of(FlingLine line, string contentRoot)
    {
        var replay = line.ToReplay();
        using var run = LevelRun.For(replay, contentRoot);
        run.Play(replay, tailFrames: 0);
        // Judged as check judges a replay, so the search never keeps a line that passes by blowing the ragdoll up.
        bool passed = run.Verdict == Verdict.Passed;
        bool failed = run.Failed;
        bool held = !failed && run.Role.IsExistFixedJoint();
        return new LineResult(passed, failed, held, failed ? Vector2.Zero : run.Trunk.Position, run.FramesPlayed);
    }
}
