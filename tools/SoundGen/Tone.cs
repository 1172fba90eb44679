namespace Doubleroll.Tools.SoundGen;

/// <summary>Small deterministic synthesis helpers: a mono buffer that notes are added into.</summary>
internal sealed class Tone
{
    public const float TwoPi = 6.2831855f;

    public Tone(int sampleRate, float seconds)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>
    /// Adds a phase-modulated note: carrier <paramref name="freq"/> Hz (optionally gliding from
    /// <paramref name="glideFrom"/> × freq with time constant <paramref name="glideTime"/>), modulator
    /// at <paramref name="modRatio"/> × carrier with index <paramref name="modIndex"/> decaying at
    /// <paramref name="modDecay"/> per second, amplitude decaying at <paramref name="decay"/> per second
    /// after a linear attack. With <paramref name="wrap"/>, the tail continues from the start (loops).
    /// </summary>
    public void AddNote(float start, float freq, float amp, float decay, float attack = 0.002f, float length = float.PositiveInfinity,
        float modRatio = 0f, float modIndex = 0f, float modDecay = 0f, float glideFrom = 1f, float glideTime = 0.01f, bool wrap = false)
    {
        int first = (int)MathF.Round(start * SampleRate);
        int n = Samples.Length;
        double phase = 0, modPhase = 0;
        float dt = 1f / SampleRate;
        int count = float.IsFinite(length) ? (int)(length * SampleRate) : n;
        for (int k = 0; k < count; k++)
        {
            float t = k * dt;
            float env = amp * MathF.Exp(-decay * t) * (attack > 0 && t < attack ? t / attack : 1f);
            // Release the last 5 ms of a bounded note so it does not click.
            if (float.IsFinite(length)) env *= Math.Clamp((length - t) / 0.005f, 0f, 1f);
            if (env < 1e-5f && t > attack) break;
            float glide = 1f + (glideFrom - 1f) * MathF.Exp(-t / glideTime);
            float f = freq * glide;
            float mod = modIndex * MathF.Exp(-modDecay * t) * MathF.Sin((float)(TwoPi * modPhase));
            float s = env * MathF.Sin((float)(TwoPi * phase) + mod);
            int i = first + k;
            if (i >= n)
            {
                if (!wrap) break;
                i %= n;
            }
            Samples[i] += s;
            phase += f * dt;
            modPhase += f * modRatio * dt;
            phase -= Math.Floor(phase);
            modPhase -= Math.Floor(modPhase);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass (cut-off in Hz), with an exponential envelope.</summary>
    public void AddNoise(float start, float seconds, float amp, float decay, float cutoff, ref uint seed, float attack = 0.001f)
    {
        int first = (int)MathF.Round(start * SampleRate);
        float a = 1f - MathF.Exp(-TwoPi * cutoff / SampleRate);
        float y = 0f;
        int count = (int)(seconds * SampleRate);
        for (int k = 0; k < count && first + k < Samples.Length; k++)
        {
            float t = k / (float)SampleRate;
            float env = amp * MathF.Exp(-decay * t) * (t < attack ? t / attack : 1f) * Math.Clamp((seconds - t) / 0.01f, 0f, 1f);
            y += a * (NextNoise(ref seed) - y);
            Samples[first + k] += env * y;
        }
    }

    /// <summary>Uniform noise in [-1, 1] from a xorshift generator.</summary>
    public static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) / 8388608f - 1f;
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (var x in Samples) max = Math.Max(max, MathF.Abs(x));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= g;
    }

    /// <summary>
    /// The clip as shipped: it ends where its sound has fallen <paramref name="floorDb"/> below its
    /// peak, plus a raised-cosine fade of <paramref name="fadeOut"/> seconds that reaches zero on
    /// the last sample, and it opens with a fade-in of <paramref name="fadeIn"/> seconds, so
    /// neither end clicks. Throws when the sound is still above the floor at the end of the
    /// buffer: the recipe's length must leave room for its decay.
    /// </summary>
    public float[] Finished(float floorDb = -46f, float fadeOut = 0.03f, float fadeIn = 0.001f)
    {
        float peak = 0f;
        foreach (var x in Samples) peak = Math.Max(peak, MathF.Abs(x));
        float floor = peak * MathF.Pow(10f, floorDb / 20f);
        int last = Samples.Length - 1;
        while (last > 0 && MathF.Abs(Samples[last]) < floor) last--;
        int fadeFrames = (int)(fadeOut * SampleRate);
        int end = last + 1 + fadeFrames;
        if (end > Samples.Length)
            throw new InvalidOperationException($"the sound is still {20 * MathF.Log10(MathF.Abs(Samples[last]) / peak):0} dB from its peak {(Samples.Length - last) / (float)SampleRate:0.000} s before the buffer's end: make it longer");
        var result = Samples[..end];
        for (int k = 0; k < fadeFrames; k++)
        {
            // cos² from 1 down to 0 on the last sample.
            float g = MathF.Cos(0.5f * MathF.PI * (k + 1) / fadeFrames);
            result[end - fadeFrames + k] *= g * g;
        }
        int inFrames = Math.Max(1, (int)(fadeIn * SampleRate));
        for (int k = 0; k < inFrames && k < result.Length; k++)
        {
            float g = MathF.Sin(0.5f * MathF.PI * k / inFrames);
            result[k] *= g * g;
        }
        return result;
    }
}
