using Clingshot.Engine.Core;

namespace Clingshot.Util.Audio;

/// <summary>
/// The game's three sound channels, music, effects and voice, reachable from anywhere through <see cref="Ins"/>.
/// Also silences the music for a video and brings it back after.
/// </summary>
public sealed class AudioManager : Component
{
    public const string TemplatePath = "Audio/AudioManager";

    public static AudioManager? Ins { get; private set; }

    public AudioPlayer? MusicPlayer;
    public AudioPlayer? SfxPlayer;
    /// <summary>Kept for voice lines; nothing plays on it yet.</summary>
    public AudioPlayer? VoicePlayer;

    /// <summary>Content paths of the tracks <see cref="PlayRandomMusic"/> picks from.</summary>
    public string[] MusicList = [];

    /// <summary>The music was at full volume when a video started, so it comes back when the video ends.</summary>
    [NonSerialized] public bool musicIsOn;

    protected override void Awake() => Ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    public void PlayRandomMusic()
    {
        if (MusicPlayer is null || MusicList.Length == 0) return;
        MusicPlayer.Play(MusicList[GameRandom.Range(0, MusicList.Length)]);
    }

    public void VideoPlayStart()
    {
        if (MusicPlayer is null) return;
        if (MusicPlayer.Vol < 1)
        {
            musicIsOn = false;
            return;
        }
        musicIsOn = true;
        MusicPlayer.Vol = 0;
    }

    public void VideoPlayCancel()
    {
        if (!musicIsOn || MusicPlayer is null) return;
        // Spent: a second end of the same video must not turn the music up again.
        musicIsOn = false;
        MusicPlayer.Vol = 1;
        PlayRandomMusic();
    }

    internal static void ResetForTests() => Ins = null;
}
