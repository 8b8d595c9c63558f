using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Game.Core;

namespace Precinct.Game.Station;

/// <summary>
/// Turns a tap on the station into what the building mode asks for: in build mode it builds on
/// a highlighted slot, in move mode it moves there, otherwise it opens a built room, offers to
/// rush one being built or upgraded, or catches the running thief.
/// </summary>
public sealed class StationTaps
{
    private readonly GameController g;
    private readonly List<SceneObject> rayHits = new();
    private Vector2 mouseDownPos;

    public StationTaps(GameController gameController)
    {
        g = gameController;
    }

    /// <summary>Reads this frame's pointer: a press and release within 3 px is a tap.</summary>
    public void Update()
    {
        var input = g.stage!.Input;
        if (input.pointerPressed)
        {
            mouseDownPos = input.pointerPosition;
        }

        if (g.mainCamera is null || InputOnUI() || !input.pointerReleased)
        {
            return;
        }

        var release = input.pointerPosition;
        if (MathF.Abs(release.X - mouseDownPos.X) >= 3f || MathF.Abs(release.Y - mouseDownPos.Y) >= 3f)
        {
            return;
        }

        if (TappedThief(release))
        {
            g.pedestrianController.OnSpecialGuestClicked();
            return;
        }

        var room = FindTappedRoom(release);
        if (room is not null)
        {
            OnRoomTapped(room);
        }
    }

    /// <summary>
    /// Whether the pointer is over the UI. With a finger that is the first touch; with a mouse,
    /// the pointer itself, so that a click on a button or an open screen never reaches the building.
    /// A press or release the UI caught counts too: the UI handles its clicks first, so a button
    /// that closed the last screen has already left the pointer over the building.
    /// </summary>
    public bool InputOnUI()
    {
        var stage = g.stage!;
        var input = stage.Input;
        if (stage.PressCaughtByUI || stage.ReleaseCaughtByUI)
        {
            return true;
        }

        var point = input.touchCount > 0 ? input.Touches[0].position : input.pointerPosition;
        return stage.IsPointerOverUI(point);
    }

    /// <summary>Whether the tap caught the running thief; he runs in front of everything on the street.</summary>
    private bool TappedThief(Vector2 screenPoint)
    {
        if (g.pedestrianController?.thief is not { isRunning: true } thief || g.buildModeRoom is not null || g.moveModeRoom is not null)
        {
            return false;
        }

        var world = g.mainCamera.Camera.ScreenToWorldPoint(screenPoint);
        g.stage!.RaycastWorld(world, rayHits);
        foreach (var hit in rayHits)
        {
            if (ReferenceEquals(hit, thief))
            {
                return true;
            }
        }

        return false;
    }

    private Room? FindTappedRoom(Vector2 screenPoint)
    {
        var world = g.mainCamera.Camera.ScreenToWorldPoint(screenPoint);
        g.stage!.RaycastWorld(world, rayHits);
        Room? found = null;
        foreach (var hit in rayHits)
        {
            // A bought floor has no place of its own in the building: it never takes a tap.
            if (hit.GetComponentInParent<Room>() is { } room && !room.IsFloorRoom())
            {
                found = room;
            }
        }

        return found;
    }

    /// <summary>A tap that reached a room (or a free slot), dispatched by the building mode.</summary>
    public void OnRoomTapped(Room room)
    {
        if (g.buildModeRoom is not null)
        {
            if (room.highlighted && room is EmptySlotRoom slot)
            {
                if (g.BuildRoomAt(g.buildModeRoom, slot))
                {
                    g.sfxController.PlayClick();
                    g.SwitchToDefaultMode(false);
                }
            }

            return;
        }

        if (g.moveModeRoom is not null)
        {
            if (room.highlighted)
            {
                g.sfxController.PlayClick();
                g.roomsController.MoveRoom(g.moveModeRoom, room);
                g.SwitchToDefaultMode(false);
                g.Save();
            }

            return;
        }

        if (room is EmptySlotRoom emptySlot)
        {
            g.hudVC.buildVC.ShowForSlot(emptySlot);
            return;
        }

        switch (room.state)
        {
            case Room.StateBuildId:
                g.sfxController.PlayClick();
                g.hudVC.OpenBuildingDetails(room);
                break;
            case Room.StateBuildingId:
                g.sfxController.PlayClick();
                OfferRush(room, "Do you want to finish the construction of the " + room.name + " now?", room.getBuildRushPrice(), Room.StateBuildingId);
                break;
            case Room.StateUpgradingId:
                g.sfxController.PlayClick();
                OfferRush(room, "Do you want to complete the upgrading of the " + room.name + " now?", room.getUpgradeRushPrice(), Room.StateUpgradingId);
                break;
        }
    }

    private void OfferRush(Room room, string text, int price, int workState)
    {
        var dialog = g.hudVC.rushDialogVC;
        dialog.Setup(g, "RUSH", text, price, "Yes", "No", paid => OnRushAnswered(room, paid), () => room.state == workState);
        g.navigationController.PresentViewController(dialog);
    }

    /// <summary>The rush dialog's answer for a construction or upgrade; the diamonds are already paid when it is true.</summary>
    public void OnRushAnswered(Room room, bool paid)
    {
        if (!paid)
        {
            return;
        }

        room.FinishWork(TimeUtil.GetUnixTime());
    }
}
