/*
 * Builds the intro, level-end, menu and level music as Song objects holding note data. Level and
 * Menu pick a builder by index, while Intro and LevelFinished are called directly. A builder
 * creates the Song with its metre, parses one chord progression, then adds lines, mostly through
 * Line and Kit: melodies come from written notes with Seq, accompaniment from the shared chords
 * with Comp and Hold, and drums from Hits patterns. Positions are counted in steps, so sections
 * start at multiples of StepsPerBar, and a change of metre or length has to be carried through the
 * patterns and end positions.
 */
using Tarnwick.Synth;
using static Tarnwick.Content.Audio.Instruments;

namespace Tarnwick.Content.Audio;

/// <summary>
/// The game's music, written out note by note. Every level has its own country's colour but
/// keeps the same light, airborne mood: wide room, soft drums, melodies up high.
/// </summary>
public static class Music
{
    /// <summary>
    /// The counts, the name arrays and the two switches are kept in step by hand, and the index is
    /// their only link: 1 is "germany" in LevelNames and Germany() in Level. Adding or reordering a
    /// level means changing all of them together.
    /// </summary>
    public const int LevelCount = 7;
    public const int MenuCount = 3;

    public static readonly string[] LevelNames = { "tutorial", "germany", "switzerland", "france", "italy", "england", "spain" };
    public static readonly string[] MenuNames = { "workbench", "skylight", "tinkering" };

    /// <summary>
    /// Builds a new Song on every call, so changes made to one result do not show up in the next.
    /// An index outside 0 to 6, negative ones included, throws.
    /// </summary>
    public static Song Level(int index) => index switch
    {
        0 => Tutorial(),
        1 => Germany(),
        2 => Switzerland(),
        3 => France(),
        4 => Italy(),
        5 => England(),
        6 => Spain(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public static Song Menu(int index) => index switch
    {
        0 => Workbench(),
        1 => Skylight(),
        2 => Tinkering(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>
    /// Returns the line that Add hands back, so a caller can chain Seq, Comp or Hold onto it, or
    /// keep it to add several sections. Gains belong to one song's mix and do not carry over: the
    /// glockenspiel takes 0.64 in LevelFinished and 3.24 in Tinkering.
    /// </summary>
    private static SongLine Line(Song song, string name, Func<NoteOn, Voice> play, float gain, float pan = 0f, float reverb = 0.25f, float echo = 0f)
        => song.Add(new SongLine(name, play) { Gain = gain, Pan = pan, Reverb = reverb, Echo = echo });

    /// <summary>
    /// The drum counterpart of Line. It binds the given patch as the voice and gives each drum line
    /// the same slight looseness in timing and velocity, so repeated patterns sound less
    /// mechanical. It has no echo setting, and its default reverb is lower than in Line.
    /// </summary>
    private static SongLine Kit(Song song, string name, DrumPatch patch, float gain, float pan = 0f, float reverb = 0.1f)
        => song.Add(new SongLine(name, patch.Play) { Gain = gain, Pan = pan, Reverb = reverb, TimingMs = 3f, VelocityJitter = 0.12f });

    /// <summary>Loading screen: a rising D major theme that gathers a band and rings out.</summary>
    public static Song Intro()
    {
        // Four steps per beat and four beats make a 16-step bar, and the song is 9 bars long. This
        // is the one song that turns Loops off, and the extra tail leaves time for the last chord
        // to ring out.
        var s = new Song("intro", 120, 4, 4, 9, 101) { Loops = false, TailSeconds = 3f, ReverbSeconds = 2.6f, EchoSteps = 3, EchoFeedback = 0.3f };
        int bar = s.StepsPerBar;
        // A chord without a number lasts one bar, and a number counts beats. Six plain chords fill
        // bars 1 to 6, G:2 and A:2 share bar 7, and D:8 covers bars 8 and 9, which adds up to the
        // 9 bars of the song.
        var chords = s.Chords("D Bm G A D Bm G:2 A:2 D:8");

        // Seq is given 2 steps per token, so 8 tokens fill a bar. The final D6 runs through bar 8
        // and the four dashes of bar 9, 12 tokens or 24 steps in all.
        const string theme =
            "A4 - D5 - F#5 - A5 - | B5 - - A5 F#5 - D5 - | G5 - F#5 G5 B5 - A5 G5 | F#5 E5 - - C#5 - E5 - | " +
            "A4 - D5 - F#5 - A5 - | B5 - - C#6 D6 - B5 - | D6 - B5 G5 C#6 - A5 - | D6! - - - - - - - | - - - -";
        var flute = Line(s, "flute", Flute.Play, 0.8f, 0f, 0.3f, 0.15f);
        flute.Seq(0, 2, theme);
        var glock = Line(s, "glock", Glockenspiel.Play, 1.34f, 0.25f, 0.3f, 0.3f);
        // Repeats bars 5 to 8 of the flute theme an octave higher, starting at 4 * bar so the two
        // line up. The notes are copied here, so an edit to that half of the theme has to be made
        // in both strings.
        glock.Seq(4 * bar, 2, "A4 - D5 - F#5 - A5 - | B5 - - C#6 D6 - B5 - | D6 - B5 G5 C#6 - A5 - | D6! - - - - - - -", 12, 0.6f);

        var harp = Line(s, "harp", Harp.Play, 1.12f, -0.3f, 0.3f, 0.1f);
        harp.Comp(chords, CompStyle.Arpeggio, "0 1 2 3 4 3 2 1 0 1 2 3 4 3 2 1", 1, 62, 0, 7 * bar, 0.6f);
        // The arpeggio stops at bar 7 and a single strum takes its place: one token worth 16 steps
        // fills the one-bar range, so the harp lands once on the closing chord.
        harp.Comp(chords, CompStyle.Strum, "D", 16, 50, 7 * bar, 8 * bar, 0.8f, 25f, s);

        var pad = Line(s, "pad", WarmPad.Play, 0.53f, 0f, 0.4f);
        pad.Hold(chords, 55, 0, 9 * bar, 0.6f);

        var bass = Line(s, "bass", SoftBass.Play, 0.59f, 0f, 0.05f);
        bass.Comp(chords, CompStyle.Bass, "1 - - 1 5 - 1 -", 2, 38, 2 * bar, 7 * bar);
        // One token of 24 steps gives a bass note that starts with the flute's last D6 and lasts
        // just as long.
        bass.Seq(7 * bar, 24, "D2");

        var kick = Kit(s, "kick", SoftKick, 1.7f);
        kick.Hits("x . . . . . . . x . . . . . . .", 1, 2 * bar, 7 * bar);
        // A single hit at the start of bar 8 marks the final chord. The other drums stop at that
        // point, so nothing disturbs the ringing end.
        kick.Hits("X", 16, 7 * bar, 8 * bar);
        Kit(s, "clap", Clap, 2.05f, 0.1f, 0.25f).Hits(". . . . x . . . . . . . x . . .", 1, 2 * bar, 7 * bar);
        Kit(s, "shaker", Shaker, 1.21f, 0.35f).Hits("x o o o x o o o x o o o x o o o", 1, 0, 7 * bar);
        Kit(s, "hat", HatOpen, 1.4f, -0.3f).Hits(". . x . . . x . . . x . . . x .", 1, 4 * bar, 7 * bar);
        return s;
    }

    /// <summary>After a finished level: a warm F major loop with horn, glockenspiel and claps.</summary>
    public static Song LevelFinished()
    {
        var s = new Song("level-finished", 124, 4, 4, 8, 202) { EchoSteps = 3, EchoFeedback = 0.3f };
        int bar = s.StepsPerBar;
        var chords = s.Chords("F C/E Dm Bb F C Bb C");

        // Played by the horn as written and by the glockenspiel 12 semitones higher, so one edit
        // changes both. It has to stay 8 bars of 8 tokens to match the chords.
        const string tune =
            "C5 - F5 - A5 - G5 F5 | G5 - - E5 C5 - - . | D5 - F5 - A5 - C6 - | Bb5 - A5 - F5 - D5 - | " +
            "C5 - F5 - A5 - C6 - | E6 - D6 - C6 - G5 - | F5 - Bb5 - D6 - C6 Bb5 | A5 - G5 - - - E5 -";
        var horn = Line(s, "horn", Flugelhorn.Play, 0.9f, -0.05f, 0.3f, 0.1f);
        horn.Seq(0, 2, tune);
        var glock = Line(s, "glock", Glockenspiel.Play, 0.64f, 0.3f, 0.3f, 0.3f);
        glock.Seq(0, 2, tune, 12, 0.55f);

        Line(s, "strings", Strings.Play, 0.37f, 0f, 0.4f).Hold(chords, 53, 0, 8 * bar, 0.6f);
        Line(s, "harp", Harp.Play, 0.72f, -0.35f, 0.3f).Comp(chords, CompStyle.Arpeggio, "0 2 1 3 2 4 3 1", 1, 65, 0, 8 * bar, 0.5f);
        Line(s, "bass", PluckBass.Play, 0.7f, 0f, 0.05f).Comp(chords, CompStyle.Bass, "1 - 8 - 5 - 8 -", 2, 41, 0, 8 * bar);

        Kit(s, "kick", SoftKick, 0.72f).Hits("x . . . x . . . x . . . x . . .", 1, 0, 8 * bar);
        Kit(s, "clap", Clap, 1.19f, 0.15f, 0.3f).Hits(". . . . x . . . . . . . x . . .", 1, 0, 8 * bar);
        Kit(s, "shaker", Shaker, 0.67f, 0.35f).Hits("x o x o x o x o x o x o x o x o", 1, 0, 8 * bar);
        Kit(s, "hat", HatOpen, 0.61f, -0.3f).Hits(". . x . . . x . . . x . . . x .", 1, 0, 8 * bar);
        return s;
    }

    /// <summary>Hangar, first mood: a slow swung electric piano with vibraphone phrases.</summary>
    private static Song Workbench()
    {
        var s = new Song("menu-workbench", 80, 4, 4, 8, 301) { Swing = 0.22f, SwingUnit = 1, EchoSteps = 6, EchoFeedback = 0.35f, ReverbSeconds = 2.2f };
        int bar = s.StepsPerBar;
        var chords = s.Chords("Fmaj7 Em7 Dm7 Cmaj7 Bbmaj7 Am7 Gm7 C7sus4");

        var vibes = Line(s, "vibes", Vibes.Play, 0.8f, 0.15f, 0.3f, 0.35f);
        // The E5 that ends the first bar is held by the dashes that open the second. Bar lines do
        // not cut a note, so bars cannot be moved or removed without checking what is held across
        // them.
        vibes.Seq(0, 2,
            ". . A5 - G5 - E5 - | - - - - . . D5 E5 | F5 - - - A5 - C6 - | B5 - - - G5 - - - | " +
            ". . F5 - A5 - D6 - | C6 - - - B5 A5 G5 - | Bb5 - A5 - F5 - D5 - | G5 - - - - - - -");

        // Eight tokens of 2 steps make one 16-step bar, and the pattern repeats over the 8-bar
        // range while the chord under it changes. Only the rhythm is written here; the pitches
        // come from chords.
        Line(s, "piano", ElectricPiano.Play, 0.36f, -0.15f, 0.25f, 0.1f).Comp(chords, CompStyle.Chord, "x - - x - - x -", 2, 53, 0, 8 * bar, 0.6f);
        Line(s, "pad", AiryPad.Play, 0.1f, 0f, 0.4f).Hold(chords, 60, 0, 8 * bar, 0.5f);
        Line(s, "bass", SoftBass.Play, 0.22f, 0f, 0.05f).Comp(chords, CompStyle.Bass, "1 - - 1 5 - 8 -", 2, 36, 0, 8 * bar, 0.7f);

        Kit(s, "kick", SoftKick, 0.45f).Hits("x . . . . . x . . . x . . . . .", 1, 0, 8 * bar);
        Kit(s, "brush", Brush, 0.77f, 0.1f, 0.2f).Hits(". . . . x . . . . . . . x . . o", 1, 0, 8 * bar);
        Kit(s, "hat", HatClosed, 0.89f, 0.3f).Hits("x o x o x o x o x o x o x o x o", 1, 0, 8 * bar, 60, 0.55f);
        return s;
    }

    /// <summary>Hangar, second mood: no drums, slow pads under the skylights, bells and a distant flute.</summary>
    private static Song Skylight()
    {
        var s = new Song("menu-skylight", 70, 4, 4, 8, 302) { ReverbSeconds = 3.8f, ReverbReturn = 0.45f, EchoSteps = 6, EchoFeedback = 0.45f, EchoReturn = 0.35f, TailSeconds = 6f };
        int bar = s.StepsPerBar;
        // Bar 4 is split into two half-bar chords, Asus4 resolving to A, before the second half
        // begins. The last bar stays on Asus4, so the resolution comes only when the loop returns
        // to Dmaj7.
        var chords = s.Chords("Dmaj7 Bm7 Gmaj9 Asus4:2 A:2 Dmaj7 F#m7 Gmaj7 Asus4");

        Line(s, "pad", AiryPad.Play, 0.15f, 0f, 0.5f).Hold(chords, 57, 0, 8 * bar, 0.6f);
        Line(s, "strings", Strings.Play, 0.2f, 0f, 0.5f).Hold(chords, 45, 0, 8 * bar, 0.4f);
        var bells = Line(s, "bells", Glockenspiel.Play, 1.09f, 0.3f, 0.4f, 0.5f);
        // Sixteen tokens of 2 steps span two bars, so each of the two patterns is heard twice.
        // This one has 7 notes, while the one from bar 5 has 5 and is softer, which makes room for
        // the flute entering there.
        bells.Comp(chords, CompStyle.Arpeggio, "0 . 3 . 1 . 4 . 2 . . 5 . . 3 .", 2, 74, 0, 4 * bar, 0.55f);
        bells.Comp(chords, CompStyle.Arpeggio, "4 . . 2 . . 0 . 3 . . . 1 . . .", 2, 74, 4 * bar, 8 * bar, 0.45f);
        var flute = Line(s, "flute", Flute.Play, 0.6f, -0.25f, 0.5f, 0.3f);
        flute.Seq(4 * bar, 2, "F#5 - - - - - - - | A5 - - - - - E5 - | D5 - - - - - - - | E5 - - - - - . .", 0, 0.6f);
        Line(s, "bass", SoftBass.Play, 0.23f, 0f, 0.1f).Comp(chords, CompStyle.Bass, "1 - - - - - - -", 2, 38, 0, 8 * bar, 0.5f);
        Kit(s, "shaker", Shaker, 1.36f, 0.4f, 0.3f).Hits(". . x . . . x . . . x . . . x .", 1, 4 * bar, 8 * bar, 60, 0.5f);
        return s;
    }

    /// <summary>Hangar, third mood: a marimba ostinato, a whistled tune and woodblocks, like working on a kite.</summary>
    private static Song Tinkering()
    {
        var s = new Song("menu-tinkering", 96, 4, 4, 12, 303) { EchoSteps = 3, EchoFeedback = 0.25f };
        int bar = s.StepsPerBar;
        var chords = s.Chords("C G/B Am Em/G F C/E Dm7 G C G/B F G");

        Line(s, "marimba", Marimba.Play, 0.76f, -0.2f, 0.2f).Comp(chords, CompStyle.Arpeggio, "0 1 2 1 3 2 1 2 0 1 2 1 3 2 4 2", 1, 60, 0, 12 * bar, 0.6f);
        // Covers only the first 4 bars, with one note at the start of each, as an introduction.
        // The whistle and the claps take over from 4 * bar.
        Line(s, "glock", Glockenspiel.Play, 3.24f, 0.3f, 0.3f, 0.35f)
            .Seq(0, 2, "E6 - - - . . . . | D6 - - - . . . . | C6 - - - . . . . | B5 - - - . . . .", 0, 0.55f);
        // Written an octave lower than it sounds: the 12 at the end lifts it, so the first A5 is
        // heard as A6. Its 8 bars fill the song from bar 5 to bar 12.
        Line(s, "whistle", Flute.Play, 0.7f, 0.05f, 0.3f, 0.2f).Seq(4 * bar, 2,
            "A5 - - G5 A5 - C6 - | G5 - - - E5 - - - | F5 - - E5 F5 - A5 - | G5 - - - - - . . | " +
            "E5 - G5 - C6 - B5 C6 | D6 - - - B5 - G5 - | A5 - C6 - F5 - A5 - | G5 - - - D5 - - -", 12);
        Line(s, "pad", WarmPad.Play, 0.31f, 0f, 0.4f).Hold(chords, 55, 0, 12 * bar, 0.5f);
        Line(s, "bass", PluckBass.Play, 0.74f, 0f, 0.05f).Comp(chords, CompStyle.Bass, "1 - . 1 5 - . 5", 2, 36, 0, 12 * bar);

        Kit(s, "kick", SoftKick, 0.93f).Hits("x . . . . . . . x . . . . . . .", 1, 0, 12 * bar);
        Kit(s, "wood", Woodblock, 1.6f, 0.35f, 0.2f).Hits(". . x . . . x . . . x . . x . .", 1, 0, 12 * bar);
        Kit(s, "clap", Clap, 2.11f, -0.1f, 0.3f).Hits(". . . . . . . . . . . . x . . .", 1, 4 * bar, 12 * bar);
        Kit(s, "shaker", Shaker, 0.78f, -0.35f).Hits("x o x o", 1, 0, 12 * bar);
        return s;
    }

    /// <summary>Tutorial: a gentle C major flute tune over harp, the lightest of all.</summary>
    private static Song Tutorial()
    {
        var s = new Song("game-0-tutorial", 96, 4, 4, 16, 400) { ReverbSeconds = 3f, ReverbReturn = 0.4f, EchoSteps = 6, EchoFeedback = 0.35f };
        int bar = s.StepsPerBar;
        // Only 8 bars of chords are spelled out for a 16-bar song, and the accompaniment lines ask
        // for all 16. Both halves of the tune are written over this same progression, so a chord
        // changed here has to suit both.
        var chords = s.Chords("C G/B Am F C G F G");

        var flute = Line(s, "flute", Flute.Play, 0.85f, 0f, 0.35f, 0.25f);
        flute.Seq(0, 2,
            "G5 - - - E5 - G5 - | D5 - - - B4 - D5 - | E5 - - - C5 - E5 - | A5 - - - G5 - F5 - | " +
            "E5 - - - G5 - C6 - | B5 - - - A5 - G5 - | A5 - - - C6 - A5 - | G5 - - - - - - -");
        // The second half, shared by the flute and by the glockenspiel an octave above. Kick and
        // shaker also wait for 8 * bar, so the piece grows at this point without any change of
        // harmony.
        const string second =
            "C6 - - B5 C6 - G5 - | B5 - - A5 B5 - D6 - | C6 - - B5 A5 - E5 - | F5 - A5 - C6 - A5 - | " +
            "G5 - E5 - G5 - C6 - | D6 - - - B5 - G5 - | A5 - F5 - C6 - A5 - | G5 - - - D5 - - -";
        flute.Seq(8 * bar, 2, second);
        Line(s, "glock", Glockenspiel.Play, 1.77f, 0.3f, 0.35f, 0.4f).Seq(8 * bar, 2, second, 12, 0.5f);

        Line(s, "harp", Harp.Play, 1.65f, -0.3f, 0.35f).Comp(chords, CompStyle.Arpeggio, "0 1 2 3 4 3 2 1", 2, 55, 0, 16 * bar, 0.6f);
        Line(s, "pad", AiryPad.Play, 0.36f, 0f, 0.45f).Hold(chords, 55, 0, 16 * bar, 0.55f);
        Line(s, "bass", SoftBass.Play, 0.58f, 0f, 0.05f).Comp(chords, CompStyle.Bass, "1 - - - 5 - - -", 2, 36, 0, 16 * bar, 0.7f);
        Kit(s, "kick", SoftKick, 1.75f).Hits("x . . . . . . . x . . . . . . .", 1, 8 * bar, 16 * bar);
        Kit(s, "shaker", Shaker, 2.09f, 0.35f, 0.2f).Hits("x . o . x . o . x . o . x . o .", 1, 8 * bar, 16 * bar);
        return s;
    }

    /// <summary>Germany: an oom-pah band in B flat — tuba on one and three, brass on two and four, a flugelhorn tune.</summary>
    private static Song Germany()
    {
        var s = new Song("game-1-germany", 116, 4, 4, 16, 401) { ReverbSeconds = 2.6f, EchoSteps = 3, EchoFeedback = 0.25f };
        int bar = s.StepsPerBar;
        var chords = s.Chords("Bb F7 F7 Bb Bb Eb F7 Bb Eb Bb F7 Bb Eb Bb F7 Bb");

        const string first =
            "D5 - F5 - Bb5 - F5 - | Eb5 - - C5 A4 - C5 - | Eb5 - G5 - F5 - Eb5 - | D5 - - - Bb4 - - . | " +
            "D5 - F5 - Bb5 - D6 - | C6 - Bb5 - G5 - Eb5 - | F5 - A5 - C6 - A5 - | Bb5 - - - - - . .";
        // Used by three lines in the second half: flugelhorn as written, clarinet an octave below
        // and glockenspiel an octave above. An edit here moves all of them, and the range has to
        // suit each instrument.
        const string second =
            "G5 - Bb5 - G5 - Eb5 - | F5 - D5 - Bb4 - D5 - | C5 - Eb5 - A5 - C6 - | Bb5 - - - F5 - D5 - | " +
            "Eb5 - G5 - Bb5 - Eb6 - | D6 - - - Bb5 - F5 - | A5 - C6 - Eb6 - C6 A5 | Bb5 - - - - - . .";
        var horn = Line(s, "flugelhorn", Flugelhorn.Play, 0.9f, 0f, 0.3f, 0.1f);
        horn.Seq(0, 2, first);
        horn.Seq(8 * bar, 2, second);
        var clarinet = Line(s, "clarinet", Clarinet.Play, 0.45f, 0.25f, 0.3f);
        clarinet.Seq(8 * bar, 2, second, -12, 0.6f);
        Line(s, "glock", Glockenspiel.Play, 1.06f, -0.3f, 0.3f, 0.35f).Seq(8 * bar, 2, second, 12, 0.5f);

        // Tokens of 4 steps are one beat each, so the tuba lands on steps 0 and 8. The brass below
        // uses 2-step tokens and lands on steps 4 and 12, which fills the gaps and makes the
        // oom-pah.
        Line(s, "tuba", Tuba.Play, 1.44f, 0f, 0.1f).Comp(chords, CompStyle.Bass, "1 . 5 .", 4, 34, 0, 16 * bar);
        Line(s, "brass", BrassStab.Play, 0.8f, -0.2f, 0.25f).Comp(chords, CompStyle.Chord, ". . x . . . x .", 2, 58, 0, 16 * bar, 0.7f);
        Line(s, "strings", Strings.Play, 0.33f, 0.2f, 0.5f).Hold(chords, 62, 0, 16 * bar, 0.45f);

        Kit(s, "drum", Kick, 0.81f).Hits("x . . . . . . . x . . . . . . .", 1, 0, 16 * bar);
        Kit(s, "snare", Snare, 1.61f, 0.1f, 0.2f).Hits(". . . . x . . . . . . . x . . .", 1, 0, 16 * bar, 60, 0.6f);
        Kit(s, "cymbal", HatOpen, 0.97f, 0.3f, 0.2f).Hits(". . . . x . . . . . . . x . . .", 1, 0, 16 * bar);
        return s;
    }

    /// <summary>Switzerland: a Ländler in F with a yodelled tune, alphorn, zither and herd bells on the slopes.</summary>
    private static Song Switzerland()
    {
        // Two steps per beat and three beats make a 6-step bar, so the melody strings have 6
        // tokens a bar at 1 step each.
        var s = new Song("game-2-switzerland", 100, 2, 3, 16, 402) { ReverbSeconds = 3.4f, ReverbReturn = 0.42f, EchoSteps = 3, EchoFeedback = 0.4f, TailSeconds = 5f };
        int bar = s.StepsPerBar;
        var chords = s.Chords("F F C7 C7 C7 C7 F F F F Bb Bb F C7 F F");

        var yodel = s.Add(new SongLine("yodel", Yodel) { Gain = 0.8f, Reverb = 0.35f, Echo = 0.2f });
        yodel.Seq(0, 1,
            "C5 - A5 - F5 - | A5 C6 A5 - F5 - | G5 - E5 - C5 - | Bb5 - G5 - E5 - | " +
            "G5 C6 G5 - E5 - | Bb5 - G5 - C5 - | A5 - F5 - C5 - | F5 - - - . . | " +
            "C6 - A5 - C6 - | F6 - C6 - A5 - | D6 - Bb5 - F5 - | D6 - F6 - D6 - | " +
            "C6 - A5 - F5 - | E5 - G5 - Bb5 - | A5 - C6 - A5 - | F5 - - - . .");

        var horn = Line(s, "alphorn", Alphorn.Play, 1.37f, -0.3f, 0.5f, 0.2f);
        // Long notes are held over bar lines by bars made only of dashes, while bars of dots leave
        // the alphorn silent. The transposition of 0 is spelled out only to reach the velocity
        // after it.
        horn.Seq(0, 1,
            "F3 - - - - - | C4 - - - - - | C4 - - - - - | - - - - - - | . . . . . . | . . . . . . | F3 - - C4 - - | F4 - - - - - | " +
            ". . . . . . | . . . . . . | F4 - - - - - | - - - - - - | C4 - - - - - | C4 - - - - - | F3 - - - - - | - - - - . .", 0, 0.6f);

        // Six tokens of 2 steps span two bars, so the root falls on the first beat of one bar and
        // the fifth on the first beat of the next. The zither supplies beats two and three.
        Line(s, "bass", SoftBass.Play, 1.1f, 0f, 0.05f).Comp(chords, CompStyle.Bass, "1 . . 5 . .", 2, 41, 0, 16 * bar);
        Line(s, "zither", Zither.Play, 2.37f, 0.25f, 0.3f).Comp(chords, CompStyle.Chord, ". x x", 2, 60, 0, 16 * bar, 0.55f);
        Line(s, "pad", AiryPad.Play, 0.52f, 0f, 0.5f).Hold(chords, 57, 0, 16 * bar, 0.45f);

        // Built by hand because Line cannot set Spread, TimingMs or VelocityJitter. The timing
        // value is 25 against 3 for the drums, so the bells wander around the beat like animals on
        // a hillside.
        var bells = s.Add(new SongLine("herd bells", HerdBell.Play) { Gain = 4.37f, Spread = 0.8f, Reverb = 0.5f, Echo = 0.2f, TimingMs = 25f, VelocityJitter = 0.3f });
        // Four cycles of 4 bars start at steps 0, 24, 48 and 72 and cover the 16 bars. Even and
        // odd cycles use different phrases, so the same bells return only every 8 bars.
        for (int cycle = 0; cycle < 4; cycle++)
        {
            bells.Seq(cycle * 4 * bar, 1,
                cycle % 2 == 0
                    ? ". . A5 . . . | . C6 . . . . | . . . . F5 . | . . . . . ."
                    : ". . . . G5 . | . . . . . . | . A5 . . . C6 | . . . . . .", 0, 0.5f);
        }
        Kit(s, "brush", Brush, 2.21f, -0.2f, 0.2f).Hits(". . x . x .", 1, 0, 16 * bar, 60, 0.5f);
        return s;
    }

    /// <summary>France: a musette waltz in A minor — accordion tune, oom-cha-cha left hand, brushes.</summary>
    private static Song France()
    {
        var s = new Song("game-3-france", 156, 2, 3, 24, 403) { ReverbSeconds = 2.4f, EchoSteps = 3, EchoFeedback = 0.25f };
        int bar = s.StepsPerBar;
        // Three rows of 8 bars, matching the theme, bridge and theme of the tune. The first and
        // last rows are the same because the theme is played over both.
        var chords = s.Chords(
            "Am Dm E7 Am Am Dm E7 Am " +
            "C G7 G7 C F Dm E7 E7 " +
            "Am Dm E7 Am Am Dm E7 Am");

        const string theme =
            "E5 - - D#5 E5 C5 | F5 - - E5 F5 D5 | G#5 - - F#5 G#5 E5 | A5 - - - E5 - | " +
            "C6 - B5 A5 G#5 A5 | D6 - C6 B5 A5 F5 | E5 - G#5 - B5 D6 | C6 - - - A5 - ";
        const string bridge =
            "G5 - E5 - C5 E5 | F5 - - E5 D5 B4 | D5 - F5 - G5 B5 | C6 - - - G5 - | " +
            "A5 - C6 - F5 A5 | F5 - E5 - D5 F5 | E5 - - G#5 B5 - | D6 - C6 - B5 G#5";
        var accordion = Line(s, "accordion", Accordion.Play, 0.85f, 0.05f, 0.3f, 0.1f);
        accordion.Seq(0, 1, theme);
        accordion.Seq(8 * bar, 1, bridge);
        accordion.Seq(16 * bar, 1, theme);
        // Joins only for the return of the theme, an octave up and soft, so the last section
        // differs from the first although the notes are the same.
        Line(s, "glock", Glockenspiel.Play, 0.99f, 0.35f, 0.3f, 0.3f).Seq(16 * bar, 1, theme, 12, 0.45f);

        // Twelve tokens span two 6-step bars: root on the first beat of one, fifth on the first
        // beat of the next. The chords line fills beats two and three of each bar.
        Line(s, "bass", AccordionChord.Play, 1.71f, -0.15f, 0.15f).Comp(chords, CompStyle.Bass, "1 . . . . . 5 . . . . .", 1, 40, 0, 24 * bar, 0.8f);
        Line(s, "chords", AccordionChord.Play, 0.73f, -0.2f, 0.2f).Comp(chords, CompStyle.Chord, ". . x . x .", 1, 57, 0, 24 * bar, 0.6f);
        Line(s, "strings", Strings.Play, 0.36f, 0.25f, 0.5f).Hold(chords, 64, 0, 24 * bar, 0.4f);
        Kit(s, "brush", Brush, 1.17f, 0.2f, 0.2f).Hits(". . x . x .", 1, 0, 24 * bar, 60, 0.55f);
        Kit(s, "kick", SoftKick, 0.74f).Hits("x . . . . .", 1, 0, 24 * bar);
        return s;
    }

    /// <summary>Italy: a lilting 6/8 in G — tremolo mandolin over a guitar arpeggio and tambourine.</summary>
    private static Song Italy()
    {
        // Here a beat is a single step and six of them make the bar. At 200 beats a minute the ear
        // groups them in threes, about 67 pulses a minute, which gives the 6/8 lilt.
        var s = new Song("game-4-italy", 200, 1, 6, 16, 404) { ReverbSeconds = 2.6f, ReverbReturn = 0.38f, EchoSteps = 3, EchoFeedback = 0.3f };
        int bar = s.StepsPerBar;
        // With six beats to the bar, Am:3 and D7:3 share bar 7 equally. A split that works in the
        // four-beat songs, such as 2 and 2, would leave this bar short.
        var chords = s.Chords("G Em C D7 G Em Am:3 D7:3 G C G Am D7 C G D7 G");

        // Never added to the song, so it makes no sound itself. It only holds the plain melody,
        // from which the mandolin derives its tremolo and the flute its doubling. It must be
        // filled before those calls read it, and adding it would sound the melody a second time.
        var tune = new SongLine("tune", Mandolin.Play);
        tune.Seq(0, 1,
            "B5 - - A5 - G5 | G5 - - E5 - - | E5 - G5 C6 - B5 | A5 - - - - - | " +
            "B5 - - D6 - B5 | G5 - - E5 - G5 | A5 - C6 F#5 - A5 | G5 - - - - - | " +
            "E6 - - D6 - C6 | D6 - - B5 - G5 | C6 - - A5 - E5 | F#5 - A5 C6 - A5 | " +
            "G5 - - C6 - E6 | D6 - - B5 - G5 | A5 - - C6 - F#5 | G5 - - - - - ");
        var mandolin = s.Add(new SongLine("mandolin", Mandolin.Play) { Gain = 0.85f, Pan = 0.1f, Reverb = 0.3f, Echo = 0.1f, TimingMs = 2f });
        mandolin.Tremolo(tune.Notes, 0.25, 1.5);

        // The first slot is empty because the bass plays there. The bass line below falls on steps
        // 0 and 3, the two pulses of the bar.
        Line(s, "guitar", NylonGuitar.Play, 0.44f, -0.25f, 0.25f).Comp(chords, CompStyle.Arpeggio, ". 1 2 3 2 1", 1, 55, 0, 16 * bar, 0.55f);
        Line(s, "bass", UprightBass.Play, 0.31f, 0f, 0.05f).Comp(chords, CompStyle.Bass, "1 . . 5 . .", 1, 43, 0, 16 * bar);
        Line(s, "strings", Strings.Play, 0.16f, 0.2f, 0.5f).Hold(chords, 62, 0, 16 * bar, 0.45f);
        // Doubles the stored melody an octave lower, only from bar 9 to the end, so the second
        // half gains a voice without its notes being written again.
        Line(s, "flute", Flute.Play, 0.26f, -0.3f, 0.4f, 0.2f).Double(tune, -12, 0.5f, 8 * bar, 16 * bar);
        Kit(s, "tambourine", Tambourine, 0.56f, 0.35f, 0.2f).Hits("x . o x . o", 1, 0, 16 * bar);
        Kit(s, "kick", SoftKick, 0.41f).Hits("x . . . . .", 1, 0, 16 * bar);
        return s;
    }

    /// <summary>England: a folk jig in D — fiddle tune with a whistle, strummed guitar, a drone and bodhrán.</summary>
    private static Song England()
    {
        // As in Italy a beat is one step, but 300 a minute gives about 100 pulses of three steps,
        // a jig tempo. The 24 bars follow the A, B, A order of the tune.
        var s = new Song("game-5-england", 300, 1, 6, 24, 405) { ReverbSeconds = 2.4f, EchoSteps = 3, EchoFeedback = 0.2f };
        int bar = s.StepsPerBar;
        var chords = s.Chords(
            "D G D A D G A D " +
            "Bm G D A Bm G A D " +
            "D G D A D G A D");

        const string partA =
            "F#5 - E5 D5 - F#5 | G5 - B5 D6 - B5 | A5 - F#5 D5 E5 F#5 | E5 - C#5 A4 - C#5 | " +
            "F#5 - E5 D5 - F#5 | G5 - B5 D6 - B5 | A5 B5 A5 G5 F#5 E5 | D5 - A4 D5 - - ";
        const string partB =
            "B5 - A5 F#5 - D5 | D6 - B5 G5 A5 B5 | A5 - F#5 A5 - D6 | C#6 - A5 E5 - A5 | " +
            "B5 - D6 F#5 - B5 | G5 A5 B5 D6 - B5 | A5 - G5 F#5 - E5 | D5 - - - - - ";
        var fiddle = s.Add(new SongLine("fiddle", Fiddle.Play) { Gain = 0.85f, Reverb = 0.3f, Echo = 0.05f, TimingMs = 3f });
        // All three sections have to be in before the loop below, which shortens only the notes
        // already present. It writes each note back by index because "with" makes a changed copy.
        // The shortest written notes are one step and become 0.85, so no length reaches zero.
        fiddle.Seq(0, 1, partA);
        fiddle.Seq(8 * bar, 1, partB);
        fiddle.Seq(16 * bar, 1, partA);
        // Bowed notes are not quite as long as written.
        for (int i = 0; i < fiddle.Notes.Count; i++)
            fiddle.Notes[i] = fiddle.Notes[i] with { Length = fiddle.Notes[i].Length - 0.15 };
        // Reads partA again instead of copying the fiddle, so its notes keep their full written
        // length. It plays an octave higher and only over the last 8 bars.
        Line(s, "whistle", Flute.Play, 0.48f, 0.3f, 0.35f, 0.15f).Seq(16 * bar, 1, partA, 12, 0.5f);

        // One token as long as the whole song, with the plus joining two pitches, so D and A sound
        // together from start to end. Using TotalSteps keeps this right if the number of bars
        // changes.
        Line(s, "drone", Drone.Play, 0.28f, -0.1f, 0.4f).Seq(0, s.TotalSteps, "D3+A3");
        // Strum calls are the only Comp calls that pass the last two arguments, a number and the
        // song itself. Arpeggio, Chord and Bass calls leave them out.
        Line(s, "guitar", NylonGuitar.Play, 0.36f, -0.3f, 0.25f).Comp(chords, CompStyle.Strum, "D . u D . u", 1, 52, 0, 24 * bar, 0.6f, 14f, s);
        Line(s, "bass", UprightBass.Play, 0.41f, 0f, 0.05f).Comp(chords, CompStyle.Bass, "1 . . 5 . .", 1, 38, 0, 24 * bar, 0.7f);
        Kit(s, "bodhran", Bodhran, 0.6f, 0.1f, 0.15f).Hits("X o o x o o", 1, 0, 24 * bar);
        return s;
    }

    /// <summary>Spain: flamenco rumba in A — rasgueado strums, a picado guitar tune, palmas and cajón.</summary>
    private static Song Spain()
    {
        var s = new Song("game-6-spain", 112, 4, 4, 16, 406) { ReverbSeconds = 2.2f, EchoSteps = 3, EchoFeedback = 0.25f };
        int bar = s.StepsPerBar;
        var chords = s.Chords("Am G F E Am G F E Dm C Bb A Dm C F E");

        var lead = s.Add(new SongLine("lead guitar", FlamencoGuitar.Play) { Gain = 0.9f, Pan = 0.05f, Reverb = 0.3f, Echo = 0.12f, TimingMs = 3f });
        // Sixteen bars of 8 tokens at 2 steps each. The last bar outlines the E chord, B4, G#4 and
        // E4, which leads back to the Am at the start of the loop.
        lead.Seq(0, 2,
            "E5 - - F5 E5 D5 C5 - | D5 - - C5 B4 - G4 - | A4 - C5 - F5 - E5 D5 | E5 - - - G#4 - B4 - | " +
            "A5 - G5 - F5 E5 F5 - | G5 - F5 - E5 D5 E5 - | F5 - E5 D5 C5 - A4 - | G#4 - A4 B4 C5 B4 A4 G#4 | " +
            "F5 - - E5 D5 - A4 - | G5 - - F5 E5 - C5 - | F5 - D5 - Bb4 - D5 F5 | E5 - C#5 - A4 - - - | " +
            "D5 - F5 - A5 - G5 F5 | E5 - G5 - C6 - Bb5 A5 | A5 - G5 F5 E5 - D5 C5 | B4 - - G#4 - - E4 -");
        // One bar of 16 single steps, with strokes on 0, 3, 6, 8, 10, 12 and 14. The bass notes
        // below fall on 0, 3, 6, 8 and 12, each together with a strum, so moving a stroke in one
        // pattern calls for a look at the other.
        Line(s, "strums", FlamencoGuitar.Play, 0.24f, -0.3f, 0.2f).Comp(chords, CompStyle.Strum, "D . . u . . D . d . D . u . D .", 1, 52, 0, 16 * bar, 0.7f, 10f, s);
        Line(s, "bass", UprightBass.Play, 0.21f, 0f, 0.05f).Comp(chords, CompStyle.Bass, "1 . . 1 . . 5 . 1 . . . 5 . . .", 1, 40, 0, 16 * bar, 0.7f);
        Line(s, "strings", Strings.Play, 0.14f, 0.2f, 0.5f).Hold(chords, 57, 0, 16 * bar, 0.4f);

        Kit(s, "palmas", Clap, 0.41f, 0.3f, 0.25f).Hits(". . o . X . o . . . o . X . o .", 1, 0, 16 * bar);
        Kit(s, "cajon", CajonBass, 0.46f, -0.05f).Hits("x . . . . . x . x . . . . . . .", 1, 0, 16 * bar);
        Kit(s, "slap", CajonSlap, 0.57f, 0.05f, 0.15f).Hits(". . . . X . . . . . . . X . . o", 1, 0, 16 * bar);
        // The pattern is 32 steps, two bars, and the second bar is all rests. The castanets
        // therefore answer only in every other bar, with two quick hits on steps 13 and 14.
        Kit(s, "castanets", Castanet, 1.29f, 0.4f, 0.2f).Hits(". . . . . . . . . . . . . x x . | . . . . . . . . . . . . . . . .", 1, 0, 16 * bar);
        return s;
    }
}
