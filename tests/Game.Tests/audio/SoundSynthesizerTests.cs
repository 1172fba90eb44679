/*
 * Plays notes on a SoundSynthesizer and calls its audio callback directly, so that pitch, envelope
 * and gain can be checked on the samples themselves. The constructor stops the audio device,
 * points Resources at the test content and registers a plain sine instrument; Dispose stops the
 * device again and restores the root. Most tests start a note, pull samples through Render and
 * compare them with a value worked out from the formula. The last test lets the offline mixer call
 * the synthesizer instead.
 */
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// The synthesizer rendered through its audio callback: pitch measured from the samples, the
/// minor mapping, the envelope, voice allocation, the master fade, buffer handling, presets.
/// </summary>
public sealed class SoundSynthesizerTests : IDisposable
{
    private const int Rate = 48000;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before the
    /// change. Resources.Root is static and would otherwise carry over into later tests.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;
    private readonly SoundSynthesizer _synth;
    private readonly int _sine;

    public SoundSynthesizerTests()
    {
        Log.ConsoleLevel = LogType.Exception;
        AudioDevice.Stop();
        Resources.Root = TestContent.Root;
        _synth = new SceneObject("SoundSynthesizer").AddComponent<SoundSynthesizer>();
        // A bare carrier: no modulation, no decay, no attack.
        _sine = _synth.RegisterInstrument(1f, 0f, 0f, 0f, 0f);
    }

    public void Dispose()
    {
        AudioDevice.Stop();
        Resources.Root = _previousRoot;
    }

    /// <summary>
    /// Returns interleaved samples; the last block is cut to what is left of the buffer. Voices
    /// keep their state between calls, so a second Render continues where the first one stopped.
    /// </summary>
    private float[] Render(float seconds, int channels = 1)
    {
        var buffer = new float[(int)(seconds * Rate) * channels];
        // Blocks of the size the device asks for.
        for (int i = 0; i < buffer.Length; i += 480 * channels)
            _synth.OnAudioFilterRead(buffer.AsSpan(i, Math.Min(480 * channels, buffer.Length - i)), channels);
        return buffer;
    }

    /// <summary>
    /// The offset is added in semitones: 60 + 7 sounds as note 67 (392 Hz) and 69 - 12 as note 57
    /// (220 Hz). The tolerance of 2e-4 is about a third of a cent.
    /// </summary>
    [Theory]
    [InlineData(0, 69, 440.0)]
    [InlineData(0, 60, 261.6256)]
    [InlineData(0, 81, 880.0)]
    [InlineData(7, 60, 391.9954)]
    [InlineData(-12, 69, 220.0)]
    public void Note_sounds_at_its_pitch_after_the_offset(int noteOffset, int note, double hz)
    {
        _synth.SetNoteOffset(noteOffset);
        _synth.Play(note, _sine, 0.3f);
        double measured = AudioTestContent.ZeroCrossingHz(Render(0.5f), 1, Rate);
        Assert.Equal(hz, measured, hz * 2e-4);
    }

    /// <summary>
    /// With the tonic at 60, notes 4 and 11 semitones above it drop by one semitone. The same
    /// degrees below the tonic drop too (52, 59 and 47), while 76 and 83, more than an octave above
    /// it, stay as they are.
    /// </summary>
    [Theory]
    [InlineData(64, 63)]
    [InlineData(71, 70)]
    [InlineData(52, 51)]
    [InlineData(59, 58)]
    [InlineData(47, 46)]
    [InlineData(60, 60)]
    [InlineData(67, 67)]
    [InlineData(69, 69)]
    [InlineData(76, 76)]
    [InlineData(83, 83)]
    public void Minor_bends_the_major_third_and_seventh_above_the_tonic(int note, int sounded)
    {
        _synth.SetTonality(60, true);
        Assert.True(_synth.IsMinor);
        _synth.Play(note, _sine, 0.3f);
        double measured = AudioTestContent.ZeroCrossingHz(Render(0.3f), 1, Rate);
        Assert.Equal(AudioTestContent.NoteHz(sounded), measured, AudioTestContent.NoteHz(sounded) * 5e-4);
    }

    [Fact]
    public void Tonality_applies_only_to_notes_started_afterwards()
    {
        // In minor, 64 becomes 63 and the offset of 7 makes it 70; in major it would sound as 71.
        // The switch to major comes before any rendering, so hearing 70 shows that Play fixes the
        // pitch, not the callback.
        _synth.SetNoteOffset(7);
        _synth.SetTonality(60, true);
        _synth.Play(64, _sine, 0.3f);
        _synth.SetTonality(60, false);
        double measured = AudioTestContent.ZeroCrossingHz(Render(0.3f), 1, Rate);
        Assert.Equal(AudioTestContent.NoteHz(70), measured, AudioTestContent.NoteHz(70) * 5e-4);
    }

    /// <summary>
    /// Both functions get the same float argument, so rounding in the accumulated x does not count
    /// as error. The loop tries about 54,700 points.
    /// </summary>
    [Fact]
    public void Voice_sine_matches_the_library_sine_over_the_arguments_it_meets()
    {
        double worst = 0;
        for (float x = -20f; x <= 20f; x += 0.000731f) worst = Math.Max(worst, Math.Abs(Oscillator.Sin(x) - Math.Sin(x)));
        Assert.True(worst < 2e-6, $"largest error {worst}");
    }

    [Fact]
    public void Vector_voices_follow_the_single_voice_steps_exactly()
    {
        // The same 16 voices run three ways: one bank stepped sample by sample, one rendered in
        // blocks, and single oscillators as the reference. Attack times cycle through 0, 4 and 8
        // ms, so voices with and without a ramp are mixed.
        var bank = new OscillatorBank(16);
        var blockBank = new OscillatorBank(16);
        var single = new Oscillator[16];
        for (int i = 0; i < 16; i++)
        {
            single[i].Attack(100f + 97f * i, 250f + 333f * i, 0.5f * i, 3f + i, 0.06f, 0.2f * i, i % 3 * 0.004f);
            bank.Attack(i, 100f + 97f * i, 250f + 333f * i, 0.5f * i, 3f + i, 0.06f, 0.2f * i, i % 3 * 0.004f);
            blockBank.Attack(i, 100f + 97f * i, 250f + 333f * i, 0.5f * i, 3f + i, 0.06f, 0.2f * i, i % 3 * 0.004f);
        }
        var sums = new float[4800];
        // Two calls of unequal length, 1000 and 3800 samples, make the block renderer carry its
        // state across a call boundary.
        blockBank.Render(sums.AsSpan(0, 1000), 1f / Rate);
        blockBank.Render(sums.AsSpan(1000), 1f / Rate);
        for (int n = 0; n < 4800; n++)
        {
            float expected = 0f;
            for (int i = 0; i < 16; i++) expected += single[i].Update(1f / Rate);
            Assert.Equal(expected, bank.Update(1f / Rate), 1e-6f);
            Assert.Equal(expected, sums[n], 1e-6f);
        }
        for (int i = 0; i < 16; i++)
        {
            // The stepped bank must end in exactly the state of the single voices; only the mixed
            // sums above are allowed a tolerance.
            Assert.Equal(single[i], bank.Get(i));
            // Block rendering applies the near-zero floors once per block: states may differ below them.
            var (a, b) = (single[i], blockBank.Get(i));
            Assert.Equal((a.t, a.a0, a.f0, a.phase), (b.t, b.a0, b.f0, b.phase));
            Assert.Equal(a.p1, b.p1, 1e-15f);
            Assert.Equal(a.v1, b.v1, 1e-12f);
        }
    }

    /// <summary>
    /// The formula is 440 * 2^((note - 69) / 12); note 60 gives 440 * 2^(-0.75), about 261.6256 Hz.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(60, 261.6256f)]
    [InlineData(81, 880f)]
    public void Get_frequency_follows_equal_temperament_from_a440(int note, float hz) =>
        Assert.Equal(hz, SoundSynthesizer.GetFrequency(note), 1e-3f);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    public void Envelope_rises_linearly_from_the_first_sample_then_holds(float attack)
    {
        // A carrier at 0 Hz with its phase held at π/2 by a still modulator: the output is the envelope itself.
        _synth.Play(0f, 0f, 0f, 0f, 0.5f, MathF.PI / 2f, attack);
        var o = Render(0.25f);
        for (int n = 0; n < o.Length; n += 7)
        {
            // The voice advances before it outputs, so sample n stands at time (n + 1) / Rate.
            // With a 0.01 s attack the ramp takes 480 samples and the first one is already 0.5 /
            // 480, not 0.
            float t = (n + 1) / (float)Rate;
            float expected = 0.5f * (attack <= 0f ? 1f : Math.Min(1f, t / attack));
            Assert.Equal(expected, o[n], 2e-4f);
        }
    }

    [Fact]
    public void Amplitude_decays_exponentially_at_the_attenuation_rate()
    {
        // The arguments are carrier and modulator frequency, amplitude attenuation per second,
        // modulation decay, level, modulation depth and attack time. An attenuation of 4 gives a
        // factor of e^-1 after 0.25 s and e^-2 after 0.5 s.
        _synth.Play(0f, 0f, 4f, 0f, 0.5f, MathF.PI / 2f, 0f);
        var o = Render(0.5f);
        Assert.Equal(0.5 * Math.Exp(-1.0), o[Rate / 4 - 1], 0.5 * Math.Exp(-1.0) * 1e-3);
        Assert.Equal(0.5 * Math.Exp(-2.0), o[Rate / 2 - 1], 0.5 * Math.Exp(-2.0) * 1e-3);
    }

    [Fact]
    public void Buffer_is_left_untouched_until_the_first_note_then_owned_with_equal_channels()
    {
        var buffer = new float[480 * 3];
        // The marker value shows whether a sample was written. StopAll alone must not make the
        // synthesizer take over the buffer; only a note does.
        Array.Fill(buffer, 0.123f);
        _synth.OnAudioFilterRead(buffer, 3);
        Assert.All(buffer, x => Assert.Equal(0.123f, x));
        _synth.StopAll();
        _synth.OnAudioFilterRead(buffer, 3);
        Assert.All(buffer, x => Assert.Equal(0.123f, x));

        _synth.Play(69, _sine, 0.3f);
        _synth.OnAudioFilterRead(buffer, 3);
        Assert.DoesNotContain(0.123f, buffer);
        for (int f = 0; f < 480; f++)
        {
            Assert.Equal(buffer[3 * f], buffer[3 * f + 1]);
            Assert.Equal(buffer[3 * f], buffer[3 * f + 2]);
        }
        // The 480 frames hold 4.4 cycles of 440 Hz, enough for the sine to come close to its full
        // 0.3.
        Assert.True(AudioTestContent.Peak(buffer) > 0.29f);
    }

    [Fact]
    public void Only_whole_frames_are_written()
    {
        _synth.Play(69, _sine, 0.3f);
        // At two channels, 1023 floats are 511 whole frames and one spare sample, so index 1022
        // must keep its marker.
        var buffer = new float[1023];
        Array.Fill(buffer, 7f);
        _synth.OnAudioFilterRead(buffer, 2);
        Assert.Equal(7f, buffer[1022]);
        Assert.DoesNotContain(7f, buffer.AsSpan(0, 1022).ToArray());
    }

    [Fact]
    public void Seventeenth_note_restarts_the_first_voice()
    {
        // Notes 40 to 55 fill voices 0 to 15 in order, and note 56 wraps round to voice 0. Voice 1
        // still holds 41 and is next in turn.
        for (int i = 0; i < 17; i++) _synth.Play(40 + i, _sine, 0.01f);
        Render(0.01f);
        var voices = _synth.Oscillators;
        Assert.Equal(SoundSynthesizer.GetFrequency(56), voices[0].f0);
        Assert.Equal(SoundSynthesizer.GetFrequency(41), voices[1].f0);
        Assert.Equal(SoundSynthesizer.GetFrequency(55), voices[15].f0);
        Assert.Equal(1, _synth.NextOscillatorIndex);
    }

    [Fact]
    public void Stop_all_fades_the_mix_and_the_next_note_brings_every_voice_back()
    {
        // A steady voice (level 0.5) shows the master gain directly.
        _synth.Play(0f, 0f, 0f, 0f, 0.5f, MathF.PI / 2f, 0f);
        Render(0.05f);
        // StopAll lowers the master gain at a rate of 4 per second, so 0.25 s leaves e^-1 of it.
        // The voices themselves keep running underneath, which is why a later note can make them
        // audible again.
        _synth.StopAll();
        var faded = Render(0.25f);
        Assert.Equal(0.5 * Math.Exp(-1.0), faded[^1], 0.5 * Math.Exp(-1.0) * 0.01);
        Assert.Equal(Math.Exp(-1.0), _synth.Volume, 0.01);
        // A silent new note on another voice ends the fade for the ringing one too.
        _synth.Play(0f, 0f, 0f, 0f, 0f, 0f, 0f);
        var back = Render(0.01f);
        Assert.Equal(0.5f, back[0], 1e-5f);
        Assert.Equal(1f, _synth.Volume);
        Assert.Equal(0f, _synth.VolumeDecay);
    }

    [Fact]
    public void Volume_scales_the_mix()
    {
        _synth.Play(0f, 0f, 0f, 0f, 0.5f, MathF.PI / 2f, 0f);
        // Volume is set after Play because a new note can put it back to 1, as the fade test
        // shows.
        _synth.Volume = 0.25f;
        var o = Render(0.01f);
        Assert.Equal(0.125f, o[^1], 1e-5f);
        Assert.Equal(0.25f, _synth.Volume);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(13)]
    public void Unknown_instrument_is_an_error_and_touches_no_voice(int index)
    {
        // The index must be rejected before any state changes: no voice is used up, and the
        // callback still leaves the buffer alone as it does before a first note.
        Assert.Throws<ArgumentOutOfRangeException>(() => _synth.Play(60, index, 0.1f));
        Assert.False(_synth.OncePlayed);
        Assert.Equal(0, _synth.NextOscillatorIndex);
        var buffer = new float[96];
        Array.Fill(buffer, 0.5f);
        _synth.OnAudioFilterRead(buffer, 2);
        Assert.All(buffer, x => Assert.Equal(0.5f, x));
    }

    [Fact]
    public void Callback_allocates_nothing()
    {
        for (int i = 0; i < 16; i++) _synth.Play(48 + i, (InstrumentType)(i % 12), 0.05f);
        var buffer = new float[960];
        // One call before the measurement keeps first-call costs out of the count. Inside the
        // probe a new note starts every tenth block, so Play is held to zero allocations as well.
        _synth.OnAudioFilterRead(buffer, 2);
        Assert.Equal(0, AllocationProbe.LeastOf(3, () =>
        {
            for (int i = 0; i < 200; i++)
            {
                if (i % 10 == 0) _synth.Play(60 + i % 12, InstrumentType.Merge, 0.05f);
                _synth.OnAudioFilterRead(buffer, 2);
            }
        }));
    }

    [Fact]
    public void Destroyed_synthesizer_is_no_longer_called_by_its_source()
    {
        var source = _synth.GetComponent<AudioSource>()!;
        Assert.NotNull(source.Filter);
        // The source holds the synthesizer's callback in Filter; destroying the component has to
        // clear it, or the source would go on calling a destroyed object.
        EngineObject.DestroyImmediate(_synth);
        Assert.Null(source.Filter);
    }

    [Fact]
    public void Through_the_mixer_both_channels_carry_the_same_note()
    {
        AudioDevice.StartOffline(null);
        float[] captured = new float[48000 * 2];
        int count = 0;
        // The observer gets each block as a span that cannot be kept, so the samples are copied
        // out. The array holds one second of stereo and only half a second is rendered.
        AudioDevice.Renderer!.Observer = (block, ch) =>
        {
            block.CopyTo(captured.AsSpan(count));
            count += block.Length;
        };
        _synth.SetNoteOffset(7);
        _synth.Play(60, _sine, 0.3f);
        AudioDevice.AdvanceOffline(0.5f);
        var o = captured.AsSpan(0, count);
        for (int f = 0; f < o.Length / 2; f++) Assert.Equal(o[2 * f], o[2 * f + 1]);
        Assert.Equal(391.9954, AudioTestContent.ZeroCrossingHz(o, 2, Rate, 1), 0.1);
    }
}
