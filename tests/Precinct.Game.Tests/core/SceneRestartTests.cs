using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core;

/// <summary>A scene restart (after a save is restored) leaves nothing of the old scene running in the new one.</summary>
public class SceneRestartTests
{
    [Fact]
    public void Answers_still_on_their_way_to_the_old_scene_never_run_and_the_new_scene_takes_its_own()
    {
        var game = new TestGame();
        var oldStage = game.Stage;
        var ran = new List<string>();
        oldStage.MainThread.Post(() => ran.Add("posted before"));
        oldStage.MainThread.PostAfter(1f, () => ran.Add("timed before"));
        game.Host.SetFocused(false);

        game.Game.RestartGame();
        Assert.NotSame(oldStage, game.Stage);
        // A service that answers late still holds the old stage; its answer is refused.
        Assert.False(oldStage.MainThread.Post(() => ran.Add("posted after")));
        game.Stage.MainThread.Post(() => ran.Add("new scene"));
        game.Host.RunFor(2f);

        Assert.Equal(new[] { "new scene" }, ran);
        Assert.True(oldStage.MainThread.IsClosed);
        Assert.False(game.Stage.HasFocus);
    }
}
