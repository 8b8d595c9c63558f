namespace Precinct.Game.Platform;

/// <summary>Hands a link (the support mail, a store page, the privacy page) to the system, which opens it outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>True when the link went to the system; false when it was refused (a scheme we never open) or nothing could open it. Never throws.</summary>
    bool Open(string url);
}
