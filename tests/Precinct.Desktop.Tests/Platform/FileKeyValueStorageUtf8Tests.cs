using System.Collections.Concurrent;
using System.Text;
using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>
/// String values handed over as UTF-8 (as the save is): the storage keeps two buffers per key and
/// copies a new value into the one its writer is not reading, so the writer always writes a whole
/// value as it was handed over, and the value reads back as the string it spells.
/// </summary>
public sealed class FileKeyValueStorageUtf8Tests : IDisposable
{
    private const string Key = StorageTestFolder.Key;

    private readonly StorageTestFolder f = new();

    public void Dispose() => f.Dispose();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void A_value_the_writer_holds_is_written_as_it_was_while_newer_ones_take_the_other_buffer()
    {
        var storage = f.Open();
        var written = new ConcurrentQueue<string>();
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        storage.CrashPoint = step =>
        {
            // Held after taking the first value and before reading its bytes.
            if (step == "value-taken" && !holding.IsSet)
            {
                holding.Set();
                release.Wait(StorageTestFolder.Patience);
            }
            else if (step == "new-in-place")
            {
                written.Enqueue(f.OnDisk());
            }

            return false;
        };

        string first = StorageTestFolder.Value('1', 20_000);
        string second = StorageTestFolder.Value('2', 30_000);
        string third = StorageTestFolder.Value('3', 10_000);
        storage.SetUtf8(Key, Utf8(first));
        storage.Flush();
        Assert.True(holding.Wait(StorageTestFolder.Patience));

        // Two more values while the writer holds the first: neither may reach the first one's buffer.
        storage.SetUtf8(Key, Utf8(second));
        storage.Flush();
        storage.SetUtf8(Key, Utf8(third));
        storage.Flush();
        Assert.Equal(third, storage.GetString(Key));

        release.Set();
        storage.WaitForWrites();
        Assert.Equal([first, third], written);
        Assert.Equal(first, storage.GetPreviousString(Key));
        Assert.Equal(third, f.OnDisk());
    }

    [Fact]
    public void A_hammer_of_utf8_saves_writes_only_whole_values_and_never_an_older_after_a_newer()
    {
        var storage = f.Open();
        var seen = new ConcurrentQueue<string>();
        storage.CrashPoint = step =>
        {
            if (step == "new-in-place")
            {
                seen.Enqueue(f.OnDisk());
            }

            return false;
        };

        const int saves = 1_000;
        for (int i = 0; i < saves; i++)
        {
            // Lengths that go up and down, so the buffers grow while the writer reads the other one.
            storage.SetUtf8(Key, Utf8(Text(i)));
            storage.Flush();
        }

        storage.WaitForWrites();
        int last = -1;
        foreach (string value in seen)
        {
            int n = int.Parse(value.AsSpan(0, value.IndexOf(':', StringComparison.Ordinal)), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(Text(n), value);
            Assert.True(n >= last, $"{n} was written after {last}");
            last = n;
        }

        Assert.Equal(saves - 1, last);
        Assert.Equal(Text(saves - 1), f.Open(background: false).GetString(Key));

        static string Text(int i) => i + ":" + new string((char)('a' + (i % 26)), 1_000 + (i * 7919 % 30_000)) + " Präsidium 🚓";
    }

    /// <summary>A first value, a second one set in the other form (or the same one), and whether the second is a disk write of its own.</summary>
    public static TheoryData<string, bool, string, bool, bool> SameValues() => new()
    {
        { "Präsidium 🚓", false, "Präsidium 🚓", true, false },
        { "Präsidium 🚓", true, "Präsidium 🚓", false, false },
        { "Präsidium 🚓", true, "Präsidium 🚓", true, false },
        { "abc", false, "abd", true, true },
        { "abd", true, "abc", false, true },
        { "abc", true, "abd", true, true },
        { "abc", true, "abcd", true, true },
        { "", false, "", true, false },
        { "é", false, "ab", true, true },
    };

    [Theory]
    [MemberData(nameof(SameValues))]
    public void An_unchanged_value_costs_no_write_whichever_form_it_comes_in(string before, bool beforeAsUtf8, string after, bool afterAsUtf8, bool writes)
    {
        var storage = f.Open(background: false);
        int written = 0;
        storage.CrashPoint = step =>
        {
            written += step == "new-in-place" ? 1 : 0;
            return false;
        };

        Set(before, beforeAsUtf8);
        Set(after, afterAsUtf8);

        Assert.Equal(writes ? 2 : 1, written);
        Assert.Equal(after, storage.GetString(Key));
        Assert.Equal(after, f.OnDisk());

        void Set(string value, bool asUtf8)
        {
            if (asUtf8)
            {
                storage.SetUtf8(Key, Utf8(value));
            }
            else
            {
                storage.SetString(Key, value);
            }

            storage.Flush();
        }
    }

    [Fact]
    public void Bytes_that_are_no_utf8_are_refused_and_the_value_stays()
    {
        var storage = f.Open(background: false);
        storage.SetUtf8(Key, Utf8("sound"));
        storage.Flush();

        Assert.Throws<ArgumentException>(() => storage.SetUtf8(Key, [(byte)'x', 0xC3]));
        storage.Flush();

        Assert.Equal("sound", storage.GetString(Key));
        Assert.Equal("sound", f.OnDisk());
    }
}
