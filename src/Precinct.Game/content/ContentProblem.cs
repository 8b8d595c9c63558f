namespace Precinct.Game.Content;

/// <summary>One thing wrong with the content: which file, which entry in it, and the rule it breaks.</summary>
public sealed record ContentProblem(string file, string entry, string rule)
{
    public override string ToString() => file + ": " + entry + ": " + rule;
}
