/*
 * Drives AudioSource through the offline mixer and checks the exact samples that come out. A test
 * sets up sources, calls Advance to render a stretch of time, then reads the interleaved stereo
 * output kept by OfflineAudio along with the source's own IsPlaying and Time. Clear drops the
 * samples kept so far without touching the mixer, so a test can look only at what follows an
 * event. Clips are mostly constants, which makes each expected sample a simple product of level
 * and gain.
 */
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>Sources mixed offline: levels, playback rate, looping, the end of a sound, stopping, procedural callbacks.</summary>
public sealed class AudioSourceMixTests : IDisposable
{
    private readonly OfflineAudio _audio = new();

    public void Dispose() => _audio.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void Played_clip_reaches_both_channels_scaled_by_the_source_volume(float gain)
    {
        var s = OfflineAudio.NewSource();
        s.Clip = Signal.Constant(0.5f, 4800);
        s.Volume = gain;
        s.Play();
        _audio.Advance(0.05f);
        var o = _audio.Samples;
        Assert.Equal(2400 * 2, o.Length);
        // Checking from sample 0 also shows that the sound starts at its full level, without a
        // fade-in.
        for (int i = 0; i < o.Length; i++) Assert.Equal(0.5f * gain, o[i], 1e-6f);
    }

    [Theory]
    [InlineData(1f, 48000)]
    [InlineData(2f, 48000)]
    [InlineData(0.5f, 48000)]
    [InlineData(1f, 24000)]
    [InlineData(1.5f, 44100)]
    public void Pitch_scales_frequency_and_duration_whatever_the_clip_rate(float pitch, int clipRate)
    {
        var s = OfflineAudio.NewSource();
        s.Clip = Signal.Sine(1000f, 0.2f, clipRate);
        s.Pitch = pitch;
        s.Play();
        _audio.Advance(0.5f);
        var o = _audio.Samples;
        int lastSounding = -1;
        for (int f = 0; f < _audio.Frames; f++)
            if (MathF.Abs(o[2 * f]) > 1e-4f) lastSounding = f;
        // Only the clip's duration and the pitch count, not its rate: 0.2 s is 9600 output frames
        // at pitch 1, 4800 at pitch 2 and 6400 at pitch 1.5.
        double expectedFrames = 0.2 * 48000 / pitch;
        Assert.InRange(lastSounding, expectedFrames - 30, expectedFrames + 2);
        // The last ten frames are left out so that the sound's end does not disturb the measured
        // frequency.
        double hz = Signal.ZeroCrossingHz(o[..(2 * (lastSounding - 10))], 2, 0, 48000);
        Assert.Equal(1000.0 * pitch, hz, 1000.0 * pitch * 0.002);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Looping_source_keeps_playing_and_its_position_wraps()
    {
        var s = OfflineAudio.NewSource();
        s.Clip = Signal.Constant(0.5f, 4800);
        s.Loop = true;
        s.Play();
        _audio.Advance(0.35f);
        Assert.True(s.IsPlaying);
        // 0.35 s is 16800 frames: three full passes of 4800 and 2400 more, which is 0.05 s into
        // the fourth.
        Assert.Equal(0.05f, s.Time, 1e-4f);
        // A gap or a dip at any loop seam would show here as a sample other than 0.5.
        Assert.All(_audio.Samples.ToArray(), x => Assert.Equal(0.5f, x, 1e-6f));
    }

    [Fact]
    public void Source_reports_its_position_then_its_end()
    {
        var s = OfflineAudio.NewSource();
        s.Clip = Signal.Constant(0.5f, 4800);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        _audio.Advance(0.05f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.05f, s.Time, 1e-4f);
        // Brings the total to 0.11 s, past the clip's 0.1 s, after which the position reads zero
        // rather than the clip's length.
        _audio.Advance(0.06f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Stop_silences_after_its_fade_and_play_restarts_from_the_beginning()
    {
        var s = OfflineAudio.NewSource();
        s.Clip = Signal.Constant(0.5f, 48000);
        s.Play();
        _audio.Advance(0.02f);
        s.Stop();
        // The source reports the stop at once, although its fade has yet to be rendered.
        Assert.False(s.IsPlaying);
        // These 5 ms let the fade run out, and Clear then discards it, so the silence check sees
        // only what comes after.
        _audio.Advance(0.005f);
        _audio.Clear();
        _audio.Advance(0.02f);
        Assert.Equal(0f, Signal.Peak(_audio.Samples));
        s.Play();
        _audio.Advance(0.01f);
        // A resumed sound would stand at 0.03 s; 0.01 s shows that it began again.
        Assert.Equal(0.01f, s.Time, 1e-4f);
    }

    [Fact]
    public void Play_without_clip_or_on_inactive_object_plays_nothing()
    {
        var s = OfflineAudio.NewSource();
        s.Play();
        Assert.False(s.IsPlaying);
        // With a clip now set, the inactive object is the only thing left to keep Play from
        // starting.
        s.Clip = Signal.Constant(0.5f, 4800);
        s.SceneObject.SetActive(false);
        s.Play();
        Assert.False(s.IsPlaying);
        _audio.Advance(0.02f);
        Assert.Equal(0f, Signal.Peak(_audio.Samples));
    }

    [Fact]
    public void Deactivating_the_playing_object_stops_the_sound()
    {
        var s = OfflineAudio.NewSource();
        s.Clip = Signal.Constant(0.5f, 48000);
        s.Play();
        _audio.Advance(0.02f);
        // Switching the object off has to act like Stop: not playing at once, silent once the fade
        // is over.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        _audio.Advance(0.005f);
        _audio.Clear();
        _audio.Advance(0.02f);
        Assert.Equal(0f, Signal.Peak(_audio.Samples));
    }

    [Fact]
    public void Filter_gets_the_source_block_and_its_output_is_mixed_at_the_source_volume()
    {
        var s = OfflineAudio.NewSource();
        int channels = 0;
        float seenMax = 0f;
        s.Filter = (data, ch) =>
        {
            channels = ch;
            seenMax = Math.Max(seenMax, Signal.Peak(data));
            // The filter rewrites the block in place. The added 0.1 makes its output audible even
            // on zeros: 0.1 at volume 0.5 gives the 0.05 expected below.
            for (int i = 0; i < data.Length; i++) data[i] = data[i] * 2f + 0.1f;
        };
        s.Volume = 0.5f;
        // Without a clip the callback still runs, on zeros.
        _audio.Advance(0.01f);
        Assert.Equal(2, channels);
        Assert.Equal(0f, seenMax);
        Assert.All(_audio.Samples.ToArray(), x => Assert.Equal(0.05f, x, 1e-6f));
        s.Clip = Signal.Constant(0.25f, 48000);
        s.Play();
        _audio.Clear();
        _audio.Advance(0.01f);
        // The filter sees the clip's full 0.25, not 0.125, so the volume is applied after it.
        Assert.Equal(0.25f, seenMax, 1e-6f);
        // (0.25 × 2 + 0.1) × 0.5 = 0.3; with the volume applied before the filter it would be
        // 0.35.
        Assert.All(_audio.Samples.ToArray(), x => Assert.Equal((0.25f * 2f + 0.1f) * 0.5f, x, 1e-6f));
    }

    [Fact]
    public void Failing_filter_is_switched_off_and_logged_on_the_main_thread()
    {
        using var log = new LogCapture();
        {
            int calls = 0;
            var s = OfflineAudio.NewSource();
            s.Filter = (data, ch) =>
            {
                calls++;
                throw new InvalidOperationException("boom");
            };
            var loop = new GameLoop(Runtime.Current);
            _audio.Advance(0.05f);
            // A game frame between the two renders gives the main thread its turn to report the
            // exception; the second render then shows that the filter is not called again.
            loop.Frame(1f / 60f);
            _audio.Advance(0.05f);
            Assert.Equal(1, calls);
            Assert.Contains(log.Of(LogType.Exception), m => m.Contains("boom"));
            Assert.Equal(0f, Signal.Peak(_audio.Samples));
        }
    }

    [Fact]
    public void Sums_above_full_scale_are_bent_below_one_and_na_n_becomes_silence()
    {
        for (int i = 0; i < 2; i++)
        {
            var s = OfflineAudio.NewSource();
            s.Clip = Signal.Constant(0.8f, 4800);
            s.Play();
        }
        _audio.Advance(0.01f);
        // Two sources at 0.8 add up to 1.6, which must come out between the limiter's knee and 1.
        Assert.All(_audio.Samples.ToArray(), x => Assert.InRange(x, AudioMixer.LimiterKnee, 1f));
        // The two constant sources are still sounding, with only 480 of their 4800 frames played,
        // so zeros throughout mean that a NaN from one source silences the whole mixed sample.
        var broken = OfflineAudio.NewSource("broken");
        broken.Filter = (data, ch) => data.Fill(float.NaN);
        _audio.Clear();
        _audio.Advance(0.01f);
        Assert.All(_audio.Samples.ToArray(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Mixing_playing_and_procedural_sources_allocates_nothing()
    {
        for (int i = 0; i < 5; i++)
        {
            var s = OfflineAudio.NewSource();
            // Even sources are mono at 48000 Hz and odd ones stereo at 22050 Hz, so resampling and
            // both channel layouts are part of the measured work.
            s.Clip = Signal.Sine(200f + 100f * i, 0.3f, i % 2 == 0 ? 48000 : 22050, channels: 1 + i % 2);
            s.Loop = true;
            s.Pitch = 0.8f + 0.1f * i;
            s.Play();
        }
        float phase = 0f;
        OfflineAudio.NewSource("procedural").Filter = (data, ch) =>
        {
            for (int i = 0; i < data.Length; i++) data[i] += 0.01f * MathF.Sin(phase += 0.01f);
        };
        // Warms up the mixer so that first-use allocations fall outside the measurement.
        // OfflineAudio's buffer starts with room for two seconds, and 0.1 s plus three rounds of
        // 0.5 s fits without a resize.
        _audio.Advance(0.1f);
        Assert.Equal(0, AllocationProbe.LeastOf(3, () => _audio.Advance(0.5f)));
        // Guards against passing on a mix that allocates nothing only because it plays nothing.
        Assert.True(Signal.Peak(_audio.Samples) > 0.1f);
    }
}
