using System.Diagnostics.CodeAnalysis;

namespace TorqueTrails.Engine;

/// <summary>A thing in a scene: name, tag, layer, active state, a transform, components and children.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, bool rect)
    {
        Scene = scene;
        _name = name;
        // The kind of transform is fixed here, since the property has no setter; a plain object
        // cannot become a rect one later.
        Transform = rect ? new RectTransform(this) : new Transform(this);
        Id = scene.Host.NextObjectId();
    }

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            // Path lookups match on names, so a rename must move the hierarchy version or kept
            // Find results would go stale.
            Transform.HierarchyChanged();
        }
    }

    private string _name;
    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            Scene.TagsChanged();
        }
    }

    private string _tag = "Untagged";
    /// <summary>Physics layer index; see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }
    public Scene Scene { get; internal set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public bool IsDestroyed { get; private set; }
    internal long Id { get; }
    internal bool Created { get; set; }
    /// <summary>Made since the scene's last creation flush; that flush runs its creation hooks.</summary>
    internal bool AwaitingFlush { get; set; }
    internal bool KeptAcrossLoads { get; set; }

    public IReadOnlyList<Component> Components => _components;
    /// <summary>The same list, walked without boxing an enumerator (the physics events walk it per contact).</summary>
    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up to the root on each read, so the cost grows with depth. One inactive or destroyed
    /// ancestor is enough to make it false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf || t.SceneObject.IsDestroyed) return false;
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        // Sampled before and after the flag changes, because only a change in effective state is
        // reported. Switching on a child under an inactive parent stores true, but both samples
        // are false and the scene hears nothing.
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Attach(this);
        _components.Add(c);
        if (TakesEvents(c)) (_eventReceivers ??= new List<Behaviour>()).Add((Behaviour)c);
        Interlocked.Increment(ref s_componentsVersion);
        Scene.Register(c);
    }

    // The behaviours here that take a trigger or collision event, in component order: a wheel on the ground and a
    // part in a trigger deliver every step, and most of an object's components take none of them. Kept as
    // components come and go, so a delivery neither searches nor allocates.
    private List<Behaviour>? _eventReceivers;
    private static readonly List<Behaviour> s_noReceivers = new();

    /// <summary>This object's behaviours with a trigger or collision hook (destroyed ones until they go), other than colliders and bodies.</summary>
    internal List<Behaviour> EventReceivers => _eventReceivers ?? s_noReceivers;

    private static bool TakesEvents(Component c) => c is Behaviour b && b.Hooks.Events != 0 && b is not Collider and not Rigidbody;

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        if (TakesEvents(c)) _eventReceivers?.Remove((Behaviour)c);
        Interlocked.Increment(ref s_componentsVersion);
    }

    /// <summary>
    /// Shared by all scenes and only ever incremented, so compare it for equality with a remembered
    /// value; it does not tell which object changed.
    /// </summary>
    private static long s_componentsVersion;

    /// <summary>Changes whenever any object anywhere gains or loses a component (for caches of who listens to what).</summary>
    /// <remarks>
    /// A plain atomic read (hosts on other threads only ever make a cache look again): Interlocked.Read is a locked
    /// compare-exchange, and animators and deliveries ask this dozens of times a frame.
    /// </remarks>
    internal static long ComponentsVersion => Volatile.Read(ref s_componentsVersion);

    /// <summary>
    /// Returns the earliest attached match that is not destroyed. T may be an interface, as the
    /// constraint only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-null type.
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>
    /// Appends without clearing, which lets CollectInChildren gather a whole subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object's component or the first found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests the whole ancestor chain, so an object under an inactive parent yields null even
        // when it holds a match itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object, then climbs; unlike the child searches it ignores active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Destroys this object and its children at once: gone from every lookup.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Scene.DestroyObject(this);
    }

    internal void MarkDestroyed()
    {
        // Set before the version moves, so a lookup that sees the new version also sees the flag
        // and skips this object. Descendants read as inactive from here on.
        IsDestroyed = true;
        Transform.HierarchyChanged();
    }

    /// <summary>Path of names from the root, joined by "/".</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Push(t.SceneObject.Name);
            // A stack enumerates newest first, and the root was pushed last, so a Wheel under Car
            // gives "Car/Wheel".
            return string.Join("/", parts);
        }
    }

    public override string ToString() => Name;
}

/// <summary>Null-or-destroyed checks that the game uses wherever it must look a reference up again.</summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;
    /// <summary>
    /// A component also counts as dead once its owner is destroyed, even if its own flag is not
    /// set.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] this Transform? t) => t != null && !t.SceneObject.IsDestroyed;
}
