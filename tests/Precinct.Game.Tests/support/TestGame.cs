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

    private static readonly Lazy<GameContent> SharedContent = new(() => ContentLoader.LoadOrThrow(new Precinct.Desktop.Platform.FolderContentSource(RepositoryContent.Folder)));

    public TestGame(int width = 1334, int height = 750, IKeyValueStorage? storage = null, DateTime? utcStart = null, ulong seed = 7)
        : this(HeadlessGame.Start(Content, storage ?? new MemoryKeyValueStorage(), utcStart ?? DefaultStart, TimeSpan.FromHours(2), seed, width, height))
    {
    }

    private TestGame(HeadlessGame game)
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

    /// <summary>Moves the wall clock on (as if the player waited) and runs one frame.</summary>
    public void Wait(TimeSpan span)
    {
        Host.Clock.Advance(span);
        Host.Step();
    }
}
