namespace Tarnwick.Synth;

public enum Wave { Sine, Triangle, Saw, Square }

public enum NoiseColour { White, Pink, Brown }

/// <summary>
/// A swept, enveloped oscillator for effects. Envelope: linear attack, hold at full, then an
/// exponential fall reaching −60 dB after <see cref="Decay"/> seconds (0 holds to the end).
/// </summary>
public record struct ToneLayer(float Freq, float Duration)
{
    public float FreqEnd = 0f;
    /// <summary>Time the sweep takes; 0 sweeps over the whole duration.</summary>
    public float Sweep = 0f;
    public Wave Wave = Wave.Sine;
    public float Level = 1f, Attack = 0.002f, Hold = 0f, Decay = 0f;
    public float Lowpass = 0f;
    public float VibratoHz = 0f, VibratoCents = 0f;
    public float Pan = 0f;
}

/// <summary>Filtered noise for effects, with a centre that sweeps and an optional wobble in level.</summary>
public record struct NoiseLayer(float Freq, float Duration)
{
    public float FreqEnd = 0f, Sweep = 0f, Q = 0.8f;
    public NoiseShape Shape = NoiseShape.Band;
    public NoiseColour Colour = NoiseColour.White;
    public float Level = 1f, Attack = 0.002f, Hold = 0f, Decay = 0f;
    public float WobbleHz = 0f, WobbleDepth = 0f;
    public float Pan = 0f;
}

/// <summary>A buffer an effect is painted onto, mono or stereo, then mastered to 16-bit.</summary>
public sealed class SampleBuffer
{
    public SampleBuffer(double seconds, int channels = 1)
    {
        Channels = channels;
        Frames = Dsp.Frames(seconds);
        Data = new float[Frames * channels];
    }

    public int Channels { get; }
    public int Frames { get; }
    public float[] Data { get; }

    private void Put(int frame, float v, float left, float right)
    {
        if ((uint)frame >= (uint)Frames)
            return;
        if (Channels == 1)
        {
            Data[frame] += v;
        }
        else
        {
            Data[2 * frame] += v * left;
            Data[2 * frame + 1] += v * right;
        }
    }

    private static float Envelope(float t, float attack, float hold, float decayCoefPerSec, float duration)
    {
        float e = t < attack ? t / attack : t < attack + hold ? 1f : MathF.Exp(-decayCoefPerSec * (t - attack - hold));
        // Always land on zero at the end of the shape.
        float tail = duration - t;
        if (tail < 0.006f)
            e *= MathF.Max(0f, tail / 0.006f);
        return e;
    }

    public void Tone(double at, ToneLayer s)
    {
        int start = Dsp.Frames(at);
        int n = Dsp.Frames(s.Duration);
        float f1 = s.FreqEnd > 0f ? s.FreqEnd : s.Freq;
        float sweep = s.Sweep > 0f ? s.Sweep : s.Duration;
        float logRatio = MathF.Log(f1 / s.Freq);
        float decay = s.Decay > 0f ? 6.9077554f / s.Decay : 0f;
        float attack = MathF.Max(s.Attack, 0.0008f);
        Dsp.EqualPowerPan(s.Pan, out float l, out float r);
        var osc = new Oscillator();
        var vib = new Oscillator();
        var lp = new Svf(s.Lowpass > 0f ? s.Lowpass : 20000f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            float f = s.Freq * MathF.Exp(logRatio * MathF.Min(t / sweep, 1f));
            if (s.VibratoCents > 0f)
                f *= Dsp.Cents(s.VibratoCents * vib.Sine(s.VibratoHz * Dsp.Dt));
            float inc = f * Dsp.Dt;
            float v = s.Wave switch
            {
                Wave.Triangle => osc.Triangle(inc),
                Wave.Saw => osc.Saw(inc),
                Wave.Square => osc.Pulse(inc),
                _ => osc.Sine(inc),
            };
            if (s.Lowpass > 0f)
                v = lp.Low(v);
            Put(start + i, v * s.Level * Envelope(t, attack, s.Hold, decay, s.Duration), l, r);
        }
    }

    public void Noise(double at, NoiseLayer s, uint seed)
    {
        int start = Dsp.Frames(at);
        int n = Dsp.Frames(s.Duration);
        float f1 = s.FreqEnd > 0f ? s.FreqEnd : s.Freq;
        float sweep = s.Sweep > 0f ? s.Sweep : s.Duration;
        float logRatio = MathF.Log(f1 / s.Freq);
        float decay = s.Decay > 0f ? 6.9077554f / s.Decay : 0f;
        float attack = MathF.Max(s.Attack, 0.0008f);
        Dsp.EqualPowerPan(s.Pan, out float l, out float r);
        var noise = new Noise(seed);
        var filter = new Svf(s.Freq, s.Q);
        var wobble = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 31) == 0)
                filter.Set(s.Freq * MathF.Exp(logRatio * MathF.Min(t / sweep, 1f)), s.Q);
            float w = s.Colour switch
            {
                NoiseColour.Pink => noise.Pink(),
                NoiseColour.Brown => noise.Brown(),
                _ => noise.White(),
            };
            float v = s.Shape switch
            {
                NoiseShape.Low => filter.Low(w),
                NoiseShape.High => filter.High(w),
                _ => filter.BandNormalised(w),
            };
            float g = s.Level * Envelope(t, attack, s.Hold, decay, s.Duration);
            if (s.WobbleDepth > 0f)
                g *= 1f - s.WobbleDepth * (0.5f + 0.5f * wobble.Sine(s.WobbleHz * Dsp.Dt));
            Put(start + i, v * g, l, r);
        }
    }

    /// <summary>Plays one instrument voice onto the buffer (bells, plucks, drums from the band).</summary>
    public void Voice(double at, Voice voice, float gain = 1f, float pan = 0f, double maxSeconds = 4)
    {
        int start = Dsp.Frames(at);
        int max = Math.Min(Dsp.Frames(maxSeconds), Frames - start);
        Dsp.EqualPowerPan(pan, out float l, out float r);
        Span<float> block = stackalloc float[256];
        for (int done = 0; done < max; done += block.Length)
        {
            int n = Math.Min(block.Length, max - done);
            var span = block[..n];
            span.Clear();
            bool alive = voice.Render(span);
            for (int i = 0; i < n; i++)
                Put(start + done + i, span[i] * gain, l, r);
            if (!alive)
                break;
        }
    }

    /// <summary>A single sample spike, for stick-slip and crackle trains that run through resonators.</summary>
    public void Impulse(int frame, float value) => Put(frame, value, 0.7071f, 0.7071f);

    /// <summary>Runs the whole buffer through band resonators (wood, metal bodies).</summary>
    public void Resonate(ReadOnlySpan<(float Hz, float Q, float Gain)> modes, float dry)
    {
        Span<Svf> filters = stackalloc Svf[modes.Length];
        for (int c = 0; c < Channels; c++)
        {
            for (int m = 0; m < modes.Length; m++)
                filters[m] = new Svf(modes[m].Hz, modes[m].Q);
            for (int i = c; i < Data.Length; i += Channels)
            {
                float x = Data[i];
                float y = x * dry;
                for (int m = 0; m < modes.Length; m++)
                    y += filters[m].Band(x) * modes[m].Gain;
                Data[i] = y;
            }
        }
    }

    /// <summary>Adds a short room to the buffer (rewards and sparkles sound better with air around them).</summary>
    public void AddReverb(float decaySeconds, float mix)
    {
        var reverb = new Reverb(decaySeconds, 6000f, 12f, 0.8f);
        var input = new float[Frames];
        for (int f = 0; f < Frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < Channels; c++)
                sum += Data[f * Channels + c];
            input[f] = sum / Channels;
        }
        var left = new float[Frames];
        var right = new float[Frames];
        reverb.Process(input, left, right);
        for (int f = 0; f < Frames; f++)
        {
            if (Channels == 1)
            {
                Data[f] += (left[f] + right[f]) * 0.5f * mix;
            }
            else
            {
                Data[2 * f] += left[f] * mix;
                Data[2 * f + 1] += right[f] * mix;
            }
        }
    }

    /// <summary>Finished sound: DC removed, the end eased to silence, peak at <paramref name="peakDb"/>.</summary>
    public short[] Finish(float peakDb, float drive = 0f)
    {
        Pcm.RemoveDc(Data, Channels);
        Pcm.FadeIn(Data, Channels, 32);
        // Long enough that a ring still sounding at the end dies away rather than stops.
        Pcm.FadeOut(Data, Channels, Dsp.Frames(Math.Clamp(Frames * Dsp.Dt * 0.2, 0.01, 0.15)));
        Pcm.Master(Data, peakDb, drive);
        return Pcm.ToShorts(Data);
    }
}
