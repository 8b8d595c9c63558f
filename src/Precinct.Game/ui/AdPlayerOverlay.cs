using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Platform;

namespace Precinct.Game.UI;

/// <summary>
/// Plays our own house ad on the overlay layer: a card with a countdown, a close × (for a video
/// from the start, for an interstitial only once it has run) and "Learn more", which opens
/// nothing. The music is lowered while it plays, and the back key closes it.
/// </summary>
public sealed class AdPlayerOverlay : Overlay, IAdSurface
{
    private static readonly string[] RewardIn = Seconds("Reward in ", " s");
    private static readonly string[] EndsIn = Seconds("Ad ends in ", " s");

    private HouseAdPlay? play;
    private int shownSeconds = -1;

    public AdPlayerOverlay()
        : base("AdPlayerOverlay")
    {
        ducksMusic = true;
        card = Ui.Image(this, "Card", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(720f, 470f), ImageType.Sliced);
        var body = Ui.Image(card, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(684f, 370f), ImageType.Sliced);
        var tag = Ui.Image(card, "AdTag", "ui/panel_body", Ui.TopLeft, new Vector2(36f, -22f), new Vector2(84f, 40f), ImageType.Sliced);
        tag.color = Palette.Gold;
        Ui.Label(tag, "AdTagText", "AD", Ui.Center, Vector2.Zero, new Vector2(70f, 34f), 24f, Palette.Navy, bold: true);
        countdownText = Ui.Label(card, "CountdownText", "", Ui.Top, new Vector2(0f, -20f), new Vector2(360f, 44f), 28f, Rgba.White, bold: true);
        closeButton = Ui.IconButton(card, "AdCloseButton", "ui/button_close", Ui.TopRight, new Vector2(-22f, -12f), new Vector2(60f, 60f));
        closeButton.onClick += () => play?.Close();
        backButton = closeButton;

        var art = Ui.Image(body, "HouseAdArt", "ui/house_ad", Ui.Left, new Vector2(40f, 0f), new Vector2(230f, 230f));
        art.preserveAspect = true;
        art.raycastTarget = false;
        headlineText = Ui.Label(body, "HeadlineText", "Precinct Pro Tips", Ui.Right, new Vector2(-30f, 110f), new Vector2(370f, 50f), 34f, Palette.Navy, bold: true);
        var copy = Ui.Label(body, "CopyText", "Short video guides for busy station chiefs: staff your rooms, win more missions.", Ui.Right, new Vector2(-30f, 20f), new Vector2(370f, 110f), 24f, Palette.Ink);
        copy.wrap = true;
        learnMoreButton = Ui.TextButton(body, "LearnMoreButton", "ui/button_blue", "Learn more", Ui.Right, new Vector2(-85f, -100f), new Vector2(260f, 76f), 28f);
        learnMoreButton.onClick += () => play?.LearnMore();
    }

    public readonly UIImage card;
    public readonly UILabel countdownText;
    public readonly UILabel headlineText;
    public readonly UIButton closeButton;
    public readonly UIButton learnMoreButton;

    /// <summary>The ad on the card now, or none.</summary>
    public HouseAdPlay? Play => play;

    /// <summary>The layer the card shows on; set by the scene.</summary>
    public OverlayLayer? home;

    public void Present(HouseAdPlay play)
    {
        this.play = play;
        shownSeconds = -1;
        if (home is not null)
        {
            Show(home);
        }

        // Every text of the countdown is measured once now, with the window's own font, so the seconds ticking by cost nothing.
        var table = play.IsVideo ? RewardIn : EndsIn;
        for (int i = 0; i < table.Length; i++)
        {
            countdownText.text = table[i];
            countdownText.EnsureLayout();
        }

        Refresh();
    }

    public void Dismiss(HouseAdPlay play)
    {
        if (ReferenceEquals(this.play, play))
        {
            this.play = null;
            Close();
        }
    }

    /// <summary>The back key closes the ad, an interstitial too before its end (unrewarded then).</summary>
    public override void OnBackPressed() => play?.Close();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (play is null)
        {
            return;
        }

        bool canClose = play.CanClose;
        if (closeButton.activeSelf != canClose)
        {
            closeButton.SetActive(canClose);
        }

        int seconds = (int)MathF.Ceiling(play.Remaining);
        if (seconds == shownSeconds)
        {
            return;
        }

        shownSeconds = seconds;
        var table = play.IsVideo ? RewardIn : EndsIn;
        countdownText.text = seconds > 0 ? table[Math.Min(seconds, table.Length - 1)] : play.IsVideo ? "Reward earned!" : "Thanks for watching!";
    }

    private static string[] Seconds(string before, string after)
    {
        var texts = new string[(int)SimulatedAdNetwork.VideoLength + 1];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = before + i.ToString(CultureInfo.InvariantCulture) + after;
        }

        return texts;
    }
}
