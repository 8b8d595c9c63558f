using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// A sheet that stands for the outside world (an ad playing, a payment or sign-in sheet), shown on
/// the overlay layer over every screen and dialog. While it is up nothing below it takes the
/// pointer, the wheel or the back key; the back key presses its own close or cancel.
/// </summary>
public class Overlay : UIObject
{
    public Overlay(string name)
        : base(name)
    {
        Stretch();
        SetActive(false);
    }

    /// <summary>Whether the music is lowered while this overlay is up, as while an ad plays its own sound; it may change while shown.</summary>
    public bool ducksMusic;

    /// <summary>The layer the overlay was last shown on (or put in line for), or none yet.</summary>
    public OverlayLayer? layer { get; internal set; }

    /// <summary>Whether this is the overlay on top of everything now (one waiting its turn is not).</summary>
    public bool IsShown => layer is not null && ReferenceEquals(layer.Current, this);

    /// <summary>The button the back key presses while the overlay is up: its close or cancel. Without one the back key does nothing at all.</summary>
    protected UIButton? backButton;

    /// <summary>Shows the overlay on the layer, or puts it in line when another one is up.</summary>
    public void Show(OverlayLayer on) => on.Show(this);

    /// <summary>Takes the overlay away (or out of the line); the next waiting one comes up.</summary>
    public void Close() => layer?.Close(this);

    /// <summary>The back key reached the overlay: it presses the back button as a click would.</summary>
    public virtual void OnBackPressed() => backButton?.Click();

    /// <summary>Right after the overlay came up on top.</summary>
    protected internal virtual void OnShown()
    {
    }

    /// <summary>Right after the overlay was taken away.</summary>
    protected internal virtual void OnClosed()
    {
    }
}
