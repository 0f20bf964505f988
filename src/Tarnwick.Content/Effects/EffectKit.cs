using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Content.Effects;

/// <summary>What the content's particle effects have in common: the soft dot, its two materials, emitters and their looks.</summary>
internal static class EffectKit
{
    private static Texture2D? dot;

    public static Texture2D Dot => dot ??= ParticleSystem.SoftDot(32);

    /// <summary>Additive dots: flames, sparks, glints.</summary>
    public static Material Glow(string name, Texture2D? texture = null) => new(name, Color.White, ShadingMode.Unlit)
    {
        texture = texture ?? Dot,
        useVertexColors = true,
        blendMode = BlendMode.Additive,
    };

    /// <summary>Alpha-blended dots: smoke, spray, dust.</summary>
    public static Material Soft(string name) => new(name, Color.White, ShadingMode.Unlit)
    {
        texture = Dot,
        useVertexColors = true,
        blendMode = BlendMode.Transparent,
    };

    /// <summary>A child object carrying a particle system; by default a one-shot that waits to be played and leaves its particles behind.</summary>
    public static ParticleSystem Emitter(Transform parent, string name, Material material, float duration, Vector3 at = default, Quaternion? rotation = null,
        bool loop = false, bool playOnAwake = false, ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.World)
    {
        var go = new GameObject(name, parent);
        go.transform.SetLocalPositionAndRotation(at, rotation ?? Quaternion.Identity);
        var ps = go.AddComponent<ParticleSystem>();
        ps.material = material;
        var main = ps.main;
        main.playOnAwake = playOnAwake;
        main.loop = loop;
        main.duration = duration;
        main.simulationSpace = space;
        return ps;
    }

    public static ParticleSystem Apply(this ParticleSystem ps, EmitterLook look)
    {
        var main = ps.main;
        main.startLifetime = look.Lifetime;
        main.startSpeed = look.Speed;
        main.startSize = look.Size;
        main.startColor = look.Colour;
        main.gravityModifier = look.Gravity;
        main.maxParticles = look.Max;
        ps.emission.rateOverTime = look.Rate;
        if (look.Bursts != null)
            ps.emission.SetBursts(look.Bursts);
        ps.shape.shapeType = look.Shape.Type;
        ps.shape.radius = look.Shape.Radius;
        if (look.Shape.Angle is { } angle)
            ps.shape.angle = angle;
        if (look.SizeOverLife != null)
        {
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = look.SizeOverLife;
        }
        if (look.ColourOverLife != null)
        {
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = look.ColourOverLife;
        }
        return ps;
    }

    /// <summary>From one colour to another, with its own opacity keys.</summary>
    public static Gradient Ramp(Color from, Color to, params GradientAlphaKey[] alpha) => new([new(from, 0f), new(to, 1f)], alpha);

    /// <summary>Quickly in to <paramref name="peak"/>, easing off to seven tenths of it, then out.</summary>
    public static Gradient Fade(Color from, Color to, float peak = 1f, float inAt = 0.1f) =>
        Ramp(from, to, new(0f, 0f), new(peak, inAt), new(peak * 0.7f, 0.6f), new(0f, 1f));
}

/// <summary>Where an emitter's particles start: a sphere, or a cone (with its half-angle) along the emitter's forward.</summary>
internal readonly record struct EmitterShape(ParticleSystemShapeType Type, float Radius, float? Angle = null)
{
    public static EmitterShape Sphere(float radius) => new(ParticleSystemShapeType.Sphere, radius);

    public static EmitterShape Cone(float radius, float angle) => new(ParticleSystemShapeType.Cone, radius, angle);
}

/// <summary>The usual settings of an emitter, set in one go by <see cref="EffectKit.Apply"/>; the over-life parts are left off when null.</summary>
internal readonly record struct EmitterLook(
    ParticleSystem.MinMaxCurve Lifetime,
    ParticleSystem.MinMaxCurve Speed,
    ParticleSystem.MinMaxCurve Size,
    ParticleSystem.MinMaxGradient Colour,
    int Max,
    float Rate,
    EmitterShape Shape,
    float Gravity = 0f,
    ParticleSystem.Burst[]? Bursts = null,
    Curve? SizeOverLife = null,
    Gradient? ColourOverLife = null);
