/*
 * Synthesises the looping wind and boost sounds as 16-bit sample arrays, computing each one afresh
 * on every call. A sounding recipe creates a LoopBuffer, writes filtered noise to Noisy and, where
 * there is a steady pitch, oscillators to Tonal. It then returns the result of Finish, which has
 * to come last because it turns the filled buffers into samples. Slow movement comes from Lfo with
 * whole cycle counts, so a swell ends where it began. Generators have fixed seeds and live inside
 * one call, so the loops share no state and can be retuned separately.
 */
using Tarnwick.Synth;

namespace Tarnwick.Content.Audio;

/// <summary>The three wind layers and the boost loops.</summary>
public static class Loops
{
    /// <summary>Wind layer 0 low rumble, 1 mid rush, 2 high whistle.</summary>
    public static short[] Wind(int layer)
    {
        var c = new LoopBuffer(10.0, 1.2);
        // Each layer gets its own seed, 900, 901 or 902, so the three do not carry the same noise
        // when they are played together.
        var noise = new Noise(900u + (uint)layer);
        switch (layer)
        {
            case 0:
            {
                var lp = new Svf(180f, 0.7f);
                var lp2 = new Svf(90f, 0.9f);
                for (int i = 0; i < c.Frames; i++)
                {
                    // True at frames 0, 32, 64 and so on, which spares the filter a retune on
                    // every frame. Frame 0 is included, so the 180 given to the constructor is
                    // replaced before the first sample is filtered. With Lfo at 0 the setting is
                    // 190, and at 1 it is 260.
                    if ((i & 31) == 0)
                        lp.Set(190f + 70f * c.Lfo(i, 2, 0.1f), 0.7f);
                    float b = noise.Brown();
                    float v = lp.Low(b) + 0.6f * lp2.Low(noise.Pink());
                    // The weights add up to 1: with both waves at 1 the gust is 1, and with both
                    // at -1 it is 0.4, so the rumble thins out without dropping away.
                    float gust = 0.7f + 0.2f * c.Lfo(i, 1) + 0.1f * c.Lfo(i, 3, 0.4f);
                    c.Noisy[i] = v * gust;
                }
                break;
            }
            case 1:
            {
                var bp = new Svf(700f, 0.9f);
                var hp = new Svf(3000f, 0.7f);
                for (int i = 0; i < c.Frames; i++)
                {
                    if ((i & 31) == 0)
                        bp.Set(750f + 250f * c.Lfo(i, 2) + 120f * c.Lfo(i, 5, 0.3f), 0.9f);
                    float p = noise.Pink();
                    float v = bp.BandNormalised(p) + 0.15f * hp.High(noise.White());
                    float gust = 0.65f + 0.25f * c.Lfo(i, 3, 0.2f) + 0.1f * c.Lfo(i, 7, 0.6f);
                    c.Noisy[i] = v * gust;
                }
                break;
            }
            default:
            {
                var whistle = new Svf(1800f, 14f);
                var overtone = new Svf(2700f, 16f);
                var hiss = new Svf(5200f, 0.8f);
                for (int i = 0; i < c.Frames; i++)
                {
                    if ((i & 31) == 0)
                    {
                        // The overtone is retuned together with the whistle at 1.5 times its
                        // centre, so the interval between them holds while both glide, for example
                        // 1850 with 2775.
                        float centre = 1850f + 350f * c.Lfo(i, 3) + 150f * c.Lfo(i, 7, 0.25f);
                        whistle.Set(centre, 14f);
                        overtone.Set(centre * 1.5f, 16f);
                    }
                    float w = noise.White();
                    float swell = 0.55f + 0.35f * c.Lfo(i, 2, 0.15f) + 0.1f * c.Lfo(i, 5);
                    // The overtone is scaled by swell twice, so it fades faster than the whistle:
                    // at a swell of 0.5 the whistle keeps 0.5 and the overtone 0.35 * 0.25, about
                    // 0.09. The hiss has no swell and stays as a steady bed.
                    float v = whistle.BandNormalised(w) * swell + 0.35f * overtone.BandNormalised(w) * swell * swell + 0.12f * hiss.BandNormalised(w);
                    c.Noisy[i] = v;
                }
                break;
            }
        }
        return c.Finish(layer == 2 ? -4f : -3f);
    }

    /// <summary>
    /// One loop per boost kind. Kind 0 (no boost) is a short silent clip rather than a missing
    /// entry, so the list has no holes and playing or stopping it is harmless.
    /// </summary>
    public static short[] Boost(int kind) => kind switch
    {
        0 => new short[Dsp.Frames(0.25)],
        1 => Speed(),
        2 => Magnet(),
        3 => WindBoost(),
        4 => Fire(),
        5 => Electric(),
        6 => Water(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Must match the kinds Boost accepts, 0 to 6. A new arm there needs this raised too, or code
    /// that counts up to it will miss the new loop.
    /// </summary>
    public const int BoostKinds = 7;

    /// <summary>Jet: a turbine whine over roaring, flutter-modulated noise.</summary>
    private static short[] Speed()
    {
        var c = new LoopBuffer(4.0, 0.5);
        var noise = new Noise(1001);
        var roar = new Svf(1800f, 0.6f);
        var body = new Svf(550f, 0.8f);
        var rumble = new Svf(120f, 0.8f);
        // Snapped to suit the loop length. The second oscillator runs at exactly twice this pitch,
        // so it completes whole cycles whenever the first does.
        float whine = c.Snap(1250f);
        var osc = new Oscillator();
        var osc2 = new Oscillator();
        var whineFilter = new Svf(2600f, 2f);
        for (int i = 0; i < c.Frames; i++)
        {
            float p = noise.Pink();
            float flutter = 0.85f + 0.1f * c.Lfo(i, 24) + 0.05f * c.Lfo(i, 7, 0.3f);
            c.Noisy[i] = (0.6f * roar.Low(p) + 0.8f * body.BandNormalised(p) + 0.9f * rumble.Low(noise.Brown())) * flutter;
            // The wobble is whole cycles per loop, so the whine repeats exactly.
            float wob = 1f + 0.004f * c.Lfo(i, 3);
            float v = osc.Saw(whine * wob * Dsp.Dt) * 0.5f + osc2.Sine(whine * 2f * wob * Dsp.Dt) * 0.3f;
            c.Tonal[i] = whineFilter.BandNormalised(v) * 0.35f;
        }
        return c.Finish(-3f);
    }

    /// <summary>Magnet: a deep beating hum with a glassy overtone that pulses.</summary>
    private static short[] Magnet()
    {
        var c = new LoopBuffer(4.0, 0.5);
        float f = c.Snap(98f);
        // Half a hertz above f, so the two tones slide in and out of phase once every two seconds,
        // which makes the slow beat.
        float beat = c.Snap(98.5f);
        // The elements are used without being constructed, which works only while Oscillator is a
        // value type. Calling Sine on the element itself keeps its phase in the array; a local
        // copy would lose it. The two tables below need one entry per oscillator, and index 4 is
        // the pulsing overtone.
        var oscs = new Oscillator[5];
        float[] ratios = { 1f, 2f, 3f, 4f, 16f };
        float[] levels = { 0.6f, 0.35f, 0.18f, 0.1f, 0.06f };
        var detuned = new Oscillator();
        var noise = new Noise(1002);
        var air = new Svf(400f, 1.2f);
        for (int i = 0; i < c.Frames; i++)
        {
            float v = 0f;
            for (int k = 0; k < oscs.Length; k++)
            {
                float level = levels[k];
                if (k == 4)
                    level *= 0.5f + 0.5f * c.Lfo(i, 6);
                v += oscs[k].Sine(f * ratios[k] * Dsp.Dt) * level;
            }
            v += detuned.Sine(beat * Dsp.Dt) * 0.4f;
            float wub = 0.75f + 0.25f * c.Lfo(i, 8);
            c.Tonal[i] = v * wub;
            c.Noisy[i] = air.BandNormalised(noise.Pink()) * 0.05f;
        }
        return c.Finish(-3f);
    }

    /// <summary>Wind boost: gusts that swell and whistle.</summary>
    private static short[] WindBoost()
    {
        var c = new LoopBuffer(4.0, 0.6);
        var noise = new Noise(1003);
        var band = new Svf(600f, 0.9f);
        var whistle = new Svf(1500f, 10f);
        for (int i = 0; i < c.Frames; i++)
        {
            // Three uneven gusts per loop from a few whole-cycle waves.
            float gust = 0.55f + 0.25f * c.Lfo(i, 3) + 0.15f * c.Lfo(i, 5, 0.2f) + 0.05f * c.Lfo(i, 11, 0.7f);
            if ((i & 31) == 0)
            {
                // The gust steers pitch as well as loudness: at 0.55 the band sits at 1005 and the
                // whistle at 1725, and both climb as the gust grows.
                band.Set(400f + 1100f * gust, 0.9f);
                whistle.Set(900f + 1500f * gust, 10f);
            }
            float p = noise.Pink();
            c.Noisy[i] = (band.BandNormalised(p) + 0.5f * whistle.BandNormalised(noise.White()) * gust) * gust;
        }
        return c.Finish(-3f);
    }

    /// <summary>Fire: a soft roar that flickers, with crackles and the odd pop.</summary>
    private static short[] Fire()
    {
        var c = new LoopBuffer(4.0, 0.5);
        var noise = new Noise(1004);
        var rng = new SynthRandom(1005);
        var roar = new Svf(450f, 0.7f);
        var flame = new Svf(1200f, 0.6f);
        for (int i = 0; i < c.Frames; i++)
        {
            float flicker = 0.7f + 0.15f * c.Lfo(i, 3) + 0.1f * c.Lfo(i, 7, 0.4f) + 0.05f * c.Lfo(i, 13, 0.8f);
            c.Noisy[i] = (roar.Low(noise.Brown()) * 0.9f + flame.BandNormalised(noise.Pink()) * 0.4f) * flicker;
        }
        var crackle = new Svf(3500f, 0.9f);
        // Crackles and pops are summed here first and filtered in one pass at the end, so
        // overlapping bursts share a single continuous filter state.
        var scratch = new float[c.Frames];
        int t = 0;
        while (true)
        {
            t += (int)(Dsp.SampleRate * (0.005f + 0.06f * rng.NextFloat()));
            // Keeps 2000 frames free, because the crackle loop below writes without a bounds
            // check. A crackle is only about 160 frames at most, and a longer one would have to
            // stay inside this margin.
            if (t >= c.Frames - 2000)
                break;
            // Multiplying two random values favours small results, so most crackles are quiet and
            // a loud one is rare.
            float amp = 0.2f + 0.8f * rng.NextFloat() * rng.NextFloat();
            int len = 40 + rng.Range(0, 120);
            // Repeated len times, this factor shrinks the burst to exp(-5), under 1 percent of its
            // start, whatever its length.
            float coef = MathF.Exp(-5f / len);
            float a = amp;
            for (int k = 0; k < len; k++)
            {
                scratch[t + k] += rng.NextBipolar() * a;
                a *= coef;
            }
            if (rng.NextFloat() < 0.08f)
            {
                // A pop: a short falling knock under the crackle.
                var osc = new Oscillator();
                float f = rng.Range(180f, 500f);
                float g = 0.8f;
                for (int k = 0; k < 900 && t + k < c.Frames; k++)
                {
                    // The pitch falls in a straight line to about 55 percent of f by frame 900.
                    // The first 20 frames ramp up from zero so the knock does not start with a
                    // click.
                    scratch[t + k] += osc.Sine(f * (1f - k / 2000f) * Dsp.Dt) * g * MathF.Min(1f, k / 20f);
                    g *= 0.995f;
                }
            }
        }
        for (int i = 0; i < c.Frames; i++)
            c.Noisy[i] += crackle.High(scratch[i]) * 0.9f;
        return c.Finish(-3f);
    }

    /// <summary>Electric: a mains buzz through a resonance, with arcs that sizzle in and out.</summary>
    private static short[] Electric()
    {
        var c = new LoopBuffer(4.0, 0.5);
        float f = c.Snap(120f);
        var saw = new Oscillator();
        var sq = new Oscillator();
        var buzzBand = new Svf(1200f, 2f);
        var noise = new Noise(1006);
        var rng = new SynthRandom(1007);
        var sizzle = new Svf(4500f, 1.2f);
        for (int i = 0; i < c.Frames; i++)
        {
            float v = saw.Saw(f * Dsp.Dt) * 0.6f + sq.Pulse(f * 2f * Dsp.Dt, 0.3f) * 0.3f;
            float flutter = 0.8f + 0.2f * c.Lfo(i, 20);
            c.Tonal[i] = (buzzBand.BandNormalised(v) * 0.8f + v * 0.15f) * flutter;
        }
        // Arcs: bursts of jagged, chopped noise at uneven times.
        int t = Dsp.Frames(0.1);
        while (t < c.Frames)
        {
            int len = Dsp.Frames(rng.Range(0.03f, 0.14f));
            float amp = rng.Range(0.4f, 1f);
            float gate = 1f;
            for (int k = 0; k < len && t + k < c.Frames; k++)
            {
                // Draws a new gate at k = 0 and then every 90 frames, open about 70 percent of the
                // time and otherwise down to 0.15, which chops the arc into jagged pieces.
                if (k % 90 == 0)
                    gate = rng.NextFloat() < 0.7f ? 1f : 0.15f;
                float env = MathF.Sin(MathF.PI * k / len);
                c.Noisy[t + k] += sizzle.BandNormalised(noise.White()) * amp * env * gate;
            }
            // Moves past the whole arc and then a gap, so arcs do not overlap. One that reaches
            // the end of the buffer is cut by the bounds check above.
            t += len + Dsp.Frames(rng.Range(0.08f, 0.45f));
        }
        return c.Finish(-3f);
    }

    /// <summary>Water: a hissing spray that surges, with droplets and bubbles.</summary>
    private static short[] Water()
    {
        var c = new LoopBuffer(4.0, 0.5);
        var noise = new Noise(1008);
        var rng = new SynthRandom(1009);
        var hp = new Svf(2200f, 0.7f);
        var band = new Svf(5200f, 0.6f);
        for (int i = 0; i < c.Frames; i++)
        {
            float surge = 0.7f + 0.2f * c.Lfo(i, 4) + 0.1f * c.Lfo(i, 9, 0.5f);
            float w = noise.White();
            c.Noisy[i] = (hp.High(w) * 0.35f + band.BandNormalised(w) * 0.6f) * surge;
        }
        int t = 0;
        while (true)
        {
            t += Dsp.Frames(rng.Range(0.02f, 0.09f));
            // The bubble loop has no bounds check and relies on this margin: 0.02 seconds stays
            // under 2000 frames at sample rates below 100 kHz.
            if (t >= c.Frames - 2000)
                break;
            float f = rng.Range(900f, 2600f);
            float amp = rng.Range(0.1f, 0.35f);
            var osc = new Oscillator();
            int len = Dsp.Frames(0.02f);
            for (int k = 0; k < len; k++)
            {
                // Bubbles rise in pitch as they close.
                float env = MathF.Min(1f, k / 30f) * MathF.Exp(-4f * k / len);
                // The pitch climbs towards 2.5 times f, so a bubble starting at 1000 ends near
                // 2500. Bubbles are not fitted to the loop length, so they join the spray in Noisy
                // and not Tonal.
                c.Noisy[t + k] += osc.Sine(f * (1f + 1.5f * k / len) * Dsp.Dt) * amp * env;
            }
        }
        return c.Finish(-3f);
    }
}
