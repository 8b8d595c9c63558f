using System.Text.Json;
using Precinct.Engine;
using Precinct.Engine.Hosting;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;

namespace Precinct.Game.Tests.Support;

/// <summary>The whole game on a headless host, built from the repository's content.</summary>
public sealed class TestGame
{
    public static readonly DateTime DefaultStart = new(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc);

    private static readonly Lazy<GameContent> SharedContent = new(() => ContentLoader.LoadOrThrow(RepositoryContent.Source));

    /// <remarks>A new game starts with the tutorial done unless <paramref name="tutorial"/> asks for the guided start.</remarks>
    public TestGame(int width = 1334, int height = 750, IKeyValueStorage? storage = null, DateTime? utcStart = null, ulong seed = 7, bool tutorial = false)
        : this(HeadlessGame.Start(Content, storage ?? new MemoryKeyValueStorage(), utcStart ?? DefaultStart, TimeSpan.FromHours(2), seed, width, height, tutorial: tutorial))
    {
    }

    /// <summary>A game already started (with a cloud, say), played through the same steps.</summary>
    public TestGame(HeadlessGame game)
    {
        Headless = game;
    }

    public static GameContent Content => SharedContent.Value;

    public HeadlessGame Headless { get; }

    public HeadlessHost Host => Headless.Host;

    public GameScene Scene => Headless.Scene;

    public GameController Game => Headless.Game;

    public Stage Stage => Host.Stage;

    /// <summary>Opens the same save again after some time away.</summary>
    public TestGame Reopen(TimeSpan away) => new(Headless.Reopen(Content, away));

    /// <summary>Opens the same save again after some time away, with <paramref name="beforeFirstFrame"/> run on the new scene before it starts.</summary>
    public TestGame Reopen(TimeSpan away, Action<GameScene> beforeFirstFrame) => new(Headless.Reopen(Content, away, beforeFirstFrame: beforeFirstFrame));

    /// <summary>Moves the wall clock on (as if the player waited) and runs one frame.</summary>
    public void Wait(TimeSpan span)
    {
        Host.Clock.Advance(span);
        Host.Step();
    }

    /// <summary>The analytics events sent so far, or those after the first <paramref name="since"/>, with their parameters.</summary>
    public List<(string name, JsonElement parameters)> Events(int since = 0)
    {
        var events = new List<(string, JsonElement)>();
        foreach (var line in Headless.AppEvents.Lines.Skip(since))
        {
            var root = JsonDocument.Parse(line).RootElement;
            events.Add((root.GetProperty("event").GetString()!, root.TryGetProperty("params", out var p) ? p.Clone() : default));
        }

        return events;
    }

    /// <summary>The names of the analytics events sent so far, or of those after the first <paramref name="since"/>.</summary>
    public List<string> EventNames(int since = 0) => Events(since).ConvertAll(e => e.name);

    public int CountEvents(string eventName, int since = 0) => Events(since).Count(e => e.name == eventName);

    /// <summary>How many events were sent so far: a mark to read later events from.</summary>
    public int EventMark() => Headless.AppEvents.Lines.Count;

    /// <summary>Sets a balance to <paramref name="amount"/> through the wallet.</summary>
    public void SetBalance(int currencyId, int amount)
    {
        var wallet = Game.walletController;
        wallet.Add(currencyId, amount - wallet.GetBalance(currencyId));
        Assert.Equal(amount, wallet.GetBalance(currencyId));
    }
}
