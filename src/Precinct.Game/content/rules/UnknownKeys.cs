/*
 * Compares the raw JSON of a file with the serializer's own description of the type it was read
 * into, and reports each key that has no settable counterpart. Check handles the top level, where
 * an element of a list gets its label from the table; Walk then descends through objects and
 * arrays, carrying that label and the path so far. The table must already be filled from the same
 * JSON, because labels are looked up by index. The options should be those the file was read with,
 * or the key names may not match.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Precinct.Game.Content.Rules;

/// <summary>
/// Finds the keys of a serializer-read file that no field takes, at any depth. The serializer
/// skips such a key without a word, so a misspelt "buildPrise" would leave the price at 0.
/// </summary>
internal sealed class UnknownKeys
{
    private readonly JsonSerializerOptions options;
    private readonly JsonReading json;

    public UnknownKeys(JsonSerializerOptions options, JsonReading json)
    {
        this.options = options;
        this.json = json;
    }

    public void Check(JsonElement root, ISerializedTable table)
    {
        // A root that is not an object has no keys to compare.
        if (root.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        var info = options.GetTypeInfo(table.GetType());
        foreach (var p in root.EnumerateObject())
        {
            var field = Field(info, p.Name);
            if (field is null)
            {
                json.Problem("root", JsonReading.UnknownKey(p.Name, ""));
                continue;
            }

            // The declared type steers the descent, and the JSON only has to fit it.
            var fieldInfo = options.GetTypeInfo(field.PropertyType);
            if (fieldInfo.Kind == JsonTypeInfoKind.Enumerable && fieldInfo.ElementType is { } element && p.Value.ValueKind == JsonValueKind.Array)
            {
                var entryInfo = options.GetTypeInfo(element);
                int index = 0;
                foreach (var e in p.Value.EnumerateArray())
                {
                    // Only an object is a record to name; anything else the serializer has refused already.
                    if (e.ValueKind == JsonValueKind.Object)
                    {
                        Walk(e, entryInfo, table.Entry(p.Name, index), "");
                    }

                    // Counts skipped elements too, so the index stays equal to the position in the
                    // array and the next label names the right entry.
                    index++;
                }
            }
            else
            {
                // A field that is not a list has no entry label, so its problems are filed under
                // "root" with the key as the start of the path.
                Walk(p.Value, fieldInfo, "root", p.Name);
            }
        }
    }

    /// <summary>
    /// The label stays the same all the way down while the path grows: an unknown key in the second
    /// bundle entry of an offer is reported at "bundleEntries[1]". Where type and JSON do not fit
    /// each other, or the value is a plain one, the descent ends.
    /// </summary>
    private void Walk(JsonElement e, JsonTypeInfo info, string entry, string at)
    {
        if (info.Kind == JsonTypeInfoKind.Object && e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                var field = Field(info, p.Name);
                // Nothing below an unknown key is visited, as there is no type to compare it with.
                if (field is null)
                {
                    json.Problem(entry, JsonReading.UnknownKey(p.Name, at));
                }
                else
                {
                    Walk(p.Value, options.GetTypeInfo(field.PropertyType), entry, at.Length == 0 ? p.Name : at + "." + p.Name);
                }
            }
        }
        else if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element && e.ValueKind == JsonValueKind.Array)
        {
            var elementInfo = options.GetTypeInfo(element);
            int index = 0;
            foreach (var item in e.EnumerateArray())
            {
                Walk(item, elementInfo, entry, at + "[" + index++ + "]");
            }
        }
    }

    private static JsonPropertyInfo? Field(JsonTypeInfo info, string key)
    {
        foreach (var p in info.Properties)
        {
            // The name must match exactly, case included, and a property without a setter does not
            // count because the serializer could not fill it.
            if (p.Name == key && p.Set is not null)
            {
                return p;
            }
        }

        return null;
    }
}
