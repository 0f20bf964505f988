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

/// <summary>
/// The sun and the two ambient terms the scene is lit with, in the engine's axes: the one formula
/// every backend shades by (light = mix(ground, sky, n.y / 2 + 1/2) + sun · max(n · −direction, 0)).
/// </summary>
internal readonly struct SceneLighting
{
    /// <summary>The way sunlight travels (unit length); straight down without a sun.</summary>
    public readonly Vector3 sunDirection;
    /// <summary>Colour times intensity; black without a sun.</summary>
    public readonly Vector3 sunColor;
    /// <summary>Ambient reaching faces that point straight up.</summary>
    public readonly Vector3 skyAmbient;
    /// <summary>Ambient reaching faces that point straight down.</summary>
    public readonly Vector3 groundAmbient;

    private SceneLighting(Vector3 sunDirection, Vector3 sunColor, Vector3 skyAmbient, Vector3 groundAmbient)
    {
        this.sunDirection = sunDirection;
        this.sunColor = sunColor;
        this.skyAmbient = skyAmbient;
        this.groundAmbient = groundAmbient;
    }

    public static SceneLighting Of(RenderRegistry world, Camera? camera = null)
    {
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        var sun = camera?.lightOverride ?? (world.lights.Count > 0 ? world.lights[0] : null);
        if (sun is not null)
        {
            var d = sun.direction;
            if (d.LengthSquared() > 1e-12f)
                sunDirection = Vector3.Normalize(d);
            var c = sun.color;
            sunColor = new Vector3(c.r, c.g, c.b) * sun.intensity;
        }
        var a = RenderSettings.ambientLight;
        var ambient = new Vector3(a.r, a.g, a.b);
        var top = RenderSettings.skyTopColor;
        // Faces turned to the sky pick up a little of its colour; faces turned down get a darker bounce.
        var skyAmbient = ambient + new Vector3(top.r, top.g, top.b) * 0.12f;
        var groundAmbient = ambient * 0.6f + new Vector3(0.06f, 0.05f, 0.035f);
        return new SceneLighting(sunDirection, sunColor, skyAmbient, groundAmbient);
    }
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
