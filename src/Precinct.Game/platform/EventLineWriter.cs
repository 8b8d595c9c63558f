using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Precinct.Game.Platform;

/// <summary>
/// Builds the one-line JSON records of the local analytics services:
/// {"t": unix seconds, "event": name, ...the service's own fields..., "params": {name: value}}.
/// Not thread-safe; each service keeps its own and uses it under its lock.
/// </summary>
internal sealed class EventLineWriter
{
    // Relaxed escaping keeps player-facing names readable in the file; quotes, backslashes and
    // control characters (line breaks included) are still escaped, so a record stays one line.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter json;

    public EventLineWriter()
    {
        json = new Utf8JsonWriter(buffer, Options);
    }

    /// <summary>Starts a record; the caller adds its own fields to the returned writer, then calls <see cref="End"/>.</summary>
    public Utf8JsonWriter Begin(long unixSeconds, string eventName)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteNumber("t", unixSeconds);
        json.WriteString("event", eventName);
        return json;
    }

    /// <summary>Closes the record with its "params" object (empty without a parameter) and returns the line.</summary>
    public string End(AnalyticsParameter? parameter)
    {
        json.WriteStartObject("params");
        if (parameter is { } p)
        {
            WriteParameter(p);
        }

        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void WriteParameter(in AnalyticsParameter p)
    {
        switch (p.Kind)
        {
            case AnalyticsParameterKind.Text:
                json.WriteString(p.Name, p.TextValue);
                break;
            case AnalyticsParameterKind.Int:
            case AnalyticsParameterKind.Long:
                json.WriteNumber(p.Name, p.IntegerValue);
                break;
            case AnalyticsParameterKind.Double when double.IsFinite(p.DoubleValue):
                json.WriteNumber(p.Name, p.DoubleValue);
                break;
            case AnalyticsParameterKind.Bool:
                json.WriteBoolean(p.Name, p.IntegerValue != 0);
                break;
            default:
                // A null text, or a NaN or infinity, which JSON has no number for.
                json.WriteNull(p.Name);
                break;
        }
    }
}
