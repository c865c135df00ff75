using System.Numerics;

namespace TorqueTrails.Engine;

public enum ForceMode
{
    /// <summary>A force in newtons, integrated over the physics step.</summary>
    Force,
    /// <summary>An instant change of momentum, in newton-seconds.</summary>
    Impulse,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
    /// <summary>An acceleration, integrated over the step, ignoring mass.</summary>
    Acceleration,
}

/// <summary>Motion locks with the game's numbers; all 126.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A collision event as a behaviour on one of the two colliders receives it.</summary>
/// <remarks>
/// A delivered collision and its contact list are reused for the next delivery: a handler that keeps one past
/// its call keeps <see cref="Copy"/> instead.
/// </remarks>
public sealed class Collision
{
    public Collision(Collider collider, Collider own, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = own;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    public Collider OwnCollider { get; private set; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Contacts { get; private set; }
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>This event on its own: its own contact list, unchanged by later deliveries.</summary>
    public Collision Copy() => new(Collider, OwnCollider, Contacts.ToArray(), RelativeVelocity);

    internal void Reuse(Collider collider, Collider own, ContactBuffer contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = own;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }
}

/// <summary>A contact list filled anew for each delivery it is reused for; it grows and never shrinks.</summary>
internal sealed class ContactBuffer : IReadOnlyList<ContactPoint>
{
    private ContactPoint[] _items = new ContactPoint[8];

    public int Count { get; private set; }

    public ContactPoint this[int index] =>
        (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear() => Count = 0;

    public void Add(ContactPoint p)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = p;
    }

    public IEnumerator<ContactPoint> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return _items[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
