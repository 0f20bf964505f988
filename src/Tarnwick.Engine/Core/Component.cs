/*
 * Forms the link between a part and the game object that holds it. Attach stores the owner, and
 * after that the lookups, messages and tag calls here are passed to that object, so a component
 * answers for its whole object. Until Attach has run, those members throw, while name falls back
 * to the component's own value.
 */
namespace Tarnwick.Engine;

/// <summary>A part of a game object. Plain components (transforms, renderers, colliders) have no hooks.</summary>
public abstract class Component : Object
{
    /// <summary>
    /// Null until Attach runs; gameObject turns that null into an exception that names the
    /// component type.
    /// </summary>
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException(GetType().Name + " is not attached to a game object.");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// Shared with the owner once attached: setting the name of a component renames its game
    /// object, and so changes what sibling components report. Before that, the value is kept in the
    /// base class.
    /// </summary>
    public override string name
    {
        get => owner?.name ?? base.name;
        set
        {
            if (owner != null) owner.name = value; else base.name = value;
        }
    }

    /// <summary>
    /// Unlike name, this has no fallback, so both reading and writing throw on an unattached
    /// component.
    /// </summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal virtual void Attach(GameObject target) => owner = target;

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null) => gameObject.BroadcastMessage(methodName, value);

    /// <summary>Called on the copy right after Instantiate cloned its fields, before any hook.</summary>
    internal virtual void OnCloned(Component original) { }

    /// <summary>Called when the component is torn down (after OnDestroy for behaviours).</summary>
    internal virtual void OnRemoved() { }
}
