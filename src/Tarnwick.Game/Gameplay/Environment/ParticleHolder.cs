using Tarnwick.Engine.Rendering;

namespace Tarnwick.Gameplay;

/// <summary>
/// One particle effect of an environment object with the start size it was authored with, so calming
/// can shrink it and recovery bring it back.
/// </summary>
public sealed class ParticleHolder
{
    public ParticleHolder(ParticleSystem system)
    {
        particles = system;
        particleMainModule = system.main;
        var size = particleMainModule.startSize;
        initMinSize = size.constantMin;
        initParticleStartSize = currentParticleStartSize = size.constantMax;
        particlesArray = new float[Math.Max(0, particleMainModule.maxParticles)];
    }

    public readonly ParticleSystem particles;
    public readonly ParticleSystem.MainModule particleMainModule;
    /// <summary>Start size (the upper bound of a random one) as authored.</summary>
    public readonly float initParticleStartSize;
    /// <summary>Start size when the current blend began.</summary>
    public float currentParticleStartSize;
    /// <summary>Remaining lifetimes of the live particles, read and written back in place.</summary>
    public float[] particlesArray;
    private readonly float initMinSize;

    /// <summary>The start size now in use (the upper bound of a random one).</summary>
    public float StartSize => particleMainModule.startSize.constantMax;

    /// <summary>Sets the start size, keeping a random size's spread in proportion.</summary>
    public void SetStartSize(float size)
    {
        float ratio = initParticleStartSize != 0f ? initMinSize / initParticleStartSize : 1f;
        particleMainModule.startSize = new ParticleSystem.MinMaxCurve(size * ratio, size);
    }

    /// <summary>Brings each live particle's remaining lifetime towards 0 by <paramref name="t"/>.</summary>
    public void ShortenLives(float t)
    {
        if (!particles || particlesArray.Length == 0)
            return;
        int n = particles.GetRemainingLifetimes(particlesArray);
        for (int i = 0; i < n; i++)
            particlesArray[i] *= 1f - t;
        particles.SetRemainingLifetimes(particlesArray, n);
    }
}
