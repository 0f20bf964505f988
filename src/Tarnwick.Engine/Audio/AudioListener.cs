namespace Tarnwick.Engine;

/// <summary>
/// The ears of the world, usually on the main camera. 3D sources are heard from the most recently
/// enabled listener; without one they play as 2D.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float masterVolume = 1f;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every source except those that ignore the listener's pause (pause-menu sounds).</summary>
    public static bool pause { get; set; }

    /// <summary>Set by the desktop host while the window is in the background; holds every source, apart from <see cref="pause"/>.</summary>
    internal static bool hostPaused;

    internal static void ResetShared()
    {
        masterVolume = 1f;
        pause = false;
        hostPaused = false;
    }

    protected internal override void OnEnable() => AudioSystem.Current?.listeners.Add(this);

    protected internal override void OnDisable() => AudioSystem.Current?.listeners.Remove(this);
}
