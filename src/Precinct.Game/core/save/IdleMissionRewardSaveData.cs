namespace Precinct.Game.Core.Save;

/// <summary>One reward of a cold case.</summary>
public sealed class IdleMissionRewardSaveData
{
    public int type;

    public int id;

    public int amount;
}
