using System.Diagnostics;
using Precinct.Desktop.Platform;
using Xunit.Abstractions;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>
/// A process that keeps saving is killed (SIGKILL) at random moments, hundreds of times; after
/// every kill the folder is opened again as the game would open it at its next start.
/// </summary>
[Trait("Category", "KillLoop")]
public sealed class KillLoopTests : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 60;

    private readonly ITestOutputHelper output;
    private readonly string root = Path.Combine(Path.GetTempPath(), "precinct-kill-" + Guid.NewGuid().ToString("N"));

    public KillLoopTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private sealed record LaneResult(int Kills, int MidWrite, int Newer, int Acknowledged);

    [Fact]
    public async Task A_save_killed_at_any_moment_loads_as_the_last_acknowledged_one_and_nothing_damaged_is_deleted()
    {
        var watch = Stopwatch.StartNew();

        // Lanes on folders of their own, so that the children's start-up, the costly part, overlaps.
        var lanes = new Task<LaneResult>[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            string folder = Path.Combine(root, "lane" + i);
            int seed = 1000 + i;
            lanes[i] = Task.Factory.StartNew(() => RunLane(folder, seed), TaskCreationOptions.LongRunning);
        }

        var results = await Task.WhenAll(lanes);
        watch.Stop();

        int kills = 0, midWrite = 0, newer = 0, acknowledged = 0;
        foreach (var lane in results)
        {
            kills += lane.Kills;
            midWrite += lane.MidWrite;
            newer += lane.Newer;
            acknowledged += lane.Acknowledged;
        }

        output.WriteLine($"kills {kills}, mid-write {midWrite}, loaded the one not yet acknowledged {newer}, saves acknowledged {acknowledged}, {watch.Elapsed.TotalSeconds:0.0} s");

        // The loop proves something only if the kills really land inside writes, often.
        Assert.Equal(Lanes * KillsPerLane, kills);
        Assert.True(midWrite >= kills / 4, $"only {midWrite} of {kills} kills landed inside a write");
    }

    private static LaneResult RunLane(string folder, int seed)
    {
        var random = new Random(seed);
        var damaged = new HashSet<string>(StringComparer.Ordinal);
        long stored = 0;
        int midWrite = 0, newer = 0, acknowledged = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            long lastAck;
            using (var child = ChildProcess.Start(ChildProcess.KeepSaving, folder))
            {
                string? first = child.StandardOutput.ReadLine();
                Assert.Equal("start " + stored, first);

                Thread.Sleep(random.Next(1, 41));
                child.Kill();
                child.WaitForExit();

                lastAck = stored;
                foreach (string line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    Assert.StartsWith("ack ", line, StringComparison.Ordinal);
                    lastAck = long.Parse(line.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture);
                    acknowledged++;
                }
            }

            // What the kill left, before anything opens the folder again.
            bool tempLeft = false;
            foreach (string path in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(path);
                tempLeft |= name.Contains(".tmp", StringComparison.Ordinal) && !name.Contains(".damaged-", StringComparison.Ordinal);
            }

            if (tempLeft)
            {
                midWrite++;
            }

            Precinct.Engine.Storage.IKeyValueStorage storage = new FileKeyValueStorage(folder);
            string text = storage.GetString(ChildProcess.Key, "");
            (storage as IDisposable)?.Dispose();
            long? loaded = ChildProcess.CounterOf(text);
            Assert.True(text.Length == 0 || loaded is not null, $"kill {kill}: the stored text is not one the child wrote");

            // The last acknowledged save, or the one after it that was handed over but not yet
            // confirmed. The child hands over the next save only once the last is confirmed on
            // disk, so anything older is a save lost after the player was told it was kept.
            long value = loaded ?? 0;
            Assert.True(value == lastAck || value == lastAck + 1, $"kill {kill}: loaded {value}, last acknowledged {lastAck}");
            if (value == lastAck + 1)
            {
                newer++;
            }

            foreach (string path in damaged)
            {
                Assert.True(File.Exists(path), $"kill {kill}: {path}, which failed its check, is gone");
            }

            int damagedBefore = damaged.Count;
            foreach (string path in Directory.EnumerateFiles(folder))
            {
                if (Path.GetFileName(path).Contains(".damaged-", StringComparison.Ordinal))
                {
                    damaged.Add(path);
                }
            }

            // A write cut off part-way is a file that fails its check: it is kept, not dropped.
            if (tempLeft && value == lastAck)
            {
                Assert.True(damaged.Count > damagedBefore, $"kill {kill}: the write cut off part-way was not kept aside");
            }

            stored = value;
        }

        return new LaneResult(KillsPerLane, midWrite, newer, acknowledged);
    }
}
