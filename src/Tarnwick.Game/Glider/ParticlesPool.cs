using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Glider;

/// <summary>
/// The flying glider's impact effects: two emitters per kind, so at most two effects of one kind
/// run at once and a third request is dropped.
/// </summary>
public sealed class ParticlesPool : Behaviour
{
    public ParticleSystem? fireParticles;
    public ParticleSystem? fireParticles2;
    public ParticleSystem? smokeParticles;
    public ParticleSystem? smokeParticles2;
    public ParticleSystem? hitParticles;
    public ParticleSystem? hitParticles2;
    public ParticleSystem? waterParticles;
    public ParticleSystem? waterParticles2;
    public ParticleSystem? wetParticles;
    public ParticleSystem? wetParticles2;

    /// <summary>Main settings of the effect last started.</summary>
    [NonSerialized] public ParticleSystem.MainModule? particleMainModule;

    /// <summary>Attaches an effect to <paramref name="parent"/> at a local offset and plays it after a delay.</summary>
    public void ShowParticles(ParticlesType type, Transform parent, Vector3 positionOffset, float delay)
    {
        var emitter = Pick(type);
        if (emitter == null)
            return;
        var t = emitter.transform;
        t.SetParent(parent, false);
        t.SetLocalPositionAndRotation(positionOffset, Quaternion.Identity);
        Start(emitter, delay);
    }

    /// <summary>Plays an effect at a world position after a delay; the emitter keeps its parent.</summary>
    public void ShowParticles(ParticlesType type, Vector3 position, float delay)
    {
        var emitter = Pick(type);
        if (emitter == null)
            return;
        emitter.transform.position = position;
        Start(emitter, delay);
    }

    private void Start(ParticleSystem emitter, float delay)
    {
        var main = emitter.main;
        main.startDelay = delay;
        particleMainModule = main;
        emitter.Play();
    }

    /// <summary>The first free emitter of the kind, else the second, else none.</summary>
    public ParticleSystem? Pick(ParticlesType type)
    {
        if (type == ParticlesType.Smoke)
            Log.Debug("smoke particles");
        var (first, second) = type switch
        {
            ParticlesType.Smoke => (smokeParticles, smokeParticles2),
            ParticlesType.Hit => (hitParticles, hitParticles2),
            ParticlesType.Fire => (fireParticles, fireParticles2),
            ParticlesType.Water => (waterParticles, waterParticles2),
            _ => (wetParticles, wetParticles2),
        };
        if (Free(first))
            return first;
        return Free(second) ? second : null;
    }

    // A destroyed emitter (its part went with it) is never handed out again.
    private static bool Free(ParticleSystem? emitter) => emitter && !emitter!.isEmitting;

    /// <summary>Destroys the emitters that may hang on glider parts; the water splashes stay under the pool.</summary>
    public void Clean()
    {
        DestroyEmitter(ref fireParticles);
        DestroyEmitter(ref fireParticles2);
        DestroyEmitter(ref smokeParticles);
        DestroyEmitter(ref smokeParticles2);
        DestroyEmitter(ref hitParticles);
        DestroyEmitter(ref hitParticles2);
        DestroyEmitter(ref wetParticles);
        DestroyEmitter(ref wetParticles2);
    }

    private static void DestroyEmitter(ref ParticleSystem? emitter)
    {
        if (emitter != null)
            Destroy(emitter.gameObject);
        emitter = null;
    }
}
