using System.Globalization;

namespace Clingshot.DesktopHost;

/// <summary>
/// How the desktop host behaves, including the ways it can fail on purpose so that every failure path of the game
/// can be played: never answering, answering text that is not JSON, answering "Status": false, having no videos.
/// </summary>
public sealed record DesktopHostSettings
{
    /// <summary>Asynchronous calls are never answered.</summary>
    public bool NeverAnswer { get; init; }

    /// <summary>Asynchronous calls are answered with text that is not JSON.</summary>
    public bool AnswerGarbage { get; init; }

    /// <summary>Videos, purchases and logins are answered with "Status": false.</summary>
    public bool AnswerStatusFalse { get; init; }

    /// <summary>No rewarded video is ever ready.</summary>
    public bool NoVideos { get; init; }

    /// <summary>
    /// How long the host takes to answer a call: a phone's host answers within a frame or two, and start-up waits
    /// for every module's answer in turn, so a longer default would only slow the start.
    /// </summary>
    public TimeSpan AnswerDelay { get; init; } = TimeSpan.FromSeconds(0.02);

    /// <summary>How long a rewarded video plays before it has earned its reward.</summary>
    public TimeSpan VideoLength { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long an interstitial stays before it closes by itself.</summary>
    public TimeSpan InterstitialLength { get; init; } = TimeSpan.FromSeconds(3);

    public const string Usage = """
          --host-never-answer  the native host never answers (start-up stops at the bridge)
          --host-garbage       the native host answers with text that is not JSON
          --host-status-false  videos, purchases and logins answer "Status": false
          --host-no-videos     no rewarded video is ever ready
          --host-delay SECONDS how long the native host takes to answer (default 0.25)
          --host-video SECONDS how long a rewarded video plays (default 5)
        """;

    /// <summary>
    /// Takes the host's options out of a command line and returns the rest in order. A bad value throws an
    /// <see cref="ArgumentException"/> that names the option.
    /// </summary>
    public static DesktopHostSettings Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var s = new DesktopHostSettings();
        rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--host-never-answer": s = s with { NeverAnswer = true }; break;
                case "--host-garbage": s = s with { AnswerGarbage = true }; break;
                case "--host-status-false": s = s with { AnswerStatusFalse = true }; break;
                case "--host-no-videos": s = s with { NoVideos = true }; break;
                case "--host-delay": s = s with { AnswerDelay = Seconds(args, ref i) }; break;
                case "--host-video": s = s with { VideoLength = Seconds(args, ref i) }; break;
                default: rest.Add(args[i]); break;
            }
        }
        return s;
    }

    private static TimeSpan Seconds(IReadOnlyList<string> args, ref int i)
    {
        var option = args[i];
        if (i + 1 >= args.Count) throw new ArgumentException($"{option} needs a number of seconds");
        var text = args[++i];
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0 || v > 3600)
            throw new ArgumentException($"{option} takes a number of seconds from 0 to 3600, not \"{text}\"");
        return TimeSpan.FromSeconds(v);
    }
}
