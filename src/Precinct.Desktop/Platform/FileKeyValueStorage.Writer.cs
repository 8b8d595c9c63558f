namespace Precinct.Desktop.Platform;

/// <summary>
/// The storage's writer: <see cref="Flush"/> hands the changed values over, and one thread of the
/// storage's own writes them, so the game's frame never waits for the disk. A write the disk
/// refuses is kept and tried again by the writer, each time a little later. Saves come in bursts,
/// so for a moment after each write the writer looks in for new values by itself, and a flush in
/// that moment costs the game's thread no wake of another thread.
/// </summary>
public sealed partial class FileKeyValueStorage
{
    // Values handed over and not yet taken by the writer, by key; null deletes the key. A newer
    // value handed over takes an older one's place, so only the newest of a key is ever written.
    private Dictionary<string, Entry?> pending = new(StringComparer.Ordinal);

    // The values being written now; a key leaves once its files are final.
    private Dictionary<string, Entry?> inFlight = new(StringComparer.Ordinal);

    // One writer of files at a time: the writer thread, a flush on the caller's thread, a generation kept by hand.
    // Taken before the gate, never after it.
    private readonly object diskGate = new();
    private readonly Dictionary<string, DateTime> folderInTheWaySince = new(StringComparer.Ordinal);
    private Thread? writer;

    // Whether the writer is looking in for values by itself (see WaitForWork); only while it has written a moment ago.
    private bool writerLooking;

    /// <summary>How long after a write the writer looks in for the next values by itself.</summary>
    private const int LookInMilliseconds = 250;

    // Wakes the writer: set when values are handed over, a last write is asked for, or the storage stops. Made once,
    // so waking it allocates nothing; it does not spin, as the game's thread would pay for the spinning on a busy machine.
    private readonly ManualResetEventSlim wake = new(false, 0);
    private long handedOver;
    private long attempted;
    private bool writing;
    private bool urgent;
    private bool stopping;
    private bool writerEnded;
    private string? writeProblem;
    private string? toldProblem;
    private bool writerFaultTold;

    /// <summary>The wait before the first retry of a refused write; each further one waits twice as long.</summary>
    internal TimeSpan FirstRetryDelay { get; set; } = TimeSpan.FromSeconds(0.5);

    internal TimeSpan LongestRetryDelay { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a folder in the way of a key's file is left alone before it is moved aside.</summary>
    internal TimeSpan FolderInTheWayGrace { get; set; } = TimeSpan.FromSeconds(30);

    public string? WriteProblem
    {
        get
        {
            lock (gate)
            {
                return writeProblem;
            }
        }
    }

    public void Flush()
    {
        bool toWriter;
        bool wakeWriter;
        lock (gate)
        {
            if (IsReadOnly)
            {
                return;
            }

            // No file work here: the values (strings, ints, UTF-8 in a buffer that stays as it is while the writer has it) are taken as they are.
            if (dirty.Count > 0)
            {
                foreach (var key in dirty)
                {
                    pending[key] = entries.TryGetValue(key, out var entry) ? entry : null;
                }

                dirty.Clear();
                handedOver++;
            }

            if (pending.Count == 0)
            {
                return;
            }

            // A writer that has ended was stopped by a simulated crash: like a killed process, it writes nothing more.
            toWriter = writer is not null;

            // One still looking in after its last write finds the values by itself; any other is woken.
            wakeWriter = toWriter && !writerLooking;
        }

        if (wakeWriter)
        {
            // Woken after the lock is let go, so the writer never wakes only to wait for it.
            wake.Set();
        }

        if (toWriter)
        {
            return;
        }

        // Without a writer thread, on the caller's: a value the disk refuses stays for the next flush.
        WriteRound();
    }

    public void WaitForWrites()
    {
        lock (gate)
        {
            if (writer is null || (pending.Count == 0 && !writing))
            {
                return;
            }

            // One more attempt now, whatever the wait between retries: this is the last chance before quitting.
            long target = ++handedOver;
            urgent = true;
            wake.Set();
            while ((pending.Count > 0 || writing) && attempted < target && !writerEnded)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Writes what is still handed over (one attempt), then stops the writer; later flushes write on the caller's thread.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (gate)
        {
            thread = writer;
            stopping = true;
            wake.Set();
        }

        if (thread is null)
        {
            return;
        }

        thread.Join();
        AppDomain.CurrentDomain.ProcessExit -= WaitOnExit;
        lock (gate)
        {
            writer = null;
        }
    }

    private void StartWriter()
    {
        writer = new Thread(RunWriter) { IsBackground = true, Name = "Precinct storage writer" };
        writer.Start();

        // A host that quits without waiting still gets its last save out.
        AppDomain.CurrentDomain.ProcessExit += WaitOnExit;
    }

    private void WaitOnExit(object? sender, EventArgs e) => WaitForWrites();

    private void RunWriter()
    {
        int failures = 0;
        long retryAt = 0;
        try
        {
            while (true)
            {
                if (!WaitForWork(retryAt, out bool last))
                {
                    return;
                }

                bool written;
                try
                {
                    written = WriteRound();
                }
                catch (SimulatedCrashException)
                {
                    return;
                }
                catch (Exception ex)
                {
                    // A fault of the writer's own must not take the game down: the values stay handed over and are tried again.
                    TellWriterFault(ex);
                    written = false;
                }

                if (last)
                {
                    return;
                }

                if (written)
                {
                    failures = 0;
                }
                else
                {
                    retryAt = Environment.TickCount64 + (long)RetryDelay(failures++).TotalMilliseconds;
                }
            }
        }
        finally
        {
            lock (gate)
            {
                writerLooking = false;
                writerEnded = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Waits until something handed over is due (at once, or at <paramref name="retryAt"/> after a
    /// refused write) or the storage stops; false when the writer is to end with nothing left.
    /// </summary>
    private bool WaitForWork(long retryAt, out bool last)
    {
        long lookUntil = Environment.TickCount64 + LookInMilliseconds;
        while (true)
        {
            int wait;
            lock (gate)
            {
                if (stopping || (pending.Count > 0 && (urgent || Environment.TickCount64 >= retryAt)))
                {
                    writerLooking = false;
                    last = stopping;
                    urgent = false;
                    return pending.Count > 0;
                }

                // Saves come in bursts (a payout, then the next): for a moment after a write the writer
                // looks in every millisecond, and a save meanwhile hands its values over without waking it.
                writerLooking = pending.Count == 0 && Environment.TickCount64 < lookUntil;
                wait = writerLooking ? 1 : pending.Count == 0 ? Timeout.Infinite : (int)Math.Clamp(retryAt - Environment.TickCount64, 1, int.MaxValue);
            }

            // Without the lock: a wake that comes meanwhile is kept by the event, and the state is looked at again after it.
            wake.Wait(wait);
            wake.Reset();
        }
    }

    private TimeSpan RetryDelay(int failures) =>
        TimeSpan.FromMilliseconds(Math.Min(FirstRetryDelay.TotalMilliseconds * Math.Pow(2, Math.Min(failures, 30)), LongestRetryDelay.TotalMilliseconds));

    /// <summary>Writes everything handed over so far; whether all of it reached the disk.</summary>
    private bool WriteRound()
    {
        long ticket;
        lock (gate)
        {
            if (pending.Count == 0)
            {
                return true;
            }

            (inFlight, pending) = (pending, inFlight);
            ticket = handedOver;
            writing = true;
        }

        string? problem = null;
        string? problemName = null;
        bool finished = false;
        try
        {
            lock (diskGate)
            {
                foreach (var (key, entry) in inFlight)
                {
                    var name = FileNameFor(key);
                    if (WriteKey(name, key, entry, out bool retry) is { } failure)
                    {
                        problem ??= failure;
                        problemName ??= name;
                        if (retry)
                        {
                            continue;
                        }
                    }

                    lock (gate)
                    {
                        inFlight.Remove(key);
                    }
                }

                SyncDirectory(folder);
            }

            finished = true;
        }
        finally
        {
            lock (gate)
            {
                // What is left failed or was never reached; a newer value handed over meanwhile stands instead.
                foreach (var (key, entry) in inFlight)
                {
                    pending.TryAdd(key, entry);
                }

                inFlight.Clear();
                writing = false;
                attempted = ticket;
                if (finished)
                {
                    writeProblem = problem;
                }

                Monitor.PulseAll(gate);
            }
        }

        Tell(problem, problemName);
        return problem is null;
    }

    /// <summary>Writes or deletes one key's files; why the disk refused, or null. A value too large to read back is not retried.</summary>
    private string? WriteKey(string name, string key, Entry? entry, out bool retry)
    {
        retry = true;
        if (blocked.ContainsKey(name))
        {
            // Its files could not be read at start: writing would put this value over them.
            return null;
        }

        try
        {
            if (entry is { } value)
            {
                WriteFile(name, key, value);
            }
            else
            {
                DeleteFiles(name);
            }

            return null;
        }
        catch (ValueTooLargeException ex)
        {
            retry = false;
            return $"the value is too large to save ({ex.Message})";
        }
        catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not SimulatedCrashException)
        {
            return Describe(ex);
        }
    }

    private string Describe(Exception ex) => ex switch
    {
        FolderInTheWayException => ex.Message,
        IOException when IsDiskFull(ex) => $"the disk is full ({folder})",
        IOException when IsReadOnlyDisk(ex) => $"the folder is read-only ({folder})",
        UnauthorizedAccessException => $"the folder may not be written to ({folder})",
        _ => $"the disk refused the write: {ex.Message} ({folder})",
    };

    // .NET on Linux and macOS gives the errno itself: ENOSPC 28, EDQUOT 122 (Linux); Windows its
    // ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL as HRESULTs.
    private static bool IsDiskFull(Exception ex) =>
        ex.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027) || (ex.HResult == 122 && OperatingSystem.IsLinux());

    // EROFS 30 on Linux and macOS; ERROR_WRITE_PROTECT on Windows.
    private static bool IsReadOnlyDisk(Exception ex) => ex.HResult is 30 or unchecked((int)0x80070013);

    /// <summary>Tells each new problem once, not at every retry, and that writing works again after one.</summary>
    private void Tell(string? problem, string? name)
    {
        string? message = null;
        lock (gate)
        {
            if (problem is null)
            {
                if (toldProblem is not null)
                {
                    message = $"Storage: writing works again ({folder}).";
                }
            }
            else if (problem != toldProblem)
            {
                message = $"Storage: could not write '{DescribeKey(name!)}': {problem}. The game keeps it and tries again, so the next save that gets through has it.";
            }

            toldProblem = problem;
        }

        if (message is not null)
        {
            warn?.Invoke(message);
        }
    }

    private void TellWriterFault(Exception ex)
    {
        lock (gate)
        {
            writeProblem = $"the writer failed: {ex.Message} ({folder})";
        }

        if (!writerFaultTold)
        {
            writerFaultTold = true;
            warn?.Invoke($"Storage: the writer failed ({ex}); it keeps the values and tries again.");
        }
    }

    /// <summary>
    /// A folder where a key's temp or backup file must go is reported and left alone for a while,
    /// as it may be the player's and about to go; still there after <see cref="FolderInTheWayGrace"/>,
    /// it is moved aside (never deleted), so that saving can't stop for good.
    /// </summary>
    private void ClearTheWay(string path)
    {
        if (!Directory.Exists(path))
        {
            if (folderInTheWaySince.Count > 0)
            {
                folderInTheWaySince.Remove(path);
            }

            return;
        }

        var now = UtcNow();
        if (!folderInTheWaySince.TryGetValue(path, out var since))
        {
            folderInTheWaySince[path] = since = now;
        }

        if (now - since < FolderInTheWayGrace)
        {
            throw new FolderInTheWayException(path);
        }

        string aside = MoveAside(path);
        folderInTheWaySince.Remove(path);
        warn?.Invoke($"Storage: the folder that was in the way at {path} is kept as {aside}, so that saving can go on.");
    }
}
