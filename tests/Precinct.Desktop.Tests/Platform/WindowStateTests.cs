using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>The window's size, place and full screen kept between runs, and what gives way to the default window.</summary>
public sealed class WindowStateTests : IDisposable
{
    private static readonly PixelRect Laptop = new(0, 0, 1920, 1080);
    private static readonly PixelRect RightScreen = new(1920, 0, 2560, 1440);

    private readonly string folder = Directory.CreateTempSubdirectory("precinct-window-").FullName;

    private string File => Path.Combine(folder, WindowState.FileName);

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData(100, 80, 1334, 750, false)]
    [InlineData(2100, 200, 1600, 900, true)]
    [InlineData(-40, 30, 1000, 700, false)] // partly off the left edge, still on the laptop
    public void A_kept_window_opens_where_and_as_it_was(int x, int y, int w, int h, bool full)
    {
        new WindowState(x, y, w, h, full).Write(File);
        var read = WindowState.Read(File);
        Assert.Equal(new WindowState(x, y, w, h, full), read);
        Assert.Equal(read, read!.Value.FitTo(new[] { Laptop, RightScreen }));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    public static TheoryData<string> Garbage => new()
    {
        "",
        "not json",
        "[1, 2]",
        "{\"x\": 1, \"y\": 2, \"width\": 800}",
        "{\"x\": 1, \"y\": 2, \"width\": -5, \"height\": 600, \"fullScreen\": false}",
        "{\"x\": 1, \"y\": 2, \"width\": 800, \"height\": 600, \"fullScreen\": \"yes\"}",
        "{\"x\": 1.5, \"y\": 2, \"width\": 800, \"height\": 600, \"fullScreen\": false}",
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void An_unreadable_file_gives_the_default_window(string text)
    {
        System.IO.File.WriteAllText(File, text);
        Assert.Null(WindowState.Read(File));
    }

    [Fact]
    public void No_file_gives_the_default_window() => Assert.Null(WindowState.Read(File));

    [Theory]
    [InlineData(2100, 200)] // the second screen was unplugged
    [InlineData(-3000, -3000)]
    [InlineData(1850, 100)] // only a sliver on the laptop's right edge
    [InlineData(100, -600)] // the title bar above every screen
    [InlineData(100, 1050)] // only the title bar's top left on the screen
    public void A_window_that_would_open_off_every_screen_gives_the_default_window(int x, int y)
    {
        Assert.Null(new WindowState(x, y, 1334, 750, false).FitTo(new[] { Laptop }));
    }

    [Fact]
    public void A_kept_size_is_held_between_the_minimum_and_its_screen()
    {
        Assert.Equal(new WindowState(10, 10, WindowState.MinimumWidth, WindowState.MinimumHeight, false), new WindowState(10, 10, 320, 200, false).FitTo(new[] { Laptop }));
        Assert.Equal(new WindowState(0, 0, 1920, 1080, true), new WindowState(0, 0, 4000, 3000, true).FitTo(new[] { Laptop }));
        // Displays unknown (no SDL): the size is kept, the place left to the desktop.
        Assert.Equal(new WindowState(5000, 5000, 1334, 750, false), new WindowState(5000, 5000, 1334, 750, false).FitTo(Array.Empty<PixelRect>()));
    }
}
