using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Precinct.Game.Core;

/// <summary>
/// Packs save text into Base64 of a 4-byte little-endian UTF-8 length followed by one gzip stream,
/// so a save can be pasted around as text and unpacked with ordinary gzip tools.
/// </summary>
public static class CompressUtil
{
    // A save is a few hundred kilobytes at most; a prefix beyond this comes from a forged or damaged save.
    private const int MaxTextBytes = 64 * 1024 * 1024;

    private const int GzipHeaderAndTrailer = 18;
    private const int GzipOsByte = 9;
    private const byte GzipOsUnknown = 0xFF;

    // GZipStream writes no bytes at all when given no data, which gzip tools reject, so the empty
    // text gets this hand-made stream: header, one empty final fixed-Huffman block, CRC-32 0, size 0.
    private static readonly byte[] EmptyGzip =
    [
        0x1f, 0x8b, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, GzipOsUnknown,
        0x03, 0x00,
        0x00, 0x00, 0x00, 0x00,
        0x00, 0x00, 0x00, 0x00,
    ];

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string CompressString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);

        byte[] utf8 = Utf8.GetBytes(text);
        var output = new MemoryStream(64 + utf8.Length / 2);
        Span<byte> prefix = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, utf8.Length);
        output.Write(prefix);

        if (utf8.Length == 0)
        {
            output.Write(EmptyGzip);
        }
        else
        {
            using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(utf8);
            }

            // The header's MTIME is always zero, but the OS byte is the build platform's (3 on
            // Linux), so a save made on another system would differ byte for byte without this.
            output.GetBuffer()[prefix.Length + GzipOsByte] = GzipOsUnknown;
        }

        return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length);
    }

    /// <summary>Unpacks text made by <see cref="CompressString"/>.</summary>
    /// <exception cref="CompressedTextException">The text is not Base64, or not a whole compressed text of the length it claims.</exception>
    public static string DecompressString(string compressedText)
    {
        ArgumentNullException.ThrowIfNull(compressedText);

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(compressedText);
        }
        catch (FormatException e)
        {
            throw new CompressedTextException("The compressed text is not Base64.", e);
        }

        if (bytes.Length < 4)
        {
            throw new CompressedTextException($"The compressed text is {bytes.Length} bytes long, too short for its length prefix.");
        }

        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (length < 0 || length > MaxTextBytes)
        {
            throw new CompressedTextException($"The compressed text claims {length} bytes of text, outside 0 to {MaxTextBytes}.");
        }

        byte[] text;
        try
        {
            text = Inflate(bytes, length);
        }
        catch (InvalidDataException e)
        {
            throw new CompressedTextException("The compressed text is not valid gzip data.", e);
        }

        return Utf8.GetString(text);
    }

    private static byte[] Inflate(byte[] bytes, int length)
    {
        using var gzip = new GZipStream(new MemoryStream(bytes, 4, bytes.Length - 4, writable: false), CompressionMode.Decompress);

        // The buffer grows with what actually comes out, so a forged prefix costs no more memory than the real data.
        byte[] buffer = new byte[(int)Math.Min(length, Math.Max(4096L, bytes.Length * 4L))];
        int filled = 0;
        while (filled < length)
        {
            if (filled == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(length, buffer.Length * 2L));
            }

            int read = gzip.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                throw new CompressedTextException($"The compressed text holds {filled} bytes of text, not the {length} it claims.");
            }

            filled += read;
        }

        // The prefix decides the length, so a stream that holds more is cut to it; only a stream
        // that ends here can be held to a whole trailer.
        Span<byte> probe = stackalloc byte[1];
        if (gzip.Read(probe) == 0)
        {
            CheckTrailerPresent(bytes, length);
        }

        return buffer;
    }

    // The inflater checks the CRC-32 when the trailer is there, but GZipStream ends quietly when
    // the data stops inside it. A whole trailer ends with the text length; a cut one would have to
    // end with those same four bytes by chance.
    private static void CheckTrailerPresent(byte[] bytes, int length)
    {
        if (bytes.Length < 4 + GzipHeaderAndTrailer || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)) != length)
        {
            throw new CompressedTextException("The compressed text is cut short: its gzip trailer is missing.");
        }
    }
}
