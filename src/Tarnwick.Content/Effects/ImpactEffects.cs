/*
 * Builds two glider templates in code: a pool of particle emitters for impacts and a pair of
 * wing-tip ribbons. Register hands the registry a builder method for each rather than a finished
 * object. BuildPool makes the materials first, then passes them to small factories that combine an
 * EffectKit emitter with an EmitterLook, and stores the results in the pool component's fields.
 * BuildTrail does the same with two ribbons on a trail controller. Nothing here plays an effect or
 * switches a ribbon on; that is left to whoever holds the controllers.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Content.Effects;

/// <summary>
/// The glider's impact effects ("ParticlesPool"): two emitters each of fire, smoke, hits, water
/// splashes and wet spray, all one-shot so a finished effect frees its emitter.
/// </summary>
public static class ImpactEffects
{
    public static void Register(ContentRegistry registry)
    {
        // The keys are constants on GliderBaseController, so the glider code and this registration
        // share one spelling of each path.
        registry.RegisterTemplate(GliderBaseController.ParticlesPoolPath, BuildPool);
        registry.RegisterTemplate(GliderBaseController.GliderTrailPath, BuildTrail);
    }

    private static GameObject BuildPool()
    {
        // The path doubles as the object's name, so renaming the constant changes both the lookup
        // key and the name of the built root.
        var root = new GameObject(GliderBaseController.ParticlesPoolPath);
        var pool = root.AddComponent<ParticlesPool>();
        // Three materials serve ten emitters, so a change to one shows in several effects. They
        // are white and use vertex colours, which leaves the tint to each look's start and
        // over-life colours. Fire is additive and brightens what lies behind it; the other two are
        // alpha-blended.
        var fire = EffectKit.Glow("ImpactFire");
        var smoke = EffectKit.Soft("ImpactSmoke");
        var water = EffectKit.Soft("ImpactWater");
        // The particle caps leave headroom for one run: fire emits about 1.5 s × 45 + 12 = 80 of
        // its 120, smoke 2.5 × 16 = 40 of 80. Raise Max along with the rate, duration or bursts.
        pool.fireParticles = Fire(root, "Fire", fire);
        pool.fireParticles2 = Fire(root, "Fire2", fire);
        pool.smokeParticles = Smoke(root, "Smoke", smoke);
        pool.smokeParticles2 = Smoke(root, "Smoke2", smoke);
        // Hits borrow the smoke material and get their bright-to-brown look from their own
        // colours. With a rate of 0 they emit only by bursts, 34 + 12 = 46 against a cap of 70.
        pool.hitParticles = Hit(root, "Hit", smoke);
        pool.hitParticles2 = Hit(root, "Hit2", smoke);
        // The splash emitter is pitched by -90 degrees because its cone opens along the emitter's
        // forward, which would otherwise throw the droplets out level. The turn is local, so up is
        // relative to the root.
        pool.waterParticles = Splash(root, "Water", water);
        pool.waterParticles2 = Splash(root, "Water2", water);
        pool.wetParticles = Spray(root, "Wet", water);
        pool.wetParticles2 = Spray(root, "Wet2", water);
        return root;
    }

    // Licking flames that climb off a burning part for a second and a half.
    private static ParticleSystem Fire(GameObject root, string name, Material material) =>
        EffectKit.Emitter(root.transform, name, material, 1.5f).Apply(new(
            Lifetime: new(0.45f, 0.9f), Speed: new(1.5f, 3.5f), Size: new(0.7f, 1.3f), Colour: new(new Color(1f, 0.78f, 0.3f), new Color(1f, 0.45f, 0.1f)),
            Max: 120, Rate: 45f, Shape: EmitterShape.Sphere(0.4f), Gravity: -0.15f, Bursts: [new(0f, 12)],
            SizeOverLife: Curve.Linear(1f, 0.2f), ColourOverLife: EffectKit.Fade(new Color(1f, 0.9f, 0.55f), new Color(0.8f, 0.15f, 0.05f))));

    // Dark smoke that rises and spreads after a fire.
    private static ParticleSystem Smoke(GameObject root, string name, Material material) =>
        EffectKit.Emitter(root.transform, name, material, 2.5f).Apply(new(
            Lifetime: new(2f, 3.2f), Speed: new(0.6f, 1.6f), Size: new(1f, 1.8f), Colour: new(new Color(0.22f, 0.21f, 0.2f), new Color(0.42f, 0.4f, 0.38f)),
            Max: 80, Rate: 16f, Shape: EmitterShape.Sphere(0.5f), Gravity: -0.06f,
            SizeOverLife: Curve.Linear(0.6f, 2.6f), ColourOverLife: EffectKit.Fade(Color.White, new Color(0.7f, 0.7f, 0.72f), 0.75f, 0.15f)));

    // A knock: chips and dust thrown off the point of contact, bright at first, settling brown.
    private static ParticleSystem Hit(GameObject root, string name, Material material) =>
        EffectKit.Emitter(root.transform, name, material, 0.4f).Apply(new(
            Lifetime: new(0.5f, 1.3f), Speed: new(3f, 9f), Size: new(0.3f, 0.9f), Colour: new(new Color(1f, 0.92f, 0.7f), new Color(0.5f, 0.43f, 0.36f)),
            Max: 70, Rate: 0f, Shape: EmitterShape.Sphere(0.3f), Gravity: 0.6f, Bursts: [new(0f, 34), new(0.12f, 12)],
            SizeOverLife: Curve.Linear(0.7f, 2.2f), ColourOverLife: EffectKit.Fade(Color.White, new Color(0.75f, 0.7f, 0.62f), 0.95f, 0.05f)));

    // Hitting water: a crown of droplets thrown up and falling back.
    private static ParticleSystem Splash(GameObject root, string name, Material material) =>
        EffectKit.Emitter(root.transform, name, material, 0.5f, rotation: QuaternionMath.Euler(-90f, 0f, 0f)).Apply(new(
            Lifetime: new(0.9f, 1.5f), Speed: new(6f, 11f), Size: new(0.35f, 0.8f), Colour: new(new Color(0.85f, 0.93f, 1f, 0.9f), new Color(0.6f, 0.78f, 0.92f, 0.8f)),
            Max: 90, Rate: 0f, Shape: EmitterShape.Cone(0.8f, 30f), Gravity: 1.4f, Bursts: [new(0f, 45), new(0.15f, 20)],
            SizeOverLife: Curve.Linear(0.8f, 1.4f), ColourOverLife: EffectKit.Fade(Color.White, Color.White, 0.9f, 0.05f)));

    // A soaked part: a fine mist streaming off it for a moment.
    private static ParticleSystem Spray(GameObject root, string name, Material material) =>
        EffectKit.Emitter(root.transform, name, material, 1.2f).Apply(new(
            Lifetime: new(0.5f, 1f), Speed: new(1f, 3f), Size: new(0.25f, 0.5f), Colour: new(new Color(0.8f, 0.9f, 1f, 0.8f), new Color(0.92f, 0.96f, 1f, 0.7f)),
            Max: 80, Rate: 50f, Shape: EmitterShape.Sphere(0.6f), Gravity: 0.5f,
            SizeOverLife: Curve.Linear(0.6f, 1.6f), ColourOverLife: EffectKit.Fade(Color.White, Color.White, 0.7f, 0.1f)));

    // Two ribbons from the wing tips; the glider turns each on for a front wing that lifts.
    private static GameObject BuildTrail()
    {
        var root = new GameObject(GliderBaseController.GliderTrailPath);
        var controller = root.AddComponent<GliderTrailController>();
        // Created once per build and given to both ribbons, so they cannot differ in blending or
        // fog.
        var material = new Material("GliderTrail", new Color(1f, 1f, 1f, 1f), ShadingMode.Unlit)
        {
            useVertexColors = true,
            blendMode = BlendMode.Transparent,
            fog = true,
        };
        // The last argument is the side, -1 for left and 1 for right; it only mirrors the x
        // position.
        controller.leftTrail = Ribbon(root, "LeftTrail", material, -1f);
        controller.rightTrail = Ribbon(root, "RightTrail", material, 1f);
        return root;
    }

    private static TrailRenderer Ribbon(GameObject root, string name, Material material, float side)
    {
        var go = new GameObject(name, root.transform);
        // Side -1 gives x = -2 and side 1 gives x = 2. The offset is fixed and takes no account of
        // the span of the wings fitted.
        go.transform.localPosition = new Vector3(side * 2f, 0.05f, -0.2f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.material = material;
        // At a glide of about 18 units/s, half a second leaves a ribbon some 9 units long, and the
        // 0.4 spacing below gives it roughly 22 points. A longer time or finer spacing costs more
        // vertices.
        trail.time = 0.5f;
        trail.minVertexDistance = 0.4f;
        trail.widthCurve = Curve.Linear(0.14f, 0f);
        // Starts off, so a newly built trail draws nothing until its renderer is enabled.
        trail.enabled = false;
        return trail;
    }
}
