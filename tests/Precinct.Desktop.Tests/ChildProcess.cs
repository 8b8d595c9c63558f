using System.Diagnostics;
using System.Globalization;
using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests;

/// <summary>
/// The test assembly run as a program of its own ("dotnet Precinct.Desktop.Tests.dll MODE DIR"),
/// for the tests that need a second process: one that holds a save folder's lock, or one that
/// keeps saving until it is killed.
/// </summary>
public static class ChildProcess
{
    public const string HoldLock = "hold-lock";
    public const string KeepSaving = "keep-saving";

    /// <summary>The key the saving child writes, and the marks around the counter in its text.</summary>
    public const string Key = "savegame";

    private const string CounterOpen = "{\"counter\":";
    private const string CounterClose = ",\"pad\":\"";

    /// <summary>How the test runner starts this assembly: not at all, so an empty call is no mode.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == HoldLock)
        {
            using var held = DataFolderLock.TryAcquire(args[1], out string? problem);
            Console.Out.WriteLine(held is null ? "refused " + problem : "locked");

            // Held until the parent closes this side's input or kills it.
            _ = Console.In.ReadToEnd();
            return held is null ? 1 : 0;
        }

        if (args.Length == 2 && args[0] == KeepSaving)
        {
            return SaveUntilKilled(args[1]);
        }

        return 0;
    }

    /// <summary>
    /// Saves a late-game-sized text with a rising counter, as the game does (set, flush), and says
    /// "ack N" once the storage confirms N is on disk; "start N" first, N the counter it found.
    /// </summary>
    private static int SaveUntilKilled(string folder)
    {
        Precinct.Engine.Storage.IKeyValueStorage storage = new FileKeyValueStorage(folder);
        long counter = CounterOf(storage.GetString(Key, "")) ?? 0;
        Console.Out.WriteLine("start " + counter.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            counter++;
            storage.SetString(Key, SaveText(counter));
            storage.Flush();
            storage.WaitForWrites();
            Console.Out.WriteLine("ack " + counter.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static readonly string Pad = new('p', 100_000);

    /// <summary>About 100 KB, as a busy station's save; every counter gives a text of its own.</summary>
    public static string SaveText(long counter) =>
        CounterOpen + counter.ToString(CultureInfo.InvariantCulture) + CounterClose + Pad + "\"}";

    /// <summary>The counter in a text written by <see cref="SaveText"/>, or null for no text or any other text.</summary>
    public static long? CounterOf(string text)
    {
        if (!text.StartsWith(CounterOpen, StringComparison.Ordinal))
        {
            return null;
        }

        int end = text.IndexOf(CounterClose, StringComparison.Ordinal);
        return end > 0 && long.TryParse(text.AsSpan(CounterOpen.Length, end - CounterOpen.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n) && text == SaveText(n)
            ? n
            : null;
    }

    /// <summary>Starts this assembly in <paramref name="mode"/> on <paramref name="folder"/>, its input and output piped to the caller.</summary>
    public static Process Start(string mode, string folder)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(folder);
        // A small program started hundreds of times: compiled once, quickly, is all it needs.
        info.Environment["DOTNET_TieredPGO"] = "0";
        info.Environment["DOTNET_TC_QuickJitForLoops"] = "1";
        return Process.Start(info) ?? throw new InvalidOperationException("the child process did not start");
    }
}
