/*
 * Pins down the life cycle of scene objects in a tree: the order of their hooks, how active state
 * passes from parent to child, and the rules for moving, destroying and finding them. Probe
 * objects write each hook to a shared journal, which the tests clear between phases so that each
 * assertion sees only the hooks of its own phase. Order across objects can be compared because
 * parent and child write to the same list.
 */
using Precinct.Engine.Scene;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Scene;

public class SceneObjectTests
{
    [Fact]
    public void Hooks_run_first_activation_once_then_enable_and_start_before_the_first_update()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var desk = host.Stage.Systems.AddChild(new Probe("Desk", journal));
        // Before its first frame the stage has activated nothing, so adding a child fires no hook
        // yet.
        Assert.Empty(journal);

        host.Step();
        Assert.Equal(new[] { "Desk:first", "Desk:enable", "Desk:start", "Desk:update" }, journal);

        journal.Clear();
        desk.SetActive(false);
        // This frame adds nothing to the journal, since an inactive object gets no update.
        host.Step();
        Assert.Equal(new[] { "Desk:disable" }, journal);

        journal.Clear();
        desk.SetActive(true);
        host.Step(2);
        // Switching back on repeats enable only; the first-activation and start hooks are once per
        // object.
        Assert.Equal(new[] { "Desk:enable", "Desk:update", "Desk:update" }, journal);
    }

    [Fact]
    public void An_object_added_to_a_running_stage_activates_at_once_and_starts_on_its_first_frame()
    {
        var host = TestHost.Create();
        host.Step();
        var journal = new List<string>();

        var dispatcher = host.Stage.Systems.AddChild(new Probe("Dispatcher", journal));
        // Start is held back until the frame itself, so code that runs between AddChild and the
        // next Step sees an object that is enabled but not started.
        Assert.Equal(new[] { "Dispatcher:first", "Dispatcher:enable" }, journal);
        Assert.True(dispatcher.activeInHierarchy);

        host.Step();
        Assert.Equal(new[] { "Dispatcher:first", "Dispatcher:enable", "Dispatcher:start", "Dispatcher:update" }, journal);
    }

    [Fact]
    public void Children_of_an_inactive_parent_are_inactive_and_not_updated()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var block = host.Stage.Systems.AddChild(new Probe("Block", journal));
        var cell = block.AddChild(new Probe("Cell", journal));
        host.Step();

        journal.Clear();
        block.SetActive(false);
        // The child's own flag is untouched by its parent. Only activeInHierarchy, which also
        // depends on the ancestors, turns false, and that is why the child comes back without a
        // call of its own.
        Assert.True(cell.activeSelf);
        Assert.False(cell.activeInHierarchy);
        // The parent's hook comes before the child's, both here and on the way back.
        Assert.Equal(new[] { "Block:disable", "Cell:disable" }, journal);

        int updates = cell.Updates;
        host.Step(5);
        Assert.Equal(updates, cell.Updates);

        journal.Clear();
        block.SetActive(true);
        Assert.True(cell.activeInHierarchy);
        Assert.Equal(new[] { "Block:enable", "Cell:enable" }, journal);
    }

    [Fact]
    public void A_child_put_under_an_inactive_parent_waits_for_the_parent_to_activate()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var wing = host.Stage.Systems.AddChild(new Probe("Wing", journal));
        host.Step();
        wing.SetActive(false);
        journal.Clear();

        var office = wing.AddChild(new Probe("Office", journal));
        host.Step(3);
        Assert.Empty(journal);
        Assert.False(office.activeInHierarchy);

        wing.SetActive(true);
        host.Step();
        // The first three entries come from SetActive, the rest from the frame. Wing has no start
        // entry because it started in the first step, while Office starts just before its own
        // first update.
        Assert.Equal(new[] { "Wing:enable", "Office:first", "Office:enable", "Wing:update", "Office:start", "Office:update" }, journal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SetParent_refuses_to_put_an_object_under_itself_or_its_descendants(int depth)
    {
        var host = TestHost.Create();
        var station = host.Stage.Systems.AddChild(new SceneObject("Station"));
        var floor = station.AddChild(new SceneObject("Floor"));
        var room = floor.AddChild(new SceneObject("Room"));
        // Depth 0 is the object itself, 1 its child and 2 its grandchild, so the check has to
        // follow the whole chain of parents.
        var target = new[] { station, floor, room }[depth];

        var error = Assert.Throws<InvalidOperationException>(() => station.SetParent(target));

        Assert.Contains("'Station'", error.Message);
        // The refusal must leave the tree as it was: same parent, and the same path down to the
        // deepest object.
        Assert.Same(host.Stage.Systems, station.parent);
        Assert.Equal("Systems/Station/Floor/Room", room.Path);
    }

    [Fact]
    public void Destroy_detaches_the_object_and_its_children_and_they_never_update_again()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        var van = host.Stage.Systems.AddChild(new Probe("Van", journal));
        var siren = van.AddChild(new Probe("Siren", journal));
        host.Step();
        journal.Clear();

        van.Destroy();

        Assert.Null(van.parent);
        // Destroying the parent also cuts the child's link to it, so neither object stays
        // reachable through the other's parent.
        Assert.Null(siren.parent);
        Assert.Empty(host.Stage.Systems.Children);
        Assert.True(van.isDestroyed);
        Assert.True(siren.isDestroyed);
        // These look for single entries, so the order of the destroy hooks is left open.
        Assert.Contains("Van:disable", journal);
        Assert.Contains("Van:destroy", journal);
        Assert.Contains("Siren:destroy", journal);

        // Putting a destroyed object back does not bring it to life.
        host.Stage.Systems.AddChild(van);
        van.SetActive(true);
        host.Step(3);
        Assert.False(van.activeInHierarchy);
        // The one update is from the frame before Destroy; three more frames with the object back
        // in the tree add none.
        Assert.Equal(1, van.Updates);
        Assert.Equal(1, siren.Updates);
    }

    [Fact]
    public void Find_looks_up_a_descendant_by_name_depth_first_or_by_a_path_of_names()
    {
        // Names and paths need no running stage, so the tree is built without a host.
        var root = new SceneObject("Station");
        var lobby = root.AddChild(new SceneObject("Lobby"));
        var lobbyDesk = lobby.AddChild(new SceneObject("Desk"));
        var offices = root.AddChild(new SceneObject("Offices"));
        var chief = offices.AddChild(new SceneObject("Chief"));
        var chiefDesk = chief.AddChild(new SceneObject("Desk"));

        // Two objects are called Desk. The search goes down through Lobby before it reaches
        // Offices, so the first one wins.
        Assert.Same(lobbyDesk, root.Find("Desk"));
        Assert.Same(chief, root.Find("Chief"));
        Assert.Same(chiefDesk, root.Find("Offices/Chief/Desk"));
        Assert.Same(lobbyDesk, root.Find("Lobby/Desk"));
        // A lone name matches at any depth, but a path must begin at a direct child of the root,
        // and Chief is a grandchild.
        Assert.Null(root.Find("Chief/Desk"));
        Assert.Null(root.Find("Offices/Lobby/Desk"));
        Assert.Null(root.Find("Garage"));
        // Path includes the name of the topmost object, whereas the paths given to Find start
        // below it.
        Assert.Equal("Station/Offices/Chief/Desk", chiefDesk.Path);
    }
}
