using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>
/// Bursts of mixed presses right after the start that once drove the solver to NaN: the bike lands in a nose
/// stand on its front wheel, whose floor contact had a friction direction along the depth axis with no give.
/// Every body must stay finite on its own, without the blown-up guard putting it back at rest.
/// </summary>
public class FiniteTests
{
    [Theory]
    [InlineData(2, "0:press:lean-forward 1:press:accelerate 1:press:brake 1:press:lean-back 1:release:accelerate 1:press:jump 2:release:jump 3:release:brake 3:press:jump 4:release:lean-back 4:press:lean-back 5:release:jump 6:press:jump 6:release:lean-back 6:release:jump 7:press:brake")]
    [InlineData(5, "0:press:lean-forward 1:press:accelerate 1:press:brake 1:press:lean-back 1:release:accelerate 1:press:jump 2:release:jump 3:release:brake 3:press:jump 4:release:lean-back 4:press:lean-back 5:release:jump 6:press:jump 6:release:lean-back 6:release:jump 7:press:brake")]
    [InlineData(2, "0:press:lean-back 1:release:lean-back 2:press:lean-back 2:release:lean-back 2:press:jump 2:press:accelerate 2:press:lean-forward 3:release:lean-forward 3:press:lean-forward 4:press:lean-back 4:release:lean-back 5:release:jump 5:press:brake 5:release:brake 5:release:lean-forward 6:release:accelerate")]
    public void A_burst_of_presses_after_the_start_keeps_every_body_finite(int level, string burst)
    {
        var run = LevelRun.Start(level, go: true);
        var frame = 0;
        foreach (var e in burst.Split(' '))
        {
            var p = e.Split(':');
            var at = int.Parse(p[0]);
            run.Frames(at - frame);
            frame = at;
            if (p[1] == "press") run.Host.Input.PressControl(p[2]);
            else run.Host.Input.ReleaseControl(p[2]);
        }
        for (var i = 0; i < 4 * 60; i++)
        {
            run.Frames(1);
            foreach (var rb in run.Scene.FindObjectsOfType<Rigidbody>())
            {
                var v = rb.Velocity + rb.AngularVelocity + rb.Transform.Position;
                Assert.True(float.IsFinite(v.X + v.Y + v.Z), $"{rb.SceneObject.Path} at frame {run.Host.Time.FrameCount}");
            }
        }
        Assert.DoesNotContain(run.Host.Debug.Lines, l => l.IsError);
    }
}
