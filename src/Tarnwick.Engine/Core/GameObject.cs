/*
 * Implements the world's nodes: their components, activation state, component queries, messages
 * and global lookups. The constructor decides whether an object is a live one, registered with the
 * current EngineRuntime, or an asset outside the lifecycle. Each object stores its own active flag
 * and a cached result for the whole parent chain; RefreshActiveInHierarchy updates the cache and
 * tells the runtime, which calls the behaviours' hooks. Queries and messages read that cache to
 * skip inactive objects, with an exemption for assets, whose cache stays false.
 */
using System.Numerics;

namespace Tarnwick.Engine;

public enum SendMessageOptions { DontRequireReceiver, RequireReceiver }

/// <summary>
/// A named node of the world with a tag, a layer, an active flag, components and a transform.
/// Objects created while content builds a template are assets: they belong to no scene and
/// their behaviours get no lifecycle calls until a copy is instantiated.
/// </summary>
public sealed class GameObject : Object
{
    /// <summary>
    /// The constructor adds the transform first, so it sits at index 0 and other components follow
    /// in the order they were added.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal bool isAsset;
    internal bool survivesSceneLoads;
    /// <summary>
    /// Position in the runtime's liveObjects, or -1 while unregistered. EngineRuntime maintains it.
    /// </summary>
    internal int liveIndex = -1;
    internal bool destroyRequested;
    /// <summary>
    /// The object's own setting, kept even while a parent is inactive.
    /// </summary>
    private bool active = true;
    /// <summary>
    /// Cached result of the own flag and all parents. It changes through RefreshActiveInHierarchy,
    /// apart from the silent setters used for promotion and teardown.
    /// </summary>
    private bool activeInTree;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        var runtime = EngineRuntime.CurrentOrNull;
        // Without a running host, every new object is an asset. This also means runtime is not
        // null where a live object registers below.
        isAsset = runtime == null || runtime.buildingAssets > 0;
        // A new object has no parent and no behaviours yet, so it can start active without calling
        // any hooks.
        activeInTree = !isAsset;
        if (!isAsset)
            runtime!.RegisterLive(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null)
            transform.SetParent(parent, false);
    }

    public Transform transform { get; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int layer { get; set; }

    public bool activeSelf => active;

    /// <summary>Active itself and every parent active; false for template assets.</summary>
    public bool activeInHierarchy => activeInTree;

    /// <summary>The scene this object belongs to (survivors belong to "DontDestroyOnLoad").</summary>
    public Scene scene => isAsset ? default : transform.root.gameObject.survivesSceneLoads ? Scene.Survivors : SceneManager.GetActiveScene();

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (active == value)
            return;
        // Under an inactive parent only the flag changes; the refresh then finds the same cached
        // value and calls nothing.
        active = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        bool shouldBe = !isAsset && !wasDestroyed && active && (parent == null || parent.gameObject.activeInTree);
        // Nothing changes here, so nothing can change below either, and the whole subtree is
        // skipped. For example, a child with active false stays as it is when its parent is
        // switched on.
        if (shouldBe == activeInTree)
            return;
        // Stored before the runtime is told, because the hooks and the children's own refresh read
        // it.
        activeInTree = shouldBe;
        var runtime = EngineRuntime.Current;
        if (shouldBe)
            runtime.OnObjectActivated(this);
        else
            runtime.OnObjectDeactivated(this);
        // Children follow after this object's hooks, so a parent's Awake and OnEnable come before
        // theirs. Each child computes its state from the current flag, which stays right even if a
        // hook has switched this object back.
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// The cached state keeps its old value until RefreshActiveInHierarchy is next called.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => active = value;

    internal void PromoteToLive()
    {
        // No hooks run here. With the cache at false, a later RefreshActiveInHierarchy sees the
        // change to active and triggers Awake and OnEnable.
        isAsset = false;
        activeInTree = false;
        EngineRuntime.Current.RegisterLive(this);
    }

    /// <summary>Sets the cached flag without calls (teardown).</summary>
    internal void SetActiveInTreeSilently(bool value) => activeInTree = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        // On an active live object Awake and OnEnable run inside this call, so they do not see
        // values the caller assigns to the returned component. Start comes later, from RunStarts.
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its one
        // transform.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException("Cannot add " + type.Name + " as a component.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException("Cannot create " + type.Name, nameof(type)));
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (wasDestroyed)
            throw new InvalidOperationException("Cannot add a component to destroyed object '" + name + "'.");
        // Attached and listed before activation, so Awake can use its game object and find itself
        // through GetComponent.
        component.Attach(this);
        components.Add(component);
        if (!isAsset && activeInTree && component is Behaviour behaviour)
            EngineRuntime.Current.ActivateBehaviour(behaviour);
    }

    internal void AttachClonedComponent(Component component)
    {
        // Unlike AttachComponent this activates nothing; the copied behaviours wait for the
        // object's next activation.
        component.Attach(this);
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // Returns the earliest added match. T may be an interface, since it is only tested against
        // each component.
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].wasDestroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.wasDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a false result component is null, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results, bool clear = true) where T : class
    {
        // The tree searches pass clear as false so that matches from several objects build up in
        // one list.
        if (clear)
            results.Clear();
        foreach (var c in components)
        {
            if (c is T match && !c.wasDestroyed)
                results.Add(match);
        }
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since everything below it is
        // inactive too. Assets are exempt because their cached flag is false and they would never
        // match.
        if (!includeInactive && !activeInTree && !isAsset)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Results are appended and the caller's list is not cleared first.
        if (!includeInactive && !activeInTree && !isAsset)
            return;
        GetComponents(results, clear: false);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // An inactive ancestor is passed over but the climb goes on: if this object and its
            // parent are inactive below an active grandparent, the grandparent can still match.
            if (!includeInactive && !t.gameObject.activeInTree && !isAsset)
                continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // Matches come nearest first: this object's own, then the parent's, and on up to the root.
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInTree && !isAsset)
                continue;
            t.gameObject.GetComponents(result, clear: false);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Calls the handler called <paramref name="methodName"/> (no parameter, or one that accepts
    /// <paramref name="value"/>) on every behaviour of this object. A receiver without it is skipped.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        // Returns before the receiver check, so an inactive object logs no error even with
        // RequireReceiver. Assets do accept messages.
        if (wasDestroyed || (!isAsset && !activeInTree))
            return;
        bool received = false;
        // A handler may add or remove components: walk a snapshot.
        var snapshot = components.Count <= 1 ? null : components.ToArray();
        // The snapshot is null when only the transform is present, which leaves no behaviour to
        // call.
        if (snapshot != null)
        {
            foreach (var c in snapshot)
            {
                // An earlier handler may have destroyed a component that is still in the snapshot.
                if (c is Behaviour b && !b.wasDestroyed)
                    received |= MessageDispatch.Send(b, methodName, value);
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error("SendMessage " + methodName + " has no receiver on '" + name + "'.");
    }

    /// <summary>SendMessage on this object and every descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null)
    {
        SendMessage(methodName, value);
        // The children are copied after this object's own handlers ran, so children those handlers
        // added are included, while changes made by the children's handlers do not disturb the
        // loop.
        foreach (var child in transform.children.ToArray())
            child.gameObject.BroadcastMessage(methodName, value);
    }

    /// <summary>SendMessage on this object and every ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? value = null)
    {
        // The next parent is read after the handlers ran, so a handler that moves the object
        // changes the rest of the path.
        for (var t = transform; t != null; t = t.parent)
            t.gameObject.SendMessage(methodName, value);
    }

    /// <summary>
    /// The first active object with this name, or a path from a root ("Canvas/Panel/Title").
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        var runtime = EngineRuntime.Current;
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var go in runtime.liveObjects)
            {
                // First means first in liveObjects, whose order changes when objects are
                // destroyed, so duplicate names give no fixed winner.
                if (go.activeInTree && go.name == nameOrPath)
                    return go;
            }
            return null;
        }
        // In "Canvas/Panel/Title" the slash is at 6, so the root name is "Canvas" and
        // "Panel/Title" is searched below it.
        var rootName = nameOrPath.AsSpan(0, slash);
        var rest = nameOrPath[(slash + 1)..];
        foreach (var go in runtime.liveObjects)
        {
            if (go.transform.parent == null && go.activeInTree && rootName.SequenceEqual(go.name))
            {
                var found = go.transform.Find(rest);
                // If the path fails or ends at an inactive object, the search goes on to other
                // roots with the same name.
                if (found != null && found.gameObject.activeInTree)
                    return found.gameObject;
            }
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in EngineRuntime.Current.liveObjects)
        {
            if (go.activeInTree && go.tag == tag)
                return go;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        // Gives an empty array, not null, when no active object has the tag.
        var result = new List<GameObject>();
        foreach (var go in EngineRuntime.Current.liveObjects)
        {
            if (go.activeInTree && go.tag == tag)
                result.Add(go);
        }
        return result.ToArray();
    }

    /// <summary>A new object with a mesh renderer of the given primitive, as content often needs.</summary>
    public static GameObject CreatePrimitive(Rendering.PrimitiveType type, Rendering.Material? material = null)
    {
        // The constructor's rule applies here too, so a primitive made while a template is being
        // built is an asset.
        var go = new GameObject(type.ToString());
        var renderer = go.AddComponent<Rendering.MeshRenderer>();
        renderer.mesh = Rendering.MeshFactory.Primitive(type);
        renderer.material = material ?? Rendering.Material.Default;
        return go;
    }

}
