using System.Buffers.Text;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Precinct.Game.Core.Save;

/// <summary>
/// Turns the save record into its JSON text: compact, members in declaration order, every
/// float with a digit after the point, strings escaped as System.Text.Json escapes them. The
/// buffer is kept between saves, since the game saves after every change and the main thread
/// waits for it.
/// </summary>
internal static partial class SaveJsonWriter
{
    [ThreadStatic]
    private static SaveJsonBuffer? buffer;

    public static string ToJson(SaveGameData data) => Encoding.UTF8.GetString(ToUtf8(data));

    /// <summary>The record's text as UTF-8, in a buffer of this thread's that the next call writes over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<byte> ToUtf8(SaveGameData data) => WriteUtf8(buffer ??= new SaveJsonBuffer(64 * 1024), data);

    /// <summary>Writes the record's text as UTF-8 over what <paramref name="output"/> held, and returns it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<byte> WriteUtf8(SaveJsonBuffer output, SaveGameData data)
    {
        output.Clear();
        Write(output, data);
        return output.Written;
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

    /// <summary>The growing byte buffer the generated writer spells the record into.</summary>
    internal sealed class SaveJsonBuffer
    {
        private byte[] bytes;
        private int length;

        public SaveJsonBuffer(int capacity) => bytes = new byte[capacity];

        public ReadOnlySpan<byte> Written => bytes.AsSpan(0, length);

        public void Clear() => length = 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Raw(ReadOnlySpan<byte> text)
        {
            if (bytes.Length - length < text.Length)
            {
                Grow(text.Length);
            }

            text.CopyTo(bytes.AsSpan(length));
            length += text.Length;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Byte(byte b)
        {
            if (length == bytes.Length)
            {
                Grow(1);
            }

            bytes[length++] = b;
        }

        public void Null() => Raw("null"u8);

        public void Bool(bool value) => Raw(value ? "true"u8 : "false"u8);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Int(int value)
        {
            // "-2147483648" is the longest.
            if (bytes.Length - length < 11)
            {
                Grow(11);
            }

            Utf8Formatter.TryFormat(value, bytes.AsSpan(length), out int written);
            length += written;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Long(long value)
        {
            // "-9223372036854775808" is the longest.
            if (bytes.Length - length < 20)
            {
                Grow(20);
            }

            Utf8Formatter.TryFormat(value, bytes.AsSpan(length), out int written);
            length += written;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Float(float value)
        {
            if (!float.IsFinite(value))
            {
                // JSON has no NaN or infinity; a chance that became one is saved as no chance at all.
                value = 0f;
            }

            if (bytes.Length - length < MaxFloatText)
            {
                Grow(MaxFloatText);
            }

            length += FormatFloat(value, bytes.AsSpan(length, MaxFloatText));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Ints(List<int>? values)
        {
            if (values is null)
            {
                Null();
                return;
            }

            Byte((byte)'[');
            for (int i = 0; i < values.Count; i++)
            {
                if (i > 0)
                {
                    Byte((byte)',');
                }

                Int(values[i]);
            }

            Byte((byte)']');
        }

        public void Strings(List<string>? values)
        {
            if (values is null)
            {
                Null();
                return;
            }

            Byte((byte)'[');
            for (int i = 0; i < values.Count; i++)
            {
                if (i > 0)
                {
                    Byte((byte)',');
                }

                String(values[i]);
            }

            Byte((byte)']');
        }

        /// <summary>
        /// The saved strings are dates and days, copied as they are; any other character is
        /// escaped by System.Text.Json itself, so the text is the same as its writer's would be.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void String(string? value)
        {
            if (value is null)
            {
                Null();
                return;
            }

            if (value.AsSpan().ContainsAnyExcept(Plain))
            {
                Byte((byte)'"');
                Raw(JsonEncodedText.Encode(value).EncodedUtf8Bytes);
                Byte((byte)'"');
                return;
            }

            if (bytes.Length - length < value.Length + 2)
            {
                Grow(value.Length + 2);
            }

            bytes[length++] = (byte)'"';
            length += Encoding.ASCII.GetBytes(value, bytes.AsSpan(length));
            bytes[length++] = (byte)'"';
        }

        /// <summary>Characters that JSON and System.Text.Json's default escaping both leave as they are.</summary>
        private static readonly System.Buffers.SearchValues<char> Plain =
            System.Buffers.SearchValues.Create("0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz -./:_");

        private void Grow(int needed)
        {
            Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + needed));
        }
    }
}
