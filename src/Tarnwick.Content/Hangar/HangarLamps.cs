using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Hangar.HangarColours;
using static Tarnwick.Content.Hangar.HangarKit;
using static Tarnwick.Content.Hangar.HangarLayout;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// The hangar's lamps: where they hang, the light they paint into the surfaces round them, the
/// glowing bulbs and the faint cones of light under them.
/// </summary>
internal static class HangarLamps
{
    private static readonly Vector3 Warm = new(0.95f, 0.72f, 0.42f);
    private static readonly Vector3 Sky = new(0.42f, 0.42f, 0.38f);

    /// <summary>Bulbs of the select floor's pendant lamps, hung from the trusses.</summary>
    public static readonly Vector3[] SelectFloorBulbs =
    {
        new(0f, 7.2f, 11f), new(-8f, 6.9f, 5f), new(8f, 6.9f, 5f), new(-4.5f, 6.6f, 17f), new(4.5f, 6.6f, 17f),
        new(-12.5f, 6.2f, 17f), new(12.5f, 6.2f, 17f), new(-4.5f, 6.8f, -1f), new(4.5f, 6.8f, -1f), new(0f, 7f, -7f),
        new(-13f, 6.2f, 5f), new(13f, 6.2f, 5f),
    };

    /// <summary>Work lamps of the build floor, low over the lift and the benches.</summary>
    public static readonly Vector3[] BuildFloorBulbs =
    {
        new(-5.2f, -2.2f, 4f), new(5.2f, -2.2f, 4f), new(-5.4f, -2.2f, 14f), new(5.4f, -2.2f, 14f), new(0f, -2.2f, 0.5f), new(0f, -2.4f, 17f),
    };

    /// <summary>Patches of daylight under the skylights and windows.</summary>
    private static readonly Vector3[] DaylightPools =
    {
        new(0f, 0.8f, -10f), new(0f, 0.8f, 2f), new(0f, 0.8f, 14f), new(-15f, 0.8f, 14f), new(15f, 0.8f, 14f), new(-15f, 0.8f, 19.5f), new(15f, 0.8f, 19.5f),
    };

    public static LightRig SelectFloorLight()
    {
        var lamps = new List<Lamp>();
        foreach (var p in SelectFloorBulbs)
            lamps.Add(new Lamp(p - new Vector3(0, 0.3f, 0), 9.5f, Warm));
        foreach (var p in DaylightPools)
            lamps.Add(new Lamp(p, 5.5f, Sky));
        // The skylights and the lunette glow onto the roof and the gable round them.
        lamps.Add(new Lamp(new Vector3(0, 13.5f, 2f), 7f, Sky * 0.8f));
        lamps.Add(new Lamp(new Vector3(0, 13.5f, 14f), 7f, Sky * 0.8f));
        lamps.Add(new Lamp(new Vector3(0, 11f, HallBack - 1f), 7f, Sky));
        return new LightRig(new Vector3(0.66f, 0.61f, 0.56f), 0f, 6.5f, 15f, 0.58f, lamps.ToArray());
    }

    public static LightRig BuildFloorLight()
    {
        var lamps = new List<Lamp>();
        foreach (var p in BuildFloorBulbs)
            lamps.Add(new Lamp(p - new Vector3(0, 0.3f, 0), 7.5f, Warm * 1.15f));
        // The guide towers' floodlights on the lift.
        foreach (float side in new[] { -1f, 1f })
            lamps.Add(new Lamp(new Vector3(side * 5.2f, -2.6f, 11.2f), 7f, Warm * 0.9f));
        // Light from the hall falls down the well.
        lamps.Add(new Lamp(new Vector3(0, -2f, WellCentre.Z), 8f, Sky * 0.7f));
        return new LightRig(new Vector3(0.56f, 0.52f, 0.5f), BuildFloor, -4.2f, Ceiling, 0.72f, lamps.ToArray());
    }

    /// <summary>The lamps themselves: enamel shades, cables to the trusses, lit from inside (baked).</summary>
    public static Mesh Fittings(LightRig rig, IReadOnlyList<Vector3> bulbs, float hangFrom)
    {
        var b = new MeshFactory.Builder();
        foreach (var bulb in bulbs)
        {
            var top = bulb + new Vector3(0, 0.55f, 0);
            Rod(b, new Vector3(bulb.X, hangFrom, bulb.Z), top + new Vector3(0, 0.15f, 0), 0.02f, Iron, 4);
            // A conical enamel shade, dark outside; its white inside is drawn with the bulbs.
            Turned(b, top, [new(0f, 0.18f), new(0.1f, 0.18f), new(0.12f, 0.05f), new(0.3f, -0.22f), new(0.5f, -0.5f), new(0.52f, -0.55f)], 12, LampShade,
                i => i >= 4 ? Steel : LampShade);
        }
        return rig.Bake(b.Build("LampFittings"));
    }

    /// <summary>Bulbs and the shades' glowing insides: unlit, so they read as the light sources.</summary>
    public static Mesh Bulbs(IReadOnlyList<Vector3> bulbs)
    {
        var b = new MeshFactory.Builder();
        var sphere = MeshFactory.Sphere(0.5f, 8, 6);
        foreach (var bulb in bulbs)
        {
            b.Append(sphere, Matrix4x4.CreateScale(0.22f, 0.26f, 0.22f) * Matrix4x4.CreateTranslation(bulb + new Vector3(0, 0.1f, 0)), Bulb);
            // The underside of the shade, seen from below: a bright ring round the bulb.
            HangarFloors.Band(b, new Vector2(bulb.X, bulb.Z), bulb.Y + 0.02f, 0.13f, 0.5f, 0f, 360f, 12, (_, _) => LampInside);
        }
        return b.Build("Bulbs");
    }

    /// <summary>Faint cones of light under the lamps, added over whatever lies behind them.</summary>
    public static Mesh Cones(IReadOnlyList<Vector3> bulbs, float floorY, float spread)
    {
        var b = new MeshFactory.Builder();
        foreach (var bulb in bulbs)
        {
            float height = bulb.Y - floorY;
            int first = b.VertexCount;
            const int sides = 14;
            var positions = new Vector3[sides * 2];
            for (int k = 0; k < sides; k++)
            {
                float a = k * MathF.Tau / sides;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                positions[k] = bulb + dir * 0.45f;
                positions[sides + k] = new Vector3(bulb.X, floorY + 0.05f, bulb.Z) + dir * (0.45f + height * spread);
            }
            for (int k = 0; k < sides; k++)
            {
                b.CurrentColor = C(1f, 0.82f, 0.52f);
                b.Vertex(positions[k], Vector3.UnitY);
            }
            for (int k = 0; k < sides; k++)
            {
                b.CurrentColor = C(0.05f, 0.04f, 0.02f);
                b.Vertex(positions[sides + k], Vector3.UnitY);
            }
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                float a = (k + 0.5f) * MathF.Tau / sides;
                var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Tri(b, first + k, positions[k], first + k1, positions[k1], first + sides + k1, positions[sides + k1], outward);
                Tri(b, first + k, positions[k], first + sides + k1, positions[sides + k1], first + sides + k, positions[sides + k], outward);
            }
        }
        return b.Build("LampCones");
    }

    /// <summary>Slanting shafts of daylight from the skylights, dust-lit, fading toward the floor.</summary>
    public static Mesh Shafts()
    {
        var b = new MeshFactory.Builder();
        var slant = new Vector3(0.9f, 0, 1.6f) / 13f;
        foreach (float z in new[] { -10f, 2f, 14f })
        {
            for (int s = -1; s <= 1; s += 2)
            {
                float x = s * 1.4f;
                var topCentre = new Vector3(x, HangarShell.RoofY(x) - 0.3f, z);
                var bottomCentre = new Vector3(x, 0.1f, z) + slant * topCentre.Y * 0f + new Vector3(slant.X, 0, slant.Z) * topCentre.Y;
                var half = new Vector3(1.3f, 0, 2.2f);
                Vector3[] top = { topCentre + new Vector3(-half.X, 0, -half.Z), topCentre + new Vector3(half.X, 0, -half.Z), topCentre + new Vector3(half.X, 0, half.Z), topCentre + new Vector3(-half.X, 0, half.Z) };
                Vector3[] bottom = new Vector3[4];
                for (int k = 0; k < 4; k++)
                    bottom[k] = top[k] + (bottomCentre - topCentre) + (top[k] - topCentre) * 0.25f;
                for (int k = 0; k < 4; k++)
                {
                    int k1 = (k + 1) % 4;
                    int first = b.VertexCount;
                    b.CurrentColor = C(0.7f, 0.68f, 0.6f);
                    b.Vertex(top[k], Vector3.UnitY);
                    b.Vertex(top[k1], Vector3.UnitY);
                    b.CurrentColor = C(0.05f, 0.05f, 0.04f);
                    b.Vertex(bottom[k1], Vector3.UnitY);
                    b.Vertex(bottom[k], Vector3.UnitY);
                    var mid = (top[k] + top[k1]) * 0.5f;
                    var outward = mid - topCentre;
                    Tri(b, first, top[k], first + 1, top[k1], first + 2, bottom[k1], outward);
                    Tri(b, first, top[k], first + 2, bottom[k1], first + 3, bottom[k], outward);
                }
            }
        }
        return b.Build("Shafts");
    }
}
