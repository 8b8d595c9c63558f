using System.Runtime.InteropServices;
using Precinct.Desktop;
using Precinct.Desktop.Platform;
using Precinct.Game.Content;
using Precinct.Files;

var options = LaunchOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine("Precinct: " + error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.Out.WriteLine(LaunchOptions.Usage);
    return 0;
}

string? pathProblem = (options.DataDir is { } dir ? LaunchPaths.CheckDataDir(dir) : null)
    ?? (options.FontPath is { } font ? LaunchPaths.CheckFont(font) : null)
    ?? (options.ScreenshotPath is { } shot ? LaunchPaths.CheckScreenshot(shot) : null)
    ?? (options.ExportSavePath is { } exportTo ? LaunchPaths.CheckExportFile(exportTo) : null)
    ?? (options.ImportSavePath is { } importFrom ? LaunchPaths.CheckImportFile(importFrom) : null);
if (pathProblem is not null)
{
    Console.Error.WriteLine("Precinct: " + pathProblem + ".");
    return 2;
}

var log = new ConsoleLog { Quiet = !options.Verbose };
string dataDir = DataFolder.Resolve(options.DataDir);
if (options.DeliverNotifications)
{
    return NotificationDelivery.Run(dataDir, null, () => DateTimeOffset.UtcNow.ToUnixTimeSeconds(), log.Warning);
}

if (options.ExportSavePath is { } exportFile)
{
    return SaveTransfer.Export(dataDir, exportFile, log.Warning);
}

if (options.ImportSavePath is { } importFile)
{
    return SaveTransfer.Import(dataDir, importFile, log.Warning);
}

string? contentDir = options.ContentDir ?? FolderContentSource.Locate();
if (contentDir is null || !Directory.Exists(contentDir))
{
    Console.Error.WriteLine("Precinct: the content folder was not found" + (options.ContentDir is null ? " next to the program" : ": " + options.ContentDir) + ".");
    return 1;
}

var source = new FolderContentSource(contentDir);
// fontconfig is asked for the system's faces while the content loads.
var fontSearch = options.CheckContent || options.BuildAtlas is not null ? null : Task.Run(() => FontLocator.Find(options.FontPath));
var report = new ContentReport();
var content = ContentLoader.Load(source, report);
if (options.CheckContent)
{
    foreach (var problem in report.Problems)
    {
        Console.Out.WriteLine(problem);
    }

    Console.Out.WriteLine(report.HasProblems
        ? report.Problems.Count + " content problem(s) in " + source.Root
        : "Content is valid: " + content.Art.Sprites.Count + " pictures, " + content.Currencies.Count + " currencies.");
    return report.HasProblems ? 1 : 0;
}

if (report.HasProblems)
{
    Console.Error.WriteLine("Precinct cannot start: the content in " + source.Root + " has " + report.Problems.Count + " problem(s):");
    foreach (var problem in report.Problems)
    {
        Console.Error.WriteLine("  " + problem);
    }

    return 1;
}

if (options.BuildAtlas is var (atlasWidth, atlasHeight))
{
    // The pictures for a window size, drawn into the cache (the game asks for this after a resize).
    var atlasCache = new Precinct.Desktop.Rendering.AtlasCache(Precinct.Desktop.Rendering.AtlasCache.FolderFor(options.CacheDir), Console.Error.WriteLine);
    Precinct.Desktop.Rendering.SvgAtlas.Load(content.Art, source, Precinct.Desktop.Rendering.AtlasScale.For(atlasWidth, atlasHeight).Of, atlasCache, out _);
    return 0;
}

var fonts = fontSearch!.GetAwaiter().GetResult();
if (fonts is null)
{
    Console.Error.WriteLine(options.FontPath is null ? "Precinct: " + FontLocator.InstallHint : "Precinct: the font file '" + options.FontPath + "' does not exist.");
    return 1;
}

// The late game plays in a folder of its own, written to disk as a real save is (so the benchmark
// times real writes), and gone at exit; the player's folder is neither read nor locked.
string? lateGameDir = options.LateGame ? Directory.CreateTempSubdirectory("precinct-late-game-").FullName : null;
DataFolderLock? folderLock = null;
string? readOnlyReason = null;
if (lateGameDir is null)
{
    folderLock = DataFolderLock.TryAcquire(dataDir, out readOnlyReason);
    if (readOnlyReason is not null)
    {
        Console.Error.WriteLine("Precinct: " + readOnlyReason + "; this copy plays without saving.");
    }
}

var storage = SaveTransfer.OpenStorage(lateGameDir ?? dataDir, log.Warning, readOnlyReason);
try
{
    using var window = new PrecinctWindow(options, content, source, fonts.Value, storage, log, lateGameDir ?? dataDir);

    // Logging out or Ctrl+C closes the game as its window would, so the last save reaches the disk.
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
    using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitOnSignal);
    void QuitOnSignal(PosixSignalContext signal)
    {
        signal.Cancel = true;
        window.RequestQuit();
    }

    window.Run();
    window.HandOverNotifications();
    return window.ExitCode;
}
finally
{
    // The window waited for its writes as it closed; this covers a window that never opened.
    storage.WaitForWrites();
    (storage as IDisposable)?.Dispose();
    folderLock?.Dispose();
    if (lateGameDir is not null)
    {
        try
        {
            Directory.Delete(lateGameDir, recursive: true);
        }
        catch (IOException e)
        {
            log.Warning("The late game's folder " + lateGameDir + " could not be removed: " + e.Message);
        }
    }
}
