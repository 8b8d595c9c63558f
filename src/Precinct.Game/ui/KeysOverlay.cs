/*
 * Builds the keys screen once, in its constructor, from KeyboardControls.Table, so the rows follow
 * that table's order and wording. KeyboardControls presents the instance held by the HUD, and the
 * same keys close it again while it is on top. The close button goes through OnCloseButtonPressed
 * instead.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>The keys screen (F1 or ?): every key and what it does, in two columns of key caps.</summary>
public sealed class KeysOverlay : ViewController
{
    public const float PanelWidth = 980f;
    public const float PanelHeight = 560f;
    private const float RowStep = 70f;

    private readonly Hud hud;

    public KeysOverlay(Hud hud)
        : base("KeysOverlay", "Keys")
    {
        this.hud = hud;
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "KEYS", Ui.Top, new Vector2(0f, -16f), new Vector2(500f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);
        var table = KeyboardControls.Table;
        // Rounds up, so an odd count puts the extra row in the left column: 12 entries give 6 and
        // 6, 13 would give 7 and 6.
        int perColumn = (table.Length + 1) / 2;
        for (int i = 0; i < table.Length; i++)
        {
            float x = i < perColumn ? 26f : 26f + (PanelWidth - 36f) / 2f;
            // The sixth row starts at -372 and its cap ends at -428, inside the 460-high body; a
            // seventh would end at -498, past its edge.
            float y = -22f - (i % perColumn) * RowStep;
            var (key, what) = table[i];
            var cap = Ui.Image(body, "Key" + i, "ui/button_grey", Ui.TopLeft, new Vector2(x, y), new Vector2(128f, 56f), ImageType.Sliced);
            cap.raycastTarget = false;
            var capLabel = Ui.Label(cap, "KeyLabel" + i, key, Ui.Center, new Vector2(0f, -3f), new Vector2(118f, 44f), 24f, Rgba.White, bold: true);
            capLabel.minFontSize = 16f;
            var label = Ui.Label(body, "KeyWhat" + i, what, Ui.TopLeft, new Vector2(x + 144f, y - 6f), new Vector2(310f, 44f), 23f, Palette.Ink, TextAlignment.Left);
            label.minFontSize = 16f;
        }

        // The built-in click sound is off because the handler plays the click itself.
        closeButton = AddCloseButton(panel, "KeysCloseButton", OnCloseButtonPressed, playsClickSound: false);
    }

    public readonly UIButton closeButton;

    private void OnCloseButtonPressed()
    {
        hud.gameController.sfxController.PlayClick();
        CloseFromButton();
    }
}
