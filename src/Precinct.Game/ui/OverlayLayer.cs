using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// The layer above the navigation stack (under the tooltip) where overlays show, one at a time;
/// another one asked for meanwhile waits its turn. While an overlay is up a dimmed backdrop
/// covers the whole window and catches the pointer, so no tap, drag or wheel turn reaches the
/// screens, the HUD or the station below, and the back key goes to the overlay alone.
/// </summary>
public sealed class OverlayLayer : UIObject
{
    private readonly List<Overlay> waiting = new();
    private bool musicDucked;

    public OverlayLayer()
        : base("OverlayLayer")
    {
        Stretch();
        blocker = new UIImage("OverlayBlocker", "ui/white") { color = Palette.Backdrop };
        blocker.Stretch();
        AddChild(blocker);
        blocker.SetActive(false);
    }

    public GameController gameController = null!;

    /// <summary>Covers everything below the overlay and stops the pointer there.</summary>
    public readonly UIImage blocker;

    /// <summary>The overlay up now, or none.</summary>
    public Overlay? Current { get; private set; }

    /// <summary>Whether an overlay is up, so nothing below it may take input.</summary>
    public bool IsBlocking => Current is not null;

    public int WaitingCount => waiting.Count;

    /// <summary>Brings the overlay up over everything, or puts it in line behind the one that is up.</summary>
    public void Show(Overlay overlay)
    {
        if (ReferenceEquals(Current, overlay) || waiting.Contains(overlay))
        {
            return;
        }

        overlay.layer = this;
        if (Current is not null)
        {
            waiting.Add(overlay);
            return;
        }

        Bring(overlay);
    }

    /// <summary>Takes the overlay away, or out of the line; the first waiting one comes up in its place.</summary>
    public void Close(Overlay overlay)
    {
        if (waiting.Remove(overlay) || !ReferenceEquals(Current, overlay))
        {
            return;
        }

        Current = null;
        overlay.SetActive(false);
        blocker.SetActive(false);
        overlay.OnClosed();
        if (Current is null && waiting.Count > 0)
        {
            var next = waiting[0];
            waiting.RemoveAt(0);
            Bring(next);
        }

        FollowMusicDuck();
    }

    /// <summary>The back key: the overlay up takes it (its own close or cancel). False when none is up.</summary>
    public bool OnBackPressed()
    {
        if (Current is not { } overlay)
        {
            return false;
        }

        overlay.OnBackPressed();
        return true;
    }

    /// <summary>An overlay may lower the music only once its ad starts, so the flag is followed every frame.</summary>
    protected override void Update() => FollowMusicDuck();

    private void Bring(Overlay overlay)
    {
        if (!ReferenceEquals(overlay.parent, this))
        {
            AddChild(overlay);
        }

        Current = overlay;
        blocker.SetActive(true);
        overlay.SetActive(true);
        overlay.OnShown();
        FollowMusicDuck();
    }

    private void FollowMusicDuck()
    {
        bool duck = Current is { ducksMusic: true };
        if (duck != musicDucked)
        {
            musicDucked = duck;
            gameController.sfxController.SetMusicDucked(duck);
        }
    }
}
