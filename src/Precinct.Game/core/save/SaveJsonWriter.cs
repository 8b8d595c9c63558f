using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Precinct.Game.Core.Save;

/// <summary>
/// Turns the save record into its JSON text: compact, members in declaration order, every
/// float with a digit after the point. The buffer is kept between saves, since the game saves
/// after every change.
/// </summary>
internal static partial class SaveJsonWriter
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? buffer;

    public static string ToJson(SaveGameData data)
    {
        var output = buffer ??= new ArrayBufferWriter<byte>(64 * 1024);
        output.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false, SkipValidation = true }))
        {
            Write(w, data);
        }

        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    private static void WriteString(Utf8JsonWriter w, string? value)
    {
        if (value is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStringValue(value);
        }
    }

    private static void WriteInts(Utf8JsonWriter w, List<int>? values)
    {
        if (values is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartArray();
        foreach (int v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }

    /// <summary>The shortest text that reads back as the same float, always with a digit after the point (1.0, 0.75, 1.0E-05).</summary>
    private static void WriteFloat(Utf8JsonWriter w, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no NaN or infinity; a chance that became one is saved as no chance at all.
            value = 0f;
        }

        w.WriteRawValue(FormatFloat(value), skipInputValidation: true);
    }

    internal static string FormatFloat(float value)
    {
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        int e = s.IndexOfAny(new[] { 'E', 'e' });
        string mantissa = e < 0 ? s : s[..e];
        string exponent = e < 0 ? "" : s[e..];
        if (!mantissa.Contains('.'))
        {
            mantissa += ".0";
        }

        return mantissa + exponent;
    }
}
