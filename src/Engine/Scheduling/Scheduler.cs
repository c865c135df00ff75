/*
 * Three kinds of work share one per-frame pass: Run first drains posted actions, then fires
 * delayed calls, then resumes sequences. Calls and sequences belong to an owner and are dropped if
 * it is destroyed or inactive when Run checks it; posted actions have no owner. Cancelling only
 * sets a flag, and flagged entries are removed after each loop, so callbacks may add or cancel
 * work while Run is iterating. Only the posted queue is locked; the other lists rely on being used
 * from the main thread.
 */
namespace TorqueTrails.Engine;

/// <summary>Delayed named calls and timed sequences, resumed on the main thread in the frame's sequence phase.</summary>
public sealed class Scheduler
{
    private sealed class Invocation
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly GameHost _host;
    private readonly List<Invocation> _invokes = new();
    private readonly List<Sequence> _sequences = new();
    private long _fixedSteps;
    private readonly object _postLock = new();
    /// <summary>
    /// Guarded by _postLock. RunPosted swaps it with _postedRunning, so actions run outside the
    /// lock and may call Post themselves.
    /// </summary>
    private List<(long DueFrame, Action Action)> _posted = new();
    private List<(long DueFrame, Action Action)> _postedRunning = new();

    internal Scheduler(GameHost host) => _host = host;

    internal int Count => _invokes.Count + _sequences.Count;

    internal void AddInvoke(Behaviour owner, string name, Action action, float seconds, float repeat)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed) return;
        _invokes.Add(new Invocation { Owner = owner, Name = name, Action = action, DueAt = _host.Time.Now + Math.Max(0, seconds), Repeat = repeat });
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var i in _invokes)
        {
            if (i.Owner == owner && (name == null || i.Name == name)) i.Cancelled = true;
        }
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var i in _invokes)
        {
            if (i.Owner == owner && i.Name == name && !i.Cancelled) return true;
        }
        return false;
    }

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var s = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // Like a real engine: a sequence cannot start on an inactive object.
            s.IsDone = true;
            return s;
        }
        // The routine runs to its first wait right here, before the caller gets the Sequence; one
        // that finishes at once never enters the list.
        Advance(s);
        if (!s.IsDone) _sequences.Add(s);
        return s;
    }

    internal void StopAll(Behaviour owner) => StopAllFor(owner);

    internal void StopAllFor(Component owner)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner == owner) s.IsDone = true;
        }
        CancelInvoke(owner, null);
    }

    internal void NoteFixedStep() => _fixedSteps++;

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread in the sequence phase of a later frame (the next one by
    /// default), whatever the time scale: how platform services deliver their answers. Safe to call from any thread.
    /// </summary>
    public void Post(Action action, int framesLater = 1)
    {
        ArgumentNullException.ThrowIfNull(action);
        // At least one frame ahead, so 0 or a negative count behaves as 1.
        var due = _host.Time.FrameCount + Math.Max(1, framesLater);
        lock (_postLock) _posted.Add((due, action));
    }

    private void RunPosted()
    {
        var frame = _host.Time.FrameCount;
        lock (_postLock)
        {
            if (_posted.Count == 0) return;
            (_posted, _postedRunning) = (_postedRunning, _posted);
        }
        // Answers run in the order they were posted; ones not due yet go back, ahead of anything posted meanwhile.
        var later = 0;
        for (var i = 0; i < _postedRunning.Count; i++)
        {
            var p = _postedRunning[i];
            // Compacts in place: later never passes i, so no unread entry is overwritten. With
            // entries due at frames 12, 10 and 13 in frame 10, the middle one runs and the others
            // stay in order.
            if (p.DueFrame > frame) _postedRunning[later++] = p;
            else p.Action();
        }
        _postedRunning.RemoveRange(later, _postedRunning.Count - later);
        lock (_postLock)
        {
            if (_postedRunning.Count > 0)
            {
                _postedRunning.AddRange(_posted);
                (_posted, _postedRunning) = (_postedRunning, _posted);
            }
            _postedRunning.Clear();
        }
    }

    /// <summary>Fires due calls and resumes due sequences (frame phase 5).</summary>
    internal void Run()
    {
        RunPosted();
        var now = _host.Time.Now;
        // Calls added by an action land past this count and wait for the next Run, so a zero-delay
        // call that re-adds itself cannot loop forever.
        var count = _invokes.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = _invokes[i];
            if (inv.Cancelled || inv.DueAt > now) continue;
            // The owner is checked only when a call falls due, so being inactive for a while
            // before that does not cancel it.
            if (inv.Owner.IsDestroyed || !inv.Owner.SceneObject.ActiveInHierarchy) { inv.Cancelled = true; continue; }
            // Stepping from DueAt, not from now, keeps the rhythm: due at 1.0 with repeat 0.5 and
            // run at 1.02, the next is 1.5. This is settled before the action runs, so an action
            // can cancel its own repeat.
            if (inv.Repeat > 0) inv.DueAt += inv.Repeat;
            else inv.Cancelled = true;
            inv.Action();
        }
        _invokes.RemoveAll(static i => i.Cancelled);

        count = _sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.IsDone) continue;
            if (s.Owner.IsDestroyed || !s.Owner.SceneObject.ActiveInHierarchy) { s.IsDone = true; continue; }
            if (!IsDue(s)) continue;
            Advance(s);
        }
        _sequences.RemoveAll(static s => s.IsDone);
    }

    /// <summary>
    /// The first test holds a sequence to one resume per frame, even for a wait of zero seconds,
    /// and an Until condition is not evaluated in the frame its wait began.
    /// </summary>
    private bool IsDue(Sequence s) => _host.Time.FrameCount > s.StartedFrame && s.Current.Kind switch
    {
        Wait.WaitKind.NextFrame => _host.Time.FrameCount > s.StartedFrame,
        Wait.WaitKind.Seconds => _host.Time.Now >= s.ResumeAt,
        Wait.WaitKind.Realtime => _host.Time.UnscaledNow >= s.ResumeAt,
        Wait.WaitKind.Until => s.Current.Condition!(),
        Wait.WaitKind.FixedStep => _fixedSteps > s.StepsAtWait,
        _ => true,
    };

    private void Advance(Sequence s)
    {
        if (!s.Routine.MoveNext())
        {
            s.IsDone = true;
            return;
        }
        var w = s.Routine.Current;
        s.Current = w;
        s.StartedFrame = _host.Time.FrameCount;
        s.StepsAtWait = _fixedSteps;
        // Only Seconds and Realtime waits read ResumeAt, each against the clock chosen here.
        s.ResumeAt = w.Kind == Wait.WaitKind.Realtime ? _host.Time.UnscaledNow + w.Duration : _host.Time.Now + w.Duration;
    }

    /// <summary>Drops work whose owner went with an unloaded scene.</summary>
    internal void PruneDead()
    {
        _invokes.RemoveAll(static i => i.Cancelled || i.Owner.IsDestroyed);
        _sequences.RemoveAll(static s => s.IsDone || s.Owner.IsDestroyed);
    }

    internal void Clear()
    {
        _invokes.Clear();
        _sequences.Clear();
    }
}
