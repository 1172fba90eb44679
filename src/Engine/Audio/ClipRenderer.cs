namespace Doubleroll.Engine.Audio;

/// <summary>
/// Reads a clip into the mixer's stereo format at a playback rate, with linear interpolation
/// between neighbouring frames. Audio thread; allocates nothing.
/// </summary>
internal static class ClipRenderer
{
    /// <summary>
    /// Writes (or adds, scaled by <paramref name="gain"/>, which moves by <paramref name="gainStep"/>
    /// per frame) stereo frames of <paramref name="clip"/> from <paramref name="position"/> (clip
    /// frames), advancing it by <paramref name="step"/> clip frames per output frame. Returns false
    /// when a non-looping clip ran out; the rest of the block is then silent.
    /// </summary>
    public static bool Render(AudioClip clip, ref double position, double step, bool loop, Span<float> stereo, float gain, bool add, float gainStep = 0f)
    {
        var data = clip.Data;
        int ch = clip.Channels;
        int frames = data.Length / ch;
        int outFrames = stereo.Length / 2;
        double pos = position;
        bool playing = true;
        int i = 0;
        if (frames == 0 || !double.IsFinite(pos)) playing = false;
        // The common case, a clip at the mixer's rate and normal pitch, lands on whole frames:
        // those are copied without interpolation until the end of the clip or of the block.
        if (playing && step == 1.0 && pos == Math.Floor(pos) && pos >= 0)
        {
            int start = (int)pos;
            int n = Math.Min(outFrames, frames - start);
            if (ch == 1)
            {
                if (add) for (int k = 0; k < n; k++) { float x = data[start + k] * gain; stereo[2 * k] += x; stereo[2 * k + 1] += x; gain += gainStep; }
                else for (int k = 0; k < n; k++) { float x = data[start + k]; stereo[2 * k] = x; stereo[2 * k + 1] = x; }
            }
            else
            {
                var src = data.AsSpan(2 * start, 2 * n);
                var dst = stereo[..(2 * n)];
                if (add)
                {
                    for (int k = 0; k < src.Length; k += 2)
                    {
                        dst[k] += src[k] * gain;
                        dst[k + 1] += src[k + 1] * gain;
                        gain += gainStep;
                    }
                }
                else src.CopyTo(dst);
            }
            i = n;
            pos += n;
        }
        for (; playing && i < outFrames; i++)
        {
            if (pos >= frames)
            {
                if (!loop) { playing = false; break; }
                pos %= frames;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            bool haveNext = true;
            if (i1 >= frames)
            {
                if (loop) i1 = 0; else haveNext = false;
            }
            float l, r;
            if (ch == 1)
            {
                float a = data[i0];
                float b = haveNext ? data[i1] : 0f;
                l = r = a + (b - a) * frac;
            }
            else
            {
                float al = data[2 * i0], ar = data[2 * i0 + 1];
                float bl = haveNext ? data[2 * i1] : 0f, br = haveNext ? data[2 * i1 + 1] : 0f;
                l = al + (bl - al) * frac;
                r = ar + (br - ar) * frac;
            }
            if (add)
            {
                stereo[2 * i] += l * gain;
                stereo[2 * i + 1] += r * gain;
                gain += gainStep;
            }
            else
            {
                stereo[2 * i] = l;
                stereo[2 * i + 1] = r;
            }
            pos += step;
        }
        if (!add && i < outFrames) stereo[(2 * i)..].Clear();
        position = pos;
        return playing;
    }
}
