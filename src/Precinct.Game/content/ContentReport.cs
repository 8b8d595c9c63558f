namespace Precinct.Game.Content;

/// <summary>Collects every content problem found, so that one check names them all at once.</summary>
public sealed class ContentReport
{
    private readonly List<ContentProblem> problems = new();
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    public IReadOnlyList<ContentProblem> Problems => problems;

    public bool HasProblems => problems.Count > 0;

    public void Add(string file, string entry, string rule) => problems.Add(new ContentProblem(file, entry, rule));

    /// <summary>
    /// Notes that <paramref name="file"/> could not be read at all (its problem already reported), so
    /// the checks of other tables that look things up in it stay quiet rather than find it empty.
    /// </summary>
    public void CannotRead(string file) => unreadable.Add(file);

    /// <summary>Whether <paramref name="file"/> could not be read at all; what refers to it cannot be checked.</summary>
    public bool IsUnreadable(string file) => unreadable.Contains(file);

    public override string ToString() => string.Join(Environment.NewLine, problems);
}
