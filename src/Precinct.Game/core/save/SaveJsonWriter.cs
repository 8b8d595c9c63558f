using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Precinct.Game.Core.Save;

/// <summary>
/// Turns the save record into its JSON text: compact, members in declaration order, every
/// float with a digit after the point. The buffer and the writer are kept between saves, since
/// the game saves after every change and the main thread waits for it.
/// </summary>
internal static partial class SaveJsonWriter
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? writer;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static string ToJson(SaveGameData data)
    {
        var output = buffer ??= new ArrayBufferWriter<byte>(64 * 1024);
        output.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false, SkipValidation = true });
        w.Reset(output);
        Write(w, data);
        w.Flush();
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteFloat(Utf8JsonWriter w, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no NaN or infinity; a chance that became one is saved as no chance at all.
            value = 0f;
        }

        Span<byte> text = stackalloc byte[MaxFloatText];
        w.WriteRawValue(text[..FormatFloat(value, text)], skipInputValidation: true);
    }

    internal static string FormatFloat(float value)
    {
        Span<byte> text = stackalloc byte[MaxFloatText];
        return Encoding.ASCII.GetString(text[..FormatFloat(value, text)]);
    }

    /// <summary>"-1.17549435E-38" and the ".0" put in it fit with room to spare.</summary>
    private const int MaxFloatText = 32;

    /// <summary>Writes the float's text into <paramref name="text"/> and returns its length; no string is made.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FormatFloat(float value, Span<byte> text)
    {
        value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        var written = text[..length];
        int e = written.IndexOfAny((byte)'E', (byte)'e');
        int mantissa = e < 0 ? length : e;
        if (written[..mantissa].Contains((byte)'.'))
        {
            return length;
        }

        // "1" becomes "1.0" and "1E-05" becomes "1.0E-05": the exponent moves two places on.
        written[mantissa..].CopyTo(text[(mantissa + 2)..]);
        text[mantissa] = (byte)'.';
        text[mantissa + 1] = (byte)'0';
        return length + 2;
    }
}
