/*
 * Turns room and staff multipliers into mission, regeneration and staffing numbers, keeping no
 * result between calls. Many getters blend the two through Mix, then scale and offset the blend;
 * the regeneration getters apply their own weights, and live events double or halve some results.
 * gameController must be assigned before any getter is called, since they all read through it.
 */
using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Economy;

/// <summary>
/// The numbers the game plays by, derived on every call from the rooms of one type (how far
/// upgraded, how skilled their staff) and from the live events.
/// </summary>
public class BalanceController : SceneObject
{
    public BalanceController()
        : base("BalanceController")
    {
    }

    public GameController gameController = null!;

    private RoomsController Rooms => gameController.roomsController;

    /// <summary>
    /// The weights sum to 1 and staff count three times as much as the room: 0.4 and 0.8 give 0.1 +
    /// 0.6 = 0.7.
    /// </summary>
    private float Mix(RoomType type) => Rooms.GetRoomMultiplier(type) * 0.25f + Rooms.GetStaffMultiplier(type) * 0.75f;

    private bool EventActive(LiveEventType type) => gameController.liveEventsController.IsTypeActive(type);

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private static int RoundHalfEven(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    public float GetMissionItemChance() => Mix(RoomType.MoreItemsFromMissions) * 0.5f + 0.5f;

    public float GetMissionGemsChance() => GetMissionItemChance();

    public float GetMissionCoinsRewardMultiplier()
    {
        float value = Mix(RoomType.MoreCoinsFromMissions) * 0.5f + 1f;
        Log("reward multiplier" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value;
    }

    public float GetMissionXpRewardMultiplier()
    {
        float value = Mix(RoomType.MoreXpFromMissions) * 0.5f + 1f;
        Log("xp multiplier" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value;
    }

    public float GetMissionDurationMultiplier() => Mix(RoomType.LowerMissionsDuration) * -0.5f + 1f;

    public int GetNumSimultaniousMissions()
    {
        // A mix of 0.25 makes 2.5, rounded to 2, so 5 missions; the event doubles the base 3 as
        // well, giving 10.
        int n = RoundHalfEven(Mix(RoomType.MoreMissions) * 10f) + 3;
        return EventActive(LiveEventType.DoubleMissionsOnMap) ? n * 2 : n;
    }

    public virtual float GetIdleMissionDurationMultiplier() => Mix(RoomType.LowerIdleMissionsDuration) * -0.5f + 1f;

    public virtual float GetIdleMissionRewardMultiplier()
    {
        float v = Mix(RoomType.MoreCoinsFromIdleMissions);
        Log("reward multiplier" + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return v * 0.5f + 1f;
    }

    public float GetCurrencyRegenMultiplier() =>
        Rooms.GetRoomMultiplier(RoomType.RegenerateEnergyFaster) * 0.1f + Rooms.GetStaffMultiplier(RoomType.RegenerateEnergyFaster) * 0.4f;

    public int GetCurrencyRegenDuration(int currencyId)
    {
        float d = gameController.walletController.GetCurrencyTemplate(currencyId).regenDuration;
        float m = GetCurrencyRegenMultiplier();
        // The cut is taken from half the duration: d = 300 and m = 0.5 remove 75, leaving 225, or
        // 112 during the event because the cast drops the fraction.
        int b = RoundHalfEven(m * (d * 0.5f));
        float e = EventActive(LiveEventType.DoubleEnergyRegeneration) ? 0.5f : 1f;
        return (int)(e * (d - b));
    }

    public float GetNewStaffSkillMultiplier() => Mix(RoomType.MoreAndBetterStaffMembers);

    public int GetMaxStaffMembers()
    {
        foreach (var room in Rooms.rooms)
        {
            if (room.type == RoomType.MoreAndBetterStaffMembers)
            {
                // The first room of this type decides: built at level 2 it allows 26, unbuilt only
                // 6, the same as having no such room.
                return room.IsBuild() ? room.level * 7 + 12 : 6;
            }
        }

        return 6;
    }

    public int GetRoomCurrencyRegenDuration(int roomId, int currencyId)
    {
        // With both multipliers at 1, half of the 300 remains: 150 for coins, 75 for energy during
        // the event.
        float p = (1f - (Rooms.GetRoomMultiplier(roomId) * 0.1f + Rooms.GetStaffMultiplier(roomId) * 0.4f)) * 300f;
        return currencyId switch
        {
            Currency.CoinsId => (int)p,
            Currency.EnergyId => (int)(p * (EventActive(LiveEventType.DoubleEnergyRegeneration) ? 0.5f : 1f)),
            _ => 1,
        };
    }

    private void Log(string line)
    {
        // Off a stage there is no log to reach, so the line is dropped and the getters still
        // return their values.
        if (stage is not null)
        {
            stage.Context.Log.Info(line);
        }
    }
}
