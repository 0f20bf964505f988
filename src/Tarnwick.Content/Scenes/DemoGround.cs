/*
 * Chooses the ground colour from a spot's centre and normal, blending two tones of one kind by
 * smooth noise; both terrain scenes pass it to their generator.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content.Scenes;

/// <summary>Grass, meadow and rock by height and slope, for the low-poly ground of outdoor scenes.</summary>
internal static class DemoGround
{
    public static Color32 Colour(Vector3 centre, Vector3 normal)
    {
        float variation = Mathf.PerlinNoise(centre.X * 0.02f, centre.Z * 0.02f);
        // With a unit normal this is 0 on level ground and 1 on a vertical face.
        float steep = 1f - normal.Y;
        Color c;
        // Rock needs both height and slope.
        if (centre.Y > 34f && steep > 0.12f)
            c = Color.Lerp(new Color(0.47f, 0.45f, 0.42f), new Color(0.6f, 0.58f, 0.55f), variation);
        else if (centre.Y > 38f)
            c = Color.Lerp(new Color(0.36f, 0.5f, 0.28f), new Color(0.5f, 0.55f, 0.33f), variation);
        else
            c = Color.Lerp(new Color(0.32f, 0.56f, 0.24f), new Color(0.45f, 0.66f, 0.3f), variation);
        return c.ToColor32();
    }
}
