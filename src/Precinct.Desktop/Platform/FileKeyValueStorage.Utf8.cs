using Precinct.Game.Core.Save;

namespace Precinct.Desktop.Platform;

/// <summary>
/// String values handed over as UTF-8 (the save, after every change): the bytes are copied into
/// one of two buffers the key keeps, the one the writer is not reading, so a save makes neither a
/// string nor an array; the writer puts the bytes in the file as they are. The string is made only
/// when something reads the value back.
/// </summary>
public sealed partial class FileKeyValueStorage : IUtf8ValueStorage
{
    // The two buffers of each key set as UTF-8, made at its first such value.
    private readonly Dictionary<string, Utf8Text[]> utf8Buffers = new(StringComparer.Ordinal);

    public void SetUtf8(string key, ReadOnlySpan<byte> text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!System.Text.Unicode.Utf8.IsValid(text))
        {
            // What is written must read back: a read refuses bytes that are no UTF-8.
            throw new ArgumentException("The value is not valid UTF-8.", nameof(text));
        }

        lock (gate)
        {
            // As with strings, an unchanged value costs no disk write.
            if (entries.TryGetValue(key, out var current) && current.Spells(text))
            {
                return;
            }

            _ = StrictUtf8.GetByteCount(key);
            if (!utf8Buffers.TryGetValue(key, out var buffers))
            {
                utf8Buffers[key] = buffers = new[] { new Utf8Text(), new Utf8Text() };
            }

            // The writer reads the value it took without the lock, so that buffer stays as it is. The
            // other may hold the value handed over and not yet taken: the newer text takes its place.
            var target = inFlight.TryGetValue(key, out var writing) && writing is { } w && w.Holds(buffers[0]) ? buffers[1] : buffers[0];
            target.CopyFrom(text);
            entries[key] = new Entry(target);
            dirty.Add(key);
        }
    }

    /// <summary>A string value as UTF-8 in a buffer kept between values; its string is made once, when first read.</summary>
    private sealed class Utf8Text
    {
        private byte[] bytes = Array.Empty<byte>();
        private int length;
        private string? text;

        public ReadOnlySpan<byte> Bytes => bytes.AsSpan(0, length);

        public string Text => text ??= StrictUtf8.GetString(Bytes);

        public void CopyFrom(ReadOnlySpan<byte> value)
        {
            if (bytes.Length < value.Length)
            {
                // Room to grow, so a save a little longer than the last makes no new buffer.
                bytes = new byte[Math.Max(value.Length + (value.Length / 4), 4096)];
            }

            value.CopyTo(bytes);
            length = value.Length;
            text = null;
        }
    }
}
