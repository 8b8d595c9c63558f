using System.Text;
using Precinct.Game.Platform;

namespace Precinct.Desktop.Platform;

/// <summary>
/// Appends analytics lines to a file in the data folder (the window uses
/// analytics-app-events.jsonl and analytics-mobile.jsonl). Lines are buffered and written every
/// <c>flushEvery</c> lines and on <see cref="Flush"/>; past <c>maxBytes</c> the file is moved to
/// "&lt;name&gt;.1" (replacing the older one) and a new one begun, so the two never hold much
/// more than twice that. Analytics are worth less than a smooth game: a write the disk refuses
/// loses its lines, with one warning for the first such failure and silence after it.
/// </summary>
public sealed class FileEventSink : IEventSink
{
    public const int DefaultFlushEvery = 20;
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string folder;
    private readonly string path;
    private readonly Action<string>? warn;
    private readonly int flushEvery;
    private readonly long maxBytes;
    private readonly StringBuilder pending = new();
    private readonly Lock gate = new();
    private int pendingLines;
    private bool warned;

    public FileEventSink(string folder, string fileName, Action<string>? warn = null, int flushEvery = DefaultFlushEvery, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(flushEvery, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        this.folder = Path.GetFullPath(folder);
        path = Path.Combine(this.folder, fileName);
        this.warn = warn;
        this.flushEvery = flushEvery;
        this.maxBytes = maxBytes;
    }

    public string FilePath => path;

    public string RotatedFilePath => path + ".1";

    public void Append(string jsonLine)
    {
        lock (gate)
        {
            // A line break inside a record would split it into two broken lines in the file.
            if (jsonLine.AsSpan().IndexOfAny('\r', '\n') >= 0)
            {
                jsonLine = jsonLine.ReplaceLineEndings(" ");
            }

            pending.Append(jsonLine).Append('\n');
            if (++pendingLines >= flushEvery)
            {
                WritePending();
            }
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            WritePending();
        }
    }

    private void WritePending()
    {
        if (pendingLines == 0)
        {
            return;
        }

        var bytes = Utf8.GetBytes(pending.ToString());
        pending.Clear();
        pendingLines = 0;
        try
        {
            Directory.CreateDirectory(folder);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > 0 && existing.Length + bytes.Length > maxBytes)
            {
                File.Move(path, RotatedFilePath, overwrite: true);
            }

            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!warned)
            {
                warned = true;
                warn?.Invoke($"Analytics: could not write '{path}' ({ex.Message}); its lines are dropped while the disk refuses them.");
            }
        }
    }
}
