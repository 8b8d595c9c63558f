using Precinct.Engine.Core;

namespace Precinct.Engine.Text;

/// <summary>A piece of one line in one colour, placed in the label's local space (x of its left edge, y of the line's top).</summary>
public readonly record struct TextRun(string text, float x, float yTop, Rgba? color);
