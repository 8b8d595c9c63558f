/*
 * Answers where rooms may stand in the building by combining the unlocked floor count with the
 * fixed slot layout in BuildingGeometry. Nothing about the grid is cached: each query reads the
 * floor count again, so answers follow the building as it grows. ResizeBuilding passes that count
 * on to the view.
 */
using System.Numerics;
using Precinct.Game.Core;

namespace Precinct.Game.Station;

/// <summary>The station's grid: four slots a floor, an outside slot on either side of the ground floor, one on the roof.</summary>
public sealed class PoliceGameController : GameController
{
    private readonly List<GridCoord> scratch = new();

    public StationView stationView = null!;

    private int Floors => roomsController.GetNumFloorsUnlocked();

    public override List<GridCoord> GetAvailableSlotPositions()
    {
        var list = new List<GridCoord>();
        BuildingGeometry.AvailableSlots(Floors, list);
        return list;
    }

    public override List<GridCoord> GetValidBuildPositions(Room room, bool filterOutFilledSlots)
    {
        int floors = Floors;
        var list = new List<GridCoord>();
        switch (room.id)
        {
            case Room.HelipadId or Room.DronesId:
                // The roof slot depends on the floor count, so a roof room's valid place changes
                // when a floor is added.
                list.Add(BuildingGeometry.RoofSlot(floors));
                break;
            case Room.PatrolLeftId or Room.ScooterLeftId:
                list.Add(new GridCoord(-1, 0));
                break;
            case Room.PatrolRightId or Room.ScooterRightId:
                // Indoor x runs from 0 to SlotsPerFloor - 1, so with four slots this is x = 4,
                // just outside the right wall.
                list.Add(new GridCoord(BuildingGeometry.SlotsPerFloor, 0));
                break;
            default:
                // Rows run from the ground floor up; two floors of four slots give eight places,
                // (0, 0) to (3, 1).
                for (int y = 0; y < floors; y++)
                {
                    for (int x = 0; x < BuildingGeometry.SlotsPerFloor; x++)
                    {
                        list.Add(new GridCoord(x, y));
                    }
                }

                break;
        }

        if (filterOutFilledSlots)
        {
            list.RemoveAll(c => roomsController.GetRoom(c) is not null);
        }

        return list;
    }

    /// <summary>
    /// Occupied slots count as valid here, because the filter is off.
    /// </summary>
    public override bool IsValidPosition(Room room, GridCoord coord)
    {
        scratch.Clear();
        scratch.AddRange(GetValidBuildPositions(room, false));
        return scratch.Contains(coord);
    }

    public override int GetNumHorizontalSlots() => BuildingGeometry.SlotsPerFloor;

    /// <summary>
    /// An unassigned coordinate holds int.MinValue, so it gets a point far below instead of going
    /// through the slot geometry.
    /// </summary>
    public override Vector3 GetSlotPosition(GridCoord gridCoord) =>
        gridCoord.IsAssigned ? BuildingGeometry.SlotPosition(gridCoord, Floors) : new Vector3(0f, -1000f, 0f);

    public override int GetEmptySlotType(GridCoord gridCoord) => BuildingGeometry.EmptySlotType(gridCoord, Floors);

    /// <summary>Told when the building changes height, so the view can take in the new floor.</summary>
    public Action? onBuildingResized;

    public override void ResizeBuilding()
    {
        // The view resizes first, so listeners find it at its new height.
        stationView.ResizeBuilding(Floors);
        onBuildingResized?.Invoke();
    }
}
