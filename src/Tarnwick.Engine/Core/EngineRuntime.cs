/*
 * Holds the running world and drives its frame. Activation puts a behaviour on the list of each
 * per-frame hook it has and queues its Start; RunFrame then advances the clocks and calls fixed
 * steps, starts, updates, routines, delayed calls, late updates, systems and destruction in a
 * fixed order. Destroy requests normally wait in queues until ProcessDestroys, while DestroyNow
 * tears an object down at once. Flags and slots stored on the behaviours keep each lifecycle step
 * from repeating, even when hooks re-enter these methods. Behaviour hooks are called inside try
 * blocks, so one that throws is logged and the rest of the frame continues.
 */
namespace Tarnwick.Engine;

/// <summary>
/// The world of one host: live objects, the per-frame hook lists, routines, delayed calls,
/// destruction, scenes and content. One runtime is current per process; a new host replaces it.
/// </summary>
internal sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? current;

    public static EngineRuntime Current => current ?? throw new InvalidOperationException("No engine host is running: create a HeadlessHost or DesktopHost first.");

    public static EngineRuntime? CurrentOrNull => current;

    internal readonly List<GameObject> liveObjects = new(1024);
    /// <summary>
    /// Each list keeps a behaviour's position in its own slot field, so removal needs no search and
    /// one behaviour can be on several lists at once.
    /// </summary>
    internal readonly BehaviourList updaters = new(static b => b.updateSlot, static (b, s) => b.updateSlot = s);
    internal readonly BehaviourList fixedUpdaters = new(static b => b.fixedSlot, static (b, s) => b.fixedSlot = s);
    internal readonly BehaviourList lateUpdaters = new(static b => b.lateSlot, static (b, s) => b.lateSlot = s);
    internal readonly BehaviourList focusListeners = new(static b => b.focusSlot, static (b, s) => b.focusSlot = s);
    internal readonly RoutineScheduler routines = new();
    internal readonly InvokeScheduler invokes = new();
    internal readonly SceneState scenes;
    internal readonly ContentRegistry content;
    internal readonly List<EngineSystem> systems = new();
    /// <summary>
    /// While this is above zero, new GameObjects become assets and are not registered as live.
    /// </summary>
    internal int buildingAssets;
    internal InputState? inputState;

    /// <summary>
    /// RunStarts swaps these two lists, so Start hooks can queue more behaviours without changing
    /// the batch being walked.
    /// </summary>
    private List<Behaviour> startQueue = new();
    private List<Behaviour> startBatch = new();
    private readonly List<Object> pendingDestroy = new();
    private readonly List<(float due, Object target)> delayedDestroy = new();
    /// <summary>
    /// Frame time not yet consumed by fixed steps, carried over to later frames.
    /// </summary>
    private double fixedAccumulator;
    private bool disposed;

    /// <summary>Created by a host, after <see cref="StaticState.ResetAll"/> has torn down the world before it.</summary>
    public EngineRuntime(ContentRegistry content)
    {
        this.content = content;
        scenes = new SceneState(this);
        current = this;
    }

    internal static void DisposeCurrent() => current?.Dispose();

    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        // Returns the earliest added match; a subclass of T also counts.
        foreach (var s in systems)
        {
            if (s is T match)
                return match;
        }
        return null;
    }

    // ---- objects ----

    public void RegisterLive(GameObject go)
    {
        // liveIndex must equal the object's position in liveObjects, since UnregisterLive relies
        // on it to remove without a search.
        go.liveIndex = liveObjects.Count;
        liveObjects.Add(go);
    }

    private void UnregisterLive(GameObject go)
    {
        int index = go.liveIndex;
        if (index < 0)
            return;
        // The last object fills the gap. Removing B from A, B, C, D moves D to index 1 and leaves
        // A, D, C, so the list does not keep creation order.
        int last = liveObjects.Count - 1;
        var moved = liveObjects[last];
        liveObjects[index] = moved;
        moved.liveIndex = index;
        liveObjects.RemoveAt(last);
        // Must come last: when the removed object is itself the last entry, the lines above have
        // just written its old index back.
        go.liveIndex = -1;
    }

    /// <summary>Awake once (on an active object), then enable when the behaviour is enabled.</summary>
    public void ActivateBehaviour(Behaviour b)
    {
        if (!b.awakened)
        {
            // Set before the hook, so an Awake that switches its own object off and on again is
            // not called a second time.
            b.awakened = true;
            if ((b.hooks & HookMask.Awake) != 0)
                CallHook(b, HookMask.Awake);
            // Awake may have deactivated or destroyed its own object.
            if (b.wasDestroyed || !b.gameObject.activeInHierarchy)
                return;
        }
        if (b.enabled)
            EnableBehaviour(b);
    }

    public void EnableBehaviour(Behaviour b)
    {
        if (b.enabledCalled || b.wasDestroyed)
            return;
        // The flag and the list entries are set before OnEnable runs. If OnEnable disables the
        // behaviour, DisableBehaviour then finds everything it has to undo.
        b.enabledCalled = true;
        var hooks = b.hooks;
        if ((hooks & HookMask.Update) != 0) updaters.Add(b);
        if ((hooks & HookMask.FixedUpdate) != 0) fixedUpdaters.Add(b);
        if ((hooks & HookMask.LateUpdate) != 0) lateUpdaters.Add(b);
        if ((hooks & HookMask.OnApplicationFocus) != 0) focusListeners.Add(b);
        // A behaviour switched off and on before its Start is still in the queue, and startQueued
        // prevents a second entry.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
        if ((hooks & HookMask.OnEnable) != 0)
            CallHook(b, HookMask.OnEnable);
    }

    public void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledCalled)
            return;
        // Cleared first so a nested call returns early. Removing from a list the behaviour is not
        // on does nothing, and a queued Start is left for RunStarts to discard.
        b.enabledCalled = false;
        updaters.Remove(b);
        fixedUpdaters.Remove(b);
        lateUpdaters.Remove(b);
        focusListeners.Remove(b);
        if ((b.hooks & HookMask.OnDisable) != 0)
            CallHook(b, HookMask.OnDisable);
    }

    public void OnObjectActivated(GameObject go)
    {
        var list = go.components;
        // Walked by index with a fresh Count because hooks may add components. The active check is
        // repeated for each one, as an earlier Awake may have switched the object off.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.wasDestroyed && go.activeInHierarchy)
                ActivateBehaviour(b);
        }
    }

    public void OnObjectDeactivated(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
                DisableBehaviour(b);
        }
        routines.StopAllOn(go);
    }

    // ---- destruction ----

    public void ScheduleDestroy(Object target, float delay)
    {
        // Delays run on scaled time, so they stand still while the time scale is 0. Zero or
        // negative delays go into the queue for the end of the frame.
        if (delay > 0f)
        {
            delayedDestroy.Add((Time.scaledTime + delay, target));
            return;
        }
        if (target is GameObject go)
        {
            if (go.destroyRequested)
                return;
            go.destroyRequested = true;
        }
        // A component may be queued twice; DestroyNow ignores the second entry through
        // wasDestroyed.
        pendingDestroy.Add(target);
    }

    public void DestroyNow(Object target)
    {
        if (target.wasDestroyed)
            return;
        switch (target)
        {
            case GameObject go:
                DestroyHierarchy(go);
                break;
            // A transform is also a component, so this case has to stand before the Component
            // case.
            case Transform t:
                Log.Error("A transform cannot be destroyed on its own; destroy its game object '" + t.name + "'.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                target.wasDestroyed = true;
                (target as IDisposable)?.Dispose();
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        var go = c.gameObject;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            routines.StopAll(b);
            invokes.Cancel(b, null);
            // OnDestroy is only owed to behaviours that had their Awake. It runs before the
            // component is marked and removed, so the hook can still reach its object and
            // siblings.
            if (b.awakened && (b.hooks & HookMask.OnDestroy) != 0)
                CallHook(b, HookMask.OnDestroy);
        }
        c.OnRemoved();
        c.wasDestroyed = true;
        go.RemoveComponent(c);
    }

    private void DestroyHierarchy(GameObject root)
    {
        var tree = new List<GameObject>();
        Collect(root, tree);
        // Makes ScheduleDestroy ignore undelayed requests that the hooks below make for objects of
        // this tree.
        foreach (var go in tree)
            go.destroyRequested = true;
        // Every behaviour is disabled before any is destroyed, so OnDestroy sees a quiet world.
        foreach (var go in tree)
        {
            // A copy is walked because OnDisable may add or remove components.
            foreach (var c in go.components.ToArray())
            {
                if (c is Behaviour b)
                {
                    DisableBehaviour(b);
                    routines.StopAll(b);
                    invokes.Cancel(b, null);
                }
            }
        }
        foreach (var go in tree)
        {
            foreach (var c in go.components.ToArray())
            {
                if (c is Behaviour b && b.awakened && (b.hooks & HookMask.OnDestroy) != 0)
                    CallHook(b, HookMask.OnDestroy);
            }
        }
        // Marking waits until all OnDestroy hooks have run, so during them the tree's objects do
        // not yet count as destroyed.
        foreach (var go in tree)
        {
            foreach (var c in go.components)
            {
                c.OnRemoved();
                c.wasDestroyed = true;
            }
            go.wasDestroyed = true;
            // The behaviours are already disabled, so only the cached flag has to change, without
            // another round of calls.
            go.SetActiveInTreeSilently(false);
            UnregisterLive(go);
        }
        // Only the root is unlinked from a surviving parent; links inside the destroyed tree stay
        // as they are.
        root.transform.parent?.children.Remove(root.transform);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        // Parents are added before their children, which makes parents' hooks run first in
        // DestroyHierarchy.
        into.Add(go);
        foreach (var child in go.transform.children)
            Collect(child.gameObject, into);
    }

    private void ProcessDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            float now = Time.scaledTime;
            // Runs backwards so RemoveAt does not shift entries still to be visited.
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (delayedDestroy[i].due <= now)
                {
                    var target = delayedDestroy[i].target;
                    delayedDestroy.RemoveAt(i);
                    if (!target.wasDestroyed)
                        pendingDestroy.Add(target);
                }
            }
        }
        // Destroying may request more destruction (OnDestroy spawning or destroying others).
        for (int i = 0; i < pendingDestroy.Count; i++)
            DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
    }

    // ---- frame ----

    /// <summary>One frame of the loop; the host has read the clock and stored the real time.</summary>
    public void RunFrame(float rawDelta)
    {
        float unscaled = Math.Max(0f, rawDelta);
        Time.unscaledFrameDelta = unscaled;
        Time.unscaledTimeValue += unscaled;
        // The cap applies before the scale. With a maximumDeltaTime of 0.1 and a timeScale of 0.5,
        // a 0.4 second hitch gives dt 0.05, while unscaled time advances by the full 0.4.
        float dt = Math.Min(unscaled, Time.maximumDeltaTime) * Time.timeScale;
        Time.frameDelta = dt;
        Time.scaledTime += dt;
        Time.frames++;

        for (int i = 0; i < systems.Count; i++)
            systems[i].OnFrameStart();

        RunFixedSteps(dt);

        // Comes before the pass because RunPass skips behaviours that have not started.
        RunStarts();
        RunPass(updaters, HookMask.Update);
        routines.RunFrame();
        invokes.Run();
        for (int i = 0; i < systems.Count; i++)
            systems[i].OnAnimate(dt);
        // Lets behaviours enabled during Update, routines or delayed calls have their Start before
        // this frame's LateUpdate.
        RunStarts();
        RunPass(lateUpdaters, HookMask.LateUpdate);
        for (int i = 0; i < systems.Count; i++)
            systems[i].OnRender();
        routines.RunEndOfFrame();
        // Objects destroyed during the frame stay until here, so they are still drawn and their
        // end-of-frame routines still run.
        ProcessDestroys();
        for (int i = 0; i < systems.Count; i++)
            systems[i].OnFrameEnd();
        // Scene changes wait until all passes of the frame are over, since they destroy objects in
        // bulk.
        scenes.ProcessPending();
    }

    private void RunFixedSteps(float dt)
    {
        float step = Time.fixedDeltaTime;
        // With a step of 0.02 and nothing carried over, a dt of 0.05 runs two steps and leaves
        // 0.01 for the next frame.
        fixedAccumulator += dt;
        int steps = 0;
        // A small tolerance keeps 0.02 + 0.02 + 0.02 … from missing a step to rounding.
        while (fixedAccumulator >= step - 1e-6 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Time.fixedTimeValue += step;
            Time.inFixedStep = true;
            try
            {
                RunStarts();
                RunPass(fixedUpdaters, HookMask.FixedUpdate);
                for (int i = 0; i < systems.Count; i++)
                    systems[i].OnFixedStep(step);
            }
            finally
            {
                // Exceptions from a system's OnFixedStep are not caught here, so the flag needs
                // the finally. It is already false again when fixed-step routines resume below.
                Time.inFixedStep = false;
            }
            routines.RunAfterFixedStep();
        }
        // Drops the backlog after the cap so slow frames do not pile up ever more steps. With a
        // step of 0.02, a cap of 8 and 0.30 accumulated, 0.16 is spent and the remaining 0.14
        // becomes 0.01.
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step)
            fixedAccumulator = step * 0.5;
    }

    public void RunStarts()
    {
        // Repeats until nothing is queued, so a behaviour enabled by another's Start also starts
        // within this call.
        while (startQueue.Count > 0)
        {
            (startQueue, startBatch) = (startBatch, startQueue);
            for (int i = 0; i < startBatch.Count; i++)
            {
                var b = startBatch[i];
                // Cleared even when the entry is skipped, so a behaviour disabled before its Start
                // is queued again the next time it is enabled.
                b.startQueued = false;
                if (b.wasDestroyed || !b.enabledCalled || b.started)
                    continue;
                b.started = true;
                if ((b.hooks & HookMask.Start) != 0)
                    CallHook(b, HookMask.Start);
            }
            startBatch.Clear();
        }
    }

    private void RunPass(BehaviourList list, HookMask hook)
    {
        list.BeginPass();
        try
        {
            // Length is read anew each step. A started behaviour re-enabled during the pass is
            // appended and still gets its call; one that has not started is skipped.
            for (int i = 0; i < list.Length; i++)
            {
                var b = list[i];
                if (b == null || !b.started)
                    continue;
                try
                {
                    switch (hook)
                    {
                        case HookMask.Update: b.Update(); break;
                        case HookMask.FixedUpdate: b.FixedUpdate(); break;
                        default: b.LateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, hook + " of " + b.GetType().Name + " on '" + b.name + "'");
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    public void BroadcastFocus(bool hasFocus)
    {
        focusListeners.BeginPass();
        try
        {
            for (int i = 0; i < focusListeners.Length; i++)
            {
                var b = focusListeners[i];
                // There is no started check here, unlike in RunPass, so a listener can hear of
                // focus before its Start.
                if (b == null)
                    continue;
                try
                {
                    b.OnApplicationFocus(hasFocus);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "OnApplicationFocus of " + b.GetType().Name);
                }
            }
        }
        finally
        {
            focusListeners.EndPass();
        }
    }

    private static void CallHook(Behaviour b, HookMask hook)
    {
        // A throwing hook is logged and the caller carries on, so a failed Awake is still followed
        // by OnEnable. Callers test the hook mask first.
        try
        {
            switch (hook)
            {
                case HookMask.Awake: b.Awake(); break;
                case HookMask.OnEnable: b.OnEnable(); break;
                case HookMask.Start: b.Start(); break;
                case HookMask.OnDisable: b.OnDisable(); break;
                case HookMask.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, hook + " of " + b.GetType().Name + " on '" + b.name + "'");
        }
    }

    /// <summary>Destroys every live object except survivors; used on scene changes.</summary>
    internal void DestroySceneObjects(bool includeSurvivors)
    {
        foreach (var s in systems)
            s.OnSceneUnloading();
        // Roots are gathered first because DestroyNow changes liveObjects. Only the root's
        // survivor flag counts; a flag on a child does not keep it.
        var roots = new List<GameObject>();
        foreach (var go in liveObjects)
        {
            if (go.transform.parent == null && (includeSurvivors || !go.survivesSceneLoads))
                roots.Add(go);
        }
        foreach (var root in roots)
            DestroyNow(root);
        // Requests for objects that are still alive, such as survivors, stay queued.
        pendingDestroy.RemoveAll(static o => o.wasDestroyed);
        delayedDestroy.RemoveAll(static d => d.target.wasDestroyed);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        // Set first, so a Dispose call made from a teardown hook returns at once.
        disposed = true;
        try
        {
            // Runs while the systems and Current are still in place, because teardown hooks can
            // reach both.
            DestroySceneObjects(includeSurvivors: true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Shutting down the world");
        }
        routines.Clear();
        invokes.Clear();
        foreach (var s in systems)
        {
            try
            {
                s.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Disposing " + s.GetType().Name);
            }
        }
        systems.Clear();
        // A newer runtime may already have taken over, and it must stay current.
        if (current == this)
            current = null;
    }
}
