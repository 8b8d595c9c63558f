/*
 * Loads a late-game state at 1920 by 1080, opens one of three views, then renders 600 host steps
 * into one queue, cleared before each render, and keeps the highest count seen.
 */
using Precinct.Engine.Rendering;
using Precinct.Game.Core;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core;

/// <summary>The busiest frames the game draws fit the render queue with room to spare, so it never grows mid-play.</summary>
public class FrameSizeTests
{
    [Theory]
    [InlineData("station")]
    [InlineData("room details")]
    [InlineData("city map")]
    public void A_busy_late_game_frame_fills_at_most_half_the_render_queue(string view)
    {
        var game = new TestGame(1920, 1080);
        LateGameState.Apply(game.Game, floors: 7);
        game.Host.Step(5);
        // "station" has no case here, so it is measured in the view the game is already in.
        switch (view)
        {
            case "room details":
                game.Game.hudVC.OpenBuildingDetails(game.Game.roomsController.rooms.First(r => r.IsBuild() && !r.IsFloorRoom()));
                break;
            case "city map":
                game.Game.SwitchToMap();
                break;
        }

        var queue = new RenderQueue();
        int most = 0;
        for (int i = 0; i < 600; i++)
        {
            game.Host.Step();
            queue.Clear();
            game.Stage.Render(queue);
            most = Math.Max(most, queue.Count);
        }

        // The lower bound of 1 stops the test from passing when nothing was drawn.
        Assert.InRange(most, 1, queue.Capacity / 2);
    }
}
