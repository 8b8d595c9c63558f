using System.Globalization;
using FrameReplay;

// FrameReplay DUMP_FOLDER [FRAMES] [--screenshot FILE]: draws a frame the game wrote with
// --dump-frame, FRAMES times (600 unless told) after a warm-up, and prints the median and slowest
// frame in milliseconds; with --screenshot, the last frame drawn is saved as a PNG to compare.
string? screenshot = null;
int shotAt = Array.IndexOf(args, "--screenshot");
if (shotAt >= 0 && shotAt + 1 < args.Length)
{
    screenshot = args[shotAt + 1];
    args = args.Take(shotAt).Concat(args.Skip(shotAt + 2)).ToArray();
}

if (args.Length is < 1 or > 2 || (shotAt >= 0 && screenshot is null) || !File.Exists(Path.Combine(args[0], "frame.txt")))
{
    Console.Error.WriteLine("Usage: FrameReplay DUMP_FOLDER [FRAMES] [--screenshot FILE]  (a folder the game wrote with --dump-frame)");
    return 2;
}

int frames = 600;
if (args.Length == 2 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1))
{
    Console.Error.WriteLine("FRAMES must be a whole number from 1 up, got '" + args[1] + "'");
    return 2;
}

var frame = DumpedFrame.Read(args[0]);
using var game = new ReplayWindow(frame, args[0], frames) { ScreenshotPath = screenshot };
game.Run();
return game.ExitCode;
