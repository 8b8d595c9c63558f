/*
 * Runs a bounded load test against a service it starts itself and turns the outcome into an exit
 * code. RunAsync starts one PlayAsync task per player, all sharing one HttpClient and one stop
 * token, and waits for them to end. Each player records latencies in Stats of its own, which are
 * merged only after every task has finished, so the lists need no lock. Failed answers and log
 * lines that held a token decide between 0 and 1.
 */
using System.Diagnostics;
using System.Net;

namespace CloudBench;

/// <summary>
/// Simulated players on loopback, as the game behaves: log in, fetch the data version, then every
/// interval a check ("if changed") and a write, for a bounded time. With --interval 30 it is the
/// game's own pace; a short interval drives the service as hard as the players can.
/// </summary>
public static class Load
{
    public static async Task<int> RunAsync(BenchOptions options)
    {
        var players = options.Int("players", 500);
        var seconds = options.Int("seconds", 30);
        // interval-ms wins over interval, which is in seconds: with neither given, 30 * 1000 makes
        // 30,000 ms.
        var interval = TimeSpan.FromMilliseconds(options.Int("interval-ms", options.Int("interval", 30) * 1000));
        await using var service = await BenchService.StartAsync(options);
        using var http = service.NewClient();
        // The clock for the stop starts here, so the spread of arrivals counts towards the run
        // time.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var watch = Stopwatch.StartNew();
        var runs = await Task.WhenAll(Enumerable.Range(0, players).Select(p => Task.Run(() =>
            PlayAsync(http, service, p, interval, players, stop.Token))));
        watch.Stop();
        var all = new Stats();
        var logins = new Stats();
        var reads = new Stats();
        var writes = new Stats();
        foreach (var run in runs)
        {
            logins.AddAll(run.Logins);
            reads.AddAll(run.Reads);
            writes.AddAll(run.Writes);
        }
        all.AddAll(logins);
        all.AddAll(reads);
        all.AddAll(writes);
        var failures = runs.Sum(r => r.Failures);
        // The rate divides by the measured time, not the requested one, since requests under way
        // at the stop are still waited for.
        Console.WriteLine($"load store={options.Store} players={players} interval_ms={interval.TotalMilliseconds:0} seconds={watch.Elapsed.TotalSeconds:0.0} " +
            $"requests={all.Count} requests_per_second={all.Count / watch.Elapsed.TotalSeconds:0} failures={failures}");
        // A kind without samples prints NaN for its percentiles; percentile 100 is the largest
        // sample.
        foreach (var (name, stats) in new[] { ("all", all), ("login", logins), ("read", reads), ("write", writes) })
            Console.WriteLine($"load store={options.Store} kind={name} count={stats.Count} p50_ms={stats.Percentile(50):0.00} " +
                $"p99_ms={stats.Percentile(99):0.00} max_ms={stats.Percentile(100):0.00}");
        Console.WriteLine($"load store={options.Store} log_lines={service.Watch.Lines} log_lines_with_tokens={service.Watch.Leaks}");
        return failures == 0 && service.Watch.Leaks == 0 ? 0 : 1;
    }

    sealed record Run(Stats Logins, Stats Reads, Stats Writes, int Failures);

    static async Task<Run> PlayAsync(HttpClient http, BenchService service, int player, TimeSpan interval, int players,
        CancellationToken stop)
    {
        var run = new Run(new Stats(), new Stats(), new Stats(), 0);
        // Counted in a local because Run is immutable; the copy returned at the end carries the
        // count and the same Stats objects.
        var failures = 0;
        // Players arrive spread over the first interval, as they would.
        var arrive = interval * player / Math.Max(1, players);
        // With 500 players and 30 s between passes, player 250 waits 15 s before logging in.
        try
        {
            await Task.Delay(arrive, stop);
            var clock = Stopwatch.StartNew();
            var login = await Api.LoginDeviceAsync(http, $"player-{player}");
            run.Logins.Add(clock.Elapsed.TotalMilliseconds);
            // Watch has to know the token before it can count log lines that contain it.
            service.Watch.Remember(login.SessionToken);
            clock.Restart();
            // This first read is timed with its parsing, while those in the loop stop the clock
            // once GetAsync returns.
            var version = (await Api.SnapshotAsync(await Api.GetAsync(http, login.SessionToken, 0))).DataVersion;
            run.Reads.Add(clock.Elapsed.TotalMilliseconds);
            var save = new string('s', 2700);
            while (!stop.IsCancellationRequested)
            {
                // pass times the whole round for pacing; clock is restarted for each request.
                var pass = Stopwatch.StartNew();
                clock.Restart();
                using (var check = await Api.GetAsync(http, login.SessionToken, version))
                {
                    run.Reads.Add(clock.Elapsed.TotalMilliseconds);
                    if (check.StatusCode != HttpStatusCode.OK)
                        failures++;
                }
                clock.Restart();
                // The write names the version this player last saw, and a successful answer
                // supplies the one for the next pass. Any other status counts as a failure and
                // leaves version as it was.
                using (var write = await Api.PutAsync(http, login.SessionToken, save, version))
                {
                    run.Writes.Add(clock.Elapsed.TotalMilliseconds);
                    if (write.StatusCode == HttpStatusCode.OK)
                        version = await Api.VersionOfAsync(write);
                    else
                        failures++;
                }
                // A pass of 0.2 s in a 30 s interval rests 29.8 s; one that overran starts the
                // next at once, without catching up on missed passes.
                var rest = interval - pass.Elapsed;
                if (rest > TimeSpan.Zero)
                    await Task.Delay(rest, stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        return run with { Failures = failures };
    }
}
