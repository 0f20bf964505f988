/*
 * Builds hazards as object trees and hands the builder methods to a content registry under fixed
 * paths. A builder makes the root with its trigger volume, adds meshes, solid colliders and
 * particle emitters, and attaches the behaviours once the parts they refer to exist. Materials are
 * created on first use and then shared through static fields. At run time GustPulse turns the
 * wind's current strength into emission rates and animation speed, while SprayFollower turns the
 * spray's particle size into the scale of a mesh. Both capture their starting values in Start, so
 * their public fields must be set before it runs.
 */
using System.Numerics;
using Tarnwick.Content.Effects;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.LevelObjects;

/// <summary>
/// The hazard templates: wind zones, gusty wind, fire, water curtains, fountains, electric
/// machinery and the fog shifter. Sizes are metres at scale 1; each root carries its behaviour and
/// its volume, and its first child points the way it pushes.
/// </summary>
public static class HazardTemplates
{
    /// <summary>
    /// These are the keys Register passes to the registry. The fog shifter sits under "Level/"
    /// while the others sit under "Hazards/", so the prefix alone does not find everything
    /// registered here.
    /// </summary>
    public const string WindZonePath = "Hazards/WindZone";
    public const string GustyWindPath = "Hazards/GustyWind";
    public const string FirePath = "Hazards/Fire";
    public const string WaterCurtainPath = "Hazards/WaterCurtain";
    public const string FountainPath = "Hazards/Fountain";
    public const string ElectricMachinePath = "Hazards/ElectricMachine";
    public const string FogShifterPath = "Level/FogShifter";

    /// <summary>Tag of water volumes: a glider flying in throws up a splash.</summary>
    public const string WaterTag = "Water";

    /// <summary>
    /// Z is the axis the wind blows along. BuildWind derives the emitter radii, the spiral and the
    /// streak lanes from this size, so resizing the zone carries them along, but particle speeds
    /// and lifetimes are fixed numbers and need retuning by hand.
    /// </summary>
    public static readonly Vector3 WindZoneSize = new(24f, 24f, 60f);
    public static readonly Vector3 FireVolumeSize = new(7f, 16f, 7f);
    /// <summary>
    /// The aqueduct, veil, pool, pillars and emitters are placed from X and Y. Z sets only the
    /// depth of the trigger; the stonework and pool have depths of their own.
    /// </summary>
    public static readonly Vector3 CurtainSize = new(20f, 24f, 3f);

    /// <summary>
    /// Passes builder delegates rather than finished objects. The two winds share one builder and
    /// need lambdas to fix its argument; the others match the delegate directly.
    /// </summary>
    public static void Register(ContentRegistry registry)
    {
        registry.RegisterTemplate(WindZonePath, () => BuildWind(gusty: false));
        registry.RegisterTemplate(GustyWindPath, () => BuildWind(gusty: true));
        registry.RegisterTemplate(FirePath, BuildFire);
        registry.RegisterTemplate(WaterCurtainPath, BuildCurtain);
        registry.RegisterTemplate(FountainPath, BuildFountain);
        registry.RegisterTemplate(ElectricMachinePath, BuildMachine);
        registry.RegisterTemplate(FogShifterPath, BuildFogShifter);
    }

    // ---- materials ----

    private static Material? glow, soft, props, swirl, streak, water;

    private static Material Glow => glow ??= EffectKit.Glow("HazardGlow");

    private static Material Soft => soft ??= EffectKit.Soft("HazardSoft");

    /// <summary>Stone, iron, wood: the colours live in the meshes.</summary>
    private static Material Props => props ??= new Material("HazardProps", Color.White) { useVertexColors = true };

    /// <summary>
    /// Additive, so the ribbons brighten whatever lies behind them. The fade towards the ends comes
    /// from the vertex colours Helix writes, which is why vertex colours must stay on.
    /// </summary>
    private static Material Swirl => swirl ??= new Material("WindSwirl", Color.White, ShadingMode.Unlit) { useVertexColors = true, blendMode = BlendMode.Additive };

    private static Material Streak => streak ??= new Material("WindStreak", Color.White, ShadingMode.Unlit) { useVertexColors = true, blendMode = BlendMode.Transparent };

    /// <summary>
    /// BuildCurtain has a local of the same name holding a particle system, so inside that method
    /// the shared material is reached through the Sheet property.
    /// </summary>
    private static Material? sheet;

    /// <summary>Falling or rising water seen as a thin glassy film; its opacity lives in the mesh.</summary>
    private static Material Sheet => sheet ??= new Material("WaterSheet", new Color(0.78f, 0.9f, 1f), ShadingMode.Unlit) { useVertexColors = true, blendMode = BlendMode.Transparent };

    /// <summary>
    /// Unlike the film above, this tint and its 0.75 opacity live in the material, because the pool
    /// and basin meshes are used without vertex colours.
    /// </summary>
    private static Material Water => water ??= new Material("PoolWater", new Color(0.35f, 0.6f, 0.78f, 0.75f)) { blendMode = BlendMode.Transparent };

    // ---- shared pieces ----

    private static GameObject Root(string name, Vector3 size, Vector3 centre, Quaternion push)
    {
        var root = new GameObject(name);
        // Must be created before anything else is parented to the root, since the push direction
        // is defined as the first child. Builders therefore call Root first and add visuals
        // afterwards.
        var direction = new GameObject("Direction", root.transform);
        direction.transform.localRotation = push;
        var box = root.AddComponent<BoxCollider>();
        box.size = size;
        box.center = centre;
        // The volume only detects what enters it. Parts that should block a glider get separate
        // non-trigger boxes from Solid.
        box.isTrigger = true;
        return root;
    }

    /// <summary>
    /// Push and emission run along local +Z, and this turns +Z to +Y. Under an emitter rotated this
    /// way, a child's local Z offset is therefore height; under Down it is depth below the emitter.
    /// </summary>
    private static readonly Quaternion Up = QuaternionMath.Euler(-90f, 0f, 0f);
    private static readonly Quaternion Down = QuaternionMath.Euler(90f, 0f, 0f);

    /// <summary>
    /// Local simulation space makes live particles move with their emitter, which is what carries
    /// the sparks round on the machine's rotor.
    /// </summary>
    private static ParticleSystem Emitter(Transform parent, string name, Material material, Vector3 at, Quaternion rotation) =>
        EffectKit.Emitter(parent, name, material, 2f, at, rotation, loop: true, playOnAwake: true, space: ParticleSystemSimulationSpace.Local);

    // Held at its peak before fading: hazards run steadily rather than dying away.
    private static Gradient Fade(Color from, Color to, float peak, float inAt = 0.1f, float outFrom = 0.6f) =>
        EffectKit.Ramp(from, to, new(0f, 0f), new(peak, inAt), new(peak, outFrom), new(0f, 1f));

    /// <summary>
    /// Adds a mesh that is drawn but has no collision. Anything that should also block needs a
    /// matching Solid call.
    /// </summary>
    private static void Visual(Transform parent, string name, Mesh mesh, Material material, Vector3 at = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }

    /// <summary>
    /// Adds an invisible collider. Its box is sized by hand to fit a mesh drawn by Visual, so when
    /// the mesh changes the box must be changed with it.
    /// </summary>
    private static void Solid(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = centre;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>An animator whose "Speed" the hazard's driver sets, playing one looping clip.</summary>
    private static AnimationDriver Animate(GameObject root, AnimationClip clip, float speed = 1f)
    {
        var controller = new AnimatorController(root.name);
        // The defaults, 1 and 0, play the clip at its normal rate from its start. The state is
        // bound to the same two names below, so a name changed in one place has to change in both.
        controller.AddFloat(AnimationDriver.SpeedParameter, 1f);
        controller.AddFloat(AnimationDriver.OffsetParameter, 0f);
        var state = controller.AddState(clip.name, clip);
        state.speedParameter = AnimationDriver.SpeedParameter;
        state.cycleOffsetParameter = AnimationDriver.OffsetParameter;
        root.AddComponent<Animator>().controller = controller;
        var driver = root.AddComponent<AnimationDriver>();
        driver.animSpeed = speed;
        return driver;
    }

    /// <summary>
    /// Writes steps + 1 keys, with both 0° and 360° present so that the loop closes without a jump.
    /// Steps should be at least 3: with 2, neighbouring keys lie 180° apart and the way round is
    /// ambiguous. Four steps over 5.2 seconds give 90° every 1.3 seconds.
    /// </summary>
    private static (float, Quaternion)[] Spin(Vector3 axis, float seconds, int steps = 4)
    {
        var keys = new (float, Quaternion)[steps + 1];
        for (int i = 0; i <= steps; i++)
            keys[i] = (seconds * i / steps, QuaternionMath.AngleAxis(360f * i / steps, axis));
        return keys;
    }

    // ---- wind ----

    private const int StreakCount = 7;
    /// <summary>
    /// Seconds from one restart of a streak to the next. BuildWind makes the clip two periods long
    /// and AddStreak works out the same length for itself, so the factor of 2 must stay equal in
    /// both.
    /// </summary>
    private const float StreakPeriod = 2.6f;

    private static GameObject BuildWind(bool gusty)
    {
        var size = WindZoneSize;
        var root = Root(gusty ? "GustyWind" : "WindZone", size, Vector3.Zero, Quaternion.Identity);
        // The zone is centred on the root, so air enters at z = -30 and leaves at z = 30. Dust at
        // 15 to 21 metres a second, living 2.8 to 3.6 seconds, covers 42 to about 76 metres, so
        // the slowest specks fade inside the zone and the fastest just beyond it.
        float half = size.Z * 0.5f;
        var tint = gusty ? new Color(0.82f, 0.88f, 0.95f) : new Color(0.95f, 0.98f, 1f);

        // Dust and flecks carried through the zone from its upwind face.
        var dust = Emitter(root.transform, "Particles", Soft, new Vector3(0f, 0f, -half), Quaternion.Identity).Apply(new(
            Lifetime: new(2.8f, 3.6f), Speed: new(15f, 21f), Size: new(0.3f, 0.7f), Colour: new(tint.WithAlpha(0.55f), tint.WithAlpha(0.3f)),
            Max: 260, Rate: 60f, Shape: EmitterShape.Cone(size.X * 0.45f, 3f), ColourOverLife: Fade(Color.White, Color.White, 1f, 0.15f, 0.75f)));
        // Parented to the dust emitter, so a zero offset already puts it on the upwind face.
        var flecks = Emitter(dust.transform, "Flecks", Glow, Vector3.Zero, Quaternion.Identity).Apply(new(
            Lifetime: new(1.8f, 2.4f), Speed: new(24f, 32f), Size: new(0.12f, 0.22f), Colour: new(tint.WithAlpha(0.7f), tint.WithAlpha(0.45f)),
            Max: 160, Rate: 60f, Shape: EmitterShape.Cone(size.X * 0.4f, 2f)));

        // A spiral of air turning about the wind's axis, and streaks racing down it.
        Visual(root.transform, "Swirl", Helix(size.X * 0.3f, size.Z * 0.9f, 2.25f, 1.2f, tint), Swirl);
        // The names of this object and its children form the track paths, such as
        // "Streaks/Streak0", and "Swirl" is animated by name too. Renaming any of them means
        // changing the path as well.
        var streaks = new GameObject("Streaks", root.transform);
        var clip = new AnimationClip("Blow", WrapMode.Loop) { length = StreakPeriod * 2f };
        clip.AddRotationTrack("Swirl", Spin(Vector3.UnitZ, StreakPeriod * 2f));
        // Fixed seeds give each kind of wind its own repeatable layout. The draws run in the order
        // angle, reach, wobble for each streak, so an extra draw or a changed order moves the
        // streaks that follow.
        var random = new RandomSource(gusty ? 77 : 31);
        for (int i = 0; i < StreakCount; i++)
        {
            var go = new GameObject("Streak" + i, streaks.transform);
            var trail = go.AddComponent<TrailRenderer>();
            trail.material = Streak;
            // A streak crosses 60 metres in about 2.6 seconds, or 23 metres a second, so 0.45
            // seconds of trail is roughly 10 metres long.
            trail.time = 0.45f;
            trail.minVertexDistance = 0.8f;
            trail.widthCurve = Curve.Linear(0.35f, 0f);
            trail.colorGradient = EffectKit.Ramp(tint, tint, new(0.75f, 0f), new(0f, 1f));
            float angle = random.Range(0f, MathF.PI * 2f);
            // Lanes lie 3.6 to about 10.1 metres from the axis. Even with the largest wobble of
            // 1.6 added, a streak stays within 11.7, inside the zone's half-width of 12.
            float reach = random.Range(0.15f, 0.42f) * size.X;
            // Phases of 0, 1/7, 2/7 and so on spread the restarts evenly, so the streaks do not
            // all blink out together. The cast matters: integer division would make every phase 0.
            AddStreak(clip, "Streaks/Streak" + i, new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach), half, (float)i / StreakCount, random.Range(0.6f, 1.6f));
        }
        // Called once the clip has its tracks. The steady wind hands the driver to its boost
        // below; the gusty wind leaves it, and GustPulse scales the speed of the Animator added
        // here instead.
        var driver = Animate(root, clip);

        if (gusty)
        {
            var wind = root.AddComponent<EnvironmentPhysicsWind>();
            wind.windSineStrength = 9f;
            wind.windSineFrequency = 1.1f;
            wind.windPerlinNoiseStrength = 6f;
            wind.windPerlinNoiseFrequency = 0.7f;
            var pulse = root.AddComponent<GustPulse>();
            pulse.wind = wind;
            pulse.dust = dust;
            pulse.flecks = flecks;
        }
        else
        {
            var zone = root.AddComponent<EnvironmentBoost>();
            zone.forceStrength = 20f;
            zone.particles = dust;
            zone.animationDriver = driver;
            // A calmed wind's spiral winds in to nothing along with its dust.
            var follow = root.AddComponent<SprayFollower>();
            follow.spray = dust;
            // Looks the spiral up by the exact name given to Visual above, so it must come after
            // that call.
            follow.target = root.transform.Find("Swirl");
            // X and Y shrink while Z keeps its length, so the spiral tightens towards the axis
            // instead of getting shorter.
            follow.axes = new Vector3(1f, 1f, 0f);
        }
        return root;
    }

    /// <summary>
    /// One streak's run down the zone, twice per clip: it starts at <paramref name="phase"/> of the
    /// period, wobbles sideways, and is switched off across the jump back so its trail never spans the zone.
    /// </summary>
    private static void AddStreak(AnimationClip clip, string path, Vector2 lane, float half, float phase, float wobble)
    {
        const int Steps = 12;
        // Seconds hidden on each side of a restart, so a streak is off for 0.08 seconds while its
        // position jumps from the far end back to the start.
        const float Gap = 0.04f;
        float length = StreakPeriod * 2f;
        var positions = new List<(float, Vector3)>();
        var active = new List<(float, bool)>();
        // Maps u from 0 to 1 onto z from -half to half. The sideways wobble makes one full cycle
        // and the vertical one makes one and a half at 60% of the height, so the two drift out of
        // step along the run.
        Vector3 At(float u) => new(lane.X + MathF.Sin(u * MathF.PI * 2f) * wobble, lane.Y + MathF.Cos(u * MathF.PI * 3f) * wobble * 0.6f, -half + 2f * half * u);
        // The first run begins part-way, the wrap falls where the run restarts.
        float start = (1f - phase) * StreakPeriod;
        positions.Add((0f, At(phase)));
        active.Add((0f, true));
        // For phase 0 the wraps fall at 2.6 and 5.2 seconds; for phase 2/7 at about 1.86 and 4.46.
        // The small tolerance admits a wrap that lands on the clip's end despite rounding, which
        // phase 0 needs in order to be hidden before the loop restarts.
        for (float wrap = start; wrap < length + 1e-4f; wrap += StreakPeriod)
        {
            // The clamp matters only for a phase so close to 1 that the first wrap falls within
            // the gap of time zero. With seven streaks the earliest wrap is 2.6 / 7, about 0.37
            // seconds, well clear of it.
            float before = Math.Max(0f, wrap - Gap);
            positions.Add((before, At(1f)));
            active.Add((before, false));
            // Switching on again would fall past the clip's end, so the streak stays hidden and
            // the key at time zero turns it on when the clip loops. Phase 0 leaves here at its
            // second wrap.
            if (wrap + Gap > length)
                break;
            positions.Add((wrap + Gap, At(0f)));
            active.Add((wrap + Gap, true));
            for (int k = 1; k <= Steps; k++)
            {
                float t = wrap + Gap + (StreakPeriod - 2f * Gap) * k / Steps;
                // Stops at the clip's end or at the moment the next wrap hides the streak,
                // whichever is earlier. The pass for that wrap adds its own end key there, so a
                // sample at the same time is not wanted.
                if (t >= Math.Min(length, wrap + StreakPeriod - Gap))
                    break;
                positions.Add((t, At((t - wrap) / StreakPeriod)));
            }
        }
        // Fill the opening run up to its first wrap.
        for (int k = 1; k < Steps; k++)
        {
            float u = phase + (1f - phase) * k / Steps;
            float t = (u - phase) * StreakPeriod;
            // The first wrap already placed the end of the run at start - Gap. A later sample
            // would pull the streak back from the far end while it is being hidden.
            if (t < start - Gap)
                positions.Add((t, At(u)));
        }
        // The opening run's keys were added last, so positions are out of time order until sorted.
        // The on and off keys were added in order and need no sort.
        positions.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        clip.AddPositionTrack(path, DistinctTimes(positions));
        clip.AddActiveTrack(path, active.ToArray());
    }

    /// <summary>
    /// Drops a key less than 0.0001 seconds after the last one kept, so the earlier of two wins. It
    /// compares only with that key, so the list must already be sorted by time.
    /// </summary>
    private static (float, Vector3)[] DistinctTimes(List<(float, Vector3)> keys)
    {
        var result = new List<(float, Vector3)>();
        foreach (var key in keys)
        {
            if (result.Count > 0 && key.Item1 - result[^1].Item1 < 1e-4f)
                continue;
            result.Add(key);
        }
        return result.ToArray();
    }

    /// <summary>A ribbon wound <paramref name="turns"/> times round the z axis, fading out at both ends; seen from both sides.</summary>
    private static Mesh Helix(float radius, float length, float turns, float width, Color tint)
    {
        var b = new MeshFactory.Builder();
        const int Segments = 160;
        for (int strand = 0; strand < 2; strand++)
        {
            // The second strand starts half a turn round, so the two ribbons wind opposite each
            // other like a double helix.
            float offset = strand * MathF.PI;
            for (int side = 0; side < 2; side++)
            {
                // Each side of each strand is a strip with its own vertices, because the two sides
                // need opposite normals. The strip is addressed from this first index, so it must
                // be read before the vertices are added.
                int first = b.VertexCount;
                for (int i = 0; i <= Segments; i++)
                {
                    float s = (float)i / Segments;
                    float a = offset + s * turns * MathF.PI * 2f;
                    var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    float z = -length * 0.5f + length * s;
                    // The sine is squared below, so opacity eases in and out: 0 at the ends, 0.065
                    // a quarter of the way along and 0.13 in the middle. CurrentColor has to be
                    // set before the two vertices that use it.
                    float fade = MathF.Sin(s * MathF.PI);
                    b.CurrentColor = tint.WithAlpha(0.13f * fade * fade).ToColor32();
                    var normal = side == 0 ? radial : -radial;
                    // The ribbon's width runs along the axis, not outwards. Each step adds the
                    // lower vertex and then the upper one, and Strip depends on that pairing.
                    b.Vertex(radial * radius + new Vector3(0, 0, z - width * 0.5f), normal);
                    b.Vertex(radial * radius + new Vector3(0, 0, z + width * 0.5f), normal);
                }
                b.Strip(first, Segments, reversed: side != 0);
            }
        }
        return b.Build("WindSwirl");
    }

    // ---- fire ----

    private static GameObject BuildFire()
    {
        var size = FireVolumeSize;
        // The centre is 2 + 16 / 2 = 10, so the volume spans heights 2 to 18: it starts about
        // level with the bowl's rim and leaves the stand below to the solid box.
        var root = Root("Fire", size, new Vector3(0f, 2f + size.Y * 0.5f, 0f), Up);
        Visual(root.transform, "Brazier", Brazier(), Props);
        Solid(root.transform, "BrazierBody", new Vector3(0f, 1.1f, 0f), new Vector3(3.6f, 2.2f, 3.6f));

        // Dim colours: the flames add up where they overlap and would burn out to white.
        var flames = Emitter(root.transform, "Particles", Glow, new Vector3(0f, 2.1f, 0f), Up).Apply(new(
            Lifetime: new(0.8f, 1.4f), Speed: new(4f, 7.5f), Size: new(1.8f, 3.2f), Colour: new(new Color(0.75f, 0.42f, 0.12f, 0.7f), new Color(0.7f, 0.22f, 0.05f, 0.6f)),
            Max: 260, Rate: 120f, Shape: EmitterShape.Cone(1.4f, 12f), Gravity: -0.25f,
            SizeOverLife: Curve.Linear(1f, 0.25f), ColourOverLife: Fade(new Color(1f, 0.95f, 0.7f), new Color(0.85f, 0.15f, 0.04f), 1f, 0.08f, 0.5f)));
        Emitter(flames.transform, "Embers", Glow, Vector3.Zero, Quaternion.Identity).Apply(new(
            Lifetime: new(1.2f, 2.2f), Speed: new(4f, 8f), Size: new(0.12f, 0.25f), Colour: new(new Color(1f, 0.85f, 0.4f), new Color(1f, 0.4f, 0.1f)),
            Max: 80, Rate: 25f, Shape: EmitterShape.Cone(1f, 20f), ColourOverLife: Fade(Color.White, new Color(1f, 0.3f, 0.1f), 1f, 0.05f, 0.6f)));
        // The flames emitter is turned to face up, so this local Z offset starts the smoke 6
        // metres above it, at a height of 8.1.
        Emitter(flames.transform, "Smoke", Soft, new Vector3(0f, 0f, 6f), Quaternion.Identity).Apply(new(
            Lifetime: new(3f, 4.5f), Speed: new(2.5f, 4f), Size: new(2f, 3.2f), Colour: new(new Color(0.2f, 0.19f, 0.18f, 0.8f), new Color(0.38f, 0.36f, 0.34f, 0.7f)),
            Max: 120, Rate: 22f, Shape: EmitterShape.Cone(1f, 12f),
            SizeOverLife: Curve.Linear(0.7f, 2.8f), ColourOverLife: Fade(Color.White, new Color(0.8f, 0.8f, 0.8f), 0.7f, 0.2f, 0.5f)));

        Damaging(root, EnvironmentDamagebleType.Fire, 8f, 0.6f, flames);
        return root;
    }

    // Fire and water share one behaviour: a push and part damage while the glider is inside.
    private static void Damaging(GameObject root, EnvironmentDamagebleType type, float push, float damage, ParticleSystem particles)
    {
        // The emitter passed in is the hazard's main one, with the secondary sprays parented under
        // it. For the water hazards it is also the emitter SprayFollower watches, so one change of
        // its particle size reaches the film too.
        var hazard = root.AddComponent<EnvironmentDamageble>();
        hazard.type = type;
        hazard.forceStrength = push;
        hazard.forceDamage = damage;
        hazard.particles = particles;
    }

    /// <summary>An iron fire bowl on three legs over a stone plinth, heaped with logs.</summary>
    private static Mesh Brazier()
    {
        var b = new MeshFactory.Builder();
        var cube = MeshFactory.Primitive(PrimitiveType.Cube);
        var cylinder = MeshFactory.Primitive(PrimitiveType.Cylinder);
        b.Append(MeshFactory.Frustum(2.2f, 1.9f, 0.5f, 10), Matrix4x4.CreateTranslation(0f, 0.25f, 0f), StoneDark);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI * 2f / 3f;
            // System.Numerics matrices apply from left to right: scale, tilt, turn about the
            // vertical, then move into place. Moving the translation forward would make the turn
            // swing the leg round the bowl's centre a second time.
            var leg = Matrix4x4.CreateScale(0.18f, 0.65f, 0.18f) * Matrix4x4.CreateRotationZ(0.2f) * Matrix4x4.CreateRotationY(a)
                * Matrix4x4.CreateTranslation(MathF.Cos(a) * 1.1f, 1.1f, MathF.Sin(a) * 1.1f);
            b.Append(cylinder, leg, CastIron);
        }
        b.Append(MeshFactory.Frustum(1.1f, 1.8f, 0.7f, 14), Matrix4x4.CreateTranslation(0f, 1.75f, 0f), CastIron);
        // The rim is 0.12 high around 2.14, so it ends at 2.2, the top of the BrazierBody box; the
        // bowl's top radius of 1.8 is that box's half-width. Change them together.
        b.Append(MeshFactory.Frustum(1.82f, 1.86f, 0.12f, 14), Matrix4x4.CreateTranslation(0f, 2.14f, 0f), CoolSteel);
        for (int i = 0; i < 5; i++)
        {
            // Each log is turned 1.1 radians further and laid 0.08 higher than the last, so the
            // five cross in a heap instead of lying inside one another.
            float a = i * 1.1f;
            var log = Matrix4x4.CreateScale(0.32f, 1.3f, 0.32f) * Matrix4x4.CreateRotationZ(MathF.PI / 2 - 0.35f) * Matrix4x4.CreateRotationY(a)
                * Matrix4x4.CreateTranslation(0f, 2.25f + 0.08f * i, 0f);
            b.Append(cylinder, log, i % 2 == 0 ? Firewood : Charcoal);
        }
        b.Append(cube, Matrix4x4.CreateScale(1.4f, 0.2f, 1.4f) * Matrix4x4.CreateTranslation(0f, 2.15f, 0f), Charcoal);
        return b.Build("Brazier");
    }

    // ---- water ----

    private static GameObject BuildCurtain()
    {
        var size = CurtainSize;
        var root = Root("WaterCurtain", size, new Vector3(0f, size.Y * 0.5f, 0f), Down);
        root.tag = WaterTag;
        float top = size.Y;
        Visual(root.transform, "Aqueduct", Aqueduct(size), Props);
        // Half the curtain plus half a pillar, 10 + 0.9, which puts the pillars' inner faces
        // exactly at the curtain's edges. Aqueduct repeats this sum for the mesh, so the two must
        // agree.
        float pillarX = size.X * 0.5f + 0.9f;
        // The box is 26 tall around height 12, so it runs from -1 to 25: it sinks below the base
        // and overlaps the channel, which spans 24 to 26, leaving no gap at either end.
        Solid(root.transform, "LeftPillar", new Vector3(-pillarX, top * 0.5f, 0f), new Vector3(1.8f, top + 2f, 3.4f));
        Solid(root.transform, "RightPillar", new Vector3(pillarX, top * 0.5f, 0f), new Vector3(1.8f, top + 2f, 3.4f));
        Solid(root.transform, "Channel", new Vector3(0f, top + 1f, 0f), new Vector3(size.X + 5.4f, 2f, 3.6f));
        Visual(root.transform, "Pool", MeshFactory.Box(new Vector3(size.X + 2f, 0.3f, 6f)), Water, new Vector3(0f, 0.15f, 0f));

        // A thin translucent sheet behind the spray; it draws up into the channel as the curtain is calmed.
        var veil = new GameObject("Veil", root.transform);
        // The pivot sits at the top edge and the mesh hangs below it, so shrinking the Y scale
        // lifts the bottom edge towards the channel.
        veil.transform.localPosition = new Vector3(0f, top - 0.1f, 0f);
        Visual(veil.transform, "Sheet", Veil(size.X, top - 0.2f), Sheet);

        // The sheet: a disc emitter flattened to a line along the channel's lip, pouring down.
        var sheet = Emitter(root.transform, "Particles", Soft, new Vector3(0f, top - 0.2f, 0f), Down).Apply(new(
            Lifetime: new(1.4f, 1.7f), Speed: new(7f, 10f), Size: new(1.4f, 2.4f), Colour: new(new Color(0.88f, 0.95f, 1f, 0.4f), new Color(0.62f, 0.8f, 0.96f, 0.32f)),
            Max: 700, Rate: 360f, Shape: EmitterShape.Cone(size.X * 0.5f, 2f), Gravity: 0.8f,
            SizeOverLife: Curve.Linear(0.7f, 1.4f), ColourOverLife: Fade(Color.White, Color.White, 1f, 0.05f, 0.8f)));
        // The emitter faces down, so its local Y is the curtain's depth. A radius of 10 becomes
        // 0.8 each way in depth while the width stays whole, and child emitters inherit the
        // squash.
        sheet.transform.localScale = new Vector3(1f, 0.08f, 1f);
        Emitter(sheet.transform, "Glints", Glow, Vector3.Zero, Quaternion.Identity).Apply(new(
            Lifetime: new(1.2f, 1.5f), Speed: new(9f, 12f), Size: new(0.2f, 0.4f), Colour: new(new Color(0.8f, 0.9f, 1f, 0.6f), new Color(0.6f, 0.8f, 1f, 0.4f)),
            Max: 160, Rate: 90f, Shape: EmitterShape.Cone(size.X * 0.5f, 1f), Gravity: 0.8f));

        // Under the squashed sheet: turned to face up, and thickened back to the curtain's depth.
        Splashes(sheet.transform, new Vector3(0f, 0f, top - 0.6f), QuaternionMath.Euler(180f, 0f, 0f), new Vector3(1f, 4f, 1f), size.X * 0.45f);

        // The axes are left at their default of Y alone, so the film keeps its full width as it
        // draws up.
        var follow = root.AddComponent<SprayFollower>();
        follow.spray = sheet;
        follow.target = veil.transform;

        Damaging(root, EnvironmentDamagebleType.Water, 12f, 0.4f, sheet);
        return root;
    }

    /// <summary>Spray thrown up where the water lands; placed in the emitter's own (possibly squashed) axes.</summary>
    private static void Splashes(Transform parent, Vector3 at, Quaternion rotation, Vector3 scale, float radius)
    {
        var splash = Emitter(parent, "Splash", Soft, at, rotation).Apply(new(
            Lifetime: new(0.8f, 1.4f), Speed: new(2f, 5f), Size: new(1.2f, 2.4f), Colour: new(new Color(0.92f, 0.96f, 1f, 0.55f), new Color(0.8f, 0.9f, 1f, 0.35f)),
            Max: 160, Rate: 70f, Shape: EmitterShape.Cone(radius, 35f), Gravity: 0.5f,
            SizeOverLife: Curve.Linear(0.6f, 1.6f), ColourOverLife: Fade(Color.White, Color.White, 1f, 0.1f, 0.5f)));
        // For the curtain, 4 times the parent's 0.08 gives 0.32, so a radius of 9 reaches 2.88
        // metres in depth and stays inside the pool's half-depth of 3. The fountain's jet is not
        // squashed, so it passes a scale of one.
        splash.transform.localScale = scale;
    }

    /// <summary>
    /// A sheet hanging down from its top edge, streaked by columns of uneven opacity and fading out at
    /// the bottom; seen from both sides.
    /// </summary>
    private static Mesh Veil(float width, float height)
    {
        const int Columns = 28, Rows = 6;
        var b = new MeshFactory.Builder();
        var random = new RandomSource(5150);
        // One opacity per column, drawn before either side is built, so each streak runs the full
        // height and front and back match.
        var strength = new float[Columns + 1];
        for (int i = 0; i <= Columns; i++)
            strength[i] = random.Range(0.16f, 0.5f);
        for (int side = 0; side < 2; side++)
        {
            var normal = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            int first = b.VertexCount;
            for (int r = 0; r <= Rows; r++)
            {
                float v = (float)r / Rows;
                // The first factor fades the bottom 40%, the second the very top. With six rows
                // the results are 0 at the top edge, 1 from 1/6 to 3/6, about 0.93 at 4/6, 0.38 at
                // 5/6 and 0 at the bottom. Fewer rows would make the fade coarser.
                float fade = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(1f, 0.6f, v)) * Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0f, 0.05f, v));
                for (int c = 0; c <= Columns; c++)
                {
                    float u = (float)c / Columns;
                    b.CurrentColor = new Color(1f, 1f, 1f, strength[c] * fade).ToColor32();
                    b.Vertex(new Vector3((u - 0.5f) * width, -v * height, 0f), normal);
                }
            }
            for (int r = 0; r < Rows; r++)
            {
                for (int c = 0; c < Columns; c++)
                {
                    // Vertices are stored row by row with Columns + 1 in each, so adding 29
                    // reaches the vertex directly below.
                    int a = first + r * (Columns + 1) + c;
                    int below = a + Columns + 1;
                    // The two sides share positions but wind their triangles in opposite orders,
                    // so each faces along its own normal.
                    if (side == 0)
                    {
                        b.Triangle(a, a + 1, below + 1);
                        b.Triangle(a, below + 1, below);
                    }
                    else
                    {
                        b.Triangle(a, below + 1, a + 1);
                        b.Triangle(a, below, below + 1);
                    }
                }
            }
        }
        return b.Build("WaterVeil");
    }

    /// <summary>A widening tube rising from its base, fading out towards the top.</summary>
    private static Mesh Column(float bottomRadius, float topRadius, float height)
    {
        const int Segments = 16, Rings = 6;
        var b = new MeshFactory.Builder();
        int first = b.VertexCount;
        for (int r = 0; r <= Rings; r++)
        {
            float v = (float)r / Rings;
            float radius = Mathf.Lerp(bottomRadius, topRadius, v);
            // Opacity is 0.6 at the base, 0.45 halfway up and 0 at the top; squaring v keeps the
            // lower part dense and fades it late.
            b.CurrentColor = new Color(1f, 1f, 1f, 0.6f * (1f - v * v)).ToColor32();
            // Runs one past Segments, repeating the first vertex at the seam, so the last quad can
            // use i + 1 without wrapping. Each ring therefore holds 17 vertices, the stride used
            // below.
            for (int i = 0; i <= Segments; i++)
            {
                float a = i * MathF.PI * 2f / Segments;
                var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                b.Vertex(d * radius + new Vector3(0f, v * height, 0f), d);
            }
        }
        for (int r = 0; r < Rings; r++)
        {
            for (int i = 0; i < Segments; i++)
            {
                int a = first + r * (Segments + 1) + i;
                int up = a + Segments + 1;
                // Angle grows to the left seen from outside, as the engine's own cylinders wind.
                b.Triangle(a + 1, up + 1, up);
                b.Triangle(a + 1, up, a);
            }
        }
        return b.Build("WaterColumn");
    }

    /// <summary>Two stone pillars carrying a channel whose lip the water pours over.</summary>
    private static Mesh Aqueduct(Vector3 size)
    {
        var b = new MeshFactory.Builder();
        float top = size.Y;
        float pillarX = size.X * 0.5f + 0.9f;
        foreach (float side in new[] { -1f, 1f })
        {
            b.Append(MeshFactory.Box(new Vector3(1.8f, top + 2f, 3.4f)), Matrix4x4.CreateTranslation(side * pillarX, top * 0.5f, 0f), Stone);
            b.Append(MeshFactory.Box(new Vector3(2.4f, 0.8f, 4f)), Matrix4x4.CreateTranslation(side * pillarX, 0.4f, 0f), StoneDark);
        }
        b.Append(MeshFactory.Box(new Vector3(size.X + 5.4f, 1.2f, 3.6f)), Matrix4x4.CreateTranslation(0f, top + 0.6f, 0f), Stone);
        // The two side walls stand on the channel floor, which ends at height 25.2, and their
        // outer faces are flush with its 3.6 depth, leaving a trough 2.6 wide between them.
        b.Append(MeshFactory.Box(new Vector3(size.X + 5.4f, 0.9f, 0.5f)), Matrix4x4.CreateTranslation(0f, top + 1.65f, -1.55f), StoneDark);
        b.Append(MeshFactory.Box(new Vector3(size.X + 5.4f, 0.9f, 0.5f)), Matrix4x4.CreateTranslation(0f, top + 1.65f, 1.55f), StoneDark);
        b.Append(MeshFactory.Box(new Vector3(size.X + 2.2f, 0.6f, 6.4f)), Matrix4x4.CreateTranslation(0f, 0.1f, 0f), StoneDark);
        return b.Build("Aqueduct");
    }

    private static GameObject BuildFountain()
    {
        const float Height = 24f;
        var root = new GameObject("Fountain") { tag = WaterTag };
        // Root makes only box volumes, so the fountain repeats its steps with a capsule. The
        // direction must still be the first child.
        var direction = new GameObject("Direction", root.transform);
        direction.transform.localRotation = Up;
        var column = root.AddComponent<CapsuleCollider>();
        column.isTrigger = true;
        column.radius = 3f;
        column.height = Height;
        // The centre is at height 13, so the 24 metre column runs from 1 to 25, starting just
        // above the basin's water.
        column.center = new Vector3(0f, Height * 0.5f + 1f, 0f);

        Visual(root.transform, "Basin", Basin(), Props);
        Visual(root.transform, "Water", MeshFactory.Cylinder(4.6f, 0.2f, 24), Water, new Vector3(0f, 0.85f, 0f));
        Solid(root.transform, "Pedestal", new Vector3(0f, 1.3f, 0f), new Vector3(1.4f, 2.6f, 1.4f));

        // The cap of 600 equals the rate of 200 a second times the longest life of 3 seconds, so a
        // steady jet is not thinned by it. Raise the cap along with either of the others.
        var jet = Emitter(root.transform, "Particles", Soft, new Vector3(0f, 2.7f, 0f), Up).Apply(new(
            Lifetime: new(2.6f, 3f), Speed: new(18f, 21f), Size: new(0.7f, 1.2f), Colour: new(new Color(0.9f, 0.96f, 1f, 0.6f), new Color(0.65f, 0.82f, 0.96f, 0.5f)),
            Max: 600, Rate: 200f, Shape: EmitterShape.Cone(0.3f, 5f), Gravity: 0.85f,
            SizeOverLife: Curve.Linear(0.6f, 1.8f), ColourOverLife: Fade(Color.White, Color.White, 1f, 0.05f, 0.7f)));
        Emitter(jet.transform, "Core", Glow, Vector3.Zero, Quaternion.Identity).Apply(new(
            Lifetime: new(1.6f, 2f), Speed: new(19f, 21f), Size: new(0.35f, 0.6f), Colour: new(new Color(0.6f, 0.75f, 0.9f, 0.5f), new Color(0.5f, 0.7f, 0.9f, 0.35f)),
            Max: 200, Rate: 90f, Shape: EmitterShape.Cone(0.15f, 1.5f), Gravity: 0.85f));

        // The jet faces up, so -1.6 in local Z is below the nozzle: 2.7 - 1.6 = 1.1, just over the
        // water surface at 0.95. No turn is needed, unlike under the downward curtain.
        Splashes(jet.transform, new Vector3(0f, 0f, -1.6f), Quaternion.Identity, Vector3.One, 3.8f);

        // The solid-looking core of the jet, sinking back into the nozzle as the fountain is calmed.
        var stream = new GameObject("Stream", root.transform);
        // Column builds its mesh upwards from its own origin, so shrinking the Y scale pulls the
        // top down from about 19.8 to this point while the base stays put.
        stream.transform.localPosition = new Vector3(0f, 2.8f, 0f);
        Visual(stream.transform, "Column", Column(0.28f, 0.75f, 17f), Sheet);
        var follow = root.AddComponent<SprayFollower>();
        follow.spray = jet;
        follow.target = stream.transform;

        Damaging(root, EnvironmentDamagebleType.Water, 14f, 0.4f, jet);
        return root;
    }

    /// <summary>A round stone basin with a stepped rim and a central pedestal and nozzle.</summary>
    private static Mesh Basin()
    {
        var b = new MeshFactory.Builder();
        b.Append(MeshFactory.Frustum(5.6f, 5.4f, 0.5f, 24), Matrix4x4.CreateTranslation(0f, 0.25f, 0f), StoneDark);
        // An even count keeps the two stones alternating all the way round; an odd one would put
        // two alike side by side where the ring closes.
        const int Blocks = 18;
        for (int i = 0; i < Blocks; i++)
        {
            float a = i * MathF.PI * 2f / Blocks;
            var block = Matrix4x4.CreateScale(0.7f, 0.9f, 1.75f) * Matrix4x4.CreateRotationY(a)
                * Matrix4x4.CreateTranslation(MathF.Sin(a) * 4.9f, 0.75f, MathF.Cos(a) * 4.9f);
            b.Append(MeshFactory.Primitive(PrimitiveType.Cube), block, i % 2 == 0 ? Stone : StoneDark);
        }
        b.Append(MeshFactory.Frustum(0.9f, 0.6f, 2.2f, 12), Matrix4x4.CreateTranslation(0f, 1.6f, 0f), Stone);
        b.Append(MeshFactory.Frustum(1.2f, 1.2f, 0.3f, 12), Matrix4x4.CreateTranslation(0f, 2.45f, 0f), StoneDark);
        b.Append(MeshFactory.Frustum(0.25f, 0.18f, 0.5f, 8), Matrix4x4.CreateTranslation(0f, 2.8f, 0f), Copper);
        return b.Build("Basin");
    }

    // ---- electric machinery ----

    private const float TowerHeight = 18f;
    /// <summary>
    /// Distance from the hub to each discharge ball. The trigger, the arms' collider, the crossbar
    /// mesh and the tip emitters use it, so they grow together.
    /// </summary>
    private const float RotorReach = 7f;
    private const float CoilX = 2.3f;
    /// <summary>
    /// Works out to 9.9 + 2.6 = 12.5. It places both the steel balls in the tower mesh and the coil
    /// emitters, which keeps the sparks centred on the balls.
    /// </summary>
    private const float CoilTop = TowerHeight * 0.55f + 2.6f;

    private static GameObject BuildMachine()
    {
        var root = Root("ElectricMachine", new Vector3(2f * RotorReach + 6f, TowerHeight + 8f, 2f * RotorReach + 6f), new Vector3(0f, (TowerHeight + 8f) * 0.5f, 0f), Quaternion.Identity);
        Visual(root.transform, "Tower", Tower(), Props);
        Solid(root.transform, "TowerBody", new Vector3(0f, TowerHeight * 0.5f, 0f), new Vector3(3.2f, TowerHeight, 3.2f));

        // The crossbar on top turns; its ends carry the discharge balls.
        var rotor = new GameObject("Rotor", root.transform);
        rotor.transform.localPosition = new Vector3(0f, TowerHeight + 1.6f, 0f);
        Visual(rotor.transform, "Crossbar", Crossbar(), Props);
        // Parented to the rotor so that the collision turns with the bar. It is 16 long, reaching
        // 1 metre past the centre of each ball.
        Solid(rotor.transform, "Arms", Vector3.Zero, new Vector3(2f * RotorReach + 2f, 1f, 1f));

        // Sparks round the hub and at both balls; they turn with the crossbar and die down with it.
        var sparks = Emitter(rotor.transform, "Particles", Glow, Vector3.Zero, Quaternion.Identity);
        Crackle(sparks, 1.2f, 0.6f);
        Crackle(Emitter(sparks.transform, "TipA", Glow, new Vector3(RotorReach, 0f, 0f), Quaternion.Identity), 1.3f, 1.4f);
        Crackle(Emitter(sparks.transform, "TipB", Glow, new Vector3(-RotorReach, 0f, 0f), Quaternion.Identity), 1.3f, 1.4f);
        // The coil emitters hang from the root, so they stay still while the rotor turns, and they
        // are not under the emitter handed to the trigger below.
        foreach (float side in new[] { -1f, 1f })
            Crackle(Emitter(root.transform, side < 0f ? "CoilLeft" : "CoilRight", Glow, new Vector3(side * CoilX, CoilTop, 0f), Quaternion.Identity), 0.9f, 0.8f);

        var clip = new AnimationClip("Turn", WrapMode.Loop) { length = 3f };
        // The 3 seconds must equal the clip's length, or the turn would be cut off or pause before
        // looping. Eight steps put a key every 45°, 0.375 seconds apart. The path is the rotor
        // object's name.
        clip.AddRotationTrack("Rotor", Spin(Vector3.UnitY, 3f, 8));
        var driver = Animate(root, clip);

        var machine = root.AddComponent<EnvironmentElectricTrigger>();
        machine.type = TriggerType.Stop;
        machine.animationDriver = driver;
        machine.particles = sparks;
        machine.electricPower = 1;
        machine.resumeTime = 2f;
        return root;
    }

    /// <summary>Short, fierce sparks in uneven bursts.</summary>
    private static void Crackle(ParticleSystem ps, float radius, float amount)
    {
        // Each spark cycle lasts 0.9 seconds, and the last burst below comes at 0.73, so a shorter
        // cycle would cut bursts off.
        ps.main.duration = 0.9f;
        // Scales a burst and rounds it, but keeps at least one spark however small the amount. At
        // 0.6 the bursts of 14, 6, 22, 8 and 12 become 8, 4, 13, 5 and 7.
        int Count(int n) => Math.Max(1, (int)MathF.Round(n * amount));
        ps.Apply(new(
            Lifetime: new(0.08f, 0.26f), Speed: new(5f, 13f), Size: new(0.45f, 1.1f), Colour: new(new Color(0.75f, 0.85f, 1f), new Color(1f, 0.95f, 0.55f)),
            Max: 120, Rate: 18f * amount, Shape: EmitterShape.Sphere(radius), SizeOverLife: Curve.Linear(1f, 0.2f),
            Bursts: [new(0f, Count(14)), new(0.17f, Count(6)), new(0.41f, Count(22)), new(0.47f, Count(8)), new(0.73f, Count(12))]));
    }

    /// <summary>A concrete footing, a tapering steel tower with copper coil stacks, and insulators on top.</summary>
    private static Mesh Tower()
    {
        var b = new MeshFactory.Builder();
        b.Append(MeshFactory.Box(new Vector3(5f, 1.6f, 5f)), Matrix4x4.CreateTranslation(0f, 0.8f, 0f), StoneDark);
        b.Append(MeshFactory.Box(new Vector3(5.1f, 0.25f, 5.1f)), Matrix4x4.CreateTranslation(0f, 1.55f, 0f), Warning);
        // Four sides make this a square taper, turned 45° about its own axis before it is lifted.
        // It is 16.4 high around 9.8, so it runs from the footing's top at 1.6 to the tower's full
        // 18.
        b.Append(MeshFactory.Frustum(2.1f, 1.1f, TowerHeight - 1.6f, 4), Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0f, 1.6f + (TowerHeight - 1.6f) * 0.5f, 0f), CoolSteel);
        var cylinder = MeshFactory.Primitive(PrimitiveType.Cylinder);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * CoilX;
            b.Append(MeshFactory.Box(new Vector3(1.6f, 0.4f, 0.5f)), Matrix4x4.CreateTranslation(side * 1.5f, TowerHeight * 0.4f, 0f), CastIron);
            b.Append(cylinder, Matrix4x4.CreateScale(0.9f, 2.2f, 0.9f) * Matrix4x4.CreateTranslation(x, TowerHeight * 0.55f, 0f), CastIron);
            // Eight copper rings 0.48 apart, from height 8.2 to 11.56, which leaves room for the
            // ball at 12.5.
            for (int i = 0; i < 8; i++)
                b.Append(cylinder, Matrix4x4.CreateScale(1.15f, 0.16f, 1.15f) * Matrix4x4.CreateTranslation(x, TowerHeight * 0.55f - 1.7f + i * 0.48f, 0f), Copper);
            b.Append(MeshFactory.Sphere(0.7f, 12, 8), Matrix4x4.CreateTranslation(x, CoilTop, 0f), CoolSteel);
        }
        // Four discs, each 0.08 narrower and 0.3 higher than the last, rising to 19.1 just under
        // the rotor's centre at 19.6.
        for (int i = 0; i < 4; i++)
            b.Append(cylinder, Matrix4x4.CreateScale(0.8f - i * 0.08f, 0.18f, 0.8f - i * 0.08f) * Matrix4x4.CreateTranslation(0f, TowerHeight + 0.2f + i * 0.3f, 0f), Porcelain);
        return b.Build("GeneratorTower");
    }

    /// <summary>The turning crossbar: a hub, two arms with insulators and a copper ball at each end.</summary>
    private static Mesh Crossbar()
    {
        // Modelled about the origin with the arms along X, because the rotor turns about its own
        // origin and the tip emitters sit at plus and minus RotorReach on that axis.
        var b = new MeshFactory.Builder();
        var cylinder = MeshFactory.Primitive(PrimitiveType.Cylinder);
        b.Append(cylinder, Matrix4x4.CreateScale(1.4f, 0.5f, 1.4f), CastIron);
        b.Append(MeshFactory.Box(new Vector3(2f * RotorReach, 0.5f, 0.6f)), Matrix4x4.Identity, CoolSteel);
        b.Append(MeshFactory.Box(new Vector3(2f * RotorReach - 2f, 0.15f, 0.9f)), Matrix4x4.CreateTranslation(0f, 0.3f, 0f), Warning);
        foreach (float side in new[] { -1f, 1f })
        {
            // The quarter turn about Z lays the discs' axis along the arm, so they thread onto it
            // at 5.4, 5.7 and 6 metres from the hub, just short of the ball.
            for (int i = 0; i < 3; i++)
                b.Append(cylinder, Matrix4x4.CreateScale(0.7f, 0.12f, 0.7f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * (RotorReach - 1.6f + i * 0.3f), 0f, 0f), Porcelain);
            b.Append(MeshFactory.Sphere(0.8f, 14, 10), Matrix4x4.CreateTranslation(side * RotorReach, 0f, 0f), Copper);
        }
        return b.Build("Crossbar");
    }

    // ---- fog ----

    private static GameObject BuildFogShifter()
    {
        // Made without Root, because the fog shifter pushes nothing and so has no direction child.
        // Its volume is a thin upright slab, 80 by 80 and 6 deep.
        var root = new GameObject("FogShifter");
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(80f, 80f, 6f);
        box.isTrigger = true;
        var fog = root.AddComponent<FogShifter>();
        fog.fogColor = new Color(0.72f, 0.76f, 0.8f);
        fog.fogStartDistance = 20f;
        fog.fogEndDistance = 400f;
        fog.shiftTime = 1.5f;
        return root;
    }
}

/// <summary>Makes a gusty wind's dust and streaks swell and die down with the push it gives.</summary>
public sealed class GustPulse : Behaviour
{
    /// <summary>
    /// BuildWind sets these three. Without a wind, Update does nothing; a missing emitter is simply
    /// skipped.
    /// </summary>
    public EnvironmentPhysicsWind? wind;
    public ParticleSystem? dust;
    public ParticleSystem? flecks;

    [NonSerialized] private Animator? animator;
    [NonSerialized] private float dustRate;
    [NonSerialized] private float fleckRate;
    [NonSerialized] private float peak = 1f;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        // The authored rates are kept once, because Update overwrites the same properties. Scaling
        // from the current value instead would compound frame after frame.
        dustRate = dust != null ? dust.emission.rateOverTime : 0f;
        fleckRate = flecks != null ? flecks.emission.rateOverTime : 0f;
        // With the strengths BuildWind sets, this is 1.5 x 9 + 0.5 x 6 = 16.5. The floor of 0.01
        // keeps the division in Update valid when both strengths are zero. It is worked out once,
        // so later changes to the strengths do not move it.
        if (wind != null)
            peak = MathF.Max(0.01f, 1.5f * wind.windSineStrength + 0.5f * wind.windPerlinNoiseStrength);
    }

    protected override void Update()
    {
        if (wind == null)
            return;
        // A strength of 8.25 against a peak of 16.5 gives 0.5. Negative strengths count as 0 and
        // anything over the peak as 1.
        float share = Mathf.Clamp01(wind.currentStrength / peak);
        // Runs from 0.15 to 1.5 times the authored rate, or 9 to 90 a second for a rate of 60, so
        // some dust still drifts in a lull.
        if (dust != null)
            dust.emission.rateOverTime = dustRate * (0.15f + 1.35f * share);
        // With no base amount, the flecks stop entirely in a lull and reach 1.5 times their rate
        // at full strength.
        if (flecks != null)
            flecks.emission.rateOverTime = fleckRate * share * 1.5f;
        // Ranges from 0.1 to 1.7, so the spiral and streaks slow to a crawl but never freeze. This
        // is the Animator's own speed, separate from the "Speed" parameter on its state.
        if (animator != null)
            animator.speed = 0.1f + 1.6f * share;
    }
}

/// <summary>
/// Keeps a hazard's solid-looking parts (a water film, the wind's spiral) in step with its spray: as
/// calming shrinks the spray, the part shrinks along <see cref="axes"/> and finally hides.
/// </summary>
public sealed class SprayFollower : Behaviour
{
    public ParticleSystem? spray;
    /// <summary>
    /// The builders put this behaviour on the root and point it at a child, so hiding the target
    /// does not switch off the object whose Update has to show it again.
    /// </summary>
    public Transform? target;
    /// <summary>1 on each axis that shrinks with the spray, 0 on the ones that keep their size.</summary>
    public Vector3 axes = Vector3.UnitY;

    [NonSerialized] private float initSize;
    [NonSerialized] private Vector3 initScale = Vector3.One;

    protected override void Start()
    {
        // The largest starting particle size at full strength, against which later sizes are
        // measured, so it has to be read before anything shrinks the spray. Without a spray it is
        // 0, and Update then leaves the target alone.
        initSize = spray != null ? spray.main.startSize.constantMax : 0f;
        if (target != null)
            initScale = target.localScale;
    }

    protected override void Update()
    {
        if (spray == null || target == null || initSize <= 0f)
            return;
        // The clamp keeps the part from growing past its built size if the spray becomes larger
        // than it began.
        float share = Mathf.Clamp01(spray.main.startSize.constantMax / initSize);
        // An axis of 1 is scaled by the share and an axis of 0 is left alone: a share of 0.25 with
        // axes (1, 1, 0) gives (0.25, 0.25, 1) times the first scale. Starting from initScale each
        // time keeps the shrink from compounding.
        target.localScale = initScale * (Vector3.One - axes * (1f - share));
        // Below 1% the part is hidden rather than drawn as a sliver, and it returns once the spray
        // grows again. For the curtain, whose largest drop is 2.4, that is at a size of 0.024.
        bool shown = share > 0.01f;
        if (target.gameObject.activeSelf != shown)
            target.gameObject.SetActive(shown);
    }
}
