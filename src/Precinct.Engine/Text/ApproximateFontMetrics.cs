namespace Precinct.Engine.Text;

/// <summary>
/// Metrics of a typical sans-serif face, for running without a window. Wider than most real
/// faces, so text that fits headlessly also fits on screen.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float MeasureWidth(string text, float fontSize, bool bold) => MeasureWidth(text, 0, text.Length, fontSize, bold);

    public float MeasureWidth(string text, int start, int length, float fontSize, bool bold)
    {
        float units = 0f;
        for (int i = start; i < start + length; i++)
        {
            units += text[i] switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.9f,
                >= 'A' and <= 'Z' => 0.7f,
                >= '0' and <= '9' => 0.64f,
                _ => 0.6f,
            };
        }

        return units * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
