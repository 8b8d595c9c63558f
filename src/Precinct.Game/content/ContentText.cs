using System.Text;

namespace Precinct.Game.Content;

/// <summary>
/// Content files are UTF-8. A file's bytes are decoded strictly: a byte sequence that is not UTF-8
/// is refused with where it lies, never quietly replaced.
/// </summary>
public static class ContentText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of <paramref name="bytes"/>, without a leading byte order mark; throws a <see cref="ContentEncodingException"/> naming the first bad byte.</summary>
    public static string Decode(string path, byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return Strict.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            int offset = FirstInvalidByte(bytes, start);
            int line = 1;
            for (int i = 0; i < offset; i++)
            {
                if (bytes[i] == (byte)'\n')
                {
                    line++;
                }
            }

            throw new ContentEncodingException(path, offset, line);
        }
    }

    /// <summary>Reads <paramref name="file"/>; null (with a problem naming the byte and line) when it is not UTF-8.</summary>
    public static string? Read(IContentSource source, string file, ContentReport report)
    {
        try
        {
            return source.ReadText(file);
        }
        catch (ContentEncodingException e)
        {
            report.Add(file, "byte " + e.ByteOffset + " (line " + e.Line + ")", "is not valid UTF-8 text");
            report.CannotRead(file);
            return null;
        }
    }

    /// <summary>The offset of the first byte that does not begin or continue a well-formed UTF-8 sequence.</summary>
    private static int FirstInvalidByte(byte[] bytes, int start)
    {
        int i = start;
        while (i < bytes.Length)
        {
            int n = SequenceLength(bytes, i);
            if (n == 0)
            {
                return i;
            }

            i += n;
        }

        return bytes.Length;
    }

    private static int SequenceLength(byte[] bytes, int i)
    {
        int count = bytes.Length - i < 4 ? bytes.Length - i : 4;
        for (int n = 1; n <= count; n++)
        {
            try
            {
                Strict.GetCharCount(bytes, i, n);
                return n;
            }
            catch (DecoderFallbackException)
            {
            }
        }

        return 0;
    }
}

/// <summary>A content file whose bytes are not UTF-8: where the first bad byte lies.</summary>
public sealed class ContentEncodingException : Exception
{
    public ContentEncodingException(string path, int byteOffset, int line)
        : base("'" + path + "' is not valid UTF-8 at byte " + byteOffset + " (line " + line + ").")
    {
        Path = path;
        ByteOffset = byteOffset;
        Line = line;
    }

    public string Path { get; }

    public int ByteOffset { get; }

    public int Line { get; }
}
