using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Precinct.Desktop.Audio;
using Precinct.Desktop.Platform;
using Precinct.Desktop.Rendering;
using Precinct.Engine;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.UI;
using SkiaSharp;

namespace Precinct.Desktop;

/// <summary>
/// The desktop window: feeds the mouse and keys to the stage, runs its frames and draws its
/// draw list. The game itself lives on the stage; this class knows nothing of its rules.
/// </summary>
public sealed class PrecinctWindow : Microsoft.Xna.Framework.Game
{
    /// <summary>Twenty seconds of game time: long enough for every digit of a ticking countdown to have been drawn once.</summary>
    private const int BenchmarkWarmupFrames = 1200;

    private readonly GraphicsDeviceManager graphics;
    private readonly LaunchOptions options;
    private readonly GameContent content;
    private readonly FolderContentSource source;
    private readonly (string regular, string bold) fonts;
    private readonly IKeyValueStorage storage;
    private readonly ConsoleLog log;
    private readonly string dataDir;
    private readonly SystemClock clock;
    private readonly RenderQueue queue = new();
    private readonly Stopwatch watch = new();
    private readonly KeyPresses keyPresses = new();

    private Stage? stage;
    private GameScene? scene;
    private SvgAtlas? atlas;
    private DesktopRenderer? renderer;
    private MonoGameAudioPlayer? audio;
    private FontSystem? regularFont;
    private FontSystem? boldFont;
    private FontStashMetrics? metrics;
    private FileEventSink? appEventSink;
    private FileEventSink? mobileEventSink;
    private int lastWheel;
    private long frame;
    private double atlasRebuildAt = double.MaxValue;
    private double[] updateMs = Array.Empty<double>();
    private double[] drawMs = Array.Empty<double>();
    private long allocatedBytes;
    private int maxDrawCalls;

    public PrecinctWindow(LaunchOptions options, GameContent content, FolderContentSource source, (string regular, string bold) fonts, IKeyValueStorage storage, ConsoleLog log, string dataDir)
    {
        this.dataDir = dataDir;
        this.options = options;
        clock = new SystemClock { Offset = options.ClockOffset };
        this.content = content;
        this.source = source;
        this.fonts = fonts;
        this.storage = storage;
        this.log = log;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.Title = "Precinct";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;

        bool measuring = options.SmokeFrames is not null || options.BenchmarkFrames is not null;
        IsFixedTimeStep = !measuring;
        graphics.SynchronizeWithVerticalRetrace = !measuring;
        TargetElapsedTime = TimeSpan.FromSeconds(1d / 60d);
        if (options.BenchmarkFrames is int n)
        {
            updateMs = new double[n];
            drawMs = new double[n];
        }
    }

    /// <summary>The process exit code once the window closes.</summary>
    public int ExitCode { get; private set; }

    private volatile bool quitRequested;

    /// <summary>Closes the window at the next frame, as its close button would; safe from any thread (a signal's).</summary>
    public void RequestQuit() => quitRequested = true;

    protected override void LoadContent()
    {
        int width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int height = GraphicsDevice.PresentationParameters.BackBufferHeight;

        var settings = new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 };
        regularFont = new FontSystem(settings);
        regularFont.AddFont(File.ReadAllBytes(fonts.regular));
        boldFont = new FontSystem(settings);
        boldFont.AddFont(File.ReadAllBytes(fonts.bold));

        // Letters are laid out one advance at a time (FontStashMetrics), so they are drawn that way
        // too: pair kerning would shift them from the measured layout and keeps a cache that grows
        // with every new pair a countdown shows.
        regularFont.UseKernings = false;
        boldFont.UseKernings = false;

        audio = new MonoGameAudioPlayer(log.Warning);
        var context = new EngineContext(clock, new RandomSource(options.Seed ?? (ulong)DateTime.UtcNow.Ticks), storage, log);
        metrics = new FontStashMetrics(regularFont, boldFont);
        stage = new Stage(context, content.Art, metrics, audio);
        stage.SetScreenSize(width, height);
        metrics.PixelsPerUnit = stage.Canvas.Scale;

        atlas = new SvgAtlas();
        BuildAtlas(width, height);
        renderer = new DesktopRenderer(GraphicsDevice, atlas, regularFont, boldFont) { CanvasScale = stage.Canvas.Scale };

        appEventSink = new FileEventSink(dataDir, "analytics-app-events.jsonl", log.Warning);
        mobileEventSink = new FileEventSink(dataDir, "analytics-mobile.jsonl", log.Warning);
        services = GameServices.CreateLocal(clock, appEventSink, mobileEventSink, new WindowLifecycle(this, RestartScene), new SaveExportFolder(dataDir));
        scene = GameScene.Build(stage, content, services);
        if (options.LateGame)
        {
            stage.Start();
            LateGameState.Apply(scene.gameController);
        }

        Window.ClientSizeChanged += OnResize;
        Window.KeyDown += (_, e) => keyPresses.OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => keyPresses.OnKeyUp(e.Key);
        Deactivated += (_, _) => keyPresses.LetGoAll();
        if (!SdlPointerEvents.TryStart())
        {
            log.Warning("Input: SDL events cannot be watched; very quick clicks may be missed.");
        }

        Task.Run(audio.Prerender);
    }

    private void BuildAtlas(int width, int height)
    {
        float canvasScale = stage!.Canvas.Scale;
        // World art is drawn about as large as the camera shows it at rest; the UI at the canvas scale.
        float worldScale = Math.Clamp(height / 750f * 0.45f, 0.3f, 1f);
        float uiScale = Math.Clamp(canvasScale / Precinct.Engine.UI.UIImage.DefaultPixelsPerUnit, 0.25f, 2f);
        atlas!.Build(GraphicsDevice, content.Art, source, info => IsUiArt(info) ? uiScale : worldScale);
    }

    private static bool IsUiArt(SpriteInfo info) =>
        info.Id.StartsWith("ui/", StringComparison.Ordinal) || info.Id.StartsWith("icon/", StringComparison.Ordinal)
        || info.Id.StartsWith("mark/", StringComparison.Ordinal) || info.Id.StartsWith("portrait/", StringComparison.Ordinal);

    private void OnResize(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1)
        {
            return;
        }

        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
        stage!.SetScreenSize(bounds.Width, bounds.Height);
        renderer!.CanvasScale = stage.Canvas.Scale;
        metrics!.PixelsPerUnit = stage.Canvas.Scale;
        // Pictures are redrawn for the new size once the player stops dragging the window's edge.
        atlasRebuildAt = clock.TimeSinceStart + 0.4;
    }

    private GameServices? services;
    private bool restartPending;

    /// <summary>Asked by the game (after a restore): at the start of the next frame a new stage and scene are built from the stored save, on the same storage, services, atlas and renderer.</summary>
    private void RestartScene() => restartPending = true;

    private void StartNewScene()
    {
        restartPending = false;
        var old = stage!;
        stage = new Stage(old.Context, content.Art, metrics, audio);
        stage.SetScreenSize(old.ScreenSize.X, old.ScreenSize.Y);
        scene = GameScene.Build(stage, content, services!);
    }

    protected override void Update(GameTime gameTime)
    {
        if (restartPending)
        {
            StartNewScene();
        }

        var stage = this.stage!;
        bool measured = IsMeasuredFrame();
        long allocBefore = measured ? GC.GetAllocatedBytesForCurrentThread() : 0;
        watch.Restart();

        clock.BeginFrame(options.SmokeFrames is not null || options.BenchmarkFrames is not null ? 1d / 60d : gameTime.ElapsedGameTime.TotalSeconds);
        if (clock.TimeSinceStart >= atlasRebuildAt)
        {
            atlasRebuildAt = double.MaxValue;
            atlas!.Dispose();
            BuildAtlas(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        }

        ReadInput(stage);
        try
        {
            stage.Tick(clock.DeltaTime);
        }
        catch (Exception ex)
        {
            // One broken frame must not take the game down; the next frame runs as usual.
            log.Error("Frame " + frame + " failed: " + ex);
        }

        stage.Input.EndFrame();
        watch.Stop();
        if (measured)
        {
            updateMs[frame - BenchmarkWarmupFrames] = watch.Elapsed.TotalMilliseconds;
            allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        }

        if (quitRequested)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    private bool IsMeasuredFrame() => options.BenchmarkFrames is int n && frame >= BenchmarkWarmupFrames && frame < BenchmarkWarmupFrames + n;

    private System.Numerics.Vector2? scriptedRelease;

    /// <summary>A smoke run's scripted taps stand in for the mouse: press on the frame named, release on the next.</summary>
    private bool ScriptedInput(Stage stage)
    {
        if (scriptedRelease is System.Numerics.Vector2 release)
        {
            stage.Input.SetPointer(release, false);
            scriptedRelease = null;
            return true;
        }

        foreach (var (tapFrame, target) in options.Taps)
        {
            if (tapFrame != frame)
            {
                continue;
            }

            System.Numerics.Vector2? point = null;
            if (target.StartsWith("room:", StringComparison.Ordinal) && int.TryParse(target.AsSpan(5), out int roomId))
            {
                var room = scene?.gameController.roomsController.GetRoom(roomId);
                if (room is not null)
                {
                    point = stage.WorldCamera.WorldToScreenPoint(room.WorldPosition);
                }
            }
            else
            {
                point = FindWidget(stage.Canvas, target)?.ScreenCenter;
            }

            if (point is not System.Numerics.Vector2 at)
            {
                log.Warning("Scripted tap at frame " + frame + ": '" + target + "' is not on the screen.");
                continue;
            }

            stage.Input.SetPointer(at, false);
            stage.Input.SetPointer(at, true);
            scriptedRelease = at;
            return true;
        }

        if (options.Hover is var (hoverFrame, hoverTarget) && frame >= hoverFrame)
        {
            var at = HoverPoint(stage, hoverTarget);
            if (at is System.Numerics.Vector2 point)
            {
                stage.Input.SetPointer(point, false);
            }
            else if (frame == hoverFrame)
            {
                log.Warning("Scripted hover at frame " + frame + ": '" + hoverTarget + "' is not on the screen.");
            }

            return true;
        }

        return options.Taps.Count > 0 || options.Hover is not null;
    }

    /// <summary>A scripted hover's point: "X,Y" in window pixels, or the centre of the shown widget so named.</summary>
    private static System.Numerics.Vector2? HoverPoint(Stage stage, string target)
    {
        int comma = target.IndexOf(',');
        if (comma > 0 && int.TryParse(target.AsSpan(0, comma), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int x)
            && int.TryParse(target.AsSpan(comma + 1), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int y))
        {
            return new System.Numerics.Vector2(x, y);
        }

        return FindWidget(stage.Canvas, target)?.ScreenCenter;
    }

    /// <summary>
    /// The shown widget a scripted tap names: "Name" exactly, "Name*" the first whose name starts
    /// with "Name", "Name*#3" the fourth of those (in drawing order).
    /// </summary>
    private static Precinct.Engine.UI.UIObject? FindWidget(Precinct.Engine.Scene.SceneObject root, string target)
    {
        int skip = 0;
        int hash = target.LastIndexOf("*#", StringComparison.Ordinal);
        if (hash > 0 && int.TryParse(target.AsSpan(hash + 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            skip = index;
            target = target[..(hash + 1)];
        }

        return FindWidget(root, target, ref skip);
    }

    private static Precinct.Engine.UI.UIObject? FindWidget(Precinct.Engine.Scene.SceneObject node, string name, ref int skip)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.activeInHierarchy)
            {
                continue;
            }

            bool match = name.EndsWith('*') ? child.name.StartsWith(name[..^1], StringComparison.Ordinal) : child.name == name;
            if (match && child is Precinct.Engine.UI.UIObject ui)
            {
                if (skip == 0)
                {
                    return ui;
                }

                skip--;
            }

            var deeper = FindWidget(child, name, ref skip);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    private void ReadInput(Stage stage)
    {
        keyPresses.DeliverTo(stage.Input);
        if (ScriptedInput(stage))
        {
            return;
        }

        var mouse = Mouse.GetState(Window);
        bool inside = IsActive && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < GraphicsDevice.Viewport.Width && mouse.Y < GraphicsDevice.Viewport.Height;
        if (SdlPointerEvents.TryDequeue(out var edge))
        {
            // One edge per frame: a press and its release never share a frame, however quick the click.
            stage.Input.SetPointer(new System.Numerics.Vector2(edge.x, edge.y), edge.down);
        }
        else if (!SdlPointerEvents.IsWatching)
        {
            bool down = mouse.LeftButton == ButtonState.Pressed && (inside || stage.Input.pointerDown);
            stage.Input.SetPointer(new System.Numerics.Vector2(mouse.X, mouse.Y), down);
        }
        else
        {
            stage.Input.SetPointer(new System.Numerics.Vector2(mouse.X, mouse.Y), stage.Input.pointerDown);
        }

        int wheel = mouse.ScrollWheelValue;
        if (inside && wheel != lastWheel)
        {
            stage.Input.SetWheel((wheel - lastWheel) / 120f);
        }

        lastWheel = wheel;
    }

    protected override void Draw(GameTime gameTime)
    {
        bool measured = IsMeasuredFrame();
        long allocBefore = measured ? GC.GetAllocatedBytesForCurrentThread() : 0;
        watch.Restart();
        GraphicsDevice.Clear(new Color(0x5F, 0xB8, 0xF5));
        stage!.Render(queue);
        renderer!.Draw(queue);
        watch.Stop();
        if (measured)
        {
            drawMs[frame - BenchmarkWarmupFrames] = watch.Elapsed.TotalMilliseconds;
            allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            maxDrawCalls = Math.Max(maxDrawCalls, renderer.LastDrawCalls);
        }

        frame++;
        if (options.SmokeFrames is int smoke && frame >= smoke)
        {
            FinishSmoke();
        }
        else if (options.BenchmarkFrames is int bench && frame >= BenchmarkWarmupFrames + bench)
        {
            FinishBenchmark();
        }

        base.Draw(gameTime);
    }

    private void FinishSmoke()
    {
        if (options.DumpFramePath is string dumpFolder)
        {
            new FrameDump(GraphicsDevice, atlas!, regularFont!, boldFont!, stage!.Canvas.Scale).Write(queue, dumpFolder);
            Console.Out.WriteLine("Frame written to " + dumpFolder);
        }

        if (options.ScreenshotPath is string path)
        {
            try
            {
                SaveScreenshot(path);
                Console.Out.WriteLine("Screenshot saved to " + path);
            }
            catch (IOException ex)
            {
                log.Error("Could not save the screenshot to " + path + ": " + ex.Message);
                ExitCode = 1;
            }
        }

        foreach (var missing in stage!.MissingPictures)
        {
            log.Error("Picture missing during the run: " + missing);
            ExitCode = 1;
        }

        Exit();
    }

    private void SaveScreenshot(string path)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var span = bitmap.GetPixelSpan();
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
        bytes.CopyTo(System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(span), span.Length));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private void FinishBenchmark()
    {
        int n = updateMs.Length;
        Console.Out.WriteLine("update_ms_p50 " + Percentile(updateMs, 0.50).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.WriteLine("update_ms_p99 " + Percentile(updateMs, 0.99).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.WriteLine("draw_ms_p99 " + Percentile(drawMs, 0.99).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.WriteLine("draw_calls " + maxDrawCalls.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.WriteLine("alloc_bytes_per_frame " + (allocatedBytes / (double)n).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture));
        var g = scene!.gameController;
        Console.Out.WriteLine("view " + (g.mapNode.activeSelf ? "map" : "station") + ", missions " + g.missionController.activeMissions.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", screens open " + g.navigationController.Stack.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var (handedOver, onDisk) = TimeSaves(200);
        Console.Out.WriteLine("save_ms_p99 " + Percentile(handedOver, 0.99).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.WriteLine("save_disk_ms_p99 " + Percentile(onDisk, 0.99).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        PrintBaselineRatio(n);
        Exit();
    }

    /// <summary>
    /// The main thread's frame (update and draw) against tools/FrameReplay drawing the last frame's
    /// same sprites and glyphs through a plain SpriteBatch, on this machine in this run.
    /// </summary>
    private void PrintBaselineRatio(int n)
    {
        var frameMs = new double[n];
        for (int i = 0; i < n; i++)
        {
            frameMs[i] = updateMs[i] + drawMs[i];
        }

        double ours = Percentile(frameMs, 0.50);
        string folder = options.DumpFramePath ?? Path.Combine(Path.GetTempPath(), "precinct-frame-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var dump = new FrameDump(GraphicsDevice, atlas!, regularFont!, boldFont!, stage!.Canvas.Scale);
        double? baseline;
        string? problem;
        try
        {
            dump.Write(queue, folder);
            baseline = FrameDump.Replay(folder, n, out problem);
            if (options.DumpFramePath is null)
            {
                Directory.Delete(folder, true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            baseline = null;
            problem = "the frame could not be written to " + folder + ": " + e.Message;
        }

        Console.Out.WriteLine("frame_ms_p50 " + ours.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        if (baseline is double b)
        {
            Console.Out.WriteLine("baseline_frame_ms_p50 " + b.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " (" + dump.Draws.ToString(System.Globalization.CultureInfo.InvariantCulture) + " sprites through a SpriteBatch)");
            Console.Out.WriteLine("frame_cpu_ratio " + (ours / b).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            Console.Out.WriteLine("frame_cpu_ratio unknown: " + problem);
        }
    }

    /// <summary>
    /// Times whole saves: the main thread's part (the record built, turned into JSON and handed to
    /// the storage) and the time until the storage has it on disk.
    /// </summary>
    private (double[] handedOver, double[] onDisk) TimeSaves(int count)
    {
        var handedOver = new double[count];
        var onDisk = new double[count];
        for (int i = 0; i < count; i++)
        {
            // The same record twice in a row is no write at all; forgetting the stored text first makes each timed save a real one.
            storage.SetString(Precinct.Game.Core.Save.SaveGameStore.SaveKey, "");
            watch.Restart();
            scene!.gameController.Save();
            handedOver[i] = watch.Elapsed.TotalMilliseconds;
            storage.WaitForWrites();
            watch.Stop();
            onDisk[i] = watch.Elapsed.TotalMilliseconds;
        }

        return (handedOver, onDisk);
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    protected override void UnloadContent()
    {
        // Every change is saved as it happens; what is still being written reaches the disk before the process ends.
        storage.Flush();
        storage.WaitForWrites();
        appEventSink?.Flush();
        mobileEventSink?.Flush();
        renderer?.Dispose();
        atlas?.Dispose();
        audio?.Dispose();
        base.UnloadContent();
    }
}
