using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Content.Scenes;

/// <summary>A scene's sky, fog, ambient light and sun, set in one go.</summary>
internal readonly record struct SceneLook(Color skyTop, Color horizon, float fogStart, float fogEnd, Color ambient, float sunIntensity, Vector3 sunEuler)
{
    /// <summary>Applies the settings and creates the sun; fog fades into the horizon colour.</summary>
    public Light Apply()
    {
        RenderSettings.skyTopColor = skyTop;
        RenderSettings.skyHorizonColor = horizon;
        RenderSettings.fogColor = horizon;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.ambientLight = ambient;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.intensity = sunIntensity;
        sun.transform.rotation = QuaternionMath.Euler(sunEuler);
        return sun;
    }
}
