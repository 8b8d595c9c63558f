using Precinct.Engine.Scene;

namespace Precinct.Engine.Assets;

/// <summary>
/// A picture named by id, looked up in the stage's catalog the first time it is drawn. A name
/// the catalog lacks is reported once (by the stage) and draws nothing.
/// </summary>
public sealed class SpriteReference
{
    private string? id;
    private SpriteInfo? resolved;
    private bool tried;

    public SpriteReference(string? id)
    {
        this.id = id;
    }

    public string? Id
    {
        get => id;
        set
        {
            if (id != value)
            {
                id = value;
                resolved = null;
                tried = false;
            }
        }
    }

    public SpriteInfo? Resolve(SceneObject user)
    {
        var stage = user.stage;
        if (!tried && stage is not null)
        {
            tried = true;
            resolved = stage.Assets.Find(id);
            if (resolved is null && id is not null)
            {
                stage.ReportMissingPicture(id, user);
            }
        }

        return resolved;
    }
}
