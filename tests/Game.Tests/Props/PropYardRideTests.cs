using TorqueTrails.Content;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Props;

/// <summary>A real ride through the yard: the bike itself sets every prop off, through real physics.</summary>
public class PropYardRideTests
{
    [Fact]
    public void Riding_through_the_yard_sets_off_every_prop_and_ends_on_the_mine()
    {
        PropYard.Parts? yard = null;
        var host = new GameHost();
        host.Scenes.Register(0, "PropYard", s => yard = PropYard.Build(s));
        host.Start(0);
        // The same ride as replays/propyard.txt: tap Go, let the bike settle, then hold the throttle.
        var player = new ScriptPlayer(ControlScript.Parse("0.1 click GoButton\n1.5 press accelerate\n"));
        host.FrameStarting += () => player.Apply(host, (host.Time.FrameCount - 1) / 60.0);
        var y = yard!;
        var slideStart = y.Slide.Moving!.Transform.Position.X;
        var liftStart = y.Lift.Moving!.Transform.Position.Y;
        var wind = y.Wind.Root.GetComponent<WIndScript>()!;
        var plankBox = y.Plank.Root.GetComponent<BoxCollider>()!;
        var touch = y.Touch.Root.GetComponent<TransParencyScript>()!;
        var normalLook = y.Touch.Root.GetComponent<MeshRenderer>()!.Material;
        var sawTouchLook = false;
        var plankBroke = false;
        var fall = () => host.ActiveScene!.FindObjectOfType<Fall>();
        var connectedAtBlast = false;
        var lostAt = -1f;

        var exploded = host.RunUntil(() =>
        {
            var mr = y.Touch.Root.GetComponent<MeshRenderer>()!;
            if (mr.Material != normalLook) sawTouchLook = true;
            if (!plankBox.Enabled) plankBroke = true;
            if (!fall()!.isCon && lostAt < 0) lostAt = BikeX(host);
            if (y.Mine.Root.GetComponent<BoxCollider>()!.Enabled) return false;
            // The mine throw itself leaves the rider connected; the tumble after it may not.
            connectedAtBlast = fall()!.isCon;
            return true;
        }, 60 * 40);

        Assert.True(exploded, $"the bike never reached the mine; it stopped at x = {BikeX(host):0.0}");
        Assert.True(wind.isFlowing);
        Assert.True(y.Slide.Moving!.Transform.Position.X < slideStart - 1, "the sliding ramp did not move");
        Assert.True(y.Lift.Moving!.Transform.Position.Y > liftStart + 1, "the lift did not rise");
        Assert.All(y.Barrels, b => Assert.True(b.GetComponent<Rigidbody>()!.UseGravity));
        Assert.True(plankBroke, "the plank never broke");
        Assert.True(sawTouchLook, "the touch surface never changed its look");
        Assert.NotNull(touch);
        // The blast declared the crash; the run manager has already spent a life on it.
        Assert.Equal(2, host.ActiveScene!.FindObjectOfType<LifeScript>()!.lives);
        Assert.True(connectedAtBlast, $"the rider came off at x = {lostAt}");
    }

    private static float BikeX(GameHost host) =>
        host.ActiveScene!.FindObjectOfType<AccordController>()?.body?.Transform.Position.X ?? float.NaN;
}
