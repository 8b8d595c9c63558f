using Precinct.Engine;
using Precinct.Engine.Hosting;
using Precinct.Game.Content;
using Precinct.Game.Core;

namespace Precinct.Game.Tests.Support;

/// <summary>The whole scene on a headless host, built from the repository's content.</summary>
public sealed class TestGame
{
    private static readonly Lazy<GameContent> SharedContent = new(() => ContentLoader.LoadOrThrow(new Precinct.Desktop.Platform.FolderContentSource(RepositoryContent.Folder)));

    public TestGame(int width = 1334, int height = 750)
    {
        Host = HeadlessHost.Create(SharedContent.Value.Art, new DateTime(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc), TimeSpan.FromHours(2), 7);
        Host.SetScreenSize(width, height);
        Scene = StationScene.Build(Host.Stage, SharedContent.Value);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public StationScene Scene { get; }

    public Stage Stage => Host.Stage;
}
