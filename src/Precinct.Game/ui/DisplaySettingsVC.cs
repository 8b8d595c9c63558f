/*
 * Shows and edits the display and sound preferences, with the preferences object as the only
 * source of truth. Refresh runs before the screen appears and on every update, copying the stored
 * values into the controls without raising their change events. A change by the player goes the
 * other way: the handler writes the preference and saves it, and the next Refresh brings the
 * labels and buttons into line. The constructor lays the controls out in five rows, using the
 * small helpers at the end. The screen must be on a stage when it refreshes or saves.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// "Display & sound", opened from the settings: the interface size (80–150 % in steps of 10,
/// taken at once), the music and effects volumes, the mute switch (the F8 key turns it too) and
/// reduced motion. Everything here belongs to this computer and is kept with its preferences,
/// never in the save. The sound switches of the settings stay: off there is off whatever the volume.
/// </summary>
public sealed class DisplaySettingsVC : ViewController
{
    public const float PanelWidth = 900f;
    public const float PanelHeight = 580f;
    public const int VolumeStep = 5;
    /// <summary>
    /// Used both for the step itself and by RoomToGrow to test the next size, so the up button
    /// always judges the step it would take.
    /// </summary>
    public const int ScaleStep = 10;

    /// <summary>
    /// Row i starts at -30 - 88 * i, so rows 0 to 4 start at -30, -118, -206, -294 and -382. The
    /// last row's 60 high icon ends at 442, inside the body's height of 480.
    /// </summary>
    private const float RowTop = -30f;
    private const float RowStep = 88f;
    private const float CaptionX = 100f;
    private const float ControlX = 400f;

    private readonly Hud hud;
    /// <summary>
    /// The percentages the labels show now; -1 matches no percentage in use, so the first Refresh
    /// writes all three texts.
    /// </summary>
    private int shownScale = -1, shownMusic = -1, shownEffects = -1;

    public DisplaySettingsVC(Hud hud)
        : base("DisplaySettingsVC", "DisplaySettings")
    {
        this.hud = hud;
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "DISPLAY & SOUND", Ui.Top, new Vector2(0f, -16f), new Vector2(600f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);

        Caption(body, "UiScale", "icon/settings", "Interface size", 0);
        scaleDownButton = Ui.TextButton(body, "UiScaleDownButton", "ui/button_blue", "−", Ui.TopLeft, new Vector2(ControlX, Row(0) + 2f), new Vector2(76f, 64f), 36f);
        scaleLabel = Ui.Label(body, "UiScaleLabel", "", Ui.TopLeft, new Vector2(ControlX + 88f, Row(0) - 8f), new Vector2(150f, 48f), 30f, Palette.Ink, bold: true);
        scaleUpButton = Ui.TextButton(body, "UiScaleUpButton", "ui/button_blue", "+", Ui.TopLeft, new Vector2(ControlX + 250f, Row(0) + 2f), new Vector2(76f, 64f), 36f);
        // Fits between two rows: it runs from -94 to -120, below the size buttons, which end at
        // -92, and above the music label, which starts at -126.
        roomNote = Ui.Label(body, "UiScaleRoomNote", "A larger size needs more room than this window has.", Ui.TopLeft, new Vector2(ControlX, Row(0) - 64f), new Vector2(440f, 26f), 18f, Palette.Ink, TextAlignment.Left);
        roomNote.minFontSize = 14f;
        scaleDownButton.onClick += () => StepScale(-ScaleStep);
        scaleUpButton.onClick += () => StepScale(ScaleStep);

        Caption(body, "MusicVolume", "icon/music", "Music volume", 1);
        (musicSlider, musicLabel) = VolumeRow(body, "MusicVolume", 1);
        // Reached by the player's changes only, since Refresh sets the slider without notifying.
        musicSlider.onValueChanged += OnMusicVolumeChanged;
        Caption(body, "EffectsVolume", "icon/speaker", "Effects volume", 2);
        (effectsSlider, effectsLabel) = VolumeRow(body, "EffectsVolume", 2);
        effectsSlider.onValueChanged += OnEffectsVolumeChanged;
        // The click is tied to the release rather than to the change, so a drag through many
        // values does not play one at each step.
        effectsSlider.onReleased += OnEffectsSliderReleased;

        Caption(body, "Mute", "icon/mute", "Mute (F8)", 3);
        muteToggle = Switch(body, "MuteToggle", ControlX, Row(3));
        muteToggle.onValueChanged += OnMuteChanged;
        Caption(body, "ReduceMotion", "icon/fast_forward", "Reduce motion", 4);
        reduceMotionToggle = Switch(body, "ReduceMotionToggle", ControlX, Row(4));
        reduceMotionToggle.onValueChanged += OnReduceMotionChanged;

        // OnCloseButtonPressed plays the click, so the button's own is turned off to avoid hearing
        // two.
        closeButton = AddCloseButton(panel, "DisplaySettingsCloseButton", OnCloseButtonPressed, playsClickSound: false);
    }

    public readonly UIButton closeButton;
    public readonly UIButton scaleDownButton;
    public readonly UIButton scaleUpButton;
    public readonly UILabel scaleLabel;

    /// <summary>Shown while a larger interface would not leave the screens the room they need in this window.</summary>
    public readonly UILabel roomNote;
    public readonly UISlider musicSlider;
    public readonly UILabel musicLabel;
    public readonly UISlider effectsSlider;
    public readonly UILabel effectsLabel;
    public readonly UIToggle muteToggle;
    public readonly UIToggle reduceMotionToggle;

    /// <summary>
    /// Looked up through the hud at each use, so the hud's game controller must be set before the
    /// screen opens, but not yet when it is built.
    /// </summary>
    private Preferences Preferences => hud.gameController.settingsController.preferences;

    public void Open() => hud.gameController.navigationController.PresentViewController(this);

    /// <summary>
    /// Fills the controls before the screen is seen, so it does not open with empty labels or old
    /// switch positions.
    /// </summary>
    protected override void OnWillAppear(bool newlyPresented) => Refresh();

    protected override void Update()
    {
        base.Update();
        Refresh();
    }

    /// <summary>Shows the preferences as they stand (the mute key may turn them while the screen is up); text only when a value changed.</summary>
    private void Refresh()
    {
        var p = Preferences;
        // The four setters must stay the silent ones: with notification, showing a value changed
        // elsewhere would run its handler, save again and, for the switches, play a click.
        musicSlider.SetValueWithoutNotify(p.musicVolumePercent);
        effectsSlider.SetValueWithoutNotify(p.effectsVolumePercent);
        muteToggle.SetIsOnWithoutNotify(p.muted);
        reduceMotionToggle.SetIsOnWithoutNotify(p.reduceMotion);
        scaleDownButton.interactable = p.uiScalePercent > Preferences.MinUiScalePercent;
        bool roomToGrow = RoomToGrow(p.uiScalePercent);
        // Two separate limits: the largest size allowed, and the room the window has. Resizing the
        // window can change the second while the screen is open, which is why it is worked out on
        // each Refresh.
        scaleUpButton.interactable = p.uiScalePercent < Preferences.MaxUiScalePercent && roomToGrow;
        // The note should show exactly when there is no room, so equal values mean it is in the
        // wrong state; otherwise it is left alone.
        if (roomNote.activeSelf == roomToGrow)
        {
            roomNote.SetActive(!roomToGrow);
        }
        Show(scaleLabel, ref shownScale, p.uiScalePercent);
        Show(musicLabel, ref shownMusic, p.musicVolumePercent);
        Show(effectsLabel, ref shownEffects, p.effectsVolumePercent);
    }

    /// <summary>Whether the next step up would make the interface larger in this window (the canvas keeps its minimum size).</summary>
    private bool RoomToGrow(int percent)
    {
        var screen = stage!.ScreenSize;
        // Compares the canvas scale at the next size with the one now, such as 1.1 against 1.0 at
        // 100 %. If the window already limits the canvas, both come out the same and the answer is
        // no; the small margin keeps float rounding from counting as growth.
        return UICanvas.ScaleFor(screen.X, screen.Y, (percent + ScaleStep) / 100f) > UICanvas.ScaleFor(screen.X, screen.Y, percent / 100f) + 1e-4f;
    }

    /// <summary>
    /// Each label needs its own remembered value, passed by reference so it is updated with the
    /// text; an unchanged percentage makes no new string.
    /// </summary>
    private static void Show(UILabel label, ref int shown, int percent)
    {
        if (shown != percent)
        {
            shown = percent;
            label.text = percent.ToString(CultureInfo.InvariantCulture) + " %";
        }
    }

    // ----- the controls: each change is stored at once and followed by the canvas and the sound -----

    public void StepScale(int by)
    {
        var p = Preferences;
        // Clamping lets a step at either end come back as the same size, in which case nothing is
        // stored or saved. The click is played in both cases, as the buttons' answer to the press.
        int next = Preferences.ClampUiScale(p.uiScalePercent + by);
        hud.gameController.sfxController.PlayClick();
        if (next != p.uiScalePercent)
        {
            p.uiScalePercent = next;
            Save();
        }
    }

    private void OnMusicVolumeChanged(int percent)
    {
        // Only the preference is written here; the label follows on the next Refresh.
        Preferences.musicVolumePercent = percent;
        Save();
    }

    private void OnEffectsVolumeChanged(int percent)
    {
        Preferences.effectsVolumePercent = percent;
        Save();
    }

    /// <summary>Letting go of the effects slider plays a click at the new level, to hear it.</summary>
    private void OnEffectsSliderReleased() => hud.gameController.sfxController.PlayClick();

    private void OnMuteChanged(bool on)
    {
        Preferences.muted = on;
        Save();
        // Played after the new mute state is stored, so the click comes under the setting just
        // chosen.
        hud.gameController.sfxController.PlayClick();
    }

    private void OnReduceMotionChanged(bool on)
    {
        Preferences.reduceMotion = on;
        Save();
        hud.gameController.sfxController.PlayClick();
    }

    /// <summary>
    /// Called after each single change, so closing the screen has nothing left to save.
    /// </summary>
    private void Save() => Preferences.Save(stage!.Context.Storage);

    private void OnCloseButtonPressed()
    {
        hud.gameController.sfxController.PlayClick();
        CloseFromButton();
    }

    // ----- building -----

    private static float Row(int i) => RowTop - i * RowStep;

    /// <summary>
    /// The name is a prefix for the parts of a row: "MusicVolume" gives "MusicVolumeIcon" and
    /// "MusicVolumeCaption" here, and VolumeRow adds "MusicVolumeSlider" and "MusicVolumeLabel".
    /// </summary>
    private static void Caption(UIObject body, string name, string icon, string caption, int row)
    {
        Ui.Decor(body, name + "Icon", icon, Ui.TopLeft, new Vector2(26f, Row(row)), new Vector2(60f, 60f), preserveAspect: true);
        var label = Ui.Label(body, name + "Caption", caption, Ui.TopLeft, new Vector2(CaptionX, Row(row) - 8f), new Vector2(290f, 44f), 28f, Palette.Ink, TextAlignment.Left, bold: true);
        label.minFontSize = 20f;
    }

    /// <summary>
    /// Builds the slider and its percentage label but attaches no handlers, which is left to the
    /// constructor. The slider spans x 416 to 696 and the label 736 to 846, inside the body's width
    /// of 864.
    /// </summary>
    private static (UISlider slider, UILabel label) VolumeRow(UIObject body, string name, int row)
    {
        var slider = new UISlider(name + "Slider", "ui/slider_track", 0, 100, VolumeStep) { type = ImageType.Sliced, color = Palette.Cream };
        Ui.Place(slider, Ui.TopLeft, new Vector2(ControlX + 16f, Row(row) - 16f), new Vector2(280f, 30f));
        body.AddChild(slider);
        var fill = Ui.Decor(slider, name + "Fill", "ui/slider_track", Ui.Left, Vector2.Zero, Vector2.Zero, ImageType.Sliced);
        fill.color = Palette.PoliceBlue;
        slider.fill = fill;
        slider.handle = Ui.Decor(slider, name + "Knob", "ui/slider_knob", Ui.Left, Vector2.Zero, new Vector2(52f, 52f), preserveAspect: true);
        var label = Ui.Label(body, name + "Label", "", Ui.TopLeft, new Vector2(ControlX + 336f, Row(row) - 8f), new Vector2(110f, 44f), 28f, Palette.Ink, bold: true);
        return (slider, label);
    }

    private static UIToggle Switch(UIObject body, string name, float x, float y)
    {
        // The toggle's own image is the off state, and the on image of the same size lies over it
        // as the checkmark. The click sound is off because the change handlers play one after
        // saving.
        var toggle = new UIToggle(name, "ui/switch_off") { preserveAspect = true, playsClickSound = false };
        Ui.Place(toggle, Ui.TopLeft, new Vector2(x, y - 2f), new Vector2(120f, 60f));
        body.AddChild(toggle);
        var on = Ui.Decor(toggle, name + "On", "ui/switch_on", Ui.Center, Vector2.Zero, new Vector2(120f, 60f), preserveAspect: true);
        toggle.checkmark = on;
        // Starts hidden to look switched off; Refresh then sets the toggle from the stored
        // preference.
        on.SetActive(false);
        return toggle;
    }
}
