/*
 * Build works out the collider's pose relative to the body once, then picks a shape by collider
 * type and appends the result to the caller's list. Box, sphere and capsule are made about their
 * own origin and moved by Place, while meshes get the pose baked into their vertices. Box sides
 * and radii go through Extent, which puts a floor under them.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine;

/// <summary>Turns a collider into Jitter2 shapes in its body's frame (scale baked in, origin at the centre of mass).</summary>
internal static class ShapeBuilder
{
    private const float MinExtent = 1e-3f;

    public static void Build(Collider c, Transform bodyT, Vector3 comOffset, bool dynamicBody, List<RigidBodyShape> into)
    {
        var colT = c.Transform;
        var bodyRotInv = Quaternion.Inverse(bodyT.Rotation);
        // The right-hand rotation applies first, so this takes collider axes to world and then
        // into the body's frame. A collider on the body's own transform skips the maths and gets
        // an exact identity, which can let Place return the bare shape.
        var relRot = colT == bodyT ? Quaternion.Identity : Quaternion.Normalize(bodyRotInv * colT.Rotation);
        var relPos = colT == bodyT ? Vector3.Zero : Vector3.Transform(colT.Position - bodyT.Position, bodyRotInv);
        var s = Abs(colT.LossyScale);
        var center = relPos + Vector3.Transform(c.Center * s, relRot) - comOffset;

        switch (c)
        {
            case BoxCollider box:
                into.Add(Place(new BoxShape(Size(Abs(box.Size) * s)), center, relRot));
                break;
            case SphereCollider sphere:
                // A sphere cannot stretch, so the largest axis wins: radius 0.5 at scale (1, 2, 1)
                // gives 1.
                into.Add(Place(new SphereShape(Extent(MathF.Abs(sphere.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)))), center, relRot));
                break;
            case CapsuleCollider cap:
                // The axis turn applies before relRot, in the capsule's own frame.
                into.Add(Place(Capsule(cap, s), center, relRot * CapsuleTurn(cap.Direction)));
                break;
            case MeshCollider mesh:
                BuildMesh(mesh, relPos, relRot, s, comOffset, dynamicBody, into);
                break;
        }
    }

    private static RigidBodyShape Capsule(CapsuleCollider cap, Vector3 s)
    {
        float axial, radial;
        switch (cap.Direction)
        {
            case 0: axial = s.X; radial = MathF.Max(s.Y, s.Z); break;
            case 2: axial = s.Z; radial = MathF.Max(s.X, s.Y); break;
            default: axial = s.Y; radial = MathF.Max(s.X, s.Z); break;
        }
        var r = Extent(MathF.Abs(cap.Radius) * radial);
        var h = MathF.Abs(cap.Height) * axial;
        // Height counts both caps, so the straight part is what remains: height 2 and radius 0.5
        // at scale 1 leave 1. A height at or below the diameter leaves 0 and becomes a sphere.
        var length = MathF.Max(0f, h - 2 * r);
        return length < MinExtent ? new SphereShape(r) : new CapsuleShape(r, length);
    }

    /// <summary>Jitter2 capsules run along local y; this turns y onto the collider's chosen axis.</summary>
    private static Quaternion CapsuleTurn(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    private static void BuildMesh(MeshCollider mesh, Vector3 relPos, Quaternion relRot, Vector3 s, Vector3 comOffset,
        bool dynamicBody, List<RigidBodyShape> into)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        if (src.Length < 3 || idx.Length < 3) return;
        var verts = new JVector[src.Length];
        for (var i = 0; i < src.Length; i++)
        {
            var v = src[i];
            // A non-finite vertex is replaced, not removed, because the indices refer to positions
            // in this array.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = Vector3.Zero;
            verts[i] = relPos + Vector3.Transform(v * s, relRot) - comOffset;
        }
        if (dynamicBody)
        {
            // A moving body cannot carry a triangle soup: it collides as the hull of the points.
            into.Add(new PointCloudShape(verts));
            return;
        }
        var count = idx.Length / 3 * 3;
        var valid = new List<int>(count);
        for (var i = 0; i < count; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // The cast turns a negative index into a huge one, so one comparison rejects both ends
            // of the range; the whole triangle is dropped.
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            valid.Add(a);
            valid.Add(b);
            valid.Add(c);
        }
        if (valid.Count == 0) return;
        var tm = new TriangleMesh(verts, valid.ToArray(), ignoreDegenerated: true);
        foreach (var t in TriangleShape.CreateAllShapes(tm)) into.Add(t);
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 center, Quaternion rot)
    {
        // Abs is needed because q and -q are the same rotation.
        var turned = MathF.Abs(rot.W) < 0.999999f;
        var moved = center.LengthSquared() > 1e-12f;
        if (!turned && !moved) return shape;
        return new TransformedShape(shape, center, JMatrix.CreateFromQuaternion(rot));
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    /// <summary>
    /// NaN, infinity, zero and negatives come out as MinExtent.
    /// </summary>
    private static float Extent(float x) => float.IsFinite(x) && x > MinExtent ? x : MinExtent;
    private static JVector Size(Vector3 v) => new(Extent(v.X), Extent(v.Y), Extent(v.Z));
}
