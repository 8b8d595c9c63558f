/*
 * Covers files the loader cannot turn into text, JSON or XML at all. The tests replace or remove
 * files in a MemoryContentSource and check through Load that the failure is reported once, with a
 * usable position. One test uses FolderContentSource on a temporary folder instead, to check
 * decoding from disk. Several also require that tables which refer to the unreadable one stay
 * quiet, so the real cause is not buried.
 */
using System.Text;
using Precinct.Game.Content;
using Precinct.Game.Tests.Support;
using Precinct.Files;

namespace Precinct.Game.Tests.Content;

/// <summary>Files that cannot be read at all: each is one problem, naming the file and where it breaks.</summary>
public class UnreadableContentTests
{
    private static ContentReport Load(IContentSource source)
    {
        var report = new ContentReport();
        ContentLoader.Load(source, report);
        return report;
    }

    /// <summary>
    /// Each row has its fault on the third line, and the test relies on that. The document type row
    /// needs an XML declaration and a comment before it to get there.
    /// </summary>
    public static TheoryData<string, string> BrokenSvgs => new()
    {
        { "an unclosed tag", "<svg xmlns=\"http://www.w3.org/2000/svg\"\n  width=\"16\" height=\"16\">\n  <rect x=\"1\" </svg>\n" },
        { "a mismatched end tag", "<svg xmlns=\"http://www.w3.org/2000/svg\"\n  width=\"16\" height=\"16\">\n  <rect></circle>\n</svg>\n" },
        { "an unquoted attribute", "<svg xmlns=\"http://www.w3.org/2000/svg\"\n  width=\"16\" height=\"16\">\n  <rect x=1/>\n</svg>\n" },
        { "a stray ampersand", "<svg xmlns=\"http://www.w3.org/2000/svg\"\n  width=\"16\" height=\"16\">\n  <g>&</g>\n</svg>\n" },
        { "a document type", "<?xml version=\"1.0\"?>\n<!-- the picture -->\n<!DOCTYPE svg [<!ENTITY x \"y\">]>\n<svg width=\"16\" height=\"16\"/>\n" },
    };

    [Theory]
    [MemberData(nameof(BrokenSvgs))]
    public void An_svg_that_is_not_well_formed_names_the_line_it_breaks_on(string fault, string svg)
    {
        var report = Load(MemoryContentSource.FromRepository().With("art/ui/white.svg", svg));
        // The filter leaves room for other problems about the picture, but it may be called not
        // well-formed only once.
        var problem = Assert.Single(report.Problems, p => p.rule.Contains("not well-formed", StringComparison.Ordinal));
        Assert.Equal("art/ui/white.svg", problem.file);
        // The first column serves only this message, to tell which kind of fault was placed
        // wrongly.
        Assert.True(problem.entry.StartsWith("line 3", StringComparison.Ordinal), fault + ": " + problem);
    }

    public static TheoryData<string, string, int, int> NotUtf8 => new()
    {
        { "currencies.json", "{\n  \"currencies\": [\n    \xFF\n", 24, 3 },
        { "rooms.json", "{ \"rooms\": [ \"caf\xC3\" ] }", 17, 1 },
        { "missions.json", "{\n\"x\": \"\xED\xA0\x80\" }", 8, 2 },
        { "dailymissions.json", "\xEF\xBB\xBF{ \"a\": \"\xC0\xAF\" }", 11, 1 },
        { "art/ui/white.svg", "<svg width=\"16\" height=\"16\">\n<!-- \x80 -->\n</svg>", 34, 2 },
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void A_file_that_is_not_utf8_is_one_problem_naming_the_byte_and_line(string path, string latin1, int offset, int line)
    {
        // Latin-1 maps each character up to 0xFF to the byte of the same value, so the literals in
        // the rows are the file's bytes. WithBytes then hands them over without encoding them as
        // valid UTF-8 first.
        var bytes = Encoding.Latin1.GetBytes(latin1);
        var report = Load(MemoryContentSource.FromRepository().WithBytes(path, bytes));
        var problem = Assert.Single(report.Problems, p => p.file == path);
        Assert.Equal("byte " + offset + " (line " + line + ")", problem.entry);
        Assert.Contains("not valid UTF-8", problem.rule, StringComparison.Ordinal);
    }

    [Fact]
    public void The_folder_source_refuses_bytes_that_are_not_utf8()
    {
        // A fresh name for each run keeps parallel or interrupted runs from meeting in the same
        // folder; the finally block removes it even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "precinct-utf8-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "levels.json"), new byte[] { (byte)'{', (byte)'\n', (byte)'"', 0xE9, (byte)'"', (byte)'}' });
            // This file begins with a byte order mark, which ReadText must accept and leave out of
            // the text it returns.
            File.WriteAllBytes(Path.Combine(dir, "skills.json"), Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{ \"skills\": [] }")).ToArray());
            var source = new FolderContentSource(dir);
            var error = Assert.Throws<ContentEncodingException>(() => source.ReadText("levels.json"));
            Assert.Equal((3, 2), (error.ByteOffset, error.Line));
            Assert.Equal("{ \"skills\": [] }", source.ReadText("skills.json"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_syntax_error_in_rooms_is_its_one_problem_with_its_real_line()
    {
        string rooms = RepositoryContent.Source.ReadText("rooms.json");
        // Searching from the "rooms" key finds the opening brace of the first room, not that of
        // the root object.
        int brace = rooms.IndexOf('{', rooms.IndexOf("\"rooms\"", StringComparison.Ordinal));
        string broken = rooms[..brace] + "{ ," + rooms[(brace + 1)..];
        // The comma added after the brace is the error, and it stays on the brace's line. The
        // expected line is therefore the number of line breaks before the brace plus one, whatever
        // the file's layout.
        int line = 1 + broken[..brace].Count(c => c == '\n');
        // The second damaged file shows that loading goes on after rooms.json fails: its problem
        // must still be reported.
        var report = Load(MemoryContentSource.FromRepository().With("rooms.json", broken).With("skills.json", "{ \"skills\": 7 }"));
        var problem = Assert.Single(report.Problems, p => p.file == "rooms.json");
        Assert.Contains("(line " + line + ")", problem.entry, StringComparison.Ordinal);
        Assert.StartsWith("cannot be read", problem.rule, StringComparison.Ordinal);
        var others = report.Problems.Where(p => p.file != "rooms.json").ToList();
        Assert.All(others, p => Assert.Equal("skills.json", p.file));
        // Needed beside the All check, which passes on an empty list and would not notice that
        // skills.json had been ignored.
        Assert.NotEmpty(others);
    }

    /// <summary>
    /// A null text means the file is removed, not emptied. The other rows open a list and never
    /// close it, so the JSON parser gives up.
    /// </summary>
    public static TheoryData<string, string> UnreadableTables => new()
    {
        { "rooms.json", "{ \"rooms\": [ }" },
        { "currencies.json", "{ \"currencies\": [ }" },
        { "skills.json", "{ \"skills\": [ }" },
        { "items.json", "{ \"items\": [ }" },
        { "missions.json", "{ \"missions\": [ }" },
        { "levels.json", "{ \"levels\": [ }" },
        { "shops.json", "{ \"gems\": [ }" },
        { "shops.json", null! },
        { "wheel.json", "{ \"slots\": [ }" },
        { "wheel.json", null! },
        { "rooms.json", null! },
        { "currencies.json", null! },
    };

    [Theory]
    [MemberData(nameof(UnreadableTables))]
    public void A_table_that_cannot_be_read_brings_no_follow_on_problems(string path, string? text)
    {
        var source = MemoryContentSource.FromRepository();
        source = text is null ? source.Without(path) : source.With(path, text);
        var report = Load(source);
        // Single applies to the whole report. With currencies.json gone, for example, shop prices
        // that name a currency must not each be reported as naming an unknown one.
        var problem = Assert.Single(report.Problems);
        Assert.Equal(path, problem.file);
    }
}
