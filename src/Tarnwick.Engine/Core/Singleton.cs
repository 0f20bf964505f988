namespace Tarnwick.Engine;

/// <summary>
/// A behaviour that exists once per world: created on first access as an object of its own,
/// named after the type, that survives scene loads. A new host starts without one.
/// </summary>
public static class Singleton<T> where T : Behaviour, new()
{
    private static T? current;

    public static T Instance
    {
        get
        {
            if (current)
                return current!;
            var go = new GameObject(typeof(T).Name);
            Object.DontDestroyOnLoad(go);
            current = go.AddComponent<T>();
            return current;
        }
    }

    /// <summary>The instance if one exists, without creating it.</summary>
    public static T? Existing => current ? current : null;
}
