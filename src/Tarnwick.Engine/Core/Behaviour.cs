using System.Collections;

namespace Tarnwick.Engine;

/// <summary>
/// A component with lifecycle hooks. The engine calls a hook only on types that override it
/// (checked once per type), so an empty hook costs nothing.
/// </summary>
/// <remarks>
/// Order: <c>Awake</c> when the component first exists on an active object (at once for
/// components added at run time); <c>OnEnable</c> whenever it becomes active and enabled;
/// <c>Start</c> once, before its first <c>Update</c>, <c>FixedUpdate</c> or <c>LateUpdate</c>.
/// Each frame: input, fixed steps (<c>FixedUpdate</c>, physics, trigger and collision hooks),
/// <c>Update</c>, routines, delayed named calls, animators, <c>LateUpdate</c>, render,
/// end-of-frame routines, destroyed objects removed, scene activation. <c>OnDisable</c> when it
/// stops being active and enabled; <c>OnDestroy</c> when it is destroyed (end of the frame of
/// <see cref="Object.Destroy"/>, or at once with <see cref="Object.DestroyImmediate"/>).
/// Deactivating its object, or destroying it, stops its routines.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awakened;
    internal bool enabledCalled;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;
    internal int focusSlot = -1;
    internal HookMask hooks;

    protected Behaviour()
    {
        hooks = HookTable.For(GetType());
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            var go = gameObjectOrNull;
            if (go == null || go.isAsset || !awakened || wasDestroyed)
                return;
            var runtime = EngineRuntime.Current;
            if (value && go.activeInHierarchy)
                runtime.EnableBehaviour(this);
            else if (!value)
                runtime.DisableBehaviour(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabledFlag = value;

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledCalled;

    internal GameObject? gameObjectOrNull { get; private set; }

    internal override void Attach(GameObject target)
    {
        base.Attach(target);
        gameObjectOrNull = target;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>
    /// After the physics step in which <paramref name="other"/> started to overlap a trigger; called
    /// once per pair of colliders, on both sides, on the collider's object and on its rigidbody's object.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap ended, or one of the two colliders went away. A sleeping body stays inside.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Two solid colliders started touching; delivered like <see cref="OnTriggerEnter"/>.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The two colliders stopped touching, or one of them went away; the collision has no contacts.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Starts a routine; it runs to its first yield before this returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineRuntime.Current.routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
            EngineRuntime.Current.routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => EngineRuntime.Current.routines.Stop(this, routine);

    public void StopAllCoroutines() => EngineRuntime.CurrentOrNull?.routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => EngineRuntime.Current.invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat interval must be positive.");
        EngineRuntime.Current.invokes.Add(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => EngineRuntime.CurrentOrNull?.invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => EngineRuntime.CurrentOrNull?.invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => EngineRuntime.Current.invokes.IsInvoking(this, methodName);

    public bool IsInvoking() => EngineRuntime.Current.invokes.IsInvoking(this, null);
}
