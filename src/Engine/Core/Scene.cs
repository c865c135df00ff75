namespace TorqueTrails.Engine;

/// <summary>One loaded scene: its objects in creation order, its behaviours and its physics world.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    internal readonly List<Behaviour> Behaviours = new();
    internal readonly List<Component> AllComponents = new();
    // The behaviours each frame phase calls, in creation order: a phase walks only those that have its hook
    // instead of testing every behaviour of the scene on every frame.
    internal readonly List<Behaviour> PhysicsStepHooks = new();
    internal readonly List<Behaviour> FrameHooks = new();
    internal readonly List<Behaviour> LateFrameHooks = new();
    internal readonly List<Behaviour> Advancing = new();
    // Lookups by type and by tag, built on demand from the lists above and dropped whenever those lists or a
    // tag change; what is alive and active is still checked on every call.
    private readonly Dictionary<Type, Component[]> _byType = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private bool _byTagValid;
    private readonly List<SceneObject> _pendingCreate = new();
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();
    private bool _needsCompaction;
    private PhysicsWorld? _physics;

    internal Scene(GameHost host, int buildIndex, string name)
    {
        Host = host;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameHost Host { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsUnloaded { get; internal set; }

    /// <summary>The scene's physics world, made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
    internal bool HasPhysics => _physics != null;

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Makes a new object. In a running scene its hooks run at once (see <see cref="FlushCreation"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool rect = false)
    {
        var o = new SceneObject(this, name, rect);
        _objects.Add(o);
        _byTagValid = false;
        _roots.Add(o);
        _pendingCreate.Add(o);
        o.AwaitingFlush = true;
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        return o;
    }

    public SceneObject CreateObject(string name, SceneObject parent, bool rect = false) => CreateObject(name, parent.Transform, rect);

    public SceneObject CreateUiObject(string name, SceneObject? parent = null) => CreateObject(name, parent?.Transform, rect: true);

    internal void Register(Component c)
    {
        AllComponents.Add(c);
        _byType.Clear();
        if (c is Behaviour b) AddBehaviour(b);
        if (c.SceneObject.Created && c.SceneObject.ActiveInHierarchy)
        {
            // Added to a live, active object: it joins now. On an inactive one it waits for the activation.
            CreateComponent(c);
            if (c is Behaviour bb) EnableIfActive(bb);
        }
    }

    private void AddBehaviour(Behaviour b)
    {
        Behaviours.Add(b);
        if (b.Hooks.PhysicsStep) PhysicsStepHooks.Add(b);
        if (b.Hooks.Frame) FrameHooks.Add(b);
        if (b.Hooks.LateFrame) LateFrameHooks.Add(b);
        if (b.Hooks.Advances) Advancing.Add(b);
    }

    private void RemoveBehaviour(Behaviour b)
    {
        Behaviours.Remove(b);
        if (b.Hooks.PhysicsStep) PhysicsStepHooks.Remove(b);
        if (b.Hooks.Frame) FrameHooks.Remove(b);
        if (b.Hooks.LateFrame) LateFrameHooks.Remove(b);
        if (b.Hooks.Advances) Advancing.Remove(b);
    }

    /// <summary>A tag changed on one of this scene's objects.</summary>
    internal void TagsChanged() => _byTagValid = false;

    private List<SceneObject>? WithTag(string tag)
    {
        if (!_byTagValid)
        {
            _byTag.Clear();
            foreach (var o in _objects)
            {
                if (!_byTag.TryGetValue(o.Tag, out var l)) _byTag[o.Tag] = l = new List<SceneObject>();
                l.Add(o);
            }
            _byTagValid = true;
        }
        return _byTag.TryGetValue(tag, out var list) ? list : null;
    }

    private Component[] OfType<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var found)) return found;
        var list = new List<Component>();
        foreach (var c in AllComponents)
        {
            if (c is T) list.Add(c);
        }
        found = list.ToArray();
        _byType[typeof(T)] = found;
        return found;
    }

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void OnReparented(SceneObject o, bool wasActive)
    {
        if (o.Transform.Parent == null) { if (!_roots.Contains(o)) _roots.Add(o); }
        else _roots.Remove(o);
        var isActive = o.ActiveInHierarchy;
        if (wasActive != isActive) OnHierarchyActiveChanged(o, isActive);
    }

    // ---- lookups ----

    public SceneObject? FindWithTag(string tag)
    {
        var tagged = WithTag(tag);
        if (tagged == null) return null;
        foreach (var o in tagged)
        {
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in WithTag(tag) ?? [])
        {
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        }
        return list;
    }

    /// <summary>An active object by name, or by a path of names from a root joined by "/".</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName || r.IsDestroyed) continue;
                var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Name == nameOrPath && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in OfType<T>())
        {
            if (c is T t && !c.IsDestroyed && !c.SceneObject.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        }
        return null;
    }

    /// <summary>Every component of a type, destroyed and inactive ones too, without a copy: callers filter.</summary>
    internal ReadOnlySpan<Component> ComponentsOfType<T>() where T : class => OfType<T>();

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in OfType<T>())
        {
            if (c is T t && !c.IsDestroyed && !c.SceneObject.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        }
        return list;
    }

    // ---- lifecycle ----

    /// <summary>
    /// Runs the creation hooks of every object made since the last flush, then their enable hooks:
    /// all creation hooks before any enable hook. Objects made by those hooks join in the same flush.
    /// First-frame hooks follow before the next frame update. Objects that are inactive now get their
    /// creation hooks when they are first activated.
    /// </summary>
    public void FlushCreation()
    {
        while (_pendingCreate.Count > 0)
        {
            // Objects made by creation hooks get theirs in the same pass, before any enable hook runs.
            var created = new List<SceneObject>();
            while (_pendingCreate.Count > 0)
            {
                // A hook may flush again (a template instantiated in OnCreate), so each pass owns its batch.
                var batch = _pendingCreate.ToArray();
                _pendingCreate.Clear();
                foreach (var o in batch) o.AwaitingFlush = false;
                foreach (var o in batch)
                {
                    if (o.IsDestroyed || o.Created || !o.ActiveInHierarchy) continue;
                    o.Created = true;
                    created.Add(o);
                    CreateComponents(o);
                }
            }
            foreach (var o in created)
            {
                if (!o.IsDestroyed) EnableComponents(o);
            }
        }
    }

    private static void CreateComponents(SceneObject o)
    {
        // Components added by a creation hook join on their own (see Register), so only the ones present now.
        var list = o.Components;
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++) CreateComponent(list[i]);
    }

    private void EnableComponents(SceneObject o)
    {
        var list = o.Components;
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is Behaviour b) EnableIfActive(b);
        }
    }

    private static void CreateComponent(Component c)
    {
        if (c.IsDestroyed || c.WasCreated) return;
        c.Advance(Lifecycle.Created);
        c.Created();
        if (c is Behaviour b) b.OnCreate();
    }

    private void EnableIfActive(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsCreated) return;
        var now = b.Enabled && b.SceneObject.ActiveInHierarchy;
        if (now == b.IsActiveAndEnabledCached) return;
        b.IsActiveAndEnabledCached = now;
        b.ActivityChanged(now);
        if (now)
        {
            b.OnEnable();
            if (!b.IsStarted) _pendingStart.Add(b);
        }
        else b.OnDisable();
    }

    internal void RefreshActivity(Behaviour b) => EnableIfActive(b);

    internal void OnHierarchyActiveChanged(SceneObject root, bool isActive)
    {
        var all = new List<SceneObject>();
        CollectSubtree(root, all);
        if (isActive)
        {
            // First activation of never-created objects runs their creation hooks first, all of them before
            // any enable hook. Objects still waiting for the scene's flush are left to it.
            var fresh = new HashSet<Component>();
            foreach (var o in all)
            {
                if (o.IsDestroyed || o.AwaitingFlush || !o.ActiveInHierarchy) continue;
                o.Created = true;
                // Components added while the object was inactive are created now too.
                var list = o.Components;
                var n = list.Count;
                for (var i = 0; i < n && i < list.Count; i++)
                {
                    if (list[i].WasCreated) continue;
                    fresh.Add(list[i]);
                    CreateComponent(list[i]);
                }
            }
            foreach (var o in all)
            {
                if (!o.Created || o.IsDestroyed) continue;
                var list = o.Components;
                var n = list.Count;
                for (var i = 0; i < n && i < list.Count; i++)
                {
                    var c = list[i];
                    if (c is Behaviour b) EnableIfActive(b);
                    else if (!fresh.Contains(c)) c.ActivityChanged(true);
                }
            }
        }
        else
        {
            foreach (var o in all)
            {
                if (!o.Created) continue;
                foreach (var c in o.Components.ToArray())
                {
                    if (c is Behaviour b)
                    {
                        EnableIfActive(b);
                        // A behaviour that was already disabled still loses its sequences and delayed calls.
                        Host.Scheduler.StopAllFor(b);
                    }
                    else if (c.WasCreated) c.ActivityChanged(false);
                }
            }
        }
    }

    private static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (var i = 0; i < o.Transform.ChildCount; i++) CollectSubtree(o.Transform.GetChild(i).SceneObject, into);
    }

    internal void DestroyObject(SceneObject root)
    {
        var all = new List<SceneObject>();
        CollectSubtree(root, all);
        var wasActive = all.Select(o => o.ActiveInHierarchy).ToArray();
        foreach (var o in all) o.MarkDestroyed();
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b && b.IsActiveAndEnabledCached)
                {
                    b.IsActiveAndEnabledCached = false;
                    b.ActivityChanged(false);
                    b.OnDisable();
                }
                else if (c is not Behaviour && wasActive[i] && c.WasCreated) c.ActivityChanged(false);
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                var created = c.MarkDestroyed();
                Host.Scheduler.StopAllFor(c);
                if (c is Behaviour b && created) b.OnDestroy();
                c.Destroyed();
            }
        }
        root.Transform.Parent?.RemoveChildInternal(root.Transform);
        // Gone from the object list at once; the behaviour lists, which the frame phases walk by index, are
        // compacted at the end of the frame (their entries are skipped as destroyed until then). A scene being
        // unloaded drops all its objects at once at the end instead: once per root, a level's many roots made
        // its unload quadratic (every lookup skips destroyed objects meanwhile).
        if (!_unloading)
        {
            _roots.Remove(root);
            _objects.RemoveAll(static o => o.IsDestroyed);
        }
        _byTagValid = false;
        _needsCompaction = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Behaviour b && b.IsActiveAndEnabledCached)
        {
            b.IsActiveAndEnabledCached = false;
            b.ActivityChanged(false);
            b.OnDisable();
        }
        else if (c is not Behaviour && c.WasCreated && c.SceneObject.ActiveInHierarchy) c.ActivityChanged(false);
        var created = c.MarkDestroyed();
        Host.Scheduler.StopAllFor(c);
        if (c is Behaviour bb && created) bb.OnDestroy();
        c.Destroyed();
        c.SceneObject.RemoveComponentInternal(c);
        _needsCompaction = true;
    }

    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // The batch is walked from a list of its own, so first-frame hooks may enable more behaviours; the two
        // lists trade places instead of copying (a behaviour enabled and disabled before its start comes back here
        // on every frame it is enabled).
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        foreach (var b in _startBatch)
        {
            if (b.IsDestroyed || b.IsStarted) continue;
            if (!b.IsActiveAndEnabledCached) { continue; }
            b.Advance(Lifecycle.Started);
            b.OnStart();
        }
        _startBatch.Clear();
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        Behaviours.RemoveAll(b => b.IsDestroyed);
        PhysicsStepHooks.RemoveAll(b => b.IsDestroyed);
        FrameHooks.RemoveAll(b => b.IsDestroyed);
        LateFrameHooks.RemoveAll(b => b.IsDestroyed);
        Advancing.RemoveAll(b => b.IsDestroyed);
        AllComponents.RemoveAll(c => c.IsDestroyed);
        _byType.Clear();
        _byTagValid = false;
    }

    /// <summary>Moves a surviving object (and its subtree) into <paramref name="target"/>.</summary>
    internal void MoveKeptObject(SceneObject root, Scene target)
    {
        var all = new List<SceneObject>();
        CollectSubtree(root, all);
        _roots.Remove(root);
        target._roots.Add(root);
        _byType.Clear();
        target._byType.Clear();
        _byTagValid = target._byTagValid = false;
        foreach (var o in all)
        {
            _objects.Remove(o);
            target._objects.Add(o);
            o.Scene = target;
            foreach (var c in o.ComponentList)
            {
                AllComponents.Remove(c);
                target.AllComponents.Add(c);
                if (c is Behaviour b)
                {
                    RemoveBehaviour(b);
                    target.AddBehaviour(b);
                }
            }
            if (_pendingCreate.Remove(o)) target._pendingCreate.Add(o);
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour b && _pendingStart.Remove(b)) target._pendingStart.Add(b);
            }
        }
    }

    private bool _unloading;

    internal void Unload(HashSet<SceneObject> kept)
    {
        _unloading = true;
        try
        {
            foreach (var r in _roots.ToArray())
            {
                if (!kept.Contains(r) && !r.IsDestroyed) DestroyObject(r);
            }
        }
        finally
        {
            _unloading = false;
        }
        _roots.RemoveAll(static r => r.IsDestroyed);
        _objects.RemoveAll(static o => o.IsDestroyed);
        IsUnloaded = true;
        _physics?.Dispose();
    }
}
