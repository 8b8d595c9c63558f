using System.Diagnostics;
using System.Globalization;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Platform;
using Precinct.Files;

// ReopenTiming [REOPENS] [CONTENT_DIR]: plays the late-game station, saves it, then opens copies of
// that save again after 0, 30 and 365 days away, REOPENS times each (200 unless told), and prints
// the minimum, median and maximum in milliseconds of the scene build, the first frame (load and
// catch-up) and the whole start; the first reopen of the process (before the code is compiled
// to its fastest) is printed apart. Debug lines are off, as in the desktop game.
int reopens = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
string folder = args.Length > 1 ? args[1] : FindContent();
var content = ContentLoader.LoadOrThrow(new FolderContentSource(folder));
var start = new DateTime(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc);
var offset = TimeSpan.FromHours(2);

var played = new MemoryKeyValueStorage();
var first = HeadlessGame.Start(content, played, start, offset, 7);
LateGameState.Apply(first.Game);
first.Host.Step();

bool cold = true;
foreach (int days in new[] { 0, 30, 365 })
{
    var build = new List<double>();
    var frame = new List<double>();
    var whole = new List<double>();
    for (int i = 0; i < reopens; i++)
    {
        var storage = Copy(played);
        long t0 = Stopwatch.GetTimestamp();
        var host = HeadlessHost.Create(content.Art, start.AddDays(days), offset, 99, storage);
        host.SetScreenSize(1334, 750);
        if (host.Stage.Context.Log is MemoryLog log)
        {
            log.Quiet = true;
        }

        var services = GameServices.CreateLocal(host.Clock, new MemoryEventSink(), new MemoryEventSink(), new RecordingAppLifecycle());
        GameScene.Build(host.Stage, content, services);
        long t1 = Stopwatch.GetTimestamp();
        host.Step();
        long t2 = Stopwatch.GetTimestamp();
        if (cold)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first reopen of the process ({days} days): build {Ms(t0, t1):0.00} ms, first frame {Ms(t1, t2):0.00} ms"));
            cold = false;
            continue;
        }

        build.Add(Ms(t0, t1));
        frame.Add(Ms(t1, t2));
        whole.Add(Ms(t0, t2));
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{days,3} days away: build {Spread(build)}, first frame {Spread(frame)}, whole {Spread(whole)} ms (min/median/max of {whole.Count})"));
}

return 0;

static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

static string Spread(List<double> values)
{
    values.Sort();
    return string.Create(CultureInfo.InvariantCulture, $"{values[0]:0.00}/{values[(values.Count - 1) / 2]:0.00}/{values[^1]:0.00}");
}

static MemoryKeyValueStorage Copy(MemoryKeyValueStorage from)
{
    var to = new MemoryKeyValueStorage();
    foreach (string key in from.KeysStartingWith(""))
    {
        const string Missing = "\u0001";
        string text = from.GetString(key, Missing);
        if (text == Missing)
        {
            to.SetInt(key, from.GetInt(key));
        }
        else
        {
            to.SetString(key, text);
        }
    }

    return to;
}

static string FindContent() => FolderContentSource.FindAbove(AppContext.BaseDirectory)
    ?? throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory + "; name one after the count of reopens.");
