using System.Collections;
using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>
/// Base of the game's own behaviours that need timers: it caches the transform, offers a hook for
/// default values, and two timer facilities on the time since the scene loaded (which stands
/// still while the time scale is 0): timers keyed by their callback, evaluated here once per
/// frame, and timers behind a handle, advanced by the owner through <see cref="UpdateTimers"/>.
/// </summary>
public abstract class BaseBehaviour : Behaviour
{
    /// <summary>A callback-keyed timer; the callback is its identity.</summary>
    protected sealed class _Timer
    {
        public required Action Function;
        public float fStartTime;
        /// <summary>Time it was paused at; 0 or less while running.</summary>
        public float fPauseTime;
        public float fRate;
        public bool bLoop;
    }

    /// <summary>What the owner of a handle timer holds.</summary>
    public sealed class Timer
    {
        /// <summary>True until the timer is stopped, replaced or used up.</summary>
        public bool isValid { get; internal set; } = true;

        /// <summary>Progress of the current period: elapsed ÷ delay, 1 at the moment it fires.</summary>
        public float weight { get; internal set; }
    }

    protected sealed class TimerHelper
    {
        public float currentTime;
        public float delay;
        public required Action actionToCall;
        public int count;
        public required Timer timer;
    }

    private Transform? transformCache;

    protected readonly List<_Timer> Timers = new();
    protected readonly List<_Timer> PendingActivateTimers = new();
    protected readonly List<_Timer> PendingDeactivateTimers = new();
    protected readonly List<_Timer> PendingUnPauseTimers = new();
    protected bool bTimerRunning;

    protected readonly Dictionary<Timer, TimerHelper> dictionaryOfTimers = new();
    protected readonly List<TimerHelper> timersToAdd = new();
    protected readonly List<Timer> timersToRemove = new();
    private readonly List<TimerHelper> pass = new();
    private bool inPass;

    public Transform cachedTransform => transformCache ??= transform;

    protected override void Awake()
    {
        transformCache = transform;
        DefaultProperties();
    }

    /// <summary>Subclasses set their default field values here, at creation.</summary>
    protected virtual void DefaultProperties() { }

    protected override void OnDisable()
    {
        // The evaluation routine stops with the object's routines; it must restart when timers are set again.
        bTimerRunning = false;
    }

    private static float Now => Time.timeSinceLevelLoad;

    // ---- callback-keyed timers ----

    private _Timer? Active(Action function)
    {
        foreach (var t in Timers)
        {
            if (t.Function == function)
                return t;
        }
        return null;
    }

    public void SetTimer(Action? Function, float Rate, bool bLoop = false)
    {
        if (Function == null)
            return;
        var active = Active(Function);
        if (active != null && !PendingDeactivateTimers.Contains(active))
            return;
        foreach (var pending in PendingActivateTimers)
        {
            if (pending.Function == Function)
                return;
        }
        PendingActivateTimers.Add(new _Timer { Function = Function, fStartTime = Now, fPauseTime = 0f, fRate = Rate, bLoop = bLoop });
        if (!bTimerRunning && gameObject.activeInHierarchy && !wasDestroyed)
        {
            bTimerRunning = true;
            StartCoroutine(EvaluateTimers());
        }
    }

    public void ClearTimer(Action Function)
    {
        var active = Active(Function);
        if (active != null && !PendingDeactivateTimers.Contains(active))
            PendingDeactivateTimers.Add(active);
        PendingActivateTimers.RemoveAll(t => t.Function == Function);
    }

    public void ClearAllTimers()
    {
        foreach (var t in Timers)
        {
            if (!PendingDeactivateTimers.Contains(t))
                PendingDeactivateTimers.Add(t);
        }
        PendingActivateTimers.Clear();
    }

    public void PauseTimer(Action Function, bool bPause)
    {
        var t = Active(Function);
        if (t == null)
            return;
        if (bPause)
        {
            if (t.fPauseTime <= 0f)
                t.fPauseTime = Now;
        }
        else if (t.fPauseTime > 0f && !PendingUnPauseTimers.Contains(t))
        {
            PendingUnPauseTimers.Add(t);
        }
    }

    public bool IsTimerActive(Action Function) => Active(Function) != null;

    public bool IsTimerPaused(Action Function) => Active(Function) is { } t && t.fPauseTime > 0f;

    public float GetTimerDuration(Action Function) => Active(Function)?.fRate ?? -1f;

    public float GetTimerCount(Action Function) => Active(Function) is { } t ? Now - t.fStartTime : -1f;

    public float GetTimerRemainingTime(Action Function) => Active(Function) is { } t ? t.fRate - (Now - t.fStartTime) : -1f;

    private IEnumerator EvaluateTimers()
    {
        while (bTimerRunning)
        {
            float now = Now;
            foreach (var t in PendingDeactivateTimers)
                Timers.Remove(t);
            PendingDeactivateTimers.Clear();
            Timers.AddRange(PendingActivateTimers);
            PendingActivateTimers.Clear();
            foreach (var t in PendingUnPauseTimers)
            {
                t.fStartTime += now - t.fPauseTime;
                t.fPauseTime = 0f;
            }
            PendingUnPauseTimers.Clear();

            // Callbacks only touch the queues, so the list is stable during this pass.
            for (int i = 0; i < Timers.Count; i++)
            {
                var t = Timers[i];
                if (t.fPauseTime > 0f || !(now > t.fStartTime + t.fRate))
                    continue;
                if (t.bLoop)
                {
                    Call(t.Function);
                    t.fStartTime = now;
                }
                else
                {
                    if (!PendingDeactivateTimers.Contains(t))
                        PendingDeactivateTimers.Add(t);
                    Call(t.Function);
                }
            }

            if (Timers.Count == 0 && PendingActivateTimers.Count == 0)
                bTimerRunning = false;
            yield return null;
        }
    }

    private void Call(Action function)
    {
        try
        {
            function();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Timer of " + GetType().Name + " on '" + name + "'");
        }
    }

    // ---- handle timers ----

    /// <summary>Starts a timer that calls <paramref name="action"/> every <paramref name="delay"/> seconds, <paramref name="count"/> times.</summary>
    public Timer StartTimer(Action action, float delay, int count)
    {
        foreach (var (handle, helper) in dictionaryOfTimers)
        {
            if (helper.actionToCall == action && handle.isValid)
            {
                Log.Warning("Timer exists, will be override " + action.Method);
                StopTimer(handle);
                break;
            }
        }
        for (int i = timersToAdd.Count - 1; i >= 0; i--)
        {
            if (timersToAdd[i].actionToCall == action)
            {
                Log.Warning("Timer exists, will be override " + action.Method);
                timersToAdd[i].timer.isValid = false;
                timersToAdd.RemoveAt(i);
            }
        }
        var timer = new Timer();
        timersToAdd.Add(new TimerHelper { currentTime = 0f, delay = delay, actionToCall = action, count = count, timer = timer });
        return timer;
    }

    public void StopTimer(Timer? timer)
    {
        if (timer == null)
            return;
        timer.isValid = false;
        timersToAdd.RemoveAll(h => h.timer == timer);
        // During a pass the dictionary is being walked; the handle goes when the pass ends.
        if (inPass)
            timersToRemove.Add(timer);
        else
            dictionaryOfTimers.Remove(timer);
    }

    /// <summary>Advances the handle timers by this frame; the owner calls it from its Update.</summary>
    public void UpdateTimers()
    {
        foreach (var helper in timersToAdd)
            dictionaryOfTimers[helper.timer] = helper;
        timersToAdd.Clear();

        float dt = Time.deltaTime;
        pass.Clear();
        pass.AddRange(dictionaryOfTimers.Values);
        inPass = true;
        try
        {
            foreach (var helper in pass)
                Advance(helper, dt);
        }
        finally
        {
            inPass = false;
            pass.Clear();
        }
        foreach (var handle in timersToRemove)
            dictionaryOfTimers.Remove(handle);
        timersToRemove.Clear();
    }

    private void Advance(TimerHelper helper, float dt)
    {
        // Stopped or replaced by an earlier callback of this pass.
        if (!helper.timer.isValid)
            return;
        helper.currentTime += dt;
        if (helper.currentTime >= helper.delay && helper.count > 0)
        {
            helper.currentTime -= helper.delay;
            helper.timer.weight = 1f;
            Call(helper.actionToCall);
            helper.count--;
            if (helper.count == 0)
            {
                helper.timer.isValid = false;
                timersToRemove.Add(helper.timer);
            }
        }
        else
        {
            helper.timer.weight = helper.delay > 0f ? helper.currentTime / helper.delay : 1f;
        }
    }
}
