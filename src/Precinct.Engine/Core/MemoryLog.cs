namespace Precinct.Engine.Core;

/// <summary>Keeps the lines in memory, for the headless host and the tests that read them back.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    private readonly object gate = new();

    /// <summary>A copy of the lines so far; a service finishing on another thread may add one meanwhile.</summary>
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

    public int MaxLines { get; set; } = 10_000;

    /// <summary>Drops debug lines (warnings and errors are still kept), as a player's build does.</summary>
    public bool Quiet { get; set; }

    public void Info(string line)
    {
        if (!Quiet)
        {
            Add(line);
        }
    }

    public void Warning(string line) => Add("Warning: " + line);

    public void Error(string line) => Add("Error: " + line);

    private void Add(string line)
    {
        lock (gate)
        {
            if (lines.Count >= MaxLines)
            {
                lines.RemoveRange(0, MaxLines / 2);
            }

            lines.Add(line);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
