using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Bench;

/// <summary>
/// One second of audio through the mixer as the game loads it at its busiest: the synthesizer
/// with all 16 voices ringing, 4 effects (two resampled, one stereo) and a looping 24 kHz music
/// track. The cost divided by one second is the share of a core the audio thread needs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AudioMixerBench
{
    private SoundSynthesizer _synth = null!;
    private readonly List<AudioSource> _effects = new();

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Log.ConsoleLevel = LogType.Error;
        Resources.Root = ContentRoot();
        AudioDevice.Stop();
        AudioDevice.StartOffline(null);

        _synth = new SceneObject("SoundSynthesizer").AddComponent<SoundSynthesizer>();
        _synth.SetNoteOffset(7);
        for (int i = 0; i < SoundSynthesizer.VoiceCount; i++) _synth.Play(48 + 2 * i, (InstrumentType)(i % 12), 0.05f);

        for (int i = 0; i < 4; i++)
        {
            var se = new SceneObject("SeChannel" + i).AddComponent<AudioSource>();
            se.Clip = Tone(330f + 110f * i, 1f, i % 2 == 0 ? 48000 : 44100, 1 + i / 3);
            se.Loop = true;
            se.Pitch = 1f + 0.05f * i;
            se.Volume = 0.3f;
            se.Play();
            _effects.Add(se);
        }
        var bgm = new SceneObject("BgmChannel0").AddComponent<AudioSource>();
        bgm.Clip = Tone(220f, 16f, 24000, 1);
        bgm.Loop = true;
        bgm.Volume = 0.06f;
        bgm.Play();
        AudioDevice.AdvanceOffline(0.1f);
    }

    [GlobalCleanup]
    public void Cleanup() => AudioDevice.Stop();

    [Benchmark(Description = "mixer: 16 synth voices + 4 SE + BGM, 1 s of audio")]
    public void MixOneSecond() => AudioDevice.AdvanceOffline(1f);

    /// <summary>As above with every effect restarted each 50 ms, so that a fade-out of a cut sound is always under way.</summary>
    [Benchmark(Description = "mixer: the same with the 4 SE restarted every 50 ms, 1 s of audio")]
    public void MixOneSecondWithCuts()
    {
        for (int i = 0; i < 20; i++)
        {
            foreach (var se in _effects) se.Play();
            AudioDevice.AdvanceOffline(0.05f);
        }
    }

    [Benchmark(Description = "synthesizer callback alone, 1 s of audio")]
    public void SynthesizerOneSecond()
    {
        Span<float> block = stackalloc float[480 * 2];
        for (int i = 0; i < 100; i++) _synth.OnAudioFilterRead(block, 2);
    }

    private static AudioClip Tone(float hz, float seconds, int rate, int channels)
    {
        int frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create("tone", data, channels, rate);
    }

    private static string ContentRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));
}
