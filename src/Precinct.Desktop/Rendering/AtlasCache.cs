/*
 * Keeps packed atlas pages as binary files, one per key, and hands them back when the same key is
 * asked for. Key turns the pictures and their scales into the bytes that TryRead and Write both
 * take; PathFor names the file from them. Write and Read share one layout: magic, four integers,
 * key, page heights, region entries, raw pixels, then an 8-byte checksum, so a change to one needs
 * the same change in the other and a new FormatVersion. I/O and access errors become warnings, and
 * the caller then goes on without the cached file.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Precinct.Engine.Assets;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Finished atlas pages kept on disk, so a start whose art and raster scale are unchanged reads
/// the pages instead of parsing every SVG again. One file per key (a hash of every picture's
/// id, size, raster scale and SVG text); the file holds its key and a checksum of everything in
/// it, and a file that is short, damaged or made for another key is deleted and reported as a
/// miss, never returned. Only the few most recently used files are kept.
/// </summary>
public sealed class AtlasCache
{
    /// <summary>Raised when the layout of the file or the way pictures are rasterised changes, so older files are never read.</summary>
    private const int FormatVersion = 2;
    private const int KeptFiles = 4;
    /// <summary>
    /// Version, page size, region count and page count, in that order, four bytes each. With the
    /// 32-byte key from Key, the fixed header is 8 + 16 + 32 = 56 bytes.
    /// </summary>
    private const int HeaderInts = 4;
    private static readonly byte[] Magic = "PRCATLAS"u8.ToArray();

    private readonly string folder;
    /// <summary>
    /// Gets one finished sentence per failure, on the thread that called TryRead or Write.
    /// </summary>
    private readonly Action<string> warn;

    public AtlasCache(string folder, Action<string> warn)
    {
        this.folder = folder;
        this.warn = warn;
    }

    public string Folder => folder;

    /// <summary>The folder given on the command line, else the user's cache folder.</summary>
    public static string FolderFor(string? overridePath) =>
        !string.IsNullOrEmpty(overridePath) ? Path.GetFullPath(overridePath) : DefaultFolder();

    /// <summary>The user's cache folder: $XDG_CACHE_HOME/precinct, else ~/.cache/precinct.</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // A relative XDG_CACHE_HOME counts as unset; otherwise the cache would move with the
        // working directory.
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(baseDir, "precinct");
    }

    /// <summary>The key of an atlas: changes with any picture's id, size, raster scale or SVG text.</summary>
    public static byte[] Key(AssetCatalog catalog, IReadOnlyList<string> svgTexts, Func<SpriteInfo, float> scaleFor)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var number = new byte[4];
        // The four-byte buffer can be reused because AppendData takes the bytes in before it
        // returns.
        void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, value);
            hash.AppendData(number);
        }

        // With the version and page size in the key, changing either gives new file names, on top
        // of the header check in Read.
        Int(FormatVersion);
        Int(AtlasPixels.PageSize);
        Int(catalog.Sprites.Count);
        for (int i = 0; i < catalog.Sprites.Count; i++)
        {
            var info = catalog.Sprites[i];
            // Lengths go in ahead of the texts so that a field's end is fixed; without them, two
            // different catalogs could feed the same run of bytes to the hash.
            Int(info.Id.Length);
            hash.AppendData(MemoryMarshal.AsBytes(info.Id.AsSpan()));
            Int(info.Width);
            Int(info.Height);
            // The exact bits are hashed, so the smallest change of scale makes another key: 1.0
            // goes in as 0x3F800000.
            Int(BitConverter.SingleToInt32Bits(scaleFor(info)));
            // svgTexts runs parallel to catalog.Sprites: entry i must be the SVG of sprite i, and
            // a shorter list throws here.
            Int(svgTexts[i].Length);
            hash.AppendData(MemoryMarshal.AsBytes(svgTexts[i].AsSpan()));
        }

        return hash.GetHashAndReset();
    }

    /// <summary>
    /// Only the first 8 bytes, 16 hex digits, go into the name. Keys that agree in those share a
    /// file, which is why Read compares the whole key held in the header.
    /// </summary>
    public string PathFor(byte[] key) => Path.Combine(folder, "atlas-" + Convert.ToHexStringLower(key, 0, 8) + ".bin");

    /// <summary>The pages kept for <paramref name="key"/>, or null when there are none or the file fails its checks (it is then deleted).</summary>
    public AtlasPixels? TryRead(byte[] key, int pictureCount)
    {
        string path = PathFor(key);
        // A missing file is an ordinary miss and gives no warning.
        if (!File.Exists(path))
        {
            return null;
        }

        string? problem;
        AtlasPixels? pixels = null;
        try
        {
            pixels = Read(path, key, pictureCount, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is: an I/O error or a refused access does not show that its
            // content is bad.
            warn("Atlas cache: " + path + " cannot be read (" + ex.Message + "); the pictures are drawn anew.");
            return null;
        }

        if (pixels is not null)
        {
            // Makes the last write time stand for the last use, which is what Prune sorts by.
            Touch(path);
            return pixels;
        }

        warn("Atlas cache: " + path + " " + problem + "; it is deleted and the pictures are drawn anew.");
        Delete(path);
        return null;
    }

    /// <summary>
    /// Checks the header, then the table, then the exact length before it allocates any pixels, so
    /// a bad count or height cannot ask for huge arrays. On null, problem holds the words that
    /// complete TryRead's warning after the path; I/O errors are thrown to TryRead.
    /// </summary>
    private static AtlasPixels? Read(string path, byte[] key, int pictureCount, out string? problem)
    {
        // A buffer size of 1 turns off FileStream's own buffering, so the large reads go straight
        // into the arrays below.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = file.Length;
        int fixedHeader = Magic.Length + HeaderInts * 4 + key.Length;
        if (length < fixedHeader + 8)
        {
            problem = "is too short";
            return null;
        }

        var header = new byte[fixedHeader];
        file.ReadExactly(header);
        var ints = header.AsSpan(Magic.Length, HeaderInts * 4);
        int version = BinaryPrimitives.ReadInt32LittleEndian(ints);
        int pageSize = BinaryPrimitives.ReadInt32LittleEndian(ints[4..]);
        int regionCount = BinaryPrimitives.ReadInt32LittleEndian(ints[8..]);
        int pageCount = BinaryPrimitives.ReadInt32LittleEndian(ints[12..]);
        if (!header.AsSpan(0, Magic.Length).SequenceEqual(Magic) || version != FormatVersion || pageSize != AtlasPixels.PageSize)
        {
            problem = "is of another format";
            return null;
        }

        // The region count must match as well: regions are looked up by catalog index, and the
        // count sizes the table read next.
        if (!header.AsSpan(fixedHeader - key.Length).SequenceEqual(key) || regionCount != pictureCount)
        {
            problem = "was made for other pictures or another scale";
            return null;
        }

        if (pageCount < 1 || pageCount > 64)
        {
            problem = "is damaged";
            return null;
        }

        // Four bytes per page height and 20 per region (a page number and four floats): 2 pages
        // and 100 pictures take 8 + 2000 = 2008 bytes.
        var table = new byte[pageCount * 4 + regionCount * 20];
        if (fixedHeader + (long)table.Length + 8 > length)
        {
            problem = "is too short";
            return null;
        }

        file.ReadExactly(table);
        var heights = new int[pageCount];
        long pixelBytes = 0;
        for (int p = 0; p < pageCount; p++)
        {
            heights[p] = BinaryPrimitives.ReadInt32LittleEndian(table.AsSpan(p * 4));
            if (heights[p] < 1 || heights[p] > AtlasPixels.PageSize)
            {
                problem = "is damaged";
                return null;
            }

            // Summed as long: a full page is 4096 * 4096 * 4 = 67,108,864 bytes, so 32 of them
            // already pass the range of int.
            pixelBytes += (long)heights[p] * AtlasPixels.PageSize * 4;
        }

        // Must match exactly, so both a cut file and one with extra bytes are turned down before
        // the pixels are read.
        if (length != fixedHeader + table.Length + pixelBytes + 8)
        {
            problem = "has the wrong length";
            return null;
        }

        var regions = new AtlasRegion[regionCount];
        var entries = table.AsSpan(pageCount * 4);
        for (int r = 0; r < regionCount; r++)
        {
            var e = entries.Slice(r * 20, 20);
            regions[r] = new AtlasRegion(
                BinaryPrimitives.ReadInt32LittleEndian(e),
                BinaryPrimitives.ReadSingleLittleEndian(e[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(e[8..]),
                BinaryPrimitives.ReadSingleLittleEndian(e[12..]),
                BinaryPrimitives.ReadSingleLittleEndian(e[16..]));
        }

        var pages = new uint[pageCount][];
        // The sum runs over the table first, then the header, then the pages, each result seeding
        // the next. Write must chain the same pieces in the same order, or no file would pass.
        ulong sum = Checksum.Of(header, Checksum.Of(table, 0));
        for (int p = 0; p < pageCount; p++)
        {
            // Need not be cleared, because ReadExactly either fills the whole page or throws.
            pages[p] = GC.AllocateUninitializedArray<uint>(AtlasPixels.PageSize * heights[p]);
            var bytes = MemoryMarshal.AsBytes(pages[p].AsSpan());
            file.ReadExactly(bytes);
            sum = Checksum.Of(bytes, sum);
        }

        Span<byte> stored = stackalloc byte[8];
        file.ReadExactly(stored);
        if (BinaryPrimitives.ReadUInt64LittleEndian(stored) != sum)
        {
            problem = "fails its checksum";
            return null;
        }

        // Ensures that each region handed out names a page that exists in the result.
        foreach (var region in regions)
        {
            if (region.page < 0 || region.page >= pageCount)
            {
                problem = "is damaged";
                return null;
            }
        }

        problem = null;
        return new AtlasPixels(pages, heights, regions);
    }

    /// <summary>Keeps the pages for <paramref name="key"/>: written beside the final name and moved over it, so a reader never sees half a file.</summary>
    public void Write(byte[] key, AtlasPixels pixels)
    {
        string path = PathFor(key);
        // Process and thread id keep two writers of the same key off each other's temporary file.
        // The name does not end in .bin, so Prune passes it over, and it lies in the same folder,
        // so the move is a rename.
        string temp = path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        try
        {
            Directory.CreateDirectory(folder);
            var header = new byte[Magic.Length + HeaderInts * 4 + key.Length];
            Magic.CopyTo(header, 0);
            var ints = header.AsSpan(Magic.Length);
            BinaryPrimitives.WriteInt32LittleEndian(ints, FormatVersion);
            BinaryPrimitives.WriteInt32LittleEndian(ints[4..], AtlasPixels.PageSize);
            BinaryPrimitives.WriteInt32LittleEndian(ints[8..], pixels.Regions.Length);
            BinaryPrimitives.WriteInt32LittleEndian(ints[12..], pixels.Pages.Count);
            key.CopyTo(header, Magic.Length + HeaderInts * 4);

            var table = new byte[pixels.Pages.Count * 4 + pixels.Regions.Length * 20];
            for (int p = 0; p < pixels.Pages.Count; p++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(table.AsSpan(p * 4), pixels.PageHeights[p]);
            }

            var entries = table.AsSpan(pixels.Pages.Count * 4);
            for (int r = 0; r < pixels.Regions.Length; r++)
            {
                var region = pixels.Regions[r];
                var e = entries.Slice(r * 20, 20);
                BinaryPrimitives.WriteInt32LittleEndian(e, region.page);
                BinaryPrimitives.WriteSingleLittleEndian(e[4..], region.u);
                BinaryPrimitives.WriteSingleLittleEndian(e[8..], region.v);
                BinaryPrimitives.WriteSingleLittleEndian(e[12..], region.width);
                BinaryPrimitives.WriteSingleLittleEndian(e[16..], region.height);
            }

            ulong sum = Checksum.Of(header, Checksum.Of(table, 0));
            // The block closes the file before the move, so the final name gets only fully written
            // content.
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                file.Write(header);
                file.Write(table);
                foreach (var page in pixels.Pages)
                {
                    var bytes = MemoryMarshal.AsBytes(page.AsSpan());
                    file.Write(bytes);
                    sum = Checksum.Of(bytes, sum);
                }

                // Comes last because the sum is complete only after the final page.
                Span<byte> stored = stackalloc byte[8];
                BinaryPrimitives.WriteUInt64LittleEndian(stored, sum);
                file.Write(stored);
            }

            File.Move(temp, path, overwrite: true);
            Prune(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn("Atlas cache: the pictures could not be kept in " + folder + " (" + ex.Message + "); the next start draws them anew.");
            // Clears away a half-written temporary file; if none was made, this does nothing.
            Delete(temp);
        }
    }

    /// <summary>Deletes all but the most recently used atlas files.</summary>
    private void Prune(string keep)
    {
        var files = new List<FileInfo>();
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("atlas-*.bin"))
        {
            files.Add(file);
        }

        if (files.Count <= KeptFiles)
        {
            return;
        }

        // Newest first, so the files from index KeptFiles on are the ones unused for longest: with
        // six files, those at 4 and 5 go.
        files.Sort((a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        for (int i = KeptFiles; i < files.Count; i++)
        {
            // The file just written stays even if other files carry later times and push it down
            // the list. Paths are compared as text, so the folder has to be a full path.
            if (files[i].FullName != keep)
            {
                Delete(files[i].FullName);
            }
        }
    }

    private static void Touch(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the order in which old files are pruned depends on it.
        }
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be deleted fails its checks again next time and is drawn anew again.
        }
    }

    /// <summary>A fast 64-bit checksum (four lanes of multiply and rotate), enough to tell a damaged or cut file from a whole one.</summary>
    internal static class Checksum
    {
        /// <summary>
        /// These constants shape each stored checksum; changing one makes existing files fail, so
        /// it calls for a new FormatVersion.
        /// </summary>
        private const ulong Prime1 = 0x9E3779B185EBCA87UL;
        private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;
        private const ulong Prime3 = 0x165667B19E3779F9UL;

        /// <summary>
        /// The seed carries the sum of the preceding piece. Hashing pieces in a chain differs from
        /// hashing them joined, so reader and writer must split the data alike. Sums and products
        /// rely on wrapping at 64 bits.
        /// </summary>
        public static ulong Of(ReadOnlySpan<byte> data, ulong seed)
        {
            ulong a = seed + Prime1 + Prime2, b = seed + Prime2, c = seed, d = seed - Prime1;
            // Whole 32-byte blocks feed the four lanes and the rest goes byte by byte: 70 bytes
            // make 2 blocks, or 8 words, and a tail of 6.
            int blocks = data.Length / 32;
            var words = MemoryMarshal.Cast<byte, ulong>(data[..(blocks * 32)]);
            for (int i = 0; i < words.Length; i += 4)
            {
                a = Round(a, words[i]);
                b = Round(b, words[i + 1]);
                c = Round(c, words[i + 2]);
                d = Round(d, words[i + 3]);
            }

            // Each lane is turned by a different amount, so the same values in swapped lanes give
            // another sum.
            ulong h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
            h ^= (ulong)data.Length * Prime3;
            foreach (byte t in data[(blocks * 32)..])
            {
                h = BitOperations.RotateLeft(h ^ (t * Prime3), 11) * Prime1;
            }

            // The shifts feed high bits into low ones and the multiplications carry low bits
            // upward, so a change in the last bytes spreads over the whole result.
            h ^= h >> 33;
            h *= Prime2;
            h ^= h >> 29;
            h *= Prime3;
            h ^= h >> 32;
            return h;
        }

        /// <summary>
        /// Multiplication carries changes only towards higher bits; the rotation brings them back
        /// down before the second one.
        /// </summary>
        private static ulong Round(ulong acc, ulong input) => BitOperations.RotateLeft(acc + input * Prime2, 31) * Prime1;
    }
}
