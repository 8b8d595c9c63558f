/*
 * Builds a scene with interface, world sprites, particles and a camera, warms it up, then measures
 * the managed memory that 100 hand-driven frames allocate. Each frame is split into its phases,
 * with a reading of the thread's allocation counter between them, so a failure message can show
 * which phase allocated. Warm-up has to come first, because caches and buffers may allocate while
 * they grow.
 */
using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Camera;
using Precinct.Engine.Rendering;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Engine.World;

namespace Precinct.Engine.Tests.Scratch;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(nameof(Precinct.Engine.Tests.Rendering.FrameAllocationTests))]
public class AllocDetail
{
    [Fact]
    public void A_busy_scene_runs_and_draws_its_frames_without_allocating()
    {
        var pictures = TestHost.Pictures("ui/panel", "ui/ring", "world/road", "world/car", "fx/dust");
        pictures.Add("ui/frame", 64, 64, new SliceBorder(16f, 16f, 16f, 16f));
        var host = TestHost.Create(pictures);
        var stage = host.Stage;
        var canvas = stage.Canvas;

        var panel = canvas.AddChild(new UIImage("Panel", "ui/frame") { type = ImageType.Sliced, sizeDelta = new Vector2(500f, 400f) });
        panel.AddChild(new UILabel("Title", "<color=#FFE678>1,250</color> coins") { sizeDelta = new Vector2(300f, 60f), wrap = true, minFontSize = 12f });
        var buy = panel.AddChild(new UIButton("Buy", "ui/panel") { sizeDelta = new Vector2(160f, 60f), anchoredPosition = new Vector2(0f, -150f) });
        buy.AddChild(new UILabel("Caption", "Buy"));
        var ring = canvas.AddChild(new UIImage("Timer", "ui/ring") { type = ImageType.Radial, fillAmount = 0.37f });
        ring.SetAnchor(1f, 1f);
        var list = canvas.AddChild(new UIScrollList("Roster") { sizeDelta = new Vector2(400f, 300f), anchoredPosition = new Vector2(-300f, 0f) });
        for (int i = 0; i < 20; i++)
        {
            var row = list.content.AddChild(new UIButton("Row " + i, "ui/panel") { sizeDelta = new Vector2(380f, 60f) });
            row.AddChild(new UILabel("Name", "Officer " + i) { sizeDelta = new Vector2(300f, 50f), alignment = TextAlignment.Left });
        }

        var world = stage.WorldRoot;
        for (int i = 0; i < 10; i++)
        {
            world.AddChild(new WorldSprite("Road " + i, "world/road") { localPosition = new Vector3(i * 2f, 0f, 0f), drawMode = SpriteDrawMode.TiledHorizontally, size = new Vector2(2f, 0.5f) });
            // Sorting orders fall from 10 to 1 as the cars are added, so drawing order differs
            // from insertion order.
            world.AddChild(new WorldSprite("Car " + i, "world/car") { localPosition = new Vector3(i * 2f, 1f, 0f), sortingOrder = 10 - i });
        }

        var dust = world.AddChild(new ParticleEffect("Dust", "fx/dust") { rate = 40f, playing = true, lifetime = 0.5f });
        dust.Burst(20);
        stage.Systems.AddChild(new CameraRig(stage.WorldCamera, 8f) { target = new Vector2(5f, 2f) });

        host.Step(240);
        Assert.True(dust.AliveCount > 0);
        // Guards against an empty success: the frame must contain text for the measurement to mean
        // anything.
        Assert.Contains(host.LastFrame.Items.ToArray(), item => item.kind == DrawKind.Text);

        var lines = new List<string>();
        long allocated = 0;
        var counting = new CountingMetrics();
        stage.FontMetrics = counting;
        // The new metrics can make labels lay out again, which may allocate, so these frames run
        // before counting starts.
        host.Step(5);
        var queue = new RenderQueue();
        // A first render into the new queue lets its storage grow outside the measured loop.
        stage.Render(queue);
        for (int i = 0; i < 100; i++)
        {
            // The counter covers only the current thread, so allocations on other threads do not
            // disturb the sums.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Clock.Step(1f / 60f);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            stage.Context.MakeCurrent();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            // The second argument starts at 1000, above the 245 frames already stepped, and rises
            // by one per pass.
            stage.Systems.Tick(1f / 60f, 1000 + i);
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            stage.WorldRoot.Tick(1f / 60f, 1000 + i);
            long b4 = GC.GetAllocatedBytesForCurrentThread();
            stage.Canvas.Tick(1f / 60f, 1000 + i);
            long b5 = GC.GetAllocatedBytesForCurrentThread();
            // Reset here so that the count covers Render alone.
            counting.Calls = 0;
            stage.Render(queue);
            long b6 = GC.GetAllocatedBytesForCurrentThread();
            // Strings are built only after the last reading, so reporting never adds to the
            // measured bytes.
            if (b6 != b5) lines.Add("calls" + counting.Calls);
            long a = b6 - b0;
            // The six numbers are clock, context, systems, world, canvas and render. For example,
            // 7:0/0/0/0/0/32 means that pass 7 allocated 32 bytes, all in Render.
            if (a != 0) lines.Add(i + ":" + (b1 - b0) + "/" + (b2 - b1) + "/" + (b3 - b2) + "/" + (b4 - b3) + "/" + (b5 - b4) + "/" + (b6 - b5));
            allocated += a;
        }
        Assert.True(allocated == 0, "DETAIL " + string.Join(" ", lines));

        Assert.Equal(0L, allocated);
        Assert.True(dust.AliveCount > 0);
    }

    private sealed class CountingMetrics : IFontMetrics
    {
        /// <summary>
        /// Raised by both methods before they forward, so it counts width and line-height requests
        /// together.
        /// </summary>
        public int Calls;
        public float MeasureWidth(string text, float fontSize, bool bold) { Calls++; return ApproximateFontMetrics.Instance.MeasureWidth(text, fontSize, bold); }
        public float LineHeight(float fontSize) { Calls++; return ApproximateFontMetrics.Instance.LineHeight(fontSize); }
    }
}
