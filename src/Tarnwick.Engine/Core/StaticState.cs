using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine;

/// <summary>
/// The process-wide state of one world: the engine's statics, and those of the game, which each
/// holder registers once (from its static constructor, so before it can change). Every new host
/// puts all of it back to its defaults before it builds anything, so nothing an earlier host or
/// test left behind shows in the next; a test that runs without a host calls <see cref="ResetAll"/>.
/// </summary>
/// <remarks>
/// The log's events are left alone: their subscribers (log captures, the exception log) own them
/// and may outlive a host.
/// </remarks>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> registered = new();

    /// <summary>Adds the reset of a static holder outside the engine; call it once per holder.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
            registered.Add(reset);
    }

    /// <summary>Tears down the current world, then puts every static back to its default.</summary>
    public static void ResetAll()
    {
        // The old world goes first, so its OnDisable and OnDestroy still see its own folders and settings.
        EngineRuntime.DisposeCurrent();
        Time.Reset();
        Application.Reset();
        Screen.Reset();
        AudioListener.ResetShared();
        RenderSettings.Reset();
        Log.DebugEnabled = false;
        DataPaths.Reset();
        DeviceInfo.Reset();
        Preferences.Reset();
        Localisation.Reset();
        Action[] others;
        lock (Gate)
            others = registered.ToArray();
        foreach (var reset in others)
            reset();
    }
}
