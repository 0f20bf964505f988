/*
 * Runs iterator routines in slices, resuming each one at the point of the frame its last yield
 * asked for. Start puts a routine on the active list and runs it at once through Advance, which
 * keeps calling MoveNext until a yield really has to wait and then records the wait on the
 * Coroutine. RunFrame polls most waits through Ready, while end-of-frame and fixed-step waits sit
 * on lists of their own, drained by RunEndOfFrame and RunAfterFixedStep. Stopping only marks a
 * routine done; Compact drops marked routines from the active list once a pass is over.
 */
using System.Collections;

namespace Tarnwick.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given scaled seconds; never ends while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>
    /// Read when the routine yields this object, so the delay counts from the yield and not from
    /// construction.
    /// </summary>
    public float seconds { get; } = seconds;
}

/// <summary>Waits the given unscaled seconds, also while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes after the frame was drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next fixed step (and its physics).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>
/// The condition is tested once at the yield, where true continues without any wait, and after that
/// once per RunFrame.
/// </summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal Func<bool> condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal Func<bool> condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// Nested enumerators, innermost on top. Only the top one is stepped; the bottom one is
    /// rootRoutine.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour owner;
    /// <summary>
    /// Kept apart from the stack so Stop can match a routine by the enumerator it was started with,
    /// even while a nested one is on top.
    /// </summary>
    internal IEnumerator rootRoutine;
    internal WaitKind wait;
    /// <summary>
    /// A deadline on the clock that wait selects: Time.scaledTime for Scaled,
    /// Time.realtimeSinceStartup for Realtime.
    /// </summary>
    internal float waitUntil;
    /// <summary>
    /// Ready casts this according to wait, so the two must be set together.
    /// </summary>
    internal object? waitTarget;
    /// <summary>
    /// Frame of the latest step. It keeps RunFrame from stepping a routine twice in one frame.
    /// </summary>
    internal int lastStepFrame = -1;
    internal int fixedStepMark;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        rootRoutine = routine;
        stack.Push(routine);
    }

    /// <summary>
    /// Also true after a stop, an exception or a refused start, so a routine waiting on this one
    /// resumes in those cases too.
    /// </summary>
    public bool isDone { get; internal set; }
}

internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, FixedUpdate, Routine, Condition, ConditionWhile, Operation }

/// <summary>Steps routines at the points of the frame their yields ask for.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> active = new();
    private readonly List<Coroutine> endOfFrame = new();
    private readonly List<Coroutine> afterFixed = new();
    private int fixedSteps;

    /// <summary>
    /// Finished routines still count until the next Compact.
    /// </summary>
    public int Count => active.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.wasDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning("Routine not started: '" + owner.name + "' is inactive or destroyed.");
            co.isDone = true;
            return co;
        }
        // Listed before its first step, so a Stop call made from inside that step can find it. The
        // step runs before Start returns, so the caller may receive a routine that is already
        // done.
        active.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => Finish(co);

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in active)
        {
            // Matches the same enumerator object; calling the iterator method again makes a
            // different object, which stops nothing.
            if (co.owner == owner && co.rootRoutine == routine)
                Finish(co);
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in active)
        {
            if (co.owner == owner)
                Finish(co);
        }
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var co in active)
        {
            if (co.owner.gameObjectOrNull == go)
                Finish(co);
        }
    }

    /// <summary>The frame's routine point, after Update.</summary>
    public void RunFrame()
    {
        int frame = Time.frameCount;
        // Routines started during this pass are stepped by Start itself, not again here.
        int count = active.Count;
        // The second bound matters when a step calls Clear, which empties the list under the loop.
        for (int i = 0; i < count && i < active.Count; i++)
        {
            var co = active[i];
            // A routine started during Update of frame 10 that yields null is skipped here in
            // frame 10 and resumes in frame 11.
            if (co.isDone || co.lastStepFrame == frame)
                continue;
            if (Ready(co))
                Advance(co);
        }
        Compact();
    }

    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0)
            return;
        // The list is copied and emptied first, so a routine that yields WaitForEndOfFrame again
        // lands in the next frame's batch instead of this one.
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var co in batch)
        {
            if (!co.isDone && co.wait == WaitKind.EndOfFrame)
                Advance(co);
        }
        Compact();
    }

    public void RunAfterFixedStep()
    {
        // Counted before the marks are compared. A routine that yields during FixedUpdate with the
        // count at 4 gets mark 4; the count becomes 5 here, and 4 < 5 resumes it after that same
        // step.
        fixedSteps++;
        if (afterFixed.Count == 0)
            return;
        var batch = afterFixed.ToArray();
        afterFixed.Clear();
        foreach (var co in batch)
        {
            if (!co.isDone && co.wait == WaitKind.FixedUpdate && co.fixedStepMark < fixedSteps)
                Advance(co);
            else if (!co.isDone && co.wait == WaitKind.FixedUpdate)
                afterFixed.Add(co);
        }
    }

    public void Clear()
    {
        // Marking matters beyond the lists: a routine that is inside MoveNext right now sees
        // isDone in Advance and goes no further.
        foreach (var co in active)
            co.isDone = true;
        active.Clear();
        endOfFrame.Clear();
        afterFixed.Clear();
    }

    private static bool Ready(Coroutine co)
    {
        switch (co.wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Scaled:
                return Time.scaledTime >= co.waitUntil;
            case WaitKind.Realtime:
                return Time.realtimeSinceStartup >= co.waitUntil;
            case WaitKind.Routine:
                return ((Coroutine)co.waitTarget!).isDone;
            case WaitKind.Condition:
                return ((WaitUntil)co.waitTarget!).condition();
            case WaitKind.ConditionWhile:
                return !((WaitWhile)co.waitTarget!).condition();
            case WaitKind.Operation:
                return ((AsyncOperation)co.waitTarget!).isDone;
            // End-of-frame and fixed-step waits end up here, because their own lists resume them
            // and RunFrame must not.
            default:
                return false;
        }
    }

    private void Advance(Coroutine co)
    {
        co.lastStepFrame = Time.frameCount;
        while (true)
        {
            if (co.isDone)
                return;
            // Checked before each MoveNext, as earlier user code may have deactivated the object.
            // The behaviour's enabled flag is not consulted, so disabling only the behaviour
            // leaves its routines running.
            if (co.owner.wasDestroyed || !co.owner.gameObject.activeInHierarchy)
            {
                Finish(co);
                return;
            }
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Routine of " + co.owner.GetType().Name + " on '" + co.owner.name + "'");
                Finish(co);
                return;
            }
            // The step may have stopped its own routine, and Finish has then emptied the stack, so
            // the Pop below would throw.
            if (co.isDone)
                return;
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0)
                {
                    Finish(co);
                    return;
                }
                // The parent routine continues at once, as if the nested call had returned.
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    return;
                // The nested enumerator takes its first step in this same call, without costing a
                // frame.
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.wait = WaitKind.Scaled;
                    // Yielded at scaled time 2.0 with 0.5 seconds, it resumes in the first
                    // RunFrame at 2.5 or later. Zero seconds still waits for the next frame
                    // because of lastStepFrame.
                    co.waitUntil = Time.scaledTime + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = WaitKind.Realtime;
                    co.waitUntil = Time.realtimeSinceStartup + r.seconds;
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    endOfFrame.Add(co);
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedUpdate;
                    co.fixedStepMark = fixedSteps;
                    afterFixed.Add(co);
                    return;
                case Coroutine other:
                    if (other.isDone)
                        continue;
                    co.wait = WaitKind.Routine;
                    co.waitTarget = other;
                    return;
                case WaitUntil until:
                    if (until.condition())
                        continue;
                    co.wait = WaitKind.Condition;
                    co.waitTarget = until;
                    return;
                case WaitWhile whileCondition:
                    if (!whileCondition.condition())
                        continue;
                    co.wait = WaitKind.ConditionWhile;
                    co.waitTarget = whileCondition;
                    return;
                case AsyncOperation operation:
                    if (operation.isDone)
                        continue;
                    co.wait = WaitKind.Operation;
                    co.waitTarget = operation;
                    return;
                default:
                    // Anything else (numbers, strings) waits one frame.
                    co.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>
    /// Leaves the routine in the active list, because the Stop methods call this while enumerating
    /// that list. Finishing twice does no harm.
    /// </summary>
    private void Finish(Coroutine co)
    {
        co.isDone = true;
        co.stack.Clear();
        co.waitTarget = null;
    }

    private void Compact()
    {
        active.RemoveAll(static c => c.isDone);
    }
}
