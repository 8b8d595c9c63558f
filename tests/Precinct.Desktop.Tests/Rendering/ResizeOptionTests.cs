/*
 * Checks how LaunchOptions.Parse reads the resize, cache folder and atlas building options, and
 * that an atlas building run leaves pages the game can use. The parsing tests look only at the
 * returned options and the error text. The last test runs the program's entry point through
 * ProgramRun, then loads the atlas from the same folder at the same window size.
 */
using Precinct.Desktop;
using Precinct.Desktop.Platform;
using Precinct.Desktop.Rendering;
using Precinct.Game.Content;
using Precinct.Files;

namespace Precinct.Desktop.Tests.Rendering;

/// <summary>The options that script a resize and name the folder of the kept atlas pages.</summary>
public sealed class ResizeOptionTests
{
    [Fact]
    public void A_smoke_run_can_resize_the_window_at_frames_and_keep_its_pictures_elsewhere()
    {
        var o = LaunchOptions.Parse(new[] { "--smoke", "120", "--resize", "1920x1080@30", "--resize", "1334x750@90", "--cache-dir", "/tmp/c" }, out var error);

        Assert.Null(error);
        // Each entry puts the frame first, so 1920x1080@30 becomes (30, 1920, 1080).
        Assert.Equal(new[] { (30, 1920, 1080), (90, 1334, 750) }, o!.Resizes);
        Assert.Equal("/tmp/c", o.CacheDir);
    }

    /// <summary>
    /// The resize cases cover a missing frame, a size that is too small, a frame that is no number,
    /// and a resize without a smoke run.
    /// </summary>
    [Theory]
    [InlineData("--smoke 5 --resize 1920x1080", "--resize needs")]
    [InlineData("--smoke 5 --resize 10x10@3", "--resize needs")]
    [InlineData("--smoke 5 --resize 1920x1080@soon", "--resize needs")]
    [InlineData("--resize 1920x1080@3", "--resize goes with --smoke")]
    [InlineData("--cache-dir", "--cache-dir needs")]
    [InlineData("--build-atlas 1920", "--build-atlas needs")]
    [InlineData("--build-atlas 100x100", "--build-atlas needs")]
    public void A_bad_resize_or_cache_folder_is_refused_with_the_reason(string commandLine, string reason)
    {
        var o = LaunchOptions.Parse(commandLine.Split(' '), out var error);

        // A refusal gives no options at all, so a caller cannot go on with half-read ones.
        Assert.Null(o);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>What the game asks of a process of its own after a resize: the pages it then finds kept.</summary>
    [Fact]
    public void The_pictures_drawn_by_a_build_atlas_run_are_the_ones_the_game_then_reads()
    {
        string folder = Path.Combine(Path.GetTempPath(), "precinct-build-atlas-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, output) = ProgramRun.Run("--build-atlas", "1600x900", "--cache-dir", folder);

            Assert.True(exit == 0, output);
            Assert.Single(Directory.GetFiles(folder, "atlas-*.bin"));
            var source = new FolderContentSource(FolderContentSource.Locate()!);
            var art = ContentLoader.LoadArt(source, new ContentReport());
            var warnings = new List<string>();
            // The scale must come from the same 1600 by 900 window, as pages are kept per scale.
            // The drawElsewhere callback throws, so a miss that asks for drawing elsewhere fails
            // at once.
            var pixels = SvgAtlas.Load(art, source, AtlasScale.For(1600, 900).Of, new AtlasCache(folder, warnings.Add), out bool fromCache, drawElsewhere: () => throw new InvalidOperationException("the kept pages were not found"));
            Assert.True(fromCache);
            Assert.Empty(warnings);
            Assert.Equal(art.Sprites.Count, pixels.Regions.Length);
        }
        finally
        {
            // The run may have failed before it created the folder, and deleting a missing one
            // would hide that failure behind another.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
