/*
 * Tests the packed form of a save: Base64 around a four-byte little-endian length followed by a
 * gzip stream. The length counts the UTF-8 bytes of the text. Packing is checked against the
 * external gzip program as well as by round trips, so a mistake shared by both halves of
 * CompressUtil would still show. The damage tests take a real packed text apart, change the
 * prefix, the stream or the trailer, and put it together again with WithPrefix.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Precinct.Game.Core;

namespace Precinct.Game.Tests.Core;

public class CompressUtilTests
{
    private const string PoliceText = "Überstunden 警察 🚓";

    [Fact]
    public void Empty_text_is_a_zero_length_and_a_gzip_stream_the_gzip_tool_accepts()
    {
        byte[] bytes = Convert.FromBase64String(CompressUtil.CompressString(""));

        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes));
        // The tool gets only what follows the four-byte prefix, which is not part of the gzip
        // format.
        Assert.Empty(Gunzip(bytes[4..]));
        Assert.Equal("", CompressUtil.DecompressString(CompressUtil.CompressString("")));
    }

    [Fact]
    public void Gzip_tool_unpacks_a_save_to_its_utf8_text()
    {
        byte[] bytes = Convert.FromBase64String(CompressUtil.CompressString(PoliceText));

        Assert.Equal(PoliceText, Encoding.UTF8.GetString(Gunzip(bytes[4..])));
    }

    [Fact]
    public void Length_prefix_counts_utf8_bytes_not_chars()
    {
        byte[] bytes = Convert.FromBase64String(CompressUtil.CompressString(PoliceText));

        // Ü takes 2 bytes, each kanji 3 and the car 4: 24 bytes for 17 chars.
        Assert.Equal(24, BinaryPrimitives.ReadInt32LittleEndian(bytes));
    }

    [Fact]
    public void Same_text_always_packs_to_the_same_bytes()
    {
        string first = CompressUtil.CompressString(PoliceText);
        byte[] bytes = Convert.FromBase64String(first);

        Assert.Equal(first, CompressUtil.CompressString(PoliceText));
        // No timestamp, and no trace of the system the save was made on.
        Assert.Equal([0x1f, 0x8b, 0x08, 0x00, 0, 0, 0, 0], bytes[4..12]);
        // Gzip keeps the operating system at header offset 9, index 13 after the prefix, and 255
        // means unknown. Index 12 holds the extra flags, which this test leaves open.
        Assert.Equal(0xFF, bytes[13]);
    }

    /// <summary>
    /// The large text is there for its size: it unpacks to far more than its packed length, so
    /// decompression has to cope with strong growth.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        PoliceText,
        "a",
        LargeText(),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_survives_a_round_trip(string text)
    {
        Assert.Equal(text, CompressUtil.DecompressString(CompressUtil.CompressString(text)));
    }

    [Fact]
    public void A_save_that_packs_only_about_five_times_smaller_comes_back_exactly()
    {
        // Varied numbers pack worse than the repetitive text above: the unpacked text outgrows
        // the first buffer, but not twice over.
        var text = new StringBuilder();
        // The fixed seed gives the same numbers on each run, so the ratio checked below stays
        // steady.
        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            text.Append("{\"officer\":").Append(i).Append(",\"xp\":").Append(random.Next(100_000))
                .Append(",\"skills\":[").Append(random.Next(10)).Append(',').Append(random.Next(10)).Append("]}\n");
        }

        string save = text.ToString();
        string packed = CompressUtil.CompressString(save);
        // The text is plain ASCII, so its character count equals its UTF-8 byte count and can be
        // divided by the packed bytes.
        double ratio = (double)save.Length / Convert.FromBase64String(packed).Length;
        // Checks the test data, not the result: outside this range the text would no longer
        // exercise the moderate growth this test is meant for.
        Assert.InRange(ratio, 4.2, 7.8);

        Assert.Equal(save, CompressUtil.DecompressString(packed));
    }

    public static TheoryData<string, string> DamagedSaves()
    {
        byte[] real = Convert.FromBase64String(CompressUtil.CompressString(LargeText()));
        int realLength = BinaryPrimitives.ReadInt32LittleEndian(real);

        // A copy, because the rows below still need the undamaged bytes.
        byte[] badCrc = (byte[])real.Clone();
        // A gzip stream ends with a four-byte CRC-32 and a four-byte size, so the eighth byte from
        // the end is the first of the checksum. Flipping one bit leaves the data itself readable.
        badCrc[^8] ^= 0x01;

        // Each row breaks one thing and keeps the rest right. "hello world" gets its true length
        // of 11, so only the missing gzip format can be at fault, and the last rows keep a sound
        // stream behind a wrong prefix.
        return new()
        {
            { "not base64 at all!", "not Base64" },
            { Convert.ToBase64String([1, 0]), "too short" },
            { Convert.ToBase64String(WithPrefix(11, "hello world"u8.ToArray())), "not gzip" },
            { Convert.ToBase64String(real[..(real.Length / 2)]), "cut in the middle" },
            { Convert.ToBase64String(real[..^4]), "cut inside the trailer" },
            { Convert.ToBase64String(badCrc), "wrong CRC-32" },
            { Convert.ToBase64String(WithPrefix(-1, real[4..])), "negative length" },
            { Convert.ToBase64String(WithPrefix(int.MaxValue, real[4..])), "absurd length" },
            { Convert.ToBase64String(WithPrefix(realLength + 1, real[4..])), "one byte more than the stream holds" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void Damaged_save_throws_compressed_text_exception(string compressed, string damage)
    {
        _ = damage;
        // Assert.Throws wants this exact type, so errors from Base64 decoding or from the gzip
        // reader must not come through as they are.
        Assert.Throws<CompressedTextException>(() => CompressUtil.DecompressString(compressed));
    }

    [Fact]
    public void Forged_length_costs_no_more_memory_than_the_real_text()
    {
        byte[] real = Convert.FromBase64String(CompressUtil.CompressString(PoliceText));
        string forged = Convert.ToBase64String(WithPrefix(60 * 1024 * 1024, real[4..]));

        // Taken after the forged text is built, so only decompression is measured. The counter
        // adds up all allocations of the thread, and a garbage collection cannot lower it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<CompressedTextException>(() => CompressUtil.DecompressString(forged));

        // The prefix claims 60 MiB but 1 MiB is the limit, so the buffer must grow with the data
        // that really arrives and not be sized from the prefix.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024 * 1024);
    }

    /// <summary>
    /// A prefix that is too small is not an error: 6 against the 10 bytes of "patrol car" gives
    /// "patrol". One that is too large throws, as the damaged rows show.
    /// </summary>
    [Fact]
    public void Stream_longer_than_its_length_gives_the_first_bytes()
    {
        byte[] real = Convert.FromBase64String(CompressUtil.CompressString("patrol car"));

        Assert.Equal("patrol", CompressUtil.DecompressString(Convert.ToBase64String(WithPrefix(6, real[4..]))));
    }

    /// <summary>
    /// Writes the given length as it is, without comparing it to the stream, so that tests can
    /// forge it.
    /// </summary>
    private static byte[] WithPrefix(int length, byte[] stream)
    {
        var bytes = new byte[4 + stream.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, length);
        stream.CopyTo(bytes, 4);
        return bytes;
    }

    // Repetitive like a real save, so it packs far smaller than it unpacks, with some non-ASCII throughout.
    private static string LargeText()
    {
        var text = new StringBuilder();
        for (int i = 0; i < 40_000; i++)
        {
            text.Append("{\"officer\":").Append(i).Append(",\"name\":\"Müller-").Append(i % 97).Append("\",\"badge\":\"警").Append(i % 13).Append("\"}\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// Unpacks with the gzip program, which must be installed and on the path for these tests to
    /// run.
    /// </summary>
    private static byte[] Gunzip(byte[] stream)
    {
        var start = new ProcessStartInfo("gzip", "-dc")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        using Process gzip = Process.Start(start) ?? throw new InvalidOperationException("gzip did not start");
        var output = new MemoryStream();
        // Both outputs are read from before the input is written. Otherwise gzip could block on a
        // full output pipe while this thread blocks on writing to it.
        Task copyOut = gzip.StandardOutput.BaseStream.CopyToAsync(output);
        Task<string> readErrors = gzip.StandardError.ReadToEndAsync();
        gzip.StandardInput.BaseStream.Write(stream);
        // Closing the input tells gzip that the data has ended; without it the program would wait
        // for more until the timeout.
        gzip.StandardInput.Close();

        Assert.True(gzip.WaitForExit(TimeSpan.FromSeconds(10)), "gzip did not finish");
        // The process can exit before its last output has been copied, so the buffer is complete
        // only after this wait.
        copyOut.Wait();
        Assert.True(gzip.ExitCode == 0, $"gzip -dc failed: {readErrors.Result}");
        return output.ToArray();
    }
}
