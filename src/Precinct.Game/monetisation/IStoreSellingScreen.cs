namespace Precinct.Game.Monetisation;

/// <summary>A screen that sells through the store: it shows the outcome of its purchase while it is on top; the grant is not its job.</summary>
public interface IStoreSellingScreen
{
    /// <summary>On success the goods are already granted and saved; the screen shows them. On failure it shows the payment dialog.</summary>
    void OnPurchaseCompleted(bool success, string skuId);
}
