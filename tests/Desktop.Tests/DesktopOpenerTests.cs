/*
 * Checks which links DesktopOpener agrees to open and which program and arguments it would start
 * for links and shared files. The opener takes a function in place of really starting a process;
 * here that function records each ProcessStartInfo in a list and answers whether the start worked.
 * Tests then read the list, the returned bool and the log.
 */
using System.Diagnostics;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public class DesktopOpenerTests
{
    private readonly DebugLog _log = new(() => 0);
    private readonly List<ProcessStartInfo> _started = [];

    /// <summary>
    /// The request is recorded before the answer is given, so a start that is made to fail is still
    /// in the list. Without an answer function each start succeeds.
    /// </summary>
    private DesktopOpener Opener(Func<ProcessStartInfo, bool>? answer = null) => new(_log, p =>
    {
        _started.Add(p);
        return answer?.Invoke(p) ?? true;
    });

    /// <summary>
    /// Schemes match in either case. A mail link passes only as one bare address: a query, a second
    /// address or an encoded "?" (%3F) is refused, since it could attach a file. A store link
    /// passes only with a plain app id and nothing after it.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/book", true)]
    [InlineData("HTTP://example.org", true)]
    [InlineData("mailto:hello@example.org", true)]
    [InlineData("market://details?id=app", true)]
    [InlineData("market://details?id=id.tofitofira.ar_book", true)]
    [InlineData("MAILTO:Hello.Kids+ar@mail.example.org", true)]
    [InlineData("mailto:hello@example.org?attach=/home/child/.ssh/id_rsa", false)]
    [InlineData("mailto:hello@example.org?subject=hi&body=x", false)]
    [InlineData("mailto:?to=hello@example.org&attach=~/Pictures", false)]
    [InlineData("mailto:hello@example.org,other@example.org", false)]
    [InlineData("mailto:hello@example.org%3Fattach%3D/etc/passwd", false)]
    [InlineData("mailto:hello", false)]
    [InlineData("mailto:", false)]
    [InlineData("market://details?id=app&attach=/etc/passwd", false)]
    [InlineData("market://details?id=../../etc", false)]
    [InlineData("market://search?q=games", false)]
    [InlineData("market://details?id=", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("", false)]
    public void Only_web_mail_and_store_links_are_opened(string url, bool opens)
    {
        Assert.Equal(opens, Opener().OpenLink(url));
        Assert.Equal(opens ? 1 : 0, _started.Count);
        // A refused link must leave one warning that ends with the link itself; an opened one must
        // leave none.
        Assert.Equal(opens ? 0 : 1, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.EndsWith($"not opened (only web links, one plain mail address and an app's store page are): {url}", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_link_is_one_argument_of_the_opener_never_a_shell_command()
    {
        const string url = "https://example.org/a b;rm -rf ~&x=$(id)";
        Opener().OpenLink(url);
        var start = Assert.Single(_started);
        Assert.False(start.UseShellExecute);
        Assert.Equal("xdg-open", start.FileName);
        // Each ArgumentList entry reaches the program as a single argument, so the spaces, the
        // semicolon and $(id) stay plain text.
        Assert.Equal([url], start.ArgumentList);
    }

    [Fact]
    public void Sharing_hands_the_file_to_the_mail_program_and_without_one_opens_its_folder()
    {
        var file = Path.Combine(Path.GetTempPath(), "tofi capture.png");
        Assert.True(Opener().Share(file, "Tofi & Tofira", "Look!"));
        var mail = Assert.Single(_started);
        Assert.Equal("xdg-email", mail.FileName);
        Assert.Equal(["--subject", "Tofi & Tofira", "--body", "Look!", "--attach", file], mail.ArgumentList);

        // The next opener records into the same list, so the mail start has to go first.
        _started.Clear();
        // Only xdg-email is made to fail, which forces the second try with xdg-open on the folder
        // that holds the file.
        Assert.True(Opener(p => p.FileName != "xdg-email").Share(file, "s", "b"));
        Assert.Equal(["xdg-email", "xdg-open"], _started.Select(p => p.FileName));
        Assert.Equal([Path.GetDirectoryName(file)!], _started[1].ArgumentList);
    }
}
