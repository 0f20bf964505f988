using System.Numerics;

namespace Tarnwick.Engine.Rendering;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves (smoke, sparks left behind).</summary>
    World,
}

public enum ParticleSystemShapeType
{
    /// <summary>From the object's origin along its forward axis.</summary>
    Point,
    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeModule.radius"/>, straight outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeModule.radius"/> facing forward, spreading by up to <see cref="ParticleSystem.ShapeModule.angle"/>.</summary>
    Cone,
}

/// <summary>
/// Emits and simulates camera-facing particles. Settings live in modules (<see cref="main"/>,
/// <see cref="emission"/>, <see cref="shape"/>, <see cref="sizeOverLifetime"/>,
/// <see cref="colorOverLifetime"/>) that can be changed at any time. Particles advance once per
/// frame after LateUpdate on scaled time, so they follow where objects ended up and freeze when time
/// stands still. Each system draws from its own random stream, seeded from the shared one when it
/// starts playing, so seeded runs repeat and particles never shift the game's own draws.
/// Disabling the component clears and stops it; enabling it plays again when
/// <see cref="MainModule.playOnAwake"/> is set.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>A number that is either constant or drawn per particle between two bounds.</summary>
    public struct MinMaxCurve
    {
        public MinMaxCurve(float constant) => constantMin = constantMax = constant;

        public MinMaxCurve(float min, float max)
        {
            constantMin = min;
            constantMax = max;
        }

        public float constantMin;
        public float constantMax;

        /// <summary>Reads the upper bound; setting makes it constant.</summary>
        public float constant
        {
            readonly get => constantMax;
            set => constantMin = constantMax = value;
        }

        public readonly float Evaluate(RandomSource random) => constantMin == constantMax ? constantMax : random.Range(constantMin, constantMax);

        public static implicit operator MinMaxCurve(float constant) => new(constant);
    }

    /// <summary>A colour that is either constant or picked per particle between two colours.</summary>
    public struct MinMaxGradient
    {
        public MinMaxGradient(Color color) => colorMin = colorMax = color;

        public MinMaxGradient(Color min, Color max)
        {
            colorMin = min;
            colorMax = max;
        }

        public Color colorMin;
        public Color colorMax;

        /// <summary>Reads the second colour; setting makes it constant.</summary>
        public Color color
        {
            readonly get => colorMax;
            set => colorMin = colorMax = value;
        }

        public readonly Color Evaluate(RandomSource random) => colorMin == colorMax ? colorMax : Color.Lerp(colorMin, colorMax, random.value);

        public static implicit operator MinMaxGradient(Color color) => new(color);
    }

    /// <summary><see cref="count"/> particles at once, <see cref="time"/> seconds into each cycle.</summary>
    public readonly record struct Burst(float time, int count);

    [Serializable]
    public sealed class MainModule
    {
        /// <summary>Seconds of one emission cycle.</summary>
        public float duration { get; set; } = 5f;
        /// <summary>Start the cycle again when it ends; otherwise emission stops.</summary>
        public bool loop { get; set; } = true;
        /// <summary>Seconds between Play and the first particle (once, not before every loop).</summary>
        public float startDelay { get; set; }
        public MinMaxCurve startLifetime { get; set; } = 5f;
        /// <summary>Metres per second along the shape's direction.</summary>
        public MinMaxCurve startSpeed { get; set; } = 5f;
        /// <summary>Width and height of the quad in metres.</summary>
        public MinMaxCurve startSize { get; set; } = 1f;
        public MinMaxGradient startColor { get; set; } = Color.White;
        /// <summary>Share of <see cref="Physics.gravity"/> pulling the particles.</summary>
        public float gravityModifier { get; set; }
        public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
        /// <summary>Particles beyond this many are not emitted.</summary>
        public int maxParticles { get; set; } = 1000;
        /// <summary>Play whenever the component is enabled (including when it is first added or copied).</summary>
        public bool playOnAwake { get; set; } = true;
    }

    [Serializable]
    public sealed class EmissionModule
    {
        private Burst[] burstList = [];

        public bool enabled { get; set; } = true;
        /// <summary>Particles per second while emitting.</summary>
        public float rateOverTime { get; set; } = 10f;

        public int burstCount => burstList.Length;

        /// <summary>Replaces the bursts (kept in time order).</summary>
        public void SetBursts(params Burst[] bursts)
        {
            ArgumentNullException.ThrowIfNull(bursts);
            burstList = bursts.OrderBy(static b => b.time).ToArray();
        }

        public Burst GetBurst(int index) => burstList[index];

        internal Burst[] bursts => burstList;
    }

    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled { get; set; } = true;
        public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
        public float radius { get; set; } = 1f;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle { get; set; } = 25f;
    }

    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled { get; set; }
        /// <summary>Multiplies the start size over the particle's life (0 at birth, 1 at death).</summary>
        public Curve size { get; set; } = Curve.Linear(1f, 0f);
    }

    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled { get; set; }
        /// <summary>Multiplies the start colour over the particle's life (0 at birth, 1 at death).</summary>
        public Gradient color { get; set; } = new();
    }

    internal struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    private MainModule mainModule = new();
    private EmissionModule emissionModule = new();
    private ShapeModule shapeModule = new();
    private SizeOverLifetimeModule sizeModule = new();
    private ColorOverLifetimeModule colorModule = new();

    public MainModule main => mainModule;
    public EmissionModule emission => emissionModule;
    public ShapeModule shape => shapeModule;
    public SizeOverLifetimeModule sizeOverLifetime => sizeModule;
    public ColorOverLifetimeModule colorOverLifetime => colorModule;

    /// <summary>Null draws with <see cref="defaultMaterial"/>. Systems sharing a material are drawn together in one call.</summary>
    public Material? material { get; set; }

    /// <summary>When false, every Play seeds this system's stream with <see cref="randomSeed"/>, so it repeats exactly.</summary>
    public bool useAutoRandomSeed { get; set; } = true;

    public int randomSeed { get; set; }

    [NonSerialized] internal Particle[] particles = [];
    [NonSerialized] internal int count;
    [NonSerialized] private readonly RandomSource random = new(0);
    [NonSerialized] private bool playing;
    [NonSerialized] private bool emittingFlag;
    [NonSerialized] private bool restartPending;
    [NonSerialized] private bool seeded;
    [NonSerialized] private bool delayOver;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float rateAccumulator;
    [NonSerialized] private int nextBurst;
    [NonSerialized] private Vector3 lastEmitterPosition;
    [NonSerialized] internal Matrix4x4 localToWorld = Matrix4x4.Identity;
    [NonSerialized] internal Bounds worldBounds;
    [NonSerialized] internal bool registered;

    public bool isPlaying => playing;

    /// <summary>Playing and still making particles (also during the start delay).</summary>
    public bool isEmitting => playing && emittingFlag;

    public bool isStopped => !playing;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle; negative during the start delay.</summary>
    public float time => restartPending ? -MathF.Max(0f, mainModule.startDelay) : cycleTime;

    /// <summary>World-space box around the live particles, as of the last simulated frame.</summary>
    public Bounds bounds => worldBounds;

    private static Material? defaultParticleMaterial;

    /// <summary>Unlit, alpha-blended soft white dots.</summary>
    public static Material defaultMaterial => defaultParticleMaterial ??= new Material("Default-Particle", Color.White, ShadingMode.Unlit)
    {
        blendMode = BlendMode.Transparent,
        texture = SoftDot(32),
        useVertexColors = true,
    };

    /// <summary>A round spot that fades to nothing at its edge: the usual particle look.</summary>
    public static Texture2D SoftDot(int size)
    {
        var pixels = new Color32[size * size];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * a * 255f));
            }
        }
        return Texture2D.FromPixels(size, size, pixels, "SoftDot");
    }

    /// <summary>Starts (or restarts after <see cref="Stop"/>) the emission cycle, after the start delay. Does nothing while emitting.</summary>
    public void Play()
    {
        if (playing && emittingFlag)
            return;
        // Settings are read at the first simulated frame, so a system set up right after Play starts with them.
        playing = true;
        emittingFlag = true;
        restartPending = true;
    }

    /// <summary>Stops emitting; live particles finish their lives, unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        emittingFlag = false;
        restartPending = false;
        if (clear || count == 0)
            Clear();
    }

    /// <summary>Removes every live particle; emission goes on if it was running.</summary>
    public void Clear()
    {
        count = 0;
        worldBounds = new Bounds(transform.position, Vector3.Zero);
        if (!emittingFlag)
            playing = false;
    }

    /// <summary>Emits <paramref name="particles"/> now, whether or not the system is emitting.</summary>
    public void Emit(int particles)
    {
        if (particles <= 0)
            return;
        if (!playing)
        {
            playing = true;
            emittingFlag = false;
        }
        if (!seeded)
            Seed();
        var t = transform;
        localToWorld = t.localToWorldMatrix;
        lastEmitterPosition = t.position;
        var rotation = t.rotation;
        for (int i = 0; i < particles; i++)
            Spawn(lastEmitterPosition, rotation, 0f);
        UpdateBounds();
    }

    /// <summary>Copies the remaining lifetime of each live particle into <paramref name="into"/>, as many as fit; returns how many.</summary>
    public int GetRemainingLifetimes(float[] into)
    {
        int n = Math.Min(count, into.Length);
        for (int i = 0; i < n; i++)
            into[i] = particles[i].lifetime - particles[i].age;
        return n;
    }

    /// <summary>
    /// Sets the remaining lifetimes of the first <paramref name="n"/> live particles, in the order
    /// <see cref="GetRemainingLifetimes"/> read them (valid until the next simulated frame); 0 ends a particle.
    /// </summary>
    public void SetRemainingLifetimes(float[] values, int n)
    {
        n = Math.Min(Math.Min(n, count), values.Length);
        for (int i = 0; i < n; i++)
        {
            ref var particle = ref particles[i];
            particle.lifetime = MathF.Max(particle.age + MathF.Max(0f, values[i]), 1e-4f);
        }
    }

    protected internal override void OnEnable()
    {
        var registry = RenderRegistry.Current;
        if (!registered)
        {
            registry.particleSystems.Add(this);
            registered = true;
        }
        if (mainModule.playOnAwake)
            Play();
    }

    protected internal override void OnDisable()
    {
        if (registered)
        {
            RenderRegistry.Current.particleSystems.Remove(this);
            registered = false;
        }
        emittingFlag = false;
        restartPending = false;
        count = 0;
        playing = false;
    }

    private void Seed()
    {
        random.InitState(useAutoRandomSeed ? Random.Range(int.MinValue, int.MaxValue) : randomSeed);
        seeded = true;
    }

    /// <summary>One frame: age and move live particles, then emit for the time that passed.</summary>
    internal void Simulate(float dt, Vector3 gravity)
    {
        var t = transform;
        localToWorld = t.localToWorldMatrix;
        if (!playing)
            return;
        var rotation = t.rotation;
        var position = t.position;
        bool local = mainModule.simulationSpace == ParticleSystemSimulationSpace.Local;

        if (restartPending)
        {
            restartPending = false;
            delayOver = false;
            cycleTime = -MathF.Max(0f, mainModule.startDelay);
            rateAccumulator = 0f;
            nextBurst = 0;
            lastEmitterPosition = position;
            Seed();
        }

        if (count > mainModule.maxParticles)
            count = Math.Max(0, mainModule.maxParticles);

        var pull = gravity * (mainModule.gravityModifier * dt);
        if (local)
            pull = Vector3.Transform(pull, Quaternion.Inverse(rotation));
        var p = particles;
        for (int i = 0; i < count; i++)
        {
            ref var particle = ref p[i];
            particle.age += dt;
            if (particle.age >= particle.lifetime)
            {
                // Swap-remove keeps the array packed; the order of particles means nothing.
                p[i] = p[--count];
                i--;
                continue;
            }
            particle.velocity += pull;
            particle.position += particle.velocity * dt;
        }

        if (emittingFlag)
            RunEmission(dt, position, rotation);
        lastEmitterPosition = position;

        if (!emittingFlag && count == 0)
            playing = false;
        UpdateBounds();
    }

    /// <summary>Emission for this frame's <paramref name="dt"/>, wrapping or ending the cycle at its duration.</summary>
    private void RunEmission(float dt, Vector3 position, Quaternion rotation)
    {
        float remaining = dt;
        if (!delayOver)
        {
            cycleTime += dt;
            if (cycleTime < 0f)
                return;
            delayOver = true;
            // Only the part of the frame after the delay emits.
            remaining = cycleTime;
            cycleTime = 0f;
        }
        float duration = MathF.Max(mainModule.duration, 1e-3f);
        float frameStart = dt - remaining;
        while (remaining > 0f)
        {
            float step = MathF.Min(remaining, duration - cycleTime);
            EmitSpan(cycleTime, cycleTime + step, frameStart, dt, position, rotation);
            cycleTime += step;
            frameStart += step;
            remaining -= step;
            if (cycleTime < duration)
                break;
            if (!mainModule.loop)
            {
                emittingFlag = false;
                return;
            }
            cycleTime = 0f;
            nextBurst = 0;
        }
    }

    /// <summary>
    /// Particles due between cycle times <paramref name="from"/> and <paramref name="to"/>, which
    /// began <paramref name="frameOffset"/> seconds into the frame. Each is born at its own moment, so it
    /// starts from where the emitter was then and has already aged by the rest of the frame.
    /// </summary>
    private void EmitSpan(float from, float to, float frameOffset, float dt, Vector3 position, Quaternion rotation)
    {
        float span = to - from;
        if (emissionModule.enabled)
        {
            rateAccumulator += MathF.Max(0f, emissionModule.rateOverTime) * span;
            // A hair of slack so 60 frames of 1/60 s at 10 per second make 10, not 9.
            int n = (int)(rateAccumulator + 1e-4f);
            rateAccumulator = MathF.Max(0f, rateAccumulator - n);
            for (int k = 0; k < n; k++)
            {
                float at = frameOffset + span * (k + 1f) / n;
                SpawnAt(at, dt, position, rotation);
            }
            var bursts = emissionModule.bursts;
            while (nextBurst < bursts.Length && bursts[nextBurst].time < to)
            {
                var burst = bursts[nextBurst++];
                if (burst.time < from)
                    continue;
                float at = frameOffset + (burst.time - from);
                for (int k = 0; k < burst.count; k++)
                    SpawnAt(at, dt, position, rotation);
            }
        }
    }

    private void SpawnAt(float at, float dt, Vector3 position, Quaternion rotation)
    {
        float f = dt > 0f ? Mathf.Clamp01(at / dt) : 1f;
        Spawn(Vector3.Lerp(lastEmitterPosition, position, f), rotation, MathF.Max(0f, dt - at));
    }

    private void Spawn(Vector3 emitterPosition, Quaternion rotation, float preAge)
    {
        int max = mainModule.maxParticles;
        if (count >= max)
            return;
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(max, Math.Max(16, particles.Length * 2)));

        ShapePoint(out var offset, out var direction);
        float lifetime = MathF.Max(1e-4f, mainModule.startLifetime.Evaluate(random));
        float speed = mainModule.startSpeed.Evaluate(random);
        var particle = new Particle
        {
            lifetime = lifetime,
            size = mainModule.startSize.Evaluate(random),
            color = mainModule.startColor.Evaluate(random),
        };
        if (mainModule.simulationSpace == ParticleSystemSimulationSpace.Local)
        {
            particle.position = offset;
            particle.velocity = direction * speed;
        }
        else
        {
            particle.position = emitterPosition + Vector3.Transform(offset, rotation);
            particle.velocity = Vector3.Transform(direction, rotation) * speed;
        }
        if (preAge >= lifetime)
            return;
        particle.age = preAge;
        particle.position += particle.velocity * preAge;
        particles[count++] = particle;
    }

    /// <summary>A birth point and unit direction in the emitter's own axes.</summary>
    private void ShapePoint(out Vector3 offset, out Vector3 direction)
    {
        var s = shapeModule;
        if (!s.enabled || s.shapeType == ParticleSystemShapeType.Point)
        {
            offset = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        if (s.shapeType == ParticleSystemShapeType.Sphere)
        {
            direction = random.onUnitSphere;
            // The cube root spreads births evenly through the volume rather than crowding the centre.
            offset = direction * (s.radius * MathF.Cbrt(random.value));
            return;
        }
        var disc = random.insideUnitCircle;
        offset = new Vector3(disc.X * s.radius, disc.Y * s.radius, 0f);
        // Along lines from an apex behind the disc: the rim leans out by the full angle.
        float spread = MathF.Tan(Mathf.Clamp(s.angle, 0f, 89f) * (MathF.PI / 180f));
        direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
    }

    /// <summary>Current size of a particle (start size times the size curve).</summary>
    internal float SizeOf(in Particle particle)
    {
        var s = sizeModule;
        return s.enabled ? particle.size * s.size.Evaluate(particle.age / particle.lifetime) : particle.size;
    }

    /// <summary>Current colour of a particle (start colour times the gradient).</summary>
    internal Color ColorOf(in Particle particle)
    {
        var c = colorModule;
        return c.enabled ? particle.color * c.color.Evaluate(particle.age / particle.lifetime) : particle.color;
    }

    /// <summary>Where a particle is in the world.</summary>
    internal Vector3 WorldPosition(in Particle particle)
        => mainModule.simulationSpace == ParticleSystemSimulationSpace.Local ? Vector3.Transform(particle.position, localToWorld) : particle.position;

    private void UpdateBounds()
    {
        if (count == 0)
        {
            worldBounds = new Bounds(localToWorld.Translation, Vector3.Zero);
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float largest = 0f;
        var p = particles;
        for (int i = 0; i < count; i++)
        {
            var w = WorldPosition(p[i]);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            largest = MathF.Max(largest, MathF.Abs(p[i].size));
        }
        if (sizeModule.enabled)
            largest *= MathF.Max(0f, sizeModule.size.Max());
        // A camera-facing quad reaches at most half its diagonal from its centre.
        var pad = new Vector3(largest * 0.7072f);
        worldBounds = Bounds.FromMinMax(min - pad, max + pad);
    }
}
