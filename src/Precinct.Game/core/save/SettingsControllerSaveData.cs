/*
 * Holds three on/off flags as plain fields, each false until assigned.
 */
namespace Precinct.Game.Core.Save;

/// <summary>The player's three switches.</summary>
public sealed class SettingsControllerSaveData
{
    public bool sfxEnabled;

    public bool musicEnabled;

    public bool notEnabled;
}
