using System.Numerics;
using Tarnwick.Content.Effects;
using Tarnwick.Content.Gliders;
using Tarnwick.Content.Meshes;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.LevelObjects;

/// <summary>
/// Collectables of the courses and the rock-throwing bombard. Each pickup is a trigger a little
/// larger than its model, a one-shot burst as its first effect, and a "Container" that the pickup
/// spins away on collection, holding a "Model" that idles (spin and bob) on its own animator.
/// Shapes are big and bold so they read from a glider passing at speed.
/// </summary>
public static class PickupTemplates
{
    public const string CoinPath = "Pickups/Coin";
    public const string ScrapPath = "Pickups/Scrap";
    public const string HealthPath = "Pickups/Health";
    public const string SpeedFuelPath = "Pickups/SpeedFuel";
    public const string MagnetFuelPath = "Pickups/MagnetFuel";
    public const string FireFuelPath = "Pickups/FireFuel";
    public const string WindFuelPath = "Pickups/WindFuel";
    public const string ElectricFuelPath = "Pickups/ElectricFuel";
    public const string WaterFuelPath = "Pickups/WaterFuel";
    public const string SecretPath = "Pickups/Secret";
    public const string BlueprintPath = "Pickups/Blueprint";
    public const string ObjectThrowerPath = "Level/ObjectThrower";
    public const string ThrownRockPath = "Level/ThrownRock";

    private static readonly (EPickupType type, string path, Color tint, Action<MeshFactory.Builder> symbol)[] Fuels =
    [
        (EPickupType.SpeedFuel, SpeedFuelPath, new Color(1f, 0.5f, 0.08f), Symbols.Speed),
        (EPickupType.MagnetFuel, MagnetFuelPath, new Color(0.88f, 0.14f, 0.72f), Symbols.Magnet),
        (EPickupType.FireFuel, FireFuelPath, new Color(0.2f, 0.45f, 1f), Symbols.Fire),
        (EPickupType.WindFuel, WindFuelPath, new Color(0.66f, 0.93f, 1f), Symbols.Wind),
        (EPickupType.ElectricFuel, ElectricFuelPath, new Color(1f, 0.86f, 0.12f), Symbols.Electric),
        (EPickupType.WaterFuel, WaterFuelPath, new Color(0.08f, 0.68f, 0.63f), Symbols.Water),
    ];

    public static IEnumerable<string> PickupPaths
    {
        get
        {
            yield return CoinPath;
            yield return ScrapPath;
            yield return HealthPath;
            foreach (var fuel in Fuels)
                yield return fuel.path;
            yield return SecretPath;
            yield return BlueprintPath;
        }
    }

    public static void Register(ContentRegistry registry)
    {
        registry.RegisterTemplate(CoinPath, BuildCoin);
        registry.RegisterTemplate(ScrapPath, BuildScrap);
        registry.RegisterTemplate(HealthPath, BuildHealth);
        foreach (var fuel in Fuels)
        {
            var (type, path, tint, symbol) = fuel;
            registry.RegisterTemplate(path, () => BuildFuel(type, path, tint, symbol));
        }
        registry.RegisterTemplate(SecretPath, BuildSecret);
        registry.RegisterTemplate(BlueprintPath, BuildBlueprint);
        registry.RegisterTemplate(ThrownRockPath, BuildRock);
        registry.RegisterTemplate(ObjectThrowerPath, BuildThrower);
    }

    // ---- palette ----

    private static Color32 C(float r, float g, float b) => new Color(r, g, b).ToColor32();

    private static Color32 Shade(Color c, float f) => new Color(Math.Clamp(c.r * f, 0f, 1f), Math.Clamp(c.g * f, 0f, 1f), Math.Clamp(c.b * f, 0f, 1f)).ToColor32();

    private static Texture2D? sparkle;

    private static Texture2D Sparkle => sparkle ??= BuildSparkle(32);

    private static Material Paint(string name) => new(name, Color.White) { useVertexColors = true };

    private static Material Bright(string name) => new(name, Color.White, ShadingMode.Unlit) { useVertexColors = true };

    // ---- the pickups ----

    private static GameObject BuildCoin()
    {
        var (root, model) = Pickup<PickupObjectController>("Coin", EPickupType.Coin, 1f, new Color(1f, 0.82f, 0.3f), new Color(1f, 0.55f, 0.1f));
        Trigger(root, 1.05f);
        var b = new MeshFactory.Builder();
        // Lathed about y, then turned so the faces look along z, at the glider. Sixteen sides:
        // a course carries a couple of hundred coins, and each side costs every one of them.
        var face = Matrix4x4.CreateFromQuaternion(QuaternionMath.Euler(90f, 0f, 0f));
        Vector2[] profile =
        [
            new(0f, 0.075f), new(0.6f, 0.075f), new(0.63f, 0.115f), new(0.72f, 0.125f), new(0.8f, 0.085f),
            new(0.8f, -0.085f), new(0.72f, -0.125f), new(0.63f, -0.115f), new(0.6f, -0.075f), new(0f, -0.075f),
        ];
        MeshKit.Lathe(b, profile, 16, face, (span, segment) => span switch
        {
            0 or 8 => Gold,
            1 or 2 or 6 or 7 => GoldBright,
            4 => segment % 2 == 0 ? GoldDeep : Gold,
            _ => Gold,
        });
        var star = MeshKit.Star(5, 0.4f, 0.17f, 90f);
        b.CurrentColor = GoldBright;
        MeshKit.Prism(b, star, 0.07f, 0.11f, Matrix4x4.Identity);
        MeshKit.Prism(b, star, -0.11f, -0.07f, Matrix4x4.Identity);
        Render(model, b.Build("Coin"), Paint("Coin"));
        Glow(model, new Color(1f, 0.78f, 0.3f, 0.22f), 2.3f);
        Idle(model, 1.8f, 0.18f, Vector3.UnitY);
        return root;
    }

    private static GameObject BuildScrap()
    {
        var (root, model) = Pickup<PickupObjectController>("Scrap", EPickupType.Scrap, 1f, new Color(0.95f, 0.8f, 0.6f), new Color(0.55f, 0.55f, 0.6f));
        Trigger(root, 1f);
        var b = new MeshFactory.Builder();
        // A big bronze gear with lightening holes and a hub.
        b.CurrentColor = Bronze;
        MeshKit.Prism(b, MeshKit.Gear(12, 0.42f, 0.55f), -0.07f, 0.07f, Matrix4x4.Identity, BronzeDark);
        b.Append(MeshFactory.Cylinder(0.15f, 0.26f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f), SteelDark);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(a) * 0.28f, MathF.Sin(a) * 0.28f, 0f);
            b.Append(MeshFactory.Cylinder(0.075f, 0.16f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), BronzeDark);
        }
        // A steel gear meshing with it, turned off its plane.
        var small = Matrix4x4.CreateFromQuaternion(QuaternionMath.Euler(0f, 55f, 20f)) * Matrix4x4.CreateTranslation(0.42f, 0.34f, 0.12f);
        b.CurrentColor = Steel;
        MeshKit.Prism(b, MeshKit.Gear(8, 0.22f, 0.31f), -0.06f, 0.06f, small, SteelDark);
        b.Append(MeshFactory.Cylinder(0.08f, 0.16f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * small, Grime);
        // A bolt through the hub with its nut, on a slant.
        var bolt = Matrix4x4.CreateFromQuaternion(QuaternionMath.Euler(62f, 0f, -28f)) * Matrix4x4.CreateTranslation(0f, 0f, 0f);
        Vector2[] shaft = [new(0f, 0.55f), new(0.075f, 0.55f), new(0.075f, 0.5f), new(0.085f, 0.47f), new(0.075f, 0.44f), new(0.085f, 0.41f), new(0.075f, 0.38f), new(0.085f, 0.35f), new(0.075f, 0.32f), new(0.075f, -0.4f), new(0f, -0.4f)];
        MeshKit.Lathe(b, shaft, 10, bolt, (span, _) => span is >= 2 and <= 8 ? SteelDark : Steel);
        b.CurrentColor = Steel;
        MeshKit.Prism(b, MeshKit.Star(6, 0.17f, 0.17f, 0f), -0.5f, -0.38f, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * bolt, SteelDark);
        b.CurrentColor = SteelDark;
        MeshKit.Prism(b, MeshKit.Star(6, 0.14f, 0.14f, 30f), 0.34f, 0.44f, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * bolt, Grime);
        Render(model, b.Build("Scrap"), Paint("Scrap"));
        Idle(model, 3.2f, 0.14f, Vector3.Normalize(new Vector3(0.35f, 1f, 0.2f)));
        return root;
    }

    private static GameObject BuildHealth()
    {
        var (root, model) = Pickup<HealthPackController>("Health", EPickupType.Health, 30f, new Color(1f, 0.5f, 0.5f), new Color(1f, 1f, 1f));
        Trigger(root, 1.12f);
        var b = new MeshFactory.Builder();
        b.Append(MeshFactory.Box(new Vector3(1.1f, 1.1f, 1.1f)), Matrix4x4.Identity, Enamel);
        // Soft grey seams on the edges keep the white box readable against cloud.
        var seam = C(0.72f, 0.74f, 0.78f);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int s = 0; s < 4; s++)
            {
                float u = (s & 1) == 0 ? -0.55f : 0.55f, v = (s & 2) == 0 ? -0.55f : 0.55f;
                var size = axis switch { 0 => new Vector3(1.14f, 0.08f, 0.08f), 1 => new Vector3(0.08f, 1.14f, 0.08f), _ => new Vector3(0.08f, 0.08f, 1.14f) };
                var at = axis switch { 0 => new Vector3(0f, u, v), 1 => new Vector3(u, 0f, v), _ => new Vector3(u, v, 0f) };
                b.Append(MeshFactory.Box(size), Matrix4x4.CreateTranslation(at), seam);
            }
        }
        Render(model, b.Build("HealthBox"), Paint("HealthBox"));
        var cross = new MeshFactory.Builder();
        Quaternion[] faces = [Quaternion.Identity, QuaternionMath.Euler(0f, 90f, 0f), QuaternionMath.Euler(0f, 180f, 0f), QuaternionMath.Euler(0f, 270f, 0f), QuaternionMath.Euler(-90f, 0f, 0f)];
        foreach (var q in faces)
        {
            var place = Matrix4x4.CreateTranslation(0f, 0f, 0.565f) * Matrix4x4.CreateFromQuaternion(q);
            cross.Append(MeshFactory.Box(new Vector3(0.74f, 0.24f, 0.04f)), place, Cross);
            cross.Append(MeshFactory.Box(new Vector3(0.24f, 0.74f, 0.04f)), place, Cross);
        }
        var crossObject = new GameObject("Cross", model.transform);
        Render(crossObject, cross.Build("HealthCross"), Bright("HealthCross"));
        Glow(model, new Color(1f, 0.35f, 0.35f, 0.4f), 3f);
        Idle(model, 4f, 0.2f, Vector3.UnitY);
        return root;
    }

    private static GameObject BuildFuel(EPickupType type, string path, Color tint, Action<MeshFactory.Builder> symbol)
    {
        var name = path[(path.IndexOf('/') + 1)..];
        var (root, model) = Pickup<FuelPickupController>(name, type, 2f, Color.Lerp(tint, Color.White, 0.5f), tint);
        Trigger(root, 1.05f);
        var b = new MeshFactory.Builder();
        var body = tint.ToColor32();
        var dark = Shade(tint, 0.55f);
        // An eight-sided can with a flat face forward and back for the emblem.
        Vector2[] can = [new(0f, 0.55f), new(0.3f, 0.55f), new(0.42f, 0.44f), new(0.42f, -0.44f), new(0.3f, -0.55f), new(0f, -0.55f)];
        MeshKit.Lathe(b, can, 8, Matrix4x4.Identity, (span, _) => span is 1 or 3 ? dark : body, -22.5f);
        foreach (float y in new[] { 0.33f, -0.33f })
        {
            Vector2[] band = [new(0.4f, y + 0.045f), new(0.445f, y + 0.045f), new(0.445f, y - 0.045f), new(0.4f, y - 0.045f)];
            MeshKit.Lathe(b, band, 8, Matrix4x4.Identity, (_, _) => Grime, -22.5f);
        }
        b.Append(MeshFactory.Cylinder(0.12f, 0.14f, 12), Matrix4x4.CreateTranslation(0f, 0.6f, 0.14f), Grime);
        b.Append(MeshFactory.Cylinder(0.135f, 0.04f, 12), Matrix4x4.CreateTranslation(0f, 0.66f, 0.14f), SteelDark);
        b.Append(MeshFactory.Box(new Vector3(0.06f, 0.17f, 0.06f)), Matrix4x4.CreateTranslation(-0.17f, 0.62f, -0.13f), Grime);
        b.Append(MeshFactory.Box(new Vector3(0.06f, 0.17f, 0.06f)), Matrix4x4.CreateTranslation(0.17f, 0.62f, -0.13f), Grime);
        b.Append(MeshFactory.Box(new Vector3(0.42f, 0.07f, 0.08f)), Matrix4x4.CreateTranslation(0f, 0.72f, -0.13f), Grime);
        // The emblem's dark plate sits on the flat faces (0.42 × cos 22.5° from the axis).
        for (int side = 0; side < 2; side++)
        {
            var turn = Matrix4x4.CreateRotationY(side * MathF.PI);
            b.Append(MeshFactory.Box(new Vector3(0.5f, 0.52f, 0.02f)), Matrix4x4.CreateTranslation(0f, 0f, 0.392f) * turn, dark);
        }
        Render(model, b.Build(name), Paint(name));
        var emblem = new MeshFactory.Builder { CurrentColor = Enamel };
        var emblemShape = new MeshFactory.Builder { CurrentColor = Enamel };
        symbol(emblemShape);
        var symbolMesh = emblemShape.Build(name + "Symbol");
        for (int side = 0; side < 2; side++)
            emblem.Append(symbolMesh, Matrix4x4.CreateTranslation(0f, 0f, 0.404f) * Matrix4x4.CreateRotationY(side * MathF.PI), Enamel);
        Render(new GameObject("Emblem", model.transform), emblem.Build(name + "Emblem"), Bright(name + "Emblem"));
        Glow(model, new Color(tint.r, tint.g, tint.b, 0.4f), 2.6f);
        Idle(model, 3f, 0.2f, Vector3.UnitY);
        return root;
    }

    private static GameObject BuildSecret()
    {
        var (root, model) = Pickup<SecretPickupObjectController>("Secret", EPickupType.Secret, 1f, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.7f, 0.25f));
        Trigger(root, 1.42f);
        var b = new MeshFactory.Builder();
        const float h = 0.65f;
        b.Append(MeshFactory.Box(new Vector3(1.24f, 1.24f, 1.24f)), Matrix4x4.Identity, WoodDark);
        // Planks on every face, alternating in tone, just proud of the dark core so the gaps show.
        Quaternion[] faces = [Quaternion.Identity, QuaternionMath.Euler(0f, 90f, 0f), QuaternionMath.Euler(0f, 180f, 0f), QuaternionMath.Euler(0f, 270f, 0f), QuaternionMath.Euler(-90f, 0f, 0f), QuaternionMath.Euler(90f, 0f, 0f)];
        foreach (var q in faces)
        {
            var turn = Matrix4x4.CreateFromQuaternion(q);
            for (int i = 0; i < 4; i++)
            {
                float y = -0.45f + i * 0.3f;
                b.Append(MeshFactory.Box(new Vector3(1.1f, 0.27f, 0.04f)), Matrix4x4.CreateTranslation(0f, y, 0.62f) * turn, i % 2 == 0 ? WoodLight : WoodMid);
            }
        }
        // The frame: a beam along every edge.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int s = 0; s < 4; s++)
            {
                float u = (s & 1) == 0 ? -h + 0.07f : h - 0.07f, v = (s & 2) == 0 ? -h + 0.07f : h - 0.07f;
                var size = axis switch { 0 => new Vector3(1.3f, 0.16f, 0.16f), 1 => new Vector3(0.16f, 1.3f, 0.16f), _ => new Vector3(0.16f, 0.16f, 1.3f) };
                var at = axis switch { 0 => new Vector3(0f, u, v), 1 => new Vector3(u, 0f, v), _ => new Vector3(u, v, 0f) };
                b.Append(MeshFactory.Box(size), Matrix4x4.CreateTranslation(at), WoodDark);
            }
        }
        // Brass bands round the sides, brass caps on the corners and a lock plate in front.
        foreach (float y in new[] { 0.3f, -0.3f })
        {
            for (int side = 0; side < 4; side++)
                b.Append(MeshFactory.Box(new Vector3(1.36f, 0.11f, 0.05f)), Matrix4x4.CreateTranslation(0f, y, 0.665f) * Matrix4x4.CreateRotationY(side * MathF.PI / 2f), Brass);
        }
        for (int corner = 0; corner < 8; corner++)
        {
            var at = new Vector3((corner & 1) == 0 ? -h : h, (corner & 2) == 0 ? -h : h, (corner & 4) == 0 ? -h : h);
            b.Append(MeshFactory.Box(new Vector3(0.22f, 0.22f, 0.22f)), Matrix4x4.CreateTranslation(at), Brass);
        }
        b.Append(MeshFactory.Box(new Vector3(0.26f, 0.32f, 0.05f)), Matrix4x4.CreateTranslation(0f, 0.12f, 0.69f), Brass);
        b.Append(MeshFactory.Box(new Vector3(0.06f, 0.12f, 0.02f)), Matrix4x4.CreateTranslation(0f, 0.1f, 0.72f), Grime);
        Render(model, b.Build("SecretCrate"), Paint("SecretCrate"));
        Sparkles(model, new Color(1f, 0.9f, 0.55f), new Color(1f, 1f, 1f), 1.1f);
        Glow(model, new Color(1f, 0.8f, 0.4f, 0.3f), 3.2f);
        IdleSway(model, 3.6f, 0.16f, 18f);
        return root;
    }

    private static GameObject BuildBlueprint()
    {
        var (root, model) = Pickup<SecretPickupObjectController>("Blueprint", EPickupType.Blueprint, 1f, new Color(0.6f, 0.8f, 1f), new Color(0.2f, 0.45f, 1f));
        Trigger(root, 1.05f);
        var b = new MeshFactory.Builder();
        // The roll lies along x; its ends show the turns of the sheet.
        var along = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.36f, 0f);
        Vector2[] roll =
        [
            new(0f, 0.62f), new(0.06f, 0.62f), new(0.09f, 0.62f), new(0.13f, 0.62f), new(0.16f, 0.62f), new(0.2f, 0.62f),
            new(0.2f, -0.62f), new(0.16f, -0.62f), new(0.13f, -0.62f), new(0.09f, -0.62f), new(0.06f, -0.62f), new(0f, -0.62f),
        ];
        MeshKit.Lathe(b, roll, 14, along, (span, _) => span switch
        {
            1 or 3 or 7 or 9 => BlueprintInk,
            5 => Blueprint,
            _ => BlueprintDeep,
        });
        Vector2[] tie = [new(0.195f, 0.07f), new(0.22f, 0.07f), new(0.22f, -0.07f), new(0.195f, -0.07f)];
        MeshKit.Lathe(b, tie, 14, along, (_, _) => Ribbon);
        // The loose end hangs from the roll: a sheet with a grid and a glider drawn on both sides.
        const float top = 0.3f, bottom = -0.6f, w = 0.56f;
        b.Append(MeshFactory.Box(new Vector3(w * 2f, top - bottom, 0.02f)), Matrix4x4.CreateTranslation(0f, (top + bottom) * 0.5f, 0.1f), Blueprint);
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? 0.113f : 0.087f;
            for (int i = 1; i < 5; i++)
            {
                float x = -w + i * (2f * w / 5f);
                b.Append(MeshFactory.Box(new Vector3(0.012f, top - bottom - 0.08f, 0.006f)), Matrix4x4.CreateTranslation(x, (top + bottom) * 0.5f, z), BlueprintDeep);
            }
            for (int i = 1; i < 4; i++)
            {
                float y = bottom + i * ((top - bottom) / 4f);
                b.Append(MeshFactory.Box(new Vector3(w * 2f - 0.08f, 0.012f, 0.006f)), Matrix4x4.CreateTranslation(0f, y, z), BlueprintDeep);
            }
            float zi = side == 0 ? 0.118f : 0.082f;
            b.Append(MeshFactory.Box(new Vector3(0.05f, 0.62f, 0.006f)), Matrix4x4.CreateTranslation(0f, -0.16f, zi), BlueprintInk);
            b.Append(MeshFactory.Box(new Vector3(0.86f, 0.06f, 0.006f)), Matrix4x4.CreateTranslation(0f, -0.04f, zi), BlueprintInk);
            b.Append(MeshFactory.Box(new Vector3(0.3f, 0.04f, 0.006f)), Matrix4x4.CreateTranslation(0f, -0.42f, zi), BlueprintInk);
        }
        Render(model, b.Build("Blueprint"), Paint("Blueprint"));
        Glow(model, new Color(0.35f, 0.6f, 1f, 0.35f), 2.8f);
        Idle(model, 4.5f, 0.2f, Vector3.UnitY);
        return root;
    }

    // ---- the thrower ----

    private static GameObject BuildRock()
    {
        var root = new GameObject("ThrownRock") { layer = ObjectThrower.ThrownObjectLayer };
        var body = root.AddComponent<Rigidbody>();
        body.mass = 8f;
        body.drag = 0.05f;
        body.angularDrag = 0.3f;
        root.AddComponent<SphereCollider>().radius = 0.46f;
        var model = new GameObject("Model", root.transform);
        Render(model, MeshKit.Boulder(0.5f, 7), Paint("ThrownRock"));
        return root;
    }

    /// <summary>
    /// A stone-throwing bombard on a timber sledge, 4.5 m long: the muzzle points 25° up along +z and
    /// lobs boulders at about 25 m/s.
    /// </summary>
    private static GameObject BuildThrower()
    {
        var root = new GameObject("ObjectThrower");
        var thrower = root.AddComponent<ObjectThrower>();
        thrower.ammoObject = Resources.Load<GameObject>(ThrownRockPath);
        thrower.throwFrequency = 2.5f;
        thrower.throwStrength = 200f;
        thrower.throwAngularSpeed = 2f;
        thrower.randomDirectionFactor = 12f;
        thrower.randomScaleFactor = 0.4f;
        thrower.poolSize = 6;

        var bed = new GameObject("Bed", root.transform);
        var b = new MeshFactory.Builder();
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            b.Append(MeshFactory.Box(new Vector3(0.32f, 0.42f, 4.4f)), Matrix4x4.CreateTranslation(x, 0.45f, 0f), WoodMid);
            foreach (float z in new[] { -1.5f, 1.4f })
            {
                Vector2[] wheel = [new(0f, 0.1f), new(0.38f, 0.1f), new(0.46f, 0.06f), new(0.46f, -0.06f), new(0.38f, -0.1f), new(0f, -0.1f)];
                var hub = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x * 1.3f, 0.46f, z);
                MeshKit.Lathe(b, wheel, 12, hub, (span, _) => span is 1 or 2 or 3 ? IronBand : WoodDark);
                b.Append(MeshFactory.Cylinder(0.09f, 0.32f, 8), hub, Iron);
            }
        }
        foreach (float z in new[] { -1.9f, -0.4f, 1.9f })
            b.Append(MeshFactory.Box(new Vector3(1.56f, 0.28f, 0.34f)), Matrix4x4.CreateTranslation(0f, 0.56f, z), WoodDark);
        // The cradle follows the barrel's underside up to the front; a block behind takes the recoil.
        b.Append(MeshFactory.Wedge(new Vector3(0.92f, 1.17f, 2.45f)), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 1.245f, 0.275f), WoodLight);
        b.Append(MeshFactory.Box(new Vector3(0.92f, 0.5f, 0.7f)), Matrix4x4.CreateTranslation(0f, 0.88f, -1.85f), WoodLight);
        // Spare stone balls piled beside it.
        var spare = MeshKit.Boulder(0.42f, 3);
        var plain = Color.White.ToColor32();
        b.Append(spare, Matrix4x4.CreateTranslation(1.3f, 0.36f, -1.9f), plain);
        b.Append(spare, Matrix4x4.CreateRotationY(1.3f) * Matrix4x4.CreateTranslation(1.3f, 0.36f, -1.05f), plain);
        b.Append(spare, Matrix4x4.CreateRotationY(2.1f) * Matrix4x4.CreateTranslation(1.3f, 0.98f, -1.5f), plain);
        Render(bed, b.Build("ThrowerBed"), Paint("ThrowerBed"));
        var bedCollider = bed.AddComponent<BoxCollider>();
        bedCollider.size = new Vector3(1.7f, 1.6f, 4.4f);
        bedCollider.center = new Vector3(0f, 0.8f, 0f);

        var barrel = new GameObject("Barrel", root.transform);
        barrel.transform.localPosition = new Vector3(0f, 1.75f, -0.2f);
        barrel.transform.localRotation = QuaternionMath.Euler(-25f, 0f, 0f);
        var tube = new MeshFactory.Builder();
        Vector2[] profile =
        [
            new(0f, 1.05f), new(0.42f, 1.05f), new(0.42f, 1.6f), new(0.76f, 1.6f), new(0.76f, 1.34f), new(0.64f, 1.28f),
            new(0.64f, 0.52f), new(0.73f, 0.52f), new(0.73f, 0.3f), new(0.64f, 0.3f), new(0.64f, -0.5f), new(0.73f, -0.5f),
            new(0.73f, -0.72f), new(0.66f, -0.72f), new(0.7f, -1.3f), new(0.55f, -1.62f), new(0.3f, -1.78f), new(0f, -1.82f),
        ];
        // Lathed along y, then laid along the barrel's forward.
        var lay = Matrix4x4.CreateFromQuaternion(QuaternionMath.Euler(90f, 0f, 0f));
        MeshKit.Lathe(tube, profile, 16, lay, (span, _) => span switch
        {
            0 or 1 => Bore,
            2 or 3 or 4 or 6 or 7 or 8 or 10 or 11 or 12 => IronBand,
            _ => Iron,
        });
        Render(barrel, tube.Build("ThrowerBarrel"), Paint("ThrowerBarrel"));
        var barrelCollider = barrel.AddComponent<BoxCollider>();
        barrelCollider.size = new Vector3(1.5f, 1.5f, 3.4f);
        barrelCollider.center = new Vector3(0f, 0f, -0.1f);

        var muzzle = new GameObject("Muzzle", barrel.transform);
        muzzle.transform.localPosition = new Vector3(0f, 0f, 2.5f);
        thrower.muzzle = muzzle.transform;
        thrower.throwEffect = MuzzleSmoke(muzzle);
        return root;
    }

    private static ParticleSystem MuzzleSmoke(GameObject muzzle) =>
        EffectKit.Emitter(muzzle.transform, "Smoke", EffectKit.Soft("ThrowerSmoke"), 0.3f, new Vector3(0f, 0f, -0.7f)).Apply(new(
            Lifetime: new(0.9f, 1.6f), Speed: new(1.5f, 4f), Size: new(0.9f, 1.6f), Colour: new(new Color(0.85f, 0.82f, 0.78f, 0.85f), new Color(0.6f, 0.58f, 0.56f, 0.75f)),
            Max: 40, Rate: 0f, Shape: EmitterShape.Cone(0.4f, 25f), Gravity: -0.05f, Bursts: [new(0f, 18)],
            SizeOverLife: Curve.Linear(0.7f, 2.4f), ColourOverLife: EffectKit.Fade(new Color(1f, 0.8f, 0.55f), new Color(0.7f, 0.7f, 0.7f), 0.9f, 0.05f)));

    // ---- assembly ----

    /// <summary>The root with its behaviour, the burst (first effect in the hierarchy), the container and the model.</summary>
    private static (GameObject root, GameObject model) Pickup<T>(string name, EPickupType type, float value, Color burstA, Color burstB) where T : PickupObjectController, new()
    {
        var root = new GameObject(name) { layer = PickupObjectController.PickupLayer };
        var pickup = root.AddComponent<T>();
        pickup.pickupType = type;
        pickup.value = value;
        PickupBurst(root, burstA, burstB);
        var container = new GameObject("Container", root.transform);
        pickup.containerToHide = container;
        var model = new GameObject("Model", container.transform);
        return (root, model);
    }

    private static void Trigger(GameObject root, float radius)
    {
        var trigger = root.AddComponent<SphereCollider>();
        trigger.radius = radius;
        trigger.isTrigger = true;
    }

    private static void Render(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }

    /// <summary>A looping turn about <paramref name="axis"/> with a bob, played through an animation driver.</summary>
    private static void Idle(GameObject model, float seconds, float bob, Vector3 axis)
    {
        var clip = new AnimationClip(model.transform.parent!.parent!.name + "Idle", WrapMode.Loop);
        clip.AddRotationTrack("",
            (0f, Quaternion.Identity),
            (seconds * 0.25f, QuaternionMath.AngleAxis(90f, axis)),
            (seconds * 0.5f, QuaternionMath.AngleAxis(180f, axis)),
            (seconds * 0.75f, QuaternionMath.AngleAxis(270f, axis)),
            (seconds, QuaternionMath.AngleAxis(360f, axis)));
        Bob(clip, seconds, bob);
        Drive(model, clip);
    }

    /// <summary>A slow sway to either side with a bob, for things too heavy to spin.</summary>
    private static void IdleSway(GameObject model, float seconds, float bob, float degrees)
    {
        var clip = new AnimationClip(model.transform.parent!.parent!.name + "Idle", WrapMode.Loop);
        clip.AddRotationTrack("", KeyInterpolation.Smooth,
            (0f, QuaternionMath.Euler(0f, -degrees, 0f)),
            (seconds * 0.5f, QuaternionMath.Euler(0f, degrees, 0f)),
            (seconds, QuaternionMath.Euler(0f, -degrees, 0f)));
        Bob(clip, seconds, bob);
        Drive(model, clip);
    }

    private static void Bob(AnimationClip clip, float seconds, float bob) =>
        clip.AddPositionTrack("", KeyInterpolation.Smooth,
            (0f, Vector3.Zero),
            (seconds * 0.5f, new Vector3(0f, bob, 0f)),
            (seconds, Vector3.Zero));

    private static void Drive(GameObject model, AnimationClip clip)
    {
        var controller = new AnimatorController(clip.name);
        controller.AddFloat(AnimationDriver.SpeedParameter, 1f);
        controller.AddFloat(AnimationDriver.OffsetParameter, 0f);
        var state = controller.AddState("Idle", clip);
        state.speedParameter = AnimationDriver.SpeedParameter;
        state.cycleOffsetParameter = AnimationDriver.OffsetParameter;
        model.AddComponent<Animator>().controller = controller;
        model.AddComponent<AnimationDriver>();
    }

    // ---- effects ----

    // Bright sparks thrown out of the pickup as it goes.
    private static void PickupBurst(GameObject root, Color a, Color b) =>
        EffectKit.Emitter(root.transform, "PickupBurst", EffectKit.Glow("PickupBurst"), 0.3f).Apply(new(
            Lifetime: new(0.35f, 0.8f), Speed: new(3f, 8f), Size: new(0.25f, 0.65f), Colour: new(a, b),
            Max: 48, Rate: 0f, Shape: EmitterShape.Sphere(0.5f), Gravity: 0.25f, Bursts: [new(0f, 32)],
            SizeOverLife: Curve.Linear(1f, 0.1f), ColourOverLife: EffectKit.Fade(Color.White, Color.White, 1f, 0.02f)));

    // A soft halo that breathes round the model (a few large, slow, overlapping dots).
    private static void Glow(GameObject model, Color color, float size) =>
        Looping(model, "Glow", EffectKit.Glow("PickupGlow")).Apply(new(
            Lifetime: 1.4f, Speed: 0f, Size: new(size * 0.85f, size), Colour: color, Max: 6, Rate: 2.5f, Shape: EmitterShape.Sphere(0.01f),
            ColourOverLife: EffectKit.Ramp(Color.White, Color.White, new(0f, 0f), new(1f, 0.5f), new(0f, 1f))));

    // Little four-pointed glints that wink on and off round the crate.
    private static void Sparkles(GameObject model, Color a, Color b, float radius) =>
        Looping(model, "Sparkles", EffectKit.Glow("PickupSparkle", Sparkle)).Apply(new(
            Lifetime: new(0.5f, 0.9f), Speed: new(0.1f, 0.4f), Size: new(0.35f, 0.7f), Colour: new(a, b), Max: 12, Rate: 7f, Shape: EmitterShape.Sphere(radius),
            ColourOverLife: EffectKit.Ramp(Color.White, Color.White, new(0f, 0f), new(1f, 0.3f), new(0f, 1f))));

    private static ParticleSystem Looping(GameObject model, string name, Material material) =>
        EffectKit.Emitter(model.transform, name, material, 1f, loop: true, playOnAwake: true, space: ParticleSystemSimulationSpace.Local);

    private static Texture2D BuildSparkle(int size)
    {
        var pixels = new Color32[size * size];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs((x + 0.5f - half) / half), dy = MathF.Abs((y + 0.5f - half) / half);
                float core = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy) * 2.2f);
                float rays = MathF.Max(MathF.Exp(-dy * 18f) * (1f - dx), MathF.Exp(-dx * 18f) * (1f - dy));
                float a = Mathf.Clamp01(core * core + rays);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        }
        return Texture2D.FromPixels(size, size, pixels, "Sparkle");
    }

    /// <summary>Enamel emblems for the fuel cans, about 0.45 m tall, in the x-y plane facing +z.</summary>
    private static class Symbols
    {
        private const float Z0 = 0f, Z1 = 0.025f;

        private static void Piece(MeshFactory.Builder b, params Vector2[] outline) => MeshKit.Prism(b, outline, Z0, Z1, Matrix4x4.Identity);

        // Two chevrons: forward, fast.
        public static void Speed(MeshFactory.Builder b)
        {
            foreach (float x in new[] { -0.09f, 0.08f })
            {
                Piece(b, new(x - 0.07f, 0.18f), new(x + 0.02f, 0.18f), new(x + 0.11f, 0f), new(x + 0.02f, 0f));
                Piece(b, new(x + 0.02f, 0f), new(x + 0.11f, 0f), new(x + 0.02f, -0.18f), new(x - 0.07f, -0.18f));
            }
        }

        // A horseshoe magnet, open end up.
        public static void Magnet(MeshFactory.Builder b)
        {
            MeshKit.Arc(b, new Vector2(0f, -0.02f), 0.11f, 0.08f, 180f, 360f, 7, Z0, Z1, Matrix4x4.Identity);
            Piece(b, new(-0.15f, -0.02f), new(-0.07f, -0.02f), new(-0.07f, 0.16f), new(-0.15f, 0.16f));
            Piece(b, new(0.07f, -0.02f), new(0.15f, -0.02f), new(0.15f, 0.16f), new(0.07f, 0.16f));
            // The pole tips stand a little proud.
            MeshKit.Prism(b, [new(-0.16f, 0.17f), new(-0.06f, 0.17f), new(-0.06f, 0.22f), new(-0.16f, 0.22f)], Z0, Z1 + 0.01f, Matrix4x4.Identity);
            MeshKit.Prism(b, [new(0.06f, 0.17f), new(0.16f, 0.17f), new(0.16f, 0.22f), new(0.06f, 0.22f)], Z0, Z1 + 0.01f, Matrix4x4.Identity);
        }

        // A flame of three tongues.
        public static void Fire(MeshFactory.Builder b)
        {
            Piece(b, MeshKit.Drop(new Vector2(0f, -0.07f), 0.12f, 0.3f, 90f));
            Piece(b, MeshKit.Drop(new Vector2(-0.1f, -0.11f), 0.07f, 0.17f, 115f));
            Piece(b, MeshKit.Drop(new Vector2(0.1f, -0.11f), 0.07f, 0.17f, 65f));
        }

        // Three gusts, two of them curling.
        public static void Wind(MeshFactory.Builder b)
        {
            Piece(b, new(-0.2f, 0.08f), new(0.07f, 0.08f), new(0.07f, 0.13f), new(-0.2f, 0.13f));
            MeshKit.Arc(b, new Vector2(0.07f, 0.18f), 0.075f, 0.05f, -90f, 160f, 7, Z0, Z1, Matrix4x4.Identity);
            Piece(b, new(-0.16f, -0.025f), new(0.2f, -0.025f), new(0.2f, 0.025f), new(-0.16f, 0.025f));
            Piece(b, new(-0.2f, -0.13f), new(0.03f, -0.13f), new(0.03f, -0.08f), new(-0.2f, -0.08f));
            MeshKit.Arc(b, new Vector2(0.03f, -0.18f), 0.075f, 0.05f, 90f, -160f, 7, Z0, Z1, Matrix4x4.Identity);
        }

        // A lightning bolt.
        public static void Electric(MeshFactory.Builder b)
        {
            Piece(b, new(0f, 0.23f), new(0.13f, 0.23f), new(0.03f, 0.03f), new(-0.1f, 0.03f));
            Piece(b, new(-0.1f, -0.01f), new(0.11f, -0.01f), new(0.11f, 0.03f), new(-0.1f, 0.03f));
            Piece(b, new(-0.02f, -0.01f), new(0.11f, -0.01f), new(-0.08f, -0.25f));
        }

        // A drop of water.
        public static void Water(MeshFactory.Builder b) => Piece(b, MeshKit.Drop(new Vector2(0f, -0.06f), 0.14f, 0.3f, 90f, 14));
    }
}
