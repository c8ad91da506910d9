/*
 * Checks that a download either puts the complete file at its target or leaves the target alone,
 * with no partial file beside it. Each test serves the bytes from a loopback server and steps a
 * headless host until the download's task is done, then compares the file and, where leftovers
 * matter, the whole folder listing.
 */
using System.Text;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;
using Clingshot.Engine.Tests.Hosting;

namespace Clingshot.Engine.Tests.Platform;

/// <summary>Downloads land whole or not at all.</summary>
public sealed class DownloadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and the
    /// listings can't see another test's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "clingshot-download-tests", Guid.NewGuid().ToString("N"));

    public DownloadTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be removed is left behind rather than failing a test that has
        // already passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Sorted names without their paths, so one comparison shows both the expected file and any
    /// leftover next to it.
    /// </summary>
    private string[] FilesInDir(string dir) => Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void A_download_replaces_the_file_and_leaves_nothing_else_behind()
    {
        var picture = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
        using var server = new LoopbackServer(_ => new Reply(Body: picture));
        using var host = new HeadlessHost();
        var target = Path.Combine(_dir, "7-12345");
        File.WriteAllText(target, "old");

        var result = host.StepUntilDone(Http.Download(server.Url("/img.png"), target));

        Assert.True(result.Ok, result.Error);
        Assert.Equal(picture, File.ReadAllBytes(target));
        Assert.Equal(["7-12345"], FilesInDir(_dir));
    }

    [Fact]
    public void A_download_makes_its_missing_folder()
    {
        using var server = new LoopbackServer(_ => Reply.Text("data"));
        using var host = new HeadlessHost();
        // Two folder levels are missing here, not just the last one.
        var target = Path.Combine(_dir, "ADImages", "deeper", "1");

        var result = host.StepUntilDone(Http.Download(server.Url("/f"), target));

        Assert.True(result.Ok, result.Error);
        Assert.Equal("data", File.ReadAllText(target));
    }

    public static TheoryData<string> Failures => new() { "refused", "cut short", "stalled mid-body" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_leaves_the_old_file_as_it_was(string failure)
    {
        // Ten bytes are sent where a thousand are declared. "cut short" then closes the
        // connection, while "stalled mid-body" keeps it open, so only the time-out of 500 ms below
        // can end that download.
        var part = Encoding.ASCII.GetBytes("0123456789");
        using var server = new LoopbackServer(_ => failure switch
        {
            "refused" => Reply.Text("not found", 404),
            "cut short" => new Reply(Body: part) { DeclaredLength = 1000, CloseEarly = true },
            _ => new Reply(Body: part) { DeclaredLength = 1000 },
        });
        using var host = new HeadlessHost();
        var target = Path.Combine(_dir, "picture");
        File.WriteAllText(target, "old");

        var result = host.StepUntilDone(Http.Download(server.Url("/f"), target, TimeSpan.FromMilliseconds(500)));

        Assert.False(result.Ok);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal(["picture"], FilesInDir(_dir));
    }

    [Fact]
    public void A_download_without_a_path_is_an_error_result()
    {
        using var host = new HeadlessHost();
        // The path is a single blank, which has to count as no path. Nothing needs to listen at
        // the address, since the expected error is about the path.
        var result = host.StepUntilDone(Http.Download("http://127.0.0.1:9/f", " "));
        Assert.Equal("A download needs a file path", result.Error);
    }
}
