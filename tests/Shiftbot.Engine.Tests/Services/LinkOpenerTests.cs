/*
 * Checks which addresses a link opener accepts and how it passes them on. RecordingLauncher stands
 * in for the process start, so a test can inspect the start info without opening anything; the
 * refusal cases also go through FakeLinkOpener, which must judge them alike.
 */
using System.Diagnostics;
using Shiftbot.Engine.Services;

namespace Shiftbot.Engine.Tests.Services;

public class LinkOpenerTests
{
    sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public bool Launch(ProcessStartInfo startInfo) { Started.Add(startInfo); return true; }
    }

    /// <summary>
    /// Being absolute is not enough: .NET on Unix parses "/etc/passwd" as an absolute file address,
    /// so the scheme has to be checked too. "-h" would reach the program as an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("relative/page.html")]
    [InlineData("//example.com/no-scheme")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=com.shiftbot.game")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("-h")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Refuses_anything_but_absolute_http_and_https(string? url)
    {
        var launcher = new RecordingLauncher();
        var opener = new LocalLinkOpener(launcher);
        Assert.False(opener.OpenLink(url!));
        Assert.Empty(launcher.Started);
        var fake = new FakeLinkOpener();
        Assert.False(fake.OpenLink(url!));
        Assert.Empty(fake.Opened);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.shiftbot.game", "https://play.google.com/store/apps/details?id=com.shiftbot.game")]
    [InlineData("http://example.com/a b;rm -rf ~&x=$(id)", "http://example.com/a%20b;rm%20-rf%20~&x=$(id)")]
    [InlineData("  HTTPS://Example.com/Policy  ", "https://example.com/Policy")]
    public void Hands_http_addresses_to_the_opener_as_one_argument_without_a_shell(string url, string passed)
    {
        var launcher = new RecordingLauncher();
        var opener = new LocalLinkOpener(launcher);
        Assert.True(opener.OpenLink(url));

        var psi = Assert.Single(launcher.Started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The address goes into ArgumentList, which needs no quoting; Process.Start throws if
        // Arguments is filled as well. Spaces become %20, the host turns to lower case and the
        // path keeps its case.
        Assert.Equal("", psi.Arguments);
        Assert.Equal(new[] { passed }, psi.ArgumentList);
    }
}
