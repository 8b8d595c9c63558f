using Precinct.Game.Economy;

namespace Precinct.Game.Missions;

/// <summary>What collecting a decided map mission paid, for the rewards screen to show (and to pay once more for a video).</summary>
public sealed class MissionResult
{
    public required bool success;

    public required int coinsGained;

    public required int xpGained;

    /// <summary>The level row whose rewards the experience granted, or null when the level stayed.</summary>
    public required LevelUp? levelUp;

    /// <summary>The item found, -1 for none; it is shown as won even when the player already held the most they may.</summary>
    public required int itemIdGained;

    public required int itemAmountGained;

    public required int gemsGained;

    /// <summary>The officers the failure injured; empty on success or when failures do not injure.</summary>
    public required IReadOnlyList<int> injuredStaffIds;
}
