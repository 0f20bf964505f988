namespace Tarnwick.Engine;

/// <summary>A text or binary document registered by content ("GliderPartsInfo", "GameConfig", …).</summary>
public sealed class TextAsset : Object
{
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public byte[] bytes { get; }

    public string text => System.Text.Encoding.UTF8.GetString(bytes);
}

/// <summary>
/// What content registers with a host: scenes by name and assets by resource path. Assets are
/// created on first load and cached; templates are built as assets outside any scene.
/// </summary>
public sealed class ContentRegistry
{
    internal readonly Dictionary<string, SceneDefinition> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    // Assets of a declared type that share a path with another asset (a reward item's template and its picture).
    private readonly Dictionary<(string path, Type type), Func<object>> typedFactories = new();
    private readonly Dictionary<(string path, Type type), object> typedLoaded = new();

    public IEnumerable<string> SceneNames => scenes.Keys;

    /// <summary>The scene a host starts in when none is asked for.</summary>
    public string? DefaultScene { get; set; }

    public IEnumerable<string> AssetPaths => factories.Keys.Union(typedFactories.Keys.Select(k => k.path));

    public void RegisterScene(string name, Action build) => scenes[name] = new SceneDefinition(name, build);

    public void RegisterScene(SceneDefinition definition) => scenes[definition.name] = definition;

    /// <summary>A template: the builder creates game objects that stay outside the world until instantiated.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        factories[path] = () =>
        {
            var runtime = EngineRuntime.Current;
            runtime.buildingAssets++;
            try
            {
                return build();
            }
            finally
            {
                runtime.buildingAssets--;
            }
        };
        loaded.Remove(path);
    }

    public void RegisterAsset(string path, Func<object> create)
    {
        factories[path] = create;
        loaded.Remove(path);
    }

    /// <summary>
    /// An asset of type <typeparamref name="T"/> beside whatever else is registered at the path:
    /// <c>Resources.Load&lt;T&gt;(path)</c> finds this one, other types find the other.
    /// </summary>
    public void RegisterTypedAsset<T>(string path, Func<T> create) where T : class
    {
        typedFactories[(path, typeof(T))] = create;
        typedLoaded.Remove((path, typeof(T)));
    }

    /// <summary>A data file under the content folder, read when first loaded.</summary>
    public void RegisterTextFile(string path, string relativeFile)
    {
        RegisterAsset(path, () =>
        {
            var file = Path.Combine(DataPaths.ContentRoot, relativeFile);
            return new TextAsset(path, File.ReadAllBytes(file));
        });
    }

    /// <summary>Replaces an asset with a ready object (tests use this).</summary>
    public void Override(string path, object asset)
    {
        factories[path] = () => asset;
        loaded[path] = asset;
        // An override of the same type wins over one registered beside other assets.
        typedFactories.Remove((path, asset.GetType()));
        typedLoaded.Remove((path, asset.GetType()));
    }

    internal object? Load(string path, Type type)
    {
        var key = (path, type);
        if (typedLoaded.TryGetValue(key, out var typed))
            return typed;
        if (typedFactories.TryGetValue(key, out var typedFactory))
        {
            // Not a template: objects it makes on the way (a picture's studio) belong to the world,
            // even when it is first asked for while a template is being built.
            var runtime = EngineRuntime.Current;
            int building = runtime.buildingAssets;
            runtime.buildingAssets = 0;
            object? made;
            try
            {
                made = Create(path, typedFactory);
            }
            finally
            {
                runtime.buildingAssets = building;
            }
            if (made is null)
                return null;
            typedLoaded[key] = made;
            return made;
        }
        return Load(path);
    }

    internal object? Load(string path)
    {
        if (loaded.TryGetValue(path, out var asset))
            return asset;
        if (!factories.TryGetValue(path, out var factory) || Create(path, factory) is not { } made)
            return null;
        loaded[path] = made;
        return made;
    }

    private static object? Create(string path, Func<object> factory)
    {
        try
        {
            return factory();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Loading resource '" + path + "'");
            return null;
        }
    }

    internal bool Contains(string path) => factories.ContainsKey(path) || typedFactories.Keys.Any(k => k.path == path);
}

/// <summary>Assets registered by content, loaded by resource path.</summary>
public static class Resources
{
    /// <summary>The asset at <paramref name="path"/>, or null (logged) when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var asset = EngineRuntime.Current.content.Load(path, typeof(T));
        switch (asset)
        {
            case null:
                Log.Warning("Resource '" + path + "' not found.");
                return null;
            case T match:
                return match;
            case GameObject template when typeof(Component).IsAssignableFrom(typeof(T)):
                return template.GetComponent<T>();
            default:
                Log.Error("Resource '" + path + "' is a " + asset.GetType().Name + ", not a " + typeof(T).Name + ".");
                return null;
        }
    }

    public static bool Exists(string path) => EngineRuntime.Current.content.Contains(path);

    /// <summary>Registers or replaces an asset in the running host (tests override content this way).</summary>
    public static void Override(string path, object asset) => EngineRuntime.Current.content.Override(path, asset);
}
