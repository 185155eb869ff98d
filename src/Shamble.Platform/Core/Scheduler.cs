/*
 * Each kind of wait has its own store: a heap for game time, a heap for real time, a list for the
 * next frame and a list for conditions. Advance runs a coroutine to its yield and parks an entry
 * in one of them; Schedule puts delayed calls in the game-time heap. RunDue then empties the
 * stores in a fixed order, sending coroutines back to Advance through Resume and calls to RunCall.
 * Entries are not removed when their coroutine stops or their call is cancelled; they are
 * recognised as stale when their turn comes.
 */
using System.Collections;

namespace Shamble.Platform.Core;

/// <summary>
/// The event queue behind timed sequences and delayed calls. Due entries run at one point of the
/// frame, in order of due time (then of scheduling). Anything scheduled waits at least until the
/// next frame, so a zero delay never runs twice in one frame.
/// </summary>
internal sealed class Scheduler(World world)
{
    private readonly PriorityQueue<Entry, (double Due, long Order)> _gameTimeQueue = new();
    private readonly PriorityQueue<Entry, (double Due, long Order)> _realTimeQueue = new();
    private readonly List<Entry> _nextFrame = [];
    private readonly List<Entry> _conditions = [];
    /// <summary>
    /// Entries taken from a heap that must go back once RunTimed's loop ends: those not yet allowed
    /// to run, and the next round of repeating calls.
    /// </summary>
    private readonly List<Entry> _held = [];
    private readonly List<Entry> _batch = [];
    // Delayed calls that have run out or were cancelled, for the next one scheduled: a wandering
    // townsperson or a burning minion schedules one a life.
    private readonly Stack<DelayedCall> _spareCalls = new();
    /// <summary>
    /// Breaks ties between equal due times in favour of the entry queued first; both heaps draw
    /// from it.
    /// </summary>
    private long _order;

    /// <summary>
    /// Ticket is compared with the coroutine's own to tell a live entry from a stale one. Due is 0
    /// in the two lists, which don't read it.
    /// </summary>
    private readonly record struct Entry(Coroutine? Coroutine, int Ticket, DelayedCall? Call, long NotBeforeFrame, double Due);

    /// <summary>
    /// Counts stale entries too, until they are reached.
    /// </summary>
    public int PendingCount => _gameTimeQueue.Count + _realTimeQueue.Count + _nextFrame.Count + _conditions.Count;

    public void Schedule(Behaviour owner, Action method, float delay, float repeatEvery)
    {
        if (owner.IsDestroyed)
            return;
        var call = _spareCalls.TryPop(out var spare) ? spare.Renew(owner, method, repeatEvery) : new DelayedCall(owner, method, repeatEvery);
        owner.ListCall(call);
        double due = world.Clock.Time + Math.Max(0f, delay);
        _gameTimeQueue.Enqueue(new Entry(null, 0, call, world.Clock.FrameCount + 1, due), (due, _order++));
    }

    /// <summary>Keeps <paramref name="calls"/> delayed calls ready, and room for as many repeating calls due in one frame.</summary>
    public void Prepare(int calls)
    {
        // The nulls are placeholders: Schedule passes a spare through Renew before queueing it.
        for (int i = _spareCalls.Count; i < calls; i++)
            _spareCalls.Push(new DelayedCall(null!, null!, 0f));
        _held.EnsureCapacity(calls);
    }

    /// <summary>Runs the sequence until its next yield and parks it according to what it yielded.</summary>
    public void Advance(Coroutine coroutine)
    {
        while (true)
        {
            if (coroutine.IsDone)
                return;
            var owner = coroutine.Owner;
            // An inactive owner ends the sequence instead of pausing it, and this is noticed only
            // when the sequence is next resumed.
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                End(coroutine);
                return;
            }

            bool more;
            try
            {
                more = coroutine.Routine.MoveNext();
            }
            catch (Exception e)
            {
                world.ReportException(owner, e);
                more = false;
            }
            // The step may have stopped its own coroutine, which must then not be parked again.
            if (coroutine.IsDone)
                return;
            if (!more)
            {
                End(coroutine);
                return;
            }

            // A new ticket for every park makes entries from earlier parks stale, so one coroutine
            // can't be resumed twice for one wait.
            coroutine.Ticket++;
            long nextFrame = world.Clock.FrameCount + 1;
            switch (coroutine.Routine.Current)
            {
                case null:
                    _nextFrame.Add(new Entry(coroutine, coroutine.Ticket, null, nextFrame, 0));
                    return;
                case WaitForSeconds wait:
                {
                    // Counted from the current time, not from when the last wait was due: a 0.5 s
                    // wait yielded at 10.02 is due at 10.52.
                    double due = world.Clock.Time + Math.Max(0f, wait.Seconds);
                    _gameTimeQueue.Enqueue(new Entry(coroutine, coroutine.Ticket, null, nextFrame, due), (due, _order++));
                    return;
                }
                case WaitForSecondsRealtime wait:
                {
                    double due = world.Clock.UnscaledTime + Math.Max(0f, wait.Seconds);
                    _realTimeQueue.Enqueue(new Entry(coroutine, coroutine.Ticket, null, nextFrame, due), (due, _order++));
                    return;
                }
                case WaitUntil or WaitWhile:
                    coroutine.Waiting = coroutine.Routine.Current;
                    _conditions.Add(new Entry(coroutine, coroutine.Ticket, null, nextFrame, 0));
                    return;
                case Coroutine other:
                    // Nothing to wait for, so the loop takes the next step at once, in this same
                    // frame.
                    if (other.IsDone)
                        continue;
                    coroutine.Waiting = other;
                    _conditions.Add(new Entry(coroutine, coroutine.Ticket, null, nextFrame, 0));
                    return;
                case IEnumerator nested:
                    // The nested sequence runs as a coroutine of the same owner, and this one
                    // waits for it to be done.
                    coroutine.Waiting = owner.StartCoroutine(nested);
                    _conditions.Add(new Entry(coroutine, coroutine.Ticket, null, nextFrame, 0));
                    return;
                default:
                    _nextFrame.Add(new Entry(coroutine, coroutine.Ticket, null, nextFrame, 0));
                    return;
            }
        }
    }

    /// <summary>Runs everything that is due this frame.</summary>
    public void RunDue()
    {
        long frame = world.Clock.FrameCount;
        RunTimed(_gameTimeQueue, world.Clock.Time, frame);
        RunTimed(_realTimeQueue, world.Clock.UnscaledTime, frame);

        // Walks a copy, because resumed coroutines add to the list while it is walked.
        _batch.Clear();
        _batch.AddRange(_nextFrame);
        _nextFrame.Clear();
        foreach (var entry in _batch)
        {
            if (entry.NotBeforeFrame > frame)
                _nextFrame.Add(entry);
            else
                Resume(entry);
        }

        // Conditions come last, so a coroutine waiting on one that finished earlier in this pass
        // goes on in the same frame.
        _batch.Clear();
        _batch.AddRange(_conditions);
        _conditions.Clear();
        foreach (var entry in _batch)
        {
            var coroutine = entry.Coroutine!;
            if (coroutine.Ticket != entry.Ticket || coroutine.IsDone)
                continue;
            if (entry.NotBeforeFrame > frame || !IsSatisfied(coroutine, world))
                _conditions.Add(entry);
            else
            {
                coroutine.Waiting = null;
                Resume(entry);
            }
        }
        _batch.Clear();
    }

    /// <summary>Forgets everything (the world is being torn down).</summary>
    public void Clear()
    {
        _gameTimeQueue.Clear();
        _realTimeQueue.Clear();
        _nextFrame.Clear();
        _conditions.Clear();
    }

    private void RunTimed(PriorityQueue<Entry, (double Due, long Order)> queue, double now, long frame)
    {
        _held.Clear();
        while (queue.TryPeek(out var entry, out var key) && key.Due <= now)
        {
            queue.Dequeue();
            // Held aside, not put straight back: still due, it would be dequeued again without
            // end. A zero delay set in frame 100 at time 10.0 is held here if met in that frame,
            // and runs in frame 101.
            if (entry.NotBeforeFrame > frame)
            {
                _held.Add(entry);
                continue;
            }
            if (entry.Call != null)
                RunCall(entry, queue, frame);
            else
                Resume(entry);
        }
        foreach (var entry in _held)
            queue.Enqueue(entry, (entry.Due, _order++));
        _held.Clear();
    }

    private void RunCall(Entry entry, PriorityQueue<Entry, (double Due, long Order)> queue, long frame)
    {
        var call = entry.Call!;
        var owner = call.Owner;
        // Only destruction or cancelling stops a call; unlike a coroutine, it still runs when its
        // owner is inactive.
        if (call.Cancelled || owner.IsDestroyed)
        {
            owner.UnlistCall(call);
            // Reuse is possible only now that the call's one entry has left the heap.
            _spareCalls.Push(call.Spent());
            return;
        }
        if (call.RepeatEvery > 0f)
        {
            // Stepping from the due time keeps the rhythm: due at 2.0 and repeating every 0.5, a
            // call run at 2.03 is next due at 2.5. After a long frame, missed rounds are caught up
            // one a frame.
            double next = entry.Due + call.RepeatEvery;
            _held.Add(entry with { Due = next, NotBeforeFrame = frame + 1 });
            world.Guard(owner, call.Method);
            return;
        }
        // A call that ran is gone from its owner's list and from the queue: nobody holds it any more.
        owner.UnlistCall(call);
        // The call becomes a spare only after its method returns, so whatever the method schedules
        // uses another one.
        world.Guard(owner, call.Method);
        _spareCalls.Push(call.Spent());
    }

    private void Resume(Entry entry)
    {
        var coroutine = entry.Coroutine!;
        if (coroutine.Ticket != entry.Ticket || coroutine.IsDone)
            return;
        Advance(coroutine);
    }

    private static bool IsSatisfied(Coroutine coroutine, World world)
    {
        try
        {
            return coroutine.Waiting switch
            {
                WaitUntil until => until.Condition(),
                WaitWhile whilst => !whilst.Condition(),
                Coroutine other => other.IsDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            world.ReportException(coroutine.Owner, e);
            // A condition that throws ends its coroutine; RunDue still puts the entry back, and
            // drops it on a later pass once the coroutine reads as done.
            End(coroutine);
            return false;
        }
    }

    private static void End(Coroutine coroutine)
    {
        coroutine.Finish();
        coroutine.Owner.Coroutines?.Remove(coroutine);
    }
}
