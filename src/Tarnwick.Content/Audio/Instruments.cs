/*
 * Holds the sound settings as shared, ready-made patch objects, grouped by the kind of synthesis
 * their type stands for: subtractive, FM, bell, plucked string, voice and drum. Nothing is
 * computed here; the code that plays a patch reads its values. A field left out of an initialiser
 * keeps the default of its patch type, so changing such a default also changes the patches that
 * omit it. No patch refers to another, so their order is free. Editing one alters every piece that
 * plays it.
 */
using Tarnwick.Synth;

namespace Tarnwick.Content.Audio;

/// <summary>The band: every patch the music uses, tuned once here so songs only pick them.</summary>
public static class Instruments
{
    // Pads and sustained beds.
    public static readonly SynthPatch WarmPad = new()
    {
        Saw = 1f, Unison = 5, DetuneCents = 14f, Cutoff = 1300f, KeyTrack = 0.3f, Q = 0.8f,
        Attack = 0.7f, Decay = 1f, Sustain = 0.85f, Release = 1.4f, PwmDepth = 0f, Gain = 0.5f,
    };

    /// <summary>
    /// A note shorter than the 1.0 attack is released before it reaches full level, so this suits
    /// long chords.
    /// </summary>
    public static readonly SynthPatch AiryPad = new()
    {
        Saw = 0.35f, Triangle = 0.8f, Unison = 3, DetuneCents = 9f, Cutoff = 2000f, KeyTrack = 0.3f,
        Attack = 1.0f, Decay = 1.5f, Sustain = 0.9f, Release = 2.0f, Breath = 0.03f, Gain = 0.9f,
    };

    /// <summary>
    /// The vibrato delay of 0.2 is shorter than the 0.35 attack, so the vibrato enters while the
    /// note is still swelling.
    /// </summary>
    public static readonly SynthPatch Strings = new()
    {
        Saw = 1f, Unison = 3, DetuneCents = 9f, Cutoff = 2300f, KeyTrack = 0.6f, Q = 0.7f,
        Attack = 0.35f, Decay = 0.8f, Sustain = 0.9f, Release = 0.8f, VibratoCents = 7f, VibratoRate = 5.2f, VibratoDelay = 0.2f, Gain = 0.45f,
    };

    /// <summary>
    /// Sustain 1 leaves the decay stage nothing to fall to: after the attack the level simply
    /// holds, whatever Decay says.
    /// </summary>
    public static readonly SynthPatch Drone = new()
    {
        Saw = 0.6f, Pulse = 0.4f, PulseWidth = 0.3f, Unison = 2, DetuneCents = 4f, Cutoff = 900f, KeyTrack = 0.4f, Q = 1.1f,
        Attack = 1.5f, Decay = 1f, Sustain = 1f, Release = 2f, PwmDepth = 0.1f, PwmRate = 0.2f, Gain = 0.7f,
    };

    // Keys and mallets.
    public static readonly FmPatch ElectricPiano = new()
    {
        ModRatio = 1f, Index = 1.7f, IndexEnd = 0.25f, IndexTime = 0.9f,
        AttackRatio = 14f, AttackIndex = 1.1f, AttackTime = 0.03f,
        Decay = 2.6f, Sustain = 0.05f, Release = 0.45f, TremoloDepth = 0.18f, TremoloRate = 4.6f, DetuneCents = 4f, Gain = 0.55f,
    };

    /// <summary>
    /// Ratios, Levels and Decays are parallel arrays and must stay the same length. Entry 1 is a
    /// partial at 3.98 times the note, level 0.28, decay 0.8; for a 440 Hz note it sounds at about
    /// 1751 Hz.
    /// </summary>
    public static readonly BellPatch Vibes = new()
    {
        Ratios = new[] { 1f, 3.98f, 9.9f }, Levels = new[] { 1f, 0.28f, 0.07f }, Decays = new[] { 3.2f, 0.8f, 0.25f },
        TremoloDepth = 0.25f, TremoloRate = 5.5f, Damp = 0.7f, Strike = 0.04f, StrikeHz = 2500f, Gain = 0.5f,
    };

    /// <summary>
    /// The top partial is 8.93 times the note, so a 2000 Hz note already puts it at 17860 Hz. Much
    /// higher notes bring it near half of common sample rates.
    /// </summary>
    public static readonly BellPatch Glockenspiel = new()
    {
        Ratios = new[] { 1f, 2.76f, 5.4f, 8.93f }, Levels = new[] { 1f, 0.4f, 0.18f, 0.08f }, Decays = new[] { 1.8f, 0.55f, 0.25f, 0.12f },
        Strike = 0.12f, StrikeHz = 6500f, Gain = 0.4f,
    };

    /// <summary>
    /// The upper partials die far sooner than the fundamental, 0.06 against 0.9 for the highest,
    /// leaving a nearly pure tone after the strike.
    /// </summary>
    public static readonly BellPatch Marimba = new()
    {
        Ratios = new[] { 1f, 3.93f, 9.2f }, Levels = new[] { 1f, 0.22f, 0.05f }, Decays = new[] { 0.9f, 0.18f, 0.06f },
        Strike = 0.08f, StrikeHz = 2200f, Damp = 0.4f, Gain = 0.6f,
    };

    /// <summary>Herd bell: a clangy, untuned cluster that rings for a while.</summary>
    public static readonly BellPatch HerdBell = new()
    {
        Ratios = new[] { 1f, 1.59f, 2.14f, 2.71f, 3.47f, 4.32f }, Levels = new[] { 0.8f, 1f, 0.6f, 0.45f, 0.25f, 0.15f },
        Decays = new[] { 1.4f, 1.1f, 0.8f, 0.6f, 0.4f, 0.25f }, Strike = 0.15f, StrikeHz = 4000f, Gain = 0.25f,
    };

    // Plucked strings.
    public static readonly PluckPatch Harp = new() { Decay = 2.8f, Brightness = 0.45f, PickHz = 3800f, PickPosition = 0.22f, Damp = 0f, Gain = 0.5f };

    /// <summary>
    /// Shares its body settings in kind with FlamencoGuitar, but rings longer and is picked darker
    /// and further along the string.
    /// </summary>
    public static readonly PluckPatch NylonGuitar = new()
    {
        Decay = 2.2f, Brightness = 0.35f, PickHz = 3400f, PickPosition = 0.16f, BodyHz = 190f, BodyMix = 0.7f, Damp = 0.25f, Gain = 0.55f,
    };

    /// <summary>
    /// Brighter and drier than NylonGuitar: a shorter decay of 1.6, a pick at 6500 Hz rather than
    /// 3400, and half the Damp value.
    /// </summary>
    public static readonly PluckPatch FlamencoGuitar = new()
    {
        Decay = 1.6f, Brightness = 0.55f, PickHz = 6500f, PickPosition = 0.12f, BodyHz = 220f, BodyMix = 0.55f, Damp = 0.12f, Gain = 0.55f,
    };

    /// <summary>
    /// CourseCents detunes strings that sound together. Two strings 4 cents apart at 440 Hz differ
    /// by about 1 Hz, heard as one slow beat a second.
    /// </summary>
    public static readonly PluckPatch Mandolin = new()
    {
        Decay = 1.0f, Brightness = 0.72f, PickHz = 8000f, PickPosition = 0.1f, CourseCents = 4f, Damp = 0.09f, Gain = 0.5f,
    };

    /// <summary>
    /// The narrower 2.5 cent course beats more slowly than the Mandolin's, about 0.6 Hz at 440 Hz,
    /// which suits the much longer decay.
    /// </summary>
    public static readonly PluckPatch Zither = new()
    {
        Decay = 2.6f, Brightness = 0.7f, PickHz = 7000f, PickPosition = 0.14f, CourseCents = 2.5f, Damp = 0.3f, Gain = 0.4f,
    };

    /// <summary>
    /// Low Brightness and a 1200 Hz pick keep the attack dull, and BodyHz sits lower than on the
    /// guitars.
    /// </summary>
    public static readonly PluckPatch UprightBass = new()
    {
        Decay = 1.3f, Brightness = 0.15f, PickHz = 1200f, PickPosition = 0.25f, BodyHz = 100f, BodyMix = 0.5f, Damp = 0.12f, Gain = 0.9f,
    };

    // Bass.
    public static readonly SynthPatch SoftBass = new()
    {
        Saw = 0f, Triangle = 1f, Sine = 0.6f, SubSine = 0.25f, Cutoff = 900f, KeyTrack = 0.2f,
        Attack = 0.008f, Decay = 0.5f, Sustain = 0.6f, Release = 0.12f, Gain = 0.75f,
    };

    /// <summary>
    /// The filter envelope gives the pluck: two octaves above 420 Hz is 1680 Hz, before key
    /// tracking. FilterDecay at 0.18 is shorter than the amplitude Decay of 0.35, so the note
    /// darkens before it fades.
    /// </summary>
    public static readonly SynthPatch PluckBass = new()
    {
        Saw = 1f, SubSine = 0.4f, Cutoff = 420f, KeyTrack = 0.5f, Q = 1f, EnvOctaves = 2f, FilterAttack = 0.003f, FilterDecay = 0.18f,
        Attack = 0.004f, Decay = 0.35f, Sustain = 0.35f, Release = 0.1f, Gain = 0.6f,
    };

    /// <summary>
    /// The filter opens 1.2 octaves, from 480 to about 1100 Hz, slightly later than the 0.03
    /// amplitude attack. The scoop of 40 cents is under half a semitone.
    /// </summary>
    public static readonly SynthPatch Tuba = new()
    {
        Saw = 0.8f, Sine = 0.4f, Cutoff = 480f, KeyTrack = 0.8f, Q = 0.9f, EnvOctaves = 1.2f, FilterAttack = 0.04f, FilterDecay = 0.25f,
        Attack = 0.03f, Decay = 0.2f, Sustain = 0.7f, Release = 0.1f, ScoopCents = 40f, ScoopTime = 0.05f, Drive = 0.3f, Gain = 0.8f,
    };

    // Leads and brass.
    public static readonly SynthPatch Flugelhorn = new()
    {
        Saw = 1f, Unison = 2, DetuneCents = 5f, Cutoff = 850f, KeyTrack = 0.9f, Q = 0.9f, EnvOctaves = 1.4f, FilterAttack = 0.05f, FilterDecay = 0.35f,
        Attack = 0.035f, Decay = 0.3f, Sustain = 0.8f, Release = 0.12f, VibratoCents = 10f, VibratoRate = 5.5f, VibratoDelay = 0.25f,
        ScoopCents = 30f, Breath = 0.02f, Gain = 0.5f,
    };

    /// <summary>
    /// Related to Flugelhorn but with a 0.012 attack instead of 0.035 and a lower sustain, so short
    /// chords speak at once.
    /// </summary>
    public static readonly SynthPatch BrassStab = new()
    {
        Saw = 1f, Unison = 2, DetuneCents = 6f, Cutoff = 750f, KeyTrack = 0.7f, EnvOctaves = 1.3f, FilterAttack = 0.02f, FilterDecay = 0.15f,
        Attack = 0.012f, Decay = 0.15f, Sustain = 0.5f, Release = 0.08f, Gain = 0.6f,
    };

    /// <summary>
    /// PulseWidth is not set, so this tone rests on the SynthPatch default, unlike the two
    /// accordion patches, which give their own.
    /// </summary>
    public static readonly SynthPatch Clarinet = new()
    {
        Pulse = 1f, Cutoff = 1500f, KeyTrack = 0.8f, Q = 0.7f, Attack = 0.04f, Decay = 0.2f, Sustain = 0.9f, Release = 0.1f,
        VibratoCents = 6f, VibratoRate = 5f, Breath = 0.03f, Gain = 0.7f,
    };

    /// <summary>Three reeds tuned apart, the wet musette sound of a French accordion.</summary>
    public static readonly SynthPatch Accordion = new()
    {
        Pulse = 1f, PulseWidth = 0.35f, Saw = 0.3f, Unison = 3, DetuneCents = 13f, Cutoff = 2100f, KeyTrack = 0.6f, Q = 1.2f,
        Attack = 0.03f, Decay = 0.1f, Sustain = 0.95f, Release = 0.08f, TremoloDepth = 0.06f, TremoloRate = 4.8f, Gain = 0.3f,
    };

    /// <summary>
    /// Backs the Accordion lead with less movement: two voices at 8 cents instead of three at 13, a
    /// lower cutoff, and a sustain of 0.6 so held chords drop back.
    /// </summary>
    public static readonly SynthPatch AccordionChord = new()
    {
        Pulse = 1f, PulseWidth = 0.4f, Unison = 2, DetuneCents = 8f, Cutoff = 1400f, KeyTrack = 0.5f,
        Attack = 0.02f, Decay = 0.12f, Sustain = 0.6f, Release = 0.06f, Gain = 0.45f,
    };

    /// <summary>
    /// Vibrato waits 0.12, so quick notes stay straight and only longer ones waver. The 0.6 octave
    /// envelope lifts the cutoff from 1900 to about 2880 Hz.
    /// </summary>
    public static readonly SynthPatch Fiddle = new()
    {
        Saw = 1f, Cutoff = 1900f, KeyTrack = 0.5f, Q = 1.1f, EnvOctaves = 0.6f, FilterAttack = 0.06f, FilterDecay = 0.3f,
        Attack = 0.03f, Decay = 0.2f, Sustain = 0.85f, Release = 0.09f, VibratoCents = 14f, VibratoRate = 5.8f, VibratoDelay = 0.12f,
        Breath = 0.05f, ScoopCents = 15f, ScoopTime = 0.04f, Gain = 0.4f,
    };

    /// <summary>
    /// Saw is written as 0 because leaving it out would bring in the type's default. Vibrato and
    /// tremolo share the rate 5, so pitch and loudness waver at the same speed.
    /// </summary>
    public static readonly SynthPatch Flute = new()
    {
        Sine = 1f, Saw = 0f, Triangle = 0.25f, Cutoff = 3200f, Attack = 0.07f, Decay = 0.3f, Sustain = 0.9f, Release = 0.16f,
        VibratoCents = 12f, VibratoRate = 5f, VibratoDelay = 0.3f, Breath = 0.08f, TremoloDepth = 0.06f, TremoloRate = 5f, Gain = 0.6f,
    };

    /// <summary>
    /// Attack and FilterAttack are both 0.25, so the tone brightens as it swells; change them
    /// together to keep that. The envelope lifts 650 Hz by 0.8 octaves to about 1130 Hz.
    /// </summary>
    public static readonly SynthPatch Alphorn = new()
    {
        Sine = 0.6f, Saw = 0.35f, Cutoff = 650f, KeyTrack = 0.5f, EnvOctaves = 0.8f, FilterAttack = 0.25f, FilterDecay = 1.0f,
        Attack = 0.25f, Decay = 0.5f, Sustain = 0.9f, Release = 0.6f, ScoopCents = 50f, ScoopTime = 0.15f, VibratoCents = 5f, VibratoRate = 4.5f,
        Gain = 1.2f,
    };

    /// <summary>
    /// BreakMidi is the note where the voice changes register, between the Low and High vowels.
    /// MIDI 78 is about 740 Hz, so a melody has to cross that pitch for the yodel break to be
    /// heard.
    /// </summary>
    public static readonly VocalPatch Yodel = new()
    {
        Low = Vowel.O, High = Vowel.I, BreakMidi = 78f, GlideTime = 0.03f, Attack = 0.05f, Release = 0.3f,
        VibratoCents = 20f, VibratoRate = 5.6f, VibratoDelay = 0.15f, Breath = 0.04f, Articulation = 0.4f, Gain = 2.0f,
    };

    // Drums and hand percussion.
    public static readonly DrumPatch Kick = new() { Tone = 1f, ToneStart = 140f, ToneEnd = 48f, ToneSweep = 0.06f, ToneDecay = 0.45f, Click = 0.12f };

    /// <summary>
    /// Its sweep from 105 to 50 Hz covers about one octave, against one and a half for Kick, and
    /// the click is a quarter as strong.
    /// </summary>
    public static readonly DrumPatch SoftKick = new() { Tone = 1f, ToneStart = 105f, ToneEnd = 50f, ToneSweep = 0.05f, ToneDecay = 0.35f, Click = 0.03f, Gain = 0.8f };

    /// <summary>
    /// Tone2Ratio places the second tone at 1.6 times the first: 384 Hz over the 240 Hz start.
    /// </summary>
    public static readonly DrumPatch Snare = new()
    {
        Tone = 0.45f, ToneStart = 240f, ToneEnd = 185f, ToneSweep = 0.03f, ToneDecay = 0.12f, Tone2 = 0.5f, Tone2Ratio = 1.6f,
        NoiseLevel = 0.8f, NoiseHz = 3500f, NoiseQ = 0.6f, NoiseDecay = 0.22f, Gain = 0.75f,
    };

    /// <summary>
    /// The slower NoiseAttack of 0.018 turns the hit into a sweep; without it the noise would start
    /// as sharply as a stick.
    /// </summary>
    public static readonly DrumPatch Brush = new() { NoiseLevel = 0.7f, NoiseHz = 4500f, NoiseQ = 0.6f, NoiseAttack = 0.018f, NoiseDecay = 0.2f, Gain = 1.4f };

    /// <summary>
    /// Shares MetalHz = 420 with HatOpen so that the two sound like one pair of cymbals; retune
    /// both together.
    /// </summary>
    public static readonly DrumPatch HatClosed = new()
    {
        NoiseLevel = 0.45f, NoiseShape = NoiseShape.High, NoiseHz = 8000f, NoiseQ = 0.7f, NoiseDecay = 0.05f,
        Metal = 0.5f, MetalHz = 420f, MetalDecay = 0.04f, Gain = 0.95f,
    };

    /// <summary>
    /// Differs from HatClosed mainly in length: noise decay 0.35 against 0.05, metal 0.3 against
    /// 0.04.
    /// </summary>
    public static readonly DrumPatch HatOpen = new()
    {
        NoiseLevel = 0.4f, NoiseShape = NoiseShape.High, NoiseHz = 7500f, NoiseQ = 0.7f, NoiseDecay = 0.35f,
        Metal = 0.45f, MetalHz = 420f, MetalDecay = 0.3f, Gain = 1.0f,
    };

    public static readonly DrumPatch Shaker = new() { NoiseLevel = 0.5f, NoiseHz = 7000f, NoiseQ = 0.9f, NoiseAttack = 0.012f, NoiseDecay = 0.07f, Gain = 3.0f };

    /// <summary>
    /// Four bursts 0.009 apart put the last one 0.027 after the first, close enough to be heard as
    /// one ragged clap.
    /// </summary>
    public static readonly DrumPatch Clap = new() { NoiseLevel = 1f, NoiseHz = 1300f, NoiseQ = 1.3f, Bursts = 4, BurstGap = 0.009f, NoiseDecay = 0.18f, Gain = 1.7f };

    /// <summary>
    /// Metal outweighs noise here, and at 1900 Hz it rings far above the 420 Hz of the hats.
    /// </summary>
    public static readonly DrumPatch Tambourine = new()
    {
        NoiseLevel = 0.4f, NoiseShape = NoiseShape.High, NoiseHz = 7500f, NoiseDecay = 0.18f, Metal = 0.6f, MetalHz = 1900f, MetalDecay = 0.16f, Gain = 1.05f,
    };

    /// <summary>
    /// The second burst comes 0.018 after the first, within the 0.025 noise decay, so the two
    /// clicks run into each other.
    /// </summary>
    public static readonly DrumPatch Castanet = new()
    {
        NoiseLevel = 0.8f, NoiseHz = 2600f, NoiseQ = 3f, NoiseDecay = 0.025f, Bursts = 2, BurstGap = 0.018f,
        Tone = 0.3f, ToneStart = 1900f, ToneEnd = 1800f, ToneDecay = 0.02f, Gain = 1.2f,
    };

    /// <summary>
    /// Mostly tone, with low-shaped noise as a short thump; CajonSlap reverses the balance, so the
    /// pair reads as two strokes on one box.
    /// </summary>
    public static readonly DrumPatch CajonBass = new()
    {
        Tone = 1f, ToneStart = 130f, ToneEnd = 72f, ToneSweep = 0.03f, ToneDecay = 0.3f, NoiseLevel = 0.25f, NoiseShape = NoiseShape.Low,
        NoiseHz = 800f, NoiseDecay = 0.05f, Gain = 0.8f,
    };

    /// <summary>
    /// Noise at 0.8 leads over a tone of 0.3 that is gone after 0.08, which gives a crack rather
    /// than a pitch.
    /// </summary>
    public static readonly DrumPatch CajonSlap = new()
    {
        Tone = 0.3f, ToneStart = 330f, ToneEnd = 260f, ToneSweep = 0.02f, ToneDecay = 0.08f, NoiseLevel = 0.8f, NoiseHz = 2400f, NoiseQ = 0.8f,
        NoiseDecay = 0.12f, Gain = 1.05f,
    };

    /// <summary>
    /// Built like CajonBass but falling more slowly, 0.05 against 0.03, and ending higher, at 85
    /// Hz.
    /// </summary>
    public static readonly DrumPatch Bodhran = new()
    {
        Tone = 1f, ToneStart = 150f, ToneEnd = 85f, ToneSweep = 0.05f, ToneDecay = 0.35f, NoiseLevel = 0.25f, NoiseShape = NoiseShape.Low,
        NoiseHz = 600f, NoiseDecay = 0.08f, Gain = 0.7f,
    };

    /// <summary>
    /// The tone barely falls, from 1000 to 960 Hz, so it keeps a clear pitch, with a second tone
    /// starting at 2300 Hz.
    /// </summary>
    public static readonly DrumPatch Woodblock = new() { Tone = 0.8f, ToneStart = 1000f, ToneEnd = 960f, ToneSweep = 0.01f, ToneDecay = 0.06f, Tone2 = 0.4f, Tone2Ratio = 2.3f, Gain = 0.55f };
}
