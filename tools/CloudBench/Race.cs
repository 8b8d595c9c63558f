/*
 * Checks optimistic concurrency by letting two sessions of one account write at the same moment
 * with the same expected version. RunAsync splits the rounds over several accounts, runs one
 * RaceAsync for each side by side and adds up their tallies. Within an account the rounds run
 * strictly in turn, because each needs the version the last one left.
 */
using System.Diagnostics;
using System.Net;

namespace CloudBench;

/// <summary>Rounds of two devices of one account writing with the same expected version at once:
/// exactly one may win, and the other must get 409 with the winner's copy. Several accounts race
/// side by side so the store is busy too.</summary>
public static class Race
{
    public static async Task<int> RunAsync(BenchOptions options)
    {
        var rounds = options.Int("rounds", 10_000);
        var accounts = options.Int("accounts", 8);
        await using var service = await BenchService.StartAsync(options);
        using var http = service.NewClient();
        var watch = Stopwatch.StartNew();
        // The remainder goes to the first accounts: 10,003 rounds over 8 accounts give three of
        // them 1,251 and the other five 1,250.
        var results = await Task.WhenAll(Enumerable.Range(0, accounts).Select(a =>
            RaceAsync(http, a, rounds / accounts + (a < rounds % accounts ? 1 : 0))));
        watch.Stop();
        var total = results.Aggregate((x, y) => (x.Rounds + y.Rounds, x.Good + y.Good, x.Bad + y.Bad));
        Console.WriteLine($"race store={options.Store} rounds={total.Rounds} one_winner_and_409_with_winners_copy={total.Good} " +
            $"faults={total.Bad} seconds={watch.Elapsed.TotalSeconds:0.0} rounds_per_second={total.Rounds / watch.Elapsed.TotalSeconds:0}");
        return total.Bad == 0 && total.Good == rounds ? 0 : 1;
    }

    static async Task<(int Rounds, int Good, int Bad)> RaceAsync(HttpClient http, int account, int rounds)
    {
        // Device b is linked before it logs in, so that both sessions write to the same account.
        var a = await Api.LoginDeviceAsync(http, $"race-{account}-a");
        (await Api.LinkDeviceAsync(http, a.SessionToken, $"race-{account}-b")).EnsureSuccessStatusCode();
        var b = await Api.LoginDeviceAsync(http, $"race-{account}-b");
        uint version = 0;
        var good = 0;
        var bad = 0;
        for (var round = 0; round < rounds; round++)
        {
            var saves = new[] { $"a{round}", $"b{round}" };
            // Both requests are started before either is awaited, which is what makes them
            // overlap.
            var answers = await Task.WhenAll(
                Api.PutAsync(http, a.SessionToken, saves[0], version),
                Api.PutAsync(http, b.SessionToken, saves[1], version));
            var winners = answers.Count(r => r.StatusCode == HttpStatusCode.OK);
            var losers = answers.Count(r => r.StatusCode == HttpStatusCode.Conflict);
            if (winners == 1 && losers == 1)
            {
                // There are just two answers, so 1 - win is the loser's index.
                var win = Array.FindIndex(answers, r => r.StatusCode == HttpStatusCode.OK);
                var written = await Api.VersionOfAsync(answers[win]);
                var conflict = await Api.ErrorAsync(answers[1 - win]);
                // From version 7 the winner must report 8, and the loser's conflict must carry 8
                // together with the winner's text. A mismatch makes the round bad even though the
                // statuses were right.
                if (written == version + 1 && conflict.DataVersion == written && conflict.Data?["savegame"] == saves[win])
                    good++;
                else
                    bad++;
                version = written;
            }
            else
            {
                bad++;
                Console.Error.WriteLine($"round {round} of account {account}: {winners} winners, {losers} conflicts");
                // Without a single winner the next version is unknown, so it is read back;
                // otherwise one bad round would spoil those after it.
                version = (await Api.SnapshotAsync(await Api.GetAsync(http, a.SessionToken, null))).DataVersion;
            }
            // Disposed only here, since the bodies are read above.
            foreach (var answer in answers)
                answer.Dispose();
        }
        return (rounds, good, bad);
    }
}
