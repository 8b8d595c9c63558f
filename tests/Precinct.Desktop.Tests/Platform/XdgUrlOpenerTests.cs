/*
 * Checks what XdgUrlOpener passes to xdg-open, with a shell script in a temporary folder taking
 * its place. The script appends its arguments and a closing "done" to a record file, which
 * Recorded polls because the script runs as a separate process. No record file means nothing was
 * started, and the warnings list collects what the opener reports.
 */
using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>The link opener against a stand-in xdg-open that writes down each argument it was given, one per line.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class XdgUrlOpenerTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "precinct-xdg-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();

    public XdgUrlOpenerTests()
    {
        Directory.CreateDirectory(root);
        // The quoted "$@" keeps each argument whole, so a link split in two would give two lines;
        // "done" comes last and marks a finished run.
        File.WriteAllText(Program, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> \"" + Record + "\"; done\nprintf 'done\\n' >> \"" + Record + "\"\n");
        File.SetUnixFileMode(Program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private string Program => Path.Combine(root, "xdg-open");

    private string Record => Path.Combine(root, "args.txt");

    /// <summary>Where a command slipped into a link would leave its mark if a shell ever read it.</summary>
    private string Injected => Path.Combine(root, "injected");

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>The arguments of every run so far, waiting (a few seconds at most) for the runs to finish writing.</summary>
    private string[] Recorded(int runs)
    {
        // At most 200 × 25 ms = 5 seconds. After that, whatever was written is returned, so the
        // caller's assertion fails instead of hanging.
        for (int i = 0; i < 200; i++)
        {
            if (File.Exists(Record) && File.ReadAllLines(Record).Count(l => l == "done") >= runs)
            {
                break;
            }

            Thread.Sleep(25);
        }

        return File.Exists(Record) ? File.ReadAllLines(Record) : Array.Empty<string>();
    }

    [Theory]
    [InlineData("mailto:support@precinct.example?subject=Question%20on%20Pr%C3%A9cinct%20(GOOGLE:)")]
    [InlineData("https://play.google.com/store/apps/details?id=games.precinct.station")]
    [InlineData("https://precinct.example/a;touch${IFS}INJECTED;$(touch${IFS}INJECTED)`touch${IFS}INJECTED`'\"|&")]
    public void A_link_is_the_one_argument_of_xdg_open_word_for_word(string url)
    {
        // Attribute arguments must be constants, so the path goes in here. In the link, ${IFS}
        // would become white space in a shell, which makes the commands work without a literal
        // space.
        url = url.Replace("INJECTED", Injected, StringComparison.Ordinal);
        var opener = new XdgUrlOpener(warnings.Add, Program);
        Assert.True(opener.Open(url));
        Assert.Equal(new[] { url, "done" }, Recorded(1));
        Assert.False(File.Exists(Injected));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("http://precinct.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://precinct.example/a b")]
    [InlineData("https://precinct.example/\n--version")]
    public void Anything_but_a_mail_or_https_link_is_refused_with_a_warning_and_starts_nothing(string url)
    {
        var opener = new XdgUrlOpener(warnings.Add, Program);
        Assert.False(opener.Open(url));
        // A script started by mistake would run on its own, so it gets a moment to leave its
        // record.
        Thread.Sleep(100);
        Assert.False(File.Exists(Record));
        Assert.Single(warnings);
        // One refused link contains a line break, which must not split the warning.
        Assert.DoesNotContain('\n', warnings[0]);
    }

    [Fact]
    public void Without_xdg_open_the_game_is_told_once_and_nothing_throws()
    {
        // The "missing" folder is never made, so starting fails; both calls return false, but only
        // one warning may come.
        var opener = new XdgUrlOpener(warnings.Add, Path.Combine(root, "missing", "xdg-open"));
        Assert.False(opener.Open("https://precinct.example/privacy"));
        Assert.False(opener.Open("mailto:support@precinct.example"));
        var warning = Assert.Single(warnings);
        Assert.Contains("xdg-utils", warning, StringComparison.Ordinal);
    }
}
