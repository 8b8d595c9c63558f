/*
 * Covers objects and routines that remove, stop or hide themselves while the engine is in the
 * middle of running them. Each test makes the change from inside a hook or a routine body, then
 * checks that neighbours lose no turn or that no stray hook is called.
 */
using Precinct.Engine.Scene;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Scene;

public class SceneEdgeCaseTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_leaving_during_its_update_does_not_cost_its_next_sibling_a_frame(bool destroy)
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var street = host.Stage.WorldRoot.AddChild(new SceneObject("Street"));
        var leaving = street.AddChild(new Probe("Leaving", journal));
        var staying = street.AddChild(new Probe("Staying", journal));
        host.Step();

        // Set after the first step, so both siblings have one update before the departure.
        leaving.DuringUpdate = () =>
        {
            if (destroy)
            {
                leaving.Destroy();
            }
            else
            {
                leaving.SetParent(null);
            }
        };
        host.Step();

        // One update per frame over two frames. A loop that skipped the slot after a removed child
        // would leave this at 1.
        Assert.Equal(2, staying.Updates);
    }

    [Fact]
    public void A_routine_that_stops_itself_does_not_hold_up_the_next_one()
    {
        var host = TestHost.Create();
        var patrol = host.Stage.Systems.AddChild(new SceneObject("Patrol"));
        host.Step();
        Routine? siren = null;
        int beats = 0;

        IEnumerator<Wait> Siren()
        {
            yield return Wait.NextFrame;
            // The variable is assigned only when StartRoutine returns; the yield before this line
            // delays the read until then.
            patrol.StopRoutine(siren);
            yield return Wait.NextFrame;
        }

        IEnumerator<Wait> Beat()
        {
            while (true)
            {
                beats++;
                yield return Wait.NextFrame;
            }
        }

        siren = patrol.StartRoutine(Siren());
        patrol.StartRoutine(Beat());
        host.Step(3);

        // One beat from StartRoutine plus one for each of three steps, including the step in which
        // the other routine stops itself.
        Assert.Equal(4, beats);
        Assert.Equal(1, patrol.RunningRoutineCount);
    }

    private sealed class HidesOnFirstActivation : SceneObject
    {
        public readonly List<string> journal = new();

        public HidesOnFirstActivation()
            : base("Popup")
        {
        }

        protected override void OnFirstActivate()
        {
            journal.Add("first");
            SetActive(false);
        }

        protected override void OnEnable() => journal.Add("enable");

        protected override void OnDisable() => journal.Add("disable");
    }

    [Fact]
    public void An_object_that_hides_itself_on_first_activation_is_not_disabled_before_it_was_enabled()
    {
        var host = TestHost.Create();
        host.Step();

        var popup = host.Stage.Systems.AddChild(new HidesOnFirstActivation());
        // AddChild on a running stage activates the child before returning, so the hide has
        // already happened here. OnEnable had not run, hence no disable entry.
        Assert.Equal(new[] { "first" }, popup.journal);

        popup.SetActive(true);
        popup.SetActive(false);
        Assert.Equal(new[] { "first", "enable", "disable" }, popup.journal);
    }
}
