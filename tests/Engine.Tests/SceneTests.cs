/*
 * Tests how scenes are loaded and how their objects are found, kept and destroyed. Each test
 * builds a host from callbacks, the first for scene 0 and the numbered ones for the scenes that
 * can be loaded later. Probes write their events to a shared journal and count their frames, which
 * lets a test check both the order of hooks and how long an object kept running. A load takes
 * effect only when a frame is run after asking for it, while Destroy and lookups are checked
 * within the same frame.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

/// <summary>
/// Runs without physics objects: frames are driven by RunFrame or RunHeadless, and the results are
/// read from journals, counters and lookups.
/// </summary>
public class SceneTests
{
    /// <summary>A load asked for in frame 5: how many more frames the old scene runs, and how the load is reported.</summary>
    [Theory]
    [InlineData(LoadMode.Immediate, 0)]
    [InlineData(LoadMode.Background, SceneManager.BackgroundLoadFrames)]
    public void Loads_switch_at_the_end_of_a_frame_and_background_loads_keep_the_old_scene_running(LoadMode mode, int extraOldFrames)
    {
        var loaded = new List<(int, LoadMode)>();
        var journal = new List<string>();
        var host = Fixtures.HostWith(s => s.AddProbe("old", journal), (1, s => s.CreateObject("new").AddComponent<Counter>()));
        // Subscribed after the host has built its first scene, so the list should hold only the
        // load requested below.
        host.Scenes.Loaded += (s, m) => loaded.Add((s.BuildIndex, m));
        var old = host.ActiveScene!.FindObjectOfType<Probe>()!;
        LoadOperation? op = null;
        // The request is made from inside a running frame, so the test can tell whether that frame
        // is finished before the scene changes.
        old.EveryFrame = p =>
        {
            if (p.Frames != 5) return;
            if (mode == LoadMode.Immediate) host.Scenes.Load(1);
            else op = host.Scenes.LoadInBackground(1);
        };
        var frames = 0;
        // The limit of 20 frames ends the loop if the load never completes; the check of the
        // active index below then fails instead of the test hanging.
        while (host.Scenes.ActiveBuildIndex == 0 && frames < 20)
        {
            // Checked before each frame while the old scene is still active, so the operation must
            // not report completion early. In immediate mode op is null and the check passes.
            Assert.False(op is { IsDone: true });
            host.RunFrame(Fixtures.Frame);
            frames++;
        }
        Assert.Equal(1, host.Scenes.ActiveBuildIndex);
        Assert.Equal(5 + extraOldFrames, old.Frames);
        // Equal counts show that the last frame also ran its late update, so the switch did not
        // cut a frame short.
        Assert.Equal(old.Frames, old.Lates);
        Assert.True(old.IsDestroyed);
        Assert.Equal([(1, mode)], loaded);
        if (op != null) Assert.True(op.IsDone);
        // The new scene's objects were created with it and start in the next frame.
        var fresh = host.ActiveScene!.FindObjectOfType<Counter>()!;
        // Zero frames means that the new scene did not run in the frame that switched to it.
        Assert.Equal(0, fresh.Frames);
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(1, fresh.Frames);
    }

    [Fact]
    public void Unknown_build_indices_are_refused()
    {
        // Only scene 0 exists here, so 7 is past the end and -1 is below the start. Both ways of
        // loading must throw at the call itself, not in a later frame.
        var host = Fixtures.HostWith(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.Load(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.LoadInBackground(-1));
    }

    [Fact]
    public void Objects_kept_across_loads_keep_running_with_their_pending_work_and_the_rest_is_destroyed()
    {
        var journal = new List<string>();
        var host = Fixtures.HostWith(s =>
        {
            var keeper = s.AddProbe("keeper", journal);
            s.AddProbe("child", journal, keeper.SceneObject);
            s.AddProbe("local", journal);
        }, (1, s => s.AddProbe("next", journal)), (2, _ => { }));
        var scene0 = host.ActiveScene!;
        var child = scene0.Find("keeper/child")!;
        // Marking a child keeps its whole tree.
        host.Scenes.KeepAcrossLoads(child);
        var keeper = scene0.Find("keeper")!.GetComponent<Probe>()!;
        // Left pending across the load on purpose: the delay has not run out after the two frames
        // below, and Calls is read only in the new scene.
        keeper.Invoke(nameof(Probe.Tick), 0.5f);
        host.RunHeadless(2);
        host.Scenes.Load(1);
        // The load waits for the end of the next frame, so clearing here still catches every entry
        // the switch writes and drops those from before.
        journal.Clear();
        host.RunFrame(Fixtures.Frame);
        Assert.Contains("local.destroy", journal);
        Assert.DoesNotContain("keeper.destroy", journal);
        // A kept object must not be switched off and on again either, so the absence of a disable
        // entry matters as much as that of a destroy entry.
        Assert.DoesNotContain("keeper.disable", journal);
        var scene1 = host.ActiveScene!;
        Assert.Same(scene1, keeper.Scene);
        // Scene 1 builds a probe of its own, "next", so this also fixes the order: kept objects
        // are found before those the new scene created.
        Assert.Same(keeper, scene1.FindObjectOfType<Probe>());
        Assert.NotNull(scene1.Find("keeper/child"));
        Assert.Null(scene1.Find("local"));
        var frames = keeper.Frames;
        host.RunHeadless(30);
        Assert.Equal(frames + 30, keeper.Frames);
        // Exactly one call: the pending work was neither lost in the switch nor carried over
        // twice.
        Assert.Equal(1, keeper.Calls);
        // Still kept at the next load; once destroyed it is gone for good.
        host.Scenes.Load(2);
        host.RunFrame(Fixtures.Frame);
        Assert.Same(host.ActiveScene, keeper.Scene);
        keeper.SceneObject.Destroy();
        host.Scenes.Load(0);
        host.RunFrame(Fixtures.Frame);
        // Scene 0 builds a keeper of its own; the destroyed one did not come along.
        Assert.Single(host.ActiveScene!.FindAllWithTag("Untagged"), o => o.Name == "keeper");
        Assert.NotSame(keeper.SceneObject, host.ActiveScene!.Find("keeper"));
    }

    /// <summary>Right after Destroy(), in the same frame, every lookup comes back empty.</summary>
    [Theory]
    [InlineData("FindWithTag")]
    [InlineData("FindAllWithTag")]
    [InlineData("Find by name")]
    [InlineData("Find child by path")]
    [InlineData("FindObjectOfType")]
    [InlineData("FindObjectsOfType")]
    [InlineData("Transform.Find")]
    [InlineData("FindDeep")]
    [InlineData("ChildCount")]
    [InlineData("GetComponent")]
    [InlineData("GetComponentInChildren")]
    [InlineData("Roots")]
    [InlineData("IsAlive")]
    public void Destroy_removes_an_object_and_its_children_from_every_lookup_at_once(string lookup)
    {
        var host = Fixtures.HostWith(s =>
        {
            var holder = s.CreateObject("Holder");
            var bike = s.CreateObject("Bike", holder);
            bike.Tag = "Motorcycle";
            bike.AddComponent<Counter>();
            // The wheel has the same tag and component as its parent, so a lookup that dropped
            // only the destroyed object itself would still find the child.
            var wheel = s.CreateObject("Wheel", bike);
            wheel.Tag = "Motorcycle";
            wheel.AddComponent<Counter>();
        });
        host.RunFrame(Fixtures.Frame);
        var scene = host.ActiveScene!;
        var holder = scene.Find("Holder")!;
        var bike = scene.Find("Holder/Bike")!;
        // References are taken before Destroy, because afterwards the lookups can no longer supply
        // them.
        var wheelCounter = bike.Transform.GetChild(0).SceneObject.GetComponent<Counter>()!;
        bike.Destroy();
        // Each branch turns its lookup into null for nothing found and anything else for a
        // leftover. Counts and flags need the word "some" for this, since a boxed 0 or false would
        // not be null.
        object? found = lookup switch
        {
            "FindWithTag" => scene.FindWithTag("Motorcycle"),
            "FindAllWithTag" => scene.FindAllWithTag("Motorcycle").Count == 0 ? null : "some",
            "Find by name" => scene.Find("Wheel") ?? scene.Find("Bike"),
            "Find child by path" => scene.Find("Holder/Bike/Wheel"),
            "FindObjectOfType" => scene.FindObjectOfType<Counter>(),
            "FindObjectsOfType" => scene.FindObjectsOfType<Counter>(includeInactive: true).Count == 0 ? null : "some",
            "Transform.Find" => holder.Transform.Find("Bike/Wheel"),
            "FindDeep" => holder.Transform.FindDeep("Wheel"),
            "ChildCount" => holder.Transform.ChildCount == 0 ? null : "some",
            "GetComponent" => wheelCounter.SceneObject.GetComponent<Counter>(),
            "GetComponentInChildren" => holder.GetComponentInChildren<Counter>(includeInactive: true),
            "Roots" => scene.Roots.Any(r => r.Name == "Bike") ? "some" : null,
            "IsAlive" => wheelCounter.IsAlive() || bike.IsAlive() ? "some" : null,
            _ => throw new ArgumentException(lookup),
        };
        Assert.Null(found);
        // The held references must know about it too, the child's component included, although
        // Destroy was called only on the parent.
        Assert.True(bike.IsDestroyed && wheelCounter.IsDestroyed);
    }

    [Fact]
    public void Destroy_runs_disable_then_destroy_hooks_children_included_and_stops_their_frames()
    {
        var journal = new List<string>();
        var host = Fixtures.HostWith(s =>
        {
            var a = s.AddProbe("a", journal);
            s.AddProbe("b", journal, a.SceneObject);
        });
        host.RunFrame(Fixtures.Frame);
        var a = host.ActiveScene!.Find("a")!;
        // Drops the entries from creation and the first frame, so the journal holds only what
        // Destroy causes.
        journal.Clear();
        a.Destroy();
        // Read with no frame in between, so the hooks run inside Destroy. All disable hooks come
        // before the first destroy hook, parent before child in both rounds.
        Assert.Equal("a.disable b.disable a.destroy b.destroy", string.Join(" ", journal));
        Assert.DoesNotContain(host.ActiveScene!.Objects, o => o.Name is "a" or "b");
        journal.Clear();
        host.RunHeadless(5);
        // An empty journal after five more frames shows that neither object gets another update or
        // a second round of hooks.
        Assert.Empty(journal);
    }

    [Fact]
    public void Lookups_skip_inactive_objects_unless_asked_and_find_by_tag_type_and_child_index()
    {
        var host = Fixtures.HostWith(s =>
        {
            var root = s.CreateObject("Root");
            root.Tag = "Canvas";
            s.CreateObject("First", root).AddComponent<Counter>();
            var hidden = s.CreateObject("Hidden", root);
            hidden.AddComponent<Probe>();
            // Switched off after its component was added, so the component exists and only the
            // inactive state hides it.
            hidden.SetActive(false);
        });
        var scene = host.ActiveScene!;
        var root = scene.FindWithTag("Canvas")!;
        // Children are numbered in creation order, and inactive ones keep their place in it.
        Assert.Equal("First", root.Transform.GetChild(0).Name);
        Assert.Equal("Hidden", root.Transform.GetChild(1).Name);
        Assert.Null(scene.FindObjectOfType<Probe>());
        Assert.NotNull(scene.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Null(scene.Find("Hidden"));
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal("Root/First", root.GetComponentInChildren<Counter>()!.SceneObject.Path);
        // Tags are compared with case: "canvas" does not match "Canvas".
        Assert.Null(scene.FindWithTag("canvas"));
    }

    /// <summary>Lookups are answered from indexes: each change after an earlier answer must show in the next one.</summary>
    [Fact]
    public void Lookups_follow_tags_objects_and_components_changed_after_an_earlier_lookup()
    {
        var host = Fixtures.HostWith(s => s.CreateObject("A").AddComponent<Counter>());
        var scene = host.ActiveScene!;
        var a = scene.Find("A")!;
        // Both questions are asked while the answer is still nothing, so an index that remembered
        // the miss would fail the checks that follow.
        Assert.Null(scene.FindWithTag("Player"));
        Assert.Null(scene.FindObjectOfType<Probe>());

        a.Tag = "Player";
        Assert.Same(a, scene.FindWithTag("Player"));
        var b = scene.CreateObject("B");
        b.Tag = "Player";
        b.AddComponent<Probe>();
        // Both objects carry the tag now, and the result lists them in creation order.
        Assert.Equal(["A", "B"], scene.FindAllWithTag("Player").Select(o => o.Name));
        Assert.Same(b.GetComponent<Probe>(), scene.FindObjectOfType<Probe>());

        // Taking the tag away from the first match must bring up the second, so an index may not
        // keep the object under its old tag.
        a.Tag = "Untagged";
        Assert.Same(b, scene.FindWithTag("Player"));
        // Removes only the component. B itself stays and is still found by its tag until it is
        // destroyed below.
        b.GetComponent<Probe>()!.DestroyComponent();
        Assert.Null(scene.FindObjectOfType<Probe>());
        var c = scene.CreateObject("C");
        c.AddComponent<Probe>();
        Assert.Same(c.GetComponent<Probe>(), scene.FindObjectOfType<Probe>());
        b.Destroy();
        Assert.Null(scene.FindWithTag("Player"));
        host.RunFrame(Fixtures.Frame);
        // Asked again after a frame, because cleaning up the destroyed object must not disturb
        // what the lookup finds.
        Assert.Same(c.GetComponent<Probe>(), scene.FindObjectOfType<Probe>());
        Assert.Single(scene.FindObjectsOfType<Counter>());
    }
}
