using Precinct.Desktop;

namespace Precinct.Desktop.Tests.Rendering;

/// <summary>The options that script a resize and name the folder of the kept atlas pages.</summary>
public sealed class ResizeOptionTests
{
    [Fact]
    public void A_smoke_run_can_resize_the_window_at_frames_and_keep_its_pictures_elsewhere()
    {
        var o = LaunchOptions.Parse(new[] { "--smoke", "120", "--resize", "1920x1080@30", "--resize", "1334x750@90", "--cache-dir", "/tmp/c" }, out var error);

        Assert.Null(error);
        Assert.Equal(new[] { (30, 1920, 1080), (90, 1334, 750) }, o!.Resizes);
        Assert.Equal("/tmp/c", o.CacheDir);
    }

    [Theory]
    [InlineData("--smoke 5 --resize 1920x1080", "--resize needs")]
    [InlineData("--smoke 5 --resize 10x10@3", "--resize needs")]
    [InlineData("--smoke 5 --resize 1920x1080@soon", "--resize needs")]
    [InlineData("--resize 1920x1080@3", "--resize goes with --smoke")]
    [InlineData("--cache-dir", "--cache-dir needs")]
    public void A_bad_resize_or_cache_folder_is_refused_with_the_reason(string commandLine, string reason)
    {
        var o = LaunchOptions.Parse(commandLine.Split(' '), out var error);

        Assert.Null(o);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
