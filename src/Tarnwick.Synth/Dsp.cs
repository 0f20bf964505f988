namespace Tarnwick.Synth;

/// <summary>Constants and small helpers shared by every generator.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;
    public const float Dt = 1f / SampleRate;
    public const float TwoPi = MathF.PI * 2f;

    private const int SineSize = 4096;

    // One extra entry so the interpolation never wraps inside the loop.
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++)
            t[i] = (float)Math.Sin(2.0 * Math.PI * i / SineSize);
        return t;
    }

    /// <summary>Sine of a phase measured in cycles (any value; only the fraction matters).</summary>
    public static float Sin(float phase)
    {
        float p = (phase - MathF.Floor(phase)) * SineSize;
        int i = (int)p;
        float f = p - i;
        // A phase a hair below a whole cycle can round up to exactly one.
        i &= SineSize - 1;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float Cents(float cents) => MathF.Pow(2f, cents / 1200f);

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Per-sample multiplier that falls by 60 dB over <paramref name="seconds"/>.</summary>
    public static float DecayCoef(float seconds) => seconds <= 0f ? 0f : MathF.Exp(-6.9077554f / (seconds * SampleRate));

    /// <summary>Rounded tanh: unity slope at zero, never exceeds ±1.</summary>
    public static float Saturate(float x)
    {
        if (x > 3f)
            return 1f;
        if (x < -3f)
            return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    public static void EqualPowerPan(float pan, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = MathF.Cos(angle);
        right = MathF.Sin(angle);
    }

    public static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    // Residual that turns a naive step into a band-limited one (two-sample polynomial).
    internal static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>
/// Seeded xorshift noise. Every sound owns its own stream, so rendering order and threads
/// never change what comes out.
/// </summary>
public struct SynthRandom
{
    private uint state;

    public SynthRandom(uint seed)
    {
        // Scramble so neighbouring seeds give unrelated streams.
        state = (seed ^ 0x9E3779B9u) * 747796405u + 2891336453u;
        if (state == 0)
            state = 0x6D2B79F5u;
        for (int i = 0; i < 4; i++)
            NextUInt();
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [−1, 1).</summary>
    public float NextBipolar() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Range(int minInclusive, int maxExclusive) => minInclusive + (int)(NextFloat() * (maxExclusive - minInclusive));
}

/// <summary>Phase accumulator with band-limited classic waves. Phase is in cycles.</summary>
public struct Oscillator
{
    public float Phase;

    public Oscillator(float phase) => Phase = phase;

    private void Advance(float inc)
    {
        Phase += inc;
        if (Phase >= 1f)
            Phase -= MathF.Floor(Phase);
    }

    public float Sine(float inc)
    {
        float v = Dsp.Sin(Phase);
        Advance(inc);
        return v;
    }

    /// <summary>Saw with PolyBLEP edges; <paramref name="inc"/> is frequency / sample rate.</summary>
    public float Saw(float inc)
    {
        float v = 2f * Phase - 1f - Dsp.PolyBlep(Phase, inc);
        Advance(inc);
        return v;
    }

    /// <summary>Pulse with both edges band-limited; width 0.5 is a square.</summary>
    public float Pulse(float inc, float width = 0.5f)
    {
        float v = Phase < width ? 1f : -1f;
        v += Dsp.PolyBlep(Phase, inc);
        float t = Phase - width;
        if (t < 0f)
            t += 1f;
        v -= Dsp.PolyBlep(t, inc);
        Advance(inc);
        return v;
    }

    // Harmonics fall as 1/n², so the naive shape aliases too little to hear.
    public float Triangle(float inc)
    {
        float v = 1f - 4f * MathF.Abs(Phase - 0.5f);
        Advance(inc);
        return v;
    }
}

/// <summary>White, pink (three-pole approximation) and brown (leaky integral) noise.</summary>
public struct Noise
{
    private SynthRandom rng;
    private float p0, p1, p2, brown;

    public Noise(uint seed)
    {
        rng = new SynthRandom(seed);
        p0 = p1 = p2 = brown = 0f;
    }

    public float White() => rng.NextBipolar();

    public float Pink()
    {
        float w = rng.NextBipolar();
        p0 = 0.99765f * p0 + w * 0.0990460f;
        p1 = 0.96300f * p1 + w * 0.2965164f;
        p2 = 0.57000f * p2 + w * 1.0526913f;
        return (p0 + p1 + p2 + w * 0.1848f) * 0.22f;
    }

    public float Brown()
    {
        brown = (brown + 0.02f * rng.NextBipolar()) * (1f / 1.02f);
        return brown * 3.5f;
    }

    public float NextFloat() => rng.NextFloat();

    public float Range(float min, float max) => rng.Range(min, max);
}

/// <summary>One-pole low-pass (and the matching high-pass as input minus low).</summary>
public struct OnePole
{
    private float z;
    private float a;

    public OnePole(float cutoffHz)
    {
        z = 0f;
        a = 0f;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(float hz) => a = MathF.Exp(-Dsp.TwoPi * Math.Clamp(hz, 1f, Dsp.SampleRate * 0.49f) / Dsp.SampleRate);

    public float Lowpass(float x)
    {
        z = x + (z - x) * a;
        return z;
    }

    public float Highpass(float x) => x - Lowpass(x);
}

/// <summary>Removes DC with a very low first-order high-pass (about 5 Hz).</summary>
public struct DcBlocker
{
    private float x1, y1;

    public float Process(float x)
    {
        float y = x - x1 + 0.9993f * y1;
        x1 = x;
        y1 = y;
        return y;
    }
}

/// <summary>
/// Trapezoidal state-variable filter: stable under fast cutoff changes, gives low, band and
/// high outputs from one state. Set the cutoff every few samples, not every sample (tan is dear).
/// </summary>
public struct Svf
{
    private float ic1, ic2;
    private float a1, a2, a3, k;

    public Svf(float cutoffHz, float q)
    {
        ic1 = ic2 = 0f;
        a1 = a2 = a3 = k = 0f;
        Set(cutoffHz, q);
    }

    public void Set(float cutoffHz, float q)
    {
        float f = Math.Clamp(cutoffHz, 10f, Dsp.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * f / Dsp.SampleRate);
        k = 1f / MathF.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x, out float low, out float band, out float high)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }

    public float Low(float x)
    {
        Process(x, out float low, out _, out _);
        return low;
    }

    public float Band(float x)
    {
        Process(x, out _, out float band, out _);
        return band;
    }

    /// <summary>Band-pass with unit gain at the centre whatever the Q.</summary>
    public float BandNormalised(float x)
    {
        Process(x, out _, out float band, out _);
        return band * k;
    }

    public float High(float x)
    {
        Process(x, out _, out _, out float high);
        return high;
    }
}

/// <summary>Linear attack, exponential decay to the sustain level, exponential release.</summary>
public struct Adsr
{
    private readonly float attackStep, decayCoef, sustain, releaseCoef;
    private float level;
    private int stage;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        // A floor on attack keeps every onset free of clicks.
        attackStep = 1f / MathF.Max(attack * Dsp.SampleRate, 64f);
        decayCoef = MathF.Exp(-1f / (MathF.Max(decay, 0.001f) * Dsp.SampleRate * 0.25f));
        this.sustain = sustain;
        releaseCoef = MathF.Exp(-1f / (MathF.Max(release, 0.002f) * Dsp.SampleRate * 0.2f));
        level = 0f;
        stage = 0;
    }

    public readonly bool Done => stage == 3;

    public readonly float Level => level;

    public void Release()
    {
        if (stage < 2)
            stage = 2;
    }

    public float Next()
    {
        switch (stage)
        {
            case 0:
                level += attackStep;
                if (level >= 1f)
                {
                    level = 1f;
                    stage = 1;
                }
                break;
            case 1:
                level = sustain + (level - sustain) * decayCoef;
                break;
            case 2:
                level *= releaseCoef;
                if (level < 0.0002f)
                {
                    level = 0f;
                    stage = 3;
                }
                break;
        }
        return level;
    }
}

/// <summary>Exponential glide from a start value towards an end value (pitch sweeps, index decays).</summary>
public struct Glide
{
    private float value;
    private readonly float target, coef;

    /// <param name="seconds">time to cover about 95 % of the way</param>
    public Glide(float from, float to, float seconds)
    {
        value = from;
        target = to;
        coef = seconds <= 0f ? 0f : MathF.Exp(-3f / (seconds * Dsp.SampleRate));
    }

    public float Next()
    {
        float v = value;
        value = target + (value - target) * coef;
        return v;
    }
}

/// <summary>Stereo ping-pong delay with a darkening low-pass in the loop.</summary>
public sealed class FeedbackDelay
{
    private readonly float[] left, right;
    private readonly int length;
    private readonly float feedback;
    private int pos;
    private OnePole toneL, toneR;

    public FeedbackDelay(float seconds, float feedback, float toneHz)
    {
        length = Math.Max(1, Dsp.Frames(seconds));
        left = new float[length];
        right = new float[length];
        this.feedback = feedback;
        toneL = new OnePole(toneHz);
        toneR = new OnePole(toneHz);
    }

    /// <summary>Adds the echoes of <paramref name="input"/> into the two outputs.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> outL, Span<float> outR)
    {
        for (int i = 0; i < input.Length; i++)
        {
            float l = left[pos];
            float r = right[pos];
            // Input enters on the left; each echo crosses to the other side.
            left[pos] = input[i] + toneR.Lowpass(r) * feedback;
            right[pos] = toneL.Lowpass(l) * feedback;
            outL[i] += l;
            outR[i] += r;
            if (++pos == length)
                pos = 0;
        }
    }
}

/// <summary>
/// A light room: parallel damped combs into series all-passes, tuned apart on each side so
/// the tail is wide. Mono in, stereo out.
/// </summary>
public sealed class Reverb
{
    private static readonly float[] CombMs = { 29.7f, 33.1f, 36.7f, 40.9f, 44.3f, 48.1f, 51.7f, 55.3f };
    private static readonly float[] AllpassMs = { 12.1f, 4.3f, 1.7f };

    private readonly Comb[] combsL, combsR;
    private readonly Allpass[] allL, allR;
    private readonly float[] pre;
    private int prePos;

    public Reverb(float decaySeconds, float dampHz = 5200f, float preDelayMs = 18f, float size = 1f)
    {
        combsL = new Comb[CombMs.Length];
        combsR = new Comb[CombMs.Length];
        for (int i = 0; i < CombMs.Length; i++)
        {
            combsL[i] = new Comb(CombMs[i] * size, decaySeconds, dampHz);
            combsR[i] = new Comb(CombMs[i] * size * 1.037f + 0.6f, decaySeconds, dampHz);
        }
        allL = new Allpass[AllpassMs.Length];
        allR = new Allpass[AllpassMs.Length];
        for (int i = 0; i < AllpassMs.Length; i++)
        {
            allL[i] = new Allpass(AllpassMs[i], 0.6f);
            allR[i] = new Allpass(AllpassMs[i] * 1.09f, 0.6f);
        }
        pre = new float[Math.Max(1, Dsp.Frames(preDelayMs / 1000.0))];
    }

    public void Process(ReadOnlySpan<float> input, Span<float> outL, Span<float> outR)
    {
        float scale = 1f / CombMs.Length;
        for (int i = 0; i < input.Length; i++)
        {
            float x = pre[prePos];
            pre[prePos] = input[i];
            if (++prePos == pre.Length)
                prePos = 0;

            float l = 0f, r = 0f;
            for (int c = 0; c < combsL.Length; c++)
            {
                l += combsL[c].Process(x);
                r += combsR[c].Process(x);
            }
            l *= scale;
            r *= scale;
            for (int a = 0; a < allL.Length; a++)
            {
                l = allL[a].Process(l);
                r = allR[a].Process(r);
            }
            outL[i] += l;
            outR[i] += r;
        }
    }

    private sealed class Comb
    {
        private readonly float[] line;
        private readonly float feedback, damp;
        private float store;
        private int pos;

        public Comb(float ms, float decaySeconds, float dampHz)
        {
            line = new float[Math.Max(1, Dsp.Frames(ms / 1000.0))];
            // Feedback that loses 60 dB over the decay time at this loop length.
            feedback = MathF.Pow(10f, -3f * line.Length / (decaySeconds * Dsp.SampleRate));
            damp = MathF.Exp(-Dsp.TwoPi * dampHz / Dsp.SampleRate);
        }

        public float Process(float x)
        {
            float y = line[pos];
            store = y + (store - y) * damp;
            line[pos] = x + store * feedback;
            if (++pos == line.Length)
                pos = 0;
            return y;
        }
    }

    private sealed class Allpass
    {
        private readonly float[] line;
        private readonly float g;
        private int pos;

        public Allpass(float ms, float g)
        {
            line = new float[Math.Max(1, Dsp.Frames(ms / 1000.0))];
            this.g = g;
        }

        public float Process(float x)
        {
            float d = line[pos];
            float v = x + g * d;
            line[pos] = v;
            if (++pos == line.Length)
                pos = 0;
            return d - g * v;
        }
    }
}
