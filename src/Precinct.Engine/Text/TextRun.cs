using Precinct.Engine.Core;

namespace Precinct.Engine.Text;

/// <summary>
/// A piece of one line in one colour: characters <see cref="start"/> to start + length of the
/// label's visible text, placed in the label's local space (x of its left edge, y of the line's top).
/// </summary>
public readonly record struct TextRun(string source, int start, int length, float x, float yTop, Rgba? color)
{
    /// <summary>The run's characters as a string of their own (for reading back, not for drawing).</summary>
    public string text => source.Substring(start, length);
}
