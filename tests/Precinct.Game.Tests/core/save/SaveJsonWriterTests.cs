/*
 * Compares the text SaveJsonWriter gives for a save record with a reference text built here by
 * walking the same record with reflection and a Utf8JsonWriter. Fill makes repeatable random
 * records from the value tables, Reference and WriteValue write the expected text, and Fields
 * gives both the same field order. The other tests bring their own records: single characters, a
 * late-game station, and a list of 5000 rooms followed by a tiny record. The reference takes its
 * float text from SaveJsonWriter.FormatFloat; the rest of the text is Utf8JsonWriter's.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

/// <summary>
/// The save writer spells the JSON out itself; its text must be, byte for byte, what
/// System.Text.Json's own writer gives for the same record, whatever the values.
/// </summary>
public class SaveJsonWriterTests
{
    /// <summary>
    /// Covers the empty string, characters JSON must escape, characters the default
    /// System.Text.Json encoder escapes by choice (such as &lt; and é), and an emoji that takes two
    /// chars in UTF-16.
    /// </summary>
    private static readonly string[] Strings =
    {
        "", "05/04/2026 11:30:02", "20260505", "\"quoted\"", "back\\slash", "<b>&'+`</b>",
        "tab\tnew\nline\r\u0001\u001f\u007f", "é ü 署", "😀 and more", "/path:with.dots_and-dashes",
        AllPrintableAscii(),
    };

    /// <summary>
    /// 9 and 10 sit where the digit count grows. int.MinValue matters because negating it
    /// overflows: its magnitude, 2147483648, is one more than int.MaxValue.
    /// </summary>
    private static readonly int[] Ints = { 0, 1, -1, 9, 10, int.MaxValue, int.MinValue, 123456789, -1000 };

    private static readonly long[] Longs = { 0, 1, -1, long.MaxValue, long.MinValue, 1777887002, -62135596800 };

    /// <summary>
    /// NaN and the infinities have no JSON number, so the reference puts 0 for them; the rest cover
    /// negative zero, the extremes of the range and values whose text needs an exponent.
    /// </summary>
    private static readonly float[] Floats = { 0f, -0f, 1f, 0.75f, 0.1f, 1e-5f, float.Epsilon, float.MaxValue, -float.MaxValue, 123456790f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, -2.5e-38f };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Any_record_is_written_as_System_Text_Json_writes_it(int seed)
    {
        // The seed fixes the draws, so a failing case can be run again with the same record. Depth
        // 0 keeps the root from being null.
        var data = (SaveGameData)Fill(typeof(SaveGameData), new Random(seed), 0)!;

        Assert.Equal(Reference(data), SaveJsonWriter.ToJson(data));
    }

    [Fact]
    public void Each_character_alone_in_a_string_is_escaped_as_System_Text_Json_escapes_it()
    {
        // All of ASCII, control characters included, then a few characters beyond it. They are
        // strings and not chars because the emoji is a surrogate pair that must stay together.
        var characters = Enumerable.Range(0, 0x80).Select(c => ((char)c).ToString()).Concat(new[] { "é", "\u00a0", "\u2028", "署", "😀", "\ufeff" });
        foreach (string c in characters)
        {
            // The letters on both sides show that the plain text before and after an escape is
            // kept.
            var data = new SaveGameData { gameController = new GameControllerSaveData { lastSaveDate = "a" + c + "b" } };

            // The message names the character, which a plain comparison of two long texts would
            // hide. For a surrogate pair it shows the first half only, so the emoji appears as
            // U+D83D.
            Assert.True(Reference(data) == SaveJsonWriter.ToJson(data), $"U+{(int)c[0]:X4} is written as {SaveJsonWriter.ToJson(data)}");
        }
    }

    [Fact]
    public void The_late_game_station_is_written_as_System_Text_Json_writes_it()
    {
        var game = new TestGame();
        LateGameState.Apply(game.Game);
        game.Host.Step();
        var data = game.Game.BuildSaveData();

        Assert.Equal(Reference(data), SaveJsonWriter.ToJson(data));
    }

    [Fact]
    public void A_record_larger_than_the_kept_buffer_and_a_small_one_after_it_are_both_whole()
    {
        var rooms = new List<RoomSaveData>();
        for (int i = 0; i < 5000; i++)
        {
            // Wide values make the text grow fast: int.MinValue takes 11 characters and each
            // stateStartTime 19 digits.
            rooms.Add(new RoomSaveData { id = i, level = i % 7, staff = new List<int> { i, -1, int.MinValue }, stateStartTime = long.MaxValue - i });
        }

        var big = new SaveGameData
        {
            areasController = new AreasControllerSaveData { areas = new List<AreaSaveData> { new() { sideViewRoomsControllerSaveData = new RoomsControllerSaveData { rooms = rooms } } } },
        };
        var small = new SaveGameData { progressController = new ProgressControllerSaveData { level = 3, experience = 12 } };

        // The big record goes first, so that anything it left behind in the buffer would show up
        // in the small text.
        string bigText = SaveJsonWriter.ToJson(big);
        string smallText = SaveJsonWriter.ToJson(small);

        Assert.True(bigText.Length > 256 * 1024, "the record should outgrow the buffer several times");
        Assert.Equal(Reference(big), bigText);
        Assert.Equal(Reference(small), smallText);
        // ToUtf8 must give the same text as ToJson, already encoded.
        Assert.Equal(Encoding.UTF8.GetBytes(smallText), SaveJsonWriter.ToUtf8(small).ToArray());
    }

    private static string AllPrintableAscii()
    {
        var text = new StringBuilder();
        // Runs from the space to the tilde, 95 characters; the bound leaves out the control
        // character U+007F.
        for (char c = ' '; c < '\u007f'; c++)
        {
            text.Append(c);
        }

        return text.ToString();
    }

    /// <summary>A record tree with every field set from the tables above, lists of a few entries, now and then a null.</summary>
    private static object? Fill(Type type, Random random, int depth)
    {
        if (type == typeof(int))
        {
            return Ints[random.Next(Ints.Length)];
        }

        if (type == typeof(long))
        {
            return Longs[random.Next(Longs.Length)];
        }

        if (type == typeof(float))
        {
            return Floats[random.Next(Floats.Length)];
        }

        if (type == typeof(bool))
        {
            return random.Next(2) == 0;
        }

        // Numbers and bools have returned by now, so only strings, lists and records can be null,
        // about one time in eight. The root is at depth 0 and is never null.
        if (random.Next(8) == 0 && depth > 0)
        {
            return null;
        }

        if (type == typeof(string))
        {
            return Strings[random.Next(Strings.Length)];
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            // Gives 0 to 3 entries, so empty lists are covered too.
            int count = random.Next(4);
            for (int i = 0; i < count; i++)
            {
                list.Add(Fill(type.GetGenericArguments()[0], random, depth + 1));
            }

            return list;
        }

        // Whatever is left is taken for a record class, which needs a parameterless constructor. A
        // new scalar field type needs its own branch above.
        object record = Activator.CreateInstance(type)!;
        foreach (var field in Fields(type))
        {
            field.SetValue(record, Fill(field.FieldType, random, depth + 1));
        }

        return record;
    }

    /// <summary>
    /// Reflection promises no order for GetFields, so the metadata token stands in for declaration
    /// order. Properties are left out.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken);

    /// <summary>The record as System.Text.Json's writer puts it: every public field in declaration order.</summary>
    private static string Reference(SaveGameData data)
    {
        var output = new MemoryStream();
        // Default options mean no indentation and the default escaping. Disposing the writer
        // flushes it, so the stream is read only after this block.
        using (var writer = new Utf8JsonWriter(output))
        {
            WriteValue(writer, data);
        }

        return Encoding.UTF8.GetString(output.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            // Utf8JsonWriter throws on NaN and the infinities, so they are replaced by 0 first;
            // the raw write puts FormatFloat's digits in unchanged.
            case float f:
                w.WriteRawValue(SaveJsonWriter.FormatFloat(float.IsFinite(f) ? f : 0f));
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case IList list:
                w.WriteStartArray();
                foreach (var e in list)
                {
                    WriteValue(w, e);
                }

                w.WriteEndArray();
                break;
            // Any type without a case above is walked as a record, field by field, so a new scalar
            // type needs a case here as well as a branch in Fill.
            default:
                w.WriteStartObject();
                foreach (var field in Fields(value.GetType()))
                {
                    w.WritePropertyName(field.Name);
                    WriteValue(w, field.GetValue(value));
                }

                w.WriteEndObject();
                break;
        }
    }
}
