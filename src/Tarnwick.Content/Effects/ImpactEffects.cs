using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;

namespace Tarnwick.Content.Effects;

/// <summary>
/// The glider's impact effects ("ParticlesPool"): two emitters each of fire, smoke, hits, water
/// splashes and wet spray, all one-shot so a finished effect frees its emitter.
/// </summary>
public static class ImpactEffects
{
    private static Texture2D? dot;

    private static Texture2D Dot => dot ??= ParticleSystem.SoftDot(32);

    public static void Register(ContentRegistry registry)
    {
        registry.RegisterTemplate(GliderBaseController.ParticlesPoolPath, BuildPool);
        registry.RegisterTemplate(GliderBaseController.GliderTrailPath, BuildTrail);
    }

    private static Material Glow(string name) => new(name, Color.White, ShadingMode.Unlit)
    {
        texture = Dot,
        useVertexColors = true,
        blendMode = BlendMode.Additive,
        fog = true,
    };

    private static Material Soft(string name) => new(name, Color.White, ShadingMode.Unlit)
    {
        texture = Dot,
        useVertexColors = true,
        blendMode = BlendMode.Transparent,
        fog = true,
    };

    private static GameObject BuildPool()
    {
        var root = new GameObject(GliderBaseController.ParticlesPoolPath);
        var pool = root.AddComponent<ParticlesPool>();
        var fire = Glow("ImpactFire");
        var smoke = Soft("ImpactSmoke");
        var water = Soft("ImpactWater");
        pool.fireParticles = Fire(root, "Fire", fire);
        pool.fireParticles2 = Fire(root, "Fire2", fire);
        pool.smokeParticles = Smoke(root, "Smoke", smoke);
        pool.smokeParticles2 = Smoke(root, "Smoke2", smoke);
        pool.hitParticles = Hit(root, "Hit", smoke);
        pool.hitParticles2 = Hit(root, "Hit2", smoke);
        pool.waterParticles = Splash(root, "Water", water);
        pool.waterParticles2 = Splash(root, "Water2", water);
        pool.wetParticles = Spray(root, "Wet", water);
        pool.wetParticles2 = Spray(root, "Wet2", water);
        return root;
    }

    private static ParticleSystem Emitter(GameObject root, string name, Material material, float duration)
    {
        var go = new GameObject(name, root.transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.material = material;
        var main = ps.main;
        main.playOnAwake = false;
        main.loop = false;
        main.duration = duration;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        return ps;
    }

    private static Gradient Fade(Color a, Color b, float peak = 1f, float fadeInAt = 0.1f) => new(
        [new(a, 0f), new(b, 1f)],
        [new(0f, 0f), new(peak, fadeInAt), new(peak * 0.7f, 0.6f), new(0f, 1f)]);

    // Licking flames that climb off a burning part for a second and a half.
    private static ParticleSystem Fire(GameObject root, string name, Material material)
    {
        var ps = Emitter(root, name, material, 1.5f);
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.45f, 0.9f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(1.5f, 3.5f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.7f, 1.3f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.78f, 0.3f), new Color(1f, 0.45f, 0.1f));
        main.gravityModifier = -0.15f;
        main.maxParticles = 120;
        ps.emission.rateOverTime = 45f;
        ps.emission.SetBursts(new ParticleSystem.Burst(0f, 12));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.4f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = Curve.Linear(1f, 0.2f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(new Color(1f, 0.9f, 0.55f), new Color(0.8f, 0.15f, 0.05f));
        return ps;
    }

    // Dark smoke that rises and spreads after a fire.
    private static ParticleSystem Smoke(GameObject root, string name, Material material)
    {
        var ps = Emitter(root, name, material, 2.5f);
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(2f, 3.2f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0.6f, 1.6f);
        main.startSize = new ParticleSystem.MinMaxCurve(1f, 1.8f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.22f, 0.21f, 0.2f), new Color(0.42f, 0.4f, 0.38f));
        main.gravityModifier = -0.06f;
        main.maxParticles = 80;
        ps.emission.rateOverTime = 16f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.5f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = Curve.Linear(0.6f, 2.6f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(Color.White, new Color(0.7f, 0.7f, 0.72f), 0.75f, 0.15f);
        return ps;
    }

    // A knock: chips and dust thrown off the point of contact, bright at first, settling brown.
    private static ParticleSystem Hit(GameObject root, string name, Material material)
    {
        var ps = Emitter(root, name, material, 0.4f);
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.5f, 1.3f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(3f, 9f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.3f, 0.9f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.92f, 0.7f), new Color(0.5f, 0.43f, 0.36f));
        main.gravityModifier = 0.6f;
        main.maxParticles = 70;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleSystem.Burst(0f, 34), new ParticleSystem.Burst(0.12f, 12));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = Curve.Linear(0.7f, 2.2f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(Color.White, new Color(0.75f, 0.7f, 0.62f), 0.95f, 0.05f);
        return ps;
    }

    // Hitting water: a crown of droplets thrown up and falling back.
    private static ParticleSystem Splash(GameObject root, string name, Material material)
    {
        var ps = Emitter(root, name, material, 0.5f);
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.9f, 1.5f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(6f, 11f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.35f, 0.8f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.85f, 0.93f, 1f, 0.9f), new Color(0.6f, 0.78f, 0.92f, 0.8f));
        main.gravityModifier = 1.4f;
        main.maxParticles = 90;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleSystem.Burst(0f, 45), new ParticleSystem.Burst(0.15f, 20));
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 30f;
        ps.shape.radius = 0.8f;
        ps.transform.localRotation = QuaternionMath.Euler(-90f, 0f, 0f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = Curve.Linear(0.8f, 1.4f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(Color.White, Color.White, 0.9f, 0.05f);
        return ps;
    }

    // A soaked part: a fine mist streaming off it for a moment.
    private static ParticleSystem Spray(GameObject root, string name, Material material)
    {
        var ps = Emitter(root, name, material, 1.2f);
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.5f, 1f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 3f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.25f, 0.5f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.8f, 0.9f, 1f, 0.8f), new Color(0.92f, 0.96f, 1f, 0.7f));
        main.gravityModifier = 0.5f;
        main.maxParticles = 80;
        ps.emission.rateOverTime = 50f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.6f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = Curve.Linear(0.6f, 1.6f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(Color.White, Color.White, 0.7f, 0.1f);
        return ps;
    }

    // Two ribbons from the wing tips; the glider turns each on for a front wing that lifts.
    private static GameObject BuildTrail()
    {
        var root = new GameObject(GliderBaseController.GliderTrailPath);
        var controller = root.AddComponent<GliderTrailController>();
        var material = new Material("GliderTrail", new Color(1f, 1f, 1f, 1f), ShadingMode.Unlit)
        {
            useVertexColors = true,
            blendMode = BlendMode.Transparent,
            fog = true,
        };
        controller.leftTrail = Ribbon(root, "LeftTrail", material, -1f);
        controller.rightTrail = Ribbon(root, "RightTrail", material, 1f);
        return root;
    }

    private static TrailRenderer Ribbon(GameObject root, string name, Material material, float side)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localPosition = new Vector3(side * 2f, 0.05f, -0.2f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.material = material;
        trail.time = 0.5f;
        trail.minVertexDistance = 0.4f;
        trail.widthCurve = Curve.Linear(0.14f, 0f);
        trail.enabled = false;
        return trail;
    }
}
