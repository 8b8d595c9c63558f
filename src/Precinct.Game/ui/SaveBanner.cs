using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// The warnings about saving, at the top of the screen over the HUD and under the screens: one
/// while writes fail (it goes by itself once a write gets through), one while the storage is
/// read-only. The storage is asked every frame; a text is built only when its reason changes.
/// </summary>
public sealed class SaveBanner : UIObject
{
    private string? shownWriteProblem;
    private string? shownReadOnly;

    public SaveBanner()
        : base("SaveBanner")
    {
        Stretch();
        writeProblemBar = Bar("WriteProblemBanner", -84f, out writeProblemText);
        readOnlyBar = Bar("ReadOnlyBanner", -84f, out readOnlyText);
    }

    public readonly UIImage writeProblemBar;
    public readonly UILabel writeProblemText;
    public readonly UIImage readOnlyBar;
    public readonly UILabel readOnlyText;

    private UIImage Bar(string barName, float y, out UILabel text)
    {
        var bar = Ui.Decor(this, barName, "ui/button_red", Ui.Top, new Vector2(0f, y), new Vector2(880f, 66f), ImageType.Sliced);
        Ui.Decor(bar, barName + "Mark", "mark/warning", Ui.Left, new Vector2(12f, 0f), new Vector2(48f, 48f), preserveAspect: true);
        text = Ui.Label(bar, barName + "Text", "", Ui.Left, new Vector2(70f, 1f), new Vector2(790f, 58f), 22f, Rgba.White, TextAlignment.Left, bold: true);
        text.wrap = true;
        text.minFontSize = 15f;
        text.outlineWidth = 1.5f;
        bar.SetActive(false);
        return bar;
    }

    protected override void Update()
    {
        var storage = stage!.Context.Storage;
        string? readOnly = storage.ReadOnlyReason;
        string? writeProblem = readOnly is null ? storage.WriteProblem : null;
        if (!string.Equals(readOnly, shownReadOnly, StringComparison.Ordinal))
        {
            shownReadOnly = readOnly;
            readOnlyBar.SetActive(readOnly is not null);
            readOnlyText.text = readOnly is null ? "" : "Read-only: " + readOnly + ". Nothing you do here is saved.";
        }

        if (!string.Equals(writeProblem, shownWriteProblem, StringComparison.Ordinal))
        {
            shownWriteProblem = writeProblem;
            writeProblemBar.SetActive(writeProblem is not null);
            writeProblemText.text = writeProblem is null ? "" : "Saving is failing: " + writeProblem + ". Your progress is kept in memory and saved as soon as it works again.";
        }
    }
}
