using System.Numerics;

namespace Precinct.Game.Station;

/// <summary>
/// Where things stand in the station: four room slots per floor, one outside slot left and one
/// right of the ground floor, one on the roof; and the sizes of the shell around F floors. The
/// shell grows by 2.37 per floor while the slots are 2.32 apart: the art needs both.
/// </summary>
public static class BuildingGeometry
{
    public const int SlotsPerFloor = 4;
    public const float SlotWidth = 6f;
    public const float SlotHeight = 2.32f;
    public const float ShellFloorHeight = 2.37f;

    /// <summary>Every slot of a building with <paramref name="floors"/> floors: left outside, right outside, roof, then the regular slots floor by floor, left to right.</summary>
    public static void AvailableSlots(int floors, List<GridCoord> result)
    {
        result.Clear();
        result.Add(new GridCoord(-1, 0));
        result.Add(new GridCoord(SlotsPerFloor, 0));
        result.Add(RoofSlot(floors));
        for (int y = 0; y < floors; y++)
        {
            for (int x = 0; x < SlotsPerFloor; x++)
            {
                result.Add(new GridCoord(x, y));
            }
        }
    }

    public static GridCoord RoofSlot(int floors) => new(SlotsPerFloor - 2, floors);

    /// <summary>The slot's centre relative to the rooms' parent.</summary>
    public static Vector3 SlotPosition(GridCoord c, int floors)
    {
        float px = c.x * 6f - 9.229999f;
        float py = c.y * 2.32f - 8.4f;
        if (c.x == -1)
        {
            px -= 1f;
            py -= 0.25f;
        }

        if (c.x == 4)
        {
            px += 1f;
            py -= 0.25f;
        }

        if (c.x == -1 || c.x == 4)
        {
            py -= 1f;
        }

        if (c.y == floors)
        {
            px += 3f;
            py += c.y * 0.05f + 0.1f;
        }

        return new Vector3(px, py, 0f);
    }

    /// <summary>1 for the outdoor marker (outside slots and roof), 0 for the indoor marker.</summary>
    public static int EmptySlotType(GridCoord c, int floors) => c.x == -1 || c.x == 4 || c.y == floors ? 1 : 0;

    public static float RoofY(int floors) => (floors - 1) * 2.37f - 7.1f;

    public static float BackgroundScaleY(int floors) => (floors - 1) * 30.5f + 31f;

    public static float WallHeight(int floors) => (floors - 1) * 2.37f + 2.375f;
}
