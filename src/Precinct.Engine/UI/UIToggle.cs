using Precinct.Engine.Scene;

namespace Precinct.Engine.UI;

/// <summary>A button that flips between on and off, showing its check mark while on.</summary>
public class UIToggle : UIButton
{
    private bool on;

    public UIToggle(string name = "Toggle", string? sprite = null)
        : base(name, sprite)
    {
    }

    /// <summary>Shown while the toggle is on.</summary>
    public SceneObject? checkmark;

    /// <summary>Shown while the toggle is off, if set.</summary>
    public SceneObject? offGraphic;

    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Changes the state without telling the listeners (when a screen shows saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            RefreshGraphics();
            return;
        }

        on = value;
        RefreshGraphics();
        if (notify)
        {
            onValueChanged?.Invoke(on);
        }
    }

    private void RefreshGraphics()
    {
        checkmark?.SetActive(on);
        offGraphic?.SetActive(!on);
    }

    protected override void OnFirstActivate() => RefreshGraphics();

    protected override void OnClick() => isOn = !isOn;
}
