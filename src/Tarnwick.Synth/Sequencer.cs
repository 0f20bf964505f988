using System.Globalization;

namespace Tarnwick.Synth;

/// <summary>A note on the song's step grid. Midi 60 is middle C.</summary>
public readonly record struct Note(double Step, double Length, float Midi, float Velocity);

/// <summary>One instrument line of a song: its voice, its place in the mix and its notes.</summary>
public sealed class SongLine
{
    public SongLine(string name, Func<NoteOn, Voice> play)
    {
        Name = name;
        Play = play;
    }

    /// <summary>A sung line: touching notes become one gliding phrase.</summary>
    public SongLine(string name, VocalPatch vocal)
    {
        Name = name;
        Vocal = vocal;
    }

    public string Name { get; }
    internal Func<NoteOn, Voice>? Play { get; }
    internal VocalPatch? Vocal { get; }

    public float Gain = 1f;
    /// <summary>−1 left … 1 right; <see cref="Spread"/> scatters single notes around it.</summary>
    public float Pan, Spread;
    public float Reverb = 0.2f, Echo;
    /// <summary>Human looseness: random timing (ms) and velocity (fraction) per note.</summary>
    public float TimingMs = 4f, VelocityJitter = 0.07f;

    public readonly List<Note> Notes = new();

    public void Add(double step, double length, float midi, float velocity) => Notes.Add(new Note(step, length, midi, velocity));
}

/// <summary>A chord symbol ("F#m7", "C/E", "Bbmaj7") as a root, intervals and a bass.</summary>
public readonly struct Chord
{
    private static readonly (string Suffix, int[] Intervals)[] Qualities =
    {
        ("maj9", new[] { 0, 4, 7, 11, 14 }),
        ("maj7", new[] { 0, 4, 7, 11 }),
        ("m7b5", new[] { 0, 3, 6, 10 }),
        ("7sus4", new[] { 0, 5, 7, 10 }),
        ("add9", new[] { 0, 4, 7, 14 }),
        ("sus2", new[] { 0, 2, 7 }),
        ("sus4", new[] { 0, 5, 7 }),
        ("dim", new[] { 0, 3, 6 }),
        ("aug", new[] { 0, 4, 8 }),
        ("m9", new[] { 0, 3, 7, 10, 14 }),
        ("m7", new[] { 0, 3, 7, 10 }),
        ("m6", new[] { 0, 3, 7, 9 }),
        ("m", new[] { 0, 3, 7 }),
        ("9", new[] { 0, 4, 7, 10, 14 }),
        ("7", new[] { 0, 4, 7, 10 }),
        ("6", new[] { 0, 4, 7, 9 }),
        ("", new[] { 0, 4, 7 }),
    };

    private readonly int[] intervals;

    private Chord(int root, int[] intervals, int bass)
    {
        Root = root;
        this.intervals = intervals;
        Bass = bass;
    }

    public int Root { get; }

    /// <summary>Pitch class of the lowest note (the slash bass, or the root).</summary>
    public int Bass { get; }

    public ReadOnlySpan<int> Intervals => intervals;

    public static Chord Parse(string symbol)
    {
        string main = symbol;
        int bass = -1;
        int slash = symbol.IndexOf('/');
        if (slash > 0)
        {
            main = symbol[..slash];
            bass = Score.PitchClass(symbol[(slash + 1)..], out _);
        }
        int root = Score.PitchClass(main, out int used);
        string quality = main[used..];
        foreach (var (suffix, iv) in Qualities)
        {
            if (quality == suffix)
                return new Chord(root, iv, bass < 0 ? root : bass);
        }
        throw new FormatException("Unknown chord quality in '" + symbol + "'.");
    }

    /// <summary>Close voicing: every chord tone once, in the octave from <paramref name="low"/> up.</summary>
    public int[] Voicing(int low)
    {
        var notes = new int[intervals.Length];
        for (int i = 0; i < intervals.Length; i++)
            notes[i] = Above(low, (Root + intervals[i]) % 12);
        Array.Sort(notes);
        return notes;
    }

    public int BassNote(int low) => Above(low, Bass);

    /// <summary>A scale degree of the chord over a root near <paramref name="low"/>: 1, 3, 5, 7 (seventh or octave), 8, 2 (ninth), 6.</summary>
    public int Degree(int degree, int low)
    {
        int root = Above(low, Root);
        int third = intervals.Length > 1 ? intervals[1] : 4;
        int fifth = intervals.Length > 2 ? intervals[2] : 7;
        return degree switch
        {
            1 => root,
            2 => root + 14,
            3 => root + third,
            5 => root + fifth,
            6 => root + 9,
            7 => intervals.Length > 3 && intervals[3] < 12 ? root + intervals[3] : root + 12,
            8 => root + 12,
            _ => root,
        };
    }

    private static int Above(int low, int pitchClass)
    {
        int n = low + ((pitchClass - low) % 12 + 12) % 12;
        return n;
    }
}

/// <summary>Chords laid along the step grid.</summary>
public sealed class Progression
{
    private readonly List<(double Start, double Length, Chord Chord)> chords = new();

    public IReadOnlyList<(double Start, double Length, Chord Chord)> Chords => chords;

    public double End => chords.Count == 0 ? 0 : chords[^1].Start + chords[^1].Length;

    /// <summary>"Bb:4 F7:2 C/E" — each chord with its length in beats (a whole bar when left out).</summary>
    public static Progression Parse(Song song, string text)
    {
        var p = new Progression();
        double at = 0;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
                continue;
            int colon = token.IndexOf(':');
            string name = colon < 0 ? token : token[..colon];
            double beats = colon < 0 ? song.BeatsPerBar : double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            double len = beats * song.StepsPerBeat;
            p.chords.Add((at, len, Chord.Parse(name)));
            at += len;
        }
        return p;
    }

    /// <summary>The chord sounding at a step; the progression repeats past its end.</summary>
    public Chord At(double step)
    {
        double end = End;
        double s = end > 0 ? step % end : 0;
        foreach (var c in chords)
        {
            if (s < c.Start + c.Length)
                return c.Chord;
        }
        return chords[^1].Chord;
    }
}

public enum CompStyle
{
    /// <summary>Tokens 1 3 5 7 8 2 6 are chord degrees over a bass root.</summary>
    Bass,
    /// <summary>x, X (accent), o (soft): the whole voicing at once.</summary>
    Chord,
    /// <summary>Digits index the voicing upwards (past the top they climb by octaves).</summary>
    Arpeggio,
    /// <summary>D/U (d/u soft): the voicing strummed down (low first) or up.</summary>
    Strum,
}

/// <summary>A small text notation for writing music in code.</summary>
public static class Score
{
    public const float DefaultVelocity = 0.8f;

    private static readonly int[] LetterClass = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    internal static int PitchClass(string text, out int used)
    {
        char c = char.ToUpperInvariant(text[0]);
        if (c < 'A' || c > 'G')
            throw new FormatException("Not a note name: '" + text + "'.");
        int pc = LetterClass[c - 'A'];
        used = 1;
        if (text.Length > 1 && (text[1] == '#' || text[1] == 'b'))
        {
            pc += text[1] == '#' ? 1 : -1;
            used = 2;
        }
        return (pc + 12) % 12;
    }

    /// <summary>"C4" is 60, "F#5" 78, "Bb2" 46.</summary>
    public static int Midi(string name)
    {
        int pc = PitchClass(name, out int used);
        int octave = int.Parse(name[used..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    private static float Accent(ref string token, float velocity)
    {
        if (token.EndsWith('!'))
        {
            token = token[..^1];
            return MathF.Min(1f, velocity * 1.25f);
        }
        if (token.EndsWith(','))
        {
            token = token[..^1];
            return velocity * 0.6f;
        }
        return velocity;
    }

    /// <summary>
    /// Writes a line: one token per <paramref name="unit"/> steps. A note name ("E5", "F#4",
    /// chords as "C4+E4+G4"), "-" holds the last note on, "." is a rest, "|" is a bar line for
    /// the eye. A trailing "!" accents a note, "," softens it. Returns the step after the line.
    /// </summary>
    public static double Seq(this SongLine line, double at, double unit, string text, int transpose = 0, float velocity = DefaultVelocity)
    {
        int firstOfLast = -1;
        foreach (var raw in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|")
                continue;
            if (raw == "-")
            {
                if (firstOfLast >= 0)
                {
                    for (int i = firstOfLast; i < line.Notes.Count; i++)
                        line.Notes[i] = line.Notes[i] with { Length = line.Notes[i].Length + unit };
                }
                at += unit;
                continue;
            }
            if (raw == ".")
            {
                firstOfLast = -1;
                at += unit;
                continue;
            }
            firstOfLast = line.Notes.Count;
            foreach (var n in raw.Split('+'))
            {
                string name = n;
                float v = Accent(ref name, velocity);
                line.Add(at, unit, Midi(name) + transpose, v);
            }
            at += unit;
        }
        return at;
    }

    /// <summary>Repeats a hit pattern ("x" hit, "X" accent, "o" ghost, "." rest) from one step to another.</summary>
    public static void Hits(this SongLine line, string pattern, double unit, double from, double to, float midi = 60f, float velocity = DefaultVelocity)
    {
        string p = pattern.Replace(" ", "").Replace("|", "");
        double at = from;
        for (int i = 0; at < to - 1e-9; i++, at += unit)
        {
            char c = p[i % p.Length];
            float v = c switch { 'X' => MathF.Min(1f, velocity * 1.25f), 'x' => velocity, 'o' => velocity * 0.5f, _ => 0f };
            if (v > 0f)
                line.Add(at, unit, midi, v);
        }
    }

    /// <summary>Sustained chords over a stretch of the progression.</summary>
    public static void Hold(this SongLine line, Progression prog, int low, double from, double to, float velocity = DefaultVelocity)
    {
        foreach (var (start, length, chord) in prog.Chords)
        {
            for (double rep = 0; rep + start < to; rep += prog.End)
            {
                double s = rep + start;
                if (s < from)
                    continue;
                double len = Math.Min(length, to - s);
                foreach (int n in chord.Voicing(low))
                    line.Add(s, len, n, velocity);
            }
        }
    }

    /// <summary>
    /// Accompaniment from a repeating pattern over the progression; each token follows the chord
    /// sounding at its step. See <see cref="CompStyle"/> for the tokens; "-" holds, "." rests.
    /// </summary>
    public static void Comp(this SongLine line, Progression prog, CompStyle style, string pattern, double unit, int low, double from, double to,
        float velocity = DefaultVelocity, float strumMs = 12f, Song? song = null)
    {
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        int firstOfLast = -1;
        double stepMs = song == null ? 0 : song.StepFrames * 1000.0 / Dsp.SampleRate;
        int i = 0;
        for (double at = from; at < to - 1e-9; at += unit, i++)
        {
            string token = tokens[i % tokens.Length];
            if (token == "-")
            {
                if (firstOfLast >= 0)
                {
                    for (int k = firstOfLast; k < line.Notes.Count; k++)
                        line.Notes[k] = line.Notes[k] with { Length = line.Notes[k].Length + unit };
                }
                continue;
            }
            if (token == ".")
            {
                firstOfLast = -1;
                continue;
            }
            float v = Accent(ref token, velocity);
            var chord = prog.At(at);
            firstOfLast = line.Notes.Count;
            switch (style)
            {
                case CompStyle.Bass:
                    line.Add(at, unit, chord.Degree(int.Parse(token, CultureInfo.InvariantCulture), low), v);
                    break;
                case CompStyle.Chord:
                    float cv = token == "X" ? MathF.Min(1f, v * 1.25f) : token == "o" ? v * 0.5f : v;
                    foreach (int n in chord.Voicing(low))
                        line.Add(at, unit, n, cv);
                    break;
                case CompStyle.Arpeggio:
                {
                    var voicing = chord.Voicing(low);
                    int idx = int.Parse(token, CultureInfo.InvariantCulture);
                    line.Add(at, unit, voicing[idx % voicing.Length] + 12 * (idx / voicing.Length), v);
                    break;
                }
                case CompStyle.Strum:
                {
                    var voicing = chord.Voicing(low);
                    bool down = char.ToUpperInvariant(token[0]) == 'D';
                    float sv = char.IsLower(token[0]) ? v * 0.6f : v;
                    // A bass string under the strum makes the chord sit like a guitar's.
                    int bass = chord.BassNote(low - 12);
                    var strings = new int[voicing.Length + (down ? 1 : 0)];
                    if (down)
                    {
                        strings[0] = bass;
                        Array.Copy(voicing, 0, strings, 1, voicing.Length);
                    }
                    else
                    {
                        Array.Copy(voicing, strings, voicing.Length);
                        Array.Reverse(strings);
                    }
                    double spread = stepMs > 0 ? strumMs / stepMs : 0;
                    for (int k = 0; k < strings.Length; k++)
                        line.Add(at + k * spread, unit - k * spread, strings[k], sv * (down ? 1f - 0.05f * k : 0.85f));
                    break;
                }
            }
        }
    }

    /// <summary>Plays every long note of a melody as a run of quick repeated picks, mandolin style.</summary>
    public static void Tremolo(this SongLine line, IEnumerable<Note> melody, double every, double minLength)
    {
        foreach (var n in melody)
        {
            if (n.Length < minLength)
            {
                line.Notes.Add(n);
                continue;
            }
            int picks = Math.Max(1, (int)Math.Round(n.Length / every));
            for (int i = 0; i < picks; i++)
                line.Add(n.Step + i * every, every, n.Midi, n.Velocity * (i == 0 ? 1f : i % 2 == 1 ? 0.7f : 0.8f));
        }
    }

    /// <summary>Copies notes from another line, moved in pitch and strength.</summary>
    public static void Double(this SongLine line, SongLine source, int transpose, float velocityScale = 1f, double from = 0, double to = double.MaxValue)
    {
        foreach (var n in source.Notes)
        {
            if (n.Step >= from && n.Step < to)
                line.Notes.Add(n with { Midi = n.Midi + transpose, Velocity = n.Velocity * velocityScale });
        }
    }
}

/// <summary>A piece of music: tempo, grid, lines and the shared room.</summary>
public sealed class Song
{
    public Song(string name, double bpm, int stepsPerBeat, int beatsPerBar, int bars, uint seed)
    {
        Name = name;
        Bpm = bpm;
        StepsPerBeat = stepsPerBeat;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        Seed = seed;
    }

    public string Name { get; }
    public double Bpm { get; }
    public int StepsPerBeat { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }
    public uint Seed { get; }

    public int StepsPerBar => StepsPerBeat * BeatsPerBar;
    public int TotalSteps => StepsPerBar * Bars;
    public double StepFrames => Dsp.SampleRate * 60.0 / (Bpm * StepsPerBeat);
    public int LoopFrames => (int)Math.Round(TotalSteps * StepFrames);

    /// <summary>Delay of every second <see cref="SwingUnit"/>, as a fraction of it.</summary>
    public float Swing;
    public double SwingUnit = 1;

    public float ReverbSeconds = 2.4f, ReverbDamp = 5000f, ReverbReturn = 0.35f, ReverbSize = 1f;
    public double EchoSteps = 3;
    public float EchoFeedback = 0.35f, EchoReturn = 0.3f, EchoTone = 3500f;

    /// <summary>Looping songs fold their tail into the start; the others end on silence.</summary>
    public bool Loops = true;
    public float TailSeconds = 4f;
    /// <summary>Loudness (RMS, dBFS) the song is brought to; its peaks are held under <see cref="CeilingDb"/>.</summary>
    public float LoudnessDb = -15f, CeilingDb = -1.5f;

    public readonly List<SongLine> Lines = new();

    public SongLine Add(SongLine line)
    {
        Lines.Add(line);
        return line;
    }

    public Progression Chords(string text) => Progression.Parse(this, text);

    internal double SwungStep(double step)
    {
        if (Swing == 0f)
            return step;
        double pair = 2 * SwingUnit;
        double baseStep = Math.Floor(step / pair) * pair;
        double f = (step - baseStep) / SwingUnit;
        double swung = f < 1 ? f * (1 + Swing) : 1 + Swing + (f - 1) * (1 - Swing);
        return baseStep + swung * SwingUnit;
    }
}

/// <summary>Renders a song to 16-bit stereo, block by block, through a shared echo and reverb.</summary>
public static class SongRenderer
{
    private const int Block = 256;

    private sealed class Scheduled
    {
        public int Start;
        public required SongLine Line;
        public NoteOn On;
        public PhraseNote[]? Phrase;
        public float Pan;
    }

    private struct Active
    {
        public Voice Voice;
        public int Offset;
        public float Left, Right, Reverb, Echo;
    }

    public static short[] Render(Song song) => Pcm.ToShorts(Mix(song));

    /// <summary>Interleaved stereo floats, mastered to the song's peak unless <paramref name="master"/> is off (level checks of single lines).</summary>
    public static float[] Mix(Song song, bool master = true)
    {
        int loop = song.LoopFrames;
        int tail = Dsp.Frames(song.TailSeconds);
        int total = loop + tail;
        var events = Schedule(song);
        var output = new float[total * 2];

        var reverb = new Reverb(song.ReverbSeconds, song.ReverbDamp, 18f, song.ReverbSize);
        var echo = new FeedbackDelay((float)(song.EchoSteps * song.StepFrames / Dsp.SampleRate), song.EchoFeedback, song.EchoTone);
        var scratch = new float[Block];
        var dryL = new float[Block];
        var dryR = new float[Block];
        var revBus = new float[Block];
        var echoBus = new float[Block];
        var echoL = new float[Block];
        var echoR = new float[Block];
        var wetL = new float[Block];
        var wetR = new float[Block];
        var active = new List<Active>(64);
        int next = 0;

        for (int b = 0; b < total; b += Block)
        {
            int n = Math.Min(Block, total - b);
            while (next < events.Count && events[next].Start < b + n)
            {
                var e = events[next++];
                Dsp.EqualPowerPan(e.Pan, out float l, out float r);
                var voice = e.Phrase != null ? new VocalVoice(e.Line.Vocal!, e.Phrase, e.On.HoldFrames, e.On.Seed) : e.Line.Play!(e.On);
                float g = e.Line.Gain;
                active.Add(new Active { Voice = voice, Offset = e.Start - b, Left = l * g, Right = r * g, Reverb = e.Line.Reverb * g, Echo = e.Line.Echo * g });
            }
            Array.Clear(dryL);
            Array.Clear(dryR);
            Array.Clear(revBus);
            Array.Clear(echoBus);
            Array.Clear(echoL);
            Array.Clear(echoR);
            Array.Clear(wetL);
            Array.Clear(wetR);
            for (int v = active.Count - 1; v >= 0; v--)
            {
                var a = active[v];
                int off = a.Offset;
                Array.Clear(scratch, 0, n);
                bool alive = a.Voice.Render(scratch.AsSpan(off, n - off));
                for (int i = off; i < n; i++)
                {
                    float s = scratch[i];
                    dryL[i] += s * a.Left;
                    dryR[i] += s * a.Right;
                    revBus[i] += s * a.Reverb;
                    echoBus[i] += s * a.Echo;
                }
                if (alive)
                {
                    a.Offset = 0;
                    active[v] = a;
                }
                else
                {
                    active.RemoveAt(v);
                }
            }
            echo.Process(echoBus.AsSpan(0, n), echoL, echoR);
            // Echoes sit in the same room as the dry sound.
            for (int i = 0; i < n; i++)
                revBus[i] += (echoL[i] + echoR[i]) * 0.25f * song.EchoReturn;
            reverb.Process(revBus.AsSpan(0, n), wetL, wetR);
            for (int i = 0; i < n; i++)
            {
                output[2 * (b + i)] = dryL[i] + echoL[i] * song.EchoReturn + wetL[i] * song.ReverbReturn;
                output[2 * (b + i) + 1] = dryR[i] + echoR[i] * song.EchoReturn + wetR[i] * song.ReverbReturn;
            }
        }

        Pcm.RemoveDc(output, 2);
        float[] result;
        if (song.Loops)
        {
            result = Pcm.FoldTail(output, 2, loop);
        }
        else
        {
            Pcm.FadeOut(output, 2, Dsp.Frames(Math.Min(1.5, song.TailSeconds * 0.5)));
            result = output;
        }
        if (master)
            Pcm.Limit(result, 2, song.Loops, song.LoudnessDb, song.CeilingDb, 8f);
        return result;
    }

    private static List<Scheduled> Schedule(Song song)
    {
        var list = new List<Scheduled>();
        double stepFrames = song.StepFrames;
        for (int p = 0; p < song.Lines.Count; p++)
        {
            var line = song.Lines[p];
            var rng = new SynthRandom(song.Seed * 7919u + (uint)p * 104729u + 17u);
            var notes = line.Notes.OrderBy(n => n.Step).ThenBy(n => n.Midi).ToList();
            if (line.Vocal != null)
            {
                SchedulePhrases(song, line, notes, list, ref rng);
                continue;
            }
            foreach (var n in notes)
            {
                double jitter = line.TimingMs * 0.001 * Dsp.SampleRate * rng.NextBipolar();
                int start = Math.Max(0, (int)Math.Round(song.SwungStep(n.Step) * stepFrames + jitter));
                int end = (int)Math.Round(song.SwungStep(n.Step + n.Length) * stepFrames);
                float vel = Math.Clamp(n.Velocity * (1f + line.VelocityJitter * rng.NextBipolar()), 0.05f, 1f);
                list.Add(new Scheduled
                {
                    Start = start,
                    Line = line,
                    On = new NoteOn(Dsp.MidiToHz(n.Midi), vel, Math.Max(1, end - start), rng.NextUInt()),
                    Pan = line.Pan + line.Spread * rng.NextBipolar(),
                });
            }
        }
        list.Sort((a, b) => a.Start.CompareTo(b.Start));
        return list;
    }

    private static void SchedulePhrases(Song song, SongLine line, List<Note> notes, List<Scheduled> list, ref SynthRandom rng)
    {
        double stepFrames = song.StepFrames;
        int i = 0;
        while (i < notes.Count)
        {
            int j = i + 1;
            while (j < notes.Count && notes[j].Step <= notes[j - 1].Step + notes[j - 1].Length + 1e-6)
                j++;
            int start = (int)Math.Round(song.SwungStep(notes[i].Step) * stepFrames);
            var phrase = new PhraseNote[j - i];
            for (int k = i; k < j; k++)
            {
                int s = (int)Math.Round(song.SwungStep(notes[k].Step) * stepFrames) - start;
                phrase[k - i] = new PhraseNote(Math.Max(0, s), Dsp.MidiToHz(notes[k].Midi), notes[k].Velocity);
            }
            var last = notes[j - 1];
            int end = (int)Math.Round(song.SwungStep(last.Step + last.Length) * stepFrames);
            list.Add(new Scheduled
            {
                Start = start,
                Line = line,
                On = new NoteOn(phrase[0].Frequency, phrase[0].Velocity, Math.Max(1, end - start), rng.NextUInt()),
                Phrase = phrase,
                Pan = line.Pan,
            });
            i = j;
        }
    }
}

/// <summary>Whole-buffer steps shared by music and effects.</summary>
public static class Pcm
{
    public static short[] ToShorts(float[] data)
    {
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(data[i], -1f, 1f) * 32767f);
        return pcm;
    }

    public static void RemoveDc(float[] data, int channels)
    {
        for (int c = 0; c < channels; c++)
        {
            var dc = new DcBlocker();
            for (int i = c; i < data.Length; i += channels)
                data[i] = dc.Process(data[i]);
        }
    }

    /// <summary>
    /// Adds everything past the loop length back onto the start, so a looped playback hears the
    /// tails of the last notes (and of the room) over its first notes, with no seam.
    /// </summary>
    public static float[] FoldTail(float[] data, int channels, int loopFrames)
    {
        int frames = data.Length / channels;
        int tail = frames - loopFrames;
        // Let the last sliver of the tail die smoothly rather than stop.
        int fade = Math.Min(tail, Dsp.Frames(0.5));
        for (int f = 0; f < fade; f++)
        {
            float g = 0.5f + 0.5f * MathF.Cos(MathF.PI * (f + 1) / fade);
            int frame = frames - fade + f;
            for (int c = 0; c < channels; c++)
                data[frame * channels + c] *= g;
        }
        var result = new float[loopFrames * channels];
        Array.Copy(data, result, result.Length);
        for (int f = loopFrames; f < frames; f++)
        {
            int to = f % loopFrames;
            for (int c = 0; c < channels; c++)
                result[to * channels + c] += data[f * channels + c];
        }
        return result;
    }

    public static void FadeOut(float[] data, int channels, int frames)
    {
        int total = data.Length / channels;
        frames = Math.Min(frames, total);
        for (int f = 0; f < frames; f++)
        {
            float g = 0.5f + 0.5f * MathF.Cos(MathF.PI * (f + 1) / frames);
            int frame = total - frames + f;
            for (int c = 0; c < channels; c++)
                data[frame * channels + c] *= g;
        }
    }

    public static void FadeIn(float[] data, int channels, int frames)
    {
        int total = data.Length / channels;
        frames = Math.Min(frames, total);
        for (int f = 0; f < frames; f++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * f / frames);
            for (int c = 0; c < channels; c++)
                data[f * channels + c] *= g;
        }
    }

    public static float Peak(float[] data)
    {
        float peak = 0f;
        for (int i = 0; i < data.Length; i++)
            peak = MathF.Max(peak, MathF.Abs(data[i]));
        return peak;
    }

    /// <summary>
    /// Brings the level to <paramref name="loudnessDb"/> RMS and holds peaks under the ceiling
    /// with a look-ahead limiter (at most <paramref name="maxReductionDb"/> of reduction, so quiet
    /// pieces are not squashed). A looping buffer is treated as a circle, so the gain at its start
    /// follows on from its end and the seam stays smooth.
    /// </summary>
    public static void Limit(float[] data, int channels, bool circular, float loudnessDb, float ceilingDb, float maxReductionDb)
    {
        int frames = data.Length / channels;
        if (frames == 0)
            return;
        double sum = 0;
        float peak = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            sum += data[i] * data[i];
            peak = MathF.Max(peak, MathF.Abs(data[i]));
        }
        if (peak < 1e-9f)
            return;
        float rms = (float)Math.Sqrt(sum / data.Length);
        float ceiling = Dsp.DbToGain(ceilingDb);
        float gain = MathF.Min(Dsp.DbToGain(loudnessDb) / rms, ceiling * Dsp.DbToGain(maxReductionDb) / peak);

        // Gain each frame may have so its peak stays under the ceiling.
        var need = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float p = 0f;
            for (int c = 0; c < channels; c++)
                p = MathF.Max(p, MathF.Abs(data[f * channels + c]));
            need[f] = p * gain > ceiling ? ceiling / (p * gain) : 1f;
        }

        int look = Math.Min(Dsp.Frames(0.004), frames);
        float recover = 1f - MathF.Exp(-1f / (0.12f * Dsp.SampleRate));
        // Circular buffers run one extra lap first so every state has its history.
        int laps = circular ? 2 : 1;
        int total = frames * laps;
        var window = new MinWindow(look);
        var ring = new float[look];
        Array.Fill(ring, 1f);
        float released = 1f;
        double boxSum = look;
        int ringPos = 0;
        var envelope = new float[frames];
        for (int f = 0; f < total + look; f++)
        {
            window.Push(f, circular || f < frames ? need[f % frames] : 1f);
            int k = f - (look - 1);
            if (k < 0)
                continue;
            // The least gain frames k..k+look−1 need, let back up slowly.
            released = MathF.Min(window.Min(k), released + (1f - released) * recover);
            boxSum += released - ring[ringPos];
            ring[ringPos] = released;
            if (++ringPos == look)
                ringPos = 0;
            // Every value in the box covers frame k, so their average never exceeds what k needs.
            if (k >= total - frames && k < total)
                envelope[k % frames] = (float)(boxSum / look);
        }
        for (int f = 0; f < frames; f++)
        {
            float g = gain * envelope[f];
            for (int c = 0; c < channels; c++)
            {
                int i = f * channels + c;
                data[i] = Math.Clamp(data[i] * g, -ceiling, ceiling);
            }
        }
    }

    // Sliding minimum over a window of positions (monotonic queue in a ring, amortised O(1)).
    private sealed class MinWindow
    {
        private readonly int[] index;
        private readonly float[] value;
        private int head, tail;

        public MinWindow(int size)
        {
            index = new int[size + 2];
            value = new float[size + 2];
        }

        public void Push(int i, float v)
        {
            while (tail > head && value[(tail - 1) % value.Length] >= v)
                tail--;
            index[tail % index.Length] = i;
            value[tail % value.Length] = v;
            tail++;
        }

        /// <summary>Minimum of the values pushed at positions from <paramref name="from"/> on.</summary>
        public float Min(int from)
        {
            while (index[head % index.Length] < from)
                head++;
            return value[head % value.Length];
        }
    }

    /// <summary>
    /// Scales to the wanted peak through a gentle saturation: loud moments are rounded off
    /// rather than setting the level for everything. <paramref name="drive"/> 0 is plain scaling.
    /// </summary>
    public static void Master(float[] data, float peakDb, float drive)
    {
        float peak = Peak(data);
        if (peak < 1e-9f)
            return;
        float target = Dsp.DbToGain(peakDb);
        if (drive <= 0f)
        {
            float g = target / peak;
            for (int i = 0; i < data.Length; i++)
                data[i] *= g;
            return;
        }
        float pre = drive / peak;
        float post = target / Dsp.Saturate(drive);
        for (int i = 0; i < data.Length; i++)
            data[i] = Dsp.Saturate(data[i] * pre) * post;
    }
}
