/*
 * Checks which links may be opened, asking the rule directly and then a recording opener, so that
 * both must agree on every row.
 */
using Precinct.Game.Platform;

namespace Precinct.Game.Tests.Platform;

public class UrlRulesTests
{
    /// <summary>
    /// An allowed scheme is not enough: the rows also refuse an address starting with a dash, a
    /// missing host, white space and a non-ASCII letter. The scheme's case does not matter.
    /// </summary>
    [Theory]
    [InlineData("https://precinct.example/privacy", true)]
    [InlineData("HTTPS://precinct.example/a?b=c;d$(e)'f", true)]
    [InlineData("mailto:support@precinct.example?subject=Question%20on%20Precinct", true)]
    [InlineData("http://precinct.example/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("mailto:--version", false)]
    [InlineData("https://", false)]
    [InlineData("https://precinct.example/a b", false)]
    [InlineData("https://precinct.example/\nsecond", false)]
    [InlineData("https://précinct.example/", false)]
    [InlineData("", false)]
    public void Only_mail_and_https_links_of_one_printable_word_are_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlRules.IsAllowed(url));
        var opener = new RecordingUrlOpener();
        Assert.Equal(allowed, opener.Open(url));
        // A refused link must leave no record, besides returning false.
        Assert.Equal(allowed ? 1 : 0, opener.Opened.Count);
    }
}
