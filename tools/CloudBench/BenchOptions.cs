/*
 * Turns the command line into a mode and a table of named values, with typed reads that fall back
 * to a default.
 */
using System.Globalization;

namespace CloudBench;

public sealed record BenchOptions(string Mode, Dictionary<string, string> Values)
{
    public static BenchOptions Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // For "kill --runs 20", i starts at 1 and stores runs = 20. A repeated name keeps its last
        // value.
        for (var i = 1; i + 1 < args.Length; i += 2)
            values[args[i].TrimStart('-')] = args[i + 1];
        return new BenchOptions(args.Length > 0 ? args[0] : "", values);
    }

    public string Store => Values.GetValueOrDefault("store", "sqlite");

    public string? Postgres => Values.GetValueOrDefault("postgres") ?? Environment.GetEnvironmentVariable("PRECINCT_TEST_POSTGRES");

    public int Int(string name, int fallback) =>
        Values.TryGetValue(name, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

    public string Text(string name, string fallback) => Values.GetValueOrDefault(name, fallback);
}
