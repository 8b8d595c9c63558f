/*
 * Shows one PaymentSheet at a time and passes the player's choice back to it. Present stores the
 * sheet, fills in the labels and asks the overlay layer to show the card; the buttons then only
 * call Buy, Cancel or Decline on the stored sheet. None of them closes the card: that happens when
 * Dismiss is called with the same sheet.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Platform;

namespace Precinct.Game.UI;

/// <summary>
/// The store's payment sheet on the overlay layer: what is bought, its price as the player's
/// culture writes it, and Buy, Cancel and "Decline payment" (a refused card, to try that path).
/// The back key cancels.
/// </summary>
public sealed class PaymentSheetOverlay : Overlay, IPaymentSheetSurface
{
    private PaymentSheet? sheet;

    public PaymentSheetOverlay()
        : base("PaymentSheetOverlay")
    {
        card = Ui.Image(this, "PaymentCard", "ui/panel", Ui.Bottom, new Vector2(0f, 24f), new Vector2(720f, 430f), ImageType.Sliced);
        var header = Ui.Label(card, "PaymentHeader", "Confirm your purchase", Ui.Top, new Vector2(0f, -18f), new Vector2(640f, 48f), 32f, Rgba.White, bold: true);
        header.outlineWidth = 1.5f;
        var body = Ui.Image(card, "PaymentBody", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(684f, 330f), ImageType.Sliced);
        var storeTag = Ui.Image(body, "StoreTag", "ui/pill", Ui.TopLeft, new Vector2(24f, -18f), new Vector2(210f, 40f), ImageType.Sliced);
        Ui.Label(storeTag, "StoreTagText", "Precinct Store", Ui.Center, new Vector2(0f, 1f), new Vector2(190f, 32f), 22f, Palette.Gold, bold: true);
        titleText = Ui.Label(body, "ProductTitleText", "", Ui.Top, new Vector2(0f, -74f), new Vector2(620f, 50f), 34f, Palette.Ink, bold: true);
        priceText = Ui.Label(body, "ProductPriceText", "", Ui.Top, new Vector2(0f, -130f), new Vector2(620f, 56f), 44f, Palette.GreenInk, bold: true);
        buyButton = Ui.TextButton(body, "PaymentBuyButton", "ui/button_green", "Buy", Ui.Bottom, new Vector2(-215f, 24f), new Vector2(200f, 84f), 32f);
        cancelButton = Ui.TextButton(body, "PaymentCancelButton", "ui/button_blue", "Cancel", Ui.Bottom, new Vector2(0f, 24f), new Vector2(200f, 84f), 32f);
        declineButton = Ui.TextButton(body, "PaymentDeclineButton", "ui/button_red", "Decline payment", Ui.Bottom, new Vector2(215f, 24f), new Vector2(200f, 84f), 24f);
        // The handlers read the field at click time, so one set of buttons serves each sheet in
        // turn, and a click after Dismiss does nothing.
        buyButton.onClick += () => sheet?.Buy();
        cancelButton.onClick += () => sheet?.Cancel();
        declineButton.onClick += () => sheet?.Decline();
        // Overlay.OnBackPressed clicks this button, so the back key takes the same path as Cancel.
        backButton = cancelButton;
    }

    public readonly UIImage card;
    public readonly UILabel titleText;
    public readonly UILabel priceText;
    public readonly UIButton buyButton;
    public readonly UIButton cancelButton;
    public readonly UIButton declineButton;

    /// <summary>The layer the sheet shows on; set by the scene.</summary>
    public OverlayLayer? home;

    /// <summary>The sheet on screen now, or none.</summary>
    public PaymentSheet? Sheet => sheet;

    /// <summary>
    /// A second sheet presented before the first is dismissed takes over the labels and buttons in
    /// place, as the layer ignores an overlay it already shows or has in line.
    /// </summary>
    public void Present(PaymentSheet sheet)
    {
        this.sheet = sheet;
        titleText.text = sheet.Product.title;
        priceText.text = sheet.Product.localizedPriceString;
        // Without a layer the sheet is still stored and can be read through Sheet, but nothing
        // appears.
        if (home is not null)
        {
            Show(home);
        }
    }

    public void Dismiss(PaymentSheet sheet)
    {
        // A late Dismiss for a sheet that has since been replaced must not close the newer one.
        if (ReferenceEquals(this.sheet, sheet))
        {
            // Cleared before Close, which may bring up the next waiting overlay at once, so Sheet
            // is already null by then.
            this.sheet = null;
            Close();
        }
    }
}
