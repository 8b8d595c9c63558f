/*
 * Carries one case between game and JSON; rewards stays null when the text lacks it.
 */
namespace Precinct.Game.Core.Save;

/// <summary>One cold case.</summary>
public sealed class IdleMissionSaveData
{
    public int id;

    public int state;

    public long stateStartTime;

    public long stateDuration;

    public List<IdleMissionRewardSaveData>? rewards;
}
