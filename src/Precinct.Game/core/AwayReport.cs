using System.Diagnostics;
using System.Globalization;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Core;

/// <summary>
/// What happened while the game was closed, heard from the rules themselves: from the start of the
/// load to the end of the first frame the rooms, officers, missions, cold cases, wallet and daily
/// goals catch up on the time away and announce each thing they do; the report writes each one
/// down as a line with its own time. Nothing is worked out a second time, so the report says
/// exactly what the station did. Once the first frame ends it is <see cref="Ready"/>.
/// </summary>
public sealed class AwayReport
{
    /// <summary>Shorter absences are a glance away from the screen, not a return worth a report.</summary>
    public const long MinAwaySeconds = 5 * 60;

    private readonly GameController g;
    private readonly List<AwayReportLine> heard = new();
    private readonly Action endOfFirstFrame;
    private bool listening;
    private long buildTicks;

    public AwayReport(GameController gameController)
    {
        g = gameController;
        endOfFirstFrame = End;
    }

    /// <summary>The catch-up is over and the report complete (raised once a start, shown or not).</summary>
    public event Action<AwayReport>? Ready;

    /// <summary>The last time the save saw the clock before this start; 0 for a new station.</summary>
    public long leftAt { get; private set; }

    /// <summary>When the game opened again.</summary>
    public long returnedAt { get; private set; }

    public long AwaySeconds => leftAt > 0 ? Math.Max(0, returnedAt - leftAt) : 0;

    /// <summary>The lines in the order they happened; those only known to have happened by the return come last.</summary>
    public IReadOnlyList<AwayReportLine> Lines { get; private set; } = Array.Empty<AwayReportLine>();

    /// <summary>Whether the player was away long enough, on a station they had before, and something happened.</summary>
    public bool WorthShowing => leftAt > 0 && AwaySeconds >= MinAwaySeconds && Lines.Count > 0;

    /// <summary>The time the report's own work took over the whole catch-up: listening, then sorting and writing.</summary>
    public TimeSpan BuildTime => TimeSpan.FromSeconds(buildTicks / (double)Stopwatch.Frequency);

    // ----- totals -----

    public long coins, coinsNotMade, energy;
    public int missionsWon, missionsLost, missionsExpired, roomsFinished, trainingsFinished, recoveries, coldCasesSolved;

    /// <summary>The coin rooms whose storage filled up, and the earliest time one of them did (0 if none).</summary>
    public int coinRoomsFull;
    public long firstStorageFullAt;

    // ----- the catch-up -----

    /// <summary>Starts listening as the save begins to load; the end of the frame under way (or the next) ends it.</summary>
    public void Begin()
    {
        if (listening)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        listening = true;
        heard.Clear();
        Lines = Array.Empty<AwayReportLine>();
        coins = coinsNotMade = energy = 0;
        missionsWon = missionsLost = missionsExpired = roomsFinished = trainingsFinished = recoveries = coldCasesSolved = coinRoomsFull = 0;
        firstStorageFullAt = 0;
        buildTicks = 0;
        leftAt = 0;
        returnedAt = TimeUtil.GetUnixTime();
        Subscribe(true);
        g.stage!.Ticked += endOfFirstFrame;
        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The save's own record of when the clock was last seen: the moment the player left.</summary>
    public void SetLeftAt(long latestTimeSeen) => leftAt = Math.Max(0, latestTimeSeen);

    private void End()
    {
        long start = Stopwatch.GetTimestamp();
        listening = false;
        g.stage!.Ticked -= endOfFirstFrame;
        Subscribe(false);
        // A stable sort: lines of the same second keep the order the rules announced them in.
        var sorted = heard.OrderBy(SortTime).ToList();
        foreach (var line in sorted)
        {
            line.when = When(line.at);
        }

        Lines = sorted;
        heard.Clear();
        buildTicks += Stopwatch.GetTimestamp() - start;
        Ready?.Invoke(this);
    }

    private long SortTime(AwayReportLine line) => line.at < 0 ? returnedAt : line.at;

    private void Subscribe(bool on)
    {
        var rooms = g.roomsController;
        var staff = g.staffController;
        var missions = g.missionController;
        var coldCases = g.idleMissionController;
        var wallet = g.walletController;
        var goals = g.dailyMissionsController;
        if (on)
        {
            rooms.WorkFinished += OnWorkFinished;
            rooms.Produced += OnProduced;
            staff.TrainingFinished += OnTrainingFinished;
            staff.RecoveryFinished += OnRecoveryFinished;
            missions.Decided += OnMissionDecided;
            missions.Expired += OnMissionExpired;
            coldCases.Solved += OnColdCaseSolved;
            wallet.Regenerated += OnRegenerated;
            goals.NewDay += OnNewDay;
        }
        else
        {
            rooms.WorkFinished -= OnWorkFinished;
            rooms.Produced -= OnProduced;
            staff.TrainingFinished -= OnTrainingFinished;
            staff.RecoveryFinished -= OnRecoveryFinished;
            missions.Decided -= OnMissionDecided;
            missions.Expired -= OnMissionExpired;
            coldCases.Solved -= OnColdCaseSolved;
            wallet.Regenerated -= OnRegenerated;
            goals.NewDay -= OnNewDay;
        }
    }

    private void Add(AwayReportLine line, Room? room = null, Staff.Staff? member = null)
    {
        line.room = room;
        line.member = member;
        heard.Add(line);
    }

    private void OnWorkFinished(Room room)
    {
        long start = Stopwatch.GetTimestamp();
        roomsFinished++;
        // A construction finishes at level 0, which the player knows as level 1.
        string title = room.level == 0 ? room.name + " is built" : room.name + " reached level " + Whole(room.level + 1);
        Add(new AwayReportLine(AwayReportKind.RoomFinished, Icon(room), room.stateStartTime, title, "Open it to see what it does now.", AwayReportAction.OpenRoom), room);
        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    private void OnProduced(RoomProduction p)
    {
        long start = Stopwatch.GetTimestamp();
        var room = p.room;
        long perPeriod = Math.Max(1, room.generateAmount);
        // The production is stamped with the end of its last whole period, or, where the storage
        // filled, with the end of the period that filled it: after that the room made nothing more.
        long periodsFull = (p.amount + perPeriod - 1) / perPeriod;
        long at = p.periodStart + p.periodSeconds * (p.Capped ? periodsFull : p.made / perPeriod);
        if (p.currencyId == Currency.CoinsId)
        {
            coins += p.amount;
            string detail = "Paid into your coins.";
            if (p.Capped)
            {
                coinsNotMade += p.made - p.amount;
                coinRoomsFull++;
                firstStorageFullAt = firstStorageFullAt == 0 ? at : Math.Min(firstStorageFullAt, at);
                detail = "Its storage (" + Amount(p.amount) + ") was full, so " + Amount(p.made - p.amount) + " more coins were not made.";
            }

            Add(new AwayReportLine(AwayReportKind.CoinsProduced, "icon/coins", at, room.name + " made " + Amount(p.amount) + " coins", detail, AwayReportAction.None, p.amount), room);
        }
        else
        {
            energy += p.amount;
            string detail = p.Capped ? "Your energy was full, so " + Amount(p.made - p.amount) + " more were not made." : "Added to your energy.";
            Add(new AwayReportLine(AwayReportKind.EnergyProduced, "icon/energy", p.Capped ? -1 : at, room.name + " made " + Amount(p.amount) + " energy", detail, AwayReportAction.None, p.amount), room);
        }

        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    private void OnTrainingFinished(Staff.Staff member, long at)
    {
        long start = Stopwatch.GetTimestamp();
        trainingsFinished++;
        var room = g.roomsController.GetRoomWithAssignedStaff(member);
        string where = room is null ? "the training room" : "the " + room.name;
        Add(new AwayReportLine(AwayReportKind.TrainingFinished, "icon/staff", at, member.name + " finished training", "Waiting in " + where + " to be collected.", AwayReportAction.CollectTraining), room, member);
        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    private void OnRecoveryFinished(Staff.Staff member, long at)
    {
        long start = Stopwatch.GetTimestamp();
        recoveries++;
        var room = g.roomsController.GetRoomWithAssignedStaff(member);
        // 1 marks a patient whose treatment is over but who still lies in the infirmary.
        bool waits = member.recoverStartTime == 1 && room is not null;
        Add(waits
            ? new AwayReportLine(AwayReportKind.RecoveryFinished, "mark/health", at, member.name + " has recovered", "Waiting in the " + room!.name + " to be released.", AwayReportAction.ReleasePatient)
            : new AwayReportLine(AwayReportKind.RecoveryFinished, "mark/health", at, member.name + " is fit again", "Ready for the next call-out.", AwayReportAction.None), room, member);
        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    private void OnMissionDecided(Mission m)
    {
        long start = Stopwatch.GetTimestamp();
        bool won = m.state == MissionState.CompletedSuccess;
        long at = m.stateStartTime + m.stateDuration;
        if (won)
        {
            missionsWon++;
            Add(new AwayReportLine(AwayReportKind.MissionWon, "icon/trophy", at, MissionTitle(m) + ": success", "The reward waits on the city map.", AwayReportAction.OpenMap));
        }
        else
        {
            missionsLost++;
            Add(new AwayReportLine(AwayReportKind.MissionLost, "mark/warning", at, MissionTitle(m) + ": failed", "Collect what is left of the reward on the city map.", AwayReportAction.OpenMap));
        }

        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    private void OnMissionExpired(Mission m)
    {
        long start = Stopwatch.GetTimestamp();
        missionsExpired++;
        Add(new AwayReportLine(AwayReportKind.MissionExpired, "icon/clock", m.stateStartTime + m.stateDuration, MissionTitle(m) + ": nobody went", "It left the map before a team was sent.", AwayReportAction.None));
        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    private void OnColdCaseSolved(IdleMission c)
    {
        long start = Stopwatch.GetTimestamp();
        coldCasesSolved++;
        Add(new AwayReportLine(AwayReportKind.ColdCaseSolved, "room/cold_case_archive", c.stateStartTime + c.stateDuration, "Cold case solved: " + c.title, "Claim its reward under Missions, Cold Cases.", AwayReportAction.OpenColdCases));
        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    private void OnRegenerated(Currency currency, int gained)
    {
        long start = Stopwatch.GetTimestamp();
        if (currency.id == Currency.EnergyId)
        {
            energy += gained;
            // The wallet counts the periods at once and does not keep when it filled up.
            Add(new AwayReportLine(AwayReportKind.EnergyRegenerated, "icon/energy", -1, Amount(gained) + " energy came back",
                "You have " + Amount(currency.balance) + " of " + Amount(currency.maxBalance) + ".", AwayReportAction.None, gained));
        }

        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    private void OnNewDay()
    {
        long start = Stopwatch.GetTimestamp();
        // The new goals came with the local day that began at the last midnight (not before the player left).
        var local = TimeUtil.GetLocalNow();
        long midnight = returnedAt - (long)(local - local.Date).TotalSeconds;
        int count = g.dailyMissionsController.activeMissions.Count;
        Add(new AwayReportLine(AwayReportKind.NewDailyGoals, "icon/missions", Math.Max(leftAt, midnight), "New daily goals",
            "A new day brought " + Whole(count) + " new goals.", AwayReportAction.OpenDailyGoals));
        buildTicks += Stopwatch.GetTimestamp() - start;
    }

    // ----- texts -----

    /// <summary>A mission on the map keeps its kind; the kind's template has the title.</summary>
    private string MissionTitle(Mission m) => m.title.Length > 0 ? m.title : g.missionController.GetMissionTemplateForType(m.type)?.title ?? "A mission";

    private static string Icon(Room room) => room.previewImage.Length > 0 ? room.previewImage : "icon/build";

    private static string Amount(long n) => NumUtil.Format(n);

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"2h 14m after you left", or "while you were away" where the rule knows no time.</summary>
    public string When(long at)
    {
        if (at < 0)
        {
            return "While you were away";
        }

        long after = Math.Max(0, at - leftAt);
        return after < 60 ? "Just after you left" : Span(after) + " after you left";
    }

    /// <summary>A length of time in words, in its two largest units: "45 minutes", "2 hours 14 minutes", "1 day 4 hours".</summary>
    public static string SpanInWords(long seconds)
    {
        long s = Math.Max(0, seconds);
        if (s < 60)
        {
            return "less than a minute";
        }

        long days = s / 86400, hours = s % 86400 / 3600, minutes = s % 3600 / 60;
        return days > 0 ? Words(days, "day") + (hours > 0 ? " " + Words(hours, "hour") : "")
            : hours > 0 ? Words(hours, "hour") + (minutes > 0 ? " " + Words(minutes, "minute") : "")
            : Words(minutes, "minute");
    }

    private static string Words(long n, string unit) => n.ToString(CultureInfo.InvariantCulture) + " " + unit + (n == 1 ? "" : "s");

    /// <summary>A length of time in its two largest units: "45m", "2h 14m", "3d 4h".</summary>
    public static string Span(long seconds)
    {
        long s = Math.Max(0, seconds);
        if (s < 60)
        {
            return "under a minute";
        }

        long days = s / 86400, hours = s % 86400 / 3600, minutes = s % 3600 / 60;
        if (days > 0)
        {
            return hours > 0 ? days.ToString(CultureInfo.InvariantCulture) + "d " + hours.ToString(CultureInfo.InvariantCulture) + "h" : days.ToString(CultureInfo.InvariantCulture) + "d";
        }

        if (hours > 0)
        {
            return minutes > 0 ? hours.ToString(CultureInfo.InvariantCulture) + "h " + minutes.ToString(CultureInfo.InvariantCulture) + "m" : hours.ToString(CultureInfo.InvariantCulture) + "h";
        }

        return minutes.ToString(CultureInfo.InvariantCulture) + "m";
    }
}
