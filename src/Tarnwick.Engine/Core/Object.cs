namespace Tarnwick.Engine;

/// <summary>
/// Base of everything the engine owns by identity: game objects, components and shared assets
/// (meshes, materials, clips). A destroyed object converts to false, so <c>if (obj)</c> reads
/// "exists and is not destroyed".
/// </summary>
public abstract class Object
{
    private static int nextInstanceId;

    private string objectName = "";

    protected Object()
    {
        instanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public int instanceId { get; }

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once the object was destroyed (at the end of the frame of the request, or at once).</summary>
    public bool wasDestroyed { get; internal set; }

    public static implicit operator bool(Object? value) => value is not null && !value.wasDestroyed;

    public override string ToString() => name + " (" + GetType().Name + ")";

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(Object? target, float delay = 0f)
    {
        if (target is null || target.wasDestroyed)
            return;
        EngineRuntime.Current.ScheduleDestroy(target, delay);
    }

    /// <summary>Destroys the object now: its OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(Object? target)
    {
        if (target is null || target.wasDestroyed)
            return;
        EngineRuntime.Current.DestroyNow(target);
    }

    /// <summary>Keeps a root object (and its hierarchy) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject
            ?? throw new ArgumentException("Only game objects and components can survive scene loads.", nameof(target));
        go.transform.root.gameObject.survivesSceneLoads = true;
    }

    /// <summary>Deep-copies a game object (or the object of a component) with its hierarchy into the live world.</summary>
    public static T Instantiate<T>(T original) where T : Object => Instantiator.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Object
        => Instantiator.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Object
        => Instantiator.Instantiate(original, parent, false, position, rotation);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var go in EngineRuntime.Current.liveObjects)
        {
            if (!includeInactive && !go.activeInHierarchy)
                continue;
            var c = go.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        foreach (var go in EngineRuntime.Current.liveObjects)
        {
            if (!includeInactive && !go.activeInHierarchy)
                continue;
            go.GetComponents(result, clear: false);
        }
        return result;
    }
}
