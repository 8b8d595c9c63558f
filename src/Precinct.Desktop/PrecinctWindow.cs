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
using Precinct.Game.Platform;
using Precinct.Game.UI;
using SkiaSharp;
using Precinct.Files;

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
    private readonly AtlasCache atlasCache;
    private AtlasScale atlasScale;
    private AtlasScale atlasWanted;
    private AtlasScale atlasJobScale;
    private (int width, int height) atlasWantedSize;
    private Task<AtlasPixels>? atlasJob;
    private SvgAtlas.PreparedPages? atlasUpload;
    private GlyphWarmer? glyphWarmer;
    private long sizeChangedAtFrame = -2;
    private double firstFrameMs = double.NaN;
    private readonly Stopwatch frameWatch = new();
    private readonly List<double> resizeFrameMs = new();
    private long longestResizeFrame;
    private double longestResizeFrameMs;
    private long resizedAtFrame = -1;
    private long atlasSwappedAtFrame = -1;
    private long glyphsSwitchedAtFrame = -1;
    private long resizeSettledAtFrame = -1;
    private double[] updateMs = Array.Empty<double>();
    private double[] drawMs = Array.Empty<double>();
    private long allocatedBytes;

    // The first measured frames that allocated, kept in arrays made before the measuring starts,
    // so a benchmark that finds bytes also says where (which frame, update or draw).
    private readonly long[] allocFrames = new long[8];
    private readonly long[] allocAmounts = new long[8];
    private readonly bool[] allocInDraw = new bool[8];
    private int allocNoted;

    private void NoteAllocation(long bytes, bool drawing)
    {
        if (bytes <= 0)
        {
            return;
        }

        allocatedBytes += bytes;
        if (allocNoted < allocFrames.Length)
        {
            allocFrames[allocNoted] = frame;
            allocAmounts[allocNoted] = bytes;
            allocInDraw[allocNoted] = drawing;
            allocNoted++;
        }
    }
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
        windowStatePath = Path.Combine(dataDir, WindowState.FileName);
        // A measured run opens as its options say and leaves the kept window alone; --window wins over the kept size.
        keepsWindow = options.SmokeFrames is null && options.BenchmarkFrames is null;
        openWith = keepsWindow && !options.WindowGiven ? WindowState.Read(windowStatePath)?.FitTo(SdlWindow.Displays()) : null;
        int startWidth = openWith?.width ?? options.WindowWidth;
        int startHeight = openWith?.height ?? options.WindowHeight;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = startWidth,
            PreferredBackBufferHeight = startHeight,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Everything is drawn in order, without depth or stencil: no such buffer for Mesa to
            // clear each frame and to make anew at every resize (5-8 ms of the frame after one).
            PreferredDepthStencilFormat = DepthFormat.None,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.Title = "Precinct";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        SdlWindow.SetMinimumSize(Window.Handle, WindowState.MinimumWidth, WindowState.MinimumHeight);

        bool measuring = options.SmokeFrames is not null || options.BenchmarkFrames is not null;
        IsFixedTimeStep = !measuring;
        graphics.SynchronizeWithVerticalRetrace = !measuring;
        TargetElapsedTime = TimeSpan.FromSeconds(1d / 60d);
        if (options.BenchmarkFrames is int n)
        {
            updateMs = new double[n];
            drawMs = new double[n];
        }

        // The pictures are read or drawn while the window and its graphics device come up.
        atlasCache = new AtlasCache(AtlasCache.FolderFor(options.CacheDir), log.Warning);
        uiScale = Preferences.Load(storage).UiScale;
        StartAtlas(startWidth, startHeight, Precinct.Engine.UI.UICanvas.ScaleFor(startWidth, startHeight, uiScale), inProcess: true);
    }

    private readonly string windowStatePath;
    private readonly bool keepsWindow;
    private readonly WindowState? openWith;
    private readonly float uiScale;

    /// <summary>The window's place and size before it went full screen, to come back to (and to keep).</summary>
    private PixelRect windowedBounds;

    /// <summary>The canvas scale the pictures and glyphs were last asked for: a change of the interface scale shows here.</summary>
    private float askedCanvasScale;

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
        stage.Canvas.SetUiScale(uiScale);
        askedCanvasScale = stage.Canvas.Scale;
        metrics.PixelsPerUnit = stage.Canvas.Scale;

        atlas = new SvgAtlas();
        BuildAtlas(width, height);
        renderer = new DesktopRenderer(GraphicsDevice, atlas, regularFont, boldFont) { CanvasScale = stage.Canvas.Scale };
        glyphWarmer = new GlyphWarmer(GraphicsDevice, regularFont, boldFont);

        appEventSink = new FileEventSink(dataDir, "analytics-app-events.jsonl", log.Warning);
        mobileEventSink = new FileEventSink(dataDir, "analytics-mobile.jsonl", log.Warning);
        var ads = new SimulatedAdNetwork(clock, (ulong)clock.UtcTicks);
        ads.VideoFillRate = options.AdVideoFillRate ?? ads.VideoFillRate;
        ads.InterstitialFillRate = options.AdInterstitialFillRate ?? ads.InterstitialFillRate;

        // Our store signs its receipts with a key made for this run and handed only to the game.
        var receiptKey = GameServices.NewReceiptKey();
        var store = new SimulatedPurchaseStore(clock, storage, content.StoreProducts, receiptKey, System.Globalization.CultureInfo.CurrentCulture, (ulong)clock.UtcTicks ^ 0x5704E)
        {
            InitializeFailure = options.StoreInitializeFailure,
            BuyAnswer = options.StoreBuyAnswer ?? PurchaseScript.Pay,
        };
        // A late-game station is a throwaway folder of its own: it plays without the cloud.
        // So does a tutorial run: an empty folder goes straight into a new game and its tutorial.
        cloud = options.LateGame || options.Tutorial ? null : CloudConnection.Open(options.CloudUrl, dataDir, log.Warning, options.CloudDelay);
        services = GameServices.CreateLocal(clock, appEventSink, mobileEventSink, new WindowLifecycle(this, RestartScene), new SaveExportFolder(dataDir), ads, new XdgUrlOpener(log.Warning), CreateNotifications(), store, receiptKey, cloud?.Backend, cloud?.DeviceId ?? "",
            cloud?.Backend is null ? null : new SimulatedSignIn(stage.MainThread, clock, cloud.SignInKey, Environment.UserName) { asksOnSheet = true },
            tutorialOnNewGame: !options.LateGame);
        scene = GameScene.Build(stage, content, services);
        if (options.LateGame)
        {
            stage.Start();
            LateGameState.Apply(scene.gameController);
        }

        Window.ClientSizeChanged += OnResize;
        Window.KeyDown += (_, e) =>
        {
            if (e.Key == Keys.F11 && !f11Held)
            {
                ToggleFullScreen();
            }

            f11Held |= e.Key == Keys.F11;
            keyPresses.OnKeyDown(e.Key);
        };
        Window.KeyUp += (_, e) =>
        {
            f11Held &= e.Key != Keys.F11;
            keyPresses.OnKeyUp(e.Key);
        };
        windowedBounds = new PixelRect(Window.Position.X, Window.Position.Y, width, height);
        if (openWith is WindowState kept)
        {
            Window.Position = new Point(kept.x, kept.y);
            windowedBounds = kept.Bounds with { width = width, height = height };
            if (kept.fullScreen)
            {
                ToggleFullScreen();
            }
        }

        Activated += (_, _) => stage?.SetFocused(true);
        Deactivated += (_, _) =>
        {
            keyPresses.LetGoAll();
            f11Held = false;
            stage?.SetFocused(false);
        };
        if (!SdlPointerEvents.TryStart())
        {
            log.Warning("Input: SDL events cannot be watched; very quick clicks may be missed.");
        }

        Task.Run(audio.Prerender);
    }

    /// <summary>The first pages: those started with the window if they are for this size, else made now.</summary>
    private void BuildAtlas(int width, int height)
    {
        var scale = AtlasScale.For(height, stage!.Canvas.Scale);
        if (atlasJob is null || atlasJobScale != scale)
        {
            StartAtlas(width, height, stage.Canvas.Scale, inProcess: true);
        }

        var pixels = atlasJob!.GetAwaiter().GetResult();
        atlasJob = null;
        atlas!.Use(SvgAtlas.Upload(GraphicsDevice, pixels));
        atlasScale = atlasWanted = scale;
    }

    /// <summary>
    /// Reads the pages for a window size from the cache on a worker thread, or draws them: before
    /// the first frame here, on every core; while the game is running, in a process of its own.
    /// </summary>
    private void StartAtlas(int width, int height, float canvasScale, bool inProcess)
    {
        var scale = AtlasScale.For(height, canvasScale);
        // The other process draws for a window size alone; pictures for another interface scale are drawn here, on half the cores.
        bool elsewhereCan = scale == AtlasScale.For(width, height);
        atlasJobScale = atlasWanted = scale;
        atlasWantedSize = (width, height);
        var art = content.Art;
        var cache = atlasCache;
        var warn = log.Warning;
        string root = source.Root;
        Func<bool>? elsewhere = inProcess || !elsewhereCan ? null : () => AtlasProcess.Draw(root, cache.Folder, width, height, warn);
        // Should the other process fail, half the cores are left to the frames: without a GPU, Mesa draws them on as many threads as there are cores.
        int threads = inProcess ? -1 : Math.Max(1, Environment.ProcessorCount / 2);
        atlasJob = Task.Run(() => SvgAtlas.Load(art, source, scale.Of, cache, out _, threads, elsewhere));
    }

    /// <summary>
    /// After a resize the current pages go on being drawn, scaled, while the new ones are read or
    /// made elsewhere; they are uploaded a band of rows per frame and put in place all at once.
    /// </summary>
    private void AdvanceAtlas()
    {
        if (atlasUpload is not null)
        {
            if (atlasUpload.UploadSome(AtlasRowsPerFrame))
            {
                atlas!.Use(atlasUpload);
                atlasUpload = null;
                atlasSwappedAtFrame = frame;
            }

            return;
        }

        if (atlasJob is { IsCompleted: true } job)
        {
            atlasJob = null;
            if (job.IsFaulted)
            {
                log.Error("The pictures could not be drawn for the new window size: " + job.Exception!.InnerException);
                // The current pages stay; they are not tried again for this size.
                atlasScale = atlasJobScale;
            }
            else if (atlasJobScale == atlasWanted)
            {
                atlasScale = atlasJobScale;
                atlasUpload = new SvgAtlas.PreparedPages(GraphicsDevice, job.Result);
                return;
            }
        }

        if (atlasJob is null && atlasWanted != atlasScale)
        {
            StartAtlas(atlasWantedSize.width, atlasWantedSize.height, stage!.Canvas.Scale, inProcess: false);
        }
    }

    /// <summary>
    /// After a resize, makes a few milliseconds' worth of new glyphs a frame for the labels of the
    /// last frame drawn, and draws text at the new size once all are made.
    /// </summary>
    private void AdvanceGlyphs()
    {
        float target = glyphWarmer!.Target;
        // The frame after a size change is the costliest of all (Mesa makes the window's buffers anew): it is left alone.
        if (target > 0f && frame != sizeChangedAtFrame + 1 && glyphWarmer.Step(queue, 4.0))
        {
            renderer!.CanvasScale = target;
            metrics!.PixelsPerUnit = target;
            glyphsSwitchedAtFrame = frame;
        }

        if (resizedAtFrame >= 0 && resizeSettledAtFrame < 0 && !AtlasPending)
        {
            resizeSettledAtFrame = frame;
        }
    }

    /// <summary>
    /// A new page's texture is made once the frame's drawing is handed to Mesa, so that Mesa
    /// clearing it (15-30 ms for the 4096x2240 page of a 1920x1080 window) runs while Mesa's own
    /// threads draw the frame, not before or after; nothing draws from it until every page is whole.
    /// </summary>
    private void MakeAtlasTexture()
    {
        if (atlasUpload is { NeedsTexture: true } upload)
        {
            GlFlush.Now();
            upload.MakeTexture();
        }
    }

    /// <summary>Rows of a 4096-pixel-wide page uploaded per frame: 4 MB, about 2 ms when Mesa draws without a GPU.</summary>
    private const int AtlasRowsPerFrame = 256;


    private void OnResize(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1)
        {
            return;
        }

        if (applyingSize || graphics.IsFullScreen)
        {
            // Our own size change reporting back, or full screen, whose size is the display's (the game set it).
            return;
        }

        // Some desktops (a bare X server) ignore the minimum size asked of them: the window is kept to it here.
        ApplySize(Math.Max(bounds.Width, WindowState.MinimumWidth), Math.Max(bounds.Height, WindowState.MinimumHeight));
        windowedBounds = new PixelRect(Window.Position.X, Window.Position.Y, graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
    }

    private bool applyingSize;

    private void ApplySize(int width, int height)
    {
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        applyingSize = true;
        try
        {
            graphics.ApplyChanges();
        }
        finally
        {
            applyingSize = false;
        }

        stage!.SetScreenSize(width, height);
        sizeChangedAtFrame = frame;
        // Pictures are redrawn for the new size once the player stops dragging the window's edge.
        FollowCanvasScale(0.4);
    }

    /// <summary>
    /// The canvas scale changed (a resize, the interface scale): text keeps its glyphs, scaled, until
    /// those of the new scale are made (see AdvanceGlyphs), and the pictures are redrawn after the delay.
    /// </summary>
    private void FollowCanvasScale(double delay)
    {
        askedCanvasScale = stage!.Canvas.Scale;
        glyphWarmer!.Begin(askedCanvasScale == renderer!.CanvasScale ? 0f : askedCanvasScale);
        atlasRebuildAt = clock.TimeSinceStart + delay;
    }

    private bool f11Held;

    /// <summary>F11: borderless full screen on the window's display, and back to the window as it was.</summary>
    private void ToggleFullScreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedBounds = new PixelRect(Window.Position.X, Window.Position.Y, Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            graphics.IsFullScreen = true;
            ApplySize(mode.Width, mode.Height);
        }
        else
        {
            graphics.IsFullScreen = false;
            ApplySize(windowedBounds.width, windowedBounds.height);
            Window.Position = new Point(windowedBounds.x, windowedBounds.y);
        }

    }

    /// <summary>At quit: the window's place, its size out of full screen, and whether it was full screen, for the next run.</summary>
    private void KeepWindowState()
    {
        // A second copy on the same folder plays without saving, and leaves the window's file to the first.
        if (!keepsWindow || storage.ReadOnlyReason is not null)
        {
            return;
        }

        bool full = graphics.IsFullScreen;
        var b = full ? windowedBounds : new PixelRect(Window.Position.X, Window.Position.Y, Window.ClientBounds.Width, Window.ClientBounds.Height);
        try
        {
            new WindowState(b.x, b.y, b.width, b.height, full).Write(windowStatePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The window's size and place could not be kept: " + e.Message);
        }
    }

    private GameServices? services;

    /// <summary>The cloud the save is kept in, closed with the window.</summary>
    private CloudConnection? cloud;
    private bool restartPending;
    private DbusNotifier? notifier;

    /// <summary>Only a player's own session hands its notifications to the helper at quit, and stops the last one at its start.</summary>
    private bool HandsOverNotifications => options.SmokeFrames is null && options.BenchmarkFrames is null && !options.LateGame && storage.ReadOnlyReason is null;

    /// <summary>Notifications as toasts and desktop popups; a benchmark keeps off the bus so its figures are the game's alone.</summary>
    private LocalNotificationScheduler CreateNotifications()
    {
        notifier = options.BenchmarkFrames is null ? new DbusNotifier(null, log.Warning) : null;
        var notifications = new LocalNotificationScheduler(clock, notifier);
        if (HandsOverNotifications)
        {
            notifications.AllCancelled += () => NotificationHandOver.Stop(dataDir);
        }

        if (options.TryNotificationSeconds is int seconds)
        {
            // After the game's own start-up cancel, so that cancel does not take it away.
            void ScheduleSample()
            {
                notifications.AllCancelled -= ScheduleSample;
                notifications.Schedule(seconds, "Notifications reach you", "This is how Precinct tells you that a room is finished.", int.MaxValue, 0);
            }

            notifications.AllCancelled += ScheduleSample;
        }

        return notifications;
    }

    /// <summary>At quit: what is still to come goes to the delivery helper; the desktop's last calls go out.</summary>
    public void HandOverNotifications()
    {
        if (HandsOverNotifications && services is not null)
        {
            NotificationHandOver.Start(dataDir, services.Notifications.Pending, options.ClockOffset, log.Warning);
        }

        notifier?.Dispose();
    }

    /// <summary>Asked by the game (after a restore): at the start of the next frame a new stage and scene are built from the stored save, on the same storage, services, atlas and renderer.</summary>
    private void RestartScene() => restartPending = true;

    private void StartNewScene()
    {
        restartPending = false;
        var old = stage!;
        old.TearDown();
        stage = new Stage(old.Context, content.Art, metrics, audio);
        stage.SetScreenSize(old.ScreenSize.X, old.ScreenSize.Y);
        stage.SetFocused(IsActive);
        scene = GameScene.Build(stage, content, services!);
    }

    protected override void Update(GameTime gameTime)
    {
        if (restartPending)
        {
            StartNewScene();
        }

        TimeFrame();
        var stage = this.stage!;
        bool measured = IsMeasuredFrame();
        long allocBefore = measured ? GC.GetAllocatedBytesForCurrentThread() : 0;
        watch.Restart();

        clock.BeginFrame(options.SmokeFrames is not null || options.BenchmarkFrames is not null ? 1d / 60d : gameTime.ElapsedGameTime.TotalSeconds);
        ScriptedResize();
        if (clock.TimeSinceStart >= atlasRebuildAt)
        {
            atlasRebuildAt = double.MaxValue;
            atlasWantedSize = (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            atlasWanted = AtlasScale.For(atlasWantedSize.height, stage.Canvas.Scale);
        }

        AdvanceAtlas();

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
        if (stage.Canvas.Scale != askedCanvasScale)
        {
            // The player changed the interface scale: the same path as a resize, without waiting.
            FollowCanvasScale(0.0);
        }

        watch.Stop();
        if (measured)
        {
            updateMs[frame - BenchmarkWarmupFrames] = watch.Elapsed.TotalMilliseconds;
            NoteAllocation(GC.GetAllocatedBytesForCurrentThread() - allocBefore, drawing: false);
        }

        if (quitRequested)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    /// <summary>
    /// Called as a frame begins, once the last one is on the screen: notes when the first frame
    /// was shown (from the start of the process) and, after a scripted resize, how long each frame
    /// took until the new pictures and glyphs were in place.
    /// </summary>
    private void TimeFrame()
    {
        if (frame == 1 && double.IsNaN(firstFrameMs))
        {
            firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }

        if (resizedAtFrame >= 0 && (resizeSettledAtFrame < 0 || frame - 1 <= resizeSettledAtFrame))
        {
            double ms = frameWatch.Elapsed.TotalMilliseconds;
            if (resizeFrameMs.Count == 0 || ms > longestResizeFrameMs)
            {
                longestResizeFrameMs = ms;
                longestResizeFrame = frame - 1;
            }

            resizeFrameMs.Add(ms);
        }

        frameWatch.Restart();
    }

    /// <summary>A smoke or benchmark run's scripted window sizes, as if the player dragged the window's edge.</summary>
    private void ScriptedResize()
    {
        foreach (var (resizeFrame, width, height) in options.Resizes)
        {
            if (resizeFrame == frame)
            {
                frameWatch.Restart();
                ApplySize(width, height);
                resizedAtFrame = frame;
                atlasSwappedAtFrame = glyphsSwitchedAtFrame = resizeSettledAtFrame = -1;
                resizeFrameMs.Clear();
            }
        }
    }

    /// <summary>Whether new pictures are still being made or uploaded for the window's size.</summary>
    private bool AtlasPending => glyphWarmer!.Target > 0f || atlasJob is not null || atlasUpload is not null || atlasRebuildAt < double.MaxValue || atlasWanted != atlasScale;

    /// <summary>
    /// A smoke run that ends well after a scripted resize (half a second or more) shows the new
    /// pictures and glyphs: it runs on until they are in place, so its screenshot does not depend
    /// on how fast the machine made them. One that ends sooner shows the frames in between.
    /// </summary>
    private bool WaitsForResize(int smokeFrames) =>
        resizedAtFrame >= 0 && smokeFrames >= resizedAtFrame + 30 && AtlasPending && frame < smokeFrames + 5000;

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
        foreach (var (pressFrame, key) in options.Presses)
        {
            if (pressFrame == frame)
            {
                // F11 is the window's own; every other key goes to the game as a key event would.
                if (key == Precinct.Engine.Input.Key.F11)
                {
                    ToggleFullScreen();
                }
                else
                {
                    stage.Input.PressKey(key);
                }
            }
        }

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
        // Before this frame's drawing, while Mesa has none queued: adding a glyph to the font's
        // texture after it would first wait for the whole frame to be drawn.
        AdvanceGlyphs();
        GraphicsDevice.Clear(new Color(0x5F, 0xB8, 0xF5));
        stage!.Render(queue);
        renderer!.Draw(queue);
        MakeAtlasTexture();
        watch.Stop();
        if (measured)
        {
            drawMs[frame - BenchmarkWarmupFrames] = watch.Elapsed.TotalMilliseconds;
            NoteAllocation(GC.GetAllocatedBytesForCurrentThread() - allocBefore, drawing: true);
            maxDrawCalls = Math.Max(maxDrawCalls, renderer.LastDrawCalls);
        }

        frame++;
        if (options.SmokeFrames is int smoke && frame >= smoke && !WaitsForResize(smoke))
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
        if (resizedAtFrame >= 0)
        {
            var c = System.Globalization.CultureInfo.InvariantCulture;
            var sorted = resizeFrameMs.Order().ToArray();
            Console.Out.WriteLine("resize at frame " + resizedAtFrame.ToString(c) + ": new pictures in place at frame " + atlasSwappedAtFrame.ToString(c)
                + ", new glyphs at frame " + glyphsSwitchedAtFrame.ToString(c) + "; " + sorted.Length.ToString(c) + " frames until then: median "
                + (sorted.Length > 0 ? sorted[sorted.Length / 2] : 0).ToString("0.0", c) + " ms, longest "
                + longestResizeFrameMs.ToString("0.0", c) + " ms (frame " + longestResizeFrame.ToString(c) + ")");
        }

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
        if (allocNoted > 0)
        {
            var where = new System.Text.StringBuilder("alloc_frames");
            for (int i = 0; i < allocNoted; i++)
            {
                where.Append(' ').Append(allocInDraw[i] ? "draw@" : "update@").Append(allocFrames[i]).Append(':').Append(allocAmounts[i]);
            }

            Console.Out.WriteLine(where.ToString());
        }
        var g = scene!.gameController;
        Console.Out.WriteLine("view " + (g.mapNode.activeSelf ? "map" : "station") + ", missions " + g.missionController.activeMissions.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", screens open " + g.navigationController.Stack.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.WriteLine("first_frame_ms " + firstFrameMs.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        var (handedOver, onDisk, savedBytes) = TimeSaves(200);
        Console.Out.WriteLine("save_ms_p50 " + Percentile(handedOver, 0.50).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.WriteLine("save_ms_p99 " + Percentile(handedOver, 0.99).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.WriteLine("save_alloc_bytes_p50 " + Percentile(savedBytes, 0.50).ToString("0", System.Globalization.CultureInfo.InvariantCulture));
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
    private (double[] handedOver, double[] onDisk, double[] allocated) TimeSaves(int count)
    {
        var handedOver = new double[count];
        var onDisk = new double[count];
        var allocated = new double[count];
        for (int i = 0; i < count; i++)
        {
            // The same record twice in a row is no write at all; forgetting the stored text first makes each timed save a real one.
            storage.SetString(Precinct.Game.Core.Save.SaveGameStore.SaveKey, "");
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            scene!.gameController.Save();
            handedOver[i] = watch.Elapsed.TotalMilliseconds;
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            storage.WaitForWrites();
            watch.Stop();
            onDisk[i] = watch.Elapsed.TotalMilliseconds;
        }

        return (handedOver, onDisk, allocated);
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
        KeepWindowState();
        storage.Flush();
        storage.WaitForWrites();
        appEventSink?.Flush();
        mobileEventSink?.Flush();
        renderer?.Dispose();
        cloud?.Dispose();
        atlas?.Dispose();
        audio?.Dispose();
        base.UnloadContent();
    }
}
