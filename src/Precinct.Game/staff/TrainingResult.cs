using Precinct.Game.Station;

namespace Precinct.Game.Staff;

/// <summary>A collected training: who trained, where, which skill and the level it reached.</summary>
public readonly record struct TrainingResult(Staff member, Room room, int skillId, int newLevel);
