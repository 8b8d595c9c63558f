using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>The energy shop: energy for diamonds, one free pack for a video, and the time to the next energy point.</summary>
public sealed class BuyEnergyVC : ShopVC
{
    public const string VideoEventPrefix = "EnergyShopRewardedVideo";
    public const string MaxReachedText = "Max Reached";

    /// <summary>Each timer text made once: a countdown costs no new strings after it has shown a value.</summary>
    private readonly Dictionary<string, string> nextTexts = new(ReferenceEqualityComparer.Instance);

    private long shownRemaining = long.MinValue;

    public BuyEnergyVC()
        : base("BuyEnergyVC", "BuyEnergy", "Energy")
    {
        // The timer sits in the header band, under the title, left of the close button.
        timeRemainingPanel = Ui.Image(panel, "TimeRemainingPanel", "ui/pill", Ui.TopRight, new Vector2(-110f, -20f), new Vector2(250f, 46f), ImageType.Sliced);
        Ui.Decor(timeRemainingPanel, "TimeRemainingIcon", "icon/clock", Ui.Left, new Vector2(6f, 0f), new Vector2(36f, 36f), preserveAspect: true);
        timeRemainingLabel = Ui.Label(timeRemainingPanel, "TimeRemainingLabel", "", Ui.Right, new Vector2(-12f, 1f), new Vector2(196f, 38f), 24f, Palette.Gold, bold: true);
    }

    public readonly UIImage timeRemainingPanel;
    public readonly UILabel timeRemainingLabel;

    protected override bool ListsVideoOffers => true;

    protected override ShopCell NewCell() => new BuyEnergyCell();

    public override long VideoCooldownStart => gameController.adController.lastEnergyShopRewardedVideoAdShown;

    protected override void StartVideoCooldown(long now) => gameController.adController.lastEnergyShopRewardedVideoAdShown = now;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Every text the timer can show while the shop is open is made now, not as it ticks.
        int duration = gameController.balanceController.GetCurrencyRegenDuration(Currency.EnergyId);
        for (int s = Math.Min(duration, 3599); s >= 0; s--)
        {
            NextText(s);
        }
    }

    private string NextText(long remaining)
    {
        string time = NumUtil.FormatRemainingTime(remaining);
        if (!nextTexts.TryGetValue(time, out var text))
        {
            text = "Next: " + time;
            nextTexts[time] = text;
        }

        return text;
    }

    public override void RefreshDisplay()
    {
        base.RefreshDisplay();
        timeRemainingPanel.SetActive(gameController.walletController.GetCurrencyTemplate(Currency.EnergyId).regenDuration > 0);
    }

    protected override void Update()
    {
        base.Update();
        var energy = gameController.walletController.GetCurrency(Currency.EnergyId);
        if (energy.balance >= energy.maxBalance)
        {
            if (shownRemaining != long.MaxValue)
            {
                shownRemaining = long.MaxValue;
                timeRemainingLabel.text = MaxReachedText;
            }

            return;
        }

        long remaining = energy.regenStartTime + gameController.balanceController.GetCurrencyRegenDuration(Currency.EnergyId) - TimeUtil.GetUnixTime();
        if (remaining < 0)
        {
            remaining = 0;
        }

        if (remaining != shownRemaining)
        {
            shownRemaining = remaining;
            timeRemainingLabel.text = NextText(remaining);
        }
    }

    public override void OnBuyItemPressed(Bundle item)
    {
        switch (item.priceType)
        {
            case PriceType.RewardedVideo:
                StartVideo(item, VideoEventPrefix);
                break;
            case PriceType.Currency:
                BuyWithCurrency(item, "BuyEnergyBuyPressed", "BuyEnergyNotEnoughCurrency");
                break;
        }
    }

    public override void OnCloseButtonPressed()
    {
        // This shop reports its closing before the click.
        gameController.analyticsController.Track("BuyEnergyClosed");
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
    }
}
