/*
 * Carries the body of a data write; a property the JSON leaves out is null.
 */
namespace Precinct.Cloud.Core.Wire;

public sealed record PutDataRequest
{
    public Dictionary<string, string?>? Data { get; init; }

    public uint? ExpectedDataVersion { get; init; }
}
