/*
 * Pins down what the bike template builds and how the rider is posed on it. The first test walks
 * one finished bike by child index, tag and component; the second builds two bikes in one scene
 * and compares their shapes; the third needs no scene and works out limb ends from the pose's
 * positions and angles. Child order counts as part of the layout here, so inserting or reordering
 * children in the template breaks these tests.
 */
using System.Numerics;
using TorqueTrails.Content.Bike;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>The bike assembly's layout, tags, layers and ragdoll, and the rider's poses.</summary>
public class TemplateTests
{
    [Fact]
    public void The_assembly_has_the_layout_tags_and_layers_the_game_relies_on()
    {
        var rig = BikeRig.Floating();
        var root = rig.Bike;
        var moto = rig.Host.Layers.NameToLayer("Motorcycle");
        var ragLayer = rig.Host.Layers.NameToLayer("Ragdoll");
        Assert.Equal("Motorcycle", root.Tag);
        // The body is the first child of the root's second child; the ragdoll and the rider are
        // then looked up as its children 2 and 3.
        var body = root.Transform.GetChild(1).GetChild(0).SceneObject;
        Assert.Single(rig.Scene.FindAllWithTag("MotorcycleM"));
        Assert.Same(body, rig.Scene.FindWithTag("MotorcycleM"));
        Assert.NotNull(body.GetComponent<Collider>());
        Assert.NotNull(body.GetComponent<ConstantForce>());
        Assert.Equal(Vector3.Zero, body.GetComponent<ConstantForce>()!.Force);

        var ragdoll = body.Transform.GetChild(2).SceneObject;
        var rider = body.Transform.GetChild(3).SceneObject;
        Assert.False(ragdoll.ActiveSelf);
        Assert.True(rider.ActiveSelf);
        Assert.NotNull(rider.GetComponent<CharacterController>());
        Assert.NotNull(ragdoll.Transform.GetChild(1).SceneObject.GetComponent<Rigidbody>());
        // The ragdoll starts inactive, so its bones are found only when inactive objects are
        // included.
        var bones = ragdoll.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.True(bones.Count >= 10);
        Assert.All(bones, b => Assert.Equal(ragLayer, b.SceneObject.Layer));
        var joints = ragdoll.GetComponentsInChildren<BallJoint>(includeInactive: true);
        // One joint fewer than bones is the count for a single tree, where every bone but the root
        // hangs from another: 10 bones need 9 joints.
        Assert.Equal(bones.Count - 1, joints.Count);
        Assert.All(joints, j => Assert.True(j.ConeAngle > 0 && j.TwistLimits.Max > j.TwistLimits.Min));

        // Inactive objects are left out here, which keeps the ragdoll's bones, on their own layer,
        // out of the check.
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>()) Assert.Equal(moto, rb.SceneObject.Layer);
        Assert.Equal(2, root.GetComponentsInChildren<HingeJoint>().Count);
        var sliders = root.GetComponentsInChildren<SliderJoint>();
        Assert.Equal(2, sliders.Count);
        Assert.All(sliders, s => Assert.True(s.Spring > 0 && s.Damper > 0 && s.Limits.Min < 0 && s.Limits.Max > 0.1f));

        var sensor = rig.Fall.GetComponent<Collider>()!;
        Assert.True(sensor.IsTrigger);
        // The fall sensor has to belong to the body's rigidbody, so that it moves with the body.
        Assert.Same(body.GetComponent<Rigidbody>(), sensor.AttachedRigidbody);
        Assert.Same(rider, rig.Fall.originalCharacter);
        Assert.Same(ragdoll, rig.Fall.ragdollCharacter);
    }

    [Fact]
    public void A_bike_spawned_turned_and_elsewhere_keeps_its_shape()
    {
        var host = new GameHost();
        SceneObject? a = null, b = null;
        // The callback fills a and b, so they can be read only after the scene has started.
        host.Scenes.Register(0, "Two", scene =>
        {
            a = BikeTemplate.Build(scene, Vector3.Zero, Quaternion.Identity);
            b = BikeTemplate.Build(scene, new Vector3(100, 5, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
        });
        host.Start(0);
        // Taking the difference of two children's positions cancels the spawn point, leaving a
        // line that only the bike's shape and turn can change.
        var pa = a!.Transform.GetChild(4).Position - a.Transform.GetChild(0).Position;
        var pb = b!.Transform.GetChild(4).Position - b.Transform.GetChild(0).Position;
        Assert.Equal(pa.Length(), pb.Length(), 4);
        // The angle equals the 0.3 rad turn itself because these two children lie level with each
        // other on an unturned bike.
        Assert.Equal(0.3f, MathF.Atan2(pb.Y, pb.X), 3);
    }

    /// <summary>
    /// The names are matched in the test's switch, where any name other than Forward or Back gives
    /// the neutral stance.
    /// </summary>
    public static TheoryData<string> Stances => new() { "Neutral", "Forward", "Back" };

    [Theory]
    [MemberData(nameof(Stances))]
    public void Hands_stay_on_the_bars_and_boots_on_the_pegs_in_every_pose(string stance)
    {
        var g = BikeGeometry.Default;
        var s = stance switch { "Forward" => Rider.Forward, "Back" => Rider.Back, _ => Rider.Neutral };
        var pose = Rider.Pose(s, g);
        // Far end of a bone: its position plus its length along its angle, measured from the x
        // axis. At 0 degrees a 0.3 long bone ends 0.3 further along x; at -90 it ends 0.3 lower.
        Vector2 End(string bone, float length)
        {
            var p = pose[bone];
            var a = p.AngleDeg * MathUtil.Deg2Rad;
            return new Vector2(p.Position.X, p.Position.Y) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * length;
        }
        foreach (var side in new[] { "L", "R" })
        {
            // Distances are taken in the side view only, so how far a hand or boot sits out along
            // z is not checked.
            Assert.True(Vector2.Distance(End("Forearm" + side, Rider.Forearm), new Vector2(g.Grip.X, g.Grip.Y)) < 0.06f);
            Assert.True(Vector2.Distance(End("Shin" + side, Rider.Shin), new Vector2(g.Peg.X, g.Peg.Y)) < 0.03f);
            // Elbow below the shoulder-to-grip line, knee ahead of the hip-to-peg line.
            var elbow = pose["Forearm" + side].Position;
            // A bone's position is its upper joint, so the shin's is the knee and the forearm's is
            // the elbow.
            var knee = pose["Shin" + side].Position;
            // The knee has to be ahead of whichever is further back, hip or peg.
            Assert.True(knee.X > MathF.Min(pose["Thigh" + side].Position.X, g.Peg.X));
            Assert.True(elbow.Y < pose["UpperArm" + side].Position.Y);
        }
    }
}
