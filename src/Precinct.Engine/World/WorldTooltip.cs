using Precinct.Engine.Scene;

namespace Precinct.Engine.World;

/// <summary>
/// The tooltip of a world object: named by the hover test when the pointer rests on a collider of
/// this object or of one of its children, and no UI lies over it.
/// </summary>
public sealed class WorldTooltip : Component
{
    public WorldTooltip(string? text)
    {
        this.text = text;
    }

    /// <summary>What the tooltip says, or null to name nothing for now.</summary>
    public string? text;
}
