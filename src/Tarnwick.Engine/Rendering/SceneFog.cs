namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The scene's linear fog as one camera sees it, for the ground and the sky alike. Whatever the fog
/// settings, the last drawn ground is fully fogged, and the sky meets it at the horizon in the same
/// colour, so dense fog hides the sky too instead of leaving it bright behind a white world.
/// </summary>
public static class SceneFog
{
    /// <summary>
    /// Height of the haze the sky is seen through: looking up, the line of sight leaves the fog after
    /// this far times 1 / sin(elevation). Below a normal fog's start it leaves the high sky clear; a
    /// cloud's fog, which ends within a few hundred metres, still covers most of it.
    /// </summary>
    public const float SkyHazeHeight = 150f;

    // The sky's colour reaches skyTopColor this far above the horizon.
    private const float SkyFullElevation = MathF.PI / 4f;

    /// <summary>How much fog covers what lies at <paramref name="distance"/>: 0 up to the start, 1 from the end on.</summary>
    public static float Factor(float distance, float start, float end)
    {
        if (!(end > start))
            return distance >= end ? 1f : 0f;
        return Math.Clamp((distance - start) / (end - start), 0f, 1f);
    }

    /// <summary>
    /// The nearest distance where <paramref name="camera"/> stops drawing anything: its far clip, or a
    /// shorter cull distance of a layer it draws. Past it only the sky and the clear colour remain.
    /// </summary>
    public static float DrawnDistance(Camera camera)
    {
        float edge = camera.farClipPlane;
        var cull = camera.layerCullDistances;
        int mask = camera.cullingMask;
        for (int layer = 0; layer < cull.Length && layer < 32; layer++)
        {
            if ((mask & (1 << layer)) != 0 && cull[layer] > 0f && cull[layer] < edge)
                edge = cull[layer];
        }
        return edge;
    }

    /// <summary>
    /// The fog range used for drawing: the end brought in to <paramref name="drawnDistance"/> when the
    /// settings put it further, so the ground's edge is fog-coloured like the sky behind it.
    /// </summary>
    public static (float start, float end) Range(float start, float end, float drawnDistance)
    {
        end = MathF.Min(end, drawnDistance);
        return (MathF.Min(start, end), end);
    }

    /// <summary>How far the sky is along a line of sight <paramref name="elevation"/> radians above the horizon.</summary>
    public static float SkyDistance(float elevation, float drawnDistance)
    {
        float rise = MathF.Sin(elevation);
        return rise * drawnDistance > SkyHazeHeight ? SkyHazeHeight / rise : drawnDistance;
    }

    /// <summary>
    /// How much fog covers the sky <paramref name="elevation"/> radians above the horizon; at the
    /// horizon exactly as much as covers the last drawn ground.
    /// </summary>
    public static float SkyFactor(float elevation, float start, float end, float drawnDistance)
    {
        var (s, e) = Range(start, end, drawnDistance);
        return Factor(SkyDistance(elevation, drawnDistance), s, e);
    }

    /// <summary>
    /// The opaque sky colour <paramref name="elevation"/> radians above the horizon, fogged like the
    /// ground when the scene has fog, so the horizon has no seam.
    /// </summary>
    public static Color SkyColor(float elevation, float drawnDistance)
    {
        float t = Math.Clamp(elevation / SkyFullElevation, 0f, 1f);
        // Eased: real skies leave the pale horizon quickly.
        t = t * (2f - t);
        var sky = Color.Lerp(RenderSettings.skyHorizonColor, RenderSettings.skyTopColor, t);
        if (RenderSettings.fog)
            sky = Color.Lerp(sky, RenderSettings.fogColor, SkyFactor(elevation, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, drawnDistance));
        return sky.WithAlpha(1f);
    }
}
