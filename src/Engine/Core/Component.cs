namespace TorqueTrails.Engine;

/// <summary>Something attached to one scene object.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameHost Host => SceneObject.Scene.Host;
    public bool IsDestroyed { get; private set; }
    /// <summary>Its creation hook has run (it runs once, when the component first joins an active object).</summary>
    internal bool WasCreated { get; set; }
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

    internal void MarkDestroyed() => IsDestroyed = true;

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
