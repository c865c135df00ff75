using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>
/// Pose of a scene object. Angles are in degrees; Euler angles apply z, then x, then y, and read back in 0..360.
/// +x runs along the track, +y is up, +z points away from the side-on camera.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped whenever game code moves this transform, so the physics bridge can teleport bodies.</summary>
    internal int Version { get; private set; }

    // A set to the very same value still counts as a move for the physics bridge (Version), but leaves every
    // kept world pose standing: animators pose the same bones to the same values frame after frame.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            var same = SameBits(_localPosition, value);
            _localPosition = value;
            Version++;
            if (!same) Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetNormalizedLocalRotation(Quaternion.Normalize(value));
    }

    /// <summary>Sets a rotation already normalised exactly as the setter would (an animator keeps it between frames).</summary>
    internal void SetNormalizedLocalRotation(Quaternion normalized)
    {
        var same = SameBits(_localRotation, normalized);
        _localRotation = normalized;
        Version++;
        if (!same) Moved();
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            var same = SameBits(_localScale, value);
            _localScale = value;
            Version++;
            if (!same) Moved();
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : World().Position;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : World().Rotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale => Parent == null ? _localScale : World().Scale;

    // The world pose of a child, kept until it or one of its parents moves or it changes parents: a deep child's
    // pose walks its parents once per part (three times over for a position), and the bike's parts, the camera
    // and the renderer ask for the same parents many times between moves. Worked out exactly as without the cache.
    // A kept pose is dropped for the whole subtree under a move, and a dropped one has every pose under it dropped
    // too, so a move stops at the first child already dropped. A tree is used by one thread at a time.
    private bool _worldStale = true;
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale) _world;

    private void Moved()
    {
        if (Parent != null)
        {
            if (_worldStale) return;
            _worldStale = true;
        }
        DropChildPoses();
    }

    private void DropChildPoses()
    {
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c._worldStale) continue;
            c._worldStale = true;
            c.DropChildPoses();
        }
    }

    private (Vector3 Position, Quaternion Rotation, Vector3 Scale) World()
    {
        if (!_worldStale) return _world;
        var parent = Parent!;
        var scale = parent.LossyScale * _localScale;
        var position = parent.TransformPoint(_localPosition);
        var rotation = Quaternion.Normalize(parent.Rotation * _localRotation);
        _world = (position, rotation, scale);
        _worldStale = false;
        return _world;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Rotates about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(float x, float y, float z) => LocalRotation = _localRotation * MathUtil.FromEuler(new Vector3(x, y, z));

    public void Rotate(Vector3 euler) => Rotate(euler.X, euler.Y, euler.Z);

    /// <summary>Rotates about a world axis through the object's position.</summary>
    public void RotateWorld(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees) * Rotation;

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>Turns so that forward (+z) points at the target and up leans toward <paramref name="up"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(forward, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        }
        var wasActive = SceneObject.ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        HierarchyChanged();
        _worldStale = true;
        DropChildPoses();
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Version++;
        SceneObject.Scene.OnReparented(SceneObject, wasActive);
    }

    internal void RemoveChildInternal(Transform child)
    {
        _children.Remove(child);
        HierarchyChanged();
    }

    private static long s_hierarchyVersion;

    /// <summary>
    /// Changes whenever any object anywhere is re-parented, renamed or destroyed: what a lookup by path
    /// (<see cref="Find"/>) answers can only change with it, so an answer may be kept while it stands. Read as a
    /// plain atomic read, not a locked compare-exchange: every animator asks it every frame.
    /// </summary>
    internal static long HierarchyVersion => Volatile.Read(ref s_hierarchyVersion);

    internal static void HierarchyChanged() => Interlocked.Increment(ref s_hierarchyVersion);

    /// <summary>A direct child by name, or a path of names joined by "/".</summary>
    public Transform? Find(string path)
    {
        // Animators look tracks up every frame, so this walks the path without splitting it.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (!c.SceneObject.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.SceneObject.IsDestroyed) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndex(SceneObject);

    /// <summary>Sets the world pose without telling the physics bridge (the bridge itself uses this).</summary>
    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        Moved();
    }
}

/// <summary>A UI transform laid out against the canvas's 1280×720 reference.</summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    /// <summary>Offset of the pivot from the anchor point, in reference pixels, y up.</summary>
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>
    /// The rectangle in reference-canvas pixels (x right, y down from the top-left), scaled by the
    /// local scales of this transform and its rect ancestors about their pivots.
    /// </summary>
    public UiRect GetCanvasRect(Vector2 canvasSize)
    {
        var parentRect = Parent is RectTransform pr && pr.SceneObject.GetComponent<Canvas>() == null
            ? pr.GetCanvasRect(canvasSize)
            : new UiRect(0, 0, canvasSize.X, canvasSize.Y, 1f);
        // Anchors measured from the parent's bottom-left, y up, as layout authors think of them.
        var pw = parentRect.Width / parentRect.Scale;
        var ph = parentRect.Height / parentRect.Scale;
        var aMinX = AnchorMin.X * pw;
        var aMaxX = AnchorMax.X * pw;
        var aMinY = AnchorMin.Y * ph;
        var aMaxY = AnchorMax.Y * ph;
        var w = aMaxX - aMinX + SizeDelta.X;
        var h = aMaxY - aMinY + SizeDelta.Y;
        var pivotX = aMinX + (aMaxX - aMinX) * Pivot.X + AnchoredPosition.X;
        var pivotY = aMinY + (aMaxY - aMinY) * Pivot.Y + AnchoredPosition.Y;
        var s = LocalScale.X * parentRect.Scale;
        var sy = LocalScale.Y * parentRect.Scale;
        // Pivot in parent space (y up) to canvas pixels (y down).
        var px = parentRect.X + pivotX * parentRect.Scale;
        var py = parentRect.Y + parentRect.Height - pivotY * parentRect.Scale;
        var left = px - w * Pivot.X * s;
        var top = py - h * (1 - Pivot.Y) * sy;
        return new UiRect(left, top, w * s, h * sy, s);
    }
}

/// <summary>An axis-aligned rectangle in canvas pixels, y down, with the accumulated scale.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height, float Scale)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
