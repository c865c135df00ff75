using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>What a track of a clip drives on its target object (a child path from the animator's object, "" for itself).</summary>
public enum TrackProperty
{
    AnchoredPosition,
    LocalPosition,
    LocalScale,
    LocalEulerAngles,
    /// <summary>Alpha of the target's image and text colours (x).</summary>
    Alpha,
    /// <summary>Active state: x ≥ 0.5 is active.</summary>
    Active,
}

public readonly record struct Key(float Time, Vector3 Value);

public sealed class Track
{
    public Track(string path, TrackProperty property, params Key[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public Key[] Keys { get; }

    public Vector3 Sample(float t)
    {
        if (Keys.Length == 0) return Vector3.Zero;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].Time)
            {
                var a = Keys[i - 1];
                var b = Keys[i];
                var u = (t - a.Time) / Math.Max(1e-6f, b.Time - a.Time);
                if (Property == TrackProperty.Active) return a.Value;
                u = u * u * (3 - 2 * u);
                return Vector3.Lerp(a.Value, b.Value, u);
            }
        }
        return Keys[^1].Value;
    }
}

/// <summary>A call, by name, of a public method on a component of the animator's object at a time in the clip.</summary>
public readonly record struct AnimationEventSpec(float Time, string Method);

public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<Track> Tracks { get; } = new();
    public List<AnimationEventSpec> Events { get; } = new();

    public AnimationClip With(Track t)
    {
        Tracks.Add(t);
        return this;
    }

    public AnimationClip WithEvent(float time, string method)
    {
        Events.Add(new AnimationEventSpec(time, method));
        return this;
    }
}

/// <summary>A transition to <see cref="To"/> when every condition holds (from <see cref="From"/>, or from any state when null).</summary>
public sealed record AnimatorTransition(string? From, string To, (string Param, bool Value)[] Conditions, bool AfterClipEnds = false);

/// <summary>States with clips and transitions on bool parameters; built in Content.</summary>
public sealed class AnimatorController
{
    public string DefaultState { get; set; } = "";
    /// <summary>Set up before an animator plays the controller: an animator keeps the clip of the state it is in.</summary>
    public Dictionary<string, AnimationClip> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorController State(string name, AnimationClip clip, bool isDefault = false)
    {
        States[name] = clip;
        if (isDefault || DefaultState.Length == 0) DefaultState = name;
        return this;
    }

    public AnimatorController Transition(string? from, string to, params (string, bool)[] conditions)
    {
        Transitions.Add(new AnimatorTransition(from, to, conditions));
        return this;
    }

    /// <summary>Moves on to <paramref name="to"/> once the clip of <paramref name="from"/> has played out.</summary>
    public AnimatorController ThenTo(string from, string to)
    {
        Transitions.Add(new AnimatorTransition(from, to, [], AfterClipEnds: true));
        return this;
    }
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>Plays a controller's states on this object and its children. UI animators run on unscaled time.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private float _time;
    // Events with a time after this and up to the clip time have not fired yet in this pass of the clip.
    private float _eventCursor;
    private int _entries;

    public AnimatorController? Controller { get; set; }
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public string CurrentState { get; private set; } = "";
    public float StateTime => _time;
    /// <summary>Speed multiplier; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value)
    {
        // Most callers set their parameters every frame to what they already are.
        if (_bools.TryGetValue(name, out var was) && was == value) return;
        _bools[name] = value;
        _boolsVersion++;
    }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to a state and plays its clip from the start.</summary>
    public void Play(string state)
    {
        if (Controller == null || !Controller.States.ContainsKey(state))
        {
            Debug.Log($"Animator.Play: no state '{state}' on {Name}");
            return;
        }
        Enter(state);
    }

    public bool IsInState(string state) => CurrentState == state;

    private void Enter(string state)
    {
        CurrentState = state;
        _time = 0;
        _eventCursor = -1;
        _entries++;
        ApplyPose();
    }

    protected internal override void OnEnable()
    {
        if (Controller != null && CurrentState.Length == 0 && Controller.DefaultState.Length > 0) Enter(Controller.DefaultState);
    }

    // The current state's clip, looked up once per state and controller instead of several times a frame.
    private AnimationClip? _clip;
    private AnimatorController? _clipOf;
    private string? _clipState;

    private AnimationClip? CurrentClip()
    {
        var controller = Controller;
        if (controller == null) return null;
        if (!ReferenceEquals(_clipOf, controller) || !ReferenceEquals(_clipState, CurrentState))
        {
            _clipOf = controller;
            _clipState = CurrentState;
            _clip = controller.States.GetValueOrDefault(CurrentState);
        }
        return _clip;
    }

    internal void Advance(float scaled, float unscaled)
    {
        if (Controller == null) return;
        if (CurrentState.Length == 0 || CurrentClip() == null)
        {
            // A controller given after the animator was enabled starts in its default state.
            if (Controller.DefaultState.Length == 0 || !Controller.States.ContainsKey(Controller.DefaultState)) return;
            Enter(Controller.DefaultState);
        }
        var dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled) * Speed;
        // Transitions on parameters take effect at once. Which one fires depends only on the state, the parameters
        // and the controller's transitions: while none of them changes, the answer "none" stands.
        if (ParameterTransition() is { } to)
        {
            Enter(to);
            return;
        }
        if (dt <= 0) return;
        var clip = CurrentClip()!;
        var entry = _entries;
        _time += dt;
        if (clip.Loop && clip.Length > 0 && _time > clip.Length)
        {
            if (!FireEvents(clip, clip.Length, entry)) return;
            _time %= clip.Length;
            _eventCursor = -1;
        }
        if (!FireEvents(clip, Math.Min(_time, clip.Length), entry)) return;
        ApplyPose();
        if (!clip.Loop && _time >= clip.Length && AfterClipTransition() is { } next) Enter(next);
    }

    // Where a look through the transitions found none: the controller, the state, how many transitions the
    // controller had, and (for those on parameters) the parameters' change count. While that stands, the answer
    // "none" does too; a clip that has played out asks every frame.
    private readonly record struct Quiet(AnimatorController Controller, string? State, int Transitions, long Bools);
    private Quiet? _noneAfterClip;
    private Quiet? _noneOnParameters;
    private long _boolsVersion;

    private Quiet Now(long bools) => new(Controller!, CurrentState, Controller!.Transitions.Count, bools);

    private string? AfterClipTransition()
    {
        var now = Now(0);
        if (_noneAfterClip == now) return null;
        foreach (var tr in now.Controller.Transitions)
        {
            if (tr.AfterClipEnds && tr.From == CurrentState) return tr.To;
        }
        _noneAfterClip = now;
        return null;
    }

    /// <summary>The state the first transition on parameters that holds goes to, or null.</summary>
    private string? ParameterTransition()
    {
        var now = Now(_boolsVersion);
        if (_noneOnParameters == now) return null;
        foreach (var tr in now.Controller.Transitions)
        {
            if (tr.AfterClipEnds) continue;
            if (tr.From != null && tr.From != CurrentState) continue;
            if (tr.To == CurrentState) continue;
            if (tr.Conditions.Length == 0) continue;
            var ok = true;
            foreach (var (p, v) in tr.Conditions)
            {
                if (GetBool(p) != v) { ok = false; break; }
            }
            if (ok) return tr.To;
        }
        _noneOnParameters = now;
        return null;
    }

    /// <summary>Fires the events up to <paramref name="upTo"/>; false when one of them changed the state or ended the animator.</summary>
    private bool FireEvents(AnimationClip clip, float upTo, int entry)
    {
        var from = _eventCursor;
        _eventCursor = upTo;
        foreach (var e in clip.Events)
        {
            if (e.Time > from && e.Time <= upTo)
            {
                AnimationEvents.Call(SceneObject, e.Method);
                if (entry != _entries || IsDestroyed || !IsActiveAndEnabled) return false;
            }
        }
        return true;
    }

    private void ApplyPose()
    {
        if (CurrentClip() is not { } clip) return;
        _targets.Apply(SceneObject, clip, Math.Min(_time, clip.Length));
    }

    private TrackTargets _targets;
}

/// <summary>A legacy single-clip animation on an object.</summary>
public sealed class Animation : Behaviour
{
    private float _time;

    public AnimationClip? Clip { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = Clip != null;
        _time = 0;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null || dt <= 0) return;
        _time += dt;
        if (_time >= Clip.Length)
        {
            if (Clip.Loop && Clip.Length > 0) _time %= Clip.Length;
            else { _time = Clip.Length; IsPlaying = false; }
        }
        _targets.Apply(SceneObject, Clip, _time);
    }

    private TrackTargets _targets;
}

/// <summary>
/// The objects a clip's tracks move, found by path once and kept while no object is re-parented, renamed or
/// destroyed (animators pose every frame; finding each track's target by its path every time was most of it).
/// </summary>
internal struct TrackTargets
{
    /// <summary>What is kept of one track: its target, its value at the last pose time, and what a held pose needs.</summary>
    private struct Slot
    {
        public Transform? Target;
        // The track's value (and, for a turn, its rotation) at the clip time of the last pose: a state that has
        // played out poses at its end time every frame, and the rider's bones are eleven turns and eleven moves.
        public Vector3 Value;
        public Quaternion Turn;
        public TrackProperty Property;
        public bool Known;
        // The target's move count as the last pose left it, and whether a physics body may read it (see Unwatched).
        public int Posed;
        public bool Unwatched;
        // The image and text an alpha track fades, kept while no component anywhere comes or goes.
        public bool LookedUp;
        public Image? Image;
        public Text? Text;
    }

    private AnimationClip? _clip;
    // One slot a track, side by side: an animator's pose reads them all every frame, for dozens of animators at once.
    private Slot[] _slots;
    private int _count;
    private long _version;
    private int _knownAt;
    private long _unwatchedFor;
    private long _componentsVersion;

    public void Apply(SceneObject root, AnimationClip clip, float t)
    {
        var tracks = clip.Tracks;
        var bits = BitConverter.SingleToInt32Bits(t);
        // A struct's slots start out null; Resolve below makes them before the first track.
        if (_slots is { } known && _knownAt != bits)
        {
            for (var k = 0; k < _count; k++) known[k].Known = false;
        }
        _knownAt = bits;
        var check = true;
        var components = 0L;
        var slots = _slots;
        for (var i = 0; i < tracks.Count; i++)
        {
            // Checked before the first track and after each that (de)activates an object: that may run hooks that
            // change the tree or add components (or pose this animator again). Poses, scales and colours are plain values.
            if (check)
            {
                if (_clip != clip || _count != tracks.Count || _version != Transform.HierarchyVersion) Resolve(root, clip);
                components = SceneObject.ComponentsVersion;
                slots = _slots;
            }
            ref var slot = ref slots[i];
            var property = slot.Property;
            check = property == TrackProperty.Active;
            var held = slot.Known;
            if (!held)
            {
                slot.Value = tracks[i].Sample(t);
                // Normalised here as the rotation's setter would, once per pose time.
                if (property == TrackProperty.LocalEulerAngles) slot.Turn = Quaternion.Normalize(MathUtil.FromEuler(slot.Value));
                slot.Known = true;
            }
            if (property is TrackProperty.LocalEulerAngles or TrackProperty.LocalPosition or TrackProperty.LocalScale)
            {
                if (slot.Target is not { } target) continue;
                // The same value at the same pose time on a transform nobody has set since this pose put it there:
                // setting it again would change nothing but the move count, which no physics body reads here.
                if (held && target.Version == slot.Posed && Unwatched(i, target, components)) continue;
                // As setting the angles does, from the rotation they make.
                if (property == TrackProperty.LocalEulerAngles) target.SetNormalizedLocalRotation(slot.Turn);
                else if (property == TrackProperty.LocalPosition) target.LocalPosition = slot.Value;
                else target.LocalScale = slot.Value;
            }
            else if (property == TrackProperty.Alpha) ApplyAlpha(i, slot.Value.X);
            else AnimationEvents.ApplyValueTo(slot.Target, property, slot.Value);
        }
        // Each transform's move count as this pose leaves it (after all of its tracks).
        slots = _slots;
        for (var i = 0; i < _count; i++)
        {
            if (slots[i].Target is { } target) slots[i].Posed = target.Version;
        }
    }

    // A body follows game code's moves of its own transform and its parents' (their move counts). A target without
    // children and without a rigid body or collider of its own (a rider's bone, a piece of confetti) is followed by none.
    private bool Unwatched(int i, Transform target, long components)
    {
        if (target.ChildCount != 0) return false;
        if (_unwatchedFor != components)
        {
            _unwatchedFor = components;
            for (var k = 0; k < _count; k++) _slots[k].Unwatched = _slots[k].Target is { } t && Plain(t);
        }
        return _slots[i].Unwatched;

        static bool Plain(Transform t)
        {
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is Rigidbody or Collider) return false;
            }
            return true;
        }
    }

    private void ApplyAlpha(int i, float alpha)
    {
        var slots = _slots;
        if (slots[i].Target is not { } target) return;
        var version = SceneObject.ComponentsVersion;
        if (_componentsVersion != version)
        {
            for (var k = 0; k < slots.Length; k++) (slots[k].Image, slots[k].Text, slots[k].LookedUp) = (null, null, false);
            _componentsVersion = version;
        }
        ref var slot = ref slots[i];
        // A kept component that has been destroyed since is looked up again, as GetComponent would skip it.
        if (!slot.LookedUp || slot.Image is { IsDestroyed: true } || slot.Text is { IsDestroyed: true })
        {
            slot.Image = target.SceneObject.GetComponent<Image>();
            slot.Text = target.SceneObject.GetComponent<Text>();
            slot.LookedUp = true;
        }
        if (slot.Image is { } img) img.Color = img.Color.WithAlpha(alpha);
        if (slot.Text is { } txt) txt.Color = txt.Color.WithAlpha(alpha);
    }

    private void Resolve(SceneObject root, AnimationClip clip)
    {
        _version = Transform.HierarchyVersion;
        _clip = clip;
        var tracks = clip.Tracks;
        // Slots for the most tracks any clip posed here so far: an animator moving between its states (a result
        // row's idle and pop) made them anew at every change.
        if (_slots == null || _slots.Length < tracks.Count) _slots = new Slot[tracks.Count];
        else Array.Clear(_slots);
        _count = tracks.Count;
        // New targets: whether a body may follow them is found again, and their images and texts are looked up again.
        _unwatchedFor = -1;
        for (var i = 0; i < tracks.Count; i++)
        {
            ref var slot = ref _slots[i];
            slot.Target = tracks[i].Path.Length == 0 ? root.Transform : root.Transform.Find(tracks[i].Path);
            slot.Property = tracks[i].Property;
        }
    }
}

internal static class AnimationEvents
{
    // Each type's public parameterless method of a name, looked up once per process (hosts on other threads share it).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), System.Reflection.MethodInfo?> s_methods = new();

    public static void Call(SceneObject obj, string method)
    {
        // Nothing changes the components before the one call is made, and the search ends with it: no copy of them.
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var m = s_methods.GetOrAdd((c.GetType(), method), static key =>
                key.Item1.GetMethod(key.Item2, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes));
            if (m != null)
            {
                m.Invoke(c, null);
                return;
            }
        }
        obj.Scene.Host.Debug.Log($"AnimationEvent '{method}' has no receiver on {obj.Name}");
    }

    public static void ApplyValueTo(Transform? target, TrackProperty property, Vector3 v)
    {
        if (target == null) return;
        switch (property)
        {
            case TrackProperty.AnchoredPosition:
                if (target is RectTransform rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TrackProperty.LocalPosition: target.LocalPosition = v; break;
            case TrackProperty.LocalScale: target.LocalScale = v; break;
            case TrackProperty.LocalEulerAngles: target.LocalEulerAngles = v; break;
            case TrackProperty.Alpha:
                if (target.SceneObject.GetComponent<Image>() is { } img) img.Color = img.Color.WithAlpha(v.X);
                if (target.SceneObject.GetComponent<Text>() is { } txt) txt.Color = txt.Color.WithAlpha(v.X);
                break;
            case TrackProperty.Active: target.SceneObject.SetActive(v.X >= 0.5f); break;
        }
    }
}
