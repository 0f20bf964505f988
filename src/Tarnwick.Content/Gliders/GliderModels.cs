/*
 * Builds glider meshes in code, from tables of cross-sections for cockpits and from code names for
 * wings, fins and boosters. Fuselage and Part are the ways in: they ask the cache first, and on a
 * miss run a builder that gathers lofts, tubes and primitives into one mesh. Colour is chosen
 * during that build by paint callbacks, so it is part of the mesh. CockpitDesign.At ties the hull
 * together: canopy, paint and trim ask it for the section at a depth, which needs stations sorted
 * by rising Z, tail first.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Meshes.MeshKit;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Gliders;

/// <summary>One cross-section of a fuselage, nose toward +z.</summary>
internal readonly record struct Station(float Z, float HalfWidth, float HalfHeight, float CentreY);

/// <summary>Shape, paint, slot layout and authored values of one cockpit.</summary>
internal sealed record CockpitDesign(
    string Code, string Family, Livery Livery, Station[] Stations, int Segments, float Exponent,
    float CanopyFrom, float CanopyTo, float CanopyHalfWidth, float CanopyHalfHeight,
    float FrontZ, float BackZ, float[] BoosterX, float BoosterZ,
    float Resistance, float Lift, float MaxHealth,
    string PartFamily, string[] Boosters)
{
    /// <summary>The section at depth z, interpolated between stations.</summary>
    public Station At(float z)
    {
        var s = Stations;
        // At or behind the tail the tail section comes back unchanged, so its Z is the station's
        // own and not z. The array needs at least one station.
        if (z <= s[0].Z)
            return s[0];
        // The first station at or beyond z closes the interval, which works only while Z rises
        // along the array. Station 0 is already handled, so i - 1 is a valid index.
        for (int i = 1; i < s.Length; i++)
        {
            if (z <= s[i].Z)
            {
                // With stations at z = -1 and z = 1 and half-widths 0.2 and 0.6, z = 0 gives t =
                // 0.5 and a half-width of 0.4. Here z lies above the previous Z, so the divisor is
                // above zero.
                float t = (z - s[i - 1].Z) / (s[i].Z - s[i - 1].Z);
                var a = s[i - 1];
                var b = s[i];
                return new(z, a.HalfWidth + (b.HalfWidth - a.HalfWidth) * t, a.HalfHeight + (b.HalfHeight - a.HalfHeight) * t, a.CentreY + (b.CentreY - a.CentreY) * t);
            }
        }
        // Beyond the nose the last section is held, so a depth past either end is clamped and
        // never extrapolated.
        return s[^1];
    }

    /// <summary>
    /// Stations run tail to nose, so the ends of the array are the ends of the hull. Reversing the
    /// array would swap these two and break At.
    /// </summary>
    public float TailZ => Stations[0].Z;
    public float NoseZ => Stations[^1].Z;
}

/// <summary>The generated meshes of every cockpit and part, each built once and shared by all copies.</summary>
internal static class GliderModels
{
    /// <summary>
    /// Entries are never removed, so a mesh stays referenced once it is built.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Two threads that miss together may each create a Lazy, but both receive the stored one, and
    /// its default mode runs build once. A build that throws is remembered too: later calls with
    /// that key rethrow the exception.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> build) => Cache.GetOrAdd(key, _ => new Lazy<Mesh>(build)).Value;

    /// <summary>
    /// The key holds the code alone, so a second design with the same Code would get the first
    /// one's mesh, whatever its stations or livery.
    /// </summary>
    public static Mesh Fuselage(CockpitDesign d) => Cached("C:" + d.Code, () => BuildFuselage(d));

    /// <summary>
    /// A dot marks a surface such as "BW.Eagle"; a name without one, such as "fireBoost", goes to
    /// the booster builder. The prefix keeps parts and cockpits apart in the shared cache.
    /// </summary>
    public static Mesh Part(string codeName) => Cached("P:" + codeName, () => codeName.Contains('.') ? BuildSurface(codeName) : BuildBooster(codeName));

    private static Mesh BuildFuselage(CockpitDesign d)
    {
        var b = new MeshFactory.Builder();
        var rings = d.Stations.Select(s => Section(s.Z, s.HalfWidth, s.HalfHeight, s.CentreY, d.Segments, d.Exponent)).ToList();
        Loft(b, rings, FuselagePaint(d));

        // The canopy: a blister sunk into the spine.
        var canopy = new List<Ring>();
        const int steps = 7;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float z = d.CanopyFrom + (d.CanopyTo - d.CanopyFrom) * t;
            var s = d.At(z);
            // Blunt at the back, a long slope to the front, like a real bubble canopy.
            float k = MathF.Pow(MathF.Max(MathF.Sin(MathF.PI * MathF.Pow(t, 0.75f)), 0f), 0.55f);
            // k peaks where t^0.75 is 0.5, at t of about 0.4, and falls to 0 at both ends, where
            // the 0.01 floor keeps the rings from collapsing to a point. The Max around the sine
            // matters at t = 1: the sine of a rounded pi can fall just below 0, and a fractional
            // power of that is NaN.
            float hw = MathF.Max(d.CanopyHalfWidth * k, 0.01f);
            float hh = MathF.Max(d.CanopyHalfHeight * k, 0.01f);
            // The ring's centre lies 0.78 of a half-height above the hull's centre, still below
            // the spine, so the blister is rooted in the body and follows its rise and fall.
            canopy.Add(Section(z, hw, hh, s.CentreY + s.HalfHeight * 0.78f, 10));
        }
        // Index 0 and index steps - 1, which is 6, pick out the two ends for the frame colour; the
        // stretch between them is glass.
        Loft(b, canopy, (c, ring) => ring == 0 || ring == steps - 1 ? Frame : Glass);

        // The extras go into the same builder before Build, so hull, canopy and trim become one
        // mesh under one cache entry.
        FuselageExtras(b, d);
        return b.Build(d.Code);
    }

    private static Paint FuselagePaint(CockpitDesign d)
    {
        var main = d.Livery.MainC;
        var under = d.Livery.UnderC;
        var accent = d.Livery.AccentC;
        // This picks a callback and paints nothing itself. The callbacks decide from the point c
        // and ignore the ring index, and within each one the first matching test wins.
        return d.Code switch
        {
            // Red nose and spine, white belly: the trainer look.
            "C.Slipper" => (c, _) =>
            {
                var s = d.At(c.Z);
                // The nose test comes first, so the front 0.7 units take main on the underside
                // too. After it, points over a fifth of a half-height above centre, or within 0.9
                // of the tail, also take main.
                if (c.Z > d.NoseZ - 0.7f)
                    return main;
                return c.Y > s.CentreY + s.HalfHeight * 0.2f || c.Z < d.TailZ + 0.9f ? main : under;
            },
            // A segmented abdomen: dark bands every few tenths toward the tail.
            "C.Dragonfly" => (c, _) =>
            {
                var s = d.At(c.Z);
                // Floor and the low bit alternate bands 0.45 long: z = -0.6 gives -2, even, so
                // main; z = -1 gives -3, odd, so accent. The mask also works on negative numbers,
                // where % 2 would give -1.
                if (c.Z < -0.5f)
                    return ((int)MathF.Floor(c.Z / 0.45f) & 1) == 0 ? main : accent;
                return c.Y > s.CentreY - s.HalfHeight * 0.3f ? main : under;
            },
            "C.Butterfly" => (c, _) =>
            {
                // Floor keeps the bands equal across z = 0: -0.2 falls in band -1 and 0.2 in band
                // 0, while a plain cast would put both in band 0 and double its length.
                if (c.Z < 1.2f)
                    return ((int)MathF.Floor(c.Z / 0.5f) & 1) == 0 ? main : under;
                return accent;
            },
            // Diagonal stripes wound around the flat body.
            "C.Ribbon" => (c, _) => ((int)MathF.Floor((c.Z + c.X * 0.8f) / 0.38f) & 1) == 0 ? main : under,
            "C.Barrel" => (c, _) => c.Z > d.NoseZ - 0.3f ? accent : main,
            _ => (c, _) =>
            {
                var s = d.At(c.Z);
                if (c.Z > d.NoseZ - 0.45f)
                    return accent;
                // Height as a share of the half-height, 0 at the centre and 1 at the top; the
                // floor avoids dividing by zero. The next test paints a stripe from -0.21 to 0.11
                // and must precede the split at 0, which would otherwise claim those points.
                float rel = (c.Y - s.CentreY) / MathF.Max(s.HalfHeight, 0.01f);
                if (MathF.Abs(rel + 0.05f) < 0.16f)
                    return accent;
                return rel > 0f ? main : under;
            },
        };
    }

    private static void FuselageExtras(MeshFactory.Builder b, CockpitDesign d)
    {
        var accent = Solid(d.Livery.AccentC);
        // A design without a case gets just the skid added after the switch. The trim asks At for
        // the hull at its depth, so it follows when stations change.
        switch (d.Code)
        {
            case "C.Barrel":
                // Hoops around the staves.
                foreach (float z in new[] { -1.25f, -0.1f, 1.0f })
                {
                    var s = d.At(z);
                    // The 0.99 puts the hoop's centre line just inside the hull, so the tube is
                    // partly sunk in it. HalfWidth alone sets the radius, which suits a round
                    // section.
                    Tube(b, Hoop(new Vector3(0, s.CentreY, z), Vector3.UnitZ, s.HalfWidth * 0.99f, 18), _ => 0.07f, 6, accent, closedLoop: true);
                }
                break;
            case "C.Grommet":
                {
                    // The eyelet collar that gives the cockpit its name, and a smaller one at the tail.
                    var s = d.At(1.55f);
                    Tube(b, Hoop(new Vector3(0, s.CentreY, 1.55f), Vector3.UnitZ, s.HalfWidth + 0.04f, 20), _ => 0.14f, 8, accent, closedLoop: true);
                    var t = d.At(-1.7f);
                    Tube(b, Hoop(new Vector3(0, t.CentreY, -1.7f), Vector3.UnitZ, t.HalfWidth + 0.02f, 16), _ => 0.08f, 6, accent, closedLoop: true);
                    break;
                }
            case "C.Flourish":
                {
                    // A curled tail in gold, spiralling up and forward over the tail cone.
                    var path = new List<Vector3>();
                    var start = d.At(d.TailZ + 0.5f);
                    for (int i = 0; i <= 22; i++)
                    {
                        // The angle runs from 0 to 1.6 pi, or 288 degrees, while the radius
                        // shrinks from 0.55 to about 0.19, so the path curls inward and does not
                        // close into a ring.
                        float a = i / 22f * 1.6f * MathF.PI;
                        float r = 0.55f * (1f - i / 22f * 0.65f);
                        // r - r cos a is 0 at the start, so the curl leaves the hull at 0.6 of its
                        // half-height. The minus before the sine sends it backwards first and
                        // ahead of its start once a passes pi.
                        path.Add(new Vector3(0, start.CentreY + start.HalfHeight * 0.6f + r - r * MathF.Cos(a), d.TailZ + 0.5f - r * MathF.Sin(a) * 1.2f));
                    }
                    // Dividing by 26 while i ends at 22 leaves 0.08 * 4/26, about 0.012, at the
                    // tip, so the tube thins without reaching zero.
                    Tube(b, path, i => 0.08f * (1f - i / 26f), 6, accent);
                    foreach (float z in new[] { -0.9f, 1.35f })
                    {
                        var s = d.At(z);
                        Tube(b, Hoop(new Vector3(0, s.CentreY, z), Vector3.UnitZ, s.HalfWidth * 1.0f, 20), _ => 0.045f, 5, accent, closedLoop: true);
                    }
                    break;
                }
            case "C.Butterfly":
                {
                    // Antennae curving up and forward from the head, with knobs.
                    var head = d.At(1.9f);
                    foreach (float side in new[] { -1f, 1f })
                    {
                        var path = new List<Vector3>();
                        for (int i = 0; i <= 8; i++)
                        {
                            float t = i / 8f;
                            // As t goes from 0 to 1 the antenna spreads from 0.12 to 0.47
                            // sideways, rises by about 0.72 and gains 0.55 forward. Squaring t
                            // holds the forward bend back until later in the climb.
                            path.Add(new Vector3(side * (0.12f + 0.35f * t), head.CentreY + head.HalfHeight * 0.7f + 0.75f * MathF.Sin(t * 1.3f), 1.9f + 0.55f * t * t));
                        }
                        Tube(b, path, _ => 0.035f, 5, accent);
                        // The scale comes first and the move second; the other way round the move
                        // would be scaled too and the knob would miss the antenna's tip, path[^1].
                        b.Append(MeshFactory.Primitive(Engine.Rendering.PrimitiveType.Sphere), Matrix4x4.CreateScale(0.16f) * Matrix4x4.CreateTranslation(path[^1]), d.Livery.UnderC);
                    }
                    break;
                }
            case "C.Skarvel":
            case "C.Eagle":
                {
                    // Bronze (or black) bands behind the nose and at the wing root.
                    foreach (float z in new[] { d.NoseZ - 0.5f, d.FrontZ - 0.55f })
                    {
                        // One band is measured from the nose and the other from the front wing
                        // mount, so both shift with the design.
                        var s = d.At(z);
                        Tube(b, Hoop(new Vector3(0, s.CentreY, z), Vector3.UnitZ, s.HalfWidth, 16), _ => 0.05f, 5, accent, closedLoop: true);
                    }
                    break;
                }
        }
        // A skid under the cockpit to rest on.
        var low = d.At(d.FrontZ);
        // The skid runs level from FrontZ - 0.9 to FrontZ + 0.5 at the belly height found at
        // FrontZ; the 0.97 sinks its centre slightly into the hull so that no gap shows there.
        b.Append(MeshFactory.Box(new Vector3(0.12f, 0.08f, 1.4f)), Matrix4x4.CreateTranslation(0, low.CentreY - low.HalfHeight * 0.97f, d.FrontZ - 0.2f), Gunmetal);
    }

    /// <summary>Wings, tailplanes and fins: one aerofoil surface along −x.</summary>
    private static Mesh BuildSurface(string codeName)
    {
        // A name without a known family is painted in Slipper colours, while its planform is still
        // looked up by the full code name.
        var family = GliderFamilies.FamilyOf(codeName) ?? "Slipper";
        var livery = GliderFamilies.LiveryOf(family);
        var p = GliderFamilies.PlanformOf(codeName);
        // The dot matters: "SW.Eagle" does not start with "S.", so tailplanes are not taken for
        // fins.
        bool fin = codeName.StartsWith("S.", StringComparison.Ordinal);
        bool bad = codeName == "BW.SlipperBad";
        var b = new MeshFactory.Builder();
        // The tests run in order of priority: fins return at once, and t above 0.84 is accent
        // before the family patches are tried. "BW." surfaces get six stations, others four.
        Wing(b, p, (t, upper) =>
        {
            if (fin)
                return t > 0.78f ? livery.AccentC : livery.MainC;
            if (t > 0.84f)
                return livery.AccentC;
            // On the lower face this is the ordinary colour anyway, so the band shows only on top.
            if (bad && t > 0.3f && t < 0.4f)
                return livery.UnderC;
            if (family == "Butterfly" && upper && t > 0.35f && t < 0.62f)
                return livery.UnderC;
            if (family == "Dragonfly" && upper && t > 0.5f && t < 0.56f)
                return livery.AccentC;
            return upper ? livery.MainC : livery.UnderC;
        }, stations: codeName.StartsWith("BW.", StringComparison.Ordinal) ? 6 : 4);
        return b.Build(codeName);
    }

    /// <summary>Booster pods hang below their attachment point, nose toward +z.</summary>
    private static Mesh BuildBooster(string codeName)
    {
        var b = new MeshFactory.Builder();
        // Height of the pod's axis below the mount. GliderTemplates.PodCentre repeats this number
        // to place the particle effects, so change both together.
        const float y = -0.34f;
        // The pylon to the cockpit's belly.
        b.Append(MeshFactory.Box(new Vector3(0.07f, 0.24f, 0.46f)), Matrix4x4.CreateTranslation(0, -0.1f, 0.02f), Gunmetal);
        var sphere = MeshFactory.Primitive(Engine.Rendering.PrimitiveType.Sphere);
        var cylinder = MeshFactory.Primitive(Engine.Rendering.PrimitiveType.Cylinder);
        var cone = MeshFactory.Primitive(Engine.Rendering.PrimitiveType.Cone);
        switch (codeName)
        {
            case "speedBoost":
                {
                    var red = new Color(0.86f, 0.14f, 0.1f).ToColor32();
                    // Index 0 colours the nose, and 4 and up the nozzle, where the profile narrows
                    // to 0.16 and flares to 0.2 again. Adding a pair to the profile shifts these
                    // indices.
                    Pod(b, y, new[] { (0.85f, 0.03f), (0.72f, 0.13f), (0.5f, 0.2f), (-0.45f, 0.2f), (-0.6f, 0.16f), (-0.78f, 0.2f), (-0.8f, 0.12f) }, 10,
                        (z, ring) => ring == 0 ? red : ring >= 4 ? Gunmetal : BrightSteel);
                    // Glowing exhaust inside the nozzle.
                    b.Append(cone, Matrix4x4.CreateScale(0.22f, 0.3f, 0.22f) * Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, y, -0.86f), new Color(1f, 0.55f, 0.15f).ToColor32());
                    break;
                }
            case "magnetBoost":
                {
                    var red = new Color(0.82f, 0.12f, 0.12f).ToColor32();
                    Pod(b, y, new[] { (0.3f, 0.05f), (0.2f, 0.15f), (-0.5f, 0.15f), (-0.62f, 0.05f) }, 8, (_, _) => Gunmetal);
                    // A horseshoe magnet lying flat, poles pointing forward.
                    var path = new List<Vector3>();
                    for (int i = 0; i <= 4; i++)
                        path.Add(new Vector3(-0.24f, y, 0.85f - 0.1f * i));
                    // Skip(1) here and the start at i = 1 below keep the two joints at z = 0.45
                    // from entering the path twice, which would give the tube a segment of no
                    // length.
                    foreach (var p in Hoop(new Vector3(0, y, 0.45f), Vector3.UnitY, 0.24f, 10, 270f, 90f).Skip(1))
                        path.Add(p);
                    for (int i = 1; i <= 4; i++)
                        path.Add(new Vector3(0.24f, y, 0.45f + 0.1f * i));
                    Tube(b, path, _ => 0.075f, 8, (c, _) => c.Z > 0.72f ? BrightSteel : red);
                    break;
                }
            case "windBoost":
                {
                    var white = new Color(0.92f, 0.94f, 0.96f).ToColor32();
                    var blue = new Color(0.35f, 0.62f, 0.86f).ToColor32();
                    Tube(b, Hoop(new Vector3(0, y - 0.02f, 0f), Vector3.UnitZ, 0.34f, 18), _ => 0.06f, 6, Solid(blue), closedLoop: true);
                    // Duct depth: a second hoop behind the first.
                    Tube(b, Hoop(new Vector3(0, y - 0.02f, -0.14f), Vector3.UnitZ, 0.34f, 18), _ => 0.05f, 6, Solid(blue), closedLoop: true);
                    Pod(b, y - 0.02f, new[] { (0.25f, 0.02f), (0.16f, 0.09f), (-0.3f, 0.09f), (-0.4f, 0.03f) }, 8, (_, ring) => ring == 0 ? blue : white);
                    for (int i = 0; i < 5; i++)
                    {
                        float a = i * MathF.PI * 2f / 5f;
                        // The blade is sized, lifted 0.17 off the axis, pitched half a radian
                        // about its own length, swung to its place 72 degrees from the next, and
                        // moved to the hub last. Moving it to the hub before the swing would turn
                        // it about the wrong centre.
                        var blade = Matrix4x4.CreateScale(0.1f, 0.3f, 0.02f) * Matrix4x4.CreateTranslation(0, 0.17f, 0) * Matrix4x4.CreateRotationY(0.5f)
                            * Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(0, y - 0.02f, 0.05f);
                        b.Append(MeshFactory.Primitive(Engine.Rendering.PrimitiveType.Cube), blade, white);
                    }
                    break;
                }
            case "fireBoost":
                {
                    var orange = new Color(0.95f, 0.45f, 0.1f).ToColor32();
                    Pod(b, y, new[] { (0.6f, 0.04f), (0.5f, 0.14f), (0.1f, 0.17f), (-0.35f, 0.17f), (-0.5f, 0.22f), (-0.62f, 0.27f), (-0.64f, 0.2f) }, 10,
                        (_, ring) => ring == 0 ? Soot : ring >= 3 ? Soot : orange);
                    // Two cones share an axis: this wide orange one, and a narrower yellow one
                    // centred 0.08 further back.
                    b.Append(cone, Matrix4x4.CreateScale(0.42f, 0.6f, 0.42f) * Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, y, -0.92f), orange);
                    b.Append(cone, Matrix4x4.CreateScale(0.24f, 0.5f, 0.24f) * Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, y, -1.0f), new Color(1f, 0.88f, 0.3f).ToColor32());
                    break;
                }
            case "electricBoost":
                {
                    var blue = new Color(0.16f, 0.3f, 0.7f).ToColor32();
                    var copper = new Color(0.8f, 0.46f, 0.2f).ToColor32();
                    var yellow = new Color(1f, 0.86f, 0.15f).ToColor32();
                    Pod(b, y, new[] { (0.55f, 0.04f), (0.45f, 0.14f), (-0.5f, 0.14f), (-0.6f, 0.04f) }, 8, (_, _) => blue);
                    foreach (float z in new[] { 0.25f, 0.0f, -0.25f })
                        Tube(b, Hoop(new Vector3(0, y, z), Vector3.UnitZ, 0.16f, 12), _ => 0.04f, 5, Solid(copper), closedLoop: true);
                    foreach (float side in new[] { -1f, 1f })
                    {
                        var tip = new Vector3(side * 0.3f, y + 0.05f, -0.25f);
                        // The one-radian turn leans the rod towards its ball: from rod centre to
                        // tip is 0.11 across and 0.07 up, about 57 degrees from vertical, which is
                        // one radian. Change tip and angle together.
                        b.Append(cylinder, Matrix4x4.CreateScale(0.035f, 0.2f, 0.035f) * Matrix4x4.CreateRotationZ(-side * 1.0f) * Matrix4x4.CreateTranslation(side * 0.19f, y - 0.02f, -0.25f), Gunmetal);
                        b.Append(sphere, Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(tip), yellow);
                    }
                    break;
                }
            // "waterBoost" ends up here, and so does any other dotless name without a case, so an
            // unknown booster still gets a mesh.
            default:
                {
                    // Water: a round-ended tank, filler cap on top, nozzle at the back.
                    var blue = new Color(0.2f, 0.5f, 0.82f).ToColor32();
                    var pale = new Color(0.75f, 0.88f, 0.96f).ToColor32();
                    var profile = new List<(float, float)>();
                    for (int i = 0; i <= 10; i++)
                    {
                        float a = MathF.PI * i / 10f;
                        float z = 0.6f * MathF.Cos(a);
                        // The power 0.35 keeps the tank nearly full width: at i = 1 the sine is
                        // 0.31, yet the radius is already about 0.15 of 0.22. The Max serves the
                        // last step, where a sine just below 0 would give NaN.
                        float r = 0.22f * MathF.Pow(MathF.Max(MathF.Sin(a), 0f), 0.35f);
                        profile.Add((z, MathF.Max(r, 0.01f)));
                    }
                    Pod(b, y, profile.ToArray(), 10, (c, _) => MathF.Abs(c.Z) < 0.08f ? pale : blue);
                    b.Append(cylinder, Matrix4x4.CreateScale(0.12f, 0.04f, 0.12f) * Matrix4x4.CreateTranslation(0, y + 0.23f, 0.2f), pale);
                    b.Append(MeshFactory.Frustum(0.1f, 0.05f, 0.3f, 8), Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, y, -0.72f), Gunmetal);
                    break;
                }
        }
        return b.Build(codeName);
    }

    /// <summary>A round pod along z at height y from (z, radius) pairs, nose first.</summary>
    private static void Pod(MeshFactory.Builder b, float y, (float z, float r)[] profile, int segments, Paint paint)
    {
        // Equal half-width and half-height make each section round. The pairs run nose to tail,
        // the reverse of a Station array, so a paint's ring index counts from the nose.
        var rings = profile.Select(p => Section(p.z, p.r, p.r, y, segments)).ToList();
        Loft(b, rings, paint);
    }
}
