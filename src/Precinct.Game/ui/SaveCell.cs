using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// One row of the Saves screen: when the save was written and what it holds, and a Restore
/// button for a kept copy; the save in play and the damaged copies say what they are instead.
/// </summary>
public sealed class SaveCell : UIImage
{
    public const float Width = 900f;
    public const float Height = 108f;

    public SaveCell()
        : base("SaveCell", "ui/panel_body")
    {
        type = ImageType.Sliced;
        sizeDelta = new Vector2(Width, Height);
        iconImage = Ui.Decor(this, "IconImage", "icon/saves", Ui.Left, new Vector2(18f, 0f), new Vector2(80f, 80f), preserveAspect: true);
        titleLabel = Ui.Label(this, "TitleLabel", "", Ui.TopLeft, new Vector2(118f, -10f), new Vector2(550f, 44f), 30f, Palette.Ink, TextAlignment.Left, bold: true);
        // Where a kept copy has its Restore button, the other rows say what they are.
        tagLabel = Ui.Label(this, "TagLabel", "", Ui.Right, new Vector2(-18f, 0f), new Vector2(200f, 60f), 26f, Palette.GreenInk, bold: true);
        tagLabel.wrap = true;
        detailLabel = Ui.Label(this, "DetailLabel", "", Ui.BottomLeft, new Vector2(118f, 8f), new Vector2(550f, 56f), 23f, Palette.Ink, TextAlignment.Left);
        detailLabel.wrap = true;
        detailLabel.minFontSize = 15f;
        restoreButton = Ui.TextButton(this, "RestoreButton", "ui/button_green", "Restore", Ui.Right, new Vector2(-18f, 0f), new Vector2(200f, 80f), 28f);
        restoreButton.onClick += OnRestorePressed;
    }

    public readonly UIImage iconImage;
    public readonly UILabel titleLabel;
    public readonly UILabel tagLabel;
    public readonly UILabel detailLabel;
    public readonly UIButton restoreButton;

    /// <summary>The generation's place in the Saves screen's list, or -1 for a row that can't be restored.</summary>
    public int generationIndex = -1;

    public SavesVC? owner;

    /// <summary>Fills the row; <paramref name="restorable"/> shows the Restore button, else <paramref name="tag"/> stands where it would be.</summary>
    public void Setup(SavesVC screen, string rowName, string icon, string title, string tag, Rgba tagColor, string detail, int restoreIndex)
    {
        owner = screen;
        name = rowName;
        generationIndex = restoreIndex;
        iconImage.Sprite = icon;
        titleLabel.text = title;
        tagLabel.text = tag;
        tagLabel.color = tagColor;
        detailLabel.text = detail;
        bool restorable = restoreIndex >= 0;
        restoreButton.SetActive(restorable);
        restoreButton.name = restorable ? "RestoreButton" + restoreIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : "RestoreButton";
        localScale = Vector3.One;
    }

    private void OnRestorePressed()
    {
        if (generationIndex >= 0)
        {
            owner?.OnRestorePressed(generationIndex);
        }
    }
}
