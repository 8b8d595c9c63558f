using System.Numerics;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// The HUD in a small canvas (a larger interface size leaves fewer units): below the room the
/// full layout needs, the top bar's pills narrow and the side bars' buttons shrink; below the
/// room even that needs, the whole HUD is drawn smaller, so nothing ever overlaps or leaves the window.
/// </summary>
public sealed partial class Hud
{
    /// <summary>The canvas the full layout needs: the top bar from the level ring to the gear, and two rows of the left bar above the street.</summary>
    public const float FullWidth = 1310f;
    public const float FullHeight = 660f;

    /// <summary>The canvas the compact layout needs; a smaller one draws the compact HUD scaled down to fit.</summary>
    public const float CompactWidth = 1080f;
    public const float CompactHeight = 630f;

    private const float CompactButtonSize = 96f;
    private const float CompactRowPitch = 108f;
    private const float CompactColumnPitch = 104f;
    private const float RightBarTop = 104f;

    private float TopRowLeft => compact ? 12f : 16f;

    private float TopRowStep => compact ? 104f : TopRowPitch;

    private readonly UIImage xpPill;
    private readonly UIImage staffPill;
    private bool compact;

    /// <summary>The pills' top edge: a compact HUD, drawn larger, keeps them higher so the bar grows no lower into the map.</summary>
    private float PillTop => compact ? -10f : -15f;
    private Vector2 arrangedFor = new(-1f, -1f);

    private float streetShare;

    /// <summary>
    /// The share of the window's height, from the bottom, that the street and the outside lots take
    /// when the station is framed whole; the right bar keeps above it.
    /// </summary>
    public void SetStreetShare(float share)
    {
        if (MathF.Abs(share - streetShare) > 0.001f)
        {
            streetShare = share;
            arrangedFor = new Vector2(-1f, -1f);
        }
    }

    /// <summary>How many rows the right bar stands in: 4, or 2 in two columns beside a high street.</summary>
    public int RightBarRows => rightBar.sizeDelta.Y > 2f * BarRowPitch ? 4 : 2;

    /// <summary>Whether the HUD shows its compact layout (narrower pills, smaller bar buttons).</summary>
    public bool IsCompact => compact;

    /// <summary>Canvas units per HUD unit: 1 unless even the compact layout needs more room than the canvas has.</summary>
    public float HudScale { get; private set; } = 1f;

    /// <summary>How much larger than at 100 % the HUD stands in the window (the interface size, as far as the HUD takes it).</summary>
    public float Growth => HudScale * (stage?.Canvas.Growth ?? 1f);

    /// <summary>The HUD's own size in its units: the canvas divided by <see cref="HudScale"/>.</summary>
    public Vector2 HudSize => defaultHudNode.RectSize;

    /// <summary>
    /// How much larger than at 100 % the HUD may stand in the window, the largest interface size.
    /// The world makes room for it: the right bar takes two columns above a high street, and the
    /// city's map stands smaller below a taller top bar. Before this, the top bar's width stops it:
    /// grown further than its compact layout fits, it is drawn at the largest size that fits.
    /// </summary>
    public const float MaxGrowth = 1.5f;

    /// <summary>
    /// The scale the HUD takes in a canvas of this size when the interface stands at
    /// <paramref name="growth"/> times its 100 % size in the window.
    /// </summary>
    public static float HudScaleFor(Vector2 canvas, float growth)
    {
        float k = MathF.Min(1f, MaxGrowth / MathF.Max(1f, growth));
        if (canvas.X / k < FullWidth || canvas.Y / k < FullHeight)
        {
            k = MathF.Min(k, MathF.Min(canvas.X / CompactWidth, canvas.Y / CompactHeight));
        }

        return k;
    }

    /// <summary>Lays the HUD out for the canvas as it stands now, as the next frame would: for a screen that places itself beside the bars.</summary>
    public void Arrange()
    {
        ArrangeForCanvas();
        ArrangeLeftBar();
    }

    /// <summary>Lays the HUD out for the canvas when its size changed (a resize or a new interface size); nothing otherwise.</summary>
    private void ArrangeForCanvas()
    {
        var size = RectSize;
        if (size == arrangedFor || stage is null)
        {
            return;
        }

        arrangedFor = size;
        float k = HudScaleFor(size, stage.Canvas.Growth);
        // Grown beyond its 100 % size, the HUD takes the compact layout too: its pills and buttons
        // then stand where the full-size ones did, clear of the street and the city's pins.
        compact = k * stage.Canvas.Growth > 1.001f || size.X / k < FullWidth || size.Y / k < FullHeight;
        HudScale = k;
        FitNode(defaultHudNode, size, k);
        FitNode(buildHudNode, size, k);
        FitScreens();

        // The top bar: the experience and staff pills from the left, the balances from the right.
        SetPill(xpPill, 124f, compact ? 150f : 190f, experienceLabel, compact ? 104f : 140f, -12f, compact ? 20f : 22f);
        SetPill(staffPill, compact ? 286f : 330f, compact ? 112f : 150f, staffLabel, compact ? 66f : 96f, -14f, compact ? 20f : 24f);
        float balanceWidth = compact ? 150f : 200f;
        float balancePitch = compact ? 178f : 230f;
        SetBalance(coinsLabel, -156f - 2f * balancePitch, balanceWidth);
        SetBalance(diamondsLabel, -156f - balancePitch, balanceWidth);
        SetBalance(energyLabel, -156f, balanceWidth);

        // The live event and the offer, side by side under the level ring.
        liveEventBox.anchoredPosition = new Vector2(TopRowLeft, liveEventBox.anchoredPosition.Y);
        levelUpPromotionBox.anchoredPosition = new Vector2(TopRowLeft + TopRowStep, levelUpPromotionBox.anchoredPosition.Y);

        // The right bar and the map's way back, a column of buttons under the top bar.
        float button = compact ? CompactButtonSize : BarButtonSize;
        float pitch = compact ? CompactRowPitch : BarRowPitch;
        // A window much wider than high frames the station smaller, so its street and outside lots
        // stand higher: the four buttons then take two columns, clear of the right lot.
        int rows = RightBarTop + 3f * pitch + button <= HudSize.Y * (1f - streetShare) ? 4 : 2;
        // The columns stand apart by more than the left bar's: a badge stands out of its button's corner.
        float columnPitch = button + 18f;
        float barWidth = rows == 4 ? button : columnPitch + button;
        SetBarButton(buildButton, 0, rows, pitch, columnPitch, button, barWidth);
        SetBarButton(staffButton, 1, rows, pitch, columnPitch, button, barWidth);
        SetBarButton(dailyMissionsButton, 2, rows, pitch, columnPitch, button, barWidth);
        SetBarButton(mapButton, 3, rows, pitch, columnPitch, button, barWidth);
        rightBar.sizeDelta = new Vector2(barWidth, (rows - 1) * pitch + button);
        var mapBar = (UIObject)backToStationButton.parent!;
        mapBar.anchoredPosition = new Vector2(-16f, -(RightBarTop + 2f * pitch));
        mapBar.sizeDelta = new Vector2(button, button);
        backToStationButton.localScale = new Vector3(button / BarButtonSize, button / BarButtonSize, 1f);
    }

    /// <summary>The screens up at a resize fit their panels to the new canvas; the others fit as they open.</summary>
    private void FitScreens()
    {
        var canvas = stage?.Canvas;
        if (canvas is null)
        {
            return;
        }

        for (int i = 0; i < canvas.ChildCount; i++)
        {
            if (canvas.GetChild(i) is ViewController { activeSelf: true } screen)
            {
                screen.FitToCanvas();
            }
        }
    }

    private static void FitNode(UIObject node, Vector2 canvas, float k)
    {
        node.anchorMin = node.anchorMax = node.pivot = Vector2.Zero;
        node.anchoredPosition = Vector2.Zero;
        node.sizeDelta = canvas / k;
        node.localScale = new Vector3(k, k, 1f);
    }

    private void SetPill(UIImage pill, float left, float width, UILabel label, float labelWidth, float labelRight, float fontSize)
    {
        pill.anchoredPosition = new Vector2(left, PillTop);
        pill.sizeDelta = new Vector2(width, pill.sizeDelta.Y);
        label.anchoredPosition = new Vector2(labelRight, label.anchoredPosition.Y);
        label.sizeDelta = new Vector2(labelWidth, label.sizeDelta.Y);
        label.fontSize = fontSize;
        label.minFontSize = 14f;
    }

    /// <summary>A balance pill: its right end at <paramref name="right"/> from the window's right edge; the figure between the icon and the "+".</summary>
    private void SetBalance(UILabel label, float right, float width)
    {
        var pill = (UIObject)label.parent!;
        pill.anchoredPosition = new Vector2(right, PillTop);
        pill.sizeDelta = new Vector2(width, pill.sizeDelta.Y);
        label.sizeDelta = new Vector2(width - 84f, label.sizeDelta.Y);
        label.fontSize = width < 200f ? 22f : 28f;
        label.minFontSize = 14f;
    }

    private static void SetBarButton(UIButton button, int index, int rows, float pitch, float columnPitch, float size, float barWidth)
    {
        // Anchored at the bar's top centre; the first column stands at the bar's right edge.
        button.anchoredPosition = new Vector2((barWidth - size) * 0.5f - index / rows * columnPitch, -(index % rows) * pitch);
        button.localScale = new Vector3(size / BarButtonSize, size / BarButtonSize, 1f);
    }
}
