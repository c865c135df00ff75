/*
 * Pins the order in which behaviours receive their hooks, from scene load through frames,
 * deactivation and destruction, and checks that steady frames allocate no memory. Several tests
 * give Probe behaviours one shared journal, so its "id.hook" entries show the order across
 * objects. The journal is compared, cleared and filled again by the next RunFrame, which keeps
 * load hooks apart from frame hooks. The allocation test uses counters instead, because writing a
 * journal would itself allocate.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public class LifecycleTests
{
    /// <summary>Each scenario builds a scene into a journal, clears it after the load and runs frames.</summary>
    private static readonly Dictionary<string, (Action<Scene, List<string>> Build, Action<Scene, List<string>>? Between)> s_scenarios = new()
    {
        ["two objects"] = ((s, j) => { s.AddProbe("a", j); s.AddProbe("b", j); }, null),
        ["object made by a creation hook"] = ((s, j) =>
        {
            var a = s.AddProbe("a", j);
            // The action is set after AddProbe returns and still runs, because creation hooks wait
            // until the scene is built. The new object then queues behind b, giving a.create
            // b.create c.create, and the enable hooks wait for all three.
            a.WhenCreated = p => p.Scene.AddProbe("c", j);
            s.AddProbe("b", j);
        }, null),
        ["inactive child waits for its first activation"] = ((s, j) =>
        {
            var a = s.AddProbe("a", j);
            // Deactivated during the build, before its hooks are due, so the load notes nothing
            // for c. Its create and enable come with the first activation.
            s.AddProbe("c", j, a.SceneObject).SceneObject.SetActive(false);
        }, (s, j) => s.Find("a")!.Transform.GetChild(0).SceneObject.SetActive(true)),
        ["deactivate then reactivate"] = ((s, j) => s.AddProbe("a", j), (s, j) =>
        {
            var a = s.Find("a")!;
            // Both hooks run at the call, and create is not repeated. The start hook has not run
            // yet, so it still comes once, in the first frame.
            a.SetActive(false);
            a.SetActive(true);
        }),
        ["behaviour added to a live object"] = ((s, j) => s.AddProbe("a", j),
            (s, j) => s.Find("a")!.AttachComponent(new Probe { Id = "c", Journal = j })),
        ["behaviour added to an inactive object waits for its activation"] = ((s, j) => s.AddProbe("a", j), (s, j) =>
        {
            var a = s.Find("a")!;
            a.SetActive(false);
            a.AttachComponent(new Probe { Id = "c", Journal = j });
            // The bar splits the journal: no c entry before it shows that attaching to an inactive
            // object runs no hook. On activation c.create comes ahead of a.enable and c.enable.
            j.Add("|");
            a.SetActive(true);
        }),
        ["object made at runtime joins at the next frame"] = ((s, j) => s.AddProbe("a", j), (s, j) => s.AddProbe("c", j)),
        ["destroy inside a frame hook"] = ((s, j) =>
        {
            var a = s.AddProbe("a", j);
            s.AddProbe("b", j);
            // b has started but not had its frame hook when a destroys it. Its disable and destroy
            // run at once, ahead of a.late, and it gets neither frame nor late.
            a.EveryFrame = p => p.Scene.Find("b")?.Destroy();
        }, null),
    };

    [Theory]
    [InlineData("two objects", "a.create b.create a.enable b.enable", "a.start b.start a.frame b.frame a.late b.late")]
    [InlineData("object made by a creation hook", "a.create b.create c.create a.enable b.enable c.enable", "a.start b.start c.start a.frame b.frame c.frame a.late b.late c.late")]
    [InlineData("inactive child waits for its first activation", "a.create a.enable c.create c.enable", "a.start c.start a.frame c.frame a.late c.late")]
    [InlineData("deactivate then reactivate", "a.create a.enable a.disable a.enable", "a.start a.frame a.late")]
    [InlineData("behaviour added to a live object", "a.create a.enable c.create c.enable", "a.start c.start a.frame c.frame a.late c.late")]
    [InlineData("behaviour added to an inactive object waits for its activation", "a.create a.enable a.disable | c.create a.enable c.enable", "a.start c.start a.frame c.frame a.late c.late")]
    [InlineData("object made at runtime joins at the next frame", "a.create a.enable", "c.create c.enable a.start c.start a.frame c.frame a.late c.late")]
    [InlineData("destroy inside a frame hook", "a.create b.create a.enable b.enable", "a.start b.start a.frame b.disable b.destroy a.late")]
    public void Hooks_run_in_frame_order(string scenario, string untilFirstFrame, string firstFrame)
    {
        var journal = new List<string>();
        var (build, between) = s_scenarios[scenario];
        var host = Fixtures.HostWith(s => build(s, journal));
        // The host has started but run no frame, so this step acts between the load hooks and the
        // first start hook.
        between?.Invoke(host.ActiveScene!, journal);
        Assert.Equal(untilFirstFrame, string.Join(" ", journal));
        journal.Clear();
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(firstFrame, string.Join(" ", journal));
    }

    [Theory]
    // steps taken in order, then the one refused
    [InlineData("Created", "Created")]
    [InlineData("", "Started")]
    [InlineData("Created Started", "Started")]
    [InlineData("Destroyed", "Created")]
    [InlineData("Created Destroyed", "Destroyed")]
    public void A_life_step_out_of_order_is_refused_and_changes_nothing(string taken, string refused)
    {
        // The probe belongs to no object, so Advance alone moves it and only the order of steps is
        // judged. The cases show that a new behaviour may go straight to Destroyed, but nothing
        // may follow that.
        var b = new Probe();
        foreach (var step in taken.Split(' ', StringSplitOptions.RemoveEmptyEntries)) b.Advance(Enum.Parse<Lifecycle>(step));
        var before = b.Life;
        Assert.Throws<InvalidOperationException>(() => b.Advance(Enum.Parse<Lifecycle>(refused)));
        Assert.Equal(before, b.Life);
    }

    [Fact]
    public void Steps_come_between_start_and_frame_hooks_and_none_run_while_inactive()
    {
        var journal = new List<string>();
        var host = Fixtures.HostWith(s => s.AddProbe("a", journal));
        var a = host.ActiveScene!.FindObjectOfType<Probe>()!;
        host.RunFrame(Fixtures.Frame);
        // The first frame carries the start hook and leaves 1/60 s, too little for a 0.02 s step.
        // Clearing keeps only the second frame's hooks.
        journal.Clear();
        host.RunFrame(Fixtures.Frame);
        // 2/60 s holds one whole 0.02 s step.
        Assert.Equal("a.step a.frame a.late", string.Join(" ", journal));
        a.SceneObject.SetActive(false);
        var (frames, steps, lates) = (a.Frames, a.Steps, a.Lates);
        // Thirty frames are 0.5 s, room for about 25 physics steps, so any hook still reaching the
        // inactive object would move a counter.
        host.RunHeadless(30);
        Assert.Equal((frames, steps, lates), (a.Frames, a.Steps, a.Lates));
        // The other way round: the object is active again and the behaviour is off. Frame hooks
        // need both.
        a.Enabled = false;
        a.SceneObject.SetActive(true);
        host.RunHeadless(30);
        Assert.Equal(frames, a.Frames);
    }

    [Fact]
    public void A_template_builds_a_fresh_wired_tree_posed_and_created_at_once()
    {
        var journal = new List<string>();
        var template = new Template("pair", s =>
        {
            var root = s.CreateObject("Pair");
            var p = root.AddComponent<Probe>();
            // The id and journal can be set after AddComponent because the creation hooks wait for
            // the builder to finish; otherwise root.create would be missing from the journal.
            p.Id = "root";
            p.Journal = journal;
            var child = s.AddProbe("child", journal, root);
            child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            root.AddComponent<Link>().Target = child;
            return root;
        });
        var host = Fixtures.HostWith(_ => { });
        var scene = host.ActiveScene!;
        host.RunFrame(Fixtures.Frame);
        var rot = MathUtil.FromEuler(0, 0, 90);
        var first = template.Instantiate(scene, new System.Numerics.Vector3(5, 2, 0), rot);
        // No frame has run since the call: Instantiate runs create and enable before it returns,
        // whereas an object made directly in a running scene waits for the next frame.
        Assert.Equal("root.create child.create root.enable child.enable", string.Join(" ", journal));
        var second = template.Instantiate(scene, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The builder runs anew for each copy, so each link points at its own child and not at one
        // shared between copies.
        Assert.NotSame(first.GetComponent<Link>()!.Target, second.GetComponent<Link>()!.Target);
        Assert.Same(first.Transform.GetChild(0).SceneObject.GetComponent<Probe>(), first.GetComponent<Link>()!.Target);
        // The child sits one unit along the root's own x, which the 90° turn about z points up.
        var c = first.Transform.GetChild(0).Position;
        // The local (1, 0, 0) turns into (0, 1, 0); added to the root's (5, 2, 0) that gives (5,
        // 3, 0).
        Assert.Equal(5f, c.X, 4);
        Assert.Equal(3f, c.Y, 4);
        journal.Clear();
        host.RunFrame(Fixtures.Frame);
        // Both copies start in this frame, in the order they were made. Frame and late hooks
        // follow, so only the beginning is compared.
        Assert.StartsWith("root.start child.start root.start child.start", string.Join(" ", journal));
    }

    private sealed class Link : Behaviour
    {
        public Probe? Target;
    }
}

public class FrameLoopAllocationTests
{
    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var host = Fixtures.HostWith(s =>
        {
            var canvas = s.CreateUiObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = s.CreateUiObject("Panel", canvas);
            s.CreateUiObject("Star", panel).AddComponent<Image>();
            var a = panel.AddComponent<Animator>();
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            // The loop keeps the animator busy throughout: 600 frames are 10 s, or 20 passes of
            // the half-second clip.
            a.Controller = new AnimatorController().State("Pulse", new AnimationClip("Pulse", 0.5f, loop: true)
                .With(new Track("Star", TrackProperty.Alpha, new Key(0, System.Numerics.Vector3.Zero), new Key(0.5f, System.Numerics.Vector3.One))));
            // A panel that stays hidden must not keep the creation flush busy.
            s.CreateUiObject("Hidden", canvas).SetActive(false);
            for (var i = 0; i < 20; i++) s.CreateObject("b" + i).AddComponent<Counter>();
        });
        var c = host.ActiveScene!.FindObjectOfType<Counter>()!;
        c.StartSequence(Forever());
        // A warm-up, so that one-time costs such as compiling methods and growing lists fall
        // before the measurement.
        host.RunHeadless(600);
        // The count covers this thread only, so tests running in parallel on others do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunHeadless(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The sequence never ends, so waits by time and by frame both stay in use while measuring.
        // The iterator itself is allocated once, before the warm-up.
        static IEnumerator<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                yield return Wait.NextFrame;
            }
        }
    }
}
