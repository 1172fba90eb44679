/*
 * The tests play generated signals through VoicePool while OfflineAudio takes the place of running
 * time: Advance renders a stretch of sound, and its output collects in Samples. A test can
 * therefore check what was heard as well as what the pool reports. The pool is reached through
 * static calls, so each test runs Initialize before it loads or plays anything. Clear drops
 * earlier output before a stretch that is to be measured alone.
 */
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>
/// Voices of the pool through their handles: a handle whose sound has ended no longer reaches the
/// voice once it is handed out again; a voice plays at the pitch asked for; an unloaded sample's
/// copy is dropped and stops sounding.
/// </summary>
public sealed class VoiceHandleTests : IDisposable
{
    private readonly OfflineAudio _audio = new();

    public void Dispose() => _audio.Dispose();

    public static TheoryData<string, Action<Voice>> StaleOperations => new()
    {
        { "stop", VoicePool.Stop },
        { "volume 0", v => VoicePool.SetVolume(v, 0f) },
    };

    [Theory]
    [MemberData(nameof(StaleOperations))]
    public void An_ended_sounds_handle_leaves_the_voices_next_sound_alone(string name, Action<Voice> operation)
    {
        // With one voice in the pool the second GetVoice has to reuse the first one's, which makes
        // the old handle stale.
        VoicePool.Initialize(1);
        var shortSound = VoicePool.Load(Signal.Constant(0.2f, 480))!;
        var longSound = VoicePool.Load(Signal.Constant(0.5f, 48000))!;
        var first = VoicePool.GetVoice();
        VoicePool.Play(first, shortSound);
        // 480 samples last 0.01 s at 48 kHz, so the short sound is over well before 0.05 s.
        _audio.Advance(0.05f);
        Assert.Equal(0f, VoicePool.GetPlaybackTime(first));
        var second = VoicePool.GetVoice();
        Assert.Equal(first.Index, second.Index);
        VoicePool.Play(second, longSound);
        _audio.Advance(0.02f);
        operation(first);
        _audio.Clear();
        _audio.Advance(0.05f);
        Assert.True(VoicePool.IsPlaying(second.Index), name);
        Assert.Equal(0.5f, _audio.Samples[^1], 1e-6f);
        Assert.Equal(0f, VoicePool.GetPlaybackTime(first));
        // 0.02 s and 0.05 s were rendered since it started, about 0.07 s, so the stale call
        // neither stopped nor restarted it.
        Assert.True(VoicePool.GetPlaybackTime(second) > 0.06f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.925f)]
    [InlineData(1.5f)]
    public void Voice_plays_at_the_pitch_asked_for(float pitch)
    {
        VoicePool.Initialize();
        var sample = VoicePool.Load(Signal.Sine(523.25f, 1f))!;
        Assert.True(VoicePool.Play(VoicePool.GetVoice(), sample, pitch));
        _audio.Advance(0.4f);
        Assert.Equal(523.25 * pitch, Signal.ZeroCrossingHz(_audio.Samples, 2, 0, 48000), 0.05);
    }

    [Fact]
    public void Unloaded_sample_stops_and_is_forgotten()
    {
        VoicePool.Initialize();
        var sample = VoicePool.Load(Signal.Constant(0.5f, 48000))!;
        var voice = VoicePool.GetVoice();
        VoicePool.Play(voice, sample);
        _audio.Advance(0.02f);
        Assert.Equal(1, VoicePool.SampleCount);
        VoicePool.Unload(sample);
        Assert.Equal(0, VoicePool.SampleCount);
        _audio.Advance(0.005f); // the sound's fade-out
        // Drops what was rendered during the fade, so the peak covers only what follows.
        _audio.Clear();
        _audio.Advance(0.02f);
        Assert.Equal(0f, Signal.Peak(_audio.Samples));
        Assert.False(VoicePool.Play(VoicePool.GetVoice(), sample));
    }
}
