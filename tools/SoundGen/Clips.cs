namespace Doubleroll.Tools.SoundGen;

/// <summary>
/// The clips, by resource name (relative to the sound folder), each with its recipe. A recipe's
/// buffer is longer than the sound: the generator ends each clip where it has died away.
/// </summary>
internal static class Clips
{
    private const int Rate = 48000;

    /// <summary>Merge postfixes from the lowest to the highest number.</summary>
    public static readonly string[] MergePostfixes = ["_m5", "_m4", "_m3", "_m2", "_m1", "", "_p1", "_p2", "_p3", "_p4"];

    public const string BgmName = "bgm_rolling";

    public static IEnumerable<(string name, Func<Tone> make)> All()
    {
        for (int i = 0; i < MergePostfixes.Length; i++)
        {
            int step = i;
            yield return ("ForNative/Pop (6)" + MergePostfixes[i], () => MergePop(step));
        }
        for (int c = 0; c <= 20; c++)
        {
            int step = c;
            yield return ("ForNative/Pop (4)" + CollidePostfix(c), () => Knock(step));
        }
        yield return ("ForNative/footstep_water_splash_med_wading_07", Splash);
        yield return ("ForNative/ui_menu_popup_03", DamagePop);
        yield return ("ForNative/car_goal", Goal);
        yield return ("level_complete", LevelComplete);
        yield return (BgmName, Bgm);
    }

    /// <summary>_p10 for the smallest pair (c = 0), none at c = 10, _m10 for the largest (c = 20).</summary>
    public static string CollidePostfix(int c) => c < 10 ? "_p" + (10 - c) : c == 10 ? "" : "_m" + (c - 10);

    /// <summary>Carrier of the merge pop: two semitones per postfix step, from F4 up.</summary>
    public static float MergeFrequency(int step) => 349.23f * MathF.Pow(2f, 2 * step / 12f);

    /// <summary>Carrier of the knock: one semitone per step, falling from _p10 to _m10 around C5.</summary>
    public static float KnockFrequency(int c) => 523.25f * MathF.Pow(2f, (10 - c) / 12f);

    // A bubbly bell pop: the pitch glides up into the note, a bell-like sideband fades fast.
    private static Tone MergePop(int step)
    {
        var t = new Tone(Rate, 1.2f);
        float f = MergeFrequency(step);
        t.AddNote(0f, f, 0.8f, decay: 8f, attack: 0.002f, modRatio: 2f, modIndex: 1.2f, modDecay: 30f, glideFrom: 0.6f, glideTime: 0.012f);
        t.AddNote(0f, 2f * f, 0.18f, decay: 14f, attack: 0.002f);
        t.Normalize(0.6f);
        return t;
    }

    // A short woody knock: a fast-decaying inharmonic sideband over the pitch, a click of noise.
    private static Tone Knock(int c)
    {
        var t = new Tone(Rate, 0.5f);
        float f = KnockFrequency(c);
        uint seed = 0x9E3779B9u + (uint)c;
        t.AddNote(0f, f, 0.8f, decay: 28f, attack: 0.0005f, modRatio: 1.41f, modIndex: 1.5f, modDecay: 80f);
        t.AddNoise(0f, 0.006f, 0.35f, 400f, 6000f, ref seed);
        t.Normalize(0.6f);
        return t;
    }

    // Wading through water: two bands of noise and a few small bubbles.
    private static Tone Splash()
    {
        var t = new Tone(Rate, 1.2f);
        uint seed = 0x5EED1234u;
        t.AddNoise(0f, 0.55f, 0.6f, 6f, 2500f, ref seed, attack: 0.01f);
        t.AddNoise(0.04f, 0.5f, 0.5f, 7f, 700f, ref seed, attack: 0.02f);
        for (int i = 0; i < 7; i++)
        {
            float at = 0.03f + 0.08f * i + 0.03f * Tone.NextNoise(ref seed);
            float f = 500f + 350f * (Tone.NextNoise(ref seed) + 1f);
            t.AddNote(at, f, 0.12f, decay: 40f, attack: 0.001f, glideFrom: 0.7f, glideTime: 0.01f);
        }
        t.Normalize(0.5f);
        return t;
    }

    // Losing a half: two quick falling tones.
    private static Tone DamagePop()
    {
        var t = new Tone(Rate, 1.0f);
        t.AddNote(0f, 660f, 0.7f, decay: 12f, attack: 0.001f, modRatio: 1f, modIndex: 0.8f, modDecay: 20f, glideFrom: 1.5f, glideTime: 0.03f);
        t.AddNote(0.08f, 440f, 0.6f, decay: 10f, attack: 0.001f, modRatio: 1f, modIndex: 0.6f, modDecay: 20f, glideFrom: 1.3f, glideTime: 0.03f);
        t.Normalize(0.7f);
        return t;
    }

    // The goal: a rising bell arpeggio on C major that rings out.
    private static Tone Goal()
    {
        var t = new Tone(Rate, 4f);
        float[] notes = [523.25f, 659.26f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
            t.AddNote(0.08f * i, notes[i], 0.35f, decay: 2.5f, attack: 0.002f, modRatio: 3.5f, modIndex: 1.4f, modDecay: 3f);
        foreach (var f in new[] { 261.63f, 392f })
            t.AddNote(0.32f, f, 0.25f, decay: 2f, attack: 0.01f, modRatio: 1f, modIndex: 0.7f, modDecay: 2f);
        t.Normalize(0.75f);
        return t;
    }

    // Level complete: a short fanfare that resolves on a bright chord.
    private static Tone LevelComplete()
    {
        var t = new Tone(Rate, 5.5f);
        float[] run = [392f, 523.25f, 659.26f, 783.99f];
        for (int i = 0; i < run.Length; i++)
            t.AddNote(0.12f * i, run[i], 0.4f, decay: 5f, attack: 0.003f, length: 0.3f, modRatio: 2f, modIndex: 1.2f, modDecay: 6f);
        foreach (var f in new[] { 523.25f, 659.26f, 783.99f, 1046.5f })
            t.AddNote(0.5f, f, 0.3f, decay: 1.6f, attack: 0.006f, modRatio: 1f, modIndex: 1.4f, modDecay: 2f);
        t.AddNote(0.5f, 130.81f, 0.35f, decay: 1.2f, attack: 0.01f, modRatio: 1f, modIndex: 0.5f, modDecay: 2f);
        t.Normalize(0.8f);
        return t;
    }

    // Background music: 16 bars at 96 beats a minute (40 s), light and bright: a soft pad, a
    // marimba arpeggio in eighths, a plucked bass, a bell melody over it, a gentle kick and
    // shaker. Every tail wraps round to the start, so the loop has no seam.
    private const float BgmBeat = 60f / 96f;

    // Chord per bar: bass root, then the pad's voicing (MIDI note numbers).
    private static readonly int[][] BgmChords =
    [
        [48, 60, 64, 67, 71], [45, 57, 60, 64, 67], [41, 57, 60, 64, 65], [43, 55, 59, 62, 64],
        [48, 60, 64, 67, 74], [40, 55, 59, 62, 64], [41, 57, 60, 64, 65], [43, 55, 59, 62, 65],
        [45, 57, 60, 64, 67], [40, 55, 59, 62, 64], [41, 57, 60, 64, 65], [50, 53, 57, 60, 65],
        [41, 57, 60, 64, 65], [43, 55, 59, 62, 64], [40, 55, 59, 64, 67], [50, 53, 57, 62, 65],
    ];

    // Melody per bar: (beat, note, length in beats).
    private static readonly (float beat, int note, float beats)[][] BgmMelody =
    [
        [(0, 76, 1.5f), (1.5f, 74, 0.5f), (2, 72, 1), (3, 74, 1)],
        [(0, 76, 1), (1, 79, 1), (2, 76, 1.5f), (3.5f, 74, 0.5f)],
        [(0, 72, 1.5f), (1.5f, 74, 0.5f), (2, 76, 1), (3, 72, 1)],
        [(0, 74, 3), (3, 67, 1)],
        [(0, 76, 1.5f), (1.5f, 74, 0.5f), (2, 72, 1), (3, 79, 1)],
        [(0, 81, 1), (1, 79, 1), (2, 76, 1.5f), (3.5f, 79, 0.5f)],
        [(0, 77, 1.5f), (1.5f, 76, 0.5f), (2, 74, 1), (3, 72, 1)],
        [(0, 74, 2), (2, 71, 1), (3, 74, 1)],
        [(0, 72, 1), (1, 76, 1), (2, 81, 2)],
        [(0, 79, 1.5f), (1.5f, 76, 0.5f), (2, 71, 2)],
        [(0, 72, 1), (1, 77, 1), (2, 81, 1.5f), (3.5f, 79, 0.5f)],
        [(0, 77, 1), (1, 74, 1), (2, 72, 2)],
        [(0, 81, 1.5f), (1.5f, 79, 0.5f), (2, 77, 1), (3, 76, 1)],
        [(0, 74, 1), (1, 79, 1), (2, 79, 2)],
        [(0, 76, 1.5f), (1.5f, 74, 0.5f), (2, 72, 1), (3, 76, 1)],
        [(0, 74, 2), (2, 71, 1), (3, 67, 1)],
    ];

    private static Tone Bgm()
    {
        const int rate = 24000;
        float bar = 4f * BgmBeat;
        var t = new Tone(rate, BgmChords.Length * bar);
        uint seed = 0xB6Au;
        int[] arp = [1, 2, 3, 4, 3, 2, 1, 2];
        for (int b = 0; b < BgmChords.Length; b++)
        {
            float at = b * bar;
            var chord = BgmChords[b];
            // Pad: slow swell, held for the bar and a little into the next.
            for (int k = 1; k < chord.Length; k++)
                t.AddNote(at, Hz(chord[k]), 0.045f, decay: 0.25f, attack: 0.45f, length: bar + 0.35f, modRatio: 1f, modIndex: 0.35f, modDecay: 0.6f, wrap: true);
            // Marimba arpeggio an octave up, in eighths, softer on the off-beats.
            for (int e = 0; e < 8; e++)
            {
                float amp = e % 2 == 0 ? 0.07f : 0.05f;
                t.AddNote(at + e * BgmBeat / 2f, Hz(chord[arp[e]] + 12), amp, decay: 9f, attack: 0.002f, modRatio: 4f, modIndex: 1.3f, modDecay: 30f, wrap: true);
            }
            // Bass on beats 1 and 3, a pickup on the last eighth.
            foreach (var (beat, amp) in new[] { (0f, 0.24f), (2f, 0.2f), (3.5f, 0.12f) })
                t.AddNote(at + beat * BgmBeat, Hz(chord[0]), amp, decay: 3.5f, attack: 0.006f, length: 0.9f * BgmBeat * (beat == 3.5f ? 0.5f : 1.6f),
                    modRatio: 1f, modIndex: 0.8f, modDecay: 6f, wrap: true);
            // A soft kick on 1 and 3, a shaker on the off-beats.
            foreach (var beat in new[] { 0f, 2f })
                t.AddNote(at + beat * BgmBeat, 55f, 0.3f, decay: 16f, attack: 0.002f, length: 0.3f, glideFrom: 2.4f, glideTime: 0.025f, wrap: true);
            for (int e = 1; e < 8; e += 2)
                t.AddNoise(at + e * BgmBeat / 2f, 0.06f, 0.035f, 55f, 9000f, ref seed);
            // Melody: a warm bell.
            foreach (var (beat, note, beats) in BgmMelody[b])
                t.AddNote(at + beat * BgmBeat, Hz(note), 0.15f, decay: 1.8f, attack: 0.012f, length: beats * BgmBeat + 0.25f,
                    modRatio: 2f, modIndex: 0.7f, modDecay: 3f, wrap: true);
        }
        t.Normalize(0.6f);
        return t;
    }

    private static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
