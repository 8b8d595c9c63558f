using Precinct.Game.Tests.Support;
namespace Precinct.Game.Tests.Tutorial;
public class SaveDumpTmp
{
    [Fact]
    public void Dump()
    {
        if (Environment.GetEnvironmentVariable("TUTORIAL_DUMP") is not { } dir) return;
        Directory.CreateDirectory(dir);
        var game = new TestGame(utcStart: DateTime.UtcNow, tutorial: true);
        int[] ids = { 200, 300, 600, 1000, 2300, 2600, 3400 };
        foreach (int id in ids)
        {
            game.AdvanceTo(id);
            game.Host.RunFor(0.5f);
            game.Game.Save();
            File.WriteAllText(Path.Combine(dir, id + ".json"), game.Game.LastSavedJson);
        }
    }
}
