/*
 * Checks the event log that writes each event as one line of JSON into a sink. xUnit builds a new
 * instance of the class for each test case, so the constructor gives every test an empty in-memory
 * sink and a log that is not yet initialized. A test calls Initialize, logs one event, then parses
 * the single line in the sink and compares its event, t and params properties.
 */
using System.Text.Json;
using Precinct.Engine.Core;
using Precinct.Game.Platform;

namespace Precinct.Game.Tests.Platform;

public sealed class LocalAppEventLogTests
{
    private readonly ManualClock clock = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(5));
    private readonly MemoryEventSink sink = new();
    private readonly LocalAppEventLog appLog;

    public LocalAppEventLogTests()
    {
        appLog = new LocalAppEventLog(sink, clock);
    }

    [Fact]
    public void Events_before_initialization_are_lost()
    {
        Assert.False(appLog.IsInitialized);
        appLog.LogEvent("Early", null);
        Assert.Empty(sink.Lines);

        appLog.Initialize();
        appLog.LogEvent("Late", null);

        Assert.True(appLog.IsInitialized);
        // Assert.Single also fails if Initialize had written out the earlier event, so this proves
        // that events logged too soon are dropped and not queued.
        var root = JsonDocument.Parse(Assert.Single(sink.Lines)).RootElement;
        Assert.Equal("Late", root.GetProperty("event").GetString());
        Assert.Equal(((IClock)clock).UnixSeconds, root.GetProperty("t").GetInt64());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("params").ValueKind);
        // A null parameter still gives a params property, as an empty object.
        Assert.Empty(root.GetProperty("params").EnumerateObject());
    }

    /// <summary>
    /// Each row holds a parameter, the JSON kind expected and the raw text expected. Comparing raw
    /// text checks long.MaxValue digit for digit, with no rounding through a double. NaN has no
    /// JSON number form, so it is expected as null.
    /// </summary>
    public static TheoryData<AnalyticsParameter, JsonValueKind, string> Values => new()
    {
        { AnalyticsParameter.Bool("Muted", true), JsonValueKind.True, "true" },
        { AnalyticsParameter.Bool("Muted", false), JsonValueKind.False, "false" },
        { AnalyticsParameter.Int("Level", -3), JsonValueKind.Number, "-3" },
        { AnalyticsParameter.Long("Coins", long.MaxValue), JsonValueKind.Number, "9223372036854775807" },
        { AnalyticsParameter.Double("Ratio", 0.1), JsonValueKind.Number, "0.1" },
        { AnalyticsParameter.Double("Ratio", double.NaN), JsonValueKind.Null, "null" },
        { AnalyticsParameter.Text("Room", ""), JsonValueKind.String, "\"\"" },
        { AnalyticsParameter.NullText("Room"), JsonValueKind.Null, "null" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_parameter_is_written_with_its_json_type(AnalyticsParameter parameter, JsonValueKind kind, string json)
    {
        appLog.Initialize();

        appLog.LogEvent("Checked", parameter);

        var value = JsonDocument.Parse(Assert.Single(sink.Lines)).RootElement.GetProperty("params").GetProperty(parameter.Name);
        Assert.Equal(kind, value.ValueKind);
        Assert.Equal(json, value.GetRawText());
    }

    [Fact]
    public void Names_with_quotes_line_breaks_and_any_script_come_back_exactly_from_one_line()
    {
        appLog.Initialize();
        const string Name = "Cell \"B\"\nblock\\Präsidium 警察署 🚓";

        appLog.LogEvent(Name, AnalyticsParameter.Text(Name, Name));

        var line = Assert.Single(sink.Lines);
        // The name contains a line feed, which must be escaped in the output or one event would
        // take up two lines.
        Assert.DoesNotContain('\n', line);
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal(Name, root.GetProperty("event").GetString());
        Assert.Equal(Name, root.GetProperty("params").GetProperty(Name).GetString());
    }
}
