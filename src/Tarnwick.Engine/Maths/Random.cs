using System.Diagnostics;
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The shared game random stream. Seed it with <see cref="InitState"/> for runs that repeat;
/// unseeded it starts from the clock. Use a <see cref="RandomSource"/> for a stream of your own,
/// so one system's draws do not shift another's. Main thread only.
/// </summary>
public static class Random
{
    /// <summary>A snapshot of a generator, to put back later and replay the same draws.</summary>
    public readonly record struct State(uint S0, uint S1, uint S2, uint S3)
    {
        // xoshiro stays at zero forever once there.
        public bool IsValid => (S0 | S1 | S2 | S3) != 0;
    }

    private static readonly RandomSource Shared = new();

    public static void InitState(int seed) => Shared.InitState(seed);

    public static State state
    {
        get => Shared.state;
        set => Shared.state = value;
    }

    /// <inheritdoc cref="RandomSource.value"/>
    public static float value => Shared.value;

    /// <inheritdoc cref="RandomSource.Range(int,int)"/>
    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomSource.Range(float,float)"/>
    public static float Range(float minInclusive, float maxInclusive) => Shared.Range(minInclusive, maxInclusive);

    public static Vector3 insideUnitSphere => Shared.insideUnitSphere;

    public static Vector3 onUnitSphere => Shared.onUnitSphere;

    public static Vector2 insideUnitCircle => Shared.insideUnitCircle;

    public static Quaternion rotation => Shared.rotation;
}

/// <summary>An independent seeded stream (xoshiro128**): fast, small, and the same on every machine.</summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    /// <summary>Seeded from the clock: different every run.</summary>
    public RandomSource()
    {
        long ticks = Stopwatch.GetTimestamp() ^ (Environment.TickCount64 << 20);
        Seed((ulong)ticks);
    }

    public RandomSource(int seed) => InitState(seed);

    public void InitState(int seed) => Seed((uint)seed);

    public Random.State state
    {
        get => new(s0, s1, s2, s3);
        set
        {
            if (!value.IsValid)
                throw new ArgumentException("An all-zero random state never changes; take states from the state property.", nameof(value));
            (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform int in [min, max); min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        // Multiply-and-shift maps 32 bits onto the span; redrawing the few values below the
        // threshold removes the bias a plain modulo would leave.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>Uniform float between the bounds, both included; the bounds may come in either order.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        float r = minInclusive + (maxInclusive - minInclusive) * value;
        // Rounding can land a hair outside the bounds.
        float lo = MathF.Min(minInclusive, maxInclusive);
        float hi = MathF.Max(minInclusive, maxInclusive);
        return Mathf.Clamp(r, lo, hi);
    }

    /// <summary>Uniform point in the ball of radius 1.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            // Rejection from the cube: exactly uniform, about two tries on average.
            while (true)
            {
                var p = new Vector3(SignedUnit(), SignedUnit(), SignedUnit());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>Uniform direction.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            // Archimedes: height uniform in [-1, 1] gives an even spread over the sphere.
            float z = SignedUnit();
            float angle = value * (2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>Uniform point in the disc of radius 1.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(SignedUnit(), SignedUnit());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>Uniformly distributed rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            // Shoemake: two circles weighted by sqrt(u) and sqrt(1 - u) cover the unit 4-sphere evenly.
            float u = value;
            float a = value * (2f * MathF.PI);
            float b = value * (2f * MathF.PI);
            float r1 = MathF.Sqrt(1f - u);
            float r2 = MathF.Sqrt(u);
            return Quaternion.Normalize(new Quaternion(r1 * MathF.Sin(a), r1 * MathF.Cos(a), r2 * MathF.Sin(b), r2 * MathF.Cos(b)));
        }
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    private float SignedUnit() => value * 2f - 1f;

    private void Seed(ulong seed)
    {
        // splitmix64 spreads even small or similar seeds across the whole state.
        ulong a = SplitMix(ref seed);
        ulong b = SplitMix(ref seed);
        (s0, s1, s2, s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
