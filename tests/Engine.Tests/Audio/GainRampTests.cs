using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>
/// Every gain of the mixer (a source's, a voice's, the master's, mute) moves in a straight line
/// over 10 ms instead of in one step: a constant signal shows the gain itself, sample by sample.
/// </summary>
public sealed class GainRampTests : IDisposable
{
    /// <summary>
    /// 10 ms at 48 kHz.
    /// </summary>
    private const int RampFrames = 480;
    private readonly OfflineAudio _audio = new();

    public void Dispose()
    {
        AudioDevice.MasterVolume = 1f;
        AudioDevice.Muted = false;
        _audio.Dispose();
    }

    public static TheoryData<string, float> Changes => new()
    {
        { "source", 0.25f },
        { "voice", 0.25f },
        { "master", 0.25f },
        { "mute", 0f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Gain_change_ramps_over_ten_milliseconds(string what, float to)
    {
        // Stays without a clip in the voice case and so adds nothing to that mix.
        var source = OfflineAudio.NewSource();
        Voice voice = default;
        if (what == "voice")
        {
            VoicePool.Initialize();
            voice = VoicePool.GetVoice();
            VoicePool.Play(voice, VoicePool.Load(Signal.Constant(0.8f, 48000))!);
        }
        else
        {
            source.Clip = Signal.Constant(0.8f, 48000);
            source.Play();
        }
        _audio.Advance(0.05f);
        _audio.Clear();
        switch (what)
        {
            case "source": source.Volume = to; break;
            case "voice": VoicePool.SetVolume(voice, to); break;
            case "master": AudioDevice.MasterVolume = to; break;
            case "mute": AudioDevice.Muted = true; break;
        }
        _audio.Advance(0.05f);
        var o = _audio.Samples;
        // Compares neighbouring left samples. From gain 1 to 0.25 the signal falls by 0.6, so a
        // straight ramp steps by 0.6 / 480 = 0.00125 a frame; 1% is allowed for rounding.
        float largestStep = 0f;
        for (int k = 2; k < o.Length; k += 2) largestStep = Math.Max(largestStep, MathF.Abs(o[k] - o[k - 2]));
        // 0.8 × (1 − to) spread over the ramp, not in one jump.
        Assert.True(largestStep <= 0.8f * (1f - to) / RampFrames * 1.01f, $"{what}: a step of {largestStep}");
        // The left sample of frame 480, the first by which the ramp must be complete.
        Assert.Equal(0.8f * to, o[2 * RampFrames], 1e-5f);
        Assert.Equal(0.8f * to, o[^1], 1e-6f);
    }

    [Fact]
    public void A_sound_starts_at_its_gain_without_a_ramp()
    {
        var source = OfflineAudio.NewSource();
        source.Clip = Signal.Constant(0.8f, 4800);
        source.Volume = 1f;
        source.Play();
        _audio.Advance(0.12f); // past the clip's end: nothing fades out under the new sound
        source.Volume = 0.25f;
        source.Play();
        _audio.Clear();
        _audio.Advance(0.02f);
        Assert.Equal(0.2f, _audio.Samples[0], 1e-6f);
    }
}
