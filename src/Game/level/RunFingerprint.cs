/*
 * Boils the physics setup of a scene down to a short text key: equal keys stand for equal setups.
 * Of writes global step settings, then the controller's fields, then the bodies, colliders, joints
 * and constant forces into one memory stream, and hashes the bytes at the end. Nothing is sorted
 * or rounded, so write order, field names and the last bit of a float all shape the key, and
 * changing what is written here changes the keys of unchanged levels too. It keeps no state
 * between calls.
 */
using System.Numerics;
using System.Reflection;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// What a recorded run is valid on: the physics settings, the bike's controller values, and every body, collider
/// and joint of the level as built — the track, its props and the bike. A run recorded on anything else would
/// ride through the ground, so a ghost races only on a matching fingerprint.
/// </summary>
public static class RunFingerprint
{
    /// <summary>
    /// Reads transforms and values as they stand at the call, so two keys compare only when both
    /// are taken at the same stage, before the bike has moved.
    /// </summary>
    public static string Of(Scene scene)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        void V(Vector3 v)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }
        void Q(Quaternion q)
        {
            w.Write(q.X);
            w.Write(q.Y);
            w.Write(q.Z);
            w.Write(q.W);
        }
        w.Write(Time.FixedStep);
        w.Write(PhysicsWorld.Substeps);
        w.Write(PhysicsWorld.VelocityIterations);
        w.Write(PhysicsWorld.RelaxIterations);
        w.Write(GameHost.HeadlessFrame);
        // Only public fields take part, so adding or renaming a public float, int or bool on the
        // controller changes the key.
        foreach (var f in typeof(AccordController).GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance))
        {
            // The controller's tuning: its constants, and the values of the level's controller.
            var owner = f.IsStatic ? null : scene.FindObjectOfType<AccordController>(includeInactive: true);
            // Without a controller in the scene the constants and statics still count; the
            // instance fields are left out.
            if (!f.IsStatic && owner == null) continue;
            // A const is read from metadata, a static through a null owner.
            var value = f.IsLiteral ? f.GetRawConstantValue() : f.GetValue(owner);
            // The name goes in before the value, so two fields that swap values give another key.
            // Fields of other types are passed over.
            switch (value)
            {
                case float x: w.Write(f.Name); w.Write(x); break;
                case int x: w.Write(f.Name); w.Write(x); break;
                case bool x: w.Write(f.Name); w.Write(x); break;
            }
        }
        // Inactive objects are included, so a prop that is switched off still counts.
        IEnumerable<Component> parts = [.. scene.FindObjectsOfType<Rigidbody>(includeInactive: true), .. scene.FindObjectsOfType<Collider>(includeInactive: true),
            .. scene.FindObjectsOfType<Joint>(includeInactive: true), .. scene.FindObjectsOfType<ConstantForce>(includeInactive: true)];
        foreach (var c in parts)
        {
            w.Write(c.SceneObject.Path);
            // The type name separates shapes whose numbers happen to agree, such as a sphere and a
            // capsule.
            w.Write(c.GetType().Name);
            V(c.Transform.Position);
            Q(c.Transform.Rotation);
            V(c.Transform.LossyScale);
            switch (c)
            {
                case Rigidbody rb:
                    w.Write(rb.Mass);
                    V(rb.InertiaTensor);
                    V(rb.CenterOfMass);
                    w.Write(rb.Drag);
                    w.Write(rb.AngularDrag);
                    w.Write(rb.MaxAngularVelocity);
                    w.Write((int)rb.Constraints);
                    w.Write(rb.UseGravity);
                    w.Write(rb.IsKinematic);
                    break;
                case Collider col:
                    w.Write(col.IsTrigger);
                    w.Write(col.Material.Friction);
                    w.Write(col.Material.Bounciness);
                    V(col.Center);
                    switch (col)
                    {
                        case BoxCollider b: V(b.Size); break;
                        case SphereCollider s: w.Write(s.Radius); break;
                        case CapsuleCollider k: w.Write(k.Radius); w.Write(k.Height); w.Write(k.Direction); break;
                        case MeshCollider m:
                            foreach (var v in m.Vertices) V(v);
                            foreach (var i in m.Indices) w.Write(i);
                            break;
                    }
                    break;
                case Joint j:
                    // The other body is named by its scene path, which stays the same when the
                    // level is built again.
                    w.Write(j.ConnectedBody?.SceneObject.Path ?? "");
                    V(j.Anchor);
                    w.Write(j.EnableCollision);
                    switch (j)
                    {
                        case HingeJoint h: V(h.Axis); w.Write(h.UseLimits); w.Write(h.Limits.Min); w.Write(h.Limits.Max); w.Write(h.UseMotor); break;
                        case SliderJoint s: V(s.Axis); w.Write(s.Limits.Min); w.Write(s.Limits.Max); w.Write(s.Spring); w.Write(s.Damper); w.Write(s.RestPosition); break;
                        case BallJoint b: V(b.TwistAxis); w.Write(b.ConeAngle); w.Write(b.TwistLimits.Min); w.Write(b.TwistLimits.Max); break;
                    }
                    break;
                case ConstantForce cf:
                    V(cf.Force);
                    V(cf.RelativeForce);
                    V(cf.Torque);
                    V(cf.RelativeTorque);
                    break;
            }
        }
        w.Flush();
        // GetBuffer returns the whole backing array, spare capacity included, so the span stops at
        // Length. The first 12 bytes of the hash become 24 lowercase hex digits.
        return Convert.ToHexString(Sha256.Hash(ms.GetBuffer().AsSpan(0, (int)ms.Length)), 0, 12).ToLowerInvariant();
    }
}
