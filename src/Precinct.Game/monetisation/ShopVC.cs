using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>
/// What the three shops share: a panel with a pooled, scrolling list of offers in content order,
/// a close button, the currency grant and the close-after-buying rule. The diamonds and energy shops
/// list their video offer only while a video is loaded, and rebuild the moment one loads.
/// </summary>
public abstract class ShopVC : ViewController
{
    public const float PanelWidth = 1000f;
    public const float PanelHeight = 620f;

    /// <summary>A shop's video offer rests this long after it paid.</summary>
    public const long VideoCooldown = 1200;

    /// <summary>The description under a video offer's rewards.</summary>
    public const string VideoRewardText = "You watched the entire video!";

    protected ShopVC(string name, string analyticsName, string title)
        : base(name, analyticsName)
    {
        var (panel, header, body, scroll) = Ui.ListScreenFrame(this, title, new Vector2(PanelWidth, PanelHeight), 560f);
        this.panel = panel;
        this.body = body;
        headerText = header;
        scrollRect = scroll;
        contentPanel = scrollRect.content;
        // Each shop plays its click itself, in its own order with the closing report.
        closeButton = AddCloseButton(panel, name + "CloseButton", OnCloseButtonPressed, playsClickSound: false);
    }

    public GameController gameController = null!;

    /// <summary>The offers, in display order.</summary>
    public List<Bundle> itemList = new();

    public readonly UIImage panel;
    public readonly UIImage body;
    public readonly UILabel headerText;
    public readonly UIScrollList scrollRect;
    public readonly UIObject contentPanel;
    public readonly UIButton closeButton;
    public SimpleObjectPool cellsObjectPool = null!;
    public bool initialized;

    /// <summary>The list shown now holds a video offer.</summary>
    public bool hasAdCell;

    /// <summary>The diamonds and energy shops show their video offer only while a video is ready.</summary>
    protected virtual bool ListsVideoOffers => false;

    /// <summary>The coins shop builds its list once; the others rebuild each time they open.</summary>
    protected virtual bool RebuildsWhenShown => true;

    protected abstract ShopCell NewCell();

    protected override void OnFirstActivate()
    {
        cellsObjectPool = AddChild(new SimpleObjectPool(name + "Cells", NewCell));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!initialized || RebuildsWhenShown)
        {
            RefreshDisplay();
        }

        initialized = true;
        scrollRect.normalizedPosition = 1f;
    }

    protected override void OnWillAppear(bool newlyPresented) => scrollRect.HoldAtTop();

    protected override void OnAppeared(bool newlyPresented)
    {
        scrollRect.normalizedPosition = 1f;
        scrollRect.scrollingEnabled = true;
    }

    public virtual void RefreshDisplay()
    {
        RemoveButtons();
        AddButtons();
    }

    public void RemoveButtons()
    {
        while (contentPanel.ChildCount > 0)
        {
            cellsObjectPool.ReturnObject(contentPanel.GetChild(0));
        }
    }

    public void AddButtons()
    {
        hasAdCell = false;
        bool videoReady = gameController.adController.IsRewardedVideoLoaded;
        for (int i = 0; i < itemList.Count; i++)
        {
            var item = itemList[i];
            bool video = item.priceType == PriceType.RewardedVideo;
            if (video && ListsVideoOffers && !videoReady)
            {
                continue;
            }

            var cell = cellsObjectPool.GetObject<ShopCell>();
            contentPanel.AddChild(cell);
            cell.localScale = Vector3.One;
            cell.Setup(gameController, item, this, i);
            hasAdCell |= video;
        }

        scrollRect.Restack();
    }

    protected override void Update()
    {
        if (ListsVideoOffers && !hasAdCell && gameController.adController.IsRewardedVideoLoaded)
        {
            RefreshDisplay();
        }
    }

    public abstract void OnBuyItemPressed(Bundle item);

    public abstract void OnCloseButtonPressed();

    /// <summary>When this shop's video offer last paid (Unix seconds); kept by the ad controller.</summary>
    public virtual long VideoCooldownStart => 0;

    /// <summary>
    /// Seconds until this shop's video offer may be watched again; 0 or more while it rests. An
    /// offer that paid 1200 s ago rests no more and is offered at 1201 s.
    /// </summary>
    public long VideoCooldownRemaining(long now) => VideoCooldownStart + VideoCooldown - now;

    /// <summary>Adds every currency entry of the bundle to the wallet; officers and items are not the shops' to give.</summary>
    public static void GrantCurrencies(GameController gameController, Bundle bundle)
    {
        var entries = bundle.bundleEntries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].objectType == ObjectType.Currency)
            {
                gameController.walletController.Add(entries[i].objectId, entries[i].objectAmount);
            }
        }
    }

    /// <summary>
    /// Pays a currency-priced offer: charges the price, grants the bundle and saves, then closes the
    /// shop if another screen opened it (opened from the HUD it stays, to buy again). Without enough
    /// diamonds nothing is charged or granted, and the not-enough dialog asks for the shortfall.
    /// </summary>
    protected void BuyWithCurrency(Bundle item, string boughtEvent, string notEnoughEvent)
    {
        var wallet = gameController.walletController;
        var analytics = gameController.analyticsController;
        if (wallet.Subtract(item.priceObjectId, item.priceObjectAmount))
        {
            analytics.Track(boughtEvent, "BundleId", item.id);
            gameController.sfxController.PlayCollect();
            GrantCurrencies(gameController, item);
            gameController.Save();
            var navigation = gameController.navigationController;
            if (navigation.Stack.Count > 1 && ReferenceEquals(navigation.Top, this))
            {
                navigation.PopTopMostViewController();
            }

            return;
        }

        analytics.Track(notEnoughEvent);
        gameController.sfxController.PlayClick();
        GeneralDialogVC.ShowNotEnoughHardCurrencyDialog(gameController, item.priceObjectAmount - wallet.GetBalance(Currency.DiamondsId));
    }

    /// <summary>
    /// The end of a video watched for one of this shop's offers. Rewarded: the cooldown starts, the
    /// pressed offer alone pays its headline amount, the game saves and the rewards screen shows it.
    /// Not rewarded: nothing is paid and the cooldown does not start. Either way the list is rebuilt.
    /// This runs from the video's own result, so a shop covered meanwhile still pays.
    /// </summary>
    /// <remarks>
    /// <paramref name="announcedByAds"/>: the ad controller itself sends the "Finished" event,
    /// plays the collect sound and saves after the grant, so the shop doesn't do it twice.
    /// </remarks>
    public void OnVideoOfferFinished(Bundle offer, bool rewarded, string eventPrefix, bool announcedByAds = false)
    {
        if (rewarded && offer.priceType == PriceType.RewardedVideo && offer.bundleEntries.Count > 0)
        {
            StartVideoCooldown(TimeUtil.GetUnixTime());
            if (!announcedByAds)
            {
                gameController.analyticsController.Track(eventPrefix + "Finished");
                gameController.sfxController.PlayCollect();
            }

            var first = offer.bundleEntries[0];
            var paid = Bundle.OfCurrency(first.objectId, first.objectAmount);
            if (first.objectType == ObjectType.Currency)
            {
                gameController.walletController.Add(first.objectId, first.objectAmount);
            }

            if (!announcedByAds)
            {
                gameController.Save();
            }

            var rewards = gameController.hudVC.rewardsVC;
            rewards.SetupForBundle(paid, VideoRewardText);
            gameController.navigationController.PresentViewController(rewards);
        }

        else if (!rewarded && announcedByAds)
        {
            gameController.analyticsController.Track(eventPrefix + "Canceled");
        }

        if (activeInHierarchy)
        {
            RefreshDisplay();
        }
    }

    protected virtual void StartVideoCooldown(long now)
    {
    }

    /// <summary>
    /// A video offer was pressed. It is listed and usable only while a video is ready and the
    /// shop's cooldown is over. The ad controller plays it and hands the attempt's own result back
    /// to <see cref="OnVideoOfferFinished"/>, so a shop covered meanwhile still pays.
    /// </summary>
    protected void StartVideo(Bundle offer, string eventPrefix)
    {
        if (!gameController.adController.IsRewardedVideoLoaded || VideoCooldownRemaining(TimeUtil.GetUnixTime()) >= 0)
        {
            return;
        }

        gameController.adController.ShowRewardedVideo(eventPrefix, result => OnVideoOfferFinished(offer, result.rewarded, eventPrefix, announcedByAds: true));
    }
}
