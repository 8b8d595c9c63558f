using System.Globalization;

namespace Precinct.Game.Core;

/// <summary>
/// The local time of a save as the player's culture writes it ("G": the date and the time to the
/// second). The game saves after every change, often many times a second; the text is made again
/// only when the second or the culture changes.
/// </summary>
internal sealed class SaveDateText
{
    private long second = long.MinValue;
    private CultureInfo? culture;
    private string text = "";

    public string Of(DateTime localNow)
    {
        long at = localNow.Ticks / TimeSpan.TicksPerSecond;
        var current = CultureInfo.CurrentCulture;
        if (at != second || !ReferenceEquals(current, culture))
        {
            text = localNow.ToString("G", current);
            second = at;
            culture = current;
        }

        return text;
    }
}
