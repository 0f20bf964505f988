namespace Tarnwick.Engine;

/// <summary>One sounding clip: where it is, how fast it moves and how loud each ear hears it.</summary>
internal sealed class Voice
{
    public AudioClip clip = null!;
    /// <summary>The clip's samples once it is ready; null while it renders.</summary>
    public short[]? pcm;
    public int channels;
    public int frames;
    /// <summary>Clip frames per output frame at pitch 1.</summary>
    public double rate;
    /// <summary>In clip frames.</summary>
    public double position;
    /// <summary>Output frames still to wait before the first sample.</summary>
    public long delay;
    public bool loop;
    public float volumeScale = 1f;
    /// <summary>Gains the mixer glides towards; set from the source each frame.</summary>
    public float gainLeft, gainRight;
    /// <summary>Gains reached at the end of the last block.</summary>
    public float currentLeft, currentRight;
    /// <summary>Fade for pausing and stopping, so neither clicks.</summary>
    public float envelope = 1f;
    /// <summary>Stopped: fading out, no longer anyone's.</summary>
    public bool releasing;
    /// <summary>The source that plays it; null once released.</summary>
    public AudioSource? owner;
    public bool isMain;

    public void Bind()
    {
        pcm = clip.samplesArray;
        channels = clip.channels;
        frames = clip.samples;
        rate = clip.frequency / (double)AudioMixer.OutputRate;
    }

    /// <summary>Held in place: paused by its source, by the listener or by the host losing focus.</summary>
    public bool IsHeld
    {
        get
        {
            var s = owner;
            return s != null && (s.pausedFlag || AudioListener.hostPaused || (AudioListener.pause && !s.ignoreListenerPause));
        }
    }

    public double Step
    {
        get
        {
            // Reverse playback is not supported: a negative pitch holds the voice still.
            float pitch = owner != null ? owner.pitch : lastPitch;
            return pitch > 0f ? pitch * rate : 0.0;
        }
    }

    /// <summary>The pitch it had when released, so a fading voice keeps its speed.</summary>
    public float lastPitch = 1f;
}

/// <summary>
/// Mixes every voice into one interleaved stereo 16-bit stream at 44.1 kHz: linear interpolation,
/// loops that wrap without a seam, gains that glide between blocks and a soft clip at the end.
/// Runs on the main thread; nothing in a block allocates.
/// </summary>
internal sealed class AudioMixer
{
    public const int OutputRate = 44100;

    /// <summary>Far above the game's channels plus scene sources; past it new voices are refused.</summary>
    public const int MaxVoices = 256;

    /// <summary>Frames over which gains and fades move (about 6 ms): fast enough to feel instant, slow enough not to click.</summary>
    public const int RampFrames = 256;

    private readonly List<Voice> active = new(64);
    private readonly Stack<Voice> free = new(64);
    private float[] accumulator = new float[4096 * 2];
    private bool warnedFull;

    public AudioMixer()
    {
        for (int i = 0; i < 64; i++)
            free.Push(new Voice());
    }

    public IReadOnlyList<Voice> Voices => active;

    /// <summary>Voices that belong to a source (delayed, waiting and paused ones included).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
            {
                if (!active[i].releasing)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Peak of the last mixed block, 0 to 1.</summary>
    public float LastPeak { get; private set; }

    public Voice? Allocate()
    {
        if (active.Count >= MaxVoices)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                Log.Warning("All " + MaxVoices + " audio voices are busy; further sounds are dropped.");
            }
            return null;
        }
        var v = free.Count > 0 ? free.Pop() : new Voice();
        active.Add(v);
        return v;
    }

    /// <summary>Lets the voices of <paramref name="source"/> fade out and end.</summary>
    public void Release(AudioSource source, bool mainOnly)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var v = active[i];
            if (v.owner == source && (!mainOnly || v.isMain))
                Release(v);
        }
    }

    public void Release(Voice v)
    {
        if (v.owner != null)
        {
            v.lastPitch = v.owner.pitch;
            if (v.isMain && v.owner.mainVoice == v)
                v.owner.mainVoice = null;
        }
        v.owner = null;
        v.releasing = true;
    }

    public bool HasVoicesOf(AudioSource source)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].owner == source)
                return true;
        }
        return false;
    }

    public void ReleaseAll()
    {
        for (int i = active.Count - 1; i >= 0; i--)
            Retire(i);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> output frames without producing sound.</summary>
    public void Advance(long frames)
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (!Advance(active[i], frames))
                Retire(i);
        }
    }

    private static bool Advance(Voice v, long frames)
    {
        if (v.releasing)
            return false;
        var state = Prepare(v);
        if (state != VoiceState.Ready)
            return state == VoiceState.Waiting;
        if (v.IsHeld)
        {
            if (v.delay == 0)
                v.envelope = 0f;
            return true;
        }
        v.envelope = 1f;
        v.currentLeft = v.gainLeft;
        v.currentRight = v.gainRight;
        long playing = frames;
        if (v.delay > 0)
        {
            long wait = Math.Min(v.delay, frames);
            v.delay -= wait;
            playing -= wait;
        }
        v.position += v.Step * playing;
        if (v.position < v.frames)
            return true;
        if (!v.loop)
            return false;
        v.position %= v.frames;
        return true;
    }

    private enum VoiceState { Ready, Waiting, Ended }

    /// <summary>Binds a clip that became ready; a voice waits for a clip still rendering and ends on one that never will.</summary>
    private static VoiceState Prepare(Voice v)
    {
        var clip = v.clip;
        if (clip.wasDestroyed)
            return VoiceState.Ended;
        if (v.pcm == null)
        {
            if (!clip.isReady)
                return clip.isPending ? VoiceState.Waiting : VoiceState.Ended;
            v.Bind();
        }
        return v.frames > 0 ? VoiceState.Ready : VoiceState.Ended;
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames; returns the block's peak.</summary>
    public float Mix(Span<short> output)
    {
        int frames = output.Length / 2;
        if (accumulator.Length < frames * 2)
            accumulator = new float[frames * 2];
        var acc = accumulator.AsSpan(0, frames * 2);
        acc.Clear();
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (!MixVoice(active[i], acc, frames))
                Retire(i);
        }
        float peak = 0f;
        for (int i = 0; i < acc.Length; i++)
        {
            float s = SoftClip(acc[i]);
            float a = MathF.Abs(s);
            if (a > peak)
                peak = a;
            output[i] = (short)MathF.Round(s * 32767f);
        }
        LastPeak = peak;
        return peak;
    }

    /// <summary>False when the voice has ended.</summary>
    private static bool MixVoice(Voice v, Span<float> acc, int frames)
    {
        if (v.releasing && (v.envelope <= 0f || v.delay > 0 || v.pcm == null))
            return false;
        var state = Prepare(v);
        if (state != VoiceState.Ready)
            return state == VoiceState.Waiting && !v.releasing;
        bool held = v.IsHeld;
        if (held && (v.delay > 0 || v.envelope <= 0f))
        {
            if (v.delay == 0)
                v.envelope = 0f;
            return true;
        }

        int start = 0;
        if (v.delay > 0)
        {
            long wait = Math.Min(v.delay, frames);
            v.delay -= wait;
            start = (int)wait;
            if (start >= frames)
                return true;
        }

        var pcm = v.pcm!;
        int length = v.frames;
        bool stereo = v.channels == 2;
        bool loop = v.loop;
        double step = v.Step;
        double pos = v.position;

        const float Scale = 1f / 32768f;
        const float Ramp = 1f / RampFrames;
        float gl = v.currentLeft, gr = v.currentRight;
        float tl = v.gainLeft, tr = v.gainRight;
        float dl = (tl - gl) * Ramp, dr = (tr - gr) * Ramp;
        int gainRamp = gl == tl && gr == tr ? 0 : RampFrames;
        float env = v.envelope;
        float envTarget = held || v.releasing ? 0f : 1f;
        float envStep = envTarget > env ? Ramp : envTarget < env ? -Ramp : 0f;
        bool ended = false;

        for (int f = start; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }
                pos = pos - length < length ? pos - length : pos % length;
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            // Past the last frame a loop reads its first one, anything else fades to silence.
            bool tail = i1 >= length;
            if (tail)
                i1 = 0;

            float left, right;
            if (stereo)
            {
                float a = pcm[i0 * 2], b = tail && !loop ? 0f : pcm[i1 * 2];
                left = a + (b - a) * t;
                a = pcm[i0 * 2 + 1];
                b = tail && !loop ? 0f : pcm[i1 * 2 + 1];
                right = a + (b - a) * t;
            }
            else
            {
                float a = pcm[i0], b = tail && !loop ? 0f : pcm[i1];
                left = right = a + (b - a) * t;
            }

            if (gainRamp > 0)
            {
                gl += dl;
                gr += dr;
                if (--gainRamp == 0)
                {
                    gl = tl;
                    gr = tr;
                }
            }
            if (envStep != 0f)
            {
                env += envStep;
                if ((envStep > 0f && env >= 1f) || (envStep < 0f && env <= 0f))
                {
                    env = envTarget;
                    envStep = 0f;
                }
            }
            float k = env * Scale;
            acc[f * 2] += left * gl * k;
            acc[f * 2 + 1] += right * gr * k;
            pos += step;
            // Faded out: a paused voice stops here, a stopped one ends.
            if (env <= 0f)
                break;
        }

        if (gainRamp > 0)
        {
            gl = tl;
            gr = tr;
        }
        v.currentLeft = gl;
        v.currentRight = gr;
        v.envelope = env;
        v.position = pos;
        if (ended)
            return false;
        if (env <= 0f && v.releasing)
            return false;
        return true;
    }

    /// <summary>Linear up to the knee, then a tanh shoulder that never reaches full scale.</summary>
    internal static float SoftClip(float x)
    {
        const float Knee = 0.8f;
        float a = MathF.Abs(x);
        if (a <= Knee)
            return x;
        float shoulder = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return x < 0f ? -shoulder : shoulder;
    }

    private void Retire(int index)
    {
        var v = active[index];
        if (v.owner != null && v.isMain && v.owner.mainVoice == v)
            v.owner.mainVoice = null;
        int last = active.Count - 1;
        active[index] = active[last];
        active.RemoveAt(last);
        v.clip = null!;
        v.pcm = null;
        v.owner = null;
        v.releasing = false;
        v.isMain = false;
        v.delay = 0;
        v.position = 0;
        v.envelope = 1f;
        v.volumeScale = 1f;
        v.lastPitch = 1f;
        v.gainLeft = v.gainRight = v.currentLeft = v.currentRight = 0f;
        free.Push(v);
    }
}
