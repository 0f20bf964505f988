using System.Collections.Concurrent;

namespace Tarnwick.Engine.Animation;

/// <summary>
/// A float a clip can animate, named for tracks ("Light.intensity"): how to find its owner on a
/// target object (a component of type T, or the object itself) and how to read and write it. The
/// owner is found once when an animator binds, so playback makes no look-ups.
/// </summary>
public abstract class AnimatedProperty
{
    private static readonly ConcurrentDictionary<string, AnimatedProperty> Registered = new(StringComparer.Ordinal);

    private protected AnimatedProperty(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    /// <summary>Tracks with the same path and property name drive one value, so states blend it.</summary>
    public string name { get; }

    /// <summary>A property of component type <typeparamref name="T"/> (or of <see cref="GameObject"/> itself), not registered by name.</summary>
    public static AnimatedProperty Create<T>(string name, Func<T, float> get, Action<T, float> set) where T : class
        => new Typed<T>(name, get, set);

    /// <summary>Creates the property and makes it findable by name; a later registration of the name replaces it.</summary>
    public static AnimatedProperty Register<T>(string name, Func<T, float> get, Action<T, float> set) where T : class
    {
        var property = Create(name, get, set);
        Registered[name] = property;
        return property;
    }

    public static AnimatedProperty? Find(string name) => Registered.TryGetValue(name, out var p) ? p : null;

    /// <summary>The owner of the value on <paramref name="target"/>, or null when it has none.</summary>
    internal abstract object? Resolve(GameObject target);

    internal abstract float Get(object owner);

    internal abstract void Set(object owner, float value);

    private sealed class Typed<T> : AnimatedProperty where T : class
    {
        private readonly Func<T, float> get;
        private readonly Action<T, float> set;

        public Typed(string name, Func<T, float> get, Action<T, float> set) : base(name)
        {
            this.get = get ?? throw new ArgumentNullException(nameof(get));
            this.set = set ?? throw new ArgumentNullException(nameof(set));
            if (typeof(T) != typeof(GameObject) && !typeof(Component).IsAssignableFrom(typeof(T)) && !typeof(T).IsInterface)
                throw new ArgumentException("An animated property belongs to a component or a game object, not " + typeof(T).Name + ".");
        }

        internal override object? Resolve(GameObject target) => target as T ?? target.GetComponent<T>();

        internal override float Get(object owner) => get((T)owner);

        internal override void Set(object owner, float value) => set((T)owner, value);
    }
}
