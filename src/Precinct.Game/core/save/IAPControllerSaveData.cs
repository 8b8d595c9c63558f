namespace Precinct.Game.Core.Save;

/// <summary>The store purchases already granted: their transaction ids, the latest last (at most 200), so a purchase the store delivers again is not granted twice.</summary>
public sealed class IAPControllerSaveData
{
    public List<string>? processedTransactionIds;
}
