namespace Tarnwick.Synth;

/// <summary>
/// A mono loop rendered a little longer than it plays; the overhang is cross-faded into the start
/// so the seam is one ordinary sample step. Tonal layers repeat exactly (their frequencies and
/// wobbles are whole cycles per loop) and fade linearly; noise layers fade at equal power.
/// </summary>
public sealed class LoopBuffer
{
    public LoopBuffer(double loopSeconds, double fadeSeconds)
    {
        Loop = Dsp.Frames(loopSeconds);
        Fade = Math.Min(Dsp.Frames(fadeSeconds), Loop);
        Frames = Loop + Fade;
        Tonal = new float[Frames];
        Noisy = new float[Frames];
    }

    public int Loop { get; }
    public int Fade { get; }
    public int Frames { get; }
    public float[] Tonal { get; }
    public float[] Noisy { get; }

    public float Seconds => Loop * Dsp.Dt;

    /// <summary>Nearest frequency that fits a whole number of cycles into the loop.</summary>
    public float Snap(float hz) => MathF.Max(1f, MathF.Round(hz * Seconds)) / Seconds;

    /// <summary>A slow wobble with <paramref name="cycles"/> whole periods per loop, in −1..1.</summary>
    public float Lfo(int frame, int cycles, float phase = 0f) => Dsp.Sin((float)((double)frame * cycles / Loop) + phase);

    public short[] Finish(float peakDb)
    {
        var output = new float[Loop];
        for (int i = 0; i < Loop; i++)
            output[i] = Tonal[i] + Noisy[i];
        for (int i = 0; i < Fade; i++)
        {
            float u = (i + 0.5f) / Fade;
            float fadeIn = MathF.Sin(u * MathF.PI * 0.5f);
            float fadeOut = MathF.Cos(u * MathF.PI * 0.5f);
            output[i] = Tonal[i] * u + Tonal[Loop + i] * (1f - u) + Noisy[i] * fadeIn + Noisy[Loop + i] * fadeOut;
        }
        // A DC blocker would not repeat across the seam; remove the mean instead.
        double mean = 0;
        for (int i = 0; i < Loop; i++)
            mean += output[i];
        float m = (float)(mean / Loop);
        for (int i = 0; i < Loop; i++)
            output[i] -= m;
        Pcm.Master(output, peakDb, 0.6f);
        return Pcm.ToShorts(output);
    }
}
