using Precinct.Engine.Storage;

namespace Precinct.Engine.Core;

/// <summary>
/// The services of one running game: its clock, random source, storage and log. The game's
/// class-level helpers (time, random) read the context of the game that is running on the
/// current flow of execution, so several headless games can run side by side in tests.
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> current = new();

    public EngineContext(IClock clock, RandomSource random, IKeyValueStorage storage, ILog log)
    {
        Clock = clock;
        Random = random;
        Storage = storage;
        Log = log;
    }

    public IClock Clock { get; }

    public RandomSource Random { get; }

    public IKeyValueStorage Storage { get; }

    public ILog Log { get; }

    /// <summary>The context of the running game; throws when no game has made itself current.</summary>
    public static EngineContext Current =>
        current.Value ?? throw new InvalidOperationException("No game is running on this flow: call EngineContext.MakeCurrent first.");

    public static bool HasCurrent => current.Value is not null;

    /// <summary>Makes this the context of the current flow of execution (and of the flows it starts).</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>Builds a context for a headless game: a manual clock at the given time, a seeded random source, memory storage.</summary>
    public static EngineContext CreateHeadless(DateTime utcStart, TimeSpan utcOffset, ulong seed) =>
        new(new ManualClock(utcStart, utcOffset), new RandomSource(seed), new MemoryKeyValueStorage(), new MemoryLog());
}
