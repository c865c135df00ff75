using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Scene_hooks_run_creation_then_enable_then_start_then_frame_order()
    {
        var journal = new List<string>();
        var host = Fixtures.HostWith(s =>
        {
            foreach (var id in new[] { "a", "b" })
            {
                var p = s.CreateObject(id).AddComponent<Probe>();
                p.Id = id;
                p.Journal = journal;
            }
        });
        Assert.Equal(["a.create", "b.create", "a.enable", "b.enable"], journal);
        journal.Clear();
        host.RunFrame(1f / 60);
        // 1/60 s holds no whole 0.02 s step yet.
        Assert.Equal(["a.start", "b.start", "a.frame", "b.frame", "a.late", "b.late"], journal);
        journal.Clear();
        host.RunFrame(1f / 60);
        Assert.Equal(["a.step", "b.step", "a.frame", "b.frame", "a.late", "b.late"], journal);
    }
}
