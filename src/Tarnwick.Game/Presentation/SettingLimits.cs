using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Presentation;

/// <summary>
/// The range of each numeric setting, applied wherever a value takes effect: a hand-edited
/// preferences file or a stray message must never bring a NaN or a wild number into the flight
/// or the mixer.
/// </summary>
public static class SettingLimits
{
    /// <summary>Volumes run from 0 to 1; anything unreadable is full volume, the default.</summary>
    public static float Volume(float value) => float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;

    /// <summary>The steering sensitivity slider runs from 0 to 1; anything unreadable is the default.</summary>
    public static float Sensitivity(float value) => float.IsFinite(value) ? Mathf.Clamp01(value) : PreferenceKeys.DefaultSteeringSensitivity;
}
