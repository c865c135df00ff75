using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using Xunit.Abstractions;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>
/// How the bike rides on a flat test track, with generous margins: these guard the feel against a change of
/// masses, suspension or physics settings that would turn the bike into a box on wheels.
/// </summary>
public class FeelTests(ITestOutputHelper output)
{
    private static float Signed(float deg) => deg > 180f ? deg - 360f : deg;
    private static float Angle(BikeRig rig) => Signed(MathUtil.Wrap360(rig.Controller.body!.Transform.EulerAngles.Z));
    private static float Vx(BikeRig rig) => rig.Controller.body!.Velocity.X;

    [Fact]
    public void Throttle_reaches_10_within_4_s_and_tops_out_near_the_wheel_cap()
    {
        var rig = BikeRig.OnTrack();
        rig.Seconds(0.5f);
        rig.Press("accelerate");
        var t10 = rig.Until(() => Vx(rig) >= 10f, 4f);
        // Rolling on flat ground the wheels never read as off it.
        var airFrames = 0;
        var lastSecond = 0f;
        for (var i = 0; i < 360; i++)
        {
            rig.Frames(1);
            if (rig.Controller.inAir) airFrames++;
            // The body rocks on its springs: its own speed swings about the bike's.
            if (i >= 300) lastSecond += rig.Controller.rearWheel!.Velocity.X / 60f;
        }
        var top = lastSecond;
        output.WriteLine($"0-10 m/s: {t10:0.00} s; speed over the 6th second after: {top:0.00} m/s (cap {48f * 0.34f:0.0}); angle {Angle(rig):0.0}; frames read in the air {airFrames}");
        Assert.NotNull(t10);
        Assert.True(airFrames <= 6);
        // The tyres creep a little past the spin cap's rolling speed on the light rear wheel.
        Assert.InRange(top, 13f, 18.5f);
        Assert.False(rig.Fall.crashed);
        Assert.InRange(Angle(rig), -25f, 25f);
    }

    [Fact]
    public void Brake_from_10_stops_within_3_s_upright()
    {
        var rig = BikeRig.OnTrack();
        rig.Press("accelerate");
        Assert.NotNull(rig.Until(() => Vx(rig) >= 10f, 6f));
        rig.Release("accelerate");
        rig.Press("brake");
        var maxTilt = 0f;
        var t = rig.Until(() =>
        {
            maxTilt = MathF.Max(maxTilt, MathF.Abs(Angle(rig)));
            return MathF.Abs(Vx(rig)) < 0.2f;
        }, 3f);
        output.WriteLine($"10-0 m/s braking: {t:0.00} s, largest tilt {maxTilt:0.0} deg");
        Assert.NotNull(t);
        Assert.InRange(maxTilt, 0f, 30f);
        Assert.False(rig.Fall.crashed);
    }

    [Fact]
    public void Lean_back_while_accelerating_lifts_the_front_and_pulsing_holds_a_wheelie()
    {
        var rig = BikeRig.OnTrack();
        rig.Seconds(0.5f);
        var frontY0 = rig.Controller.frontWheel!.Transform.Position.Y;
        rig.Press("accelerate");
        rig.Press("lean-back");
        var lift = rig.Until(() => rig.Controller.frontWheel!.Transform.Position.Y > frontY0 + 0.1f, 1f);
        output.WriteLine($"front wheel 10 cm up after {lift:0.00} s");
        Assert.NotNull(lift);

        // Hold it: lean back while the nose is low, let go while it is high.
        var up = 0;
        var frames = 0;
        for (var i = 0; i < 180; i++)
        {
            var a = Angle(rig);
            if (a < 25f) rig.Press("lean-back"); else rig.Release("lean-back");
            if (a > 45f) rig.Press("lean-forward"); else rig.Release("lean-forward");
            rig.Frames(1);
            frames++;
            if (rig.Controller.frontWheel!.Transform.Position.Y > frontY0 + 0.1f) up++;
        }
        output.WriteLine($"wheelie held {100f * up / frames:0}% of 3 s, crashed {rig.Fall.crashed}");
        Assert.False(rig.Fall.crashed);
        Assert.True(up > frames * 0.7f);
    }

    [Fact]
    public void Lean_back_alone_tips_the_bike_over_onto_the_rider()
    {
        var rig = BikeRig.OnTrack();
        rig.Seconds(0.5f);
        rig.Press("lean-back");
        var t = rig.Until(() => rig.Fall.crashed, 3f);
        output.WriteLine($"tipped over backwards and crashed after {t:0.00} s");
        Assert.NotNull(t);
        Assert.False(rig.Fall.isCon);
    }

    [Fact]
    public void Jump_held_on_flat_ground_lifts_both_wheels_10_cm_clear()
    {
        var rig = BikeRig.OnTrack();
        rig.Seconds(1f);
        var c = rig.Controller;
        var rear0 = c.rearWheel!.Transform.Position.Y;
        var front0 = c.frontWheel!.Transform.Position.Y;
        rig.Press("jump");
        float rear = 0, front = 0, both = 0;
        var off = rig.Until(() =>
        {
            var r = c.rearWheel!.Transform.Position.Y - rear0;
            var f = c.frontWheel!.Transform.Position.Y - front0;
            rear = MathF.Max(rear, r);
            front = MathF.Max(front, f);
            both = MathF.Max(both, MathF.Min(r, f));
            return false;
        }, 1.5f);
        output.WriteLine($"hop: both wheels clear by {both * 100:0.0} cm at once; rear up to {rear * 100:0.0} cm, front up to {front * 100:0.0} cm; crashed {rig.Fall.crashed}");
        Assert.True(both >= 0.10f);
        Assert.False(rig.Fall.crashed);
    }

    [Fact]
    public void A_3_m_drop_on_both_wheels_is_no_crash_and_compresses_the_suspension()
    {
        var rig = BikeRig.OnTrack(at: new Vector3(0, 3f, 0));
        var sliders = rig.Bike.GetComponentsInChildren<SliderJoint>();
        var rest = sliders.Select(s => s.Position).ToArray();
        rig.Seconds(0.3f);
        var restInFlight = sliders.Select(s => s.Position).ToArray();
        var deepest = new float[sliders.Count];
        rig.Until(() =>
        {
            for (var i = 0; i < sliders.Count; i++) deepest[i] = MathF.Max(deepest[i], sliders[i].Position - restInFlight[i]);
            return false;
        }, 2.5f);
        output.WriteLine($"drop 3 m: crashed {rig.Fall.crashed}; deepest travel front {deepest[0] * 100:0} cm, rear {deepest[1] * 100:0} cm; angle {Angle(rig):0.0}");
        Assert.False(rig.Fall.crashed);
        Assert.All(deepest, d => Assert.True(d > 0.04f));
        _ = rest;
    }

    /// <summary>
    /// A run-in and kicker the size of the first level's: 8 m of flat, down 5.5 m over 18 m, a 7 m kicker to a
    /// 30 degree lip, and a long landing that starts 32 degrees downhill.
    /// </summary>
    private static Profile KickerTrack() =>
        new Profile(-60, 0, Surface.Grass).Flat(100).Ease(18, -5.5f).Kicker(7, 30).Flat(0.8f).Landing(22, 32).Flat(300);

    private const float KickerLip = 40 + 18 + 7;

    /// <summary>Keeps the nose to the ground's slope under the bike, or ahead of it in the air, with the lean controls.</summary>
    private static void Balance(BikeRig rig, Profile track, float ahead)
    {
        var c = rig.Controller;
        var target = track.SlopeAt(c.body!.Transform.Position.X + (c.onGround ? 0.3f : ahead));
        var u = Angle(rig) - target + 0.2f * c.body.AngularVelocity.Z * MathUtil.Rad2Deg;
        if (u > 8f) rig.Press("lean-forward"); else rig.Release("lean-forward");
        if (u < -8f) rig.Press("lean-back"); else rig.Release("lean-back");
    }

    /// <summary>
    /// The run-in is ridden by a bang-bang balance on the lean controls, so where the bike leaves the lip, and how
    /// fast it turns, swings with the smallest change in the bike or the physics: one start moment alone decides
    /// nothing. From ten start moments a frame apart, the flip is landed clean again and again.
    /// </summary>
    [Fact]
    public void A_forward_flip_off_the_first_levels_kicker_counts_and_lands_on_both_wheels()
    {
        var clean = 0;
        for (var frame = 0; frame < 10; frame++)
        {
            if (FlipFromTheRunIn(0.3f + frame / 60f)) clean++;
        }
        output.WriteLine($"clean flips from 10 start moments: {clean}");
        Assert.True(clean >= 3, $"only {clean} of 10 flips landed clean");
    }

    private bool FlipFromTheRunIn(float startAfter)
    {
        var track = KickerTrack();
        var rig = BikeRig.OnTrack(scene => TrackKit.Ground(scene, track, GroundStyle.Forest));
        var c = rig.Controller;
        rig.Seconds(startAfter);
        // Throttle from a standstill down the run-in, as after a restart at the checkpoint before it.
        rig.Press("accelerate");
        Assert.NotNull(rig.Until(() =>
        {
            Balance(rig, track, 0);
            return c.body!.Transform.Position.X > KickerLip - 1 && c.inAir;
        }, 15f));
        var launch = Vx(rig);
        foreach (var name in InputRouter.ControlNames) rig.Release(name);
        // Lean forward held for three quarters of a turn, then let go and balance for the landing.
        rig.Press("lean-forward");
        float turned = 0, last = Angle(rig), heldFor = 0;
        var frames = 0;
        var flipping = true;
        var landed = rig.Until(() =>
        {
            frames++;
            var d = Angle(rig) - last;
            last += d;
            turned -= d > 180 ? d - 360 : d < -180 ? d + 360 : d;
            if (flipping && turned < 265f && (frames < 10 || c.inAir)) return false;
            if (flipping) (flipping, heldFor) = (false, frames / 60f);
            Balance(rig, track, MathF.Max(Vx(rig), 0) * 0.35f);
            return c.onGround && frames > 10;
        }, 4f);
        foreach (var name in InputRouter.ControlNames) rig.Release(name);
        rig.Seconds(1.5f);
        output.WriteLine($"kicker after {startAfter:0.000} s: launch {launch:0.0} m/s; lean forward held {heldFor:0.00} s for {turned:0} degrees; flips {c.backfC}; crashed {rig.Fall.crashed}; after landing {Angle(rig):0.0} deg at {Vx(rig):0.0} m/s");
        Assert.InRange(c.backfC, 0, 1);
        var clean = landed != null && c.backfC == 1 && !rig.Fall.crashed && rig.RearSensor.Groundedvar && rig.FrontSensor.Groundedvar;
        // A flip landed clean is counted in the store too.
        if (clean) Assert.Equal(1, rig.Host.Prefs.GetInt(Keys.FlipCount));
        return clean;
    }

    [Fact]
    public void Riding_for_a_minute_never_leaves_the_plane_and_a_crash_tumbles_in_3d()
    {
        var rig = BikeRig.OnTrack(scene => BikeRig.Ground(scene, Bumpy()));
        var parts = rig.Bike.GetComponentsInChildren<Rigidbody>();
        rig.Frames(3);
        var startZ = parts.Select(p => p.Transform.Position.Z).ToArray();
        var maxZ = 0f;
        // A rider who keeps the nose between 15 degrees down and 20 up, through throttle, brake and jumps.
        var script = new (float T, string Verb, string Control)[]
        {
            (0, "press", "accelerate"), (9, "press", "jump"), (9.5f, "release", "jump"), (15, "release", "accelerate"),
            (15, "press", "brake"), (18, "release", "brake"), (18, "press", "accelerate"),
        };
        var next = 0;
        for (var f = 0; f < 60 * 60 && !rig.Fall.crashed; f++)
        {
            var t = (f / 60f) % 20f;
            if (f % 1200 == 0) next = 0;
            while (next < script.Length && script[next].T <= t)
            {
                if (script[next].Verb == "press") rig.Press(script[next].Control); else rig.Release(script[next].Control);
                next++;
            }
            var a = Angle(rig);
            if (a > 20f) rig.Press("lean-forward"); else rig.Release("lean-forward");
            if (a < -15f || (t > 6f && t < 6.3f)) rig.Press("lean-back"); else rig.Release("lean-back");
            rig.Frames(1);
            for (var i = 0; i < parts.Count; i++) maxZ = MathF.Max(maxZ, MathF.Abs(parts[i].Transform.Position.Z - startZ[i]));
        }
        var riddenFor = rig.Host.Time.Now;
        output.WriteLine($"rode {riddenFor:0.0} s to x = {rig.Controller.body!.Transform.Position.X:0} m; largest |z| {maxZ * 1000:0.000} mm; crashed {rig.Fall.crashed}");
        Assert.False(rig.Fall.crashed);
        Assert.True(maxZ < 0.01f);

        // Now crash it on purpose and watch the wreck leave the plane.
        foreach (var name in InputRouter.ControlNames) rig.Release(name);
        rig.Press("lean-back");
        Assert.NotNull(rig.Until(() => rig.Fall.crashed, 4f));
        rig.Release("lean-back");
        var bones = rig.Fall.ragdollCharacter!.GetComponentsInChildren<Rigidbody>();
        var z0 = bones.Select(b => b.Transform.Position.Z).ToArray();
        var zBike = 0f;
        var zRider = 0f;
        var tilt = 0f;
        rig.Until(() =>
        {
            for (var i = 0; i < parts.Count; i++) zBike = MathF.Max(zBike, MathF.Abs(parts[i].Transform.Position.Z - startZ[i]));
            for (var i = 0; i < bones.Count; i++) zRider = MathF.Max(zRider, MathF.Abs(bones[i].Transform.Position.Z - z0[i]));
            tilt = MathF.Max(tilt, 1f - MathF.Abs(rig.Controller.body!.Transform.Forward.Z));
            return false;
        }, 4f);
        output.WriteLine($"after the crash: bike |z| up to {zBike:0.00} m, rider |z| up to {zRider:0.00} m, body out of plane by {tilt:0.000}");
        Assert.True(zBike > 0.02f || tilt > 0.01f);
        Assert.True(zRider > 0.15f);
    }

    /// <summary>
    /// A new player's first ride: tap Go, then hold the throttle and nothing else, from any moment. It rolls over the
    /// logs, off the deck and the big kicker and through the whoops to the second checkpoint without a crash.
    /// </summary>
    [Theory]
    [InlineData(0.117)]
    [InlineData(0.5)]
    [InlineData(0.683)]
    [InlineData(1.45)]
    [InlineData(2.2)]
    [InlineData(4.017)]
    public void Throttle_alone_from_any_moment_rides_level_1_to_the_second_checkpoint(double pressAt)
    {
        var dir = Directory.CreateTempSubdirectory("tt-throttle-test-").FullName;
        try
        {
            var host = TorqueTrails.App.AppHost.Create(new TorqueTrails.App.AppOptions { Headless = true, DataDir = dir, Scene = 2 }, windowed: false);
            host.Start(2);
            var script = ControlScript.Parse(FormattableString.Invariant($"0.100 click GoButton\n{pressAt:0.000} press accelerate\n"));
            using var run = new ScriptedRun(host, script, 60);
            LevelTwoManager? manager = null;
            var minPitch = 0f;
            var maxPitch = 0f;
            while (!run.Done && (manager == null || manager.currentCheckpointindex < 1))
            {
                run.RunFrame();
                var scene = host.Scenes.Active!;
                manager ??= scene.FindObjectOfType<LevelTwoManager>();
                var fall = scene.FindObjectOfType<Fall>()!;
                var body = scene.FindObjectOfType<AccordController>()!.body!;
                var pitch = Signed(MathUtil.Wrap360(body.Transform.EulerAngles.Z));
                (minPitch, maxPitch) = (MathF.Min(minPitch, pitch), MathF.Max(maxPitch, pitch));
                // The run manager clears the flag in the frame it is raised: the rider off the bike tells too.
                Assert.False(fall.crashed || !fall.isCon, $"crashed at x = {body.Transform.Position.X:0.0} m");
            }
            output.WriteLine($"throttle from {pressAt:0.00} s: second checkpoint at {host.Time.Now:0.0} s; pitch between {minPitch:0} and {maxPitch:0} degrees");
            Assert.Equal(1, manager!.currentCheckpointindex);
            Assert.Equal(3f, host.Scenes.Active!.FindObjectOfType<LifeScript>(includeInactive: true)!.lives);
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    private static Vector2[] Bumpy()
    {
        var pts = new List<Vector2> { new(-50, 0) };
        for (var x = 0; x < 1200; x += 4) pts.Add(new Vector2(x, x % 24 == 8 ? 0.12f : 0f));
        return pts.ToArray();
    }
}
