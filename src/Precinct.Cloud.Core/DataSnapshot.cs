namespace Precinct.Cloud.Core;

/// <summary>A player's data as the store holds it, with the data version it belongs to. The data
/// is empty when the caller already has this version.</summary>
public sealed record DataSnapshot(uint DataVersion, IReadOnlyDictionary<string, string> Data)
{
    public static readonly IReadOnlyDictionary<string, string> NoData = new Dictionary<string, string>();
}
