/*
 * Fixes the text format of Replay from both sides: what Write produces must be read back by Parse,
 * and hand-written text must give known frames or a known error. A frame is a pointer position
 * with a pressed flag, and the text lists only changes, so Parse fills in the frames between them.
 * Bad text and unreadable files both end in a FormatException that names the source.
 */
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game;

public class ReplayFormatTests
{
    /// <summary>
    /// Has no "frames" line, so a test adds its own count. The screen size matters: its middle,
    /// (270, 480), is where the pointer starts.
    /// </summary>
    private const string Header = "clingshot-replay 1\nlevel 3\nseed 7\nscreen 540 960\nframetime 0.016666666666666666\n";

    [Fact]
    public void A_replay_reads_back_frame_for_frame_as_written()
    {
        var r = new Replay { Level = "bonus:2", Seed = 99 };
        r.Frames.Add((new Vector2(10, 20), false));
        r.Frames.Add((new Vector2(10, 20), true));
        r.Frames.Add((new Vector2(33.25f, 47.125f), true));
        r.Frames.Add((new Vector2(33.25f, 47.125f), true));
        // 0.1 and 1e-3 have no exact binary form, so the exact comparison below fails if Write
        // drops digits.
        r.Frames.Add((new Vector2(0.1f, 1e-3f), false));
        r.Frames.Add((new Vector2(0.1f, 1e-3f), false));

        var back = Replay.Parse(r.Write(), "test");

        Assert.Equal("bonus:2", back.Level);
        Assert.Equal(99ul, back.Seed);
        Assert.Equal(r.Frames, back.Frames);
    }

    [Fact]
    public void The_pointer_holds_between_lines_and_after_the_end()
    {
        // Frame 0 has no line, so the pointer rests unpressed at the centre. Frame 2 repeats frame
        // 1, and "up" at frame 4 keeps the position from frame 3.
        var r = Replay.Parse(Header + "frames 6\n1 down 5 6\n3 move 7 8\n4 up\n", "test");
        Assert.Equal([(new Vector2(270, 480), false), (new Vector2(5, 6), true), (new Vector2(5, 6), true),
                      (new Vector2(7, 8), true), (new Vector2(7, 8), false), (new Vector2(7, 8), false)], r.Frames);
        Assert.Equal((new Vector2(7, 8), false), r.At(100));
    }

    /// <summary>
    /// The number after the name is the line, counted from 1. Errors about the text as a whole,
    /// such as a missing "frames" line, carry none.
    /// </summary>
    [Theory]
    [InlineData("", "test: empty")]
    [InlineData("hello\n", "test:1: not a replay")]
    [InlineData("clingshot-replay 1\nlevel 0\nframes 1\n", "test:2: '0' is not a level")]
    [InlineData("clingshot-replay 1\nlevel bonus:5\nframes 1\n", "test:2: 'bonus:5' is not a level")]
    [InlineData("clingshot-replay 1\nseed -3\nframes 1\n", "test:2: '-3' is not a seed")]
    [InlineData("clingshot-replay 1\nframes 4\n2 down 1 1\n1 up\n", "test:4: frames go backwards")]
    [InlineData("clingshot-replay 1\nframes 4\n2 jump 1 1\n", "test:3: unknown input 'jump'")]
    [InlineData("clingshot-replay 1\nframes 4\n2 down 1 NaN\n", "test:3: 'NaN' is not a number")]
    [InlineData("clingshot-replay 1\nframes 2\n5 down 1 1\n", "test: input at frame 5 is past the end")]
    [InlineData("clingshot-replay 1\n1 down 1 1\n", "test: no \"frames\" line")]
    [InlineData("clingshot-replay 1\nframetime 0\nframes 1\n", "test:2: '0' is not a frame time")]
    public void A_bad_replay_is_refused_with_its_name_and_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Replay.Parse(text, "test"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_named()
    {
        // The random directory name ensures that the path does not exist.
        var path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "x.replay");
        var e = Assert.Throws<FormatException>(() => Replay.Load(path));
        Assert.StartsWith(path, e.Message);
    }
}
