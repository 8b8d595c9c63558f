/*
 * Checks the daily goals from the draw to the claim: which goal types qualify for a station, what
 * a day's eight goals look like, which game events move them, how claiming pays, and how they
 * survive a save or give way to a new day. Tests work on a DailiesGame, either with the goals the
 * game drew itself or with goals put in through SetGoals. To steer the draw, a test starts the
 * game on a reduced table from Tables, changes the station, and then steps a frame on the next
 * local day, because the first day's goals were already drawn at the start.
 */
using Precinct.Game.Content;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Missions;

public class DailyGoalTests
{
    /// <summary>
    /// A goal keeps its state as an int, so the enum values are cast once here and can be compared
    /// inside tuples with that field.
    /// </summary>
    private const int Appeared = (int)DailyMissionState.Appeared;
    private const int Completed = (int)DailyMissionState.Completed;
    private const int Claimed = (int)DailyMissionState.Claimed;

    /// <summary>
    /// Single throws when a goal has no currency reward or more than one, so reading the reward
    /// also checks that there is exactly one.
    /// </summary>
    private static DailyMissionReward CurrencyReward(DailyMission g) => g.rewards.Single(r => r.type == (int)DailyMissionRewardType.Currency);

    private static int Xp(DailyMission g) => g.rewards.Single(r => r.type == (int)DailyMissionRewardType.Experience).amount;

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    public void A_new_game_gets_seven_different_goals_and_an_eighth_that_asks_for_the_others(ulong seed)
    {
        // 01:30 local time on 5 May is 23:30 UTC on 4 May, as the player's clock runs two hours
        // ahead. The day 20260505 expected below can therefore come from the local date alone.
        var game = DailiesGame.Start(local: new DateTime(2026, 5, 5, 1, 30, 0), seed: seed);

        Assert.Equal("20260505", game.Daily.currentDay);
        Assert.Equal(8, game.Goals.Count);
        var first7 = game.Goals.Take(7).ToList();
        Assert.Equal(7, first7.Select(g => g.type).Distinct().Count());
        Assert.All(first7, g =>
        {
            Assert.NotEqual((int)DailyMissionType.DailyMissions, g.type);
            Assert.Equal(Currency.CoinsId, CurrencyReward(g).id);
            Assert.InRange(CurrencyReward(g).amount, 250, 999);
        });

        // The goal for claiming goals has a fixed place at the end and pays 3 diamonds where the
        // first seven pay coins.
        var last = game.Goals[7];
        Assert.Equal((int)DailyMissionType.DailyMissions, last.type);
        Assert.Equal(Currency.DiamondsId, CurrencyReward(last).id);
        Assert.Equal(3, CurrencyReward(last).amount);
        Assert.All(game.Goals, g =>
        {
            // A drawn goal carries its type but is checked against the template of that type, so
            // the range follows the tables and needs no change here when they do.
            var template = game.Daily.GetMissionTemplateForType(g.type)!;
            Assert.InRange(g.amountRequired, template.rndMinAmount, template.rndMaxAmount);
            Assert.InRange(Xp(g), 15, 44);
            Assert.Equal((Appeared, 0, 0L, game.Now), (g.state, g.amount, g.stateDuration, g.stateStartTime));
            // The currency reward comes first in the list, with the experience after it.
            Assert.Equal(CurrencyReward(g), g.rewards[0]);
        });
    }

    [Fact]
    public void On_the_first_day_the_goals_that_need_rooms_still_to_come_stay_out_and_seven_others_qualify()
    {
        var game = DailiesGame.Start();
        var qualifying = game.Daily.GetQualifyingTypes().Select(t => (DailyMissionType)t).ToList();

        // Seven is the number of places to fill before the eighth goal, so fewer qualifying types
        // would force repeats on a new player's first day. The message lists what did qualify.
        Assert.True(qualifying.Distinct().Count() >= 7, string.Join(", ", qualifying));
        Assert.DoesNotContain(DailyMissionType.TrainStaffs, qualifying);
        Assert.DoesNotContain(DailyMissionType.TrainStaffsInRoom, qualifying);
        Assert.DoesNotContain(DailyMissionType.MissionsOfType, qualifying);
        // The goal for claiming goals is kept out of the pool because it has its own place as the
        // eighth; in the pool it could turn up twice.
        Assert.DoesNotContain(DailyMissionType.DailyMissions, qualifying);
    }

    /// <summary>
    /// Each station text must match a case label in the test below word for word, since a text that
    /// matches none leaves the new game unchanged. Some stations appear with two goal types to show
    /// that the same state can rule out one and allow the other.
    /// </summary>
    public static TheoryData<string, DailyMissionType, bool> Conditions => new()
    {
        { "a training room unlocked", DailyMissionType.TrainStaffs, true },
        { "a training room unlocked", DailyMissionType.TrainStaffsInRoom, true },
        { "two training rooms unlocked", DailyMissionType.TrainStaffs, true },
        { "two training rooms unlocked", DailyMissionType.TrainStaffsInRoom, true },
        { "a training room unlocked, everyone fully trained", DailyMissionType.TrainStaffs, false },
        { "a training room unlocked, everyone fully trained", DailyMissionType.TrainStaffsInRoom, false },
        { "the patrol garage built", DailyMissionType.MissionsOfType, true },
        { "the patrol garage built, no mission for it", DailyMissionType.MissionsOfType, false },
        { "every unlocked room built", DailyMissionType.BuildRooms, false },
        { "the whole roster hired", DailyMissionType.HireStaffs, false },
        { "no room unlocked", DailyMissionType.UpgradeRooms, false },
        { "the staff limit reached, the reception at its top", DailyMissionType.HireStaffs, false },
        { "the staff limit reached, the reception not built", DailyMissionType.HireStaffs, true },
        { "only a room whose slot is taken left", DailyMissionType.BuildRooms, false },
        { "only a room whose slot is taken left", DailyMissionType.UpgradeRooms, true },
        { "every unlocked room built at its top", DailyMissionType.UpgradeRooms, false },
        { "no room unlocked", DailyMissionType.CollectEnergy, true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_goal_joins_the_days_draw_only_when_the_station_can_work_on_it(string station, DailyMissionType type, bool qualifies)
    {
        var game = DailiesGame.Start();
        var g = game.Game;
        var rooms = g.roomsController.rooms;
        switch (station)
        {
            case "a training room unlocked":
                g.roomsController.Unlock(2);
                break;
            case "two training rooms unlocked":
                g.roomsController.Unlock(1);
                g.roomsController.Unlock(2);
                break;
            case "a training room unlocked, everyone fully trained":
                g.roomsController.Unlock(2);
                foreach (var member in g.staffController.staffs)
                {
                    // With skills 0 to 4 at level 9 nobody has anything left to learn, so an
                    // unlocked training room alone is not enough for the two training goals.
                    for (int skill = 0; skill <= 4; skill++)
                    {
                        member.SetSkillLevel(skill, 9);
                    }
                }

                break;
            case "the patrol garage built":
                game.Rules.Build(15);
                game.Rules.Build(12);
                // Kind 2 needs room 12, which is built, while kind 5 also needs room 8, which is
                // not. One kind within reach is enough for the goal to qualify.
                SetMissionKinds(game, (2, new[] { 12 }), (5, new[] { 12, 8 }));
                break;
            case "the patrol garage built, no mission for it":
                game.Rules.Build(15);
                game.Rules.Build(12);
                // The one kind left needs room 8 as well, so no kind is within reach and the goal
                // stays out although the garage stands.
                SetMissionKinds(game, (5, new[] { 12, 8 }));
                break;
            case "every unlocked room built":
                // The state is set directly on the room, past the controller, so nothing is paid
                // and no build is started.
                rooms.FindAll(r => r.unlocked).ForEach(r => r.state = Room.StateBuildId);
                break;
            case "the whole roster hired":
                g.staffController.staffs.ForEach(s => s.unlocked = true);
                break;
            case "no room unlocked":
                // Without unlocked rooms there is nothing to upgrade, yet the energy goal still
                // qualifies because it does not depend on rooms.
                rooms.ForEach(r => r.unlocked = false);
                break;
            case "the staff limit reached, the reception at its top":
                // Levels count from 0, so the top one is maxLevel - 1. The reception is built
                // before the limit is read on the next line, so the staff are filled up to the
                // limit that holds with it in place.
                game.Rules.Build(Room.ReceptionId, level: game.Rules.Room(Room.ReceptionId).maxLevel - 1);
                g.staffController.staffs.Take(g.balanceController.GetMaxStaffMembers()).ToList().ForEach(s => s.unlocked = true);
                break;
            case "the staff limit reached, the reception not built":
                // The same full staff as in the case above, but the reception can still be built,
                // so the hiring goal qualifies.
                g.staffController.staffs.Take(g.balanceController.GetMaxStaffMembers()).ToList().ForEach(s => s.unlocked = true);
                break;
            case "only a room whose slot is taken left":
                // The west garage holds the left outside slot the west scooter stand would need.
                g.roomsController.Unlock(Room.ScooterLeftId);
                game.Rules.Build(Room.PatrolLeftId);
                // Builds what is still unbuilt except the west scooter stand, which leaves that
                // stand as the one candidate for building. Its slot is taken, so the building goal
                // drops out, while the built rooms can still be upgraded.
                rooms.FindAll(r => r.unlocked && r.id != Room.ScooterLeftId && !r.IsBuild()).ForEach(r => r.state = Room.StateBuildId);
                break;
            case "every unlocked room built at its top":
                rooms.FindAll(r => r.unlocked).ForEach(r =>
                {
                    r.state = Room.StateBuildId;
                    // A built room at maxLevel - 1 has no further level, which takes away the last
                    // candidates for an upgrade.
                    r.level = r.maxLevel - 1;
                });
                break;
        }

        Assert.Equal(qualifies, game.Daily.GetQualifyingTypes().Contains((int)type));
    }

    /// <summary>Every goal, and what each of the game's events adds to it (nothing where not listed).</summary>
    private sealed record GameEvent(Action<DailiesGame> Prepare, Action<DailiesGame> Act, params (DailyMissionType type, int added)[] Counted);

    /// <summary>
    /// Prepare runs before the amounts are read, so the coins it pays in for a hire or an upgrade
    /// are not held against the event. Act is what gets measured. One event may move several goals:
    /// a collected cold case counts 1 for the case goal and its 250 coins for the coin goal. Events
    /// with a target come in pairs, a burglary and a homicide or rooms 2 and 1, where the second
    /// must leave the targeted goal alone. Spending coins lists nothing, as payments out do not
    /// count.
    /// </summary>
    private static readonly Dictionary<string, GameEvent> Events = new()
    {
        ["a cold case collected"] = new(g => g.SolveCase(0), g => g.Idle.ClaimMission(g.Cases[0], out _), (DailyMissionType.IdleMissions, 1), (DailyMissionType.CollectSoftCurrency, 250)),
        ["a burglary's result collected"] = new(_ => { }, g => g.Daily.OnMissionClaimed(new Mission { type = (int)PoliceMissionType.Burglary }), (DailyMissionType.Missions, 1), (DailyMissionType.MissionsOfType, 1)),
        ["a homicide's result collected"] = new(_ => { }, g => g.Daily.OnMissionClaimed(new Mission { type = (int)PoliceMissionType.Homicide }), (DailyMissionType.Missions, 1)),
        ["another goal claimed"] = new(_ => { }, g => g.Daily.ClaimMission(g.Goals[^1], out _), (DailyMissionType.DailyMissions, 1), (DailyMissionType.CollectSoftCurrency, 400)),
        ["a driving lesson collected"] = new(_ => { }, g => g.Daily.OnStaffFinishedTraining(g.Game.staffController.staffs[0], g.Rules.Room(2)), (DailyMissionType.TrainStaffs, 1), (DailyMissionType.TrainStaffsInRoom, 1)),
        ["a shooting lesson collected"] = new(_ => { }, g => g.Daily.OnStaffFinishedTraining(g.Game.staffController.staffs[0], g.Rules.Room(1)), (DailyMissionType.TrainStaffs, 1)),
        ["an officer hired"] = new(g => g.Game.walletController.Add(Currency.CoinsId, 10_000), g => g.Game.staffController.Hire(false), (DailyMissionType.HireStaffs, 1)),
        ["a room built"] = new(_ => { }, g => g.Rules.StartBuilding(15), (DailyMissionType.BuildRooms, 1)),
        ["an upgrade started"] = new(g => { g.Rules.Build(15); g.Game.walletController.Add(Currency.CoinsId, 100_000); }, g => g.Game.roomsController.StartUpgrade(g.Rules.Room(15)), (DailyMissionType.UpgradeRooms, 1)),
        ["coins paid in"] = new(_ => { }, g => g.Game.walletController.Add(Currency.CoinsId, 1234), (DailyMissionType.CollectSoftCurrency, 1234)),
        ["diamonds paid in"] = new(_ => { }, g => g.Game.walletController.Add(Currency.DiamondsId, 7), (DailyMissionType.CollectHardCurrency, 7)),
        ["energy paid in"] = new(_ => { }, g => g.Game.walletController.Add(Currency.EnergyId, 12), (DailyMissionType.CollectEnergy, 12)),
        ["equipment found"] = new(_ => { }, g => g.Game.inventoryController.Add(Item.HandcuffsId, 2), (DailyMissionType.CollectItems, 2)),
        ["coins spent"] = new(_ => { }, g => g.Game.walletController.Subtract(Currency.CoinsId, 100)),
    };

    /// <summary>
    /// Hands over the names alone, because the test runner cannot serialize the delegates in a
    /// GameEvent; the test looks the event up again by its name.
    /// </summary>
    public static TheoryData<string> EventNames => new(Events.Keys);

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Each_event_counts_for_the_goals_it_belongs_to_and_no_others(string name)
    {
        var game = DailiesGame.Start();
        var happening = Events[name];
        // One goal of every type is in play, so an event that counts for a wrong type is caught.
        // The required 1,000,000 is out of reach, which keeps these goals from completing. The
        // targets fit the events above: burglaries, room 2 and the three currencies.
        var goals = Enum.GetValues<DailyMissionType>().Select(t => DailiesGame.Goal(t, 1_000_000, t switch
        {
            DailyMissionType.MissionsOfType => (int)PoliceMissionType.Burglary,
            DailyMissionType.TrainStaffsInRoom => 2,
            DailyMissionType.CollectSoftCurrency => Currency.CoinsId,
            DailyMissionType.CollectHardCurrency => Currency.DiamondsId,
            DailyMissionType.CollectEnergy => Currency.EnergyId,
            _ => 0,
        })).ToList();
        // Stands last in the list, where the event "another goal claimed" finds it as Goals[^1],
        // already completed and paying 400 coins. It is not part of goals, so its own amount is
        // not compared.
        var spare = DailiesGame.Goal(DailyMissionType.BuildRooms, 1, state: DailyMissionState.Completed);
        game.SetGoals(goals.Append(spare).ToArray());
        happening.Prepare(game);
        // Has to be read after Prepare and before Act, so that the difference below belongs to the
        // event alone.
        var before = goals.Select(g => g.amount).ToList();

        happening.Act(game);

        foreach (var (goal, was) in goals.Zip(before))
        {
            var type = (DailyMissionType)goal.type;
            // A type the event does not list sums to 0, so the goals that must stand still are
            // checked by the same line.
            int expected = happening.Counted.Where(c => c.type == type).Sum(c => c.added);
            Assert.True(expected == goal.amount - was, name + ": " + type + " moved by " + (goal.amount - was) + ", expected " + expected);
        }
    }

    [Fact]
    public void A_goal_reached_becomes_claimable_and_keeps_counting_past_its_amount()
    {
        var game = DailiesGame.Start();
        var goal = DailiesGame.Goal(DailyMissionType.Missions, 3);
        game.SetGoals(goal);
        var burglary = new Mission { type = (int)PoliceMissionType.Burglary };

        game.Daily.OnMissionClaimed(burglary);
        game.Daily.OnMissionClaimed(burglary);
        Assert.Equal((2, Appeared), (goal.amount, goal.state));
        // The count covers goals waiting to be claimed: 0 at 2 of 3, 1 once the third burglary
        // completes the goal, and 0 again after the claim.
        Assert.Equal(0, game.Daily.GetImportantMissionsCount());

        game.Daily.OnMissionClaimed(burglary);
        Assert.Equal((3, Completed), (goal.amount, goal.state));
        Assert.Equal(1, game.Daily.GetImportantMissionsCount());

        game.Daily.OnMissionClaimed(burglary);
        Assert.Equal((4, Completed), (goal.amount, goal.state));

        Assert.True(game.Daily.ClaimMission(goal, out _));
        // Progress is still added after the claim, from 4 to 5, but the state stays Claimed, so
        // the goal cannot become claimable a second time.
        game.Daily.OnMissionClaimed(burglary);
        Assert.Equal((5, Claimed), (goal.amount, goal.state));
        Assert.Equal(0, game.Daily.GetImportantMissionsCount());
    }

    [Fact]
    public void The_goal_of_claiming_goals_stops_counting_once_it_is_claimed_itself()
    {
        var game = DailiesGame.Start();
        // Three goals ready to claim for a goal that asks for two: the first two complete it, and
        // the third is kept to be claimed after it.
        var others = Enumerable.Range(0, 3).Select(_ => DailiesGame.Goal(DailyMissionType.HireStaffs, 1, state: DailyMissionState.Completed)).ToList();
        var claimGoals = DailiesGame.Goal(DailyMissionType.DailyMissions, 2);
        game.SetGoals(others.Append(claimGoals).ToArray());

        game.Daily.ClaimMission(others[0], out _);
        Assert.Equal((1, Appeared), (claimGoals.amount, claimGoals.state));
        game.Daily.ClaimMission(others[1], out _);
        Assert.Equal((2, Completed), (claimGoals.amount, claimGoals.state));

        Assert.True(game.Daily.ClaimMission(claimGoals, out _));
        game.Daily.ClaimMission(others[2], out _);

        // The amount stays at 2, so neither its own claim nor the third goal's was added. This
        // differs from the other goals, which keep counting after they are claimed.
        Assert.Equal((2, Claimed), (claimGoals.amount, claimGoals.state));
    }

    [Fact]
    public void Claiming_pays_the_goal_whose_own_coins_and_diamonds_count_for_the_currency_goals()
    {
        var game = DailiesGame.Start();
        var coinsGoal = DailiesGame.Goal(DailyMissionType.CollectSoftCurrency, 100, Currency.CoinsId);
        var diamondsGoal = DailiesGame.Goal(DailyMissionType.CollectHardCurrency, 50, Currency.DiamondsId);
        var eighth = DailiesGame.Goal(DailyMissionType.DailyMissions, 1);
        // Swaps the 400 coins at the first place for 3 diamonds, as the day's eighth goal pays;
        // the experience reward behind it stays.
        eighth.rewards[0] = new DailyMissionReward((int)DailyMissionRewardType.Currency, Currency.DiamondsId, 3);
        game.SetGoals(coinsGoal, diamondsGoal, eighth);
        int coins = game.Balance(Currency.CoinsId);
        int xp = game.Game.progressController.experience;

        // At 0 of 100 the goal is refused. The balance check further down, 100 paid in plus 400 as
        // the reward, also shows that this attempt paid nothing.
        Assert.False(game.Daily.ClaimMission(coinsGoal, out _));
        game.Game.walletController.Add(Currency.CoinsId, 100);
        Assert.True(game.Daily.ClaimMission(coinsGoal, out var levelUp));

        // The 20 experience points do not reach the next level, so no level reward gets mixed into
        // the balances checked below.
        Assert.Null(levelUp);
        Assert.Equal(Claimed, coinsGoal.state);
        Assert.Equal(500, coinsGoal.amount); // its own 400 coins count too
        Assert.Equal(coins + 500, game.Balance(Currency.CoinsId));
        Assert.Equal(xp + 20, game.Game.progressController.experience);
        // Claiming the coin goal is itself the one claim this goal asks for, so it is completed
        // without any further step.
        Assert.Equal(Completed, eighth.state);
        Assert.Contains(game.Events, l => l.Contains("DailyMissionsDailyClaimed", StringComparison.Ordinal));

        int diamonds = game.Balance(Currency.DiamondsId);
        Assert.True(game.Daily.ClaimMission(eighth, out _));
        Assert.Equal(diamonds + 3, game.Balance(Currency.DiamondsId));
        // The 3 diamonds come from the eighth goal's reward, so a reward paid by one goal moves
        // another currency goal, here to 3 of 50.
        Assert.Equal(3, diamondsGoal.amount);
    }

    [Fact]
    public void Coins_count_whatever_pays_them_room_income_and_level_rewards_included()
    {
        var game = DailiesGame.Start();
        game.Game.roomsController.Unlock(29);
        var shop = game.Rules.Build(29);
        game.Rules.Seat(shop, 5);
        var goal = DailiesGame.Goal(DailyMissionType.CollectSoftCurrency, 1_000_000, Currency.CoinsId);
        game.SetGoals(goal);
        // Read after the shop is built and staffed, at the moment the goal is still at 0, so that
        // balance and goal grow from the same starting point.
        int coins = game.Balance(Currency.CoinsId);

        game.Wait(900);
        // Income is taken from the balance instead of a fixed figure, so the test holds when the
        // room's numbers change; the check above 0 keeps it from passing with no income at all.
        int income = game.Balance(Currency.CoinsId) - coins;
        Assert.True(income > 0, "the shop paid nothing");
        Assert.Equal(income, goal.amount);

        var progress = game.Game.progressController;
        // The rewards must be read before the experience is added, because GetCurrentLevel may
        // answer with the next level afterwards.
        var reward = progress.GetCurrentLevel().rewards.Where(r => r.type == LevelRewardType.Currency && r.id == Currency.CoinsId).Sum(r => r.amount);
        progress.AddExperience(progress.GetCurrentLevel().experienceRequired + 1);
        Assert.Equal(income + reward, goal.amount);
    }

    [Fact]
    public void With_too_few_goals_to_choose_from_the_day_repeats_some_rather_than_show_fewer()
    {
        // TrainStaffs has a template but does not qualify without a training room, and
        // DailyMissions is reserved for the eighth place. That leaves two types for seven places.
        var daily = Tables(DailyMissionType.IdleMissions, DailyMissionType.Missions, DailyMissionType.TrainStaffs, DailyMissionType.DailyMissions);
        var game = DailiesGame.Start(daily: daily);

        Assert.Equal(8, game.Goals.Count);
        var types = game.Goals.Take(7).Select(g => (DailyMissionType)g.type).ToList();
        // Both remaining types must appear before any repeat is accepted, so filling all seven
        // places with one of them would fail.
        Assert.Contains(DailyMissionType.IdleMissions, types);
        Assert.Contains(DailyMissionType.Missions, types);
        Assert.All(types, t => Assert.True(t is DailyMissionType.IdleMissions or DailyMissionType.Missions, t.ToString()));
        Assert.Equal((int)DailyMissionType.DailyMissions, game.Goals[7].type);
    }

    [Fact]
    public void A_training_room_goal_names_only_rooms_the_player_has_unlocked()
    {
        var daily = Tables(DailyMissionType.TrainStaffsInRoom, DailyMissionType.DailyMissions);
        // Tables keeps the order of its arguments, so index 0 is the training room goal. Its
        // template is a copy with its own target list, which makes it possible to change it
        // without touching the repository's.
        daily.dailyMissionTemplates[0].validTargetTypes = new List<int> { 2, 1, 5 };
        var game = DailiesGame.Start(daily: daily);
        // Of the targets 2, 1 and 5 just room 1 gets unlocked, so all seven goals must name it.
        // The unlock comes after the first day's draw, which is why the next day's frame is
        // needed.
        game.Game.roomsController.Unlock(1);

        game.FrameAtLocal(new DateTime(2026, 5, 5, 8, 0, 0));

        Assert.All(game.Goals.Take(7), g => Assert.Equal((DailyMissionType.TrainStaffsInRoom, 1), ((DailyMissionType)g.type, g.targetType)));
    }

    [Fact]
    public void A_mission_kind_goal_names_a_kind_the_station_can_send_units_to()
    {
        var daily = Tables(DailyMissionType.MissionsOfType, DailyMissionType.DailyMissions);
        var game = DailiesGame.Start(daily: daily);
        game.Rules.Build(15);
        game.Rules.Build(12);
        // With 15 and 12 built but not 8, kinds 5 and 7 are out of reach and 2 is left. The kinds
        // must be in place before the frame below, as that is when the goals are drawn.
        SetMissionKinds(game, (5, new[] { 12, 8 }), (2, new[] { 12 }), (7, new[] { 8 }));

        game.FrameAtLocal(new DateTime(2026, 5, 5, 8, 0, 0));

        Assert.All(game.Goals.Take(7), g => Assert.Equal((DailyMissionType.MissionsOfType, 2), ((DailyMissionType)g.type, g.targetType)));
        Assert.Contains("[DAILY] mission.targetType 2", game.Rules.Host.Log!.Lines);
    }

    [Fact]
    public void The_next_local_day_replaces_every_goal_claimed_or_not()
    {
        var game = DailiesGame.Start();
        // Copies the list, so the old goals can still be compared after the game has replaced its
        // own.
        var yesterday = game.Goals.ToList();
        yesterday[0].amount = yesterday[0].amountRequired;
        yesterday[0].state = Completed;
        game.Daily.ClaimMission(yesterday[0], out _);

        // One second before local midnight the very same goal objects must still be there; the new
        // day starts at 00:00:00 exactly.
        game.FrameAtLocal(new DateTime(2026, 5, 4, 23, 59, 59));
        Assert.Same(yesterday[1], game.Goals[1]);

        game.FrameAtLocal(new DateTime(2026, 5, 5, 0, 0, 0));

        Assert.Equal("20260505", game.Daily.currentDay);
        Assert.Equal(8, game.Goals.Count);
        Assert.All(game.Goals, g => Assert.DoesNotContain(g, yesterday));
        Assert.All(game.Goals, g => Assert.Equal((Appeared, 0), (g.state, g.amount)));
        // The test does not save by itself, so the change of day has to write the save. Otherwise
        // a game closed right after midnight would come back with the old day.
        Assert.Contains("\"currentDay\":\"20260505\"", game.Game.LastSavedJson, StringComparison.Ordinal);
        Assert.Contains("new day", game.Rules.Host.Log!.Lines);
    }

    [Fact]
    public void The_days_goals_come_back_as_they_were_and_goals_the_content_lost_are_left_out()
    {
        var game = DailiesGame.Start();
        game.Goals[0].amount = 1;
        game.Game.Save();
        // Packs a goal into a tuple so that goals from two games compare by value. The rewards are
        // joined into one text because lists would compare by reference.
        static object Shape(DailyMission g) => (g.type, g.targetType, g.amountRequired, g.amount, g.state, g.stateStartTime, string.Join(",", g.rewards.Select(r => (r.type, r.id, r.amount))));
        var before = game.Goals.Select(Shape).ToList();

        // One hour later it is 10:30 on the same local day, so the goals must be loaded and not
        // drawn again.
        var again = game.Reopen(TimeSpan.FromHours(1));
        Assert.Equal(before, again.Goals.Select(Shape).ToList());

        // Leaves out just the type of the first goal. The first seven types differ from each
        // other, so exactly one saved goal loses its template.
        var fewerKinds = Tables(Enum.GetValues<DailyMissionType>().Where(t => t != (DailyMissionType)game.Goals[0].type).ToArray());
        var later = DailiesGame.Start(storage: game.Rules.Headless.Storage, daily: fewerKinds);
        // The other seven come back in their old order, and the gap is not filled with a new goal.
        Assert.Equal(before.Skip(1), later.Goals.Select(Shape));
    }

    [Fact]
    public void The_daily_pass_and_the_goals_counting_allocate_nothing_once_the_day_is_set()
    {
        var game = DailiesGame.Start();
        game.StartCase(2);
        // One run of the loop adds 6,000 coins and 600 items, far below the 1,000,000 required, so
        // no goal completes and the measured path is plain counting.
        game.SetGoals(DailiesGame.Goal(DailyMissionType.CollectSoftCurrency, 1_000_000, Currency.CoinsId), DailiesGame.Goal(DailyMissionType.CollectItems, 1_000_000));
        game.Wait(1);
        // The currency and the item are looked up before measuring, and a frame has already run,
        // so neither the lookups nor first-time work are charged to the loop.
        var coins = game.Game.walletController.GetCurrency(Currency.CoinsId);
        var item = game.Game.inventoryController.items[0];

        long bytes = AllocationMeter.Least(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                game.Idle.UpdateMissions();
                game.Daily.UpdateMissions();
                game.Daily.OnCurrencyCollected(coins, 10);
                game.Daily.OnItemCollected(item, 1);
            }
        });

        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Builds tables with just the given goal types, in the given order, on which tests rely when
    /// they index the templates. A type missing from the repository throws in First. The cold cases
    /// are passed on as they are, while the goal templates are copied.
    /// </summary>
    private static DailyContent Tables(params DailyMissionType[] types)
    {
        var repository = RulesContentSource().DailyTables;
        return new DailyContent
        {
            idleMissionTemplates = repository.idleMissionTemplates,
            dailyMissionTemplates = types.Select(t => Copy(repository.dailyMissionTemplates.First(d => d.type == (int)t))).ToList(),
        };
    }

    /// <summary>
    /// RulesContent lives in Precinct.Game.Tests.Economy, which this file does not import; the
    /// short prefix resolves there because the enclosing Precinct.Game.Tests namespace is searched
    /// first.
    /// </summary>
    private static GameContent RulesContentSource() => Economy.RulesContent.FromRepository().Source;

    /// <summary>
    /// Takes over the fields that describe a template and leaves progress, state and rewards at
    /// their defaults. The target list gets a copy of its own, so a test may replace or edit it.
    /// </summary>
    private static DailyMission Copy(DailyMission t) => new()
    {
        type = t.type,
        title = t.title,
        icon = t.icon,
        validTargetTypes = t.validTargetTypes.ToList(),
        rndMinAmount = t.rndMinAmount,
        rndMaxAmount = t.rndMaxAmount,
    };

    /// <summary>
    /// Rewrites the running game's template list in place, so a mission kind is within reach only
    /// if its rooms here are. Call it before the qualifying types are read or the next day's goals
    /// are drawn, as goals already drawn do not change.
    /// </summary>
    private static void SetMissionKinds(DailiesGame game, params (int type, int[] rooms)[] kinds)
    {
        var templates = game.Game.missionController.missionTemplates;
        templates.Clear();
        foreach (var (type, rooms) in kinds)
        {
            templates.Add(new Mission { type = type, title = "Kind " + type, requiredRoomUnlockIds = rooms.ToList() });
        }
    }
}
