using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Game.Tests.Economy;

/// <summary>
/// The content a rules test plays with: the repository's tables (read even while some pictures
/// are still missing), each of which a test may swap for a small table that shows one rule.
/// </summary>
internal sealed class RulesContent
{
    private static readonly Lazy<GameContent> Repository = new(() =>
        ContentLoader.Load(RepositoryContent.Source, new ContentReport()));

    private RulesContent(GameContent source)
    {
        Source = source;
        Currencies = source.Currencies.Select(Copy).ToList();
        Levels = source.Levels.Select(Copy).ToList();
        Rooms = source.Rooms.ToList();
        Skills = source.Skills.ToList();
        Roster = source.Roster.ToList();
        Items = source.Items.Select(i => new Item(i)).ToList();
        LiveEventConfigs = source.LiveEventConfigs.ToList();

        // No live event runs unless a test schedules one.
        LiveEventSchedules = new List<LiveEventSchedule>();
    }

    public GameContent Source { get; }

    public List<Currency> Currencies { get; set; }

    public List<LevelUp> Levels { get; set; }

    public List<RoomTemplate> Rooms { get; set; }

    public List<Skill> Skills { get; set; }

    public List<StaffEntry> Roster { get; set; }

    public List<Item> Items { get; set; }

    public List<LiveEventConfig> LiveEventConfigs { get; set; }

    public List<LiveEventSchedule> LiveEventSchedules { get; set; }

    /// <summary>The repository's tables, without the live-event schedule.</summary>
    public static RulesContent FromRepository() => new(Repository.Value);

    public Currency CurrencyTemplate(int id) => Currencies.First(c => c.id == id);

    /// <summary>Energy with its own period and maximum (the other currencies stay as they are).</summary>
    public RulesContent WithEnergy(int regenDuration, int maxBalance, bool dynamicMaxBalance = true, int initialValue = -1)
    {
        var energy = CurrencyTemplate(Currency.EnergyId);
        energy.regenDuration = regenDuration;
        energy.maxBalance = maxBalance;
        energy.dynamicMaxBalance = dynamicMaxBalance;
        energy.initialValue = initialValue < 0 ? maxBalance : initialValue;
        return this;
    }

    public RulesContent WithStartingBalance(int currencyId, int initialValue)
    {
        CurrencyTemplate(currencyId).initialValue = initialValue;
        return this;
    }

    public RulesContent WithRooms(params RoomTemplate[] rooms)
    {
        Rooms = rooms.ToList();
        return this;
    }

    public RulesContent AddRooms(params RoomTemplate[] rooms)
    {
        Rooms.AddRange(rooms);
        return this;
    }

    /// <summary>Floor rooms (ids 90, 91, ...) that can be bought to give the building more floors.</summary>
    public RulesContent WithFloorRooms(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Rooms.Add(Room(90 + i, RoomType.AddsExtraFloor, maxLevel: 1, buildPrice: 20, staffSlotsPerLevel: new[] { 0 }, importantStatIds: Array.Empty<int>()));
        }

        return this;
    }

    /// <summary>A level table of <paramref name="rows"/> levels: level n is left above n * 100 experience, with no rewards of its own.</summary>
    public RulesContent WithPlainLevels(int rows)
    {
        Levels = Enumerable.Range(1, rows).Select(n => new LevelUp { level = n, missionBaseCoins = n, missionBaseXP = n, experienceRequired = n * 100 }).ToList();
        return this;
    }

    public RulesContent WithRoster(int members)
    {
        Roster = Enumerable.Range(0, members).Select(i => new StaffEntry { id = 100 + i, name = "Officer " + i, icon = "", unlockOrder = i }).ToList();
        return this;
    }

    public RulesContent Schedule(LiveEventType type, DateTime firstDay, int runningDays, int preAnnouncementDays = 0, int? configId = null)
    {
        int id = configId ?? LiveEventConfigs.First(c => c.type == type).id;
        LiveEventSchedules.Add(new LiveEventSchedule
        {
            configId = id,
            preAnnouncementDays = preAnnouncementDays,
            startDateDay = firstDay.Day,
            startDateMonth = firstDay.Month,
            startDateYear = firstDay.Year,
            runningDays = runningDays,
        });
        return this;
    }

    /// <summary>The tables as a game takes them; mission and daily tables only when a fixture gives its own.</summary>
    public GameContent Build(MissionContent? missions = null, DailyContent? daily = null) => new()
    {
        Art = Source.Art,
        Currencies = Currencies,
        Levels = Levels,
        Rooms = Rooms,
        Skills = Skills,
        Roster = Roster,
        Items = Items,
        LiveEventConfigs = LiveEventConfigs,
        LiveEventSchedules = LiveEventSchedules,
        MissionTables = missions ?? new MissionContent(),
        DailyTables = daily ?? new DailyContent(),
    };

    public RulesGame Start(DateTime? utcStart = null, IKeyValueStorage? storage = null, TimeSpan? utcOffset = null) =>
        new(this, HeadlessGame.Start(Build(), storage ?? new MemoryKeyValueStorage(), utcStart ?? RulesGame.DefaultStart, utcOffset ?? TimeSpan.Zero, 7));

    /// <summary>A small room kind; by default an indoor room on the regular slots, unlocked from the start.</summary>
    public static RoomTemplate Room(
        int id,
        RoomType type,
        int maxLevel = 3,
        int buildPrice = 1000,
        int unlockLevel = 1,
        int levelsBetweenUpgrades = 2,
        bool unlocked = true,
        int[]? staffSlotsPerLevel = null,
        int[]? importantStatIds = null,
        int generateAmount = 0,
        int[]? dependsOn = null)
    {
        return new RoomTemplate
        {
            id = id,
            type = type,
            name = "Room " + id,
            shortName = "R" + id,
            unlocked = unlocked,
            unlockLevel = unlockLevel,
            maxLevel = maxLevel,
            levelsBetweenUpgrades = levelsBetweenUpgrades,
            buildPrice = buildPrice,
            buildCurrencyId = type == RoomType.AddsExtraFloor ? Currency.DiamondsId : Currency.CoinsId,
            maxStaffAmount = 3,
            staffSlotsPerLevel = (staffSlotsPerLevel ?? Enumerable.Repeat(3, Math.Max(1, maxLevel)).ToArray()).ToList(),
            importantStatIds = (importantStatIds ?? new[] { Skill.SkillShooting }).ToList(),
            generateAmount = generateAmount,
            dependsOnBuildingIds = (dependsOn ?? Array.Empty<int>()).ToList(),
        };
    }

    // Tests may change a copied table freely: the repository's own stays as it was read.
    private static LevelUp Copy(LevelUp row) => new()
    {
        level = row.level,
        missionBaseCoins = row.missionBaseCoins,
        missionBaseXP = row.missionBaseXP,
        experienceRequired = row.experienceRequired,
        rewards = row.rewards.Select(r => new LevelReward(r.type, r.id, r.amount)).ToList(),
    };

    private static Currency Copy(Currency c) => new()
    {
        id = c.id,
        name = c.name,
        initialValue = c.initialValue,
        icon = c.icon,
        maxBalance = c.maxBalance,
        dynamicMaxBalance = c.dynamicMaxBalance,
        regenDuration = c.regenDuration,
    };
}

/// <summary>A running game on the headless host, with the handful of moves the rules tests need.</summary>
internal sealed class RulesGame
{
    /// <summary>A Monday morning, on a whole second.</summary>
    public static readonly DateTime DefaultStart = new(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc);

    public static readonly long DefaultStartUnix = ((DateTimeOffset)DefaultStart).ToUnixTimeSeconds();

    public RulesGame(RulesContent content, HeadlessGame headless)
    {
        Content = content;
        Headless = headless;
    }

    public RulesContent Content { get; }

    public HeadlessGame Headless { get; }

    public HeadlessHost Host => Headless.Host;

    public ManualClock Clock => Headless.Clock;

    public GameController Game => Headless.Game;

    public WalletController Wallet => Game.walletController;

    public RoomsController Rooms => Game.roomsController;

    public StaffController Staff => Game.staffController;

    public long Now => ((IClock)Clock).UnixSeconds;

    /// <summary>How many times the game has been saved since it started.</summary>
    public int Saves => Host.Log!.Lines.Count(l => l.StartsWith("Saving savegame: ", StringComparison.Ordinal));

    /// <summary>Moves the wall clock on and runs one frame.</summary>
    public void Wait(long seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.Step();
    }

    /// <summary>Sets the wall clock to a whole Unix second and runs one frame there (the frame itself is a sixtieth of a second).</summary>
    public void FrameAt(long unixSeconds)
    {
        Clock.SetUtc(DateTime.UnixEpoch.AddSeconds(unixSeconds));
        Host.Step();
    }

    /// <summary>The same save opened again after some time away.</summary>
    public RulesGame Reopen(long secondsAway)
    {
        Game.Save();
        return new RulesGame(Content, Headless.Reopen(Content.Build(), TimeSpan.FromSeconds(secondsAway)));
    }

    public Room Room(int id) => Rooms.GetRoom(id) ?? throw new InvalidOperationException("No room " + id + " in the fixture.");

    /// <summary>Places the room on its first free valid slot and starts its construction, as a tap in build mode does once paid.</summary>
    public Room StartBuilding(int roomId, GridCoord? at = null)
    {
        var room = Room(roomId);
        var target = at ?? Game.GetValidBuildPositions(room, true)[0];
        var marker = Rooms.GetEmptyRoom(target.x, target.y) ?? throw new InvalidOperationException("No free slot at " + target + ".");
        Rooms.BuildRoom(room, marker);
        return room;
    }

    /// <summary>A room built and finished, at the given level (the construction rushed, then the level set).</summary>
    public Room Build(int roomId, int level = 0, GridCoord? at = null)
    {
        var room = StartBuilding(roomId, at);
        Game.OnRushAnswered(room, true);
        room.level = level;
        return room;
    }

    /// <summary>Buys the next floor room of the content, as the build screen does once the diamonds are paid.</summary>
    public Room AddFloor()
    {
        var floor = Rooms.rooms.First(r => r.IsFloorRoom() && !r.IsBuild());
        Game.AddFloor(floor);
        return floor;
    }

    /// <summary>Hires the next officer of the roster (for coins, topped up first) and sets every skill to <paramref name="skillLevel"/>.</summary>
    public Officer Hire(int skillLevel = 0)
    {
        Wallet.Add(Currency.CoinsId, Staff.GetNextStaffPrice());
        var member = Staff.Hire(false) ?? throw new InvalidOperationException("Nobody left to hire.");
        foreach (var skill in member.skills)
        {
            skill.level = skillLevel;
        }

        return member;
    }

    /// <summary>Hires one officer per level given, each with every skill at that level, and seats them in the room's slots from slot 0.</summary>
    public List<Officer> Seat(Room room, params int[] skillLevels)
    {
        var seated = new List<Officer>();
        for (int i = 0; i < skillLevels.Length; i++)
        {
            var member = Hire(skillLevels[i]);
            Staff.Assign(room, i, member);
            seated.Add(member);
        }

        return seated;
    }

    /// <summary>The fast-forward promotion runs for the given seconds from now.</summary>
    public void StartFastForward(long seconds) => Game.promotionsController.fastForwardExpireTime = Now + seconds;

    /// <summary>Ends the running fast-forward week now; a week already over keeps its end.</summary>
    public void StopFastForward() => Game.promotionsController.fastForwardExpireTime = Math.Min(Game.promotionsController.fastForwardExpireTime, Now);

    /// <summary>Puts the wall clock at a local date and time of the player's device (no frame runs).</summary>
    public void SetLocalTime(DateTime local) => Clock.SetUtc(DateTime.SpecifyKind(local - Clock.UtcOffset, DateTimeKind.Utc));

    /// <summary>Writes a save to a new storage that a game started on it will load.</summary>
    public static IKeyValueStorage StorageWith(SaveGameData save)
    {
        var storage = new MemoryKeyValueStorage();
        storage.SetString(GameController.SaveKey, SaveJsonWriter.ToJson(save));
        return storage;
    }
}
