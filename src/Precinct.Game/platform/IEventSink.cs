namespace Precinct.Game.Platform;

/// <summary>
/// Where an analytics service's records go, one JSON line each, append only: the desktop puts
/// them in a file, tests and headless games keep them in memory. The game never sees a file.
/// </summary>
public interface IEventSink
{
    /// <summary>Adds one record; <paramref name="jsonLine"/> holds no line break.</summary>
    void Append(string jsonLine);

    /// <summary>Hands everything appended so far to the storage behind the sink.</summary>
    void Flush();
}
