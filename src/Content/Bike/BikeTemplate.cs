using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Bike;

/// <summary>Where the bike's parts sit, in the assembly's frame (origin on the ground midway under the bike, +x forward).</summary>
public sealed class BikeGeometry
{
    public float WheelRadius { get; init; } = 0.34f;
    public Vector3 RearAxle { get; init; } = new(-0.66f, 0.34f, 0);
    public Vector3 FrontAxle { get; init; } = new(0.70f, 0.34f, 0);
    /// <summary>The body's origin in the assembly frame; the body's own parts below are in the body frame.</summary>
    public Vector3 BodyOrigin { get; init; } = new(0, 0.75f, 0);
    public Vector3 SteeringHead { get; init; } = new(0.50f, 0.35f, 0);
    public Vector3 Grip { get; init; } = new(0.40f, 0.50f, 0);
    public Vector3 Peg { get; init; } = new(-0.05f, -0.30f, 0);

    /// <summary>Unit vector up the fork legs, from the front axle toward the steering head.</summary>
    public Vector3 ForkAxis => Vector3.Normalize(SteeringHead + BodyOrigin - FrontAxle);

    public static readonly BikeGeometry Default = new();
}

/// <summary>
/// The bike assembly as the levels spawn it: tagged "Motorcycle", children by index as the controller expects
/// (rear wheel, body holder, front fork, rear fork, front wheel), then the two visible wheels.
/// </summary>
public static class BikeTemplate
{
    public const string Tag = SceneNames.Motorcycle;
    public const string FinishColliderTag = "MotorcycleM";
    public const string BikeLayer = SceneNames.Motorcycle;
    public const string RagdollLayer = "Ragdoll";

    // Assembly children.
    public const int RearWheelIndex = AccordController.RearWheelChild;
    public const int BodyHolderIndex = AccordController.BodyHolderChild;
    public const int FrontForkIndex = AccordController.FrontForkChild;
    public const int RearForkIndex = AccordController.RearForkChild;
    public const int FrontWheelIndex = AccordController.FrontWheelChild;
    public const int RearWheelVisualIndex = 5;
    public const int FrontWheelVisualIndex = 6;
    // Body children.
    public const int BodyFrameIndex = 0;
    public const int BodySmokeIndex = AccordController.BodySmokeChild;
    public const int BodyRagdollIndex = AccordController.BodyRagdollChild;
    public const int BodyRiderIndex = AccordController.BodyRiderChild;
    public const int BodySensorIndex = 4;
    /// <summary>The ragdoll bone the camera follows and a mine throws.</summary>
    public const int RagdollCoreIndex = 1;

    /// <summary>Bike parts stay in the x–y plane while riding; a crash removes these locks.</summary>
    public const RigidbodyConstraints RideLocks =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    // Masses in kg, inertias in kg·m² about the part's own axes. The body carries the standing rider's share;
    // its centre of mass sits low and well forward and the front wheel outweighs the rear, so that held throttle
    // (whose drive and front lift both raise the nose) keeps the front down over bumps, while lean back still
    // lifts it and a held lean back alone still tips the bike over. The light wheels let the jump's pull lift
    // the whole bike once the body has sprung to the end of its travel.
    public const float BodyMass = 8.064f;
    /// <summary>Large about z for the body's size (the rider's spread): bumps and lips pitch the bike slowly.</summary>
    public static readonly Vector3 BodyInertia = new(3.461f * 0.55f, 3.461f, 3.461f);
    public static readonly Vector3 BodyCenterOfMass = new(0.226f, -0.168f, -0.05f);
    /// <summary>Damps the body's pitching so a bike left alone over bumps settles instead of bucking.</summary>
    public const float BodyAngularDrag = 1.929f;
    /// <summary>Spoked wheels: most of the mass out at the rim.</summary>
    private static readonly Vector3 WheelInertiaPerKg = new(0.04f, 0.04f, 0.072f);
    public const float RearWheelMass = 1.449f;
    public static readonly Vector3 RearWheelInertia = WheelInertiaPerKg * RearWheelMass;
    public const float FrontWheelMass = 4.208f;
    public static readonly Vector3 FrontWheelInertia = WheelInertiaPerKg * FrontWheelMass;
    public const float ForkMass = 0.8f;
    public static readonly Vector3 ForkInertia = new(0.02f, 0.02f, 0.02f);
    public const float TyreFriction = 1.0f;
    /// <summary>Spin cap (rad/s) of the body and forks: high enough for quick flips; the controller caps the wheels.</summary>
    public const float PartSpinCap = 30f;

    // Suspension: travel of the leg toward the body along the fork (front) or straight up (rear), in metres,
    // positive when compressed; springs in N/m, dampers in N·s/m. Long and lightly damped: a held jump lets the
    // body spring up through 13 cm before it pulls the wheels off the ground, and logs and landings are soaked up
    // over 25 cm.
    public static readonly JointLimits FrontTravel = new(-0.127f, 0.252f);
    public static readonly JointLimits RearTravel = new(-0.127f, 0.252f);
    public const float FrontSpring = 1581.568f;
    public const float RearSpring = 1581.568f;
    public const float FrontDamper = 69.453f;
    public const float RearDamper = 69.453f;
    /// <summary>Travel the springs push toward: a little extended, so the parked bike's weight brings it to the built pose.</summary>
    public const float FrontPreload = -0.026f;
    public const float RearPreload = -0.026f;

    /// <summary>Builds the assembly; at run time call <see cref="Instantiate"/> so its creation hooks run at once.</summary>
    public static SceneObject Build(Scene scene, Vector3 position, Quaternion rotation) =>
        Build(scene, position, rotation, BikeGeometry.Default);

    /// <summary>Builds the assembly and runs its creation hooks now, as a spawn during play needs.</summary>
    public static SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation)
    {
        var root = Build(scene, position, rotation);
        scene.FlushCreation();
        return root;
    }

    public static SceneObject Build(Scene scene, Vector3 position, Quaternion rotation, BikeGeometry g)
    {
        var layers = scene.Host.Layers;
        var bikeLayer = layers.NameToLayer(BikeLayer);
        var ragdollLayer = layers.NameToLayer(RagdollLayer);

        var root = scene.CreateObject(SceneNames.Motorcycle);
        root.Tag = Tag;
        root.Layer = bikeLayer;
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;

        SceneObject Part(string name, SceneObject parent, Vector3 localPos)
        {
            var o = scene.CreateObject(name, parent);
            o.Layer = bikeLayer;
            o.Transform.LocalPosition = localPos;
            return o;
        }

        Rigidbody Body(SceneObject o, float mass, Vector3 inertia)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.InertiaTensor = inertia;
            rb.Constraints = RideLocks;
            rb.MaxAngularVelocity = PartSpinCap;
            return rb;
        }

        // 0: rear wheel.
        var rearWheelObj = Part("RearWheel", root, g.RearAxle);
        var rearWheel = Body(rearWheelObj, RearWheelMass, RearWheelInertia);
        Tyre(rearWheelObj, g.WheelRadius);
        rearWheelObj.AddComponent<CollisionDetection>();

        // 1: body holder, 1/0: body.
        var holder = Part("BodyHolder", root, Vector3.Zero);
        var bodyObj = Part("Body", holder, g.BodyOrigin);
        bodyObj.Tag = FinishColliderTag;
        var body = Body(bodyObj, BodyMass, BodyInertia);
        // The engine and exhaust sit a little to the right: locked in the plane it changes nothing, but a
        // freed wreck rolls onto its side instead of sliding on upright.
        body.CenterOfMass = BodyCenterOfMass;
        body.AngularDrag = BodyAngularDrag;
        var frame = bodyObj.AddComponent<BoxCollider>();
        frame.Center = new Vector3(0, -0.12f, 0);
        frame.Size = new Vector3(0.6f, 0.36f, 0.24f);
        bodyObj.AddComponent<ConstantForce>();

        var frameVisual = Part("Frame", bodyObj, Vector3.Zero);
        frameVisual.AddComponent<MeshRenderer>().Mesh = BikeMeshes.Body(g);

        var smoke = Part("Smoke", bodyObj, Vector3.Zero);
        Smoke(Part("RearSmoke", smoke, g.RearAxle - g.BodyOrigin - new Vector3(0.05f, g.WheelRadius - 0.04f, 0)));
        Smoke(Part("FrontSmoke", smoke, g.FrontAxle - g.BodyOrigin - new Vector3(0.05f, g.WheelRadius - 0.04f, 0)));

        var ragdoll = Rider.BuildRagdoll(scene, bodyObj, ragdollLayer);
        var rider = Rider.BuildAnimated(scene, bodyObj, bikeLayer, g);

        var sensorObj = Part("CrashSensor", bodyObj, Vector3.Zero);
        var sensor = sensorObj.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Center = new Vector3(0.02f, 0.74f, 0);
        sensor.Size = new Vector3(0.5f, 0.78f, 0.36f);

        // 2: front fork, sliding along the fork axis on the body.
        var frontForkObj = Part("FrontFork", root, g.FrontAxle);
        var frontFork = Body(frontForkObj, ForkMass, ForkInertia);
        frontForkObj.AddComponent<SphereCollider>().Radius = 0.05f;
        frontForkObj.AddComponent<MeshRenderer>().Mesh = BikeMeshes.FrontFork(g);
        var frontSlider = frontForkObj.AddComponent<SliderJoint>();
        frontSlider.ConnectedBody = body;
        frontSlider.Axis = g.ForkAxis;
        frontSlider.Limits = FrontTravel;
        frontSlider.Spring = FrontSpring;
        frontSlider.Damper = FrontDamper;
        frontSlider.RestPosition = FrontPreload;

        // 3: rear fork, sliding straight up and down on the body.
        var rearForkObj = Part("RearFork", root, g.RearAxle);
        var rearFork = Body(rearForkObj, ForkMass, ForkInertia);
        rearForkObj.AddComponent<SphereCollider>().Radius = 0.05f;
        rearForkObj.AddComponent<MeshRenderer>().Mesh = BikeMeshes.RearFork();
        var rearSlider = rearForkObj.AddComponent<SliderJoint>();
        rearSlider.ConnectedBody = body;
        rearSlider.Axis = Vector3.UnitY;
        rearSlider.Limits = RearTravel;
        rearSlider.Spring = RearSpring;
        rearSlider.Damper = RearDamper;
        rearSlider.RestPosition = RearPreload;

        // 4: front wheel.
        var frontWheelObj = Part("FrontWheel", root, g.FrontAxle);
        var frontWheel = Body(frontWheelObj, FrontWheelMass, FrontWheelInertia);
        Tyre(frontWheelObj, g.WheelRadius);
        frontWheelObj.AddComponent<CollisionDetection>();

        var rearHinge = rearWheelObj.AddComponent<HingeJoint>();
        rearHinge.ConnectedBody = rearFork;
        rearHinge.Axis = Vector3.UnitZ;
        var frontHinge = frontWheelObj.AddComponent<HingeJoint>();
        frontHinge.ConnectedBody = frontFork;
        frontHinge.Axis = Vector3.UnitZ;

        // 5, 6: the visible wheels, driven by the rear wheel's speed.
        var rearVisual = Part("RearWheelVisual", root, g.RearAxle);
        rearVisual.AddComponent<MeshRenderer>().Mesh = BikeMeshes.Wheel(g.WheelRadius);
        var rv = rearVisual.AddComponent<RearWheelRotationScript>();
        rv.rearWheelObject = rearWheel;
        rv.frontWheelTrans = rearWheelObj.Transform;
        var frontVisual = Part("FrontWheelVisual", root, g.FrontAxle);
        frontVisual.AddComponent<MeshRenderer>().Mesh = BikeMeshes.Wheel(g.WheelRadius);
        var fv = frontVisual.AddComponent<FrontWheelRotationScript>();
        fv.rearWheelObject = rearWheel;
        fv.frontWheelTrans = frontWheelObj.Transform;

        var fall = sensorObj.AddComponent<Fall>();
        fall.originalCharacter = rider;
        fall.ragdollCharacter = ragdoll;
        fall.bikeBody = body;
        fall.rearWheel = rearWheel;
        fall.frontWheel = frontWheel;
        fall.rearSuspension = rearFork;
        fall.frontSuspension = frontFork;

        BikeAudio.Add(scene, root, body, rearWheel, rearWheelObj.GetComponent<CollisionDetection>()!, frontWheelObj.GetComponent<CollisionDetection>()!, fall);
        return root;
    }

    private static void Tyre(SceneObject wheel, float radius)
    {
        var c = wheel.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.Material = new PhysicsMaterial(TyreFriction, 0.05f);
    }

    private static ParticleEffect Smoke(SceneObject o)
    {
        var fx = o.AddComponent<ParticleEffect>();
        fx.Loop = true;
        fx.Rate = 45f;
        fx.Lifetime = 0.9f;
        fx.StartSize = 0.18f;
        fx.EndSize = 0.9f;
        fx.Speed = 1.4f;
        fx.Direction = Vector3.Normalize(new Vector3(-0.7f, 0.7f, 0));
        fx.Spread = 0.6f;
        fx.Gravity = new Vector3(0, 0.4f, 0);
        fx.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.7f);
        fx.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
        return fx;
    }
}
