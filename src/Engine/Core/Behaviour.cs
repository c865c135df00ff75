using System.Reflection;

namespace TorqueTrails.Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. The hooks are called only by the engine, in the
/// frame order of <see cref="GameHost.RunFrame"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool IsCreated => WasCreated;
    internal bool IsStarted => Life == Lifecycle.Started;
    // Not a step of its life: a created behaviour goes on and off as its object and its flag do.
    internal bool IsActiveAndEnabledCached;
    internal readonly HookSet Hooks;

    protected Behaviour()
    {
        Hooks = HookSet.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsCreated && !IsDestroyed) Scene.RefreshActivity(this);
        }
    }

    public bool IsActiveAndEnabled => IsActiveAndEnabledCached && !IsDestroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- delayed named calls ----

    /// <summary>Calls the public or private parameterless method <paramref name="methodName"/> after that many seconds of scaled time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = FindMethod(methodName);
        Host.Scheduler.AddInvoke(this, methodName, () => method.Invoke(this, null), seconds, 0f);
    }

    public void Invoke(Action action, float seconds, string? name = null) =>
        Host.Scheduler.AddInvoke(this, name ?? action.Method.Name, action, seconds, 0f);

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        var method = FindMethod(methodName);
        Host.Scheduler.AddInvoke(this, methodName, () => method.Invoke(this, null), seconds, repeatRate);
    }

    public void CancelInvoke(string methodName) => Host.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => Host.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Host.Scheduler.IsInvoking(this, methodName);

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence; it runs now up to its first wait, then resumes in the frame's sequence phase.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Host.Scheduler.Start(this, routine);
    public void StopSequence(Sequence? sequence) => sequence?.Stop();
    public void StopAllSequences() => Host.Scheduler.StopAll(this);

    private MethodInfo FindMethod(string name) =>
        GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
        ?? throw new MissingMethodException(GetType().Name, name);

    internal override void ActivityChanged(bool active)
    {
        // Sequences and delayed calls stop with the object, not when only the behaviour is disabled.
        if (!active && (IsDestroyed || !SceneObject.ActiveInHierarchy)) Host.Scheduler.StopAll(this);
    }
}

/// <summary>Which hooks a behaviour type overrides, so that phases skip the rest without a virtual call.</summary>
internal sealed class HookSet
{
    private static readonly Dictionary<Type, HookSet> s_cache = new();
    private static readonly object s_lock = new();

    public bool Frame, LateFrame, PhysicsStep;
    /// <summary>The trigger and collision hooks it overrides, a bit each (see <see cref="EventHook"/>).</summary>
    public int Events;
    /// <summary>Moved on by the frame's animation phase (animators, tweens, effects, sounds).</summary>
    public bool Advances;

    public static HookSet For(Type t)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(t, out var h)) return h;
            h = new HookSet
            {
                Frame = Overrides(t, nameof(Behaviour.OnFrame)),
                LateFrame = Overrides(t, nameof(Behaviour.OnLateFrame)),
                PhysicsStep = Overrides(t, nameof(Behaviour.OnPhysicsStep)),
                Events = EventBit(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider), EventHook.TriggerEnter)
                         | EventBit(t, nameof(Behaviour.OnTriggerStay), typeof(Collider), EventHook.TriggerStay)
                         | EventBit(t, nameof(Behaviour.OnTriggerExit), typeof(Collider), EventHook.TriggerExit)
                         | EventBit(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision), EventHook.CollisionEnter)
                         | EventBit(t, nameof(Behaviour.OnCollisionStay), typeof(Collision), EventHook.CollisionStay)
                         | EventBit(t, nameof(Behaviour.OnCollisionExit), typeof(Collision), EventHook.CollisionExit),
                Advances = typeof(Animator).IsAssignableFrom(t) || typeof(Animation).IsAssignableFrom(t) || typeof(PositionTween).IsAssignableFrom(t)
                           || typeof(ParticleEffect).IsAssignableFrom(t) || typeof(AudioSource).IsAssignableFrom(t),
            };
            s_cache[t] = h;
            return h;
        }
    }

    private static int EventBit(Type t, string name, Type argument, int bit)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [argument]);
        return m != null && m.DeclaringType != typeof(Behaviour) ? bit : 0;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Bits of <see cref="HookSet.Events"/>.</summary>
internal static class EventHook
{
    public const int TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32;
    public const int All = 63;
}
