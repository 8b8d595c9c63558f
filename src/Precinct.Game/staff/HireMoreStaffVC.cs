/*
 * Builds a screen with two recruit cards, one paid in coins and one in diamonds, and runs the
 * purchase behind each. The constructor lays out the widgets and wires the buttons; each
 * appearance then refills the coin price, both skill ranges and the currency tooltips from the
 * game's controllers. Both buy buttons end in one shared hire routine, which asks the staff
 * controller for a new member. With a member it passes them to the welcome screen and swaps that
 * screen in; without one it compares balance and price to decide between doing nothing and opening
 * a shortfall dialog. The game controller must be assigned before the screen appears or a button
 * is pressed.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Staff;

/// <summary>
/// Sells the next officer of the roster: for coins, with skills that the reception's staff make
/// better, or for diamonds, with good skills for sure. A hire hands over to the new-staff screen.
/// </summary>
public sealed class HireMoreStaffVC : ViewController
{
    /// <summary>
    /// The body is 36 narrower than the panel, so 824 wide. The two cards and the gap between them
    /// take 384 + 16 + 384 = 784, which leaves 20 at each side; widen a card and this margin goes
    /// first.
    /// </summary>
    public const float PanelWidth = 860f;
    public const float PanelHeight = 560f;

    private const float CardWidth = 384f;
    private const float CardHeight = 404f;

    public HireMoreStaffVC()
        : base("HireMoreStaffVC", "HireStaff")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        headerText = Ui.Label(panel, "HeaderText", "Hire Staff", Ui.Top, new Vector2(0f, -16f), new Vector2(600f, 52f), 38f, Rgba.White, bold: true);
        headerText.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);

        // Card centres sit half a card plus 8 from the middle, at -200 and +200, so the gap
        // between the cards is 16.
        var regular = AddCard(body, "RegularCard", -(CardWidth * 0.5f + 8f), "icon/coins", "Regular Recruit");
        regularStaffDescriptionLabel = AddDescription(regular, "RegularStaffDescriptionLabel");
        coinsButton = AddBuyButton(regular, "CoinsButton", "ui/button_green", "icon/coins", "CoinsPriceLabel", out coinsPriceLabel);
        coinsButton.onClick += OnCoinsButtonPressed;

        var expert = AddCard(body, "ExpertCard", CardWidth * 0.5f + 8f, "icon/diamonds", "Expert Recruit");
        diamondStaffDescriptionLabel = AddDescription(expert, "DiamondStaffDescriptionLabel");
        diamondsButton = AddBuyButton(expert, "DiamondsButton", "ui/button_blue", "icon/diamonds", "DiamondsPriceLabel", out diamondsPriceLabel);
        // Written once here because it comes from StaffController itself and needs no game
        // controller; the coin price is looked up per game, so it waits for OnWillAppear.
        diamondsPriceLabel.text = NumUtil.Format(StaffController.DiamondHirePrice);
        diamondsButton.onClick += OnDiamondsButtonPressed;

        closeButton = AddCloseButton(panel, "CloseButton", OnCloseButtonPressed);
    }

    /// <summary>
    /// Still null while the constructor runs, so nothing there may read it.
    /// </summary>
    public GameController gameController = null!;

    public readonly UILabel headerText;
    public readonly UILabel coinsPriceLabel;
    public readonly UILabel regularStaffDescriptionLabel;
    public readonly UILabel diamondsPriceLabel;
    public readonly UILabel diamondStaffDescriptionLabel;
    public readonly UIButton coinsButton;
    public readonly UIButton diamondsButton;
    public readonly UIButton closeButton;

    /// <summary>The skill range of a coin hire, worked out each time the screen is shown.</summary>
    public int minRegularStat, maxRegularStat;

    /// <summary>
    /// The picture is named after the card with "Icon" added, and NameCurrencies finds it by that
    /// name: "RegularCard" gives "RegularCardIcon".
    /// </summary>
    private static UIImage AddCard(UIObject body, string name, float x, string icon, string title)
    {
        // A dark card, like the staff cells' info strip, so the gold numbers read well.
        var card = Ui.Decor(body, name, "ui/panel_body", Ui.Center, new Vector2(x, 0f), new Vector2(CardWidth, CardHeight), ImageType.Sliced);
        card.color = Palette.Navy;
        var picture = Ui.Decor(card, name + "Icon", icon, Ui.Top, new Vector2(0f, -18f), new Vector2(92f, 92f), preserveAspect: true);
        var titleLabel = Ui.Label(card, name + "Title", title, Ui.Top, new Vector2(0f, -116f), new Vector2(CardWidth - 40f, 40f), 29f, Rgba.White, bold: true);
        titleLabel.outlineWidth = 1.5f;
        return card;
    }

    private static UILabel AddDescription(UIObject card, string name)
    {
        var label = Ui.Label(card, name, "", Ui.Top, new Vector2(0f, -164f), new Vector2(CardWidth - 48f, 110f), 24f, Rgba.White.WithAlpha(0.92f));
        label.wrap = true;
        label.minFontSize = 18f;
        return label;
    }

    /// <summary>
    /// Names its picture like AddCard does, so "CoinsButton" gives "CoinsButtonIcon" for the
    /// tooltip lookup. The price label starts empty, and the caller fills it and attaches the click
    /// handler.
    /// </summary>
    private static UIButton AddBuyButton(UIObject card, string name, string sprite, string icon, string priceName, out UILabel priceLabel)
    {
        var button = new UIButton(name, sprite) { type = ImageType.Sliced };
        Ui.Place(button, Ui.Bottom, new Vector2(0f, 22f), new Vector2(250f, 88f));
        card.AddChild(button);
        var iconImage = Ui.Decor(button, name + "Icon", icon, Ui.Left, new Vector2(16f, 3f), new Vector2(54f, 54f), preserveAspect: true);
        priceLabel = Ui.Label(button, priceName, "", Ui.Right, new Vector2(-16f, 3f), new Vector2(156f, 50f), 34f, Rgba.White, bold: true);
        priceLabel.outlineWidth = 2f;
        return button;
    }

    /// <summary>
    /// Wraps each bound in the highlight markup, with culture-independent digits.
    /// </summary>
    private static string Describe(int min, int max) =>
        "Receive a random employee with stats between " + Palette.Highlight + min.ToString(CultureInfo.InvariantCulture) + Palette.EndHighlight
        + " and " + Palette.Highlight + max.ToString(CultureInfo.InvariantCulture) + Palette.EndHighlight;

    /// <summary>
    /// Prices and ranges are asked for again at each appearance, so the labels follow changes made
    /// while the screen was away.
    /// </summary>
    protected override void OnWillAppear(bool newlyPresented)
    {
        var staffController = gameController.staffController;
        coinsPriceLabel.text = NumUtil.Format(staffController.GetNextStaffPrice());
        (minRegularStat, maxRegularStat) = staffController.GetNewStaffSkillRange(false);
        regularStaffDescriptionLabel.text = Describe(minRegularStat, maxRegularStat);
        var (low, high) = staffController.GetNewStaffSkillRange(true);
        diamondStaffDescriptionLabel.text = Describe(low, high);
        NameCurrencies();
    }

    /// <summary>The regular recruit is paid in coins, the expert in diamonds: their pictures say so when the pointer rests on them.</summary>
    private void NameCurrencies()
    {
        var wallet = gameController.walletController;
        string coins = wallet.GetCurrencyTemplate(Currency.CoinsId).name;
        string diamonds = wallet.GetCurrencyTemplate(Currency.DiamondsId).name;
        Widget("RegularCardIcon").tooltip = coins;
        Widget("CoinsButtonIcon").tooltip = coins;
        Widget("ExpertCardIcon").tooltip = diamonds;
        Widget("DiamondsButtonIcon").tooltip = diamonds;
    }

    /// <summary>
    /// The name must match a widget built in the constructor; a miss yields null, and setting the
    /// tooltip on it then throws.
    /// </summary>
    private UIObject Widget(string widgetName) => (UIObject)Find(widgetName)!;

    public void OnCoinsButtonPressed()
    {
        gameController.analyticsController.Track("HireStaffMoneyPressed");
        // Read before hiring, so a shortfall is measured against the price that stood when the
        // button was pressed.
        int price = gameController.staffController.GetNextStaffPrice();
        Hire(false, Currency.CoinsId, price);
    }

    public void OnDiamondsButtonPressed()
    {
        gameController.analyticsController.Track("HireStaffGemsPressed");
        Hire(true, Currency.DiamondsId, StaffController.DiamondHirePrice);
    }

    public void OnCloseButtonPressed() => CloseFromButton();

    private void Hire(bool withDiamonds, int currencyId, int price)
    {
        // Taken before the hire attempt, so the checks below compare the price with what the
        // player held at the press.
        int balance = gameController.walletController.GetBalance(currencyId);
        var member = gameController.staffController.Hire(withDiamonds);
        if (member is not null)
        {
            var welcome = gameController.hudVC.newStaffUnlockedVc;
            // Setup comes before the swap because the welcome screen reads its officer as it
            // appears.
            welcome.Setup(member);
            gameController.navigationController.ReplaceTopViewController(welcome);
            return;
        }

        if (balance >= price)
        {
            // Nothing was paid: the whole roster is already hired.
            return;
        }

        // Reached only when the balance is below the price, so the difference passed on is above
        // zero: a price of 500 with 320 held reports 180 missing.
        gameController.analyticsController.Track("HireStaffNotEnoughCurrency");
        if (withDiamonds)
        {
            GeneralDialogVC.ShowNotEnoughHardCurrencyDialog(gameController, price - balance);
        }
        else
        {
            GeneralDialogVC.ShowNotEnoughSoftCurrencyDialog(gameController, price - balance);
        }
    }
}
