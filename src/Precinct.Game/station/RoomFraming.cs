using System.Numerics;

namespace Precinct.Game.Station;

/// <summary>
/// Where the world camera stands while the room details are open: the zoom and the offset from
/// the room that put the room in the free part of a canvas of the given size, clear of the
/// panel, its arrows and the HUD's columns of buttons.
/// </summary>
public readonly record struct RoomFraming(float zoom, Vector2 offset)
{
    /// <summary>The closest view: about three floors from top to bottom.</summary>
    public const float ClosestHalfHeight = 4.2f;

    // The HUD's button columns along the window's sides (one 112-unit column and its margins, when
    // nothing better is known) and its balance bar along the top.
    private const float HudSideWidth = 136f;
    private const float HudTopHeight = 78f;

    // The previous and next buttons, centred at half height beside the panel.
    private const float ArrowHalfHeight = 44f;
    private const float Margin = 10f;

    private const float CloserThanOverview = 1.2f;

    /// <summary>
    /// The framing for a canvas of <paramref name="canvas"/> units, the overview of half height
    /// <paramref name="baseHalfHeight"/> world units and the allowed zooms; the room goes to the
    /// left of the panel when <paramref name="left"/>, if the window is wide enough to hold it beside.
    /// </summary>
    public static RoomFraming For(Vector2 canvas, float baseHalfHeight, float minZoom, float maxZoom, bool left) =>
        For(canvas, new Vector2(BuildingDetailsVC.PanelWidth, BuildingDetailsVC.PanelHeight), HudSideWidth, HudSideWidth, baseHalfHeight, minZoom, maxZoom, left);

    /// <summary>
    /// The framing beside a panel of <paramref name="panel"/> canvas units, where the HUD's buttons
    /// reach <paramref name="leftSide"/> units in from the left edge and <paramref name="rightSide"/>
    /// from the right (the left bar may flow into two or three columns, the HUD may be drawn smaller).
    /// </summary>
    public static RoomFraming For(Vector2 canvas, Vector2 panel, float leftSide, float rightSide, float baseHalfHeight, float minZoom, float maxZoom, bool left)
    {
        float w = canvas.X, h = canvas.Y;
        float hudSide = left ? leftSide : rightSide;
        float sideWidth = (w - panel.X) * 0.5f - hudSide;
        float belowHeight = (h - panel.Y) * 0.5f;

        // Canvas units per world unit at which the room fits each free strip whole. Where it fits
        // neither, the view still comes a fifth closer than the overview, so the room stands out.
        float sideRoomHeight = h * 0.5f - ArrowHalfHeight - HudTopHeight - 2f * Margin;
        float besideScale = MathF.Min(sideWidth * 0.9f / BuildingGeometry.SlotWidth, sideRoomHeight / BuildingGeometry.SlotHeight);
        float belowScale = MathF.Min(belowHeight * 0.85f / BuildingGeometry.SlotHeight, w * 0.9f / BuildingGeometry.SlotWidth);
        bool beside = besideScale > belowScale;
        float overviewScale = h / (2f * baseHalfHeight);
        float scale = MathF.Max(MathF.Max(besideScale, belowScale), overviewScale * CloserThanOverview);

        float halfHeight = MathF.Max(ClosestHalfHeight, h / (2f * scale));
        float zoom = Math.Clamp(baseHalfHeight / halfHeight, minZoom, MathF.Max(minZoom, maxZoom));
        scale = h / (2f * (baseHalfHeight / zoom));

        Vector2 at;
        if (beside)
        {
            float x = hudSide + sideWidth * 0.5f;
            at = new Vector2(left ? x : w - x, h * 0.5f + ArrowHalfHeight + Margin + BuildingGeometry.SlotHeight * scale * 0.5f);
        }
        else
        {
            at = new Vector2(w * 0.5f, belowHeight * 0.5f);
        }

        // Canvas and world both count upwards, so the camera stands off the room by the opposite of the room's shift from the middle.
        return new RoomFraming(zoom, -(at - canvas * 0.5f) / scale);
    }
}
