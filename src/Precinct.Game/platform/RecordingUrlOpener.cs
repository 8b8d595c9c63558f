namespace Precinct.Game.Platform;

/// <summary>The links of a game without a desktop: it keeps what it was asked to open, refusing what the desktop would refuse.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();
    private readonly List<string> refused = new();

    public IReadOnlyList<string> Opened => opened;

    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        if (!UrlRules.IsAllowed(url))
        {
            refused.Add(url);
            return false;
        }

        opened.Add(url);
        return true;
    }
}
