using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// Notes whose modulator runs at the carrier's frequency carry a 0 Hz sideband: the goal chord
/// jumped to a mean of +0.33 and thumped, the rolling chords moved the level in steps. The
/// synthesizer takes that offset off each voice and leaves everything audible as it was.
/// </summary>
public sealed class SynthesizerOffsetTests : IDisposable
{
    private const int Rate = 48000;
    private readonly string _previousRoot = Resources.Root;
    private readonly SoundSynthesizer _synth;

    public SynthesizerOffsetTests()
    {
        Log.ConsoleLevel = LogType.Exception;
        AudioDevice.Stop();
        Resources.Root = TestContent.Root;
        _synth = new SceneObject("SoundSynthesizer").AddComponent<SoundSynthesizer>();
        _synth.SetNoteOffset(7);
    }

    public void Dispose()
    {
        AudioDevice.Stop();
        Resources.Root = _previousRoot;
    }

    private float[] Render(float seconds)
    {
        var buffer = new float[(int)(seconds * Rate)];
        for (int i = 0; i < buffer.Length; i += 480)
            _synth.OnAudioFilterRead(buffer.AsSpan(i, Math.Min(480, buffer.Length - i)), 1);
        return buffer;
    }

    // The largest mean of a window of `ms` milliseconds (half-overlapping), and where it starts (seconds).
    private static (double mean, double at) WorstWindowMean(float[] o, int ms)
    {
        int window = Rate * ms / 1000;
        double worst = 0, at = 0;
        for (int i = 0; i + window <= o.Length; i += window / 2)
        {
            double sum = 0;
            for (int k = 0; k < window; k++) sum += o[i + k];
            if (Math.Abs(sum / window) > Math.Abs(worst)) (worst, at) = (sum / window, i / (double)Rate);
        }
        return (worst, at);
    }

    // The win's chord as the player's ball plays it on reaching its goal hole (latest sound version).
    private void PlayWinChord(int number)
    {
        int k = 2 * (int)Math.Log2(number);
        _synth.Play(k + 24, InstrumentType.Clear2, 0.1f);
        foreach (int n in new[] { 36, 48, 52, 55, 59 }) _synth.Play(k + n, InstrumentType.Clear2, 0.1f);
    }

    // A window must hold a couple of cycles of the chord's lowest note, or it measures that note:
    // the chords of small numbers reach down to 55 Hz (number 2) and 78 Hz (16).
    [Theory]
    [InlineData(2, 50)]
    [InlineData(16, 50)]
    [InlineData(256, 20)]
    [InlineData(2048, 20)]
    public void Win_chord_level_stays_centred(int number, int windowMs)
    {
        PlayWinChord(number);
        var o = Render(2f);
        var (mean, at) = WorstWindowMean(o, windowMs);
        Assert.True(Math.Abs(mean) <= 0.01, $"{windowMs} ms mean {mean:+0.000;-0.000} at {at:0.000} s");
        Assert.True(AudioTestContent.Peak(o) > 0.2f, "the chord sounds");
    }

    public static TheoryData<string, InstrumentType, int[]> RollingChords => new()
    {
        { "two-note chord", InstrumentType.Base, [48, 55] },
        { "three-note chord", InstrumentType.Base, [36, 43, 48] },
        { "off-beat chord", InstrumentType.BaseSub, [60, 64, 67] },
    };

    [Theory]
    [MemberData(nameof(RollingChords))]
    public void Rolling_chords_do_not_step_the_level(string name, InstrumentType instrument, int[] notes)
    {
        var o = new List<float>();
        // A chord every two seconds, as the rolling melody plays them.
        for (int beat = 0; beat < 4; beat++)
        {
            foreach (int n in notes) _synth.Play(n + 2 * beat, instrument, 0.1f);
            o.AddRange(Render(2f));
        }
        // Their lowest notes are near 100 Hz.
        var (mean, at) = WorstWindowMean([.. o], 50);
        Assert.True(Math.Abs(mean) <= 0.01, $"{name}: 50 ms mean {mean:+0.000;-0.000} at {at:0.000} s");
    }

    [Theory]
    [InlineData(220f, 1f, 2f, 2.2f)]
    [InlineData(440f, 1f, 1.1f, 7f)]
    [InlineData(1318.5f, 1f, 2f, 2.2f)]
    [InlineData(392f, 0.5f, 3f, 5f)]
    public void Only_the_offset_is_taken_off(float hz, float ratio, float depth, float modDecay)
    {
        // The voice as it would sound with its offset, stepped alone.
        var reference = default(Oscillator);
        reference.Attack(hz, hz * ratio, 1.2f, modDecay, 0.3f, depth, 0.003f);
        _synth.Play(hz, hz * ratio, 1.2f, modDecay, 0.3f, depth, 0.003f);
        var o = Render(1.5f);
        var heard = new float[o.Length];
        double largest = 0, fastest = 0, previous = 0;
        int attackEnd = Rate / 200;
        for (int n = 0; n < o.Length; n++)
        {
            heard[n] = reference.Update(1f / Rate);
            double removed = heard[n] - o[n];
            largest = Math.Max(largest, Math.Abs(removed));
            if (n > attackEnd) fastest = Math.Max(fastest, Math.Abs(removed - previous));
            previous = removed;
        }
        // Past the attack (where the offset rises with the note, which is the thump), what was
        // taken off changes from one sample to the next no faster than a 20 Hz wave of its size:
        // nothing audible was removed.
        Assert.True(largest > 0.005, $"an offset of {largest:0.0000} was taken off");
        Assert.True(fastest < 2 * Math.PI * 20 / Rate * largest, $"removed part moves {fastest:e2} per sample (largest {largest:0.0000})");
        // The note itself, and its first overtone, are as loud as before.
        foreach (double f in new[] { hz, 2.0 * hz })
        {
            double before = Magnitude(heard, f), after = Magnitude(o, f);
            Assert.True(Math.Abs(after - before) <= 0.01 * before, $"{f:0.0} Hz: {before:0.00000} before, {after:0.00000} after");
        }
    }

    // Magnitude of one frequency over the whole signal (a single DFT bin, Hann-windowed).
    private static double Magnitude(float[] x, double hz)
    {
        double re = 0, im = 0;
        for (int n = 0; n < x.Length; n++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * n / (x.Length - 1));
            double a = 2 * Math.PI * hz * n / Rate;
            re += w * x[n] * Math.Cos(a);
            im -= w * x[n] * Math.Sin(a);
        }
        return Math.Sqrt(re * re + im * im) / x.Length;
    }

    [Theory]
    [InlineData(0, 0.0, 1.0)]
    [InlineData(1, 2.0, 0.5767248078)]
    [InlineData(1, 1.1, 0.4709023949)]
    [InlineData(2, 3.0, 0.4860912606)]
    [InlineData(3, 10.0, 0.0583793793)]
    public void Bessel_function_matches_tables(int order, double x, double expected) =>
        Assert.Equal(expected, OscillatorBank.BesselJ(order, x), 1e-9);
}
