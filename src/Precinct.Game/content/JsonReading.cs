using System.Text.Json;

namespace Precinct.Game.Content;

/// <summary>Typed reads of content JSON that report a missing or mistyped field as a content problem instead of throwing.</summary>
public sealed class JsonReading
{
    private readonly ContentReport report;

    public JsonReading(string file, ContentReport report)
    {
        File = file;
        this.report = report;
    }

    public string File { get; }

    public void Problem(string entry, string rule) => report.Add(File, entry, rule);

    /// <summary>Notes that this file could not be read at all, so checks that look things up in it stay quiet.</summary>
    public void CannotRead() => report.CannotRead(File);

    /// <summary>Whether <paramref name="file"/> could not be read at all, so what names things in it cannot be checked.</summary>
    public bool IsUnreadable(string file) => report.IsUnreadable(file);

    /// <summary>The file's text; null (with a problem naming where) when it is not UTF-8.</summary>
    public string? Read(IContentSource source) => ContentText.Read(source, File, report);

    /// <summary>The rule broken by a key nothing reads, found in <paramref name="at"/> (empty for the entry itself).</summary>
    public static string UnknownKey(string key, string at) => "unknown key \"" + key + "\"" + (at.Length > 0 ? " in " + at : "");

    /// <summary>
    /// Reports every key of the object <paramref name="e"/> that is not one of <paramref name="keys"/>,
    /// the keys the loader reads: a misspelt key would otherwise leave its field at the default unnoticed.
    /// </summary>
    public void OnlyKeys(JsonElement e, string entry, string[] keys, string at = "")
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(keys, p.Name) < 0)
            {
                Problem(entry, UnknownKey(p.Name, at));
            }
        }
    }

    /// <summary>Parses the file; null (with a problem naming the line) when it is not JSON.</summary>
    public JsonDocument? Parse(string text)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Problem("line " + ((e.LineNumber ?? 0) + 1), "not valid JSON: " + e.Message);
            CannotRead();
            return null;
        }
    }

    /// <summary>
    /// The objects of the array under <paramref name="property"/> of the root object; anything
    /// else in the array (a null, a number) is named as a problem and left out.
    /// </summary>
    public IEnumerable<JsonElement> Entries(JsonDocument doc, string property)
    {
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(property, out var list) && list.ValueKind == JsonValueKind.Array)
        {
            var entries = new List<JsonElement>(list.GetArrayLength());
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object)
                {
                    entries.Add(e);
                }
                else
                {
                    Problem(property + "[" + i + "]", "must be an object, not " + e.ValueKind.ToString().ToLowerInvariant());
                }

                i++;
            }

            return entries;
        }

        Problem("root", "must be an object with an array \"" + property + "\"");
        return Array.Empty<JsonElement>();
    }

    public int Int(JsonElement e, string entry, string field, int? min = null, int? max = null)
    {
        if (!e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int value))
        {
            Problem(entry, "\"" + field + "\" must be a whole number");
            return 0;
        }

        if ((min is not null && value < min) || (max is not null && value > max))
        {
            Problem(entry, "\"" + field + "\" is " + value + ", outside " + (min?.ToString() ?? "…") + " to " + (max?.ToString() ?? "…"));
        }

        return value;
    }

    public string String(JsonElement e, string entry, string field, bool allowEmpty = false)
    {
        if (!e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String)
        {
            Problem(entry, "\"" + field + "\" must be a text");
            return "";
        }

        string s = v.GetString() ?? "";
        if (!allowEmpty && s.Length == 0)
        {
            Problem(entry, "\"" + field + "\" must not be empty");
        }

        return s;
    }

    public bool Bool(JsonElement e, string entry, string field, bool fallback = false)
    {
        if (!e.TryGetProperty(field, out var v))
        {
            return fallback;
        }

        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Problem(entry, "\"" + field + "\" must be true or false");
            return fallback;
        }

        return v.GetBoolean();
    }
}
