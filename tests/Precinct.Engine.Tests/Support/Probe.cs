using Precinct.Engine.Scene;

namespace Precinct.Engine.Tests.Support;

/// <summary>A scene object that writes its hooks to a shared journal, as "Name:hook".</summary>
internal sealed class Probe : SceneObject
{
    private readonly List<string> journal;

    public Probe(string name, List<string> journal)
        : base(name)
    {
        this.journal = journal;
    }

    public int Updates { get; private set; }

    /// <summary>Runs inside the update, after it is journaled.</summary>
    public Action? DuringUpdate { get; set; }

    protected override void OnFirstActivate() => journal.Add(name + ":first");

    protected override void OnEnable() => journal.Add(name + ":enable");

    protected override void OnDisable() => journal.Add(name + ":disable");

    protected override void OnStart() => journal.Add(name + ":start");

    protected override void OnDestroy() => journal.Add(name + ":destroy");

    protected override void Update()
    {
        Updates++;
        journal.Add(name + ":update");
        DuringUpdate?.Invoke();
    }
}
