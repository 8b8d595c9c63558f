using System.Text;
using Precinct.Game.Content;
using Precinct.Game.Tests.Support;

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
        var problem = Assert.Single(report.Problems, p => p.rule.Contains("not well-formed", StringComparison.Ordinal));
        Assert.Equal("art/ui/white.svg", problem.file);
        Assert.True(problem.entry.StartsWith("line 3", StringComparison.Ordinal), fault + ": " + problem);
    }
}
