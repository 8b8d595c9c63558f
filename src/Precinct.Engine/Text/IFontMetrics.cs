namespace Precinct.Engine.Text;

/// <summary>Text measurement in reference units, supplied by the host's font so that layout matches what is drawn.</summary>
public interface IFontMetrics
{
    /// <summary>Width of <paramref name="text"/> set at <paramref name="fontSize"/> units.</summary>
    float MeasureWidth(string text, float fontSize, bool bold);

    /// <summary>Width of a part of <paramref name="text"/>; metrics that can measure in place override this to avoid a copy.</summary>
    float MeasureWidth(string text, int start, int length, float fontSize, bool bold) =>
        MeasureWidth(text.Substring(start, length), fontSize, bold);

    /// <summary>Changes whenever earlier measurements stop holding (the host draws text at another scale), so labels lay out again.</summary>
    int Generation => 0;

    /// <summary>Distance between the tops of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
