/*
 * Checks that links are opened only when they are http or https addresses. Most tests swap the
 * host's opener for one that records what it gets, so no real browser starts and a refusal shows
 * as an empty list. The others call the system opener directly with a program path of their own,
 * to see what is started and with which arguments.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;
using Clingshot.Engine.Tests.Hosting;

namespace Clingshot.Engine.Tests.Platform;

public class BrowserTests
{
    /// <summary>
    /// The opener adds to the same list that is returned, so the list fills up as the test goes on.
    /// The caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, List<Uri> Opened) HostWithOpener(bool answer = true)
    {
        var opened = new List<Uri>();
        var host = new HeadlessHost(new HostOptions { OpenUrl = uri => { opened.Add(uri); return answer; } });
        return (host, opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("relative/page.html")]
    [InlineData("https:///no-host")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_web_address_is_refused_with_a_log_line_and_never_reaches_the_opener(string? url)
    {
        var (host, opened) = HostWithOpener();
        using (host)
        {
            using var log = Debug.Capture();
            Assert.False(Browser.OpenUrl(url));
            Assert.False(Application.OpenUrl(url!));
            Assert.Empty(opened);
            // Two lines are expected because both entry points were called, and each has to log
            // its own refusal. A null address prints as nothing, so it gives the same text as an
            // empty one.
            Assert.Equal(2, log.Count($"Refused to open a link that is not a web address: {url}"));
        }
    }

    [Theory]
    [InlineData("http://example.com/user/my.html?data={\"appid\":1}", "http")]
    [InlineData("HTTPS://Example.com/ucenter/user/license.html", "https")]
    public void A_web_address_goes_to_the_hosts_opener_which_has_the_last_word(string url, string scheme)
    {
        var (host, opened) = HostWithOpener(answer: false);
        using (host)
        {
            Assert.False(Browser.OpenUrl(url));   // the opener said no
            // Uri puts the scheme in lower case, so an address typed with HTTPS is expected as
            // "https".
            Assert.Equal(scheme, Assert.Single(opened).Scheme);
        }
        var (yes, openedByYes) = HostWithOpener(answer: true);
        using (yes) Assert.True(Browser.OpenUrl(url));
        Assert.Single(openedByYes);
    }

    [Fact]
    public void The_system_opener_gets_the_address_as_its_one_argument_and_no_shell_sees_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-browser-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var output = Path.Combine(dir, "argv");
            var opener = Path.Combine(dir, "opener.sh");
            // The script writes its argument count and then one argument per line. It writes to a
            // temporary name and renames at the end, so the wait below can't see a half-written
            // file.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{output}.tmp' && mv '{output}.tmp' '{output}'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var marker = Path.Combine(dir, "ran");
            // If a shell ever parsed this address, one of the separators or substitutions in it
            // would run touch and create the marker file.
            var uri = new Uri($"https://example.com/a;touch {marker};$(touch {marker})`touch {marker}`&&touch {marker}|x");

            Assert.True(SystemBrowser.Open(uri, opener));

            HostSteps.WaitFor(() => File.Exists(output), "the opener writing its arguments");
            Assert.Equal(["1", uri.AbsoluteUri], File.ReadAllLines(output));
            Assert.False(File.Exists(marker));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_system_opener_refuses_a_file_address_itself_and_starts_nothing()
    {
        using var host = new HeadlessHost();
        using var log = Debug.Capture();
        // The opener path names no program, and the log must hold the refusal and nothing else, so
        // an attempt to start it that logged a failure would show.
        Assert.False(SystemBrowser.Open(new Uri("file:///etc/passwd"), "/nonexistent/opener"));
        Assert.Equal(["Refused to open a link that is not a web address: file:///etc/passwd"], log.Messages);
    }
}
