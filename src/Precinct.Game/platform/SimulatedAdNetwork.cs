using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>How a scripted load answers.</summary>
public enum AdLoadOutcome
{
    Fill,
    NoFill,
    NetworkError,

    /// <summary>The load never answers.</summary>
    Hang,
}

/// <summary>How a scripted show plays: watched to its end, or closed after some seconds; the reward may come after the close.</summary>
public readonly record struct AdShowScript(float? closeAfterSeconds = null, float? rewardAfterCloseSeconds = null)
{
    public static AdShowScript WatchToEnd => default;

    public static AdShowScript CloseAfter(float seconds) => new(seconds);

    public static AdShowScript LateReward(float secondsAfterClose) => new(null, secondsAfterClose);
}

/// <summary>
/// Our own ad network, in process: loads answer 1–3 s of game time later, filled or not by its
/// own random stream (so ads never shift the game's draws), loaded ads expire after an hour, and
/// the ad is a house-ad card played on the game's overlay surface. Tests script the next loads
/// and shows and can let every ad watch itself.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public const string HouseAppId = "house-app";
    public const string HouseVideoUnit = "house-rewarded-video";
    public const string HouseInterstitialUnit = "house-interstitial";
    public const float VideoLength = 15f;
    public const float InterstitialLength = 5f;
    public const double ExpirySeconds = 3600;

    private readonly IClock clock;
    private readonly RandomSource random;
    private readonly Queue<AdLoadOutcome> videoLoads = new();
    private readonly Queue<AdLoadOutcome> interstitialLoads = new();
    private readonly Queue<AdShowScript> shows = new();
    private readonly HashSet<string> knownUnits = new(StringComparer.Ordinal) { HouseVideoUnit, HouseInterstitialUnit, "house-rewarded-video-ios", "house-interstitial-ios" };
    private readonly SimulatedVideo video;
    private MainThreadQueue? queue;
    private IAdSurface? surface;

    public SimulatedAdNetwork(IClock clock, ulong seed)
    {
        this.clock = clock;
        random = new RandomSource(seed);
        video = new SimulatedVideo(this);
    }

    /// <summary>The share of video loads that fill, 0 to 1.</summary>
    public float VideoFillRate { get; set; } = 0.8f;

    /// <summary>The share of interstitial loads that fill, 0 to 1.</summary>
    public float InterstitialFillRate { get; set; } = 0.95f;

    /// <summary>Every ad plays itself: watched to its end (or as scripted) and closed, with no one pressing anything.</summary>
    public bool AutoWatch { get; set; }

    public string? AppId { get; private set; }

    /// <summary>What the start-up told the network about consent: always nothing, as no one asked the player.</summary>
    public bool? ConsentGiven => null;

    /// <summary>The ad playing now, or none.</summary>
    public HouseAdPlay? Playing { get; private set; }

    /// <summary>How many rewarded-video listeners are set: one at most, whatever the restarts.</summary>
    public int VideoListenerCount => video.listener is null ? 0 : 1;

    /// <summary>Interstitials created and not yet destroyed.</summary>
    public int LiveInterstitials { get; private set; }

    public IRewardedVideoClient RewardedVideo => video;

    public void ScriptVideoLoad(params AdLoadOutcome[] outcomes)
    {
        foreach (var o in outcomes)
        {
            videoLoads.Enqueue(o);
        }
    }

    public void ScriptInterstitialLoad(params AdLoadOutcome[] outcomes)
    {
        foreach (var o in outcomes)
        {
            interstitialLoads.Enqueue(o);
        }
    }

    public void ScriptShow(AdShowScript script) => shows.Enqueue(script);

    public void Attach(MainThreadQueue queue, IAdSurface surface)
    {
        this.queue = queue;
        this.surface = surface;
        // Whatever the old scene had loading or playing belongs to it and is dropped.
        video.Reset();
        Playing = null;
    }

    public void Initialize(string appId) => AppId = appId;

    public IInterstitialClient CreateInterstitial(string unitId)
    {
        LiveInterstitials++;
        return new SimulatedInterstitial(this, unitId);
    }

    private void Post(Action action) => queue?.Post(action);

    private void PostAfter(float seconds, Action action) => queue?.PostAfter(seconds, action);

    /// <summary>
    /// Sends a load on its way: it answers 1–3 s later, as the script says (its next entry taken
    /// when the answer is due), else as the fill rate draws; an unknown unit always fails.
    /// </summary>
    private void StartLoad(string unitId, Queue<AdLoadOutcome> script, Func<float> fillRate, Func<bool> stillWanted, Action onFill, Action<string> onFail)
    {
        float delay = random.Range(1f, 3f);
        PostAfter(delay, () =>
        {
            if (!stillWanted())
            {
                return;
            }

            var outcome = !knownUnits.Contains(unitId) ? AdLoadOutcome.NetworkError
                : script.Count > 0 ? script.Dequeue()
                : random.Value < fillRate() ? AdLoadOutcome.Fill
                : random.Value < 0.75f ? AdLoadOutcome.NoFill : AdLoadOutcome.NetworkError;
            switch (outcome)
            {
                case AdLoadOutcome.Fill:
                    onFill();
                    break;
                case AdLoadOutcome.NoFill:
                    onFail("No fill");
                    break;
                case AdLoadOutcome.NetworkError:
                    onFail(knownUnits.Contains(unitId) ? "Network error" : "Unknown ad unit: " + unitId);
                    break;
            }
        });
    }

    /// <summary>Puts a house ad on the surface and plays it; the notifications go to <paramref name="sink"/>.</summary>
    private HouseAdPlay Play(bool isVideo, IPlaySink sink)
    {
        var script = shows.Count > 0 ? shows.Dequeue() : AdShowScript.WatchToEnd;
        bool scripted = AutoWatch || script != AdShowScript.WatchToEnd;
        var play = new HouseAdPlay(clock, isVideo, isVideo ? VideoLength : InterstitialLength, p => ClosePlay(p, sink, script), p => Post(sink.LeftApplication));
        Playing = play;
        surface?.Present(play);
        Post(sink.Opened);
        Post(sink.Started);
        PostAfter(play.Length, () =>
        {
            if (play.IsClosed)
            {
                return;
            }

            if (isVideo && script.rewardAfterCloseSeconds is null)
            {
                sink.Rewarded();
            }

            if (scripted && script.closeAfterSeconds is null)
            {
                ClosePlay(play, sink, script);
            }
        });
        if (script.closeAfterSeconds is { } closeAt && closeAt < play.Length)
        {
            PostAfter(closeAt, () => ClosePlay(play, sink, script));
        }

        return play;
    }

    private void ClosePlay(HouseAdPlay play, IPlaySink sink, AdShowScript script)
    {
        if (play.IsClosed)
        {
            return;
        }

        bool ended = play.HasEnded;
        play.IsClosed = true;
        if (ReferenceEquals(Playing, play))
        {
            Playing = null;
        }

        surface?.Dismiss(play);
        Post(sink.Closed);
        if (ended && play.IsVideo && script.rewardAfterCloseSeconds is { } late)
        {
            PostAfter(late, sink.Rewarded);
        }
    }

    private interface IPlaySink
    {
        void Opened();

        void Started();

        void Rewarded();

        void Closed();

        void LeftApplication();
    }

    private sealed class SimulatedVideo : IRewardedVideoClient, IPlaySink
    {
        private readonly SimulatedAdNetwork network;
        private int generation;
        private bool loaded;
        private double loadedAt;
        internal IRewardedVideoListener? listener;

        public SimulatedVideo(SimulatedAdNetwork network) => this.network = network;

        public bool IsLoaded => loaded && network.clock.TimeSinceStart - loadedAt < ExpirySeconds;

        public void SetListener(IRewardedVideoListener? listener) => this.listener = listener;

        public void Reset()
        {
            generation++;
            loaded = false;
        }

        public void Load(string unitId)
        {
            int asked = ++generation;
            loaded = false;
            network.StartLoad(unitId, network.videoLoads, () => network.VideoFillRate, () => asked == generation, () =>
            {
                loaded = true;
                loadedAt = network.clock.TimeSinceStart;
                listener?.OnVideoLoaded();
            }, message => listener?.OnVideoFailedToLoad(message));
        }

        public void Show()
        {
            if (!IsLoaded)
            {
                return;
            }

            loaded = false;
            network.Play(true, this);
        }

        void IPlaySink.Opened() => listener?.OnVideoOpened();

        void IPlaySink.Started() => listener?.OnVideoStarted();

        void IPlaySink.Rewarded() => listener?.OnVideoRewarded("reward", 1);

        void IPlaySink.Closed() => listener?.OnVideoClosed();

        void IPlaySink.LeftApplication() => listener?.OnVideoLeftApplication();
    }

    private sealed class SimulatedInterstitial : IInterstitialClient, IPlaySink
    {
        private readonly SimulatedAdNetwork network;
        private readonly string unitId;
        private IInterstitialListener? listener;
        private bool loaded;
        private bool destroyed;
        private double loadedAt;

        public SimulatedInterstitial(SimulatedAdNetwork network, string unitId)
        {
            this.network = network;
            this.unitId = unitId;
        }

        public bool IsLoaded => !destroyed && loaded && network.clock.TimeSinceStart - loadedAt < ExpirySeconds;

        public void SetListener(IInterstitialListener? listener) => this.listener = listener;

        public void Load()
        {
            if (destroyed)
            {
                return;
            }

            network.StartLoad(unitId, network.interstitialLoads, () => network.InterstitialFillRate, () => !destroyed, () =>
            {
                loaded = true;
                loadedAt = network.clock.TimeSinceStart;
                listener?.OnAdLoaded();
            }, message => listener?.OnAdFailedToLoad(message));
        }

        public void Show()
        {
            if (!IsLoaded)
            {
                return;
            }

            loaded = false;
            network.Play(false, this);
        }

        public void Destroy()
        {
            if (!destroyed)
            {
                destroyed = true;
                listener = null;
                network.LiveInterstitials--;
            }
        }

        void IPlaySink.Opened() => Tell(l => l.OnAdOpened());

        void IPlaySink.Started()
        {
        }

        void IPlaySink.Rewarded()
        {
        }

        void IPlaySink.Closed() => Tell(l => l.OnAdClosed());

        void IPlaySink.LeftApplication() => Tell(l => l.OnAdLeftApplication());

        private void Tell(Action<IInterstitialListener> say)
        {
            if (!destroyed && listener is { } l)
            {
                say(l);
            }
        }
    }
}
