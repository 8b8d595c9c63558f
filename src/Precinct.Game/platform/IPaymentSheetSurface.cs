namespace Precinct.Game.Platform;

/// <summary>Where the store's payment sheet is drawn: the game's overlay layer.</summary>
public interface IPaymentSheetSurface
{
    void Present(PaymentSheet sheet);

    void Dismiss(PaymentSheet sheet);
}
