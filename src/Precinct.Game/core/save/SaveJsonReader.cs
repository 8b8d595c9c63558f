/*
 * Turns the text of a save into records by way of a parsed JsonDocument. Parse opens the document
 * and hands its root to ReadSaveGameData with the path $, while the typed helpers check an
 * element's kind before taking its value. The path grows on the way down and serves error
 * messages, so Misfit can name the place in the text that does not fit.
 */
using System.Text.Json;

namespace Precinct.Game.Core.Save;

/// <summary>
/// Reads a save text back into its record. An empty text or the literal null is no record;
/// members missing from the text keep their defaults and unknown members are ignored. Anything
/// that does not fit (broken JSON, a text where a number belongs, a number out of range) throws
/// <see cref="SaveFormatException"/>.
/// </summary>
internal static partial class SaveJsonReader
{
    /// <summary>
    /// Nesting beyond 16 levels makes the parse throw JsonException, which Parse turns into
    /// SaveFormatException.
    /// </summary>
    private const int MaxDepth = 16;

    public static SaveGameData? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            // Elements are views into this document, so the whole record has to be built before
            // the using disposes it.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            return ReadSaveGameData(doc.RootElement, "$");
        }
        catch (JsonException e)
        {
            throw new SaveFormatException("The save is not valid JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // Text the JSON reader takes but cannot turn into a string (a lone surrogate escape, say).
            throw new SaveFormatException("The save holds text that cannot be read: " + e.Message, e);
        }
    }

    private static void RequireObject(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new SaveFormatException(path + " should be an object, found " + e.ValueKind);
        }
    }

    /// <summary>
    /// The kind test comes first because TryGetInt32 throws on a non-number. Both 1.5 and
    /// 2147483648 end in Misfit.
    /// </summary>
    private static int ReadInt(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Misfit(e, path, "a whole number");

    private static long ReadLong(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long v) ? v : throw Misfit(e, path, "a whole number");

    private static float ReadFloat(JsonElement e, string path)
    {
        // A number such as 1e39 can parse to infinity, and the finite test then turns it down.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v))
        {
            return v;
        }

        throw Misfit(e, path, "a number");
    }

    private static bool ReadBool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Misfit(e, path, "true or false"),
    };

    private static string? ReadString(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw Misfit(e, path, "a text"),
    };

    private static List<int>? ReadInts(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Misfit(e, path, "a list");
        }

        var list = new List<int>(e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A null inside the array is refused, because ReadInt takes numbers only.
            list.Add(ReadInt(item, path + "[" + i++ + "]"));
        }

        return list;
    }

    private static List<T>? ReadList<T>(JsonElement e, string path, Func<JsonElement, string, T?> read)
        where T : class
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Misfit(e, path, "a list");
        }

        var list = new List<T>(e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index advances for a dropped null record too: with [a, null, b] the path for b
            // ends in [2], though b lands at index 1.
            var record = read(item, path + "[" + i++ + "]");
            if (record is not null)
            {
                list.Add(record);
            }
        }

        return list;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// </summary>
    private static SaveFormatException Misfit(JsonElement e, string path, string expected) =>
        new(path + " should be " + expected + ", found " + e.ValueKind);
}
