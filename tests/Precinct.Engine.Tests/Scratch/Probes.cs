/*
 * Small checks of engine behaviour at awkward moments: an object destroyed in its own update, a
 * routine stopping itself, an object hiding during first activation, and the number of frames in a
 * timed run. Each builds its own host, so no state passes between them.
 */
using System.Numerics;
using Precinct.Engine.Camera;
using Precinct.Engine.Scene;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Scratch;

public class Probes
{
    [Fact]
    public void Destroy_during_update_sibling()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var street = host.Stage.WorldRoot.AddChild(new SceneObject("Street"));
        var a = street.AddChild(new Probe("A", journal));
        var b = street.AddChild(new Probe("B", journal));
        var c = street.AddChild(new Probe("C", journal));
        host.Step();
        // Assigned after the first frame, so B already has one update and needs a second in the
        // frame that removes A.
        a.DuringUpdate = () => a.Destroy();
        host.Step();
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void Stop_routine_inside_step()
    {
        var host = TestHost.Create();
        var o = host.Stage.Systems.AddChild(new SceneObject("O"));
        host.Step();
        int second = 0;
        Routine? first = null;
        // The first yield lets StartRoutine return and fill the captured variable before
        // StopRoutine reads it.
        IEnumerator<Wait> First() { yield return Wait.NextFrame; o.StopRoutine(first); yield return Wait.NextFrame; }
        IEnumerator<Wait> Second() { while (true) { second++; yield return Wait.NextFrame; } }
        first = o.StartRoutine(First());
        o.StartRoutine(Second());
        host.Step();
        // One run inside StartRoutine and one in the step; a skipped turn would leave 1.
        Assert.Equal(2, second);
    }

    private sealed class ShyObject : SceneObject
    {
        public List<string> journal = new();
        public ShyObject() : base("Shy") { }
        /// <summary>
        /// Deactivates before OnEnable has run, so neither enable nor disable may follow.
        /// </summary>
        protected override void OnFirstActivate() { journal.Add("first"); SetActive(false); }
        protected override void OnEnable() => journal.Add("enable");
        protected override void OnDisable() => journal.Add("disable");
    }

    [Fact]
    public void Deactivate_in_first_activation()
    {
        var host = TestHost.Create();
        host.Step();
        var shy = host.Stage.Systems.AddChild(new ShyObject());
        Assert.Equal(new[] { "first" }, shy.journal);
    }

    [Fact]
    public void RunFor_frames()
    {
        var host = TestHost.Create();
        host.RunFor(0.15f);
        // At the host's default step, 0.15 seconds is 9 frames of 1/60 second; rounding must not
        // add a tenth.
        Assert.Equal(9, host.Stage.FrameCount);
    }
}
