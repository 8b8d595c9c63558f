using Precinct.Engine;

namespace Precinct.Game.UI;

/// <summary>The HUD's keyboard: the keys screen, the display and sound screen, and what reads the keys.</summary>
public sealed partial class Hud
{
    public KeysOverlay keysOverlay = null!;
    public DisplaySettingsVC displaySettingsVC = null!;
    public KeyboardControls keyboardControls = null!;

    /// <summary>Adds the two screens to the canvas (in the screens' layer, so added with them) and the keys' reader to the systems.</summary>
    public void AddKeyboard(Stage stage)
    {
        keysOverlay = stage.Canvas.AddChild(new KeysOverlay(this));
        displaySettingsVC = stage.Canvas.AddChild(new DisplaySettingsVC(this));
        keyboardControls = stage.Systems.AddChild(new KeyboardControls(this));
    }

    /// <summary>The canvas takes this computer's interface scale now and whenever it changes.</summary>
    private void FollowPreferences()
    {
        var preferences = gameController.settingsController.preferences;
        void Apply() => stage!.Canvas.SetUiScale(preferences.UiScale);
        preferences.Changed += Apply;
        Apply();
    }
}
