namespace TorqueTrails.Engine;

/// <summary>Something attached to one scene object.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    // The throw is kept out of line so that this getter, under almost every hook's first line, is inlined.
    public SceneObject SceneObject => _owner ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static SceneObject NotAttached() => throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameHost Host => SceneObject.Scene.Host;
    /// <summary>Where it is in its life; <see cref="Advance"/> takes each step once, in order.</summary>
    internal Lifecycle Life { get; private set; }
    public bool IsDestroyed => Life == Lifecycle.Destroyed;
    /// <summary>Its creation hook has run (it runs once, when the component first joins an active object) and it is not destroyed.</summary>
    internal bool WasCreated => Life is Lifecycle.Created or Lifecycle.Started;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    // Convenience views of the host, so game code reads Time.Delta, Prefs.SetInt, Debug.Log.
    public Time Time => Host.Time;
    public PrefsStore Prefs => Host.Prefs;
    public DebugLog Debug => Host.Debug;
    public SceneManager Scenes => Host.Scenes;
    public PlatformServices Services => Host.Services;
    public PhysicsWorld Physics => Scene.Physics;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>
    /// The one way through a life: created, then (behaviours) started, each once; destroyed at any point but only once.
    /// A step out of order is an engine fault, and says so rather than running a hook twice.
    /// </summary>
    internal void Advance(Lifecycle next)
    {
        var legal = next switch
        {
            Lifecycle.Created => Life == Lifecycle.New,
            Lifecycle.Started => Life == Lifecycle.Created && this is Behaviour,
            Lifecycle.Destroyed => Life != Lifecycle.Destroyed,
            _ => false,
        };
        if (!legal) throw new InvalidOperationException($"{GetType().Name} on '{_owner?.Name}' cannot go from {Life} to {next}");
        Life = next;
    }

    /// <summary>Destroys it; true when its creation hook had run (so its destruction hook is due).</summary>
    internal bool MarkDestroyed()
    {
        var created = WasCreated;
        Advance(Lifecycle.Destroyed);
        return created;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called by the engine when the component's activity (object active and, for behaviours, enabled) changes.</summary>
    internal virtual void ActivityChanged(bool active) { }

    /// <summary>Called once by the engine when its object is first created in a live scene.</summary>
    internal virtual void Created() { }

    internal virtual void Destroyed() { }

    /// <summary>Removes just this component.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        Scene.DestroyComponent(this);
    }
}

/// <summary>The steps of a component's life, in the only order they are taken; destruction may cut it short anywhere.</summary>
internal enum Lifecycle : byte
{
    /// <summary>Added, but its object has not yet been active in a live scene.</summary>
    New,
    /// <summary>Its creation hook has run.</summary>
    Created,
    /// <summary>A behaviour whose first-frame hook has run.</summary>
    Started,
    Destroyed,
}
