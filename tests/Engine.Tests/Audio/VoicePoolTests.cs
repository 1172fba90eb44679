/*
 * Runs the static voice pool against an offline output and checks its life cycle from before
 * initialisation to after release. A test loads a generated sample, asks for a voice, plays the
 * sample on it and advances the output by a set time; the captured samples then show the level,
 * and the handle gives the playback time.
 */
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>The low-latency voice pool: initialise, load, obtain, play, volume, playback time, release.</summary>
public sealed class VoicePoolTests : IDisposable
{
    private readonly OfflineAudio _audio = new();

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void Pool_hands_out_nothing_before_initialize()
    {
        Assert.False(VoicePool.GetVoice().IsValid);
        Assert.Null(VoicePool.Load(Signal.Constant(0.5f, 480)));
    }

    [Fact]
    public void Voice_plays_at_its_volume_reports_playback_time_and_ends()
    {
        VoicePool.Initialize();
        var sample = VoicePool.Load(Signal.Constant(0.5f, 4800))!;
        var voice = VoicePool.GetVoice();
        Assert.True(voice.IsValid);
        Assert.True(VoicePool.Play(voice, sample));
        VoicePool.SetVolume(voice, 0.5f);
        _audio.Advance(0.05f);
        // The sample's 0.5 times the volume 0.5 gives 0.25 from the first sample on, because the
        // volume is set before the output advances.
        Assert.All(_audio.Samples.ToArray(), x => Assert.Equal(0.25f, x, 1e-6f));
        Assert.Equal(0.05f, VoicePool.GetPlaybackTime(voice), 1e-4f);
        // This brings the total to 0.11 s, past the sample's 4800 / 48000 = 0.1 s.
        _audio.Advance(0.06f);
        Assert.Equal(0f, VoicePool.GetPlaybackTime(voice));
        Assert.False(VoicePool.IsPlaying(voice.Index));
    }

    [Fact]
    public void Get_voice_prefers_idle_voices_then_cuts_the_next_in_turn()
    {
        VoicePool.Initialize(2);
        var sample = VoicePool.Load(Signal.Constant(0.1f, 48000))!;
        var a = VoicePool.GetVoice();
        VoicePool.Play(a, sample);
        var b = VoicePool.GetVoice();
        VoicePool.Play(b, sample);
        Assert.NotEqual(a.Index, b.Index);
        // Both voices are busy here, so the request takes over the one handed out first.
        var c = VoicePool.GetVoice();
        Assert.Equal(a.Index, c.Index);
        VoicePool.Stop(b);
        Assert.Equal(b.Index, VoicePool.GetVoice().Index);
    }

    [Fact]
    public void Pool_keeps_its_own_copy_of_the_samples()
    {
        VoicePool.Initialize();
        var clip = Signal.Constant(0.5f, 4800);
        var sample = VoicePool.Load(clip)!;
        // The source is unloaded before the first play, so the 0.5 heard below has to come from
        // the pool's copy.
        clip.Unload();
        var voice = VoicePool.GetVoice();
        VoicePool.Play(voice, sample);
        _audio.Advance(0.02f);
        Assert.Equal(0.5f, Signal.Peak(_audio.Samples), 1e-6f);
        Assert.Equal(0.1f, sample.Length, 1e-6f);
    }

    [Fact]
    public void Release_stops_every_voice_and_forgets_the_samples()
    {
        VoicePool.Initialize();
        var sample = VoicePool.Load(Signal.Constant(0.5f, 48000))!;
        var voice = VoicePool.GetVoice();
        VoicePool.Play(voice, sample);
        VoicePool.Release();
        _audio.Clear();
        _audio.Advance(0.02f);
        Assert.Equal(0f, Signal.Peak(_audio.Samples));
        // The pool is initialised again so that the refusal comes from the forgotten sample and
        // not from a missing pool.
        VoicePool.Initialize();
        Assert.False(VoicePool.Play(VoicePool.GetVoice(), sample));
    }
}
