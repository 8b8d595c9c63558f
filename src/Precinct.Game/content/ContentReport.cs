namespace Precinct.Game.Content;

/// <summary>Collects every content problem found, so that one check names them all at once.</summary>
public sealed class ContentReport
{
    private readonly List<ContentProblem> problems = new();

    public IReadOnlyList<ContentProblem> Problems => problems;

    public bool HasProblems => problems.Count > 0;

    public void Add(string file, string entry, string rule) => problems.Add(new ContentProblem(file, entry, rule));

    public override string ToString() => string.Join(Environment.NewLine, problems);
}
