/*
 * Advances component routines step by step and fires delayed calls and destructions on game or
 * real time. Start runs a body at once through Resume, which steps it until it yields a wait and
 * files an Entry in the heap or list for that kind of wait. RunDue, RunPhysicsWaits and
 * RunEndOfFrame later take entries out and hand routines back to Resume. Stopping a routine or
 * cancelling a call leaves its entry queued; a changed WaitId or a set Cancelled flag makes that
 * entry be skipped when it comes up.
 */
using System.Collections;

namespace Arcade.Engine;

/// <summary>Runs timed routines, delayed and repeating calls and delayed destructions. Timed waits sit in min-heaps by
/// due time; the other wait kinds in one list each, so a frame touches only what is due.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// One queued item. Exactly one of Routine, Call and DestroyTarget is set, and RunHeap picks
    /// its action by which one it is.
    /// </summary>
    private struct Entry
    {
        public double Due;
        /// <summary>
        /// Breaks ties, so entries with equal Due run in the order they were pushed.
        /// </summary>
        public long Seq;
        public int Frame;
        public Routine? Routine;
        /// <summary>
        /// The routine's WaitId when it yielded. If queued with 3 and then stopped, the routine
        /// holds 4 and this entry no longer resumes it.
        /// </summary>
        public int WaitId;
        public ScheduledCall? Call;
        public EngineObject? DestroyTarget;
        public int TargetLife;
    }

    private readonly World _world;
    private readonly PriorityQueue<Entry, (double, long)> _gameTimed = new();
    private readonly PriorityQueue<Entry, (double, long)> _realTimed = new();
    /// <summary>
    /// Each pair is swapped before it is walked, so a resumed routine that yields the same kind of
    /// wait lands in the other list and waits for the next run.
    /// </summary>
    private List<Entry> _nextFrame = new(), _nextFrameSwap = new();
    private List<Entry> _physics = new(), _physicsSwap = new();
    private List<Entry> _endOfFrame = new(), _endOfFrameSwap = new();
    private readonly List<Entry> _poll = new();
    private readonly List<Entry> _deferred = new();
    /// <summary>
    /// Calls that can still fire. A cancelled call leaves at once, but its heap entry stays until
    /// due and only then frees the object for reuse.
    /// </summary>
    private readonly List<ScheduledCall> _calls = new();
    private readonly Stack<ScheduledCall> _spareCalls = new(); // calls whose heap entry is gone: nothing refers to them
    private readonly Dictionary<Routine, IRoutineWait> _pollWaits = new();
    private long _seq;

    public RoutineScheduler(World world) => _world = world;

    /// <summary>Number of routines currently waiting in any list (for tests and benchmarks).</summary>
    public int PendingCount => _gameTimed.Count + _realTimed.Count + _nextFrame.Count + _physics.Count + _endOfFrame.Count + _poll.Count;

    public Routine Start(Component owner, IEnumerator body, Routine? reuse)
    {
        // A handle can be restarted only after it has ended, and only for the same component,
        // because its Owner is fixed.
        bool reusable = reuse is not null && !reuse.IsRunning && ReferenceEquals(reuse.Owner, owner);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _world.LogBook.Write(LogLevel.Error, $"Cannot start a routine on '{owner.SceneObject.Name}': the object is inactive.");
            return reusable ? reuse! : new Routine(owner, body) { IsRunning = false };
        }
        Routine routine;
        if (reusable)
        {
            // Its wait number only grows, so entries left from its last run stay stale.
            routine = reuse!;
            routine.Top = body;
            routine.Outer?.Clear();
            routine.IsRunning = true;
        }
        else routine = new Routine(owner, body);
        (owner._routines ??= new List<Routine>()).Add(routine);
        // The first step runs inside the caller, so the returned routine may already have ended.
        // It is listed with its owner first because End removes it from there.
        Resume(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        End(routine);
    }

    public void StopAll(Component owner)
    {
        var list = owner._routines;
        if (list is null) return;
        // Runs backwards because End removes the routine from this same list.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count) End(list[i]);
        }
    }

    /// <summary>
    /// A negative interval means the call fires once; zero or more makes it repeat. A negative
    /// delay counts as zero.
    /// </summary>
    public void ScheduleCall(Component owner, string operation, float delay, float interval)
    {
        var invoke = OperationBinder.Bind(owner.GetType(), operation);
        if (invoke is null)
        {
            _world.LogBook.Write(LogLevel.Error, $"'{owner.SceneObject.Name}' component '{owner.GetType().Name}' has no public operation named '{operation}' to call.");
            return;
        }
        var call = _spareCalls.TryPop(out var spare) ? spare : new ScheduledCall();
        call.Owner = owner;
        call.Operation = operation;
        call.Invoke = invoke;
        call.Interval = interval;
        call.Cancelled = false;
        _calls.Add(call);
        Push(_gameTimed, new Entry { Due = _world.TimeState.Now + Math.Max(0f, delay), Call = call, Frame = _world.TimeState.FrameCount });
    }

    public void CancelCalls(Component owner, string? operation)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.Owner == owner && (operation is null || c.Operation == operation))
            {
                c.Cancelled = true;
                _calls.RemoveAt(i);
            }
        }
    }

    public bool IsCallPending(Component owner, string operation)
    {
        foreach (var c in _calls) if (c.Owner == owner && c.Operation == operation) return true;
        return false;
    }

    /// <summary>
    /// Keeps the target's current life number, which RunHeap compares before it destroys anything.
    /// </summary>
    public void ScheduleDestroy(EngineObject target, float delay)
        => Push(_gameTimed, new Entry { Due = _world.TimeState.Now + delay, DestroyTarget = target, TargetLife = target._life, Frame = _world.TimeState.FrameCount });

    /// <summary>Step 6 of the frame: routines waiting for the next frame, due timed waits, calls and polled waits.</summary>
    public void RunDue()
    {
        int frame = _world.TimeState.FrameCount;

        (_nextFrame, _nextFrameSwap) = (_nextFrameSwap, _nextFrame);
        for (int i = 0; i < _nextFrameSwap.Count; i++)
        {
            var e = _nextFrameSwap[i];
            if (e.Frame == frame) _nextFrame.Add(e); // yielded this frame: wait for the next one
            else ResumeEntry(e);
        }
        _nextFrameSwap.Clear();

        RunHeap(_gameTimed, _world.TimeState.GameTime, frame);
        RunHeap(_realTimed, _world.TimeState.UnscaledTime, frame);

        for (int i = 0; i < _poll.Count; i++)
        {
            var e = _poll[i];
            var r = e.Routine!;
            // Stopped routines leave their poll entry behind; it is dropped here before _pollWaits
            // is read, since End has already removed the wait.
            if (!r.IsRunning || r.WaitId != e.WaitId) { _poll.RemoveAt(i--); continue; }
            if (e.Frame == frame) continue;
            bool done;
            try { done = _pollWaits[r].IsDone; }
            catch (Exception ex)
            {
                _world.ReportFault(r.Owner, "routine wait", ex);
                _poll.RemoveAt(i--);
                End(r);
                continue;
            }
            if (!done) continue;
            _poll.RemoveAt(i--);
            _pollWaits.Remove(r);
            r.InPollList = false;
            Resume(r);
        }
    }

    private void RunHeap(PriorityQueue<Entry, (double, long)> heap, double now, int frame)
    {
        // Entries pushed during this pass get a Seq of at least this value, which keeps them out
        // of it.
        long cutoff = _seq;
        while (heap.TryPeek(out var e, out var key) && key.Item1 <= now && key.Item2 < cutoff)
        {
            heap.Dequeue();
            // Nothing runs in the frame that queued it: a zero-second wait yielded in frame 10 is
            // set aside here and resumes in frame 11 at the earliest.
            if (e.Frame == frame) { _deferred.Add(e); continue; }
            if (e.Call is { } call)
            {
                if (call.Cancelled || !call.Owner.IsAlive) { _calls.Remove(call); Release(call); continue; }
                if (call.Interval >= 0f)
                {
                    // Turns missed in a long frame are not made up. With Due 1.0 and interval 0.5,
                    // now 1.2 gives 1.5, but now 3.0 gives 3.0, so one call follows in the next
                    // frame. The tiny minimum keeps a zero interval moving forward.
                    e.Due = Math.Max(e.Due + Math.Max(call.Interval, 1e-6), now);
                    e.Frame = frame;
                    // Queued again before the call runs, so an operation that cancels itself flags
                    // an entry that is already in the heap.
                    Push(heap, e);
                }
                else _calls.Remove(call);
                _world.Invoke(call.Owner, call.Invoke, call.Operation);
                // Released only after the operation returns, because Release clears the fields and
                // lets ScheduleCall hand the object out again.
                if (call.Interval < 0f) Release(call);
            }
            else if (e.DestroyTarget is { } target)
            {
                if (target._life != e.TargetLife) continue; // aimed at an earlier life of a reused copy
                if (target is SceneObject so) _world.Destroy(so, 0f);
                else if (target is Component c) _world.Destroy(c, 0f);
            }
            else ResumeEntry(e);
        }
        // Pushed back only after the loop. With now 1.2, an entry due at 1.0 put back earlier
        // would top the heap with a new Seq and end the pass before one due at 1.1.
        for (int i = 0; i < _deferred.Count; i++) Push(heap, _deferred[i]);
        _deferred.Clear();
    }

    /// <summary>
    /// Call this only when no heap entry and no item of _calls refers to the call. Clearing the
    /// references keeps a spare from holding its old component in memory.
    /// </summary>
    private void Release(ScheduledCall call)
    {
        call.Cancelled = true;
        call.Owner = null!;
        call.Invoke = null!;
        _spareCalls.Push(call);
    }

    /// <summary>After each physics step: routines waiting for it.</summary>
    public void RunPhysicsWaits()
    {
        (_physics, _physicsSwap) = (_physicsSwap, _physics);
        for (int i = 0; i < _physicsSwap.Count; i++) ResumeEntry(_physicsSwap[i]);
        _physicsSwap.Clear();
    }

    /// <summary>Step 9: routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        (_endOfFrame, _endOfFrameSwap) = (_endOfFrameSwap, _endOfFrame);
        for (int i = 0; i < _endOfFrameSwap.Count; i++) ResumeEntry(_endOfFrameSwap[i]);
        _endOfFrameSwap.Clear();
    }

    private void ResumeEntry(in Entry e)
    {
        var r = e.Routine!;
        if (!r.IsRunning || r.WaitId != e.WaitId) return;
        Resume(r);
    }

    /// <summary>
    /// Steps the routine until it has to wait or ends. Nested bodies and waits that are already
    /// done go round the loop again, so one call may take several steps.
    /// </summary>
    private void Resume(Routine r)
    {
        var owner = r.Owner;
        while (true)
        {
            if (!r.IsRunning) return;
            // Checked before each step, so a routine whose owner died or went inactive ends
            // without running any further.
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy) { End(r); return; }
            var top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _world.ReportFault(owner, "routine", ex);
                End(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                // A finished nested body returns to the one that yielded it, which goes on in the
                // same call; with none left, the routine is over.
                if (r.Outer is not { Count: > 0 } outer) { End(r); return; }
                r.Top = outer.Pop();
                continue;
            }
            // A new number for each yield makes entries from earlier waits stale.
            r.WaitId++;
            var e = new Entry { Routine = r, WaitId = r.WaitId, Frame = _world.TimeState.FrameCount };
            switch (top.Current)
            {
                case null:
                case WaitNextFrame:
                    _nextFrame.Add(e);
                    return;
                case WaitSeconds ws:
                    e.Due = _world.TimeState.Now + Math.Max(0f, ws.Seconds);
                    Push(_gameTimed, e);
                    return;
                case WaitRealSeconds wr:
                    e.Due = _world.TimeState.UnscaledTime + Math.Max(0f, wr.Seconds);
                    Push(_realTimed, e);
                    return;
                case WaitPhysicsStep:
                    _physics.Add(e);
                    return;
                case WaitEndOfFrame:
                    _endOfFrame.Add(e);
                    return;
                // Tested before IRoutineWait, so an object that is both is run as a nested body
                // and not polled.
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>()).Push(top);
                    r.Top = nested;
                    continue;
                // An already ended routine is still polled, so the waiting one goes on in a later
                // frame, unlike a finished IRoutineWait below.
                case Routine other:
                    AddPoll(r, e, new RoutineEnded(other));
                    return;
                case IRoutineWait wait:
                    if (wait.IsDone) continue;
                    AddPoll(r, e, wait);
                    return;
                default:
                    _nextFrame.Add(e);
                    return;
            }
        }
    }

    private void AddPoll(Routine r, Entry e, IRoutineWait wait)
    {
        _pollWaits[r] = wait;
        r.InPollList = true;
        _poll.Add(e);
    }

    private void End(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        // Makes the entry still queued for this routine stale, which saves searching the heaps and
        // lists for it.
        r.WaitId++;
        if (r.InPollList) { _pollWaits.Remove(r); r.InPollList = false; }
        r.Owner._routines?.Remove(r);
    }

    private void Push(PriorityQueue<Entry, (double, long)> heap, Entry e)
    {
        // Set Due before calling this, as it becomes the heap key together with the new Seq.
        e.Seq = _seq++;
        heap.Enqueue(e, (e.Due, e.Seq));
    }

    /// <summary>Drops everything (a new world or a full reset).</summary>
    public void Clear()
    {
        _gameTimed.Clear(); _realTimed.Clear(); _nextFrame.Clear(); _physics.Clear(); _endOfFrame.Clear(); _poll.Clear();
        _pollWaits.Clear();
        // The flag also reaches a call whose entry is set aside in _deferred at this moment, so it
        // will not fire once pushed back.
        foreach (var c in _calls) c.Cancelled = true;
        _calls.Clear();
    }

    /// <summary>Cancels the calls of a component that is going away.</summary>
    public void Forget(Component c)
    {
        StopAll(c);
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Owner == c) { _calls[i].Cancelled = true; _calls.RemoveAt(i); }
        }
    }

    /// <summary>
    /// Lets one routine wait for another through the poll list. End clears IsRunning on finish,
    /// stop or exception, so each of these releases the waiting routine.
    /// </summary>
    private sealed class RoutineEnded(Routine routine) : IRoutineWait
    {
        public bool IsDone => !routine.IsRunning;
    }
}
