using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Content.Gliders;

/// <summary>A part family's paint: main surfaces, the underside and trim, and the accent of tips and bands.</summary>
internal readonly record struct Livery(Color Main, Color Under, Color Accent)
{
    public Color32 MainC => Main.ToColor32();
    public Color32 UnderC => Under.ToColor32();
    public Color32 AccentC => Accent.ToColor32();
}

/// <summary>Authored factors of one part kind, copied onto its GliderPart.</summary>
internal readonly record struct PartFactors(
    float Resistance, float Lift, float Steering, float Tipping, float MaxHealth, float Wear, float Thrust = 0f);

/// <summary>
/// What sets the families apart. Values stay inside the hangar's chart tops even fully upgraded
/// (fusion 2 and evolution 1 multiply lift and steering by 1.26, aerodynamics by 1.35, durability by 1.18).
/// </summary>
internal static class GliderFamilies
{
    public static readonly string[] Names = { "Slipper", "Sparrow", "Eagle", "Dragonfly", "Butterfly", "Falcon", "Skarvel" };

    public static Livery LiveryOf(string family) => family switch
    {
        "Slipper" => new(new Color(0.86f, 0.15f, 0.12f), new Color(0.95f, 0.94f, 0.9f), new Color(0.96f, 0.96f, 0.95f)),
        "Sparrow" => new(new Color(0.55f, 0.36f, 0.2f), new Color(0.93f, 0.86f, 0.7f), new Color(0.36f, 0.22f, 0.12f)),
        "Eagle" => new(new Color(0.9f, 0.68f, 0.16f), new Color(0.2f, 0.18f, 0.16f), new Color(0.08f, 0.08f, 0.09f)),
        "Dragonfly" => new(new Color(0.1f, 0.62f, 0.62f), new Color(0.7f, 0.9f, 0.88f), new Color(0.05f, 0.3f, 0.36f)),
        "Butterfly" => new(new Color(0.52f, 0.24f, 0.7f), new Color(0.98f, 0.6f, 0.16f), new Color(0.14f, 0.08f, 0.2f)),
        "Falcon" => new(new Color(0.56f, 0.6f, 0.65f), new Color(0.82f, 0.85f, 0.88f), new Color(0.16f, 0.34f, 0.72f)),
        "Skarvel" => new(new Color(0.14f, 0.32f, 0.2f), new Color(0.24f, 0.4f, 0.28f), new Color(0.74f, 0.5f, 0.22f)),
        _ => new(new Color(0.7f, 0.7f, 0.7f), new Color(0.85f, 0.85f, 0.85f), new Color(0.3f, 0.3f, 0.3f)),
    };

    /// <summary>The family a part code name belongs to ("BW.SlipperBad" → "Slipper"); boosters have none.</summary>
    public static string? FamilyOf(string codeName)
    {
        int dot = codeName.IndexOf('.');
        if (dot < 0)
            return null;
        var rest = codeName[(dot + 1)..];
        foreach (var name in Names)
        {
            if (rest.StartsWith(name, StringComparison.Ordinal))
                return name;
        }
        return null;
    }

    // Slipper is cheap and forgiving, SlipperBad the heavy starter (much lift, much drag, brittle),
    // Sparrow the balanced step up, Eagle lift and toughness bought with drag, Dragonfly agility,
    // Butterfly lift on fragile wings, Falcon speed, Skarvel the best at nearly everything.
    public static PartFactors FactorsOf(string codeName) => codeName switch
    {
        "BW.Slipper" => new(0.40f, 1.6f, 0.6f, 0.30f, 80f, 1.0f),
        "BW.SlipperBad" => new(0.90f, 2.4f, 0.4f, 0.60f, 45f, 1.5f),
        "BW.Sparrow" => new(0.30f, 1.9f, 0.8f, 0.30f, 90f, 1.0f),
        "BW.Eagle" => new(0.50f, 2.8f, 0.7f, 0.40f, 135f, 1.1f),
        "BW.Dragonfly" => new(0.25f, 1.7f, 1.8f, 0.20f, 75f, 1.0f),
        "BW.Butterfly" => new(0.35f, 3.2f, 1.0f, 0.50f, 50f, 1.4f),
        "BW.Falcon" => new(0.10f, 2.0f, 1.2f, 0.20f, 100f, 0.9f),
        "BW.Skarvel" => new(0.12f, 3.0f, 1.5f, 0.15f, 130f, 1.05f),

        "SW.Slipper" => new(0.25f, 0.5f, 0.8f, 0.15f, 60f, 1.0f),
        "SW.Sparrow" => new(0.20f, 0.6f, 1.0f, 0.15f, 70f, 1.0f),
        "SW.Eagle" => new(0.30f, 0.9f, 0.9f, 0.20f, 110f, 1.1f),
        "SW.Dragonfly" => new(0.15f, 0.5f, 2.0f, 0.10f, 60f, 1.0f),
        "SW.Butterfly" => new(0.22f, 1.1f, 1.1f, 0.25f, 40f, 1.4f),
        "SW.Falcon" => new(0.06f, 0.6f, 1.4f, 0.10f, 80f, 0.9f),
        "SW.Skarvel" => new(0.07f, 1.0f, 1.8f, 0.08f, 105f, 1.0f),

        // Stabilisers stand upright: their lift never counts, their steering always does.
        "S.Slipper" => new(0.15f, 0.2f, 1.5f, 0f, 60f, 1.0f),
        "S.Sparrow" => new(0.12f, 0.2f, 1.8f, 0f, 70f, 1.0f),
        "S.Eagle" => new(0.18f, 0.2f, 1.7f, 0f, 110f, 1.1f),
        "S.Dragonfly" => new(0.10f, 0.2f, 3.2f, 0f, 60f, 1.0f),
        "S.Butterfly" => new(0.14f, 0.2f, 2.2f, 0f, 40f, 1.4f),
        "S.Falcon" => new(0.04f, 0.2f, 2.4f, 0f, 80f, 0.9f),
        "S.Skarvel" => new(0.05f, 0.2f, 3.0f, 0f, 100f, 1.0f),

        // Only the jet pushes; the others carry their effect and cost a little drag.
        "speedBoost" => new(0.20f, 0.05f, 0.1f, 0f, 80f, 1.0f, 2.0f),
        "magnetBoost" => new(0.30f, 0.05f, 0.1f, 0f, 70f, 1.0f, 0.5f),
        "windBoost" => new(0.25f, 0.10f, 0.2f, 0f, 70f, 1.0f, 0.8f),
        "fireBoost" => new(0.35f, 0.05f, 0.1f, 0f, 60f, 1.2f, 1.2f),
        "electricBoost" => new(0.30f, 0.05f, 0.1f, 0f, 75f, 1.0f, 0.6f),
        "waterBoost" => new(0.40f, 0.05f, 0.1f, 0f, 90f, 1.0f, 0.4f),
        _ => new(0.3f, 1f, 0.5f, 0f, 60f, 1f),
    };

    /// <summary>Wing and fin outlines per family; small wings and fins are scaled from the same character.</summary>
    public static MeshKit.Planform PlanformOf(string codeName)
    {
        string family = FamilyOf(codeName) ?? "Slipper";
        bool bad = codeName == "BW.SlipperBad";
        if (codeName.StartsWith("BW.", StringComparison.Ordinal))
        {
            return bad
                ? new(3.1f, 1.35f, 0.92f, 0.02f, 2f, 0.2f, 0.05f, 0.8f)
                : family switch
                {
                    "Slipper" => new(3.6f, 1.0f, 0.6f, 0.1f, 4f, 0.14f, 0.04f),
                    "Sparrow" => new(3.8f, 1.05f, 0.5f, 0.3f, 5f, 0.13f, 0.04f),
                    "Eagle" => new(4.4f, 1.25f, 0.55f, 0.15f, 6f, 0.15f, 0.05f, 0.4f),
                    "Dragonfly" => new(4.3f, 0.62f, 0.85f, 0.0f, 2f, 0.1f, 0.03f, 0.7f),
                    "Butterfly" => new(3.0f, 2.1f, 0.75f, -0.25f, 8f, 0.1f, 0.05f, 0.85f),
                    "Falcon" => new(3.5f, 1.4f, 0.28f, 0.95f, 3f, 0.09f, 0.02f, 0.5f),
                    _ => new(4.0f, 1.15f, 0.42f, 0.5f, 5f, 0.12f, 0.04f, 0.5f),
                };
        }
        if (codeName.StartsWith("SW.", StringComparison.Ordinal))
        {
            return family switch
            {
                "Slipper" => new(1.4f, 0.6f, 0.65f, 0.1f, 2f, 0.12f, 0.02f),
                "Sparrow" => new(1.5f, 0.62f, 0.55f, 0.2f, 3f, 0.12f, 0.02f),
                "Eagle" => new(1.8f, 0.75f, 0.55f, 0.15f, 4f, 0.13f, 0.02f, 0.4f),
                "Dragonfly" => new(1.9f, 0.42f, 0.85f, 0.0f, 1f, 0.1f, 0.02f, 0.7f),
                "Butterfly" => new(1.5f, 1.1f, 0.6f, 0.25f, 6f, 0.1f, 0.03f, 0.85f),
                "Falcon" => new(1.4f, 0.8f, 0.3f, 0.55f, 2f, 0.09f, 0.01f, 0.5f),
                _ => new(1.6f, 0.7f, 0.45f, 0.3f, 3f, 0.11f, 0.02f, 0.5f),
            };
        }
        // Fins: symmetric sections, swept back, standing up once mounted.
        return family switch
        {
            "Slipper" => new(1.05f, 0.85f, 0.55f, 0.45f, 0f, 0.11f, 0f),
            "Sparrow" => new(1.1f, 0.8f, 0.5f, 0.5f, 0f, 0.11f, 0f),
            "Eagle" => new(1.3f, 0.95f, 0.5f, 0.55f, 0f, 0.12f, 0f, 0.4f),
            "Dragonfly" => new(1.2f, 0.6f, 0.75f, 0.3f, 0f, 0.1f, 0f, 0.7f),
            "Butterfly" => new(1.0f, 1.05f, 0.7f, 0.2f, 0f, 0.1f, 0f, 0.9f),
            "Falcon" => new(1.15f, 0.95f, 0.3f, 0.85f, 0f, 0.09f, 0f, 0.5f),
            _ => new(1.2f, 0.9f, 0.4f, 0.65f, 0f, 0.1f, 0f, 0.5f),
        };
    }
}
