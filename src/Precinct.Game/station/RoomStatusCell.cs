using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>
/// One status cell over a room: a progress ring holding a picture (hammer, currency, or the
/// officer whose work is done, with a check), and a short text on a pill below it.
/// </summary>
public sealed class RoomStatusCell : UIObject
{
    public const float RingSize = 54f;

    /// <summary>Distance between the centres of neighbouring cells.</summary>
    public const float Spacing = 82f;

    private const float RingY = 12f;
    private const float LabelY = -28f;
    private const float IconSize = 32f;

    public RoomStatusCell(string name)
        : base(name)
    {
        Ui.Place(this, Ui.Center, Vector2.Zero, new Vector2(Spacing, 90f));
        ring = Ui.Box(this, "Ring", Ui.Center, new Vector2(0f, RingY), new Vector2(RingSize, RingSize));
        Ui.Decor(ring, "RingBack", "ui/ring_back", Ui.Center, Vector2.Zero, new Vector2(RingSize, RingSize));
        progressRing = Ui.Decor(ring, "ProgressRing", "ui/ring", Ui.Center, Vector2.Zero, new Vector2(RingSize, RingSize), ImageType.Radial);
        generateImage = Ui.Decor(ring, "GenerateIcon", "icon/coins", Ui.Center, Vector2.Zero, new Vector2(IconSize, IconSize));

        // The hammer turns about its grip, low on the handle, so a swing looks like a strike.
        hammerImage = Ui.Decor(ring, "Hammer", "icon/build", Ui.Center, Vector2.Zero, new Vector2(IconSize, IconSize));
        hammerImage.pivot = new Vector2(0.74f, 0.28f);
        hammerImage.anchoredPosition = (hammerImage.pivot - new Vector2(0.5f, 0.5f)) * IconSize;

        // The portrait's round backdrop fills the ring's inner disc.
        avatarImage = Ui.Decor(ring, "Avatar", "portrait/officer_01", Ui.Center, Vector2.Zero, new Vector2(40f, 40f));
        checkImage = Ui.Decor(ring, "Done", "mark/done", Ui.Center, new Vector2(19f, -16f), new Vector2(24f, 24f));

        labelBack = Ui.Decor(this, "LabelBack", "ui/pill", Ui.Center, new Vector2(0f, LabelY), new Vector2(64f, 24f), ImageType.Sliced);
        label = Ui.Label(this, "Label", "", Ui.Center, new Vector2(0f, LabelY + 1f), new Vector2(132f, 22f), 18f, Rgba.White, bold: true);
        label.minFontSize = 13f;
    }

    public readonly UIObject ring;
    public readonly UIImage progressRing;
    public readonly UIImage avatarImage;
    public readonly UIImage checkImage;
    public readonly UIImage hammerImage;
    public readonly UIImage generateImage;
    public readonly UIImage labelBack;
    public readonly UILabel label;

    /// <summary>The remaining seconds the label shows, so a countdown is formatted only when its second changes.</summary>
    public long shownSeconds = long.MinValue;

    /// <summary>Shows the text; the pill behind it is fitted only when the text changes.</summary>
    public void SetText(string text)
    {
        if (string.Equals(label.text, text, StringComparison.Ordinal))
        {
            return;
        }

        label.text = text;
        float width = label.EnsureLayout().Width;

        // Rounded up to steps, so a ticking countdown does not make its pill twitch.
        float pill = MathF.Ceiling((width + 16f) / 12f) * 12f;
        labelBack.sizeDelta = new Vector2(Math.Clamp(pill, 56f, 144f), labelBack.sizeDelta.Y);
    }

    /// <summary>Shows a countdown of <paramref name="remaining"/> seconds.</summary>
    public void SetRemaining(long remaining)
    {
        if (remaining != shownSeconds)
        {
            shownSeconds = remaining;
            SetText(Core.NumUtil.FormatRemainingTime(remaining));
        }
    }

    /// <summary>Shows a fixed text; the next countdown is formatted afresh.</summary>
    public void SetFixedText(string text)
    {
        shownSeconds = long.MinValue;
        SetText(text);
    }
}
