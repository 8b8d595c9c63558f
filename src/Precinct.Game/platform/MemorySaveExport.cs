using System.Globalization;
using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>The headless game's exports: kept by name in memory, named by the game clock as the desktop names its files.</summary>
public sealed class MemorySaveExport : ISaveExport
{
    private readonly IClock clock;
    private readonly List<(string path, string json)> exports = new();

    public MemorySaveExport(IClock clock)
    {
        this.clock = clock;
    }

    /// <summary>While set, every export fails with this reason.</summary>
    public string? failure;

    public IReadOnlyList<(string path, string json)> Exports => exports;

    public bool TryExport(string json, out string pathOrProblem)
    {
        if (failure is not null)
        {
            pathOrProblem = failure;
            return false;
        }

        pathOrProblem = "exports/precinct-save-" + clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json";
        exports.Add((pathOrProblem, json));
        return true;
    }
}
