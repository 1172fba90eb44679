// The base melody of the sound-effect versions 18 … 20: two beats per second, a chord on every
// fourth beat and, more often the bigger the ball, quiet extra chords on the others; the pitch
// follows the ball's place across the road.
public sealed partial class PlayerObj
{
    private static readonly int[] s_lowNotes = [36, 38, 40, 41, 43, 45, 47, 48, 50, 52, 53, 55, 57, 59, 60];
    private static readonly int[] s_middleNotes = [43, 43, 43, 43, 48, 48, 50, 52, 55, 55, 57, 59, 60, 62, 64];
    private static readonly int[] s_highNotes = [48, 47, 48, 52, 52, 53, 55, 55, 59, 60, 60, 64, 64, 65, 67];

    /// <summary>The beat that falls between the clocks <paramref name="from"/> and <paramref name="to"/>, or −1.</summary>
    private static int Beat(float from, float to)
    {
        int b = (int)MathF.Floor(2f * to);
        return b != (int)MathF.Floor(2f * from) ? b : -1;
    }

    /// <summary>Offset across the road rounded to whole units (halves to even), clamped to −7 … 7.</summary>
    private static int Column(float x) => Math.Clamp((int)MathF.Round(x, MidpointRounding.ToEven), -7, 7);

    /// <summary>Off-beat chords sound with the probability (Log2(number) − 1) × 0.1.</summary>
    private bool OffBeatSounds() => _random.NextDouble() < (Log2(Number) - 1) * 0.1;

    /// <param name="dt">Seconds of the frame.</param>
    /// <param name="x">Signed distance from the road's centre line, world units.</param>
    /// <param name="multiplier">Factor on <paramref name="dt"/>: how fast the melody's time runs.</param>
    private void MelodyStep19(float dt, float x, float multiplier)
    {
        float t = _time + multiplier * dt;
        int b = Beat(_time, t);
        if (b >= 0)
        {
            int c = Column(x);
            float amp = 0f;
            if ((b & 3) == 2) amp = 0.1f;
            else if (OffBeatSounds()) amp = 0.05f;
            if (amp > 0f)
            {
                var synth = CoreServices.Instance.SoundSynthesizer;
                synth.Play(48 + 2 * c, InstrumentType.Base, amp);
                synth.Play(55 + 2 * c, InstrumentType.Base, amp);
            }
        }
        _time = t;
    }

    private void MelodyStep18(float dt, float x)
    {
        float t = _time + dt;
        int b = Beat(_time, t);
        if (b >= 0)
        {
            int i = Column(x) + 7;
            var synth = CoreServices.Instance.SoundSynthesizer;
            if ((b & 3) == 2)
            {
                synth.SetTonality(60, _toMinor);
                PlayChord(synth, i, InstrumentType.Base, 0.1f);
            }
            else if (OffBeatSounds())
            {
                PlayChord(synth, i, InstrumentType.BaseSub, 0.05f);
            }
        }
        _time = t;
    }

    private static void PlayChord(SoundSynthesizer synth, int i, InstrumentType instrument, float amp)
    {
        synth.Play(s_lowNotes[i], instrument, amp);
        synth.Play(s_middleNotes[i], instrument, amp);
        synth.Play(s_highNotes[i], instrument, amp);
    }
}
