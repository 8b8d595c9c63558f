using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.UI;

namespace Precinct.Game.Tutorial;

/// <summary>
/// Everything of the tutorial on screen, built once: the grey overlay of five pieces around a
/// square hole (with its frame and the hole's own button), the arrow pointing at the hole, the
/// chief's picture and the dialog box with its line, its tap-to-continue note and the Skip button.
/// Laid out in canvas units from the bottom-left corner, so it follows the canvas as it grows.
/// </summary>
public sealed class TutorialView : UIObject
{
    public const string SkipText = "Skip tutorial (Esc)";
    public const string ContinueText = "Tap to continue";

    public const float DialogWidth = 680f;
    public const float DialogHeight = 150f;

    /// <summary>Where the box stands beside the chief, from the window's centre line.</summary>
    public const float DialogX = 70f;

    /// <summary>How far the grey pieces reach past the window's edges, so no seam shows at a fractional scale.</summary>
    private const float Bleed = 4f;

    public static readonly Rgba Grey = new(0.05f, 0.07f, 0.13f, 0.72f);

    /// <summary>The pictures of the arrow, the hole's frame and the chief.</summary>
    public const string ArrowSprite = "tutorial/arrow", FrameSprite = "tutorial/hole_frame", ChiefSprite = "tutorial/chief", BoxSprite = "tutorial/dialog_box", ContinueSprite = "tutorial/continue";

    /// <summary>How far the frame reaches past the hole on every side.</summary>
    private const float FrameReach = 20f;

    public TutorialView()
        : base("Tutorial")
    {
        Stretch();
        grayTutorialOverlayRoot = new UIObject("TutorialOverlay");
        grayTutorialOverlayRoot.Stretch();
        AddChild(grayTutorialOverlayRoot);
        row0 = Piece("Row0");
        row1 = Piece("Row1");
        row2 = Piece("Row2");
        col0 = Piece("Col0");
        col2 = Piece("Col2");
        // Row1 is the band of the hole: its two ends are col0 and col2, so it draws nothing itself.
        row1.Sprite = null;
        row1.raycastTarget = false;
        middleCell = Piece("MiddleCell");
        middleCellImage = new UIImage("MiddleCellFrame", FrameSprite) { type = ImageType.Sliced, raycastTarget = false };
        middleCellImage.Stretch(-FrameReach, -FrameReach, -FrameReach, -FrameReach);
        middleCell.AddChild(middleCellImage);
        middleCellButton = new UIButton("TutorialHoleButton") { playsClickSound = false };
        middleCellButton.Stretch();
        middleCell.AddChild(middleCellButton);

        arrow = new UIObject("TutorialArrow");
        Corner(arrow);
        arrow.sizeDelta = Vector2.Zero;
        AddChild(arrow);
        arrowOffsetObject = new UIObject("TutorialArrowOffset");
        Corner(arrowOffsetObject);
        arrowOffsetObject.sizeDelta = Vector2.Zero;
        arrow.AddChild(arrowOffsetObject);
        arrowImage = new UIImage("TutorialArrowImage", ArrowSprite) { raycastTarget = false, preserveAspect = true };
        // The picture points along the arrow's own x axis with its tip on the offset point, at the hole's edge.
        arrowImage.anchorMin = arrowImage.anchorMax = Vector2.Zero;
        arrowImage.pivot = new Vector2(1f, 0.5f);
        arrowImage.sizeDelta = new Vector2(120f, 72f);
        arrowOffsetObject.AddChild(arrowImage);

        avatarRoot = new UIObject("TutorialAvatar") { sizeDelta = new Vector2(200f, 236f) };
        AddChild(avatarRoot);
        avatarImage = new UIImage("TutorialAvatarImage", ChiefSprite) { raycastTarget = false, preserveAspect = true };
        avatarImage.Stretch();
        avatarRoot.AddChild(avatarImage);

        dialogRoot = new UIImage("TutorialDialogBox", BoxSprite) { type = ImageType.Sliced, sizeDelta = new Vector2(DialogWidth, DialogHeight) };
        AddChild(dialogRoot);
        dialogButton = new UIButton("TutorialDialogButton") { playsClickSound = false };
        dialogButton.Stretch();
        dialogRoot.AddChild(dialogButton);
        dialogLabel = Ui.Label(dialogRoot, "TutorialDialogText", "", Ui.Top, new Vector2(0f, -18f), new Vector2(DialogWidth - 56f, 90f), 27f, Palette.Ink, TextAlignment.Left, bold: true);
        dialogLabel.wrap = true;
        dialogLabel.minFontSize = 20f;
        continueLabel = Ui.Label(dialogRoot, "TutorialContinueText", ContinueText, Ui.BottomRight, new Vector2(-62f, 16f), new Vector2(240f, 30f), 21f, Palette.BlueInk, TextAlignment.Right, bold: true);
        continueLabel.raycastTarget = false;
        Ui.Decor(continueLabel, "TutorialContinueIcon", ContinueSprite, Ui.Right, new Vector2(42f, 0f), new Vector2(36f, 36f), preserveAspect: true);
        skipButton = Ui.TextButton(dialogRoot, "TutorialSkipButton", "ui/button_grey", SkipText, Ui.BottomLeft, new Vector2(20f, 12f), new Vector2(250f, 44f), 20f);
        // Nothing shows until a dialog does.
        SetActive(false);
    }

    public readonly UIObject grayTutorialOverlayRoot;
    public readonly UIImage row0, row1, row2, col0, col2;
    public readonly UIImage middleCell;

    /// <summary>The frame drawn round the hole.</summary>
    public readonly UIImage middleCellImage;
    public readonly UIButton middleCellButton;
    public readonly UIObject arrow, arrowOffsetObject;
    public readonly UIImage arrowImage;
    public readonly UIObject avatarRoot;
    public readonly UIImage avatarImage;
    public readonly UIImage dialogRoot;
    public readonly UILabel dialogLabel;
    public readonly UILabel continueLabel;
    public readonly UIButton dialogButton;
    public readonly UIButton skipButton;

    /// <summary>The picture of the filled middle cell (no hole), and of the framed gap.</summary>
    public string filledSprite = "ui/white", gapSprite = FrameSprite;

    /// <summary>The hole last laid out, in canvas units from the bottom-left corner; empty without one.</summary>
    public RectF Hole { get; private set; }

    private UIImage Piece(string pieceName)
    {
        var piece = new UIImage(pieceName, "ui/white") { color = Grey };
        Corner(piece);
        grayTutorialOverlayRoot.AddChild(piece);
        return piece;
    }

    private static void Corner(UIObject o)
    {
        o.anchorMin = o.anchorMax = Vector2.Zero;
        o.pivot = Vector2.Zero;
    }

    private static void Set(UIObject o, float x, float y, float w, float h)
    {
        o.anchoredPosition = new Vector2(x, y);
        o.sizeDelta = new Vector2(MathF.Max(0f, w), MathF.Max(0f, h));
    }

    /// <summary>Greys out the whole window: no hole.</summary>
    public void LayoutFilled()
    {
        var size = RectSize;
        Set(row0, -Bleed, -Bleed, size.X + 2f * Bleed, size.Y + 2f * Bleed);
        Set(row1, 0f, 0f, 0f, 0f);
        Set(row2, 0f, 0f, 0f, 0f);
        Set(col0, 0f, 0f, 0f, 0f);
        Set(col2, 0f, 0f, 0f, 0f);
        Set(middleCell, 0f, 0f, 0f, 0f);
        middleCell.SetActive(false);
        Hole = default;
    }

    /// <summary>Frames a square hole of side <paramref name="side"/> centred on <paramref name="centre"/> (canvas units, from the bottom-left).</summary>
    public void LayoutHole(Vector2 centre, float side, bool gap)
    {
        var size = RectSize;
        float half = side * 0.5f;
        float left = centre.X - half, right = centre.X + half, bottom = centre.Y - half, top = centre.Y + half;
        Set(row0, -Bleed, top, size.X + 2f * Bleed, size.Y + Bleed - top);
        Set(row2, -Bleed, -Bleed, size.X + 2f * Bleed, bottom + Bleed);
        Set(row1, -Bleed, bottom, size.X + 2f * Bleed, side);
        Set(col0, -Bleed, bottom, left + Bleed, side);
        Set(col2, right, bottom, size.X + Bleed - right, side);
        Set(middleCell, left, bottom, side, side);
        middleCell.SetActive(true);
        middleCell.Sprite = gap ? null : filledSprite;
        middleCell.raycastTarget = !gap;
        middleCellImage.Sprite = gapSprite;
        middleCellImage.SetActive(gap);
        Hole = new RectF(left, bottom, side, side);
    }

    /// <summary>Puts the arrow's tip at the hole's edge, <paramref name="angle"/> degrees round from pointing right-to-left at it.</summary>
    public void LayoutArrow(Vector2 centre, float side, float angle)
    {
        arrow.anchoredPosition = centre;
        arrow.localRotation = -angle;
        arrowOffsetObject.anchoredPosition = new Vector2(-side * 0.5f, 0f);
    }
}
