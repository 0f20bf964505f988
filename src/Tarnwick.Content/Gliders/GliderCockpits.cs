/*
 * Supplies the cockpit table that the mesh code and any lookup by code work from. Each row fixes
 * one hull as a list of cross-sections, then its canopy, slot depths, booster positions, flight
 * values and default part family. GliderModels.Fuselage takes a row, lofts its sections into a
 * mesh, and branches on the row's code for special paint and trim, so those codes must match the
 * strings tested there. The rows are built once, when the class is first initialised, and the same
 * instances are handed to every caller.
 */
using Tarnwick.Engine;

namespace Tarnwick.Content.Gliders;

/// <summary>The ten cockpits: silhouettes, paint, slot positions and authored values.</summary>
internal static class GliderCockpits
{
    /// <summary>
    /// Keeps the table rows short. The arguments are depth along the hull, half width, half height
    /// and the height of the section's centre, which defaults to 0, the hull's axis. S(-2.7f,
    /// 0.07f, 0.09f, 0.3f) is therefore a section 0.14 wide and 0.18 high, raised 0.3 at the tail.
    /// </summary>
    private static Station S(float z, float hw, float hh, float y = 0f) => new(z, hw, hh, y);

    /// <summary>
    /// Stations must run from tail to nose with strictly rising z, because CockpitDesign.At scans
    /// them in that order and divides by the gap between neighbours. Codes must be unique: Find
    /// returns the first match, and the mesh cache is keyed by code. BoosterX and Boosters have
    /// equal lengths in each row. After the stations, Slipper's numbers read: 10 segments, exponent
    /// 2, canopy from z 0.1 to 1.75 with half width 0.3 and half height 0.32, front slot 0.25, back
    /// slot -2.15, one booster at x 0 and z 0.4, then resistance 0.5, lift 0.2, health 100.
    /// </summary>
    public static readonly CockpitDesign[] All =
    {
        // Slim trainer: pencil fuselage, long canopy. Light and forgiving.
        new("C.Slipper", "Slipper", GliderFamilies.LiveryOf("Slipper"),
            new[] { S(-2.7f, 0.07f, 0.09f, 0.3f), S(-2.3f, 0.13f, 0.17f, 0.27f), S(-1.2f, 0.25f, 0.29f, 0.15f), S(0f, 0.42f, 0.47f), S(1.0f, 0.43f, 0.49f), S(1.8f, 0.33f, 0.37f, -0.03f), S(2.3f, 0.15f, 0.17f, -0.06f), S(2.45f, 0.02f, 0.02f, -0.07f) },
            10, 2f, 0.1f, 1.75f, 0.3f, 0.32f, 0.25f, -2.15f, new[] { 0f }, 0.4f,
            0.5f, 0.2f, 100f, "Slipper", new[] { "speedBoost" }),
        // Broad-chested with a hooked black beak.
        new("C.Eagle", "Eagle", GliderFamilies.LiveryOf("Eagle"),
            new[] { S(-2.8f, 0.1f, 0.12f, 0.36f), S(-2.4f, 0.18f, 0.22f, 0.3f), S(-1.2f, 0.36f, 0.4f, 0.15f), S(0f, 0.56f, 0.6f), S(1.1f, 0.57f, 0.58f), S(1.9f, 0.42f, 0.42f, -0.06f), S(2.4f, 0.2f, 0.2f, -0.17f), S(2.65f, 0.03f, 0.04f, -0.27f) },
            10, 2.2f, 0.3f, 1.7f, 0.36f, 0.34f, 0.3f, -2.2f, new[] { 0f }, 0.4f,
            0.6f, 0.3f, 160f, "Eagle", new[] { "fireBoost" }),
        // Short, round and heavy: staves and iron hoops.
        new("C.Barrel", "Sparrow", new Livery(new Color(0.6f, 0.38f, 0.2f), new Color(0.5f, 0.3f, 0.16f), new Color(0.2f, 0.2f, 0.22f)),
            new[] { S(-2.2f, 0.16f, 0.16f, 0.2f), S(-1.85f, 0.42f, 0.42f, 0.12f), S(-1.1f, 0.76f, 0.76f), S(0f, 0.9f, 0.9f), S(0.95f, 0.86f, 0.86f), S(1.5f, 0.68f, 0.68f), S(1.82f, 0.38f, 0.38f), S(1.9f, 0.02f, 0.02f) },
            12, 2f, -0.3f, 1.2f, 0.38f, 0.34f, 0.2f, -1.75f, new[] { -0.4f, 0.4f }, 0.1f,
            0.9f, 0.15f, 220f, "Sparrow", new[] { "waterBoost", "speedBoost" }),
        // Long thin abdomen, a bulging head with a big bubble.
        new("C.Dragonfly", "Dragonfly", GliderFamilies.LiveryOf("Dragonfly"),
            new[] { S(-3.6f, 0.05f, 0.05f, 0.22f), S(-3.2f, 0.1f, 0.1f, 0.22f), S(-2.0f, 0.14f, 0.14f, 0.16f), S(-0.9f, 0.2f, 0.2f, 0.1f), S(-0.4f, 0.36f, 0.36f, 0.05f), S(0.3f, 0.45f, 0.45f), S(1.0f, 0.43f, 0.43f), S(1.35f, 0.34f, 0.36f, 0.02f), S(1.75f, 0.42f, 0.42f, 0.04f), S(2.15f, 0.28f, 0.28f, 0.02f), S(2.35f, 0.03f, 0.03f) },
            8, 2f, 0.9f, 2.25f, 0.36f, 0.3f, 0.4f, -3.0f, new[] { 0f }, 0.5f,
            0.35f, 0.2f, 110f, "Dragonfly", new[] { "electricBoost" }),
        // Squarish and sturdy with its eyelet collars.
        new("C.Grommet", "Eagle", new Livery(new Color(0.55f, 0.58f, 0.6f), new Color(0.38f, 0.4f, 0.42f), new Color(0.95f, 0.78f, 0.12f)),
            new[] { S(-2.5f, 0.12f, 0.14f, 0.3f), S(-2.0f, 0.25f, 0.28f, 0.22f), S(-1.0f, 0.55f, 0.58f, 0.08f), S(0f, 0.7f, 0.7f), S(1.0f, 0.7f, 0.68f), S(1.6f, 0.6f, 0.58f), S(1.95f, 0.42f, 0.42f), S(2.05f, 0.04f, 0.04f) },
            12, 2.8f, -0.2f, 1.3f, 0.38f, 0.34f, 0.3f, -2.0f, new[] { -0.35f, 0.35f }, 0.2f,
            0.7f, 0.25f, 180f, "Eagle", new[] { "magnetBoost", "magnetBoost" }),
        // Flat, wide and gently waving like a ribbon in the wind.
        new("C.Ribbon", "Dragonfly", new Livery(new Color(0.93f, 0.4f, 0.6f), new Color(0.98f, 0.95f, 0.95f), new Color(0.7f, 0.14f, 0.36f)),
            new[] { S(-3.0f, 0.12f, 0.04f, 0.3f), S(-2.4f, 0.26f, 0.08f, 0.1f), S(-1.5f, 0.44f, 0.14f, -0.08f), S(-0.5f, 0.56f, 0.22f, 0.02f), S(0.5f, 0.6f, 0.28f, 0.06f), S(1.4f, 0.52f, 0.26f), S(2.0f, 0.32f, 0.16f, -0.05f), S(2.45f, 0.04f, 0.03f, -0.05f) },
            10, 2f, 0.0f, 1.6f, 0.3f, 0.26f, 0.35f, -2.3f, new[] { 0f }, 0.4f,
            0.3f, 0.35f, 90f, "Dragonfly", new[] { "windBoost" }),
        // Elegant hull with gold bands and a curled tail.
        new("C.Flourish", "Butterfly", new Livery(new Color(0.16f, 0.22f, 0.56f), new Color(0.9f, 0.86f, 0.76f), new Color(0.92f, 0.74f, 0.24f)),
            new[] { S(-2.6f, 0.1f, 0.12f, 0.32f), S(-2.1f, 0.2f, 0.24f, 0.26f), S(-1.0f, 0.42f, 0.46f, 0.1f), S(0f, 0.57f, 0.6f), S(1.0f, 0.57f, 0.58f), S(1.7f, 0.42f, 0.42f), S(2.15f, 0.18f, 0.18f), S(2.35f, 0.02f, 0.02f) },
            12, 2f, 0.2f, 1.65f, 0.34f, 0.34f, 0.3f, -1.95f, new[] { -0.3f, 0.3f }, 0.3f,
            0.55f, 0.3f, 140f, "Butterfly", new[] { "magnetBoost", "windBoost" }),
        // The blueprint glider: angular, dark green with bronze fittings.
        new("C.Skarvel", "Skarvel", GliderFamilies.LiveryOf("Skarvel"),
            new[] { S(-2.9f, 0.08f, 0.1f, 0.3f), S(-2.4f, 0.16f, 0.2f, 0.25f), S(-1.2f, 0.36f, 0.38f, 0.12f), S(0f, 0.5f, 0.5f), S(1.1f, 0.5f, 0.48f), S(1.9f, 0.34f, 0.32f, -0.03f), S(2.5f, 0.12f, 0.1f, -0.06f), S(2.75f, 0.02f, 0.02f, -0.07f) },
            8, 2.6f, 0.35f, 1.85f, 0.3f, 0.28f, 0.3f, -2.3f, new[] { -0.3f, 0.3f }, 0.35f,
            0.25f, 0.4f, 200f, "Skarvel", new[] { "speedBoost", "electricBoost" }),
        // Sleek and sharp-nosed, pinched sections.
        new("C.Falcon", "Falcon", GliderFamilies.LiveryOf("Falcon"),
            new[] { S(-2.8f, 0.07f, 0.1f, 0.3f), S(-2.3f, 0.15f, 0.2f, 0.26f), S(-1.1f, 0.34f, 0.38f, 0.12f), S(0.1f, 0.48f, 0.48f), S(1.0f, 0.46f, 0.44f), S(1.9f, 0.28f, 0.28f, -0.04f), S(2.6f, 0.08f, 0.08f, -0.08f), S(2.9f, 0.01f, 0.01f, -0.09f) },
            8, 1.7f, 0.3f, 1.9f, 0.28f, 0.26f, 0.2f, -2.2f, new[] { 0f }, 0.3f,
            0.15f, 0.25f, 150f, "Falcon", new[] { "speedBoost" }),
        // A plump striped body, a round head and antennae.
        new("C.Butterfly", "Butterfly", GliderFamilies.LiveryOf("Butterfly"),
            new[] { S(-2.3f, 0.06f, 0.06f, 0.15f), S(-2.0f, 0.22f, 0.22f, 0.1f), S(-1.2f, 0.5f, 0.5f, 0.05f), S(-0.3f, 0.64f, 0.64f), S(0.6f, 0.64f, 0.66f), S(1.2f, 0.53f, 0.53f), S(1.45f, 0.4f, 0.4f), S(1.75f, 0.46f, 0.46f, 0.02f), S(2.1f, 0.33f, 0.33f), S(2.3f, 0.03f, 0.03f) },
            12, 2f, 0.2f, 1.3f, 0.36f, 0.32f, 0.25f, -1.75f, new[] { 0f }, 0.2f,
            0.45f, 0.45f, 100f, "Butterfly", new[] { "windBoost" }),
    };

    /// <summary>
    /// Scans the table from the top and compares codes exactly, including case and the "C." prefix:
    /// "C.Eagle" finds its row, while "Eagle" and "c.eagle" give null. Callers must handle that
    /// null, since an unknown code raises no error here.
    /// </summary>
    public static CockpitDesign? Find(string code) => Array.Find(All, d => d.Code == code);
}
