namespace Precinct.Game.Platform;

/// <summary>Keeps the lines in memory, for tests and for a game that runs without a window.</summary>
public sealed class MemoryEventSink : IEventSink
{
    private readonly List<string> lines = new();
    private readonly Lock gate = new();

    /// <summary>Past this many lines the oldest half is dropped, so a long headless run stays small.</summary>
    public int MaxLines { get; set; } = 10_000;

    /// <summary>A copy of the lines kept so far, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public void Append(string jsonLine)
    {
        lock (gate)
        {
            if (lines.Count >= MaxLines)
            {
                lines.RemoveRange(0, Math.Max(1, MaxLines / 2));
            }

            lines.Add(jsonLine);
        }
    }

    public void Flush()
    {
        // Memory is already where the lines are going.
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
