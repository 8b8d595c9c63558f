/*
 * Checks how FileEventSink collects lines and appends them to a file: when they reach the disk,
 * how a full file is moved aside, and what happens if the disk refuses. Each test builds its sink
 * with small limits, appends short JSON lines and reads the files back. The warnings list receives
 * the sink's complaints, so an empty list means nothing went wrong.
 */
using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests.Platform;

public sealed class FileEventSinkTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "precinct-events-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = [];

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A missing file reads as no lines, which lets a test look before the sink has written for the
    /// first time.
    /// </summary>
    private static string[] Read(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    [Fact]
    public void Lines_reach_the_file_every_few_lines_and_on_flush_in_a_folder_it_creates()
    {
        var sink = new FileEventSink(Path.Combine(root, "data", "precinct"), "analytics-mobile.jsonl", warnings.Add, flushEvery: 3);

        sink.Append("{\"n\":1}");
        sink.Append("{\"n\":2}");
        Assert.Empty(Read(sink.FilePath));

        sink.Append("{\"n\":3}");
        Assert.Equal(["{\"n\":1}", "{\"n\":2}", "{\"n\":3}"], Read(sink.FilePath));

        // A line break inside a record would split it in two; it must arrive as a space, so one
        // record stays one line.
        sink.Append("{\"n\":\n4}");
        sink.Flush();
        // A second flush has nothing left to write and must not repeat the line.
        sink.Flush();
        Assert.Equal(["{\"n\":1}", "{\"n\":2}", "{\"n\":3}", "{\"n\": 4}"], Read(sink.FilePath));

        // A second run of the game adds to the same file.
        var next = new FileEventSink(Path.Combine(root, "data", "precinct"), "analytics-mobile.jsonl", warnings.Add);
        next.Append("{\"n\":5}");
        next.Flush();
        Assert.Equal(5, Read(sink.FilePath).Length);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_full_file_moves_aside_so_the_two_stay_under_twice_the_cap()
    {
        // Each line is 40 bytes with its line break: two fit under the 100-byte cap, a third does not.
        var sink = new FileEventSink(root, "analytics-app-events.jsonl", warnings.Add, flushEvery: 1, maxBytes: 100);
        // Six characters up to the number, eight for the pad key, 23 for the padding and two to
        // close make 39; this holds for one-digit numbers only.
        string Line(int n) => "{\"n\":" + n + ",\"pad\":\"" + new string('x', 23) + "\"}";
        Assert.Equal(39, Line(1).Length);

        for (int n = 1; n <= 5; n++)
        {
            sink.Append(Line(n));
            Assert.True(new FileInfo(sink.FilePath).Length <= 100);
        }

        Assert.Equal([Line(3), Line(4)], Read(sink.RotatedFilePath));
        Assert.Equal([Line(5)], Read(sink.FilePath));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_disk_that_refuses_the_write_costs_the_lines_and_one_warning_but_never_throws()
    {
        Directory.CreateDirectory(root);
        // A plain file stands where a parent folder is needed, so creating the sink's folder
        // fails.
        var blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var sink = new FileEventSink(Path.Combine(blocker, "precinct"), "analytics-mobile.jsonl", warnings.Add, flushEvery: 1);

        sink.Append("{\"n\":1}");
        sink.Append("{\"n\":2}");
        sink.Flush();

        // With flushEvery at 1 both appends try to write and fail, yet there is just one warning,
        // and it names the file.
        var warning = Assert.Single(warnings);
        Assert.Contains("analytics-mobile.jsonl", warning, StringComparison.Ordinal);
    }
}
