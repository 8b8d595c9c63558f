using System.Numerics;
using Precinct.Engine.Core;

namespace Precinct.Engine.Scene;

/// <summary>
/// A node of the scene: a name, an active flag, a parent and children, a local transform,
/// components, routines and the four hooks (first activation, enable, disable, per-frame update).
/// </summary>
public class SceneObject
{
    private readonly List<SceneObject> children = new();
    private List<Component>? components;
    private List<Routine>? routines;
    private bool isActiveSelf = true;
    private bool isActiveInHierarchy;
    private bool firstActivationDone;
    private bool startDone;
    private bool enabledCalled;
    private bool steppingRoutines;
    private long lastTickFrame = -1;

    public SceneObject(string name = "Object")
    {
        this.name = name;
    }

    public string name;

    public Vector3 localPosition;

    public Vector3 localScale = Vector3.One;

    /// <summary>Rotation about the viewing axis, in degrees, counter-clockwise.</summary>
    public float localRotation;

    public SceneObject? parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>Makes room for <paramref name="capacity"/> children up front, so that objects coming and going later make nothing new.</summary>
    public void ReserveChildren(int capacity)
    {
        if (children.Capacity < capacity)
        {
            children.Capacity = capacity;
        }
    }

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    /// <summary>The stage this object belongs to once it is under one of the stage's roots.</summary>
    public Stage? stage { get; private set; }

    public bool activeSelf => isActiveSelf;

    /// <summary>True when this object and all its parents are active and it is part of a running stage.</summary>
    public bool activeInHierarchy => isActiveInHierarchy;

    public bool isDestroyed { get; private set; }

    /// <summary>Runs once, the first time the object becomes active in the hierarchy, before its first enable.</summary>
    protected virtual void OnFirstActivate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once before the object's first update.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Runs once per frame while the object is active in the hierarchy.</summary>
    protected virtual void Update()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    public void SetActive(bool value)
    {
        if (isActiveSelf == value)
        {
            return;
        }

        isActiveSelf = value;
        RefreshActive(parent is null ? stage is not null : parent.activeInHierarchy);
    }

    /// <summary>Puts this object under <paramref name="newParent"/> (or detaches it with null), keeping local values.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("'" + name + "' cannot become a child of its own child '" + newParent!.name + "'.");
            }
        }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        SetStage(newParent?.stage);
        RefreshActive(newParent is not null && newParent.activeInHierarchy);
    }

    public T AddChild<T>(T child)
        where T : SceneObject
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this object to the end of its parent's children, so it is drawn above its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (parent is null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Removes the object from the scene for good: it is deactivated, detached and never updated again.</summary>
    public void Destroy()
    {
        if (isDestroyed)
        {
            return;
        }

        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].Destroy();
        }

        SetParent(null);
        isDestroyed = true;
        StopAllRoutines();
        OnDestroy();
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        component.sceneObject = this;
        (components ??= new List<Component>()).Add(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        if (this is T self)
        {
            return self;
        }

        if (components is null)
        {
            return null;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by name (depth first), or by a path of names separated by '/'.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            return FindDescendant(nameOrPath);
        }

        SceneObject? node = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            node = node?.FindChild(part);
        }

        return node;
    }

    public SceneObject? FindChild(string childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].name == childName)
            {
                return children[i];
            }
        }

        return null;
    }

    private SceneObject? FindDescendant(string descendantName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.name == descendantName)
            {
                return child;
            }

            var found = child.FindDescendant(descendantName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The path of names from the stage root, for messages.</summary>
    public string Path => parent is null ? name : parent.Path + "/" + name;

    /// <summary>Starts a routine; its first step runs at once, the rest once per frame while this object is active.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps)
    {
        var routine = new Routine(steps, stage?.FrameCount ?? 0);
        if (!activeInHierarchy)
        {
            // An inactive object cannot run routines; the routine ends before its first step.
            routine.Stop();
            return routine;
        }

        (routines ??= new List<Routine>()).Add(routine);
        routine.MoveNext();
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routines is null)
        {
            return;
        }

        routine.Stop();
        if (!steppingRoutines)
        {
            routines.Remove(routine);
        }
    }

    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }

        for (int i = 0; i < routines.Count; i++)
        {
            routines[i].Stop();
        }

        routines.Clear();
    }

    public int RunningRoutineCount => routines?.Count ?? 0;

    internal void SetStage(Stage? newStage)
    {
        if (stage == newStage)
        {
            return;
        }

        stage = newStage;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SetStage(newStage);
        }
    }

    internal void RefreshActive(bool parentActive)
    {
        bool nowActive = isActiveSelf && parentActive && stage is not null && !isDestroyed;
        if (nowActive == isActiveInHierarchy)
        {
            return;
        }

        isActiveInHierarchy = nowActive;
        if (stage is not null && this is UI.UIObject)
        {
            stage.HierarchyVersion++;
        }

        if (nowActive)
        {
            if (!firstActivationDone)
            {
                firstActivationDone = true;
                OnFirstActivate();
            }

            // The first-activation work may have deactivated the object again.
            if (!activeInHierarchy)
            {
                return;
            }

            enabledCalled = true;
            OnEnable();
        }
        else
        {
            StopAllRoutines();
            if (enabledCalled)
            {
                enabledCalled = false;
                OnDisable();
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive(activeInHierarchy);
        }
    }

    /// <summary>One frame of this subtree: update, then routines, then the children, in order.</summary>
    internal void Tick(float deltaTime, long frame)
    {
        if (!activeInHierarchy || lastTickFrame == frame)
        {
            return;
        }

        lastTickFrame = frame;
        if (!startDone)
        {
            startDone = true;
            OnStart();
            if (!activeInHierarchy)
            {
                return;
            }
        }

        Update();
        if (routines is not null && routines.Count > 0)
        {
            StepRoutines(deltaTime, frame);
        }

        for (int i = 0; i < children.Count && activeInHierarchy; i++)
        {
            var child = children[i];
            child.Tick(deltaTime, frame);

            // A child that left during its update shifted the list: look at this place again.
            if (i >= children.Count || children[i] != child)
            {
                i--;
            }
        }
    }

    private void StepRoutines(float deltaTime, long frame)
    {
        var list = routines!;
        steppingRoutines = true;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                list[i].Step(deltaTime, frame);
                if (!activeInHierarchy)
                {
                    return;
                }
            }
        }
        finally
        {
            steppingRoutines = false;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsDone)
            {
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>The transform from this object's local space to its parent's space (world objects).</summary>
    public virtual Affine2 LocalMatrix => Affine2.FromTrs(new Vector2(localPosition.X, localPosition.Y), localRotation, new Vector2(localScale.X, localScale.Y));

    /// <summary>Local space to world space, through every parent.</summary>
    public Affine2 WorldMatrix => parent is null ? LocalMatrix : Affine2.Multiply(LocalMatrix, parent.WorldMatrix);

    public Vector2 WorldPosition => WorldMatrix.Transform(Vector2.Zero);

    /// <summary>Draws this object; called by the stage's render pass with the transform to screen pixels.</summary>
    protected internal virtual void Render(Rendering.RenderQueue queue, in Affine2 toScreen, float alpha)
    {
    }

    public override string ToString() => Path;
}
