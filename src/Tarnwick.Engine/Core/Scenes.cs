namespace Tarnwick.Engine;

/// <summary>A loaded scene; "DontDestroyOnLoad" for objects that survive loads.</summary>
public readonly record struct Scene(string name, int handle)
{
    internal static readonly Scene Survivors = new("DontDestroyOnLoad", -1);

    public bool isValid => name != null;

    public bool isLoaded => isValid && (handle == -1 || SceneManager.GetActiveScene().handle == handle);
}

/// <summary>A background load; activation waits at <see cref="progress"/> 0.9 while held.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    internal string sceneName { get; }
    internal Task<object?>? preparation;
    internal bool failed;

    /// <summary>0 to 0.9 while loading, 1 once the scene is active.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 until it is set again.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete(float finalProgress)
    {
        progress = finalProgress;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>How content builds a scene: optional data preparation off the main thread, then the build.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build)
    {
        this.name = name;
        this.build = _ => build();
    }

    private SceneDefinition(string name, Func<object?> prepare, Action<object?> build)
    {
        this.name = name;
        this.prepare = prepare;
        this.build = build;
    }

    /// <summary>
    /// A scene whose data (terrain heights, meshes as arrays) is prepared on a worker thread.
    /// <paramref name="prepare"/> must not touch game objects; <paramref name="build"/> runs on the main thread.
    /// </summary>
    public static SceneDefinition WithPreparation<TData>(string name, Func<TData> prepare, Action<TData> build)
        => new(name, () => prepare(), data => build((TData)data!));

    public string name { get; }
    internal Func<object?>? prepare { get; }
    internal Action<object?> build { get; }
}

internal sealed class SceneState(EngineRuntime runtime)
{
    private readonly List<AsyncOperation> pending = new();
    private int nextHandle = 1;

    public Scene active { get; private set; } = new("", 0);

    /// <summary>
    /// Block on background preparation instead of polling it, so a headless run advances the
    /// same number of frames whatever the machine's speed.
    /// </summary>
    public bool deterministicLoading { get; set; }

    public event Action<Scene>? loaded;

    public AsyncOperation Request(string name, bool background)
    {
        var op = new AsyncOperation(name);
        if (!runtime.content.scenes.TryGetValue(name, out var definition))
        {
            Log.Error("Scene '" + name + "' is not registered; staying in '" + active.name + "'.");
            op.failed = true;
            op.Complete(0f);
            return op;
        }
        if (definition.prepare != null)
        {
            var prepare = definition.prepare;
            op.preparation = background ? Task.Run(prepare) : Task.FromResult(prepare());
        }
        if (!background)
            op.progress = 0.9f;
        pending.Add(op);
        return op;
    }

    /// <summary>End of frame: advance loads and activate the first one that is ready and allowed.</summary>
    public void ProcessPending()
    {
        if (pending.Count == 0)
            return;
        var op = pending[0];
        if (op.progress < 0.9f)
        {
            // Ready a frame after the request at the earliest, so callers can hold activation in time.
            if (op.preparation != null && !op.preparation.IsCompleted && deterministicLoading)
                ((IAsyncResult)op.preparation).AsyncWaitHandle.WaitOne();
            if (op.preparation == null || op.preparation.IsCompleted)
                op.progress = 0.9f;
            return;
        }
        if (!op.allowSceneActivation)
            return;
        pending.RemoveAt(0);
        Activate(op);
    }

    private void Activate(AsyncOperation op)
    {
        var definition = runtime.content.scenes[op.sceneName];
        object? data = null;
        if (op.preparation != null)
        {
            try
            {
                data = op.preparation.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Preparing scene '" + op.sceneName + "'");
                op.failed = true;
                op.Complete(0f);
                return;
            }
        }
        runtime.DestroySceneObjects(includeSurvivors: false);
        active = new Scene(op.sceneName, nextHandle++);
        Time.levelLoadTime = Time.scaledTime;
        Rendering.RenderSettings.Reset();
        Log.Info("Scene '" + op.sceneName + "' loading");
        try
        {
            definition.build(data);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Building scene '" + op.sceneName + "'");
        }
        op.Complete(1f);
        loaded?.Invoke(active);
    }

    /// <summary>Builds a scene right away (host start-up), without waiting for the end of a frame.</summary>
    public bool LoadImmediately(string name)
    {
        var op = Request(name, background: false);
        if (op.failed)
            return false;
        pending.Remove(op);
        Activate(op);
        return !op.failed;
    }
}

/// <summary>Scene loading by name.</summary>
public static class SceneManager
{
    /// <summary>Raised after a scene was built.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => EngineRuntime.Current.scenes.loaded += value;
        remove
        {
            if (EngineRuntime.CurrentOrNull is { } r)
                r.scenes.loaded -= value;
        }
    }

    public static Scene GetActiveScene() => EngineRuntime.Current.scenes.active;

    /// <summary>Replaces the scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.scenes.Request(name, background: false);

    /// <summary>Loads in the background; hold activation with <see cref="AsyncOperation.allowSceneActivation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => EngineRuntime.Current.scenes.Request(name, background: true);

    public static bool IsRegistered(string name) => EngineRuntime.Current.content.scenes.ContainsKey(name);
}
