namespace Precinct.Game.Core.Save;

/// <summary>Written for the live events; nothing reads it back.</summary>
public sealed class LiveEventsControllerSaveData
{
    public int id;

    public int progress;
}
