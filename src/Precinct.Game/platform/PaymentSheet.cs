namespace Precinct.Game.Platform;

/// <summary>
/// The store's payment sheet for one purchase: what is bought and for how much, and the three
/// answers the player can give (Buy, Cancel, and "Decline payment", which stands for a refused
/// card). The surface draws it and passes the press back; the first answer counts.
/// </summary>
public sealed class PaymentSheet
{
    private readonly Action<PaymentSheet, PurchaseScript> onAnswer;

    internal PaymentSheet(StoreProduct product, Action<PaymentSheet, PurchaseScript> onAnswer)
    {
        Product = product;
        this.onAnswer = onAnswer;
    }

    public StoreProduct Product { get; }

    public bool IsAnswered { get; internal set; }

    public void Buy() => Answer(PurchaseScript.Pay);

    public void Cancel() => Answer(PurchaseScript.Cancel);

    public void Decline() => Answer(PurchaseScript.Decline);

    private void Answer(PurchaseScript answer)
    {
        if (!IsAnswered)
        {
            IsAnswered = true;
            onAnswer(this, answer);
        }
    }
}
