/*
 * Opens the cold cases tab and checks that the icon of each case template exists and matches the
 * size of the cell's image exactly.
 */
using System.Numerics;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Missions;

public class ColdCaseIconTests
{
    [Fact]
    public void Every_cold_case_icon_is_drawn_at_the_size_its_cell_shows_it()
    {
        var game = new TestGame();
        game.Wait(TimeSpan.FromSeconds(1));
        game.Host.Tap("DailyMissionsButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("IdleMissionsTabButton");
        game.Host.RunFor(0.3f);
        // Only the first cell is measured; its size stands for all templates.
        var shown = game.Host.Find<IdleMissionsCell>("IdleMissionsCell0").iconImage.size;

        var cases = game.Game.idleMissionController.missionTemplates;
        // The fixed count keeps an empty or shortened list from passing the loop unnoticed.
        Assert.Equal(22, cases.Count);
        foreach (var c in cases)
        {
            var art = TestGame.Content.Art.Find(c.icon);
            Assert.True(art is not null, c.title + ": " + c.icon + " has no picture");
            Assert.True(shown == new Vector2(art.Width, art.Height), c.title + ": " + c.icon + " is " + art.Width + " x " + art.Height + ", shown at " + shown);
        }
    }
}
