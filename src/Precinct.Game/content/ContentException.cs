namespace Precinct.Game.Content;

/// <summary>The content does not hold together; the game cannot start with it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentReport report)
        : base("The game's content has " + report.Problems.Count + " problem(s):" + Environment.NewLine + report)
    {
        Report = report;
    }

    public ContentReport Report { get; }
}
