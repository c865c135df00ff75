using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>A collision shape. Triggers report overlaps and never push.</summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial _material = new();
    private Vector3 _center;
    internal PhysicsBody? Owner;
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes = new();
    internal long Seq;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Invalidate(); } }
    }

    public PhysicsMaterial Material
    {
        get => _material;
        set { _material = value ?? new PhysicsMaterial(); Owner?.ApplyMaterial(); }
    }

    /// <summary>Offset of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Invalidate(); } }
    }

    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>The rigid body whose shape this collider is in the running world, if any.</summary>
    internal Rigidbody? SimulatedRigidbody => Owner?.Owner;

    /// <summary>Geometry changed: the shapes are rebuilt before the next step.</summary>
    protected void Invalidate()
    {
        if (IsCreated && !IsDestroyed && IsActiveAndEnabledCached) Physics.OnColliderChanged(this);
    }

    internal override void ActivityChanged(bool active)
    {
        base.ActivityChanged(active);
        Physics.OnActivity(this, active);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Invalidate(); } }
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Invalidate(); } }
    }
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Invalidate(); } }
    }

    /// <summary>Total height including the caps.</summary>
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Invalidate(); } }
    }

    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; Invalidate(); } }
    }
}

/// <summary>
/// Level ground: a triangle mesh in the object's local frame. Without a rigid body (or on a kinematic one)
/// the triangles collide as they are; on a dynamic body the mesh collides as its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Invalidate(); }
    }

    public int[] Indices
    {
        get => _indices;
        set { _indices = value ?? []; Invalidate(); }
    }

    /// <summary>Sets vertices and indices together (one rebuild).</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? [];
        _indices = indices ?? [];
        Invalidate();
    }

    /// <summary>
    /// A ground strip: a 2D profile (x, y) extruded across z from -depth/2 to +depth/2, with the top faces
    /// facing up; the usual way to build a track.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) Strip(IReadOnlyList<Vector2> profile, float depth)
    {
        var v = new Vector3[profile.Count * 2];
        for (var i = 0; i < profile.Count; i++)
        {
            v[i * 2] = new Vector3(profile[i].X, profile[i].Y, -depth / 2);
            v[i * 2 + 1] = new Vector3(profile[i].X, profile[i].Y, depth / 2);
        }
        var idx = new List<int>();
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            int a = i * 2, b = i * 2 + 1, c = i * 2 + 2, d = i * 2 + 3;
            idx.AddRange([a, b, c, c, b, d]);
        }
        return (v, idx.ToArray());
    }
}
