/*
 * Checks which files content paths can reach when symbolic links are involved. The constructor
 * lays out real files and links under a fresh temporary root, Host opens a main and an extra
 * content folder over them, and the tests load single assets or list a folder. Dispose removes the
 * whole tree after each test.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tests.Content;

/// <summary>Content paths resolve inside the content folders, also when a symbolic link sits on the way.</summary>
public sealed class ContentPathTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "clingshot-content-paths", Guid.NewGuid().ToString("N"));

    // content/            the main content folder
    //   Texts/inside.txt
    //   Texts/alias.txt  -> ../Other/real.txt       (stays inside)
    //   Texts/out.txt    -> <root>/outside/secret.txt
    //   Texts/etc.txt    -> /etc/hostname            (absolute, outside)
    //   Texts/up.txt     -> ../../outside/secret.txt (relative, outside)
    //   Escape/          -> <root>/outside           (a linked folder leading out)
    //   Loop.txt         -> Loop.txt
    //   Other/real.txt
    // extra/              a second content folder, reached through a link of its own
    //   More/more.txt
    // outside/secret.txt
    public ContentPathTests()
    {
        // The files come first because Write creates the parent folders and Link does not.
        Write("content/Texts/inside.txt", "inside");
        Write("content/Other/real.txt", "real");
        Write("outside/secret.txt", "secret");
        Write("extra-real/More/more.txt", "more");
        // A relative target is resolved from the folder that holds the link, here content/Texts.
        Link("content/Texts/alias.txt", "../Other/real.txt");
        Link("content/Texts/out.txt", Path.Combine(_root, "outside/secret.txt"));
        Link("content/Texts/etc.txt", "/etc/hostname");
        Link("content/Texts/up.txt", "../../outside/secret.txt");
        Directory.CreateSymbolicLink(Path.Combine(_root, "content/Escape"), Path.Combine(_root, "outside"));
        // Points at itself, so following it never reaches a file.
        Link("content/Loop.txt", "Loop.txt");
        // The root itself is a link, so a file's resolved path lies under extra-real. Comparing it
        // with the unresolved root would wrongly refuse More/more.
        Directory.CreateSymbolicLink(Path.Combine(_root, "extra"), Path.Combine(_root, "extra-real"));
    }

    /// <summary>
    /// A recursive delete removes the links themselves and does not follow them, so /etc/hostname
    /// is not touched.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string rel, string text)
    {
        var f = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    private void Link(string rel, string target) => File.CreateSymbolicLink(Path.Combine(_root, rel), target);

    private HeadlessHost Host() => new(new HostOptions
    {
        ContentRoot = Path.Combine(_root, "content"),
        ExtraContentRoots = { Path.Combine(_root, "extra") },
    });

    [Theory]
    [InlineData("Texts/inside", "inside")]
    [InlineData("Texts/alias", "real")]
    [InlineData("More/more", "more")]
    [InlineData("Texts/out", null)]
    [InlineData("Texts/etc", null)]
    [InlineData("Texts/up", null)]
    [InlineData("Escape/secret", null)]
    [InlineData("Loop", null)]
    public void A_link_is_followed_only_while_it_stays_inside_a_content_folder(string path, string? expected)
    {
        using var host = Host();
        using var log = Debug.Capture();
        var asset = Resources.Load<TextAsset>(path);
        Assert.Equal(expected, asset?.Text);
        // A refused link must leave a warning that names the path, while an accepted one must load
        // silently.
        if (expected is null)
            Assert.Contains(log.Warnings, w => w.Contains(path));
        else
            Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Listing_a_folder_through_a_link_that_leads_out_loads_nothing_from_outside()
    {
        using var host = Host();
        Assert.Empty(Resources.LoadAll<TextAsset>("Escape"));
        // The text "real" comes through alias.txt, which is listed before inside.txt. The links
        // etc, out and up lead outside and are left out.
        Assert.Equal(["real", "inside"], Resources.LoadAll<TextAsset>("Texts").Select(t => t.Text));
    }
}
