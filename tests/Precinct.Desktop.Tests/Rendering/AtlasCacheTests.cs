/*
 * Exercises SvgAtlas.Load together with AtlasCache against a private temp folder and three small
 * pictures held in memory. Load goes through the disk cache and reports whether the pages came
 * from it, while Fresh passes no cache and gives the reference result. Tests typically call Load
 * once to fill the folder, disturb the file, the art or the scale, then call Load again and
 * compare with Fresh through AssertSame or SamePixels. The cache's warnings gather in one list per
 * test instance, and ArtFolder rebuilds its catalog whenever a picture is set, so the next Load
 * sees the change.
 */
using System.Buffers.Binary;
using Precinct.Desktop.Rendering;
using Precinct.Engine.Assets;
using Precinct.Game.Content;

namespace Precinct.Desktop.Tests.Rendering;

/// <summary>
/// The atlas pages kept on disk are used only when they are whole and were made from the same
/// art at the same scale; anything else is drawn anew from the SVGs, and what is drawn then is
/// exactly what a start without any cache draws.
/// </summary>
public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder name of its own.
    /// Nothing creates the folder here; a test can therefore put a plain file at that path.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "precinct-atlas-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();
    private readonly ArtFolder art = new();

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and one test leaves no folder at
        // this path at all.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Built anew on each access, so two loads share no cache object, only the files on disk and
    /// the warnings list. That makes a second Load stand in for a second start of the game.
    /// </summary>
    private AtlasCache Cache => new(folder, warnings.Add);

    private AtlasPixels Load(out bool fromCache, float scale = 1f) =>
        SvgAtlas.Load(art.Catalog, art, _ => scale, Cache, out fromCache);

    private AtlasPixels Fresh(float scale = 1f) => SvgAtlas.Load(art.Catalog, art, _ => scale, null, out _);

    /// <summary>
    /// Fails on no file as well as on several, so it also checks that a reload replaced the file
    /// and did not add another.
    /// </summary>
    private string OnlyFile() => Assert.Single(Directory.GetFiles(folder, "atlas-*.bin"));

    [Fact]
    public void Pages_kept_on_disk_are_read_back_as_they_were_drawn()
    {
        var drawn = Load(out bool first);
        var read = Load(out bool second);

        Assert.False(first);
        Assert.True(second);
        AssertSame(Fresh(), drawn);
        AssertSame(drawn, read);
        Assert.Empty(warnings);
    }

    public static TheoryData<string> Damages() => new()
    {
        "a pixel flipped",
        "the checksum flipped",
        "cut short",
        "one byte too long",
        "empty",
        "the key in the file changed",
        "an older format",
        "a page count out of range",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_never_drawn_from_but_drawn_anew_and_replaced(string damage)
    {
        Load(out _);
        string path = OnlyFile();
        var bytes = File.ReadAllBytes(path);
        // The clone is damaged, not the array itself, because the intact bytes are compared with
        // the rewritten file further down.
        File.WriteAllBytes(path, Damage((byte[])bytes.Clone(), damage));

        var pixels = Load(out bool fromCache);

        Assert.False(fromCache);
        AssertSame(Fresh(), pixels);
        // The warning has to name the damaged file's path; a silent redraw would fail here.
        Assert.Contains(warnings, w => w.Contains(path, StringComparison.Ordinal));
        // The file drawn anew is whole again, and the next start reads it.
        Assert.Equal(bytes, File.ReadAllBytes(OnlyFile()));
        // A second load after the repair shows that the rewritten file is accepted, not merely
        // equal in bytes.
        AssertSame(pixels, Load(out bool next));
        Assert.True(next);
    }

    /// <summary>
    /// Returns the damaged contents, either the same array changed in place or a new one of another
    /// length. The fixed offsets follow the file's layout: format at 8, page count at 8 + 12 = 20,
    /// key from 8 + 16 = 24. A change to that layout must be followed here, or a case damages
    /// something other than what it names.
    /// </summary>
    private static byte[] Damage(byte[] bytes, string damage)
    {
        const int keyAt = 8 + 16;
        switch (damage)
        {
            case "a pixel flipped":
                // Counted from the end to land in the pixel data, which needs a file longer than
                // 4000 bytes.
                bytes[bytes.Length - 4000] ^= 0x10;
                return bytes;
            case "the checksum flipped":
                bytes[^1] ^= 0x01;
                return bytes;
            case "cut short":
                return bytes[..^1000];
            case "one byte too long":
                return [.. bytes, 0];
            case "empty":
                return Array.Empty<byte>();
            case "the key in the file changed":
                // Byte 24 + 31 = 55 of the file; only the stored key changes, the file's name
                // stays as it was.
                bytes[keyAt + 31] ^= 0xFF;
                return bytes;
            case "an older format":
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), 1);
                return bytes;
            case "a page count out of range":
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8 + 12), 1000);
                return bytes;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    public static TheoryData<string> Changes() => new()
    {
        "a picture's colour",
        "a picture's size",
        "the raster scale",
    };

    /// <summary>Pages kept from before the change are stale: the new art is drawn, not the old pages.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Pages_kept_from_other_art_or_another_scale_are_not_used(string change)
    {
        var before = Load(out _);
        float scale = 1f;
        switch (change)
        {
            case "a picture's colour":
                art.Set("icon/a", ArtFolder.Square(24, 24, "#E5484D"));
                break;
            case "a picture's size":
                // Grows the picture from 32 by 16 to 40 by 30, so its region changes as well as
                // its pixels.
                art.Set("icon/b", ArtFolder.Square(40, 30, "#4CC46A"));
                break;
            default:
                scale = 1.5f;
                break;
        }

        var after = Load(out bool fromCache, scale);

        Assert.False(fromCache);
        AssertSame(Fresh(scale), after);
        // Guards the test itself: had the change left the pixels alike, matching the fresh drawing
        // would prove nothing.
        Assert.False(SamePixels(before, after), "the old pages were used for the new art");
        // Both sets are kept: going back to the first is read from disk.
        Assert.Equal(2, Directory.GetFiles(folder, "atlas-*.bin").Length);
    }

    [Fact]
    public void A_file_made_for_other_art_under_this_key_s_name_is_not_used()
    {
        Load(out _, scale: 1f);
        string first = OnlyFile();
        var other = Load(out _, scale: 2f);
        string second = Assert.Single(Directory.GetFiles(folder, "atlas-*.bin"), f => f != first);
        // The file at the first path is now whole and undamaged but holds the pages for scale 2.
        // Its name matches what a load at scale 1 looks for, so only its contents can give it
        // away.
        File.Copy(second, first, overwrite: true);

        var pixels = Load(out bool fromCache, scale: 1f);

        Assert.False(fromCache);
        AssertSame(Fresh(1f), pixels);
        Assert.False(SamePixels(other, pixels));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_costs_only_the_next_start_s_time()
    {
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var pixels = Load(out bool fromCache);

            Assert.False(fromCache);
            AssertSame(Fresh(), pixels);
            Assert.Contains(warnings, w => w.Contains("could not be kept", StringComparison.Ordinal));
        }
        finally
        {
            // Dispose removes only a directory, so the plain file standing at this path must be
            // deleted here.
            File.Delete(folder);
        }
    }

    [Fact]
    public void Only_the_most_recently_used_pages_are_kept()
    {
        // Six scales from 0.25 to 1.5 make six different sets of pages, two more than the four
        // that may stay.
        for (int i = 1; i <= 6; i++)
        {
            Load(out _, scale: i * 0.25f);
        }

        Assert.Equal(4, Directory.GetFiles(folder, "atlas-*.bin").Length);
        // The newest is asked for first, because loading the oldest draws and stores it again,
        // which could push out another file. Multiples of 0.25 are exact in a float, so 6 * 0.25f
        // is the very scale used in the loop.
        Load(out bool newest, scale: 6 * 0.25f);
        Load(out bool oldest, scale: 0.25f);
        Assert.True(newest);
        Assert.False(oldest);
    }

    private static void AssertSame(AtlasPixels expected, AtlasPixels actual)
    {
        Assert.Equal(expected.Regions, actual.Regions);
        Assert.Equal(expected.PageHeights, actual.PageHeights);
        Assert.True(SamePixels(expected, actual), "the pages differ from the ones drawn from the SVGs");
    }

    private static bool SamePixels(AtlasPixels a, AtlasPixels b)
    {
        // Equal counts are checked first so that the loop can index both lists; spans of unequal
        // length already compare as different.
        if (a.Pages.Count != b.Pages.Count)
        {
            return false;
        }

        for (int p = 0; p < a.Pages.Count; p++)
        {
            if (!a.Pages[p].AsSpan().SequenceEqual(b.Pages[p]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Three small pictures, held in memory as the content folder would hold them.</summary>
    private sealed class ArtFolder : IContentSource
    {
        private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

        public ArtFolder()
        {
            Set("icon/a", Square(24, 24, "#2F6FD6"));
            Set("icon/b", Square(32, 16, "#FFE678"));
            Set("ui/c", Square(48, 48, "#1E2A44"));
        }

        public AssetCatalog Catalog { get; private set; } = new();

        /// <summary>
        /// The rectangle is inset by 2 on each side, so 24 by 24 gives a 20 by 20 rectangle at (2,
        /// 2), and its stroke of width 2 stays inside the picture. Both sides must exceed 4.
        /// </summary>
        public static string Square(int w, int h, string fill) =>
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"" + w + "\" height=\"" + h + "\" viewBox=\"0 0 " + w + " " + h + "\">"
            + "<rect x=\"2\" y=\"2\" width=\"" + (w - 4) + "\" height=\"" + (h - 4) + "\" rx=\"4\" fill=\"" + fill + "\" stroke=\"#1E2A44\" stroke-width=\"2\"/></svg>";

        /// <summary>
        /// Adds or replaces one picture, then loads the whole catalog again. A catalog taken
        /// earlier is left as it was, so callers read Catalog afresh after a change.
        /// </summary>
        public void Set(string id, string svg)
        {
            files[ContentLoader.ArtFolder + "/" + id + ".svg"] = svg;
            var report = new ContentReport();
            Catalog = ContentLoader.LoadArt(this, report);
            Assert.False(report.HasProblems, string.Join("; ", report.Problems));
        }

        public IReadOnlyList<string> ListFiles(string folder, string extension)
        {
            var list = new List<string>();
            foreach (var path in files.Keys)
            {
                // The slash keeps out folders whose names merely begin alike; files in nested
                // folders do match. Sorting afterwards makes the result independent of the
                // dictionary's order.
                if (path.StartsWith(folder + "/", StringComparison.Ordinal) && path.EndsWith(extension, StringComparison.Ordinal))
                {
                    list.Add(path);
                }
            }

            list.Sort(StringComparer.Ordinal);
            return list;
        }

        public bool Exists(string path) => files.ContainsKey(path);

        public string ReadText(string path) => files[path];
    }
}
