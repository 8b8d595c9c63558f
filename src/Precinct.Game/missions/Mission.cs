using Precinct.Game.Core;

namespace Precinct.Game.Missions;

/// <summary>
/// A map mission: as a template it describes a kind of crime (content); as a live mission on the
/// map it carries only its <see cref="type"/> and its own state, and every template field is
/// read through <see cref="MissionController.GetMissionTemplateForType"/>.
/// </summary>
public sealed class Mission
{
    // ----- template -----

    /// <summary>The kind, a <see cref="PoliceMissionType"/> value; the key of the template.</summary>
    public int type;

    public string title = "";
    public string description = "";
    public string successMessage = "";
    public string failureMessage = "";

    /// <summary>Picture id of the pin icon.</summary>
    public string icon = "";

    /// <summary>Picture id of the kind's own pin icon once it is drawn; until then <see cref="icon"/> stands in.</summary>
    public string pinIcon = "";

    /// <summary>Kept with the template; no rule reads it.</summary>
    public int appearChance;

    /// <summary>The vehicle rooms the mission needs, one officer each (one or two entries).</summary>
    public List<int> requiredRoomUnlockIds = new();

    public LocationType locationType;
    public float rewardMultiplier = 1f;

    /// <summary>Energy per required room.</summary>
    public int energyCost = 3;

    // ----- live -----

    public MissionState state;

    /// <summary>Seconds the mission takes once started (set at spawn, rewritten at start).</summary>
    public int duration;

    /// <summary>The strength of the opposition.</summary>
    public int strength;

    /// <summary>When the current state began: the spawn time while waiting, the start time while running.</summary>
    public long stateStartTime;

    /// <summary>How long the current state lasts: the waiting time while waiting, the running time while running.</summary>
    public long stateDuration;

    /// <summary>Index of the mission's place in <see cref="MapController.validLocations"/>.</summary>
    public int locationId;

    /// <summary>1 until started; then the team's strength over <see cref="strength"/> (may exceed 1).</summary>
    public float successChance = 1f;

    public List<int> staffIds = new();

    /// <summary>The item taken along, -1 for none.</summary>
    public int itemId = -1;

    /// <summary>Seconds until the current state runs out; negative once it has.</summary>
    public long GetRemainingTime() => stateStartTime + stateDuration - TimeUtil.GetUnixTime();

    /// <summary>Diamonds to finish a running mission now: one per 20 s left, at least one.</summary>
    public int GetRushPrice() => (int)MathF.Max(GetRemainingTime() * 0.05f, 1f);
}
