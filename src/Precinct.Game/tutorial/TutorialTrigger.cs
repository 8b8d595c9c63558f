namespace Precinct.Game.Tutorial;

/// <summary>Moments of play the tutorial can wait for.</summary>
public enum TutorialTrigger
{
    GameLaunched = 0,
}
