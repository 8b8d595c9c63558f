using Precinct.Game.Content;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Tutorial;

/// <summary>tutorial.json: a value the wait rules or the chain would stall or crash on is a content problem, named alone.</summary>
public class TutorialContentTests
{
    private static string Tutorial => File.ReadAllText(Path.Combine(RepositoryContent.Folder, "tutorial.json"));

    public static TheoryData<string, string, string, string> Faults => new()
    {
        // A wait for a room that does not exist, or for a mission beyond any list, never ends.
        { "\"continueBehaviourValue\": 15", "\"continueBehaviourValue\": 77", "(id 400)", "names no room" },
        { "\"continueBehaviourValue\": 15", "\"continueBehaviourValue\": 15.5", "(id 400)", "names no room" },
        { "\"continueBehaviour\": \"WaitForMissionToFinish\",\n      \"continueBehaviourValue\": 0", "\"continueBehaviour\": \"WaitForMissionToFinish\",\n      \"continueBehaviourValue\": -1", "(id 2900)", "whole index" },
        { "\"continueBehaviour\": \"WaitForMissionToFinish\",\n      \"continueBehaviourValue\": 0", "\"continueBehaviour\": \"WaitForMissionToFinish\",\n      \"continueBehaviourValue\": 500", "(id 2900)", "whole index" },
        { "\"trigger\": \"GameLaunched\"", "\"trigger\": \"None\"", "dialogs", "must wait for GameLaunched" },
        { "\"targetSize\": 190", "\"targetSize\": 0", "(id 200)", "targetSize" },
        { "\"arrowAngle\": 0,", "\"arrowAngle\": 400,", "(id 200)", "arrowAngle" },
        { "\"continueBehaviour\": \"WaitForRoomIsBuild\",\n      \"continueBehaviourValue\": 15", "\"continueBehaviour\": 7,\n      \"continueBehaviourValue\": 15", "(id 400)", "continueBehaviour 7" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_in_a_dialog_is_one_problem_naming_the_dialog(string find, string replace, string entry, string ruleFragment)
    {
        string tutorial = Tutorial;
        Assert.Contains(find, tutorial, StringComparison.Ordinal);
        var report = new ContentReport();
        ContentLoader.Load(MemoryContentSource.FromRepository().With("tutorial.json", ReplaceFirst(tutorial, find, replace)), report);

        var problem = Assert.Single(report.Problems);
        Assert.Equal("tutorial.json", problem.file);
        Assert.Contains(entry, problem.entry, StringComparison.Ordinal);
        Assert.Contains(ruleFragment, problem.entry + " " + problem.rule, StringComparison.Ordinal);
    }

    private static string ReplaceFirst(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    [Fact]
    public void Every_dialog_speaks_and_the_chain_runs_from_the_welcome_to_the_goodbye()
    {
        var dialogs = TestGame.Content.Tutorial;
        Assert.Equal(0, dialogs.Min(d => d.id));
        Assert.Equal(3600, dialogs.Max(d => d.id));
        Assert.All(dialogs, d => Assert.InRange(d.dialog.Length, 20, 110));
        Assert.Equal(dialogs.Count, dialogs.Select(d => d.id).Distinct().Count());
    }
}
