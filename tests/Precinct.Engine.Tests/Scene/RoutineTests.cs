/*
 * Checks when routines, iterators that yield Wait values, run, pause and end, by stepping a
 * headless host frame by frame. Running supplies an object that has already been through one
 * frame; a test then hands an iterator to StartRoutine and compares frame numbers or counters
 * after further steps. The counts rest on one rule: the body runs up to its first yield inside
 * StartRoutine, so a loop that yields NextFrame has run 1 + n times after n steps.
 */
using Precinct.Engine.Hosting;
using Precinct.Engine.Scene;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Scene;

public class RoutineTests
{
    /// <summary>
    /// Records the frame number at each step and yields only between steps, so the iterator ends in
    /// the same call as its last step. With steps = 3 it yields twice.
    /// </summary>
    private static IEnumerator<Wait> Frames(Stage stage, List<long> stepFrames, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            stepFrames.Add(stage.FrameCount);
            if (i < steps - 1)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The single Step activates the patrol and leaves FrameCount at 1, which is why the expected
    /// frame numbers in the callers start from 1.
    /// </summary>
    private static (HeadlessHost host, SceneObject patrol) Running()
    {
        var host = TestHost.Create();
        var patrol = host.Stage.Systems.AddChild(new SceneObject("Patrol"));
        host.Step();
        return (host, patrol);
    }

    [Fact]
    public void The_first_step_runs_inside_StartRoutine_and_each_NextFrame_waits_one_frame()
    {
        var (host, patrol) = Running();
        var stepFrames = new List<long>();

        var routine = patrol.StartRoutine(Frames(host.Stage, stepFrames, 3));
        Assert.Equal(new long[] { 1 }, stepFrames);

        host.Step();
        Assert.Equal(new long[] { 1, 2 }, stepFrames);

        // Only one of these three frames has a step left to run; the other two show that a
        // finished routine is not resumed.
        host.Step(3);
        Assert.Equal(new long[] { 1, 2, 3 }, stepFrames);
        Assert.True(routine.IsDone);
        Assert.Equal(0, patrol.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_started_during_an_update_resumes_on_the_next_frame_not_the_same_one()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var stepFrames = new List<long>();
        var officer = host.Stage.Systems.AddChild(new Probe("Officer", journal));
        officer.DuringUpdate = () =>
        {
            // The hook runs in each update, so the frame check is what limits it to starting one
            // routine.
            if (host.Stage.FrameCount == 2)
            {
                officer.StartRoutine(Frames(host.Stage, stepFrames, 3));
            }
        };

        host.Step(2);
        Assert.Equal(new long[] { 2 }, stepFrames);

        host.Step(3);
        Assert.Equal(new long[] { 2, 3, 4 }, stepFrames);
    }

    /// <summary>
    /// The expected count is seconds times frame rate, rounded up, with a minimum of one: 0.02 x 60
    /// = 1.2 gives 2, and 0 seconds still waits for the next frame. Rows with a whole product, such
    /// as 0.15 x 60 = 9, must not slip a frame through float rounding.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 60, 30)]
    [InlineData(0.02f, 60, 2)]
    [InlineData(0.1f, 30, 3)]
    [InlineData(0f, 60, 1)]
    [InlineData(0.15f, 60, 9)]
    public void ForSeconds_resumes_on_the_first_frame_after_that_much_game_time(float seconds, int framesPerSecond, int expectedFrames)
    {
        var (host, patrol) = Running();
        host.FrameStep = 1f / framesPerSecond;
        long resumedAt = -1;

        IEnumerator<Wait> Stakeout()
        {
            yield return Wait.ForSeconds(seconds);
            resumedAt = host.Stage.FrameCount;
        }

        long startFrame = host.Stage.FrameCount;
        patrol.StartRoutine(Stakeout());
        // Stops one frame short to prove the wait does not end early. In the 0-second row this is
        // Step(0), which must run no frame.
        host.Step(expectedFrames - 1);
        Assert.Equal(-1, resumedAt);

        host.Step();
        Assert.Equal(startFrame + expectedFrames, resumedAt);
    }

    [Fact]
    public void ForCondition_resumes_on_the_first_frame_the_condition_holds()
    {
        var (host, patrol) = Running();
        bool suspectSpotted = false;
        long resumedAt = -1;

        IEnumerator<Wait> Watch()
        {
            yield return Wait.ForCondition(() => suspectSpotted);
            resumedAt = host.Stage.FrameCount;
        }

        patrol.StartRoutine(Watch());
        // Ten frames after frame 1 leave the count at 11, so the step after the flag is set is
        // frame 12.
        host.Step(10);
        Assert.Equal(-1, resumedAt);

        suspectSpotted = true;
        host.Step();
        Assert.Equal(12, resumedAt);
        Assert.Equal(0, patrol.RunningRoutineCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_the_object_or_its_parent_stops_its_routines_for_good(bool deactivateParent)
    {
        var (host, station) = Running();
        var siren = station.AddChild(new SceneObject("Siren"));
        int blinks = 0;
        bool cleanedUp = false;

        IEnumerator<Wait> Blink()
        {
            // The loop has no exit of its own, so the finally block can run only when the iterator
            // is disposed, which makes cleanedUp a test of disposal.
            try
            {
                while (true)
                {
                    blinks++;
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                cleanedUp = true;
            }
        }

        var routine = siren.StartRoutine(Blink());
        host.Step(3);
        Assert.Equal(4, blinks);

        (deactivateParent ? station : siren).SetActive(false);
        // Checked with no Step in between: deactivation must stop the routine at once, not on the
        // next frame.
        Assert.True(routine.IsDone);
        Assert.True(cleanedUp);
        Assert.Equal(0, siren.RunningRoutineCount);

        (deactivateParent ? station : siren).SetActive(true);
        host.Step(5);
        Assert.Equal(4, blinks);
    }

    [Fact]
    public void StartRoutine_on_an_inactive_object_runs_nothing_even_after_it_activates()
    {
        var (host, station) = Running();
        var lockup = station.AddChild(new SceneObject("Lockup"));
        lockup.SetActive(false);
        int steps = 0;

        IEnumerator<Wait> Count()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }

        // Even the part before the first yield is skipped, and the caller still gets a routine
        // object, already marked done.
        var routine = lockup.StartRoutine(Count());
        Assert.Equal(0, steps);
        Assert.True(routine.IsDone);

        lockup.SetActive(true);
        host.Step(3);
        Assert.Equal(0, steps);
    }

    [Fact]
    public void StopRoutine_ends_only_that_routine()
    {
        var (host, patrol) = Running();
        int north = 0, south = 0;

        IEnumerator<Wait> Beat(Action step)
        {
            while (true)
            {
                step();
                yield return Wait.NextFrame;
            }
        }

        var northBeat = patrol.StartRoutine(Beat(() => north++));
        patrol.StartRoutine(Beat(() => south++));
        // Both counters reach 3 here, one from StartRoutine and two from the steps. The later two
        // steps raise only south, to 5.
        host.Step(2);

        patrol.StopRoutine(northBeat);
        host.Step(2);

        Assert.Equal(3, north);
        Assert.Equal(5, south);
        Assert.Equal(1, patrol.RunningRoutineCount);
    }
}
