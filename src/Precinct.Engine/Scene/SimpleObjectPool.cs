namespace Precinct.Engine.Scene;

/// <summary>
/// Reuses objects made from one template (list cells, pins, pedestrians). The pool is itself an
/// inactive scene object: returned objects wait under it. The template is a recipe that makes a
/// fresh copy, since our objects are built in code rather than cloned from a scene file.
/// </summary>
public sealed class SimpleObjectPool : SceneObject
{
    private readonly Func<SceneObject> template;
    private readonly Stack<SceneObject> inactive = new();

    public SimpleObjectPool(string name, Func<SceneObject> template)
        : base(name)
    {
        this.template = template;
        SetActive(false);
    }

    public int InactiveCount => inactive.Count;

    /// <summary>Makes copies up front until <paramref name="count"/> wait in the pool, so taking them later makes nothing new.</summary>
    public void Prewarm(int count)
    {
        while (inactive.Count < count)
        {
            ReturnObject(Make());
        }
    }

    /// <summary>The most recently returned object, or a new copy of the template; detached from any parent and active.</summary>
    public SceneObject GetObject()
    {
        SceneObject obj;
        if (inactive.Count > 0)
        {
            obj = inactive.Pop();
        }
        else
        {
            obj = Make();
        }

        obj.SetParent(null);
        obj.SetActive(true);
        return obj;
    }

    private SceneObject Make()
    {
        var obj = template();
        (obj.GetComponent<PooledObject>() ?? obj.AddComponent(new PooledObject())).pool = this;
        return obj;
    }

    public T GetObject<T>()
        where T : SceneObject => (T)GetObject();

    public void ReturnObject(SceneObject obj)
    {
        var mark = obj.GetComponent<PooledObject>();
        if (mark?.pool == this)
        {
            if (inactive.Contains(obj))
            {
                // Returned twice: keeping it once means two later takers never share it.
                return;
            }

            obj.SetParent(this);
            obj.SetActive(false);
            inactive.Push(obj);
            return;
        }

        var log = stage?.Context.Log ?? obj.stage?.Context.Log ?? (Core.EngineContext.HasCurrent ? Core.EngineContext.Current.Log : null);
        log?.Warning(obj.name + " was returned to a pool it wasn't spawned from! Destroying.");
        obj.Destroy();
    }
}
