namespace Precinct.Game.Tutorial;

/// <summary>Moments of play a tutorial dialog can wait for; <see cref="None"/> follows the dialog before it at once.</summary>
public enum TutorialTrigger
{
    None = 0,
    GameLaunched = 1,
}
