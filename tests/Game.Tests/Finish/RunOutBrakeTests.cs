/*
 * Rolls a ball over flat ground into a trigger box carrying RunOutBrake and checks the result in
 * three successive stretches of simulated time, each starting from the state the last one left:
 * the ball gets in, it is braked nearly to rest, and it then comes to a dead stop.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Finish;

public class RunOutBrakeTests
{
    [Fact]
    public void A_ball_rolling_into_the_run_out_is_stopped_and_then_left_to_fall_asleep()
    {
        Rigidbody ball = null!;
        var host = Fixtures.Host(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 10);
            var zone = s.CreateObject("RunOutBrake");
            // Centred at x 34 and 60 long, the zone spans x 4 to 64, so the ball starts outside it
            // and has to roll in.
            zone.Transform.Position = new Vector3(34, 0, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(60, 40, 8);
            zone.AddComponent<RunOutBrake>();
            var o = s.CreateObject("Ball");
            o.Transform.Position = new Vector3(0, 0.5f, 0);
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            ball = o.AddComponent<Rigidbody>();
            ball.Velocity = new Vector3(8, 0, 0);
        });
        // At 8 m/s the ball covers the 4 m to the zone's edge in about half a second, so one
        // second is enough to be inside.
        host.Seconds(1f);
        Assert.True(ball.Transform.Position.X > 4f, $"the ball only got to x {ball.Transform.Position.X}");
        // Inside, its speed dies away within a few metres.
        host.Seconds(2.5f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still at {ball.Velocity.Length()} m/s");
        var stopped = ball.Transform.Position;
        Assert.True(stopped.X < 20f, $"rolled on to x {stopped.X}");
        // Left alone once all but still, it falls asleep: a dead stop, where a body braked on every step would
        // only ever creep ever slower.
        host.Seconds(3f);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
        Assert.True(Vector3.Distance(stopped, ball.Transform.Position) < 0.02f);
    }
}
