/*
 * Replays one dumped frame over and over in a window and reports how long a frame takes.
 * LoadContent loads the textures, then the game loop calls Update and Draw in turn; Update leaves
 * its time in updateMs and Draw adds its own. The first WarmupFrames frames are drawn but not
 * recorded. When frameMs is full, Draw prints the figures, saves the screenshot if one was asked
 * for, and exits.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FrameReplay;

/// <summary>
/// Draws the dumped frame every frame through one SpriteBatch (a Begin and End for each clip),
/// unthrottled, and times each frame's update and draw on the main thread as the game's benchmark
/// times its own: from the clear to the last draw, the present left out.
/// </summary>
public sealed class ReplayWindow : Game
{
    private const int WarmupFrames = 600;

    private readonly DumpedFrame frame;
    private readonly string folder;
    /// <summary>
    /// One slot for each measured frame; its length also decides when the run ends.
    /// </summary>
    private readonly double[] frameMs;
    private readonly Stopwatch watch = new();
    /// <summary>
    /// The scissor rectangle has an effect only while ScissorTestEnable is on, hence one state for
    /// each case.
    /// </summary>
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private Texture2D[] textures = Array.Empty<Texture2D>();
    private SpriteBatch? batch;
    private double updateMs;
    /// <summary>
    /// Frames drawn so far, warm-up included.
    /// </summary>
    private int count;

    public ReplayWindow(DumpedFrame frame, string folder, int frames)
    {
        this.frame = frame;
        this.folder = folder;
        frameMs = new double[frames];
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = frame.Width,
            PreferredBackBufferHeight = frame.Height,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
        };
        // Together with vertical sync being off, this lets frames follow each other without
        // waiting for a fixed step.
        IsFixedTimeStep = false;
        Window.Title = "FrameReplay";
    }

    public int ExitCode { get; private set; }

    /// <summary>Where the last frame drawn is saved as a PNG, or null.</summary>
    public string? ScreenshotPath { get; init; }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        // Keeps the order of TextureFiles, because draws refer to textures by index.
        textures = frame.TextureFiles.Select(file => Texture2D.FromFile(GraphicsDevice, Path.Combine(folder, file), null)).ToArray();
    }

    protected override void Update(GameTime gameTime)
    {
        // Nothing moves in a replayed frame: the update is the loop's own, timed to stand beside the game's.
        watch.Restart();
        base.Update(gameTime);
        // Saved because Draw restarts the same watch.
        updateMs = watch.Elapsed.TotalMilliseconds;
    }

    protected override void Draw(GameTime gameTime)
    {
        watch.Restart();
        GraphicsDevice.Clear(new Color(0x5F, 0xB8, 0xF5));
        var batch = this.batch!;
        foreach (var (clip, draws) in frame.Steps)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clip is null ? unclipped : clipped);
            if (clip is Rectangle r)
            {
                // Deferred sorting sends the sprites to the device at End, so setting the
                // rectangle after Begin still covers this whole batch.
                GraphicsDevice.ScissorRectangle = r;
            }

            for (int i = 0; i < draws.Count; i++)
            {
                var d = draws[i];
                batch.Draw(textures[d.Texture], d.Position, d.Source, d.Color, d.Rotation, Vector2.Zero, d.Scale, d.Effects, 0f);
            }

            // Each step needs its own End: the sprites must be flushed before the next step
            // changes the rectangle.
            batch.End();
        }

        watch.Stop();
        if (count >= WarmupFrames)
        {
            // With 600 warm-up frames, the frame at count 600 fills slot 0.
            frameMs[count - WarmupFrames] = updateMs + watch.Elapsed.TotalMilliseconds;
        }

        count++;
        if (count >= WarmupFrames + frameMs.Length)
        {
            // Sorting loses the order of the frames, which is fine only because recording is over.
            Array.Sort(frameMs);
            Console.Out.WriteLine("replay_sprites " + frame.DrawCount.ToString(CultureInfo.InvariantCulture) + " on " + textures.Length.ToString(CultureInfo.InvariantCulture) + " textures");
            // The middle by nearest rank, never an average: 600 frames take index 299, 601 take
            // index 300, and a single frame takes index 0.
            Console.Out.WriteLine("replay_frame_ms_p50 " + frameMs[(frameMs.Length + 1) / 2 - 1].ToString("0.000", CultureInfo.InvariantCulture));
            Console.Out.WriteLine("replay_frame_ms_max " + frameMs[^1].ToString("0.000", CultureInfo.InvariantCulture));
            if (ScreenshotPath is string path)
            {
                // Runs after the timing has stopped and before the frame is presented, while the
                // back buffer still holds it.
                SaveScreenshot(path);
            }

            Exit();
        }

        base.Draw(gameTime);
    }

    private void SaveScreenshot(string path)
    {
        // The size comes from the actual back buffer rather than the dump, so the pixel array
        // matches what GetBackBufferData returns.
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        using var shot = new Texture2D(GraphicsDevice, w, h);
        shot.SetData(pixels);
        using var file = File.Create(path);
        shot.SaveAsPng(file, w, h);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // If loading never happened, textures is still the empty array and batch is null, so
            // both steps do nothing.
            foreach (var texture in textures)
            {
                texture.Dispose();
            }

            batch?.Dispose();
            clipped.Dispose();
            unclipped.Dispose();
        }

        base.Dispose(disposing);
    }
}
