namespace Precinct.Game.Core.Save;

/// <summary>Level and total experience.</summary>
public sealed class ProgressControllerSaveData
{
    public int level;

    public int experience;
}
