/*
 * Builds short sound clips by layering tones, filtered noise and instrument notes into a buffer
 * and returning 16-bit samples. Each public builder makes its own SampleBuffer, sized in seconds
 * and given two channels where voices are panned, adds layers at start times in seconds, and ends
 * with Finish, which yields the array. Noise and notes take explicit seeds, so a variant renders
 * the same way each time. PcmCache recognises a stored render by SoundLibrary.SynthVersion and its
 * layout, not by the numbers used here, so changing a sound means raising that version or an old
 * render can still be played.
 */
using Tarnwick.Synth;

namespace Tarnwick.Content.Audio;

/// <summary>Interface and world sounds. Each builder is deterministic for its variant number.</summary>
public static class SoundEffects
{
    private static float Hz(string note) => Dsp.MidiToHz(Score.Midi(note));

    // A glockenspiel that rings short enough to end inside a coin's half second.
    private static readonly BellPatch CoinBell = new()
    {
        Ratios = new[] { 1f, 2.76f, 5.4f, 8.93f }, Levels = new[] { 1f, 0.4f, 0.18f, 0.08f }, Decays = new[] { 0.5f, 0.22f, 0.12f, 0.06f },
        Strike = 0.12f, StrikeHz = 6500f, Gain = 0.4f,
    };

    // ---- Interface ----

    /// <summary>A soft, woody tick; variant 0 neutral, 1 a brighter confirming blip pair, 2 a dull double knock for "no".</summary>
    public static short[] Click(int variant)
    {
        // Layers must fit the buffer: the latest ends at 0.05 + 0.12 = 0.17 s, in variant 1, which
        // leaves a little room before 0.2 s.
        var c = new SampleBuffer(0.2);
        switch (variant)
        {
            case 0:
                c.Tone(0, new ToneLayer(1900f, 0.06f) { FreqEnd = 1250f, Sweep = 0.012f, Decay = 0.045f, Level = 0.9f });
                c.Noise(0, new NoiseLayer(3800f, 0.03f) { Q = 1.2f, Level = 0.35f, Decay = 0.012f }, 11);
                break;
            case 1:
                c.Tone(0, new ToneLayer(Hz("A5"), 0.07f) { Wave = Wave.Triangle, Decay = 0.07f, Level = 0.8f });
                c.Tone(0.05, new ToneLayer(Hz("E6"), 0.12f) { Wave = Wave.Triangle, Decay = 0.1f, Level = 0.7f });
                c.Noise(0, new NoiseLayer(4200f, 0.02f) { Q = 1.5f, Level = 0.2f, Decay = 0.01f }, 12);
                break;
            // Any number other than 0 or 1 lands here, so an unknown variant gives the "no" knock
            // rather than an exception.
            default:
                for (int k = 0; k < 2; k++)
                {
                    // The knocks start at 0 and 0.075 s and last 0.08 s, so the first is only just
                    // fading when the second strikes.
                    c.Tone(k * 0.075, new ToneLayer(330f, 0.08f) { FreqEnd = 250f, Wave = Wave.Triangle, Decay = 0.06f, Level = 0.9f, Lowpass = 1200f });
                    c.Noise(k * 0.075, new NoiseLayer(900f, 0.03f) { Q = 1f, Level = 0.3f, Decay = 0.02f }, 13u + (uint)k);
                }
                break;
        }
        return c.Finish(-6f);
    }

    /// <summary>Swapping the glider on the stand: a swish past the ear and a part clacking into place.</summary>
    public static short[] GliderChange(int variant)
    {
        var c = new SampleBuffer(0.5);
        (float from, float to, float clack) = variant switch
        {
            0 => (500f, 2600f, 650f),
            1 => (2800f, 700f, 820f),
            _ => (900f, 1900f, 560f),
        };
        c.Noise(0, new NoiseLayer(from, 0.3f) { FreqEnd = to, Q = 1.3f, Colour = NoiseColour.Pink, Attack = 0.09f, Decay = 0.2f, Level = 0.8f }, 20u + (uint)variant);
        // Only variant 2 clacks twice, at 0.19 and 0.25 s. Its second clack starts 15% higher, at
        // 644 Hz instead of 560 Hz, but both fall to the same 515 Hz.
        int clacks = variant == 2 ? 2 : 1;
        for (int k = 0; k < clacks; k++)
        {
            double at = 0.19 + k * 0.06;
            c.Tone(at, new ToneLayer(clack * (1f + 0.15f * k), 0.08f) { FreqEnd = clack * 0.92f, Decay = 0.05f, Level = 0.7f });
            // Multiplying the variant by 4 leaves room for k, so no two clacks share a noise seed:
            // variant 1 uses 34, variant 2 uses 38 and 39.
            c.Noise(at, new NoiseLayer(2600f, 0.04f) { Q = 1.2f, Level = 0.5f, Decay = 0.02f }, 30u + (uint)(variant * 4 + k));
        }
        return c.Finish(-4f);
    }

    /// <summary>The hangar door: motor hum, a servo rising under load, gear rattle, then the clunk of the latch.</summary>
    public static short[] DoorMechanism()
    {
        var c = new SampleBuffer(1.8);
        c.Tone(0, new ToneLayer(55f, 1.4f) { Wave = Wave.Saw, Lowpass = 380f, Attack = 0.15f, Hold = 1.05f, Decay = 0.25f, Level = 0.7f });
        c.Tone(0, new ToneLayer(420f, 1.35f) { FreqEnd = 640f, Sweep = 1.1f, Wave = Wave.Triangle, Attack = 0.2f, Hold = 0.95f, Decay = 0.2f, Level = 0.12f });
        c.Noise(0, new NoiseLayer(1500f, 1.35f) { Q = 2f, Attack = 0.15f, Hold = 1f, Decay = 0.2f, Level = 0.35f, WobbleHz = 28f, WobbleDepth = 0.8f }, 40);
        // The clunk starts at 1.32 s, while the motor, servo and rattle above are in their last
        // moments (they end by 1.4 s), so no silence opens before the door stops. The small latch
        // tick follows at 1.45 s.
        Clunk(c, 1.32, 85f, 41);
        c.Noise(1.45, new NoiseLayer(3200f, 0.04f) { Q = 2f, Level = 0.5f, Decay = 0.02f }, 42);
        return c.Finish(-3f);
    }

    /// <summary>
    /// Mixes a heavy stop into the caller's buffer and leaves Finish to the caller. The body tone
    /// drops from 1.4 times the pitch to the pitch itself, 119 to 85 Hz for the door. Two seeds are
    /// used up, seed and seed + 100. The longest layer lasts 0.35 s, so the buffer should reach at
    /// least that far past the start time: the platform needs 1.58 + 0.35 = 1.93 s of its 2.0.
    /// </summary>
    private static void Clunk(SampleBuffer c, double at, float pitch, uint seed)
    {
        c.Tone(at, new ToneLayer(pitch * 1.4f, 0.35f) { FreqEnd = pitch, Sweep = 0.05f, Decay = 0.25f, Level = 0.9f });
        c.Noise(at, new NoiseLayer(600f, 0.15f) { Shape = NoiseShape.Low, Colour = NoiseColour.Pink, Level = 0.8f, Decay = 0.09f }, seed);
        c.Noise(at, new NoiseLayer(2200f, 0.05f) { Q = 1.5f, Level = 0.3f, Decay = 0.03f }, seed + 100);
    }

    /// <summary>The glider platform: a hydraulic motor whose pitch falls going down and rises going up, ending on a stop.</summary>
    public static short[] PlatformElevate(bool goingDown)
    {
        var c = new SampleBuffer(2.0);
        float lo = 90f, hi = 140f;
        // Both directions share one pair of pitches and only swap the ends: down runs from 140 to
        // 90 Hz, up from 90 to 140.
        float from = goingDown ? hi : lo, to = goingDown ? lo : hi;
        c.Tone(0, new ToneLayer(from, 1.6f) { FreqEnd = to, Wave = Wave.Saw, Lowpass = 700f, Attack = 0.2f, Hold = 1.15f, Decay = 0.25f, Level = 0.5f });
        // A ratio of 2.01 rather than 2 puts this layer slightly off the saw's second harmonic, so
        // the two beat slowly: 281.4 against 280 Hz when the motor is at 140 Hz.
        c.Tone(0, new ToneLayer(from * 2.01f, 1.6f) { FreqEnd = to * 2.01f, Wave = Wave.Triangle, Attack = 0.2f, Hold = 1.15f, Decay = 0.25f, Level = 0.12f });
        c.Noise(0, new NoiseLayer(goingDown ? 700f : 380f, 1.6f) { FreqEnd = goingDown ? 380f : 700f, Q = 0.8f, Colour = NoiseColour.Pink, Attack = 0.25f, Hold = 1.1f, Decay = 0.25f, Level = 0.45f, WobbleHz = 9f, WobbleDepth = 0.3f }, goingDown ? 50u : 51u);
        Clunk(c, 1.58, goingDown ? 70f : 95f, goingDown ? 52u : 53u);
        return c.Finish(-3f);
    }

    /// <summary>Catapult tension: ratchet clicks coming faster over a rising whine.</summary>
    public static short[] GliderLaunching()
    {
        var c = new SampleBuffer(1.4);
        c.Tone(0, new ToneLayer(300f, 1.25f) { FreqEnd = 950f, Attack = 1.0f, Hold = 0.15f, Decay = 0.1f, Level = 0.3f });
        // Both ends are exactly twice those of the tone above, so the whine keeps its octave all
        // the way up. The one-second attack makes the pair swell with the tension.
        c.Tone(0, new ToneLayer(600f, 1.25f) { FreqEnd = 1900f, Attack = 1.0f, Hold = 0.15f, Decay = 0.1f, Level = 0.08f });
        double t = 0;
        double gap = 0.13;
        uint seed = 60;
        while (t < 1.2)
        {
            // Loudness follows time, not the click count: 0.4 at the start, 0.7 at 0.6 s and
            // nearly 1 at the end.
            float level = 0.4f + 0.6f * (float)(t / 1.2);
            c.Noise(t, new NoiseLayer(2500f, 0.03f) { Q = 2f, Level = level, Decay = 0.015f }, seed++);
            c.Tone(t, new ToneLayer(1200f, 0.03f) { Decay = 0.02f, Level = 0.4f * level });
            t += gap;
            // The floor is what ends the loop. Gaps shrinking by 0.87 from 0.13 s add up to only
            // 0.13 / (1 - 0.87) = 1.0 s, so without it t would never reach 1.2. It takes over
            // after eleven gaps, at about 0.78 s, and at 0.032 s it also keeps the 0.03 s clicks
            // from overlapping. Check that sum again when changing any of these numbers.
            gap = Math.Max(0.032, gap * 0.87);
        }
        return c.Finish(-3f);
    }

    /// <summary>Boost on: a rising "fwoom" with a glint of bells on top.</summary>
    public static short[] BoostStart()
    {
        var c = new SampleBuffer(1.4);
        c.Noise(0, new NoiseLayer(300f, 0.7f) { FreqEnd = 4000f, Sweep = 0.45f, Q = 1.5f, Colour = NoiseColour.Pink, Attack = 0.06f, Hold = 0.15f, Decay = 0.45f, Level = 0.9f }, 70);
        c.Tone(0, new ToneLayer(110f, 0.6f) { FreqEnd = 440f, Sweep = 0.35f, Wave = Wave.Saw, Lowpass = 1800f, Attack = 0.05f, Hold = 0.1f, Decay = 0.4f, Level = 0.35f });
        // The glints enter at 0.12, 0.19 and 0.26 s, during the upward sweep, and are held for
        // just 2000 frames. The buffer runs well past the 0.7 s of noise to leave room for their
        // ringing.
        string[] glints = { "C6", "E6", "G6" };
        for (int i = 0; i < glints.Length; i++)
            c.Voice(0.12 + i * 0.07, Instruments.Glockenspiel.Play(new NoteOn(Hz(glints[i]), 0.7f, 2000, 71u + (uint)i)), 0.5f);
        return c.Finish(-3f);
    }

    /// <summary>Boost off: the same gesture falling away.</summary>
    public static short[] BoostEnd()
    {
        var c = new SampleBuffer(0.7);
        // The short attack puts the peak at the very start, where BoostStart builds up to its own;
        // the tone below likewise runs 440 to 110 Hz, the reverse of the other.
        c.Noise(0, new NoiseLayer(3000f, 0.6f) { FreqEnd = 300f, Sweep = 0.5f, Q = 1.4f, Colour = NoiseColour.Pink, Attack = 0.01f, Hold = 0.05f, Decay = 0.5f, Level = 0.8f }, 80);
        c.Tone(0, new ToneLayer(440f, 0.55f) { FreqEnd = 110f, Sweep = 0.45f, Wave = Wave.Saw, Lowpass = 1500f, Attack = 0.01f, Decay = 0.45f, Level = 0.35f });
        return c.Finish(-4f);
    }

    /// <summary>A reward appears: a quick rising arpeggio of bells across the stereo field.</summary>
    public static short[] ShowReward()
    {
        var c = new SampleBuffer(1.3, 2);
        string[] notes = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < notes.Length; i++)
        {
            // Runs from -0.5 to 0.5 in four even steps. The vibes play an octave lower with the
            // sign flipped, so the pair begins on opposite sides and crosses over.
            float pan = -0.5f + i / 3f;
            c.Voice(i * 0.07, Instruments.Glockenspiel.Play(new NoteOn(Hz(notes[i]), 0.85f, 20000, 90u + (uint)i)), 0.8f, pan);
            c.Voice(i * 0.07, Instruments.Vibes.Play(new NoteOn(Hz(notes[i]) * 0.5f, 0.6f, 20000, 95u + (uint)i)), 0.4f, -pan);
        }
        c.Noise(0.05, new NoiseLayer(9000f, 0.8f) { Q = 0.8f, Attack = 0.1f, Decay = 0.6f, Level = 0.05f, WobbleHz = 14f, WobbleDepth = 0.6f }, 99);
        // Reverb works on what is already mixed, so it has to come after the last layer and before
        // Finish.
        c.AddReverb(1.4f, 0.25f);
        return c.Finish(-3f);
    }

    /// <summary>End-of-level tally: a short brass fanfare with a timpani hit and a shower of bells.</summary>
    public static short[] SummaryReward()
    {
        var c = new SampleBuffer(2.6, 2);
        // These three notes sound together at time 0 for 0.16 s, and the full chord enters at 0.24
        // s, so the 0.08 s between them separates the two brass hits.
        int[] pickup = { Score.Midi("G4"), Score.Midi("C5"), Score.Midi("E5") };
        int[] chord = { Score.Midi("C4"), Score.Midi("G4"), Score.Midi("C5"), Score.Midi("E5"), Score.Midi("G5") };
        for (int i = 0; i < pickup.Length; i++)
            c.Voice(0, Instruments.Flugelhorn.Play(new NoteOn(Dsp.MidiToHz(pickup[i]), 0.7f, Dsp.Frames(0.16), 110u + (uint)i)), 0.5f, -0.3f + 0.3f * i);
        for (int i = 0; i < chord.Length; i++)
            c.Voice(0.24, Instruments.Flugelhorn.Play(new NoteOn(Dsp.MidiToHz(chord[i]), 0.9f, Dsp.Frames(0.95), 120u + (uint)i)), 0.5f, -0.4f + 0.2f * i);
        c.Voice(0.24, Instruments.Kick.Play(new NoteOn(261.63f, 0.9f, 1000, 130)), 0.8f);
        // The bells start 0.06 s after the chord and follow every 0.06 s, the last at 0.6 s,
        // alternating between the two sides.
        string[] shower = { "C6", "E6", "G6", "C7", "E7", "G7" };
        for (int i = 0; i < shower.Length; i++)
            c.Voice(0.3 + i * 0.06, Instruments.Glockenspiel.Play(new NoteOn(Hz(shower[i]), 0.7f, 20000, 140u + (uint)i)), 0.5f, i % 2 == 0 ? -0.5f : 0.5f);
        c.AddReverb(1.8f, 0.3f);
        return c.Finish(-2f, 0.8f);
    }

    // ---- World ----

    /// <summary>
    /// A wooden creak: stick-slip pulses whose rate drifts, ringing three body modes. The four
    /// variants bend differently (up, down, arched, wavering) and have their own wood.
    /// </summary>
    public static short[] TurningSqueak(int variant)
    {
        double length = 0.28 + 0.05 * variant;
        // The extra 0.05 s lets the wood ring on after the last pulse. Variant 3 is the longest at
        // 0.43 s of pulses.
        var c = new SampleBuffer(length + 0.05);
        var rng = new SynthRandom(200u + (uint)variant);
        (float a, float b) = variant switch
        {
            0 => (95f, 170f),
            1 => (180f, 100f),
            2 => (110f, 150f),
            _ => (130f, 120f),
        };
        double t = 0.005;
        while (t < length)
        {
            float u = (float)(t / length);
            // Pulses per second at progress u. Variant 2 climbs from 110 to 150 at the middle and
            // returns; variant 3 swings 25 either side of 130 in three full waves; the others move
            // in a straight line. The rate must stay above zero, because its inverse is what moves
            // t forward.
            float rate = variant switch
            {
                2 => a + (b - a) * MathF.Sin(MathF.PI * u),
                3 => a + 25f * MathF.Sin(u * 6f * MathF.PI),
                _ => a + (b - a) * u,
            };
            // The factor 1.15 makes the swell peak at u = 0.43 and close at u = 0.87, so pulses
            // after that are practically silent and the tail is left to the resonances.
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f));
            // Impulse takes a frame index, unlike Tone, Noise and Voice, which take seconds.
            c.Impulse(Dsp.Frames(t), env * (0.7f + 0.3f * rng.NextFloat()));
            // Each gap is varied by up to a tenth either way, so a rate of 100 gives 9 to 11 ms.
            // Every pulse draws twice from rng, loudness first; another draw or a different order
            // would change all later pulses.
            t += (1.0 / rate) * (0.9 + 0.2 * rng.NextFloat());
        }
        float shift = 1f + 0.08f * variant;
        Span<(float, float, float)> modes = stackalloc (float, float, float)[]
        {
            (620f * shift, 9f, 1f),
            (1380f * shift, 12f, 0.7f),
            (2450f * shift, 14f, 0.4f),
        };
        // The buffer holds bare clicks until this point, and the resonances turn them into wood,
        // so it must run after the loop. The shift moves all three modes together: 620 Hz becomes
        // about 769 for variant 3.
        c.Resonate(modes, 0.05f);
        return c.Finish(-3f);
    }

    /// <summary>Leaving the catapult: a thump, the rope's twang and a rush of air going past.</summary>
    public static short[] GliderLaunch()
    {
        var c = new SampleBuffer(1.3);
        c.Tone(0, new ToneLayer(130f, 0.4f) { FreqEnd = 45f, Sweep = 0.08f, Decay = 0.3f, Level = 1f });
        c.Noise(0, new NoiseLayer(320f, 0.15f) { Shape = NoiseShape.Low, Colour = NoiseColour.Pink, Level = 0.8f, Decay = 0.1f }, 300);
        c.Voice(0.015, new PluckPatch { Decay = 0.7f, Brightness = 0.35f, PickHz = 2500f, PickPosition = 0.3f, Damp = 0f, Gain = 0.9f }.Play(new NoteOn(98f, 0.9f, 100000, 301)), 0.7f);
        // This rush climbs to 2400 Hz by about 0.33 s, and the next layer starts there at 0.3 s
        // and falls to 700, so the two read as one pass-by.
        c.Noise(0.03, new NoiseLayer(400f, 1.1f) { FreqEnd = 2400f, Sweep = 0.3f, Q = 0.9f, Colour = NoiseColour.Pink, Attack = 0.2f, Hold = 0.1f, Decay = 0.8f, Level = 0.9f }, 302);
        c.Noise(0.3, new NoiseLayer(2400f, 0.9f) { FreqEnd = 700f, Q = 0.7f, Colour = NoiseColour.Pink, Attack = 0.05f, Decay = 0.8f, Level = 0.4f }, 303);
        return c.Finish(-1.5f, 0.6f);
    }

    /// <summary>A crash: a body thump, a crack, then a scatter of wooden debris thinning out.</summary>
    public static short[] Crash(int variant)
    {
        // Dividing frequencies by size makes higher variants deeper. Variant 2 has size 1.36, so
        // its thump starts near 81 Hz instead of 110, and it gets 46 pieces instead of 34.
        float size = 1f + 0.18f * variant;
        var c = new SampleBuffer(1.3 + 0.1 * variant);
        var rng = new SynthRandom(400u + (uint)variant * 13u);
        c.Tone(0, new ToneLayer(110f / size, 0.5f) { FreqEnd = 38f / size, Sweep = 0.1f, Decay = 0.35f, Level = 1f });
        c.Noise(0, new NoiseLayer(900f / size, 0.35f) { Shape = NoiseShape.Low, Colour = NoiseColour.Brown, Level = 1.2f, Decay = 0.25f }, 410u + (uint)variant);
        c.Noise(0, new NoiseLayer(2000f, 0.12f) { Shape = NoiseShape.High, Level = 0.5f, Decay = 0.08f }, 420u + (uint)variant);
        int pieces = 34 + 6 * variant;
        double span = 0.9 + 0.1 * variant;
        for (int i = 0; i < pieces; i++)
        {
            // Pieces land early and thick, then ever more sparsely.
            float u = rng.NextFloat();
            // Squaring an even draw crowds the small values: u = 0.5 lands at 0.255 s for variant
            // 0, so about half the pieces fall in the first quarter of the span.
            double at = 0.03 + span * u * u;
            // Later pieces are also quieter: the second factor falls from nearly 1 to about 0.3
            // for the last possible landing.
            float level = (0.55f + 0.45f * rng.NextFloat()) * (1f - 0.7f * (float)(at / (span + 0.05)));
            // About six pieces in ten are pitched knocks with a noise edge, the rest noise alone.
            // The branches draw different numbers of values from rng, so changing this threshold
            // reshuffles every piece after the first one affected.
            if (rng.NextFloat() < 0.6f)
            {
                float f = rng.Range(500f, 1500f);
                c.Tone(at, new ToneLayer(f, 0.07f) { FreqEnd = f * 0.93f, Decay = rng.Range(0.025f, 0.06f), Level = 0.45f * level });
                c.Noise(at, new NoiseLayer(f * 2.2f, 0.03f) { Q = 2f, Level = 0.3f * level, Decay = 0.015f }, rng.NextUInt());
            }
            else
            {
                c.Noise(at, new NoiseLayer(rng.Range(2000f, 5000f), 0.04f) { Q = 1.5f, Level = 0.35f * level, Decay = 0.02f }, rng.NextUInt());
            }
        }
        return c.Finish(-1f, 0.9f);
    }

    /// <summary>Fuel: a few rising bubbles and a clear chime on top.</summary>
    public static short[] FuelPickup()
    {
        var c = new SampleBuffer(0.75);
        // Each bubble rises to 2.2 times its start, 320 to 704 Hz for the first, and they begin
        // 0.065 s apart.
        float[] bubbles = { 320f, 380f, 450f, 540f };
        for (int i = 0; i < bubbles.Length; i++)
            c.Tone(i * 0.065, new ToneLayer(bubbles[i], 0.09f) { FreqEnd = bubbles[i] * 2.2f, Sweep = 0.045f, Decay = 0.07f, Level = 0.7f });
        // The glide arrives at E6, the note the bell strikes at 0.28 s, so the two merge into one
        // chime.
        c.Tone(0.26, new ToneLayer(Hz("A5"), 0.45f) { FreqEnd = Hz("E6"), Sweep = 0.05f, Wave = Wave.Triangle, Decay = 0.35f, Level = 0.6f });
        c.Voice(0.28, CoinBell.Play(new NoteOn(Hz("E6"), 0.6f, 20000, 500)), 0.5f);
        return c.Finish(-3f);
    }

    /// <summary>A secret found: a sparkling pentatonic cascade over a soft chord, with shimmer and room.</summary>
    public static short[] SecretPickup()
    {
        var c = new SampleBuffer(2.2, 2);
        string[] run = { "C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7", "G7", "A7" };
        // Ten bells 0.05 s apart, the last at 0.45 s, growing from 0.65 to 0.92 in strength while
        // switching sides on every note.
        for (int i = 0; i < run.Length; i++)
            c.Voice(i * 0.05, Instruments.Glockenspiel.Play(new NoteOn(Hz(run[i]), 0.65f + 0.03f * i, 20000, 600u + (uint)i)), 0.55f, i % 2 == 0 ? -0.6f : 0.6f);
        string[] chord = { "C5", "E5", "G5", "B5" };
        for (int i = 0; i < chord.Length; i++)
            c.Voice(0.02, Instruments.Vibes.Play(new NoteOn(Hz(chord[i]), 0.55f, Dsp.Frames(1.2), 620u + (uint)i)), 0.35f, -0.3f + 0.2f * i);
        c.Noise(0, new NoiseLayer(8500f, 1.6f) { Q = 1f, Attack = 0.3f, Decay = 1.2f, Level = 0.08f, WobbleHz = 11f, WobbleDepth = 0.7f, Pan = 0.2f }, 630);
        c.AddReverb(1.8f, 0.3f);
        return c.Finish(-3f);
    }

    /// <summary>A coin: two quick bright notes, the second ringing. Variants sit on different steps of one scale.</summary>
    public static short[] Coin(int variant)
    {
        (string first, string second) = variant switch
        {
            0 => ("B5", "E6"),
            1 => ("C#6", "F#6"),
            2 => ("D#6", "G#6"),
            _ => ("A5", "D6"),
        };
        var c = new SampleBuffer(0.55);
        c.Tone(0, new ToneLayer(Hz(first), 0.12f) { Wave = Wave.Square, Lowpass = 6000f, Decay = 0.1f, Level = 0.35f });
        // Enters before the 0.12 s first note has ended, and the bell below strikes at the same
        // moment and pitch to supply the ring. The second note is a fourth above the first in
        // every variant.
        c.Tone(0.065, new ToneLayer(Hz(second), 0.45f) { Wave = Wave.Square, Lowpass = 6000f, Hold = 0.02f, Decay = 0.35f, Level = 0.35f });
        c.Voice(0.065, CoinBell.Play(new NoteOn(Hz(second), 0.8f, 20000, 700u + (uint)variant)), 0.8f);
        return c.Finish(-3f);
    }

    /// <summary>Health: a warm rising chord with a soft airy swell under it.</summary>
    public static short[] Health(int variant)
    {
        string[][] chords =
        {
            new[] { "C5", "E5", "G5", "C6" },
            new[] { "D5", "F#5", "A5", "D6" },
            new[] { "F5", "A5", "C6", "F6" },
        };
        // Variants beyond the table wrap round, so 3 plays the chord of 0, though its noise seed
        // still differs. The number must not be negative: the remainder would be too, and the
        // lookup would throw.
        var notes = chords[variant % chords.Length];
        var c = new SampleBuffer(1.0);
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Hz(notes[i]);
            // Each note is shortened by as much as it is delayed, so all end together: the fourth
            // starts at 0.18 s, lasts 0.52 s and stops at 0.7 s like the first.
            c.Tone(i * 0.06, new ToneLayer(f, 0.7f - i * 0.06f) { Wave = Wave.Triangle, Attack = 0.02f, Decay = 0.6f, Level = 0.35f, VibratoHz = 5.5f, VibratoCents = 8f });
            // A copy 0.4% sharp and without vibrato, about two beats a second against a 500 Hz
            // note, which gives the chord its warmth.
            c.Tone(i * 0.06, new ToneLayer(f * 1.004f, 0.7f - i * 0.06f) { Attack = 0.02f, Decay = 0.6f, Level = 0.3f });
        }
        c.Tone(0, new ToneLayer(Hz(notes[0]) * 0.5f, 0.8f) { Attack = 0.12f, Decay = 0.6f, Level = 0.3f });
        c.Noise(0, new NoiseLayer(2200f, 0.8f) { FreqEnd = 4500f, Q = 0.9f, Colour = NoiseColour.Pink, Attack = 0.25f, Decay = 0.5f, Level = 0.12f }, 800u + (uint)variant);
        return c.Finish(-4f);
    }
}
