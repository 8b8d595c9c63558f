/*
 * Carries one goal as plain numbers, so what the save text lacks stays 0 and rewards stays null.
 */
namespace Precinct.Game.Core.Save;

/// <summary>One daily goal.</summary>
public sealed class DailyMissionSaveData
{
    public int type;

    public int targetType;

    public int amountRequired;

    public int amount;

    public int state;

    public long stateStartTime;

    public long stateDuration;

    public List<DailyMissionRewardSaveData>? rewards;
}
