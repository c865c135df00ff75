/*
 * Turns a riding stance into world-plane bone positions and angles, then uses them to build the
 * two riders that hang under the bike's body. Pose is the shared core: it places the torso from
 * the stance and lets Reach solve the arms and legs against the grips and pegs. BuildAnimated lays
 * out one object per bone and gives it an animator whose clips, made by Controller and Clip, run
 * between solved poses. BuildRagdoll starts from the same neutral pose but adds rigidbodies,
 * colliders and joints. BikeTemplate calls BuildRagdoll before BuildAnimated, and that order gives
 * them their child indices under the body.
 */
using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Bike;

/// <summary>
/// The rider standing on the pegs: an animated figure with lean poses while riding, and a matching ragdoll of
/// eleven bones that takes over at a crash. Bones lie along their local +x; poses are worked out with a
/// two-bone reach so hands stay on the bars and boots on the pegs.
/// </summary>
public static class Rider
{
    public const string StateNeutral = "Neutral";
    public const string StateForward = "LeanForward";
    public const string StateBack = "LeanBack";
    public const string StateFromForward = "FromForward";
    public const string StateFromBack = "FromBack";
    private const float PoseBlend = 0.18f;

    /// <summary>
    /// These lengths feed the pose solver, the meshes and the ragdoll capsules alike, so changing
    /// one moves all three together. ShoulderAlong is measured from the hip up the torso, 0.04
    /// short of the neck.
    /// </summary>
    public const float TorsoLength = 0.5f;
    public const float ShoulderAlong = 0.46f;
    public const float UpperArm = 0.33f;
    public const float Forearm = 0.32f;
    public const float Thigh = 0.44f;
    public const float Shin = 0.45f;
    public const float SideOffset = 0.13f;

    /// <summary>Ragdoll bones in child order; child 1 is the torso.</summary>
    public static readonly string[] Bones =
        ["Pelvis", "Torso", "Head", "UpperArmL", "ForearmL", "UpperArmR", "ForearmR", "ThighL", "ShinL", "ThighR", "ShinR"];

    /// <summary>Hip position (body frame) and torso lean forward from upright, in degrees.</summary>
    public readonly record struct Stance(Vector2 Hip, float LeanDeg);

    /// <summary>
    /// Keep the grips and pegs within limb length when tuning these. In Back the shoulder lands
    /// about 0.60 from the grip and the arm spans 0.65, so moving the hip much further back leaves
    /// the hands short of the bars.
    /// </summary>
    public static readonly Stance Neutral = new(new Vector2(-0.10f, 0.36f), 22f);
    public static readonly Stance Forward = new(new Vector2(0.02f, 0.33f), 40f);
    public static readonly Stance Back = new(new Vector2(-0.22f, 0.27f), 8f);

    /// <summary>
    /// Both values are in the body's frame, not relative to a parent bone, because the bones are
    /// built as siblings. The angle runs counter-clockwise from +x.
    /// </summary>
    public readonly record struct BonePose(Vector3 Position, float AngleDeg);

    /// <summary>Every bone's start point and angle about z for a stance.</summary>
    public static Dictionary<string, BonePose> Pose(Stance s, BikeGeometry g)
    {
        var hip = s.Hip;
        // An upright torso points along +y, which is 90 degrees, and leaning forward turns it
        // toward +x: the neutral lean of 22 gives 68.
        var torsoAngle = 90f - s.LeanDeg;
        var dir = Dir(torsoAngle);
        var shoulder = hip + dir * ShoulderAlong;
        var neck = hip + dir * TorsoLength;
        var grip = new Vector2(g.Grip.X, g.Grip.Y);
        var peg = new Vector2(g.Peg.X, g.Peg.Y);
        // The signs pick which way each joint folds: -1 drops the elbow below the line from
        // shoulder to grip, +1 pushes the knee forward of the line from hip to peg.
        var (ua, fa, elbow) = Reach(shoulder, grip, UpperArm, Forearm, -1f);
        var (ta, sa, knee) = Reach(hip, peg, Thigh, Shin, +1f);
        var p = new Dictionary<string, BonePose>
        {
            ["Pelvis"] = new(V(hip, 0), 0f),
            ["Torso"] = new(V(hip, 0), torsoAngle),
            ["Head"] = new(V(neck, 0), -s.LeanDeg * 0.4f),
        };
        // Left is +z. Arms sit 0.06 outside the side offset (0.19) and legs slightly inside it
        // (0.104), while the x and y solution is shared by both sides.
        foreach (var (side, z) in new[] { ("L", SideOffset), ("R", -SideOffset) })
        {
            p["UpperArm" + side] = new(V(shoulder, z + (z > 0 ? 0.06f : -0.06f)), ua);
            p["Forearm" + side] = new(V(elbow, z + (z > 0 ? 0.06f : -0.06f)), fa);
            p["Thigh" + side] = new(V(hip, z * 0.8f), ta);
            p["Shin" + side] = new(V(knee, z * 0.8f), sa);
        }
        return p;
    }

    private static Vector2 Dir(float deg) => new(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));
    private static Vector3 V(Vector2 p, float z) => new(p.X, p.Y, z);

    /// <summary>Two bones from <paramref name="a"/> toward <paramref name="t"/>; the joint bends to the side of <paramref name="bend"/>.</summary>
    private static (float A1, float A2, Vector2 Joint) Reach(Vector2 a, Vector2 t, float l1, float l2, float bend)
    {
        var d = t - a;
        // Keeps the triangle solvable: the lower bound avoids dividing by zero when the target
        // sits on the start point, and the upper one leaves a nearly straight limb when the target
        // is too far.
        var dist = Math.Clamp(d.Length(), MathF.Abs(l1 - l2) + 1e-3f, l1 + l2 - 1e-3f);
        var phi = MathF.Atan2(d.Y, d.X);
        // Law of cosines for the angle between the first bone and the line to the target. For the
        // neutral leg, dist is about 0.662 and the angle about 42.5 degrees, which turns the thigh
        // from -85.7 to about -43.
        var cos = Math.Clamp((l1 * l1 + dist * dist - l2 * l2) / (2 * l1 * dist), -1f, 1f);
        var a1 = phi + bend * MathF.Acos(cos);
        var joint = a + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * l1;
        // The second bone is aimed from the solved joint at the real target, not the clamped one,
        // so an out-of-reach limb still points at it but stops short.
        var e = t - joint;
        var a2 = MathF.Atan2(e.Y, e.X);
        return (a1 * MathUtil.Rad2Deg, a2 * MathUtil.Rad2Deg, joint);
    }

    /// <summary>
    /// The last arm serves both shins, and would also give a shin mesh to a bone name added to
    /// Bones without its own case here.
    /// </summary>
    private static Mesh MeshOf(string bone) => bone switch
    {
        "Pelvis" => BikeMeshes.Pelvis(),
        "Torso" => BikeMeshes.Torso(TorsoLength),
        "Head" => BikeMeshes.Helmet(),
        "UpperArmL" or "UpperArmR" => BikeMeshes.UpperArm(UpperArm),
        "ForearmL" or "ForearmR" => BikeMeshes.Forearm(Forearm),
        "ThighL" or "ThighR" => BikeMeshes.Thigh(Thigh),
        _ => BikeMeshes.Shin(Shin),
    };

    /// <summary>The animated rider (body child 3) with its lean poses on "varOne", "varTwo" and "varThree".</summary>
    public static SceneObject BuildAnimated(Scene scene, SceneObject body, int layer, BikeGeometry g)
    {
        var rider = scene.CreateObject("Rider", body);
        rider.Layer = layer;
        var neutral = Pose(Neutral, g);
        foreach (var bone in Bones)
        {
            var o = scene.CreateObject(bone, rider);
            o.Layer = layer;
            o.Transform.LocalPosition = neutral[bone].Position;
            o.Transform.LocalEulerAngles = new Vector3(0, 0, neutral[bone].AngleDeg);
            o.AddComponent<MeshRenderer>().Mesh = MeshOf(bone);
        }
        var animator = rider.AddComponent<Animator>();
        animator.Controller = Controller(g);
        rider.AddComponent<CharacterController>().animatorComp = animator;
        return rider;
    }

    /// <summary>Lean poses blend in from neutral and back out to it; a held pose stays until the lean changes.</summary>
    public static AnimatorController Controller(BikeGeometry g)
    {
        var n = Pose(Neutral, g);
        var f = Pose(Forward, g);
        var b = Pose(Back, g);
        // Forward also requires "varTwo" to be false, so back wins when both flags are set. The
        // return clips end on the neutral pose that the Neutral state holds, so the handover does
        // not jump.
        return new AnimatorController()
            .State(StateNeutral, Clip(StateNeutral, n, n, 0.01f), isDefault: true)
            .State(StateForward, Clip(StateForward, n, f, PoseBlend))
            .State(StateBack, Clip(StateBack, n, b, PoseBlend))
            .State(StateFromForward, Clip(StateFromForward, f, n, PoseBlend))
            .State(StateFromBack, Clip(StateFromBack, b, n, PoseBlend))
            .Transition(null, StateBack, ("varTwo", true))
            .Transition(null, StateForward, ("varOne", true), ("varTwo", false))
            .Transition(StateForward, StateFromForward, ("varThree", true))
            .Transition(StateBack, StateFromBack, ("varThree", true))
            .ThenTo(StateFromForward, StateNeutral)
            .ThenTo(StateFromBack, StateNeutral);
    }

    private static AnimationClip Clip(string name, Dictionary<string, BonePose> from, Dictionary<string, BonePose> to, float length)
    {
        var clip = new AnimationClip(name, length);
        foreach (var bone in Bones)
        {
            // Only the end keys are solved by Reach. Position and angle are separate tracks
            // between them, so hands and boots are exact at the ends of a blend rather than
            // throughout it.
            clip.With(new Track(bone, TrackProperty.LocalPosition, new Key(0, from[bone].Position), new Key(length, to[bone].Position)));
            clip.With(new Track(bone, TrackProperty.LocalEulerAngles,
                new Key(0, new Vector3(0, 0, from[bone].AngleDeg)), new Key(length, new Vector3(0, 0, Unwrap(from[bone].AngleDeg, to[bone].AngleDeg)))));
        }
        return clip;
    }

    /// <summary>The target angle moved by whole turns so a blend goes the short way.</summary>
    private static float Unwrap(float from, float to)
    {
        while (to - from > 180f) to -= 360f;
        while (to - from < -180f) to += 360f;
        // From 170 to -170 the target becomes 190, so the blend turns 20 degrees instead of 340.
        return to;
    }

    // ---- ragdoll ----

    private readonly record struct BoneBody(string Parent, float Mass, float Length, float Radius, float Cone, float Twist);

    /// <summary>
    /// Needs an entry for each name in Bones. An empty parent marks the root, which gets no joint,
    /// and a zero length means the bone gets a sphere or box instead of a capsule. Cone and twist
    /// are joint limits in degrees.
    /// </summary>
    private static readonly Dictionary<string, BoneBody> s_bodies = new()
    {
        ["Pelvis"] = new("", 2.5f, 0f, 0.1f, 0f, 0f),
        ["Torso"] = new("Pelvis", 4f, TorsoLength, 0.13f, 35f, 25f),
        ["Head"] = new("Torso", 1.5f, 0f, 0.15f, 40f, 30f),
        ["UpperArmL"] = new("Torso", 0.8f, UpperArm, 0.05f, 80f, 40f),
        ["ForearmL"] = new("UpperArmL", 0.6f, Forearm, 0.045f, 60f, 20f),
        ["UpperArmR"] = new("Torso", 0.8f, UpperArm, 0.05f, 80f, 40f),
        ["ForearmR"] = new("UpperArmR", 0.6f, Forearm, 0.045f, 60f, 20f),
        ["ThighL"] = new("Pelvis", 1.6f, Thigh, 0.07f, 60f, 20f),
        ["ShinL"] = new("ThighL", 1.1f, Shin, 0.06f, 60f, 10f),
        ["ThighR"] = new("Pelvis", 1.6f, Thigh, 0.07f, 60f, 20f),
        ["ShinR"] = new("ThighR", 1.1f, Shin, 0.06f, 60f, 10f),
    };

    /// <summary>The ragdoll (body child 2) in the neutral pose, inactive until a crash.</summary>
    public static SceneObject BuildRagdoll(Scene scene, SceneObject body, int layer)
    {
        var g = BikeGeometry.Default;
        var ragdoll = scene.CreateObject("Ragdoll", body);
        ragdoll.Layer = layer;
        var pose = Pose(Neutral, g);
        var rbs = new Dictionary<string, Rigidbody>();
        // Bones must list a parent before its children, since the joint below looks up the
        // parent's rigidbody in rbs and a missing key throws.
        foreach (var bone in Bones)
        {
            var def = s_bodies[bone];
            var o = scene.CreateObject(bone, ragdoll);
            o.Layer = layer;
            o.Transform.LocalPosition = pose[bone].Position;
            o.Transform.LocalEulerAngles = new Vector3(0, 0, pose[bone].AngleDeg);
            o.AddComponent<MeshRenderer>().Mesh = MeshOf(bone);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = def.Mass;
            rb.AngularDrag = 0.3f;
            rbs[bone] = rb;
            if (def.Length > 0)
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Direction = 0;
                c.Radius = def.Radius;
                // Adds one radius beyond each end of the bone, so neighbouring capsules overlap at
                // the joints. The torso's is 0.5 + 2 × 0.13 = 0.76 long, centred 0.25 along the
                // bone.
                c.Height = def.Length + 2 * def.Radius;
                c.Center = new Vector3(def.Length / 2, 0, 0);
            }
            else if (bone == "Head")
            {
                var c = o.AddComponent<SphereCollider>();
                c.Radius = def.Radius;
                c.Center = new Vector3(0.05f, 0.13f, 0);
            }
            else
            {
                var c = o.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.2f, 0.18f, 0.34f);
            }
            if (def.Parent.Length > 0)
            {
                var j = o.AddComponent<BallJoint>();
                j.ConnectedBody = rbs[def.Parent];
                // The bone's own origin is its start point, which the pose has already put at the
                // elbow, knee, neck, shoulder or hip, so the joint pivots there.
                j.Anchor = Vector3.Zero;
                j.TwistAxis = Vector3.UnitX;
                j.ConeAngle = def.Cone;
                j.TwistLimits = new JointLimits(-def.Twist, def.Twist);
            }
        }
        ragdoll.SetActive(false);
        return ragdoll;
    }
}
