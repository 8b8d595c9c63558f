using System.Globalization;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.UI;

/// <summary>What a save holds, in the few figures a player recognises a station by: level, coins, rooms built and floors.</summary>
public readonly record struct SaveSummary(int level, int coins, int rooms, int floors)
{
    /// <summary>Reads the figures from a save record; the room kinds (which of them add a floor) come from the running game's rooms.</summary>
    public static SaveSummary Of(SaveGameData data, RoomsController roomsController)
    {
        int level = Math.Max(1, data.progressController?.level ?? 1);
        int coins = 0;
        if (data.walletController?.currencies is { } currencies)
        {
            foreach (var c in currencies)
            {
                if (c?.id == Currency.CoinsId)
                {
                    coins = c.balance;
                    break;
                }
            }
        }

        int rooms = 0, floors = 1;
        if (data.areasController?.areas is { Count: > 0 } areas && areas[0]?.sideViewRoomsControllerSaveData?.rooms is { } saved)
        {
            foreach (var r in saved)
            {
                if (r is null || r.state <= Room.StateNotBuildId)
                {
                    continue;
                }

                rooms++;
                if (r.state == Room.StateBuildId && roomsController.GetRoom(r.id)?.type == RoomType.AddsExtraFloor)
                {
                    floors++;
                }
            }
        }

        return new SaveSummary(level, coins, rooms, floors);
    }

    /// <summary>"Level 7 · 12,340 coins · 9 rooms on 2 floors".</summary>
    public string Describe() =>
        "Level " + level.ToString(CultureInfo.InvariantCulture) + "  ·  " + NumUtil.Format(coins) + " coins  ·  "
        + rooms.ToString(CultureInfo.InvariantCulture) + (rooms == 1 ? " room" : " rooms") + " on "
        + floors.ToString(CultureInfo.InvariantCulture) + (floors == 1 ? " floor" : " floors");
}
