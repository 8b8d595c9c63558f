/*
 * Checks when and where callbacks posted to the stage's main-thread queue run, mostly by stepping
 * a headless host frame by frame. Most tests start from Running, let the callbacks and a probe
 * system write to one shared journal, and then compare that journal with the expected order.
 * Because the host steps only when told to, each post can be tied to an exact frame number. The
 * allocation test instead drives a bare queue with a manual clock, and the last test covers the
 * stage's focus signal.
 */
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Core;

/// <summary>Answers posted to the stage run on the main thread at the start of a frame, on the game clock.</summary>
public class MainThreadQueueTests
{
    private static (HeadlessHost host, List<string> journal) Running()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        host.Stage.Systems.AddChild(new Probe("Probe", journal));
        host.Step();
        journal.Clear();
        return (host, journal);
    }

    [Fact]
    public void Posts_run_in_order_at_the_start_of_the_next_frame_before_the_systems_update()
    {
        var (host, journal) = Running();
        var queue = host.Stage.MainThread;

        queue.Post(() => journal.Add("first@" + host.Stage.FrameCount));
        queue.Post(() => journal.Add("second@" + host.Stage.FrameCount));
        // Posting must only store the callback; an entry here would mean it ran inside Post rather
        // than at the start of the frame.
        Assert.Empty(journal);

        host.Step();
        Assert.Equal(new[] { "first@2", "second@2", "Probe:update" }, journal);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void What_an_answer_posts_runs_on_the_next_frame_so_an_answer_that_asks_again_at_once_cannot_hold_a_frame()
    {
        var (host, journal) = Running();
        var queue = host.Stage.MainThread;
        // Reposts itself on every run, so a drain that also took callbacks added while it was
        // running would never end. The zero-delay post is held to the same rule: made in frame 2,
        // it runs in frame 3, after the "again" of that frame because it was posted second.
        void Again()
        {
            journal.Add("again@" + host.Stage.FrameCount);
            queue.Post(Again);
            queue.PostAfter(0f, () => journal.Add("timed@" + host.Stage.FrameCount));
        }

        queue.Post(Again);
        host.Step(3);

        Assert.Equal(
            new[]
            {
                "again@2", "Probe:update",
                "again@3", "timed@3", "Probe:update",
                "again@4", "timed@4", "Probe:update",
            },
            journal);
    }

    /// <summary>
    /// Frames last 1/60 s, so a delay is rounded up to whole frames: 0.02 s is more than one frame
    /// (0.0167 s) and runs on the second, while 0.5 s takes 30. A delay of zero still waits for the
    /// next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    public void A_timed_post_runs_on_the_first_frame_whose_game_time_has_reached_it(float seconds, int frames)
    {
        var (host, _) = Running();
        var ranAfter = new List<long>();
        long posted = host.Stage.FrameCount;
        host.Stage.MainThread.PostAfter(seconds, () => ranAfter.Add(host.Stage.FrameCount - posted));

        // The five extra frames would expose a callback that runs late or more than once, since
        // the list must hold exactly one entry.
        host.Step(frames + 5);

        Assert.Equal(new long[] { frames }, ranAfter);
    }

    [Fact]
    public void Timed_posts_run_in_the_order_they_fall_due_and_those_due_together_in_the_order_posted()
    {
        var (host, journal) = Running();
        var queue = host.Stage.MainThread;
        queue.PostAfter(0.5f, () => journal.Add("late"));
        queue.PostAfter(0.1f, () => journal.Add("early"));
        queue.PostAfter(0.5f, () => journal.Add("late, posted after"));
        queue.Post(() => journal.Add("now"));
        host.Clock.Advance(TimeSpan.FromHours(1));

        host.Step();
        Assert.Equal(new[] { "now", "Probe:update" }, journal);
        journal.Clear();

        // A jump of the wall clock is no game time: only frames bring the timed posts due.
        host.RunFor(1f);
        // The probe writes an entry on each frame of that second, so its lines are removed to
        // leave just the timed callbacks in the order they ran.
        journal.RemoveAll(l => l == "Probe:update");
        Assert.Equal(new[] { "early", "late", "late, posted after" }, journal);
    }

    [Fact]
    public void An_answer_that_throws_is_logged_and_the_others_still_run_then_and_later()
    {
        var (host, journal) = Running();
        var queue = host.Stage.MainThread;
        queue.Post(() => journal.Add("before"));
        queue.Post(() => throw new InvalidOperationException("the service broke"));
        // The timed callback throws in the same drain as the plain one, so both kinds of post are
        // shown to be contained: "after", posted later, must still run in that frame.
        queue.PostAfter(0f, () => throw new InvalidOperationException("so did its timer"));
        queue.Post(() => journal.Add("after"));

        host.Step();
        queue.Post(() => journal.Add("next frame"));
        host.Step();

        Assert.Equal(new[] { "before", "after", "Probe:update", "next frame", "Probe:update" }, journal);
        // The log may hold other lines, so only those marked as errors are counted: one for each
        // throwing callback, in the order they ran.
        var errors = host.Log!.Lines.Where(l => l.StartsWith("Error: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("the service broke", errors[0], StringComparison.Ordinal);
        Assert.Contains("so did its timer", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Posts_from_many_threads_each_run_once_on_the_main_thread()
    {
        var (host, _) = Running();
        var queue = host.Stage.MainThread;
        // Taken on the thread that later steps the host, which is the one every callback is
        // expected to run on.
        int mainThread = Environment.CurrentManagedThreadId;
        var counts = new int[8 * 500];
        var threadsSeen = new HashSet<int>();

        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, worker =>
        {
            for (int i = 0; i < 500; i++)
            {
                // Gives each callback its own counter, for example worker 3 with i = 7 gets slot
                // 1507, so a lost post shows as 0 and a repeated one as 2.
                int slot = worker * 500 + i;
                Action answer = () =>
                {
                    // Neither the counters nor the set is locked. That works only because the
                    // callbacks run one after another on the main thread, not on the workers that
                    // post them.
                    counts[slot]++;
                    threadsSeen.Add(Environment.CurrentManagedThreadId);
                };
                if (i % 2 == 0)
                {
                    queue.Post(answer);
                }
                else
                {
                    queue.PostAfter(0.05f, answer);
                }
            }
        });
        // Parallel.For returns once all workers have finished, so every post is in the queue by
        // now. Running 0.1 s of frames goes well past the 0.05 s delay of the odd-numbered posts.
        host.RunFor(0.1f);

        Assert.All(counts, c => Assert.Equal(1, c));
        Assert.Equal(new[] { mainThread }, threadsSeen);
    }

    [Fact]
    public void A_torn_down_stage_drops_what_waits_refuses_new_posts_and_stops_mid_drain()
    {
        var (host, journal) = Running();
        var queue = host.Stage.MainThread;
        queue.Post(() => journal.Add("waiting"));
        queue.PostAfter(0.2f, () => journal.Add("timed"));
        host.Stage.TearDown();

        // A refused post is reported by the return value, not by an exception, and it must not add
        // to the pending count checked below.
        Assert.False(queue.Post(() => journal.Add("posted after")));
        Assert.False(queue.PostAfter(0f, () => journal.Add("timed after")));
        Assert.Equal(0, queue.Pending);
        host.RunFor(0.5f);
        // Allows the probe's own entries, whether or not systems still update after the teardown;
        // any other entry would be a callback that outlived it.
        Assert.DoesNotContain(journal, l => l != "Probe:update");

        // An answer that restarts the scene ends the drain: the rest belonged to the old scene.
        var (other, otherJournal) = Running();
        // The teardown is itself a queued callback, so it happens while the queue is being
        // drained, with the next callback already waiting in the same batch.
        other.Stage.MainThread.Post(other.Stage.TearDown);
        other.Stage.MainThread.Post(() => otherJournal.Add("after the restart"));
        other.Step();
        Assert.DoesNotContain("after the restart", otherJournal);
    }

    [Fact]
    public void Posting_cached_answers_and_draining_them_allocates_nothing_once_warm()
    {
        var clock = new ManualClock(TestHost.NewYear, TimeSpan.Zero);
        var queue = new MainThreadQueue(clock, new MemoryLog());
        int ran = 0;
        // One delegate is created here and reused for all posts, so the measurement covers the
        // queue's own storage and not a new closure per post.
        Action answer = () => ran++;
        void Round()
        {
            for (int i = 0; i < 64; i++)
            {
                queue.Post(answer);
                // Delays cycle through 0, 0.01, 0.02 and 0.03 s. The four frames below add up to
                // about 0.067 s, so each round leaves the queue empty and the next starts from the
                // same state.
                queue.PostAfter(i % 4 * 0.01f, answer);
            }

            for (int frame = 0; frame < 4; frame++)
            {
                clock.Step(1f / 60f);
                queue.Drain();
            }
        }

        // The first round is not measured: it lets the queue's storage grow to the size needed and
        // the code get compiled.
        Round();
        long least = long.MaxValue;
        // Keeps the smallest of up to three measurements and stops at the first zero, so a one-off
        // allocation by the runtime does not fail the test, while an allocation made in each round
        // does.
        for (int i = 0; i < 3 && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.Equal(0, queue.Pending);
        Assert.True(ran > 0);
    }

    [Fact]
    public void The_focus_signal_reports_only_changes_and_the_stage_starts_focused()
    {
        var (host, _) = Running();
        var heard = new List<bool>();
        host.Stage.FocusChanged += heard.Add;
        Assert.True(host.Stage.HasFocus);

        // The first true matches the starting state and the second false repeats the one before
        // it, so five calls give just three signals.
        foreach (bool focused in new[] { true, false, false, true, false })
        {
            host.SetFocused(focused);
        }

        Assert.Equal(new[] { false, true, false }, heard);
        Assert.False(host.Stage.HasFocus);
    }
}
