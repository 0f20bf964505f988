/*
 * Holds the light and atmosphere state for a scene. Lights enter the current registry's list when
 * enabled and leave it when disabled, and the sun is looked up from that list on each read. The
 * scene-wide look is static, shared by all callers, and keeps its values until they are set again
 * or reset.
 */
using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);

    public float intensity { get; set; } = 1f;

    public Vector3 direction => transform.forward;

    /// <summary>The first enabled light.</summary>
    public static Light? sun
    {
        get
        {
            var lights = RenderRegistry.Current.lights;
            // With no light enabled this is null, so callers must handle a scene without a sun.
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Current.lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.lights.Remove(this);
}

/// <summary>Scene-wide look: ambient light, sky gradient and linear distance fog. Reset when a scene loads.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; }
    public static Color skyTopColor { get; set; }
    public static Color skyHorizonColor { get; set; }
    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }

    /// <summary>
    /// Runs before the first access, so readers get the defaults even if no scene has loaded.
    /// </summary>
    static RenderSettings() => Reset();

    public static void Reset()
    {
        ambientLight = new Color(0.42f, 0.45f, 0.52f);
        skyTopColor = new Color(0.30f, 0.52f, 0.82f);
        skyHorizonColor = new Color(0.78f, 0.86f, 0.93f);
        fog = true;
        // Must follow the horizon assignment, or fog would take the previous colour; setting the
        // horizon later leaves fog unchanged.
        fogColor = skyHorizonColor;
        fogStartDistance = 80f;
        fogEndDistance = 600f;
    }
}
