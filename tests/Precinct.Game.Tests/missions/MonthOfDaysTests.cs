/*
 * Plays 31 days in a row on one test game that is never closed. Each pass first checks that both
 * controllers hold today's lists, then collects, starts a case and waits a day, so the checks of
 * one pass test the day change made by the wait before it.
 */
using Precinct.Game.Core;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Missions;

public class MonthOfDaysTests
{
    [Fact]
    public void Every_day_of_a_month_brings_eight_goals_and_eight_cold_cases()
    {
        var game = new TestGame();
        var g = game.Game;
        var idle = g.idleMissionController;
        var daily = g.dailyMissionsController;

        for (int day = 0; day < 31; day++)
        {
            string today = TimeUtil.GetLocalDayKey();
            string step = "day " + day + " (" + today + ")";
            Assert.True(today == idle.currentDay && today == daily.currentDay, step + ": lists of " + idle.currentDay + " and " + daily.currentDay);
            Assert.True(idle.activeMissions.Count == 8, step + ": " + idle.activeMissions.Count + " cold cases");
            Assert.True(daily.activeMissions.Count == 8, step + ": " + daily.activeMissions.Count + " goals");
            // Seven distinct types among the first seven goals means no repeats; one duplicate
            // would give 6. The goal at index 7 has a fixed type, checked next.
            Assert.True(daily.activeMissions.Take(7).Select(m => m.type).Distinct().Count() == 7, step + ": a goal came twice");
            Assert.Equal((int)DailyMissionType.DailyMissions, daily.activeMissions[7].type);

            // A little play: collect yesterday's solved case, start the next one and leave it over night.
            foreach (var solved in idle.activeMissions.Where(c => c.state == (int)IdleMissionState.Completed).ToList())
            {
                Assert.True(idle.ClaimMission(solved, out _), step);
            }

            // Null when no case can be started, which fails the test.
            var next = idle.activeMissions.FirstOrDefault(idle.CanStartMission);
            Assert.True(next is not null && idle.StartMission(next), step + ": no case could be started");
            // The list is copied before claiming, so a goal completed by these claims is not
            // collected in this pass.
            foreach (var reached in daily.activeMissions.Where(m => m.state == (int)DailyMissionState.Completed).ToList())
            {
                Assert.True(daily.ClaimMission(reached, out _), step);
            }

            game.Wait(TimeSpan.FromDays(1));
        }
    }
}
