namespace Precinct.Game.Economy;

/// <summary>A kind of live event: its effect, picture and texts.</summary>
public sealed class LiveEventConfig
{
    public int id;
    public LiveEventType type;
    public string activationButtonSprite = "";
    public string title = "";
    public string description = "";
}
