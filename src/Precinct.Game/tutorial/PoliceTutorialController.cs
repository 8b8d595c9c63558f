namespace Precinct.Game.Tutorial;

/// <summary>The station's own tutorial, the one the scene holds: the chain and its steps as <see cref="TutorialController"/> runs them.</summary>
public sealed class PoliceTutorialController : TutorialController
{
    public PoliceTutorialController(IReadOnlyList<TutorialDialog> content)
        : base(content)
    {
    }
}
