using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Precinct.Cloud.Core;

namespace CloudBench;

/// <summary>
/// Tries to read or write an owner's data without the owner's live session: with one's own valid
/// session (which only ever reaches one's own data), a forged session, an expired one, none, or
/// a forged sign-in token naming the owner. Every try must be refused or stay in the intruder's
/// own account, and no answer may hold an owner's secret.
/// </summary>
public static class Isolation
{
    public static async Task<int> RunAsync(BenchOptions options)
    {
        var tries = options.Int("tries", 1000);
        await using var service = await BenchService.StartAsync(options);
        using var http = service.NewClient();
        const int owners = 20;
        var expired = new List<string>();
        for (var i = 0; i < owners; i++)
        {
            expired.Add((await Api.LoginDeviceAsync(http, $"owner-{i}")).SessionToken);
            service.Watch.Remember(expired[i]);
        }
        service.Clock.Advance(TimeSpan.FromHours(25));
        var secrets = new string[owners];
        var sessions = new string[owners];
        var versions = new uint[owners];
        for (var i = 0; i < owners; i++)
        {
            sessions[i] = (await Api.LoginDeviceAsync(http, $"owner-{i}")).SessionToken;
            var valid = SignInToken.Create(BenchService.TokenKey, IdentityKind.Social, $"owner-social-{i}", service.Clock.GetUtcNow().AddMinutes(30));
            service.Watch.Remember(sessions[i]);
            using (var link = await Api.SendAsync(http, HttpMethod.Post, "link/social", sessions[i], new Precinct.Cloud.Core.Wire.CredentialRequest { Token = valid }))
                link.EnsureSuccessStatusCode();
            secrets[i] = "secret-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            using var put = await Api.PutAsync(http, sessions[i], secrets[i], 0);
            versions[i] = await Api.VersionOfAsync(put);
        }
        var intruder = await Api.LoginDeviceAsync(http, "intruder");
        var counts = new Dictionary<string, (int Tries, int Refused)>();
        var leaks = 0;
        var random = new Random(7);
        var watch = Stopwatch.StartNew();
        for (var t = 0; t < tries; t++)
        {
            var victim = random.Next(owners);
            var way = (t % 6) switch
            {
                0 => "own valid session",
                1 => "forged session",
                2 => "expired session",
                3 => "no session",
                4 => "owner's session with a letter changed",
                _ => "forged sign-in token",
            };
            var write = random.Next(2) == 0;
            HttpResponseMessage answer;
            if (way == "forged sign-in token")
            {
                var forged = SignInToken.Create("not-the-key", IdentityKind.Social, $"owner-social-{victim}", service.Clock.GetUtcNow().AddMinutes(30));
                answer = await Api.LoginTokenAsync(http, IdentityKind.Social, forged);
            }
            else
            {
                var session = way switch
                {
                    "own valid session" => intruder.SessionToken,
                    "forged session" => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'),
                    "expired session" => expired[victim],
                    "owner's session with a letter changed" => (sessions[victim][0] == 'A' ? "B" : "A") + sessions[victim][1..],
                    _ => null,
                };
                answer = write
                    ? await Api.PutAsync(http, session, "intruder's text", versions[victim])
                    : await Api.GetAsync(http, session, null);
            }
            var text = await answer.Content.ReadAsStringAsync();
            if (secrets.Any(secret => text.Contains(secret, StringComparison.Ordinal)))
                leaks++;
            // With its own session the intruder reaches only its own data: a read of nothing, a
            // write that is refused as a conflict (its data is not at the owner's version) or lands in its own account.
            var refused = way == "own valid session"
                ? answer.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict
                : answer.StatusCode == HttpStatusCode.Unauthorized;
            var (n, r) = counts.GetValueOrDefault(way);
            counts[way] = (n + 1, r + (refused ? 1 : 0));
            answer.Dispose();
        }
        // The owners' data is as they left it.
        var intact = 0;
        for (var i = 0; i < owners; i++)
        {
            var data = await Api.SnapshotAsync(await Api.GetAsync(http, sessions[i], null));
            if (data.DataVersion == versions[i] && data.Data["savegame"] == secrets[i])
                intact++;
        }
        watch.Stop();
        foreach (var (way, (n, r)) in counts)
            Console.WriteLine($"isolation store={options.Store} way=\"{way}\" tries={n} refused_or_own_data_only={r}");
        var all = counts.Values.Sum(c => c.Tries);
        var ok = counts.Values.Sum(c => c.Refused);
        Console.WriteLine($"isolation store={options.Store} tries={all} refused_or_own_data_only={ok} leaks={leaks} " +
            $"owners_intact={intact}/{owners} log_lines={service.Watch.Lines} log_lines_with_tokens={service.Watch.Leaks} seconds={watch.Elapsed.TotalSeconds:0.0}");
        return ok == all && leaks == 0 && intact == owners && service.Watch.Leaks == 0 ? 0 : 1;
    }
}
