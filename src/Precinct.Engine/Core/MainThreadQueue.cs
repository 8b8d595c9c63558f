namespace Precinct.Engine.Core;

/// <summary>
/// Where outside services hand their answers to the game: any thread may post, and the stage runs
/// what was posted at the start of its next frame, before the systems update, so every answer is
/// seen on the main thread at a known point of the frame. Timed posts wait on the game clock,
/// which makes a simulated service answer "two seconds later" the same way in every test run.
/// </summary>
public sealed class MainThreadQueue
{
    /// <summary>A timed post is due on the frame whose game time has reached it, give or take a rounding of the frame steps.</summary>
    private const double DueSlack = 1e-4;

    private readonly IClock clock;
    private readonly ILog log;
    private readonly Lock gate = new();

    // Two lists swap roles at each drain, so posting and draining reuse their space and allocate nothing.
    private List<Action> incoming = new();
    private List<Action> running = new();

    // Latest due first, so the entries whose time has come are taken from the end.
    private readonly List<TimedEntry> timed = new();
    private readonly List<TimedEntry> due = new();
    private long timedCount;
    private volatile bool closed;
    private bool draining;

    public MainThreadQueue(IClock clock, ILog log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Whether the scene that owned the queue is gone: posts are dropped, nothing runs.</summary>
    public bool IsClosed => closed;

    /// <summary>Actions posted and not yet run, timed ones included.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
            {
                return incoming.Count + timed.Count;
            }
        }
    }

    /// <summary>Runs the action on the main thread at the start of the next frame. False when the queue is closed and the action is dropped.</summary>
    public bool Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            if (closed)
            {
                return false;
            }

            incoming.Add(action);
            return true;
        }
    }

    /// <summary>
    /// Runs the action on the main thread at the start of the first frame at least
    /// <paramref name="seconds"/> of game time from now. False when the queue is closed.
    /// </summary>
    public bool PostAfter(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            if (closed)
            {
                return false;
            }

            var entry = new TimedEntry(clock.TimeSinceStart + Math.Max(0f, seconds), timedCount++, action);
            int at = timed.BinarySearch(entry, LatestFirst.Instance);
            timed.Insert(at < 0 ? ~at : at, entry);
            return true;
        }
    }

    /// <summary>
    /// Runs what was posted before this call, then the timed posts whose time has come, in the
    /// order they fell due. What those actions post runs at the next drain, so an answer that asks
    /// again at once cannot hold the frame. An action that throws is logged; the others still run.
    /// </summary>
    public void Drain()
    {
        if (draining)
        {
            return;
        }

        lock (gate)
        {
            if (closed)
            {
                return;
            }

            (incoming, running) = (running, incoming);
            double now = clock.TimeSinceStart + DueSlack;
            while (timed.Count > 0 && timed[^1].due <= now)
            {
                due.Add(timed[^1]);
                timed.RemoveAt(timed.Count - 1);
            }
        }

        draining = true;
        try
        {
            // An answer may tear the scene down (a restart); what is left of this drain belongs to it and is dropped.
            for (int i = 0; i < running.Count && !closed; i++)
            {
                Run(running[i]);
            }

            for (int i = 0; i < due.Count && !closed; i++)
            {
                Run(due[i].action);
            }
        }
        finally
        {
            running.Clear();
            due.Clear();
            draining = false;
        }
    }

    /// <summary>The scene is torn down: everything waiting is dropped, and later posts are refused, so no answer reaches a scene that is gone.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            incoming.Clear();
            timed.Clear();
        }
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            log.Error("A main-thread answer failed: " + ex);
        }
    }

    private readonly struct TimedEntry
    {
        public readonly double due;
        public readonly long order;
        public readonly Action action;

        public TimedEntry(double due, long order, Action action)
        {
            this.due = due;
            this.order = order;
            this.action = action;
        }
    }

    private sealed class LatestFirst : IComparer<TimedEntry>
    {
        public static readonly LatestFirst Instance = new();

        public int Compare(TimedEntry a, TimedEntry b)
        {
            int c = b.due.CompareTo(a.due);
            return c != 0 ? c : b.order.CompareTo(a.order);
        }
    }
}
