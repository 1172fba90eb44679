using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>
/// A sound cut while it plays (stopped, restarted, its voice taken by another, its object
/// switched off) fades to silence over a few milliseconds instead of jumping to zero in one
/// sample, the click the ear hears. A 440 Hz sine of 0.5 is cut near its crest: one sample of it
/// moves at most 0.029, a cut in one sample moves 0.47.
/// </summary>
public sealed class CutFadeTests : IDisposable
{
    private const float Amp = 0.5f;
    // Largest step of the sine itself, with some room for the fade's own slope and a new sound's start.
    private const float SineStep = Amp * 2f * MathF.PI * 440f / 48000f;
    private readonly OfflineAudio _audio = new();

    public void Dispose() => _audio.Dispose();

    public enum Cut { SourceStop, SourceRestart, SourceSwitchedOff, VoiceStop, VoiceRestart, VoiceStolen }

    /// <summary>Plays the sine, cuts it the way asked 20 ms in (near a crest), and returns the cut's frame.</summary>
    private int PlayAndCut(Cut cut)
    {
        var clip = Signal.Sine(440f, 1f, amp: Amp);
        int cutFrame = 0;
        switch (cut)
        {
            case Cut.SourceStop or Cut.SourceRestart or Cut.SourceSwitchedOff:
            {
                var s = OfflineAudio.NewSource();
                s.Clip = clip;
                s.Play();
                _audio.Advance(0.02f);
                cutFrame = _audio.Frames;
                if (cut == Cut.SourceStop) s.Stop();
                else if (cut == Cut.SourceRestart) s.Play();
                else s.SceneObject.SetActive(false);
                break;
            }
            default:
            {
                VoicePool.Initialize(1);
                var sample = VoicePool.Load(clip)!;
                var v = VoicePool.GetVoice();
                VoicePool.Play(v, sample);
                _audio.Advance(0.02f);
                cutFrame = _audio.Frames;
                if (cut == Cut.VoiceStop) VoicePool.Stop(v);
                else if (cut == Cut.VoiceRestart) VoicePool.Play(v, sample);
                else VoicePool.Play(VoicePool.GetVoice(), sample); // the only voice, taken from the sound on it
                break;
            }
        }
        _audio.Advance(0.02f);
        return cutFrame;
    }

    [Theory]
    [InlineData(Cut.SourceStop)]
    [InlineData(Cut.SourceRestart)]
    [InlineData(Cut.SourceSwitchedOff)]
    [InlineData(Cut.VoiceStop)]
    [InlineData(Cut.VoiceRestart)]
    [InlineData(Cut.VoiceStolen)]
    public void A_cut_sound_ramps_to_silence_in_2_to_5_ms_without_a_jump(Cut cut)
    {
        int at = PlayAndCut(cut);
        var left = _audio.Samples.ToArray().Where((_, i) => i % 2 == 0).ToArray();
        Assert.True(MathF.Abs(left[at - 1]) > 0.4f, "the cut is not near a crest");
        float largest = 0f;
        for (int i = at - 10; i < left.Length; i++) largest = MathF.Max(largest, MathF.Abs(left[i] - left[i - 1]));
        // A restart adds a new sine starting from zero to the fading one: twice a sine's step.
        Assert.True(largest < 2.2f * SineStep, $"a jump of {largest:F3} in one sample");
        if (cut is Cut.SourceStop or Cut.SourceSwitchedOff or Cut.VoiceStop)
        {
            int last = Array.FindLastIndex(left, x => x != 0f);
            double ms = (last + 1 - at) * 1000.0 / 48000;
            Assert.InRange(ms, 2.0, 5.0);
        }
        else
        {
            // The new sound is the sine from its start: 5 ms after the cut, nothing of the old one is left.
            int from = at + 240;
            for (int i = from; i < from + 480; i++)
                Assert.Equal(Amp * MathF.Sin(2f * MathF.PI * 440f * (i - at) / 48000f), left[i], 1e-4f);
        }
    }
}
