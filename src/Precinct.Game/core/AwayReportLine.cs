namespace Precinct.Game.Core;

/// <summary>
/// One thing that happened while the player was away, as the rule that did it announced it:
/// when (<see cref="at"/>, or -1 where the rule only knows it happened by the time the game
/// opened), the texts shown, and what its button does.
/// </summary>
public sealed class AwayReportLine
{
    public AwayReportLine(AwayReportKind kind, string icon, long at, string title, string detail, AwayReportAction action, long amount = 0)
    {
        this.kind = kind;
        this.icon = icon;
        this.at = at;
        this.title = title;
        this.detail = detail;
        this.action = action;
        this.amount = amount;
    }

    public readonly AwayReportKind kind;
    public readonly string icon;

    /// <summary>Unix seconds, or -1 when only "while you were away" is known.</summary>
    public readonly long at;
    public readonly string title;
    public readonly string detail;
    public readonly AwayReportAction action;

    /// <summary>Coins or energy the line brought, 0 for the others.</summary>
    public readonly long amount;

    /// <summary>The room the line is about, if any (the one to open, or where the officer waits).</summary>
    public Station.Room? room;

    /// <summary>The officer the line is about, if any.</summary>
    public Staff.Staff? member;

    /// <summary>"2h 14m after you left", filled in when the report closes.</summary>
    public string when = "";

    /// <summary>Whether the button's work is done (a training collected from the report); the button then goes.</summary>
    public bool done;
}
