using System.Text.Json;

namespace Precinct.Cloud.Core.Wire;

/// <summary>The JSON settings both ends use: camelCase names, nulls left out.</summary>
public static class CloudJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };
}
