/*
 * Turns a patch and a note into audio samples that are added to a buffer the caller supplies. Play
 * on a patch builds a voice, whose constructor fixes pitch steps, decay factors and random phases;
 * the vocal voice is built directly from a phrase instead. Render then runs a per-sample loop in
 * which a frame counter drives the envelopes and the release. All progress lives in the voice, so
 * blocks must be rendered in playing order, and what is already in the buffer stays underneath. A
 * false result means the voice can be dropped.
 */
namespace Tarnwick.Synth;

/// <summary>What a voice is asked to play: pitch, strength, how long the key is held, and its own noise seed.</summary>
public readonly record struct NoteOn(float Frequency, float Velocity, int HoldFrames, uint Seed);

/// <summary>One sounding note (or legato phrase). Voices are made per note and dropped when silent.</summary>
public abstract class Voice
{
    // Pitch and filter curves move at this rate; audio runs per sample.
    protected const int ControlRate = 32;

    /// <summary>Adds the next <c>dst.Length</c> samples into <paramref name="dst"/>; false once silent for good.</summary>
    public abstract bool Render(Span<float> dst);
}

/// <summary>Settings of the subtractive voice: pads, strings, brass, reeds, bass, leads.</summary>
public sealed class SynthPatch
{
    /// <summary>
    /// Mix levels of the waveforms, not switches: a level of 0 skips that waveform in the sample
    /// loop, and nothing rescales the sum when several are raised.
    /// </summary>
    public float Saw = 1f, Pulse, PulseWidth = 0.5f, Triangle, Sine, SubSine;
    public int Unison = 1;
    /// <summary>
    /// Offset of the outermost unison oscillators, so the full width from lowest to highest is
    /// twice this value.
    /// </summary>
    public float DetuneCents;
    /// <summary>Filter cutoff at middle C; <see cref="KeyTrack"/> 1 makes it follow the pitch fully.</summary>
    public float Cutoff = 6000f, KeyTrack = 0.5f, Q = 0.7f;
    /// <summary>
    /// VelocityOctaves lowers the cutoff for soft notes: at 1, a velocity of 0.5 moves it down half
    /// an octave, and a velocity of 1 leaves it alone.
    /// </summary>
    public float EnvOctaves, FilterAttack = 0.01f, FilterDecay = 0.3f, VelocityOctaves = 1f;
    public float Attack = 0.005f, Decay = 0.2f, Sustain = 0.8f, Release = 0.2f;
    public float VibratoRate = 5f, VibratoCents, VibratoDelay = 0.25f;
    public float TremoloRate = 5f, TremoloDepth;
    public float PwmRate = 0.5f, PwmDepth;
    public float Breath;
    public float ScoopCents, ScoopTime = 0.06f;
    public float Drive;
    public float Gain = 1f;

    /// <summary>
    /// The voice keeps a reference to this patch. Later edits to values read while rendering, such
    /// as Saw or Gain, reach sounding notes, while those consumed by the constructor, such as
    /// Unison or Attack, affect new notes only.
    /// </summary>
    public Voice Play(NoteOn n) => new SynthVoice(this, n);
}

/// <summary>
/// Signal order is oscillators, sub, drive, low-pass, breath, then amplitude. Drive sits before the
/// filter so the cutoff also tames the harmonics it creates, while breath joins after it and keeps
/// its own colour.
/// </summary>
internal sealed class SynthVoice : Voice
{
    private readonly SynthPatch p;
    private readonly Oscillator[] osc;
    private readonly float[] detune;
    private readonly float baseInc, velocity, cutoffBase, unisonNorm;
    private readonly int hold;
    /// <summary>
    /// These fields advance in place and must not become readonly, or calls would change a
    /// temporary copy. The sub is left at its default state, so it starts at phase zero.
    /// </summary>
    private Oscillator sub, vib, trem, pwm;
    private Adsr amp;
    private Svf filter, breathFilter;
    private Noise noise;
    /// <summary>
    /// Frames since the note began, and samples left until the next control update. Both carry over
    /// between Render calls, so the block size does not alter the curves.
    /// </summary>
    private int t, control;
    private float ratio = 1f, width;

    public SynthVoice(SynthPatch patch, NoteOn n)
    {
        p = patch;
        // Zero or negative counts still give one oscillator, which also keeps the array and the
        // level factor below valid.
        int u = Math.Clamp(patch.Unison, 1, 7);
        osc = new Oscillator[u];
        detune = new float[u];
        var rng = new SynthRandom(n.Seed);
        for (int i = 0; i < u; i++)
        {
            // Spread evenly across the detune range; random phases avoid a phasey attack.
            float spread = u == 1 ? 0f : (i / (float)(u - 1)) * 2f - 1f;
            // With three oscillators and 10 cents, the spreads -1, 0 and 1 give -10, 0 and +10
            // cents.
            detune[i] = Dsp.Cents(spread * patch.DetuneCents);
            osc[i] = new Oscillator(rng.NextFloat());
        }
        // Detuned oscillators with random phases add up roughly by power, so dividing by the
        // square root keeps loudness steady: four of them are scaled by 0.5.
        unisonNorm = 1f / MathF.Sqrt(u);
        baseInc = n.Frequency * Dsp.Dt;
        velocity = n.Velocity;
        hold = n.HoldFrames;
        amp = new Adsr(patch.Attack, patch.Decay, patch.Sustain, patch.Release);
        // One octave above middle C with KeyTrack 0.5 multiplies the cutoff by 1.41; a velocity of
        // 0.5 with VelocityOctaves 1 multiplies it by 0.71, so a 6000 Hz cutoff ends up back at
        // about 6000.
        cutoffBase = patch.Cutoff * MathF.Pow(n.Frequency / 261.63f, patch.KeyTrack) * MathF.Pow(2f, patch.VelocityOctaves * (n.Velocity - 1f));
        filter = new Svf(cutoffBase, patch.Q);
        // The breath band sits at three times the note's frequency, and the cap takes hold for
        // notes above 3000 Hz.
        breathFilter = new Svf(MathF.Min(n.Frequency * 3f, 9000f), 1.2f);
        noise = new Noise(n.Seed * 31u + 7u);
        // These draws follow the oscillators' draws from the same generator, so reordering them or
        // changing the unison count changes the phases a given seed produces.
        vib = new Oscillator(rng.NextFloat());
        trem = new Oscillator(rng.NextFloat());
        pwm = new Oscillator(rng.NextFloat());
        width = patch.PulseWidth;
    }

    /// <summary>
    /// Recomputes pitch ratio, filter cutoff and pulse width for the next ControlRate samples.
    /// Render calls it before the first sample, so the ratio and cutoff are in place before any
    /// sound is made.
    /// </summary>
    private void UpdateControl()
    {
        float secs = t * Dsp.Dt;
        float cents = 0f;
        if (p.VibratoCents > 0f)
        {
            // Vibrato stays at zero through the delay, then grows over 0.3 s: with a delay of 0.25
            // s it is at half depth at 0.4 s and full at 0.55 s.
            float depth = p.VibratoCents * Math.Clamp((secs - p.VibratoDelay) / 0.3f, 0f, 1f);
            cents += depth * Dsp.Sin(vib.Phase);
            // One call stands for ControlRate samples, so the phase moves by that many samples'
            // worth; dropping the factor would slow the vibrato 32 times.
            vib.Phase += p.VibratoRate * ControlRate * Dsp.Dt;
        }
        // The note starts ScoopCents below pitch and rises exponentially, with about 6% of the
        // offset left after ScoopTime. A negative value starts above pitch, hence the test for
        // non-zero rather than positive.
        if (p.ScoopCents != 0f)
            cents -= p.ScoopCents * MathF.Exp(-secs / (p.ScoopTime * 0.35f));
        ratio = Dsp.Cents(cents);

        float env = 0f;
        // A straight rise to 1, then an exponential fall to about 8% one FilterDecay later. With
        // FilterAttack at 0 the first branch is never taken, so there is no division by zero.
        if (p.EnvOctaves != 0f)
            env = secs < p.FilterAttack ? secs / p.FilterAttack : MathF.Exp(-(secs - p.FilterAttack) / (p.FilterDecay * 0.4f));
        // The envelope works in octaves: EnvOctaves of 2 opens the filter to four times its base
        // at the peak, and a negative value closes it.
        filter.Set(cutoffBase * MathF.Pow(2f, p.EnvOctaves * env), p.Q);

        if (p.PwmDepth > 0f)
        {
            // The clamp keeps both halves of the pulse present, as a width of 0 or 1 would leave a
            // constant level. Without modulation the width from the constructor stays in use.
            width = Math.Clamp(p.PulseWidth + p.PwmDepth * Dsp.Sin(pwm.Phase), 0.05f, 0.95f);
            pwm.Phase += p.PwmRate * ControlRate * Dsp.Dt;
        }
    }

    public override bool Render(Span<float> dst)
    {
        for (int i = 0; i < dst.Length; i++)
        {
            // The test reads the counter before decrementing it. After an update sets 31, the next
            // 31 samples fail the test and the one after passes, giving a period of exactly 32.
            if (control-- <= 0)
            {
                UpdateControl();
                control = ControlRate - 1;
            }
            // Equality makes the release fire once. A hold of 0 releases before the first sample
            // is taken from the envelope.
            if (t == hold)
                amp.Release();
            float inc0 = baseInc * ratio;
            float s = 0f;
            for (int k = 0; k < osc.Length; k++)
            {
                float inc = inc0 * detune[k];
                float ph = osc[k].Phase;
                float v = 0f;
                if (p.Saw != 0f)
                    v += p.Saw * (2f * ph - 1f - Dsp.PolyBlep(ph, inc));
                if (p.Pulse != 0f)
                {
                    // The pulse rises at phase 0 and falls at width, and each jump gets its own
                    // PolyBlep correction of matching sign to soften aliasing.
                    float sq = ph < width ? 1f : -1f;
                    sq += Dsp.PolyBlep(ph, inc);
                    // Shifts the phase so the falling edge lands at 0, where PolyBlep expects a
                    // jump: phase 0.2 with width 0.5 gives -0.3, wrapped to 0.7.
                    float tw = ph - width;
                    if (tw < 0f)
                        tw += 1f;
                    sq -= Dsp.PolyBlep(tw, inc);
                    v += p.Pulse * sq;
                }
                if (p.Triangle != 0f)
                    v += p.Triangle * (1f - 4f * MathF.Abs(ph - 0.5f));
                if (p.Sine != 0f)
                    v += p.Sine * Dsp.Sin(ph);
                s += v;
                ph += inc;
                // One subtraction is enough as long as the step is below one cycle per sample.
                if (ph >= 1f)
                    ph -= 1f;
                osc[k].Phase = ph;
            }
            s *= unisonNorm;
            // Half the step is one octave down. It follows vibrato and scoop but not the unison
            // detune, and it is added after the unison scaling, so its level does not depend on
            // the oscillator count.
            if (p.SubSine != 0f)
                s += p.SubSine * sub.Sine(inc0 * 0.5f);
            // Input gain rises faster than the make-up division, so drive adds level as well as
            // harmonics: at 1 the signal is doubled going in and divided by 1.3 coming out.
            if (p.Drive > 0f)
                s = Dsp.Saturate(s * (1f + p.Drive)) / (1f + p.Drive * 0.3f);
            s = filter.Low(s);
            if (p.Breath > 0f)
                s += p.Breath * breathFilter.BandNormalised(noise.White());
            float a = amp.Next() * velocity * p.Gain;
            // The sine is mapped to 0..1, so tremolo only ever lowers the level: a depth of 0.4
            // swings the factor between 1 and 0.6.
            if (p.TremoloDepth > 0f)
                a *= 1f - p.TremoloDepth * (0.5f + 0.5f * trem.Sine(p.TremoloRate * Dsp.Dt));
            dst[i] += s * a;
            t++;
            // Stops in mid-block once the envelope has finished, leaving the rest of the buffer as
            // it was.
            if (amp.Done)
                return false;
        }
        return true;
    }
}

/// <summary>Two-operator FM with a decaying index, plus an optional bright attack operator (electric piano tines, bells, brass bites).</summary>
public sealed class FmPatch
{
    /// <summary>
    /// Ratios multiply the note's frequency. The modulation index glides from Index to IndexEnd
    /// over IndexTime, so the tone starts rich and settles to a plainer one.
    /// </summary>
    public float CarrierRatio = 1f, ModRatio = 1f, Index = 2f, IndexEnd = 0.3f, IndexTime = 0.5f;
    public float AttackRatio, AttackIndex, AttackTime = 0.04f;
    public float Attack = 0.002f, Decay = 1.5f, Sustain, Release = 0.3f;
    public float TremoloRate = 5f, TremoloDepth;
    public float DetuneCents;
    public float Gain = 1f;

    public Voice Play(NoteOn n) => new FmVoice(this, n);
}

internal sealed class FmVoice : Voice
{
    private readonly FmPatch p;
    private readonly float carInc, modInc, atkInc, car2Inc, velocity;
    private readonly int hold;
    /// <summary>
    /// The carriers and modulators start from their default phase, so each strike begins with the
    /// same alignment; the seed affects only the tremolo.
    /// </summary>
    private Oscillator car, car2, mod, atk, trem;
    private Glide index, attackIndex;
    private Adsr amp;
    private int t;

    public FmVoice(FmPatch patch, NoteOn n)
    {
        p = patch;
        carInc = n.Frequency * patch.CarrierRatio * Dsp.Dt;
        car2Inc = carInc * Dsp.Cents(patch.DetuneCents);
        modInc = n.Frequency * patch.ModRatio * Dsp.Dt;
        atkInc = n.Frequency * patch.AttackRatio * Dsp.Dt;
        // Softer notes are also duller.
        float brightness = 0.45f + 0.55f * n.Velocity;
        // Velocity scales the whole index curve: at 0.5 the factor is 0.725, so an Index of 2
        // starts at 1.45.
        index = new Glide(patch.Index * brightness, patch.IndexEnd * brightness, patch.IndexTime);
        attackIndex = new Glide(patch.AttackIndex * brightness, 0f, patch.AttackTime);
        amp = new Adsr(patch.Attack, patch.Decay, patch.Sustain, patch.Release);
        velocity = n.Velocity;
        hold = n.HoldFrames;
        var rng = new SynthRandom(n.Seed);
        trem = new Oscillator(rng.NextFloat());
    }

    public override bool Render(Span<float> dst)
    {
        // The index is in radians while phases are counted in cycles, so an index of 2 shifts the
        // carrier by at most about 0.32 of a cycle.
        const float ToCycles = 1f / Dsp.TwoPi;
        for (int i = 0; i < dst.Length; i++)
        {
            if (t == hold)
                amp.Release();
            float m = mod.Sine(modInc) * index.Next();
            if (p.AttackIndex > 0f)
                m += atk.Sine(atkInc) * attackIndex.Next();
            m *= ToCycles;
            // The offset is added only for the lookup and not stored, so the carrier's pitch does
            // not drift. It also means Dsp.Sin is handed phases below 0 and above 1.
            float s = Dsp.Sin(car.Phase + m);
            car.Phase += carInc;
            if (car.Phase >= 1f)
                car.Phase -= 1f;
            if (p.DetuneCents != 0f)
            {
                // Both carriers share one modulation signal and differ only in pitch, which makes
                // them beat. Averaging keeps the peak no higher than with one carrier.
                s = 0.5f * (s + Dsp.Sin(car2.Phase + m));
                car2.Phase += car2Inc;
                if (car2.Phase >= 1f)
                    car2.Phase -= 1f;
            }
            float a = amp.Next() * velocity * p.Gain;
            if (p.TremoloDepth > 0f)
                a *= 1f - p.TremoloDepth * (0.5f + 0.5f * trem.Sine(p.TremoloRate * Dsp.Dt));
            dst[i] += s * a;
            t++;
            if (amp.Done)
                return false;
        }
        return true;
    }
}

/// <summary>Additive struck bar or bell: each partial with its own ratio, level and ring time.</summary>
public sealed class BellPatch
{
    /// <summary>
    /// The length of Ratios sets the number of partials. Levels and Decays are read by the same
    /// index, so they need at least as many entries; extra ones are ignored.
    /// </summary>
    public float[] Ratios = { 1f };
    public float[] Levels = { 1f };
    public float[] Decays = { 1f };
    /// <summary>Noise of the mallet, stronger on hard hits.</summary>
    public float Strike, StrikeHz = 3000f;
    public float Attack = 0.001f;
    public float TremoloRate = 5f, TremoloDepth;
    /// <summary>Damping time after release; 0 lets the bell ring out.</summary>
    public float Damp;
    public float Gain = 1f;

    public Voice Play(NoteOn n) => new BellVoice(this, n);
}

/// <summary>
/// Has no envelope object: every partial fades by its own per-sample factor, and the voice ends
/// when the remaining levels are negligible.
/// </summary>
internal sealed class BellVoice : Voice
{
    private readonly BellPatch p;
    private readonly float[] phase, inc, level, coef;
    private readonly int hold, attackFrames;
    private readonly float velocity;
    private Oscillator trem;
    private Noise noise;
    private Svf strikeFilter;
    private float strikeLevel, strikeCoef;
    private int t;

    public BellVoice(BellPatch patch, NoteOn n)
    {
        p = patch;
        int count = patch.Ratios.Length;
        phase = new float[count];
        inc = new float[count];
        level = new float[count];
        coef = new float[count];
        var rng = new SynthRandom(n.Seed);
        for (int i = 0; i < count; i++)
        {
            float f = n.Frequency * patch.Ratios[i];
            // Partials above the audible band only alias.
            bool keep = f < Dsp.SampleRate * 0.42f;
            inc[i] = f * Dsp.Dt;
            // A partial that is too high gets level 0, which Render skips. It still takes its
            // random draw below, so the other partials keep the same phases whichever ones are
            // muted.
            level[i] = keep ? patch.Levels[i] : 0f;
            coef[i] = Dsp.DecayCoef(patch.Decays[i]);
            // Phases stay within the first tenth of a cycle, so the partials start nearly
            // together, with slight variation between seeds.
            phase[i] = rng.NextFloat() * 0.1f;
        }
        velocity = n.Velocity;
        hold = n.HoldFrames;
        // The floor of 48 frames keeps a ramp even when Attack is 0, and keeps the division in
        // Render away from zero.
        attackFrames = Math.Max(48, Dsp.Frames(patch.Attack));
        noise = new Noise(n.Seed ^ 0xA5A5u);
        strikeFilter = new Svf(patch.StrikeHz, 0.9f);
        // Velocity is applied here and again to the whole output, so at half velocity the mallet
        // noise drops to a quarter while the partials drop to a half.
        strikeLevel = patch.Strike * n.Velocity;
        strikeCoef = Dsp.DecayCoef(0.025f);
        trem = new Oscillator(rng.NextFloat());
    }

    public override bool Render(Span<float> dst)
    {
        for (int i = 0; i < dst.Length; i++)
        {
            // Runs on the single frame where the key is let go. Taking the smaller factor can only
            // shorten a ring, so partials that already fade faster than the damping keep their own
            // rate.
            if (t == hold && p.Damp > 0f)
            {
                float damp = Dsp.DecayCoef(p.Damp);
                for (int k = 0; k < coef.Length; k++)
                    coef[k] = MathF.Min(coef[k], damp);
            }
            float s = 0f;
            for (int k = 0; k < phase.Length; k++)
            {
                float l = level[k];
                if (l == 0f)
                    continue;
                s += Dsp.Sin(phase[k]) * l;
                level[k] = l * coef[k];
                float ph = phase[k] + inc[k];
                phase[k] = ph >= 1f ? ph - 1f : ph;
            }
            // Below this level the noise is no longer generated. The leftover stays in
            // strikeLevel, but it is under the 0.0002 limit at the end and cannot keep the voice
            // alive alone.
            if (strikeLevel > 0.0001f)
            {
                s += strikeFilter.Band(noise.White()) * strikeLevel;
                strikeLevel *= strikeCoef;
            }
            float a = velocity * p.Gain;
            if (t < attackFrames)
                a *= t / (float)attackFrames;
            if (p.TremoloDepth > 0f)
                a *= 1f - p.TremoloDepth * (0.5f + 0.5f * trem.Sine(p.TremoloRate * Dsp.Dt));
            dst[i] += s * a;
            t++;
        }
        // Silence is judged once per block, after the attack ramp, on levels before velocity and
        // gain. The voice can therefore run on to the end of the block in which it faded.
        if (t > attackFrames)
        {
            float total = strikeLevel;
            for (int k = 0; k < level.Length; k++)
                total += level[k];
            return total > 0.0002f;
        }
        return true;
    }
}

/// <summary>Plucked string (Karplus–Strong): a noise burst circulating in a tuned, damped delay line.</summary>
public sealed class PluckPatch
{
    /// <summary>Ring time (to −60 dB) of a string at 220 Hz; higher strings ring shorter.</summary>
    public float Decay = 2f;
    /// <summary>0 dark and soft, 1 bright and metallic.</summary>
    public float Brightness = 0.5f;
    /// <summary>Low-pass of the pluck burst: a finger is soft, a plectrum is hard.</summary>
    public float PickHz = 6000f;
    /// <summary>Where along the string it is plucked (0..0.5); removes the matching harmonics.</summary>
    public float PickPosition = 0.18f;
    /// <summary>A second string a few cents away, as on a mandolin course; 0 for one string.</summary>
    public float CourseCents;
    public float BodyHz = 180f, BodyMix;
    /// <summary>Damping time once the note is released; 0 lets it ring.</summary>
    public float Damp = 0.15f;
    public float Gain = 1f;

    public Voice Play(NoteOn n) => new PluckVoice(this, n);
}

/// <summary>
/// Sums one or two string loops, adds body resonance and applies the note's gain. Strings fade by
/// themselves, so the end is found by listening for sustained quiet.
/// </summary>
internal sealed class PluckVoice : Voice
{
    private readonly PluckPatch p;
    private readonly KsString a;
    private readonly KsString? b;
    private readonly int hold;
    private readonly float gain;
    private Svf body;
    private int t, quiet;

    public PluckVoice(PluckPatch patch, NoteOn n)
    {
        p = patch;
        var rng = new SynthRandom(n.Seed);
        // Softer plucks are duller: half velocity lowers the burst's low-pass to 75% of PickHz.
        float pickHz = patch.PickHz * (0.5f + 0.5f * n.Velocity);
        // Ring time follows the inverse square root of pitch: 880 Hz rings half as long as 220 Hz,
        // and 55 Hz twice as long.
        float decay = patch.Decay * MathF.Pow(220f / n.Frequency, 0.5f);
        // The generator is passed by reference, so a second string continues its sequence and gets
        // different noise from the first.
        a = new KsString(n.Frequency, decay, patch.Brightness, pickHz, patch.PickPosition, ref rng);
        if (patch.CourseCents != 0f)
            b = new KsString(n.Frequency * Dsp.Cents(patch.CourseCents), decay, patch.Brightness, pickHz, patch.PickPosition, ref rng);
        body = new Svf(patch.BodyHz, 1.5f);
        hold = n.HoldFrames;
        // Two strings together could double the level, so each is scaled by 0.6, for a sum of at
        // most 1.2 times one string.
        gain = n.Velocity * patch.Gain * (b == null ? 1f : 0.6f);
    }

    public override bool Render(Span<float> dst)
    {
        for (int i = 0; i < dst.Length; i++)
        {
            if (t == hold && p.Damp > 0f)
            {
                a.Dampen(p.Damp);
                b?.Dampen(p.Damp);
            }
            float s = a.Next();
            if (b != null)
                s += b.Next();
            if (p.BodyMix > 0f)
                s += body.Band(s) * p.BodyMix;
            // A short ramp keeps the burst from stepping.
            float g = t < 64 ? gain * t / 64f : gain;
            dst[i] += s * g;
            // Counts consecutive quiet samples and restarts on any louder one, so a zero crossing
            // in a ringing string is not taken for its end.
            quiet = MathF.Abs(s) < 0.0003f ? quiet + 1 : 0;
            t++;
        }
        // The burst must have been played out first, as a quiet stretch within it does not mean
        // the string has died.
        return !(t > a.BurstLength && quiet > 1500);
    }

    /// <summary>
    /// Each sample read one period back is softened, scaled by the feedback and written again
    /// together with the burst. The delay sets the pitch, and the two losses set how long and how
    /// brightly it rings.
    /// </summary>
    private sealed class KsString
    {
        private readonly float[] line;
        private readonly float[] burst;
        private readonly float delay;
        private readonly float smooth;
        private float feedback, prev;
        private int write, n;

        public int BurstLength => burst.Length;

        public KsString(float freq, float decaySeconds, float brightness, float pickHz, float pickPosition, ref SynthRandom rng)
        {
            // Weight of the previous sample in the loop's filter: 0.5 at brightness 0, an even
            // average, down to 0.05 at brightness 1.
            smooth = 0.5f - 0.45f * Math.Clamp(brightness, 0f, 1f);
            // The averaging filter adds about `smooth` samples of delay; take it off so the pitch is true.
            delay = MathF.Max(2f, Dsp.SampleRate / freq - smooth);
            // The spare slots leave room for the fractional read and its neighbour: a delay of
            // 100.4 gets 104 slots, so the read point never runs into the write point.
            line = new float[(int)delay + 4];
            // The signal passes here once per period, so the loss per pass is 60 dB spread over
            // frequency times decay. At 220 Hz and 2 s that is 440 passes and a factor of about
            // 0.984. The 0.05 s floor avoids dividing by zero.
            feedback = MathF.Pow(10f, -3f / (freq * MathF.Max(decaySeconds, 0.05f)));
            int len = (int)MathF.Ceiling(delay);
            burst = new float[len];
            // Keeping the pick point inside the burst leaves both slopes of the triangle with a
            // non-zero length. The delay is at least 2, so the range is always valid.
            int pick = Math.Clamp((int)(pickPosition * len), 1, len - 1);
            // Mostly the string's own shape when pulled aside at the pick point (a triangle),
            // with some noise for the grit of the plectrum; a pure noise burst is too spiky.
            var noise = new float[len];
            for (int i = 0; i < len; i++)
                noise[i] = rng.NextBipolar();
            // Subtracting a copy delayed by the pick distance cancels harmonics that fit whole
            // cycles into it. Going downwards matters: upwards, each step would read values
            // already changed.
            for (int i = len - 1; i >= pick; i--)
                noise[i] -= noise[i - pick];
            var lp = new OnePole(pickHz);
            for (int i = 0; i < len; i++)
            {
                // With len 10 and pick 2, the shape is 0.5 at index 1, peaks at 1 at index 2 and
                // is back to 0.5 at index 6.
                float shape = i < pick ? i / (float)pick : (len - i) / (float)(len - pick);
                burst[i] = lp.Lowpass(shape * 1.4f + noise[i] * 0.25f);
            }
            // The loop's averaging passes a constant offset unchanged, so an offset in the burst
            // would circulate and fade only through the feedback. Removing the mean keeps it out.
            float mean = 0f;
            for (int i = 0; i < len; i++)
                mean += burst[i];
            mean /= len;
            for (int i = 0; i < len; i++)
                burst[i] -= mean;
        }

        public void Dampen(float seconds)
        {
            // Same 60 dB rule, with the passes worked out from the delay. The minimum means
            // damping can shorten the ring but not lengthen it.
            float perPeriod = MathF.Pow(10f, -3f * delay / (seconds * Dsp.SampleRate));
            feedback = MathF.Min(feedback, perPeriod);
        }

        public float Next()
        {
            // Reading comes before writing. With a delay of at least 2, both interpolated samples
            // are already behind the write position.
            float readPos = write - delay;
            if (readPos < 0f)
                readPos += line.Length;
            int i0 = (int)readPos;
            float frac = readPos - i0;
            int i1 = i0 + 1 == line.Length ? 0 : i0 + 1;
            float x = line[i0] + (line[i1] - line[i0]) * frac;
            // Equals (1 - smooth) of the current sample plus smooth of the previous one. Storing x
            // rather than y in prev keeps it a two-point average instead of a recursive filter.
            float y = x - smooth * (x - prev);
            prev = x;
            float input = n < burst.Length ? burst[n] : 0f;
            n++;
            float v = input + y * feedback;
            line[write] = v;
            if (++write == line.Length)
                write = 0;
            return v;
        }
    }
}

/// <summary>A vowel as three formant centres.</summary>
public readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel A = new(780f, 1150f, 2800f);
    public static readonly Vowel O = new(460f, 820f, 2700f);
    public static readonly Vowel U = new(340f, 720f, 2500f);
    public static readonly Vowel E = new(420f, 1950f, 2600f);
    public static readonly Vowel I = new(300f, 2250f, 2950f);
}

/// <summary>
/// A sung line through formant filters. Notes of one phrase glide into each other; above
/// <see cref="BreakMidi"/> the voice flips to a lighter head tone and a brighter vowel, which is
/// what makes a yodel.
/// </summary>
public sealed class VocalPatch
{
    public Vowel Low = Vowel.O, High = Vowel.I;
    /// <summary>
    /// The default is far above any playable note, so the head tone stays off until a patch lowers
    /// it.
    /// </summary>
    public float BreakMidi = 200f;
    public float GlideTime = 0.035f;
    public float Attack = 0.04f, Release = 0.25f;
    public float VibratoRate = 5.5f, VibratoCents = 18f, VibratoDelay = 0.2f;
    public float Breath = 0.05f;
    /// <summary>Dip of level at each new note of a phrase (the yodel's flip).</summary>
    public float Articulation = 0.35f;
    public float Gain = 1f;
}

/// <summary>One note of a legato phrase, with its start relative to the phrase.</summary>
public readonly record struct PhraseNote(int StartFrame, float Frequency, float Velocity);

/// <summary>
/// Sings a whole phrase with one oscillator and one envelope, so notes connect without a new
/// attack. The phrase needs at least one note, in order of StartFrame, with positive frequencies.
/// </summary>
internal sealed class VocalVoice : Voice
{
    private readonly VocalPatch p;
    /// <summary>
    /// The caller's array is kept, not copied, and is read as the phrase goes on, so it must not
    /// change while the voice sounds.
    /// </summary>
    private readonly PhraseNote[] notes;
    private readonly int hold;
    private Oscillator src, vib;
    private Svf f1, f2, f3;
    private Noise noise;
    private Adsr amp;
    private int t, control, next;
    /// <summary>
    /// Pitch is held as the base-2 logarithm of the frequency, so glides cover equal musical
    /// intervals in equal steps and vibrato can be added in octaves.
    /// </summary>
    private float logFreq, targetLog, head, headTarget, velocity, dip, dipTarget, vibStart;
    private float c1, c2, c3;
    private readonly float glideCoef, morphCoef, dipCoef, dipAttack;

    public VocalVoice(VocalPatch patch, PhraseNote[] phrase, int holdFrames, uint seed)
    {
        p = patch;
        notes = phrase;
        hold = holdFrames;
        amp = new Adsr(patch.Attack, 0.2f, 1f, patch.Release);
        noise = new Noise(seed);
        var rng = new SynthRandom(seed + 1);
        vib = new Oscillator(rng.NextFloat());
        // This factor and the morph factor apply once per control step, the dip factors once per
        // sample. About 4% of the pitch distance is left after GlideTime.
        glideCoef = MathF.Exp(-ControlRate / (patch.GlideTime * Dsp.SampleRate * 0.3f));
        morphCoef = MathF.Exp(-ControlRate / (0.05f * Dsp.SampleRate));
        dipCoef = MathF.Exp(-1f / (0.045f * Dsp.SampleRate));
        dipAttack = 1f - MathF.Exp(-1f / (0.004f * Dsp.SampleRate));
        // Must run before the formants are set up, because it fixes head and so the vowel they
        // start from.
        Begin(0, first: true);
        var v = Lerp(p.Low, p.High, head);
        c1 = v.F1;
        c2 = v.F2;
        c3 = v.F3;
        f1 = new Svf(c1, 6f);
        f2 = new Svf(c2, 10f);
        f3 = new Svf(c3, 14f);
    }

    private static Vowel Lerp(Vowel a, Vowel b, float t) => new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);

    /// <summary>
    /// Makes a note current by setting targets that Render moves towards. The first note jumps
    /// straight to its pitch and tone, while later ones glide and trigger the level dip.
    /// </summary>
    private void Begin(int index, bool first)
    {
        var n = notes[index];
        targetLog = MathF.Log2(n.Frequency);
        // Converts to a fractional note number: 880 Hz is one octave above 440, so it gives 81.
        float midi = 69f + 12f * (targetLog - MathF.Log2(440f));
        headTarget = midi >= p.BreakMidi ? 1f : 0f;
        velocity = n.Velocity;
        if (first)
        {
            logFreq = targetLog;
            head = headTarget;
        }
        else
        {
            dipTarget = p.Articulation;
        }
        // Restarts the vibrato delay for the new note; the vibrato's phase runs on.
        vibStart = n.StartFrame * Dsp.Dt;
        next = index + 1;
    }

    public override bool Render(Span<float> dst)
    {
        for (int i = 0; i < dst.Length; i++)
        {
            // At most one note starts per sample. Two notes with the same StartFrame begin on
            // successive samples, and the later one in the array prevails.
            if (next < notes.Length && t >= notes[next].StartFrame)
                Begin(next, first: false);
            if (t == hold)
                amp.Release();
            if (control-- <= 0)
            {
                control = ControlRate - 1;
                logFreq = targetLog + (logFreq - targetLog) * glideCoef;
                head = headTarget + (head - headTarget) * morphCoef;
                var v = Lerp(p.Low, p.High, head);
                // Singers open the first formant above a high note, or the note itself would be lost.
                c1 = MathF.Max(v.F1, 1.15f * MathF.Pow(2f, logFreq));
                // Keeps the second formant clear of a raised first one: at 880 Hz the first moves
                // to 1012 Hz, so the second is at least 1619 Hz.
                c2 = MathF.Max(v.F2, c1 * 1.6f);
                c3 = v.F3;
                f1.Set(c1, 5f + 3f * head);
                f2.Set(c2, 9f);
                f3.Set(c3, 12f);
                vib.Phase += p.VibratoRate * ControlRate * Dsp.Dt;
            }
            float secs = t * Dsp.Dt;
            float vibDepth = p.VibratoCents * Math.Clamp((secs - vibStart - p.VibratoDelay) / 0.25f, 0f, 1f);
            // Dividing cents by 1200 gives octaves, which add directly to the logarithmic pitch
            // before it is turned back into a frequency.
            float freq = MathF.Pow(2f, logFreq + vibDepth / 1200f * Dsp.Sin(vib.Phase));
            float inc = freq * Dsp.Dt;
            float ph = src.Phase;
            // Chest tone is a full saw; head tone leans to a softer triangle.
            float saw = 2f * ph - 1f - Dsp.PolyBlep(ph, inc);
            float tri = 1f - 4f * MathF.Abs(ph - 0.5f);
            // In full head tone the mix is 0.4 saw and 0.8 triangle; in chest tone it is saw
            // alone, with breath noise in both.
            float source = saw * (1f - 0.6f * head) + tri * 0.8f * head + noise.White() * p.Breath;
            src.Phase = ph + inc >= 1f ? ph + inc - 1f : ph + inc;
            float s = f1.BandNormalised(source) + 0.55f * f2.BandNormalised(source) + 0.25f * f3.BandNormalised(source);
            // The dip itself is eased in: a sudden drop in level would click.
            dipTarget *= dipCoef;
            // The dip chases a target that is itself fading. Starting from rest it peaks after
            // about 10 ms at roughly four fifths of Articulation, then recovers.
            dip += (dipTarget - dip) * dipAttack;
            float a = amp.Next() * velocity * p.Gain * (1f - dip);
            dst[i] += s * a;
            t++;
            if (amp.Done)
                return false;
        }
        return true;
    }
}

public enum NoiseShape { Low, Band, High }

/// <summary>
/// One drum voice for the whole kit: a swept tone (kick, toms, cajón), a filtered noise part
/// (snare wires, hats, shakers, claps with several bursts) and metallic square clusters (hats, cowbell).
/// </summary>
public sealed class DrumPatch
{
    public float Tone, ToneStart = 150f, ToneEnd = 50f, ToneSweep = 0.05f, ToneDecay = 0.4f;
    public float Tone2, Tone2Ratio = 1.5f;
    /// <summary>Scale the tone by the note's pitch (tuned toms); off keeps the patch's own tuning.</summary>
    public bool Tuned;
    public float NoiseLevel, NoiseHz = 3000f, NoiseQ = 0.8f, NoiseAttack = 0.0005f, NoiseDecay = 0.15f;
    public NoiseShape NoiseShape = NoiseShape.Band;
    /// <summary>
    /// Number of noise slaps, including the final ringing one; 1 or less gives a plain single hit.
    /// </summary>
    public int Bursts = 1;
    public float BurstGap = 0.011f;
    public float Metal, MetalHz = 400f, MetalDecay = 0.1f;
    public float Click;
    public float Gain = 1f;

    public Voice Play(NoteOn n) => new DrumVoice(this, n);
}

/// <summary>
/// Plays each hit to its natural end and does not look at the hold length. Tone, noise, metal and
/// click fade separately, and the voice lives as long as the longest of them.
/// </summary>
internal sealed class DrumVoice : Voice
{
    // Inharmonic ratios for the metal cluster (six squares never in tune with each other).
    private static readonly float[] MetalRatios = { 1f, 1.483f, 1.802f, 2.546f, 2.631f, 3.897f };

    private readonly DrumPatch p;
    private readonly float velocity, toneDecayCoef, noiseDecayCoef, burstCoef, metalCoef, clickCoef;
    private readonly int attackFrames, burstGapFrames;
    private readonly float[] metalInc = new float[6];
    private readonly Oscillator[] metal = new Oscillator[6];
    private Glide pitch;
    private Oscillator tone, tone2;
    private Svf noiseFilter, metalFilter;
    private Noise noise;
    private float toneAmp, noiseAmp, metalAmp, clickAmp;
    private int t, burst;

    public DrumVoice(DrumPatch patch, NoteOn n)
    {
        p = patch;
        velocity = n.Velocity * patch.Gain;
        // Tuned patches are written for middle C, so a note an octave higher doubles both ends of
        // the pitch sweep.
        float tune = patch.Tuned ? n.Frequency / 261.63f : 1f;
        pitch = new Glide(patch.ToneStart * tune, patch.ToneEnd * tune, patch.ToneSweep);
        toneDecayCoef = Dsp.DecayCoef(patch.ToneDecay);
        noiseDecayCoef = Dsp.DecayCoef(patch.NoiseDecay);
        burstCoef = Dsp.DecayCoef(0.03f);
        metalCoef = Dsp.DecayCoef(patch.MetalDecay);
        clickCoef = Dsp.DecayCoef(0.004f);
        toneAmp = patch.Tone;
        noiseAmp = patch.NoiseLevel;
        metalAmp = patch.Metal;
        clickAmp = patch.Click;
        attackFrames = Math.Max(24, Dsp.Frames(patch.NoiseAttack));
        // At least one frame, since Render uses this as a divisor.
        burstGapFrames = Math.Max(1, Dsp.Frames(patch.BurstGap));
        noiseFilter = new Svf(patch.NoiseHz, patch.NoiseQ);
        // The high-pass follows the metal's pitch but not below 5000 Hz: MetalHz of 400 would give
        // 3200 and is raised, while 1000 gives 8000.
        metalFilter = new Svf(MathF.Max(patch.MetalHz * 8f, 5000f), 0.7f);
        noise = new Noise(n.Seed);
        var rng = new SynthRandom(n.Seed + 3);
        for (int i = 0; i < 6; i++)
        {
            metalInc[i] = patch.MetalHz * MetalRatios[i] * Dsp.Dt;
            metal[i] = new Oscillator(rng.NextFloat());
        }
    }

    public override bool Render(Span<float> dst)
    {
        for (int i = 0; i < dst.Length; i++)
        {
            float s = 0f;
            if (toneAmp > 0.0001f)
            {
                float f = pitch.Next();
                float v = tone.Sine(f * Dsp.Dt);
                // The second tone shares the first one's sweep and fade, so Tone2 is a level
                // relative to Tone and is silent when Tone is 0.
                if (p.Tone2 > 0f)
                    v += p.Tone2 * tone2.Sine(f * p.Tone2Ratio * Dsp.Dt);
                s += v * toneAmp;
                toneAmp *= toneDecayCoef;
            }
            if (noiseAmp > 0.0001f)
            {
                float w = noise.White();
                float filtered = p.NoiseShape switch
                {
                    NoiseShape.Low => noiseFilter.Low(w),
                    NoiseShape.High => noiseFilter.High(w),
                    _ => noiseFilter.BandNormalised(w),
                };
                float env;
                // With Bursts at 3, the first two slaps use the quick fade and the third uses
                // NoiseDecay. The restart happens inside the level check, so the noise must still
                // be above the threshold when a gap ends.
                if (burst < p.Bursts - 1)
                {
                    // Hand claps: a few quick slaps before the ringing one.
                    env = noiseAmp;
                    noiseAmp *= burstCoef;
                    // Adding 1 makes the reset fall on the last frame of the gap: with a gap of
                    // 500, it happens at frame 499 and the new slap starts at frame 500.
                    if ((t + 1) % burstGapFrames == 0)
                    {
                        burst++;
                        noiseAmp = p.NoiseLevel;
                    }
                }
                else
                {
                    env = noiseAmp;
                    noiseAmp *= noiseDecayCoef;
                }
                if (t < attackFrames)
                    env *= t / (float)attackFrames;
                s += filtered * env;
            }
            if (metalAmp > 0.0001f)
            {
                float m = 0f;
                for (int k = 0; k < 6; k++)
                    m += metal[k].Pulse(metalInc[k]);
                // Dividing by six keeps the cluster's level comparable to a single square.
                s += metalFilter.High(m) * metalAmp * (1f / 6f);
                metalAmp *= metalCoef;
            }
            if (clickAmp > 0.0001f)
            {
                s += clickAmp * noise.White();
                clickAmp *= clickCoef;
            }
            // Ramp in so even a hard hit starts from zero.
            if (t < 24)
                s *= t / 24f;
            dst[i] += s * velocity;
            t++;
        }
        // Checked once per block. Parts whose level was 0 from the start do not count, so a patch
        // with no parts ends after its first block.
        return toneAmp > 0.0001f || noiseAmp > 0.0001f || metalAmp > 0.0001f || clickAmp > 0.0001f;
    }
}
