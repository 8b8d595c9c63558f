using Precinct.Engine.Scene;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Core;

/// <summary>
/// One row of the game's controller table: the object that sleeps until play begins (if any),
/// and how its record is read from and written to the save. A row without a controller is a
/// record only; a row without a record only wakes.
/// </summary>
public readonly record struct ControllerEntry(SceneObject? controller, Action<SaveGameData>? load, Action<SaveGameData>? save)
{
    public static ControllerEntry Wake(SceneObject controller) => new(controller, null, null);

    public static ControllerEntry Saved(SceneObject? controller, Action<SaveGameData> load, Action<SaveGameData> save) => new(controller, load, save);
}
